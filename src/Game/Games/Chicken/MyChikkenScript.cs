using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>On the chicken a player carries: a home it enters takes it and scores.</summary>
public sealed class MyChikkenScript : Behaviour
{
    private bool delivered;

    // A pooled chicken comes back for the next catch.
    protected override void OnEnable() => delivered = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (delivered || !other.CompareTag("Finish")) return;
        var home = other.GameObject.GetComponent<ChikkenCreator>();
        if (home == null) return;
        delivered = true;
        home.TakeChicken();
        var carrier = GetComponentInParent<ChikkenPlayer>();
        if (carrier != null) carrier.Delivered();
        else PoolMember.Release(GameObject);
    }
}
