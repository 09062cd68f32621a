using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Race;

/// <summary>
/// A bot car: heads for the next waypoint of its loop, swerves when its front feelers touch
/// another car, and jumps back onto the track when it stays stuck.
/// </summary>
public sealed class AIcarScript : Behaviour, IMatchPlayer
{
    public const float ReachDistance = 0.81f;
    public const float StuckSeconds = 2.5f;
    /// <summary>How far from the centre line a bot may aim: the road is 1.7 wide, a car 0.4.</summary>
    public const float LaneRoom = 0.5f;
    /// <summary>Pushing on but hardly moving this long means something is in the way: back off.</summary>
    public const float StallSeconds = 0.6f;
    public const float ReverseSeconds = 0.7f;
    /// <summary>How long a bot keeps to the side it chose to pass on.</summary>
    public const float PassSeconds = 1.4f;
    /// <summary>A car this near straight ahead is passed rather than followed into.</summary>
    public const float LookAhead = 1.6f;

    private const float RadToDeg = 57.29578f;

    public RaceGameController? RGC;
    public bool IsSMove { get; set; }
    public GameObject? Path;
    public List<Transform> nodes = new();
    public int curnode;
    public float speed = 5f;
    public float MoveSpeed;
    public float SensorLenght = 0.5f;
    public Vector3 frontSensorPos = new(0.4f, 0, 0);
    public float FrontSideSensorPosition = 0.2f;
    public int layerMask;
    public bool avoiding;
    /// <summary>Where beside the centre line this bot likes to drive; drawn afresh each race.</summary>
    public float Lane;
    public bool IsRestartTimer;
    public float Restarttimer;
    public bool IsGo;
    /// <summary>Optional lap chip, so a bot's progress shows like a player's.</summary>
    public Label? LapsText;
    public Quaternion LastRotation = Quaternion.Identity;
    public readonly CarCore Core = new();
    private CarFlash? flash;
    private Rigidbody2D? body;
    private Animation? anim;
    private float stalled, reversing, passing, passSide;
    private Vector2 lastBump;
    private bool bumped;
    private readonly int carMask = 1 << GameLayers.Car;

    public int Laps => Core.Laps;
    public GameObject? WhiteBody { get => Flash.WhiteBody; set => Flash.WhiteBody = value; }
    private CarFlash Flash => flash ??= new CarFlash(this);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        anim = GetComponentInChildren<Animation>();
        Core.Source ??= GetComponent<AudioSource>();
        LastRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        layerMask = ~(1 << LayerMask.NameToLayer("Effector"));
        RGC ??= GameObject.FindWithTag("MainCamera")?.GetComponent<RaceGameController>();
        if (Path != null) PathNodes.Collect(Path.Transform, nodes);
        Lane = Random.Range(-0.3f, 0.3f);
        Core.StartEngine();
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        bool hasNode = nodes.Count > 0;
        if (curnode >= nodes.Count) curnode = 0;
        var pos = Transform.Position2D;
        if (hasNode) SkipPassedNode(pos);
        float bearing = hasNode ? Bearing(Target()) : Transform.Angle;

        // Feelers: a car ahead on either side makes the bot swerve harder.
        avoiding = false;
        int m = 0;
        var right = new Vector2(Transform.Right.X, Transform.Right.Y);
        var up = new Vector2(Transform.Up.X, Transform.Up.Y);
        var b = pos + right * frontSensorPos.X + up * frontSensorPos.Y;
        var p1 = b + up * FrontSideSensorPosition;
        if (Touches(p1, Rotate(right, 30))) { avoiding = true; m = 3; }
        var p2 = p1 - up * (2 * FrontSideSensorPosition);
        if (Touches(p2, Rotate(right, -30))) { avoiding = true; m += 3; }
        // The swerve never turns the bot round to face the way it came.
        if (avoiding && !Backwards(m * bearing, bearing)) Transform.SlerpTowards(AboutScreen(m * bearing), dt * 5);

        if (!IsSMove) Transform.Rotation = LastRotation;
        else if (reversing > 0 || !avoiding) Transform.SlerpTowards(AboutScreen(bearing), dt * 4);

        if (IsSMove && reversing > 0) body.AddForce(-right * speed);
        else if (IsSMove && MoveSpeed <= 3) body.AddForce(right * speed);

