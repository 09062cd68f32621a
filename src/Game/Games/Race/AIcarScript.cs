using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>
/// A bot car: heads for the next waypoint of its loop, swerves when its front feelers touch
/// another car, and jumps back onto the track when it stays stuck.
/// </summary>
public sealed class AIcarScript : Behaviour, IMatchPlayer
{
    public const float ReachDistance = 0.81f;
    public const float StuckSeconds = 2.5f;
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
        Core.StartEngine();
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        bool hasNode = nodes.Count > 0;
        if (curnode >= nodes.Count) curnode = 0;
        float bearing = hasNode ? Bearing(nodes[curnode].Position2D) : Transform.Angle;

        // Feelers: a car ahead on either side makes the bot swerve harder.
        avoiding = false;
        int m = 0;
        var pos = Transform.Position2D;
        var right = new Vector2(Transform.Right.X, Transform.Right.Y);
        var up = new Vector2(Transform.Up.X, Transform.Up.Y);
        var b = pos + right * frontSensorPos.X + up * frontSensorPos.Y;
        var p1 = b + up * FrontSideSensorPosition;
        if (Touches(p1, Rotate(right, 30))) { avoiding = true; m = 3; }
        var p2 = p1 - up * (2 * FrontSideSensorPosition);
        if (Touches(p2, Rotate(right, -30))) { avoiding = true; m += 3; }
        if (avoiding) Transform.SlerpTowards(AboutScreen(m * bearing), dt * 5);

        if (!IsSMove) Transform.Rotation = LastRotation;
        else if (!avoiding) Transform.SlerpTowards(AboutScreen(bearing), dt * 4);

        if (IsSMove && MoveSpeed <= 3) body.AddForce(right * speed);

        if (hasNode && Vector2.Distance(pos, nodes[curnode].Position2D) < ReachDistance)
            curnode = (curnode + 1) % nodes.Count;
        MoveSpeed = body.Velocity.Length();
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
        if (IsSMove && MoveSpeed < 1.2f) IsRestartTimer = true;
    }

    // Pressed against a wall after the first touch counts as stuck too.
    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (IsSMove && MoveSpeed < 1.2f) IsRestartTimer = true;
    }

    protected override void OnCollisionExit2D(Collision2D collision) => IsRestartTimer = false;
}
