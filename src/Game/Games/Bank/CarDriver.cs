using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bank;

/// <summary>A car driving straight along its lane; it removes itself once off the field.</summary>
public sealed class CarDriver : Behaviour
{
    public Vector2 Direction = new(0, 1);
    public float Speed = 5f;
    /// <summary>Distance from the centre past which the car is gone.</summary>
    public float Leave = 8f;

    protected override void FixedUpdate()
    {
        var p = Transform.Position2D + Direction * (Speed * Time.DeltaTime);
        Transform.Position2D = p;
        if (MathF.Abs(p.Y) > Leave || MathF.Abs(p.X) > Leave + 4f) GameObject.Destroy(GameObject);
    }
}
