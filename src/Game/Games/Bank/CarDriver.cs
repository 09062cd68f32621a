using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bank;

/// <summary>A car driving straight along its lane; off the field it parks back at its lane's start.</summary>
public sealed class CarDriver : Behaviour
{
    public Vector2 Direction = new(0, 1);
    public float Speed = 5f;
    /// <summary>Distance from the centre past which the car is gone.</summary>
    public float Leave = 8f;
    /// <summary>The lane that sent it; a car without one is removed instead of parked.</summary>
    public CarLane? Lane;

    public bool IsDriving => Speed > 0;

    protected override void FixedUpdate()
    {
        if (Speed <= 0) return;
        var p = Transform.Position2D + Direction * (Speed * Time.DeltaTime);
        Transform.Position2D = p;
        if (MathF.Abs(p.Y) <= Leave && MathF.Abs(p.X) <= Leave + 4f) return;
        if (Lane != null) Lane.Park(this);
        else GameObject.Destroy(GameObject);
    }
}
