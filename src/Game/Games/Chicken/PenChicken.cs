using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Chicken;

/// <summary>A delivered chicken: pecks about inside its pen, for show only.</summary>
public sealed class PenChicken : Behaviour
{
    public Vector2 Centre;
    public float Radius = 0.8f;

    private Vector2 goal;
    private float wait;
    private SpriteRenderer? look;

    // On every switch-on rather than at Start: a pooled chicken is placed just before it wakes.
    protected override void OnEnable()
    {
        look ??= GetComponentInChildren<SpriteRenderer>();
        Centre = Transform.Position2D;
        goal = Centre;
        wait = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position2D;
        var to = goal - pos;
        if (to.LengthSquared() < 0.0025f)
        {
            wait -= dt;
            if (wait > 0) return;
            goal = Centre + Random.InsideUnitCircle * Radius;
            wait = Random.Range(0.6f, 2f);
            return;
        }
        var step = Vector2.Normalize(to) * MathF.Min(0.6f * dt, to.Length());
        Transform.Position2D = pos + step;
        if (look != null && MathF.Abs(step.X) > 1e-4f) look.FlipX = step.X < 0;
    }
}
