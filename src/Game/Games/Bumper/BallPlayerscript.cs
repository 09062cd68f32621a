using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bumper;

/// <summary>
/// A bumper car on its rail in front of its slot's goal. A human flips its direction with the
/// slot's one button; a bot slides toward the nearest ball its sensor sees. Bots are the same
/// car with <see cref="IsAIPlayer"/> set.
/// </summary>
public sealed class BallPlayerscript : Behaviour, IMatchPlayer, IBotPlayer
{
    /// <summary>How far the picture leans into a turn, in degrees.</summary>
    public const float Lean = 4f;

    public bool IsMove;
    public bool IsAIPlayer { get; set; }
    bool IMatchPlayer.IsSMove { get => IsMove; set => IsMove = value; }

    public float Speed = 4.5f;
    public float curSpeed;
    public int RandomSpeed;
    public bool IsStart;
    public bool IsXPos = true;
    public Vector3 MinPosition;
    public Vector3 MaxPosition;
    public GameObject? CarObject;
    public GameObject? CheckTarget;
    public GameObject? PlayerBoundaryHolder;
    public Boundary playerBoundary;
    public Rigidbody2D? Puck;
    public Rigidbody2D? rb;
    public AudioSource? Source;
    public AudioClip? FlipSound;

    /// <summary>The across-rail coordinate the car keeps, so a hard hit can't push it off its rail.</summary>
    public float RailLine;

    private Sense? sense;

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        RailLine = IsXPos ? Transform.Position.Y : Transform.Position.X;
        if (!IsAIPlayer) return;
        sense = CheckTarget?.GetComponent<Sense>();
        var h = PlayerBoundaryHolder?.Transform;
        if (h != null && h.ChildCount >= 4)
            playerBoundary = new Boundary(h.GetChild(0).Position.Y, h.GetChild(1).Position.Y, h.GetChild(2).Position.X, h.GetChild(3).Position.X);
        if (rb != null) rb.IsKinematic = false;
    }

    /// <summary>The slot's button: the car starts, or turns round.</summary>
    public void PressButton()
    {
        if (IsAIPlayer) return;
        IsStart = true;
        var q = Transform.Rotation;
        if (RandomSpeed <= 0)
        {
            RandomSpeed += 1;
            curSpeed = -Speed;
            Tilt(q, Lean);
        }
        else
        {
            RandomSpeed = 0;
            curSpeed = Speed;
            Tilt(q, -Lean);
        }
        if (IsMove) Source?.PlayOneShot(FlipSound);
    }

    // The lean is built from the car's own rotation components, which leaves the picture a few
    // degrees off straight whichever way the car faces.
    private void Tilt(Quaternion q, float lean)
    {
        if (CarObject == null) return;
        CarObject.Transform.LocalEulerAngles = new Vector3(q.X, q.Y, q.Z + lean);
    }

    protected override void FixedUpdate()
    {
        if (!IsMove || rb == null) return;
        float dt = Time.DeltaTime;
        var pos = rb.Position;
        if (!IsAIPlayer)
        {
            if (IsStart)
            {
                var r = Transform.Right;
                pos += new Vector2(r.X, r.Y) * (curSpeed * dt);
            }
            rb.MovePosition(OnRail(pos));
            return;
        }

        Puck = sense?.Puck;
        // A ball that has scored or gone back to the pool is nothing to chase.
        if (Puck == null || Puck.GetComponent<MetalBallScript>() is not { InPlay: true, Scored: false })
        {
            rb.Velocity = Vector2.Zero;
            rb.MovePosition(OnRail(pos));
            return;
        }
        float r1 = Engine.Random.Range(0.5f, 1f);
        float s = Engine.Random.Range(Speed * r1, Speed);
        var ball = Puck.Position;
        var target = new Vector2(Math.Clamp(ball.X, playerBoundary.Left, playerBoundary.Right), Math.Clamp(ball.Y, playerBoundary.Down, playerBoundary.Up));
        var goal = IsXPos ? new Vector2(target.X, pos.Y) : new Vector2(pos.X, target.Y);
        var next = MoveTowards(pos, goal, s * dt);
        rb.Velocity = Vector2.Zero;
        rb.MovePosition(OnRail(next));
    }

    /// <summary>Holds a point on the rail: between its ends along it, on its line across it.</summary>
    public Vector2 OnRail(Vector2 p)
    {
        if (IsXPos)
        {
            float lo = MathF.Min(MinPosition.X, MaxPosition.X), hi = MathF.Max(MinPosition.X, MaxPosition.X);
            return new Vector2(Math.Clamp(p.X, lo, hi), RailLine);
        }
        float min = MathF.Min(MinPosition.Y, MaxPosition.Y), max = MathF.Max(MinPosition.Y, MaxPosition.Y);
        return new Vector2(RailLine, Math.Clamp(p.Y, min, max));
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
