using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Sets a one-shot path mover going when the first player reaches its trigger area; later arrivals do nothing.</summary>
public sealed class HazardTrigger : Behaviour
{
    public MoveOnPathScript? MS;
    public bool ChackPlayer;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (ChackPlayer || !IsPlayer(other)) return;
        if (MS != null) MS.IsMove = true;
        ChackPlayer = true;
    }

    private static bool IsPlayer(Collider2D other)
    {
        if (other.CompareTag("Player")) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.CompareTag("Player");
    }
}
