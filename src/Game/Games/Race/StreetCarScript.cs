using Prattfeld.Engine;

namespace Prattfeld.Games.Race;

/// <summary>A street car: drives along its own up axis at <see cref="Speed"/> units a second.</summary>
public sealed class StreetCarScript : Behaviour
{
    public float Speed = 3f;

    protected override void Update() => Transform.Position += Transform.Up * (Speed * Time.DeltaTime);
}
