/*
 * Turns one player's stick into force and heading, and passes the gates and bumps the car meets to
 * its CarCore. FixedUpdate pushes the body and records speed and rotation; Update reads them for
 * the engine note and to hold the heading, and also steers and boosts. Trigger hits go through
 * Core.Enter, whose result updates the lap label and flash before CarCore.Report hands it to the
 * race controller. While IsSMove is false, stick force, steering and gates are ignored.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>A player's car: drives where the stick points, counts its laps and reports them.</summary>
public sealed class RaceCar : Behaviour, IMatchPlayer
{
    public const string DriveAnimation = "RaceCarAnimation";
    private const float RadToDeg = 57.29578f;

    public RaceGameController? RGC;
    public bool IsSMove { get; set; }
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";
    public float speed = 5f;
    public float MoveSpeed;
    public float RotationAngle;
    public Label? LapsText;
    public Quaternion LastRotation = Quaternion.Identity;
    public bool IsGo;
    public readonly CarCore Core = new();
    private CarFlash? flash;
    private Rigidbody2D? body;
    private Animation? anim;
    private static readonly string[] LapLabels = ["0/3", "1/3", "2/3", "3/3"];

    /// <summary>
    /// Counts outside 0 to 3 take the nearest label, so 5 laps still reads 3/3.
    /// </summary>
    public static string LapLabel(int laps) => LapLabels[Math.Clamp(laps, 0, 3)];

    public int Laps => Core.Laps;
    public int TrackCont => Core.TrackCont;
    public GameObject? WhiteBody { get => Flash.WhiteBody; set => Flash.WhiteBody = value; }
    /// <summary>
    /// Made on first use, so setting WhiteBody needs no earlier setup.
    /// </summary>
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
        if (LapsText != null) LapsText.Text = LapLabels[0];
        Core.StartEngine();
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        // MoveSpeed comes from the previous step. Above 3 the stick stops pushing and drag slows
        // the car, but nothing clamps the speed, so a boost can go past 3.
        if (IsSMove && MoveSpeed <= 3)
        {
            var v = new Vector2(Input.GetAxis(HorizontalAxys), Input.GetAxis(VertivcalAxys));
            body.AddForce(v * speed);
        }
        MoveSpeed = body.Velocity.Length();
        LastRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Core.EngineNote(MoveSpeed, dt);
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            // A car nobody steers keeps its heading when it gets bumped.
            if (Transform.Rotation != LastRotation) Transform.Rotation = LastRotation;
            // The spin has to be cleared as well, or the body would turn again in the next physics
            // step.
            if (body != null && body.AngularVelocity != 0) body.AngularVelocity = 0;
            if (Core.Source != null) Core.Source.Volume = 0.05f;
            if (IsGo) { anim?.Stop(); IsGo = false; }
        }
        else
        {
            if (!IsGo) { anim?.Play(DriveAnimation); IsGo = true; }
            if (Core.Source != null) Core.Source.Volume = 0.2f;
            // Angles count from the y axis, the nose of a human car: stick up gives 0, right gives
            // -90 and left gives 90.
            RotationAngle = MathF.Atan2(-h, v) * RadToDeg;
            Transform.SlerpTowards(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationAngle / RadToDeg), dt * 5);
        }
        // The impulse follows the stick, so a boost step with the stick centred adds nothing.
        if (Core.BoostStep(dt)) body?.AddForce(new Vector2(h, v) * 0.5f, ForceMode2D.Impulse);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsSMove) return;
        bool cups = PlayerPrefs.GetInt(SettingKeys.IsCups) == 1;
        bool knockout = PlayerPrefs.GetInt(SettingKeys.GameMode) == 1;
        var report = Core.Enter(other.GameObject.Tag, cups, knockout, out bool lap, out bool boost);
        if (lap)
        {
            if (LapsText != null) LapsText.Text = LapLabel(Core.Laps);
            Flash.Play();
        }
        if (boost) Flash.Play();
        CarCore.Report(report, RGC, this, GameObject.Name, cups);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Core.Bump(collision);
}
