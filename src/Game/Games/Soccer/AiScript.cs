using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Soccer;

/// <summary>
/// A half-field guard: it follows the ball inside its own zone while the ball is in its half,
/// and when the ball crosses into the other half it drifts back to its line and shadows the
/// ball from side to side.
/// </summary>
public sealed class AiScript : Behaviour
{
    public const string FieldTag = "Field";
    private const float ThinkDelay = 1f;

    public Sense? CheckTarget;
    public float MaxMovementSpeed = 4f;
    /// <summary>Children 0..3: upper y, lower y, left x, right x of the guard's own zone.</summary>
    public Transform? PlayerBoundaryHolder;
    /// <summary>Children 0..3 of the ball's zone; below its lower y the ball is in the other half.</summary>
    public Transform? PuckBoundaryHolder;
    public Vector3 startingPosition;
    public bool isFirstTimeInOpponentsHalf = true;
    public float offsetXFromTarget;
    public bool StartThink;
    public Rigidbody2D? Puck;

    public Boundary PlayerBoundary;
    public Boundary PuckBoundary;

    private Action? think;

    protected override void Start()
    {
        startingPosition = Transform.Position;
        PlayerBoundary = Read(PlayerBoundaryHolder, PlayerBoundary);
        PuckBoundary = Read(PuckBoundaryHolder, PuckBoundary);
    }

    protected override void OnEnable() => Invoke(think ??= BeginThinking, ThinkDelay);

    private void BeginThinking() => StartThink = true;

    protected override void FixedUpdate()
    {
        if (!StartThink) return;
        if (CheckTarget != null) Puck = CheckTarget.Puck;
        if (Puck == null) return;
        var ball = Puck.Transform.Position2D;
        Vector2 target;
        float speed;
        if (ball.Y < PuckBoundary.Down)
        {
            if (isFirstTimeInOpponentsHalf)
            {
                isFirstTimeInOpponentsHalf = false;
                offsetXFromTarget = Random.Range(-1f, 1f);
            }
            speed = Random.Range(0.8f, 5f);
            target = new Vector2(Math.Clamp(ball.X + offsetXFromTarget, PlayerBoundary.Left, PlayerBoundary.Right), startingPosition.Y);
        }
        else
        {
            isFirstTimeInOpponentsHalf = true;
            float r = Random.Range(0.5f, 1f);
            speed = Random.Range(MaxMovementSpeed * r, MaxMovementSpeed);
            target = PlayerBoundary.Clamp(ball);
        }
        var pos = Transform.Position2D;
        var to = target - pos;
        float step = speed * Time.DeltaTime, dist = to.Length();
        Transform.Position2D = dist <= step ? target : pos + to / dist * step;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => other.GameObject.Tag = FieldTag;

    private static Boundary Read(Transform? holder, Boundary fallback)
    {
        if (holder == null || holder.ChildCount < 4) return fallback;
        return new Boundary(holder.GetChild(0).Position.Y, holder.GetChild(1).Position.Y, holder.GetChild(2).Position.X, holder.GetChild(3).Position.X);
    }
}
