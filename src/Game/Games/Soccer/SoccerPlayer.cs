using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Soccer;

/// <summary>
/// A footballer, human or bot. People run with their stick; the bot chases the ball inside its
/// zone and, once it has the ball and sees the goal it attacks straight past it, drives at it.
/// Bumping into another player shoves both apart.
/// </summary>
public sealed class SoccerPlayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const string MoveAnimation = "PlayerMoveAnimation";
    public const string StopAnimation = "PlayerStopAnimation";
    private const float StepInterval = 0.25f;
    private const float TurnRate = 10f;

    public bool IsAIPlayer { get; set; }
    public bool IsSMove { get; set; }

    public float MoveSpeed = 4.5f;
    /// <summary>Shove given to this player when it bumps into another.</summary>
    public float force = 3f;
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";

    public AudioClip? Step1, Step2, Ball1, Ball2;
    public float StepTimer;
    public Quaternion LastRotation = Quaternion.Identity;

    // ---- bot ----
    public Sense? CheckTarget;
    public Rigidbody2D? Puck;
    /// <summary>Children 0..3 mark the zone: upper y, lower y, left x, right x.</summary>
    public Transform? PlayerBoundaryHolder;
    public Vector3 startingPosition;
    public Vector3 targetPosition;
    public float SensorLenght = 1.5f;
    public Vector3 frontSensorPos = new(0.4f, 0, 0);
    /// <summary>The bot is touching the ball.</summary>
    public bool BallColl;
    /// <summary>The bot's zone, read from <see cref="PlayerBoundaryHolder"/> at start.</summary>
    public Boundary PlayerBoundary;

    /// <summary>
    /// Which way along x the goal the bot attacks lies (-1 left, 1 right); 0 leaves the bot
    /// running straight at the ball from whatever side it happens to be on.
    /// </summary>
    public float AttackX;
    /// <summary>Centre of the goal mouth the bot attacks.</summary>
    public Vector2 AttackGoal;
    /// <summary>The open pitch; outside it the ball is against a wall and is worked along it.</summary>
    public Boundary OpenPlay = new(float.MaxValue, float.MinValue, float.MinValue, float.MaxValue);
    /// <summary>How far from the ball the bot lines up behind it or passes round it.</summary>
    public float RoundGap = 0.9f;

    private Rigidbody2D? body;
    private Animation? anim;
    private AudioSource? source;
    private int rayMask = LayerMask.AllLayers;
    // A bump's knock, kept apart from the run so the stick never fights it away at once.
    private Vector2 shove;
    private const float ShoveDamping = 6f;
    private const float LinedUp = 0.3f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animation>();
        source = GetComponent<AudioSource>();
        LastRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        PlayAnimation(StopAnimation);
        if (!IsAIPlayer) return;
        startingPosition = Transform.Position;
        targetPosition = startingPosition;
        if (PlayerBoundaryHolder != null && PlayerBoundaryHolder.ChildCount >= 4)
        {
            PlayerBoundary = new Boundary(PlayerBoundaryHolder.GetChild(0).Position.Y, PlayerBoundaryHolder.GetChild(1).Position.Y,
                PlayerBoundaryHolder.GetChild(2).Position.X, PlayerBoundaryHolder.GetChild(3).Position.X);
        }
        // The ball flies on the "Bullet" layer, so the bot's sight goes straight past it.
        rayMask = ~LayerMask.GetMask("Bullet");
    }

    protected override void FixedUpdate()
    {
        if (IsSMove)
        {
            if (IsAIPlayer) BotStep();
            else
            {
                float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
                Drive(new Vector2(h, v) * MoveSpeed);
            }
        }
        else Drive(Vector2.Zero);
        LastRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (IsAIPlayer)
        {
            BotAnimation();
            return;
        }
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            Stand();
            return;
        }
        Steps(Time.DeltaTime);
        PlayAnimation(MoveAnimation);
        float angle = MathF.Atan2(-h, v) * Mathf.Rad2Deg;
        Transform.SlerpTowards(Mathf.EulerZ(angle), Time.DeltaTime * TurnRate);
    }

    // ---- the bot ----

    private void BotStep()
    {
        Puck = CheckTarget != null ? CheckTarget.Puck : null;
        if (Puck == null)
        {
            Drive(Vector2.Zero);
            return;
        }
        float r = Random.Range(0.5f, 1f);
        float speed = Random.Range(MoveSpeed * r, MoveSpeed);
        var pos = Transform.Position2D;
        var origin = pos + Transform.Up.ToVector2() * frontSensorPos.Y;
        var hit = Physics2D.Raycast(origin, Transform.Right.ToVector2(), float.PositiveInfinity, rayMask);
        if (hit)
        {
            var ball = Puck.Transform.Position2D;
            if (hit.Collider!.CompareTag("Finish") && BallColl)
            {
                targetPosition = hit.Transform!.Position;
                Face(targetPosition.ToVector2());
            }
            else
            {
                targetPosition = Chase(pos, ball).ToVector3();
                Face(ball);
            }
        }
        MoveTowards(targetPosition.ToVector2(), speed);
    }

    /// <summary>
    /// Where the bot runs to reach the ball: straight through it when it is lined up behind the
    /// ball, else to a spot behind it, going round the ball rather than clearing it toward its
    /// own goal. Against a wall the ball is worked along the wall instead of into it.
    /// </summary>
    public Vector2 ChasePoint(Vector2 pos, Vector2 ball, bool otherSide = false)
    {
        if (AttackX == 0) return ball;
        var d = PushDirection(ball);
        var n = new Vector2(-d.Y, d.X);
        if (Vector2.Dot(pos - ball, n) < 0 != otherSide) n = -n;
        float behind = Vector2.Dot(ball - pos, d);
        float across = MathF.Abs(Vector2.Dot(pos - ball, n));
        if (behind > 0 && across < LinedUp) return ball + d * 0.6f;
        if (behind > LinedUp) return ball - d * RoundGap;
        return ball - d * (RoundGap * 0.5f) + n * RoundGap;
    }

    /// <summary>
    /// The chase point kept inside the bot's zone. Against the zone's edge the way round on its
    /// own side can be shut, which left the bot standing still beside the ball for the rest of
    /// the match: then it goes round the other side, or failing that straight at the ball.
    /// </summary>
    public Vector2 Chase(Vector2 pos, Vector2 ball)
    {
        const float Stuck = 0.05f;
        var p = PlayerBoundary.Clamp(ChasePoint(pos, ball));
        if (Vector2.Distance(p, pos) > Stuck) return p;
        p = PlayerBoundary.Clamp(ChasePoint(pos, ball, otherSide: true));
        if (Vector2.Distance(p, pos) > Stuck) return p;
        return PlayerBoundary.Clamp(ball);
    }

    /// <summary>Which way the bot wants the ball to go from here.</summary>
    public Vector2 PushDirection(Vector2 ball)
    {
        bool pastEnd = (ball.X - AttackGoal.X) * AttackX > -0.01f || (AttackX < 0 ? ball.X < OpenPlay.Left : ball.X > OpenPlay.Right);
        if (pastEnd) return new Vector2(0, ball.Y > AttackGoal.Y ? -1f : 1f);
        if (ball.Y > OpenPlay.Up || ball.Y < OpenPlay.Down) return new Vector2(AttackX, 0);
        var toGoal = AttackGoal - ball;
        return toGoal.LengthSquared() > 1e-6f ? Vector2.Normalize(toGoal) : new Vector2(AttackX, 0);
    }

    /// <summary>Moves toward a point at a speed for this step, stopping on it rather than passing it.</summary>
    private void MoveTowards(Vector2 target, float speed)
    {
        var to = target - Transform.Position2D;
        float dist = to.Length();
        float dt = Time.DeltaTime;
        if (dist < 1e-5f || dt <= 0) { Drive(Vector2.Zero); return; }
        float step = MathF.Min(speed * dt, dist);
        Drive(to / dist * (step / dt));
    }

    private void Face(Vector2 point)
    {
        var to = point - Transform.Position2D;
        if (to.LengthSquared() > 1e-8f) Transform.Angle = Mathf.Angle(to);
    }

    private void BotAnimation()
    {
        if (!IsSMove || Puck == null) return;
        if (!Puck.GameObject.ActiveInHierarchy)
        {
            Stand();
            return;
        }
        if (Puck.Transform.Position.X <= 0)
        {
            Steps(Time.DeltaTime);
            PlayAnimation(MoveAnimation);
        }
    }

    // ---- moving ----

    /// <summary>
    /// Runs at a velocity for the coming step, plus what is left of the last shove. Moving by
    /// velocity instead of by position lets the physics give the ball a real kick.
    /// </summary>
    private void Drive(Vector2 velocity)
    {
        float dt = Time.DeltaTime;
        shove *= MathF.Max(0f, 1f - ShoveDamping * dt);
        if (body == null || body.IsKinematic)
        {
            if (body == null) Transform.Translate(velocity * dt, worldSpace: true);
            return;
        }
        body.Velocity = velocity + shove;
    }

    /// <summary>A knock that fades over a fraction of a second.</summary>
    public void Shove(Vector2 impulse)
    {
        if (body == null || body.IsKinematic) return;
        shove += impulse / MathF.Max(0.01f, body.Mass);
    }

    /// <summary>Stops dead where it stands, for the end of the match.</summary>
    public void Freeze()
    {
        IsSMove = false;
        shove = Vector2.Zero;
        if (body == null) return;
        body.Velocity = Vector2.Zero;
        body.BodyType = RigidbodyType2D.Kinematic;
    }

    /// <summary>Back to a place with no speed left over (kick-off).</summary>
    public void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        shove = Vector2.Zero;
        if (body != null) body.Velocity = Vector2.Zero;
        targetPosition = position;
    }

    private void Stand()
    {
        Transform.Rotation = LastRotation;
        StepTimer = 0;
        PlayAnimation(StopAnimation);
    }

    private void Steps(float dt) => Walking.Footsteps(ref StepTimer, StepInterval, dt, source, Step1, Step2, 0.6f);

    private void PlayAnimation(string clip) => Walking.Play(anim, clip);

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Collider.CompareTag("Ball"))
        {
            BallColl = true;
            var ballSource = collision.GameObject.GetComponent<AudioSource>();
            ballSource?.PlayOneShot(Random.Range(0, 2) == 0 ? Ball1 : Ball2);
        }
        else if (collision.GameObject.CompareTag("Player"))
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position2D;
            var away = Transform.Position2D - point;
            if (away.LengthSquared() < 1e-8f) away = Transform.Position2D - collision.Transform.Position2D;
            Shove(away.Normalized() * force);
        }
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.Collider.CompareTag("Ball")) BallColl = false;
    }
}
