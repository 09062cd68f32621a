using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// A spinning saw that bounces around the dojo once the match is on, tagged "Hazard": it
/// reaches every corner in time, so no ninja is safe just by keeping still.
/// </summary>
public sealed class NinjaSaw : Behaviour
{
    public float Speed = 2.6f;
    /// <summary>Where its centre may go: the dojo's inside less its radius.</summary>
    public Vector2 Min = new(-8.5f, -3.9f);
    public Vector2 Max = new(8.5f, 3.5f);
    public Vector2 Heading = Vector2.Normalize(new Vector2(0.8f, -0.6f));
    public Transform? Look;
    public NinjaGameController? Controller;

    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (Controller == null || !Controller.IsStart || body == null) return;
        var p = Transform.Position2D + Heading * (Speed * Time.FixedDeltaTime);
        if (p.X < Min.X || p.X > Max.X) { Heading.X = -Heading.X; p.X = Math.Clamp(p.X, Min.X, Max.X); }
        if (p.Y < Min.Y || p.Y > Max.Y) { Heading.Y = -Heading.Y; p.Y = Math.Clamp(p.Y, Min.Y, Max.Y); }
        body.MovePosition(p);
    }

    protected override void Update()
    {
        if (Look != null) Look.LocalAngle -= 540f * Time.DeltaTime;
    }
}
