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
        targetPosition = Puck.Transform.Position2D;
        var here = Transform.Position2D;
        var to = targetPosition - here;
        Transform.SlerpTowards(Mathf.EulerZ(MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg), Time.DeltaTime * 4.1f);

        var hit = Physics2D.Raycast(here, Transform.Right.ToVector2());
        if (!hit) return;
        float d = Vector2.Distance(here, hit.Point);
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
