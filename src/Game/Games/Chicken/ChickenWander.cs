using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// A loose chicken: strolls, stops to peck, and scurries away from a farmhand who comes too
/// close. It stays inside its area so it never strays into a pen on its own.
/// </summary>
public sealed class ChickenWander : Behaviour
{
    // The middle of the yard, around the hen house: as far from every pen as from the others,
    // so no seat has chickens on its doorstep.
    public Vector2 AreaMin = new(-1.2f, -1.0f);
    public Vector2 AreaMax = new(1.2f, 1.0f);
    public float WalkSpeed = 0.9f;
    /// <summary>Slower than any farmhand, so a chase always ends in a catch.</summary>
    public float FleeSpeed = 1.7f;
    public float FleeRadius = 1.4f;
    public int PlayerMask;

    private Vector2 heading;
    private float speed;
    private float nextTurn;
    private SpriteRenderer? look;
    private Transform? bodyTransform;
    private float bob;
    private Vector2 fleeFrom;
    private bool fleeing;
    private int tick;
    private readonly List<Collider2D> threats = new(4);

    protected override void Awake()
    {
        look = GetComponentInChildren<SpriteRenderer>();
        bodyTransform = look?.Transform;
        if (PlayerMask == 0) PlayerMask = 1 << GameLayers.Player;
        // Spread the looks over the steps; from the match's own dice so a seed replays exactly.
        tick = Random.Range(0, 3);
    }

    // A chicken back from the pool starts out like a new one.
    protected override void OnEnable()
    {
        fleeing = false;
        speed = 0f;
        nextTurn = 0f;
        bob = 0f;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position2D;
        nextTurn -= dt;

        // Looking around every third step is plenty for a chicken, and keeps the yard cheap.
        if (++tick % 3 == 0)
        {
            // From the nearest farmhand: the first one the world lists is not always the nearest.
            threats.Clear();
            Physics2D.OverlapCircleAll(pos, FleeRadius, threats, PlayerMask);
            fleeing = false;
            float best = float.MaxValue;
            foreach (var t in threats)
            {
                float d = Vector2.DistanceSquared(t.Transform.Position2D, pos);
                if (d >= best) continue;
                best = d;
                fleeFrom = t.Transform.Position2D;
                fleeing = true;
            }
        }
        Vector2 move;
        if (fleeing)
        {
            var away = pos - fleeFrom;
            move = away.Normalized() * FleeSpeed;
            nextTurn = Math.Min(nextTurn, 0.4f);
        }
        else
        {
            if (nextTurn <= 0) PickHeading();
            move = heading * speed;
        }

        // Turn back toward the middle when the edge of the area is near.
        if (pos.X < AreaMin.X && move.X < 0) { move.X = -move.X; heading.X = MathF.Abs(heading.X); }
        if (pos.X > AreaMax.X && move.X > 0) { move.X = -move.X; heading.X = -MathF.Abs(heading.X); }
        if (pos.Y < AreaMin.Y && move.Y < 0) { move.Y = -move.Y; heading.Y = MathF.Abs(heading.Y); }
        if (pos.Y > AreaMax.Y && move.Y > 0) { move.Y = -move.Y; heading.Y = -MathF.Abs(heading.Y); }

        Transform.Position2D = pos + move * dt;
        if (look != null && MathF.Abs(move.X) > 0.05f) look.FlipX = move.X < 0;
        bob = move.LengthSquared() > 0.01f ? bob + dt * 14f : 0f;
        if (bodyTransform != null && bodyTransform != Transform)
            bodyTransform.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(bob)) * 0.05f, 0);
    }

    private void PickHeading()
    {
        // Now and then a chicken just stands and pecks.
        if (Random.Value < 0.3f) { speed = 0; nextTurn = Random.Range(0.5f, 1.2f); return; }
        heading = Mathf.FromAngle(Random.Range(0f, 360f));
        speed = WalkSpeed * Random.Range(0.6f, 1.2f);
        nextTurn = Random.Range(0.8f, 2.2f);
    }
}
