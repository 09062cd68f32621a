using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Carries a drifting object along its own up direction and removes it after <see cref="LifeTime"/> seconds, wherever it is.</summary>
public sealed class WaterMover : Behaviour
{
    public float Speed = 1f;
    public float LifeTime = 35f;

    /// <summary>Seconds this trip has lasted.</summary>
    public float Age { get; private set; }

    // A pooled copy starts a fresh trip every time it is taken.
    protected override void OnEnable() => Age = 0f;

    protected override void Update()
    {
        Transform.Position += Transform.Up * (Speed * Time.DeltaTime);
        Age += Time.DeltaTime;
        if (Age >= LifeTime) PoolMember.Release(GameObject);
    }
}
