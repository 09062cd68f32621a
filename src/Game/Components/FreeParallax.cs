using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Drifts its object along its own right axis (scrolling backgrounds).</summary>
public sealed class FreeParallax : Behaviour
{
    public float Speed = 1f;

    protected override void Update() => Transform.Position += Transform.Right * (Speed * Time.DeltaTime);
}