        if (hasNode && Vector2.Distance(pos, nodes[curnode].Position2D) < ReachDistance)
            curnode = (curnode + 1) % nodes.Count;
        MoveSpeed = body.Velocity.Length();
        // Rubbing along a car or a kerb at speed is not being stuck.
        if (MoveSpeed >= 1.2f) IsRestartTimer = false;
        if (IsSMove) GetFree(dt, pos, right);
    }

    // ---- finding a way past and getting free ----

    /// <summary>The waypoint, moved beside the centre line to this bot's lane or to the side it passes on.</summary>
    private Vector2 Target()
    {
        var node = nodes[curnode].Position2D;
        var left = RoadLeft();
        float offset = passing > 0 ? passSide * LaneRoom : Lane;
        return node + left * Math.Clamp(offset, -LaneRoom, LaneRoom);
    }

    private Vector2 RoadLeft()
    {
        int n = nodes.Count;
        var d = nodes[curnode].Position2D - nodes[(curnode + n - 1) % n].Position2D;
        if (d.LengthSquared() < 1e-6f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    // A bot that runs past its waypoint wide of the reach circle moves on instead of circling back to it.
    private void SkipPassedNode(Vector2 pos)
    {
        int n = nodes.Count;
        var node = nodes[curnode].Position2D;
        var d = node - nodes[(curnode + n - 1) % n].Position2D;
        if (Vector2.Dot(pos - node, d) > 0 && Vector2.Distance(pos, node) < 2.5f) curnode = (curnode + 1) % n;
    }

    private void GetFree(float dt, Vector2 pos, Vector2 right)
    {
        if (passing > 0) passing -= dt;
        if (reversing > 0) { reversing -= dt; return; }

        if (MoveSpeed < 0.5f) stalled += dt; else stalled = 0;
        if (stalled >= StallSeconds)
        {
            stalled = 0;
            reversing = ReverseSeconds;
            // Away from what it last hit; if it was already passing that way, try the other side.
            float side = bumped && Cross(right, lastBump - pos) > 0 ? -1 : 1;
            passSide = passing > 0 ? -passSide : side;
            passing = ReverseSeconds + PassSeconds;
            return;
        }

        if (passing > 0 || nodes.Count == 0) return;
        var hit = Physics2D.Raycast(pos + right * 0.45f, right, LookAhead, carMask);
        if (hit.Collider == null || hit.Collider.GameObject.Tag != "Wheels" || hit.Collider.AttachedRigidbody == body) return;
        // Pass on the side of the road the other car leaves free.
        var other = hit.Collider.Transform.Position2D;
        float lateral = Vector2.Dot(other - nodes[curnode].Position2D, RoadLeft());
        passSide = lateral > 0 ? -1 : 1;
        passing = PassSeconds;
    }

    private bool Occupied(Vector2 at)
    {
        var c = Physics2D.OverlapCircle(at, 0.5f, carMask);
        return c != null && c.AttachedRigidbody != body;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Backwards(float heading, float bearing)
    {
        float diff = MathF.Abs(((heading - bearing) % 360 + 540) % 360 - 180);
        return diff > 90;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Core.EngineNote(MoveSpeed, dt);
        if (IsSMove)
        {
            if (!IsGo) { anim?.Play(RaceCar.DriveAnimation); IsGo = true; }
            if (Core.Source != null) Core.Source.Volume = 0.2f;
        }
        else if (Core.Source != null) Core.Source.Volume = 0.05f;

        if (Core.BoostStep(dt)) body?.AddForce(new Vector2(Transform.Right.X, Transform.Right.Y) * 0.6f, ForceMode2D.Impulse);

        if (IsRestartTimer)
        {
            Restarttimer += dt;
            if (Restarttimer >= StuckSeconds) Recover();
        }
    }

    /// <summary>Back two waypoints along the loop, with a blink so players see the jump.</summary>
    public void Recover()
    {
        Restarttimer = 0;
        if (nodes.Count == 0) return;
        curnode = ((curnode - 2) % nodes.Count + nodes.Count) % nodes.Count;
        // Not on top of a car parked or stuck there: one waypoint further back at most twice.
        for (int k = 0; k < 2 && Occupied(nodes[curnode].Position2D); k++) curnode = (curnode + nodes.Count - 1) % nodes.Count;
        var at = nodes[curnode].Position2D;
        Transform.Position2D = at;
        if (body != null) body.Velocity = Vector2.Zero;
        // Face along the road, toward the waypoint after the one it lands on.
        Transform.Rotation = AboutScreen(Bearing(nodes[(curnode + 1) % nodes.Count].Position2D));
        Flash.Play();
    }

    private float Bearing(Vector2 target)
    {
        var d = target - Transform.Position2D;
        return MathF.Atan2(d.Y, d.X) * RadToDeg;
    }

    private bool Touches(Vector2 from, Vector2 dir)
    {
        var hit = Physics2D.Raycast(from, dir, SensorLenght, layerMask);
        return hit.Collider != null && hit.Collider.GameObject.Tag == "Wheels";
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees / RadToDeg, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Quaternion AboutScreen(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / RadToDeg);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsSMove) return;
        bool cups = PlayerPrefs.GetInt(SettingKeys.IsCups) == 1;
        bool knockout = PlayerPrefs.GetInt(SettingKeys.GameMode) == 1;
        var report = Core.Enter(other.GameObject.Tag, cups, knockout, out bool lap, out bool boost);
        if (lap && LapsText != null) LapsText.Text = RaceCar.LapLabel(Core.Laps);
        if (lap || boost) Flash.Play();
        CarCore.Report(report, RGC, this, GameObject.Name, cups);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Core.Bump(collision);
        if (collision.ContactCount > 0) { lastBump = collision.GetContact(0).Point; bumped = true; }
        if (IsSMove && MoveSpeed < 1.2f) IsRestartTimer = true;
    }

    // Pressed against a wall after the first touch counts as stuck too.
    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (IsSMove && MoveSpeed < 1.2f) IsRestartTimer = true;
    }

    protected override void OnCollisionExit2D(Collision2D collision) => IsRestartTimer = false;
}
