using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.SeaBattle;

/// <summary>
/// A slingshot fixed on its rock: it only turns. A human pulls it back with the stick and lets go
/// to shoot; a bot turns to the nearest ship and shoots once it is aimed at one close enough.
/// A new ball is ready 2 s after each shot.
/// </summary>
public sealed class SeaBattlePlayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const float ReloadSeconds = 2f;
    public const float PullRange = 7.5f;
    public const float ShootRange = 5.5f;
    public const string PullAnim = "SeaBattlePlayerAnimation";
    public const string ShootAnim = "SeaBattlePlayerShootAnim";
    public const string AiPullAnim = "SeaBattleAiPlayerAnimation";
    public const string AiShootAnim = "SeaBattleAiPlayerShootAnim";

    public bool IsAIPlayer { get; set; }
    public bool IsSMove { get; set; }
    public Template? CannonBall;
    public Transform? Balltransform;
    public string BolletName = "";
    public GameObject? FakeBall;
    public LineRenderer? LeftLine, RightLine;
    public Transform?[] LineTransforms = new Transform?[4];
    public string HorizontalAxys = "", VertivcalAxys = "";
    public float RotationAngle;
    public Quaternion LastRotation = Quaternion.Identity;
    public Animation? Anim;
    public AudioClip? RopeSound, ShootSound1, ShootSound2, ReloadSound;
    public float ReloadTimer;
    public bool IsReady;
    public bool isShoot;
    public bool isFire;
    public GameObjectSens? CheckTarget;
    public GameObject? Puck;
    public Vector2 targetPosition;
    public float SensorLenght = 1.5f;
    public ObjectPool? Pool;

    /// <summary>Balls shot so far (for tests).</summary>
    public int Shots { get; private set; }

    private AudioSource? source;

    protected override void Awake()
    {
        Anim ??= GetComponent<Animation>();
        source = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        foreach (var line in (ReadOnlySpan<LineRenderer?>)[LeftLine, RightLine])
        {
            if (line == null) continue;
            line.SortingLayer = "sd";
            line.SortingOrder = 15;
        }
        FakeBall?.SetActive(true);
        isShoot = true;
        isFire = false;
        // A bot's first ball comes through the reload, 2 s in.
        IsReady = !IsAIPlayer;
        LastRotation = Transform.Rotation;
        DrawBands();
    }

    protected override void Update()
    {
        Reload();
        if (!IsAIPlayer) HumanControl();
    }

    private void Reload()
    {
        if (!isShoot || IsReady) return;
        ReloadTimer += Time.DeltaTime;
        if (ReloadTimer < ReloadSeconds) return;
        ReloadTimer = 0;
        FakeBall?.SetActive(true);
        Play(ReloadSound);
        IsReady = true;
        isFire = false;
    }

    private void HumanControl()
    {
        float h = HorizontalAxys.Length > 0 ? Input.GetAxis(HorizontalAxys) : 0f;
        float v = VertivcalAxys.Length > 0 ? Input.GetAxis(VertivcalAxys) : 0f;
        if ((h != 0 || v != 0) && IsSMove)
        {
            RotationAngle = MathF.Atan2(h, -v) * Mathf.Rad2Deg;
            Transform.SlerpTowards(Mathf.EulerZ(RotationAngle), Time.DeltaTime * 10f);
            if (IsReady && !isFire) Pull(PullAnim);
        }
        else
        {
            // Letting go keeps the aim of the last physics step.
            Transform.Rotation = LastRotation;
            if (!isShoot && IsReady)
            {
                Shoot();
                Anim?.Play(ShootAnim);
            }
        }
    }

    protected override void FixedUpdate()
    {
        LastRotation = Transform.Rotation;
        DrawBands();
        if (IsAIPlayer && IsSMove) BotAim();
    }

    private void DrawBands()
    {
        SetLine(LeftLine, LineTransforms[0], LineTransforms[2]);
        SetLine(RightLine, LineTransforms[1], LineTransforms[3]);
    }

    private static void SetLine(LineRenderer? line, Transform? a, Transform? b)
    {
        if (line == null || a == null || b == null) return;
        var pa = a.Position2D;
        var pb = b.Position2D;
        var pts = line.Points;
        if (pts.Count != 2) { pts.Clear(); pts.Add(pa); pts.Add(pb); }
        else { pts[0] = pa; pts[1] = pb; }
    }

    private void BotAim()
    {
        Puck = CheckTarget?.Puck;
        // A sunk ship waits in the pool: nothing to aim at.
        if (Puck != null && Puck.GetComponent<PoolMember>() is { InPool: true }) Puck = null;
        if (Puck == null) return;
        var here = Transform.Position2D;
        targetPosition = LeadPoint(here, Puck);
        var to = targetPosition - here;
        Transform.SlerpTowards(Mathf.EulerZ(MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg), Time.DeltaTime * 4.1f);

        var hit = Physics2D.Raycast(here, Transform.Right.ToVector2());
        float d;
        if (hit) d = Vector2.Distance(here, hit.Point);
        // Aimed ahead of a ship the ray finds open water: the range is that of the point aimed at.
        else if (Vector2.Dot(Transform.Right.ToVector2(), Vector2.Normalize(to)) > AimedCos) d = to.Length();
        else return;
        if (d > ShootRange && d <= PullRange)
        {
            if (IsReady && !isFire) Pull(AiPullAnim);
        }
        else if (d <= ShootRange && !isShoot && IsReady)
        {
            Shoot();
            Anim?.Play(AiShootAnim);
        }
    }

    // Added to the bot: it aims where the ship will be when the ball gets there, not where it
    // is now; a ball takes a good part of a second to cross the water and misses a ship aimed at.
    public bool LeadsTarget = true;
    private static readonly float AimedCos = MathF.Cos(4f * Mathf.Deg2Rad);

    /// <summary>Where to aim at a ship: its place after the ball's flight time, found in a few rounds.</summary>
    public Vector2 LeadPoint(Vector2 from, GameObject ship)
    {
        var at = ship.Transform.Position2D;
        if (!LeadsTarget || ship.GetComponent<Rigidbody2D>() is not { } body) return at;
        var v = body.Velocity;
        var aim = at;
        for (int i = 0; i < 3; i++) aim = at + v * FlightTime(Vector2.Distance(from, aim));
        return aim;
    }

    /// <summary>
    /// Seconds a ball takes to cover a distance: it leaves at speed v0 and slows under drag k, so
    /// it covers v0 / k (1 - e^(-kt)). Beyond its reach, the time it takes to slow to a splash.
    /// </summary>
    public static float FlightTime(float distance)
    {
        // The scene's ball: unit mass, so the launch impulse is its speed.
        float v0 = SeaBattleScene.BallForce, k = SeaBattleScene.BallDrag;
        float reach = (v0 - CannonBallScript.FallSpeed) / k;
        float x = Math.Min(distance, reach);
        return -MathF.Log(1f - x * k / v0) / k;
    }

    private void Pull(string anim)
    {
        isShoot = false;
        isFire = true;
        Play(RopeSound);
        Anim?.Play(anim);
    }

    /// <summary>Lets the ball go: it takes the slot's ship name, so a hit knows whose it is.</summary>
    public void Shoot()
    {
        IsReady = false;
        isShoot = true;
        Play(Random.Range(0, 2) == 0 ? ShootSound1 : ShootSound2);
        FakeBall?.SetActive(false);
        Shots++;
        if (CannonBall == null || Balltransform == null) return;
        var ball = Pool != null
            ? Pool.Take(CannonBall, Balltransform.Position, Balltransform.Rotation)
            : CannonBall.Instantiate(Balltransform.Position, Balltransform.Rotation);
        ball.Name = BolletName;
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) source?.PlayOneShot(clip);
    }
}
