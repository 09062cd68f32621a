using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// The supply plane: launched along its right direction, it drops a box a little after
/// entering each drop area ("SpawnPos") and removes itself at the "Finish" area. The delay is
/// drawn once per flight, so every drop of one plane waits the same time.
/// </summary>
public sealed class PlaneScript : Behaviour
{
    public float ForcePower = 5f;
    public Template? BoxPrefab;
    public GameObject? SpawnTransform;
    public float WaitTime;
    public bool IsPosition;
    public float RandomCount;
    /// <summary>Boxes come from here when set; a pooled plane goes back to its own pool when removed.</summary>
    public ObjectPool? Pool;

    // Each switch-on is a new flight: a pooled plane is launched afresh every time it is taken.
    protected override void OnEnable()
    {
        if (ObjectPool.IsWarming) return;
        WaitTime = 0;
        IsPosition = false;
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            var right = Transform.Right;
            body.AddForce(new Vector2(right.X, right.Y) * ForcePower, ForceMode2D.Impulse);
        }
        RandomCount = Engine.Random.Range(0.1f, 0.5f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("SpawnPos")) IsPosition = true;
        else if (other.CompareTag("Finish")) PoolMember.Release(GameObject);
    }

    protected override void Update()
    {
        if (!IsPosition) return;
        WaitTime += Time.DeltaTime;
        if (WaitTime < RandomCount) return;
        if (BoxPrefab != null)
        {
            var at = (SpawnTransform ?? GameObject).Transform.Position;
            if (Pool != null) Pool.Take(BoxPrefab, at, Quaternion.Identity);
            else GameObject.Instantiate(BoxPrefab, at, Quaternion.Identity);
        }
        WaitTime = 0;
        IsPosition = false;
    }
}
