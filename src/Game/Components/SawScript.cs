using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>A spinning blade: turns about the view axis at <see cref="RotationSpeed"/> degrees a second.</summary>
public sealed class SawScript : Behaviour
{
    public float RotationSpeed = 360f;

    protected override void Update() => Transform.Rotate(RotationSpeed * Time.DeltaTime);
}
