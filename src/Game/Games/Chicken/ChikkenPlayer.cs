using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;
using Prattfeld.Games.Bank;
using Prattfeld.Match;
using Prattfeld.Components;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// A farmhand of the chicken game, human or bot: runs around, grabs what is tagged "Chikken"
/// on touch and carries it until a home takes it. In bank mode the same script grabs money
/// boxes, tells the money spawner and gets knocked down by cars.
/// </summary>
public sealed class ChikkenPlayer : Behaviour, IMatchPlayer
{
    public bool isBankGame;
    public bool IsAIPlayer;
    public bool IsSMove { get; set; }

    public float MoveSpeed = 4f;
    /// <summary>Push between two players that bump into each other.</summary>
    public float force = 3f;

    public string HorizontalAxys = "";
    public string VertivcalAxys = "";

    public GameObjectSens? CheckTarget;
    public Vector3 HomeTransform;

    public bool IsHaveChikken;
    public Template? ChikkenObject;
    public Transform? ChikkenTransform;

    public AudioClip? ChickenSound;
    public AudioClip? Step1;
    public AudioClip? Step2;
    public float StepTimer;

    public Quaternion LastRotation = Quaternion.Identity;

    /// <summary>A bot's own pace for the match, handed out by the controller at the start.</summary>
    public float Pace = 1f;

    // Bot car watch: three short feelers in front of the bot.
    public float SensorLenght = 0.65f;
    public Vector3 frontSensorPos = new(0.1f, 0, 0);
    public float FrontSideSensorPosition = 0.2f;
    /// <summary>True when a car was seen in this physics step (so the bot holds still).</summary>
    public bool CanMove;

    public GameObject? HitControllerObject;
    public Template? SparkPrefab;

    public const string StopAnimation = "PlayerStopAnimation";
    public const string MoveAnimation = "PlayerMoveChikkenAnimation";
    private const float StepInterval = 0.25f;
    private const float TurnRate = 10f;
    private static readonly Vector3 FarmScale = new(1.5f, 1.5f, 1.5f);

    private Rigidbody2D? body;
    private Animation? anim;
    private AudioSource? source;
    private GameObject? carried;
    // This player's own load, switched off between carries.
    private GameObject? stowed;
    private int carMask;
    /// <summary>Sparks come from here and go back here; without one they are built and destroyed.</summary>
    public ObjectPool? Pool;

    /// <summary>The object carried right now, if any.</summary>
    public GameObject? Carried => carried != null && carried.IsAlive ? carried : null;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animation>();
        source = GetComponent<AudioSource>();
        carMask = ~(1 << LayerMask.NameToLayer("Ignore Raycast"));
        LastRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        KeepFarmSize();
        // Built once under the carry point while the body is awake, so its shape belongs to this
        // body from the start and every later carry only switches it back on.
        if (ChikkenObject != null && ChikkenTransform != null && stowed == null)
        {
            stowed = ChikkenObject.Instantiate(ChikkenTransform.Position, ChikkenTransform.Rotation, ChikkenTransform.GameObject);
            stowed.SetActive(false);
        }
    }

    private void KeepFarmSize()
    {
        if (!isBankGame && Transform.LocalScale != FarmScale) Transform.LocalScale = FarmScale;
    }

    protected override void FixedUpdate()
    {
        KeepFarmSize();
        if (IsSMove)
        {
            if (IsAIPlayer) BotStep();
            else
            {
                float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
                Transform.Translate(new Vector3(h, v, 0) * (MoveSpeed * Time.DeltaTime), worldSpace: true);
            }
        }
        LastRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        KeepFarmSize();
        if (IsAIPlayer) return;
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            Stand();
            return;
        }
        AdvanceSteps(Time.DeltaTime);
        PlayAnimation(MoveAnimation);
        float angle = MathF.Atan2(-h, v) * 57.29578f;
        Transform.SlerpTowards(Mathf.EulerZ(angle), Time.DeltaTime * TurnRate);
    }

    // ---- bots ----

    private void BotStep()
    {
        var target = CheckTarget != null ? CheckTarget.Puck : null;
        if (!isBankGame && !IsHaveChikken) target = LeaveToNearer(target);
        bool hasTarget = target != null && target.IsAlive && !target.IsDestroying && target.ActiveInHierarchy;
        WatchForCars();
        float dt = Time.DeltaTime;

        if (!IsHaveChikken)
        {
            if (hasTarget)
            {
                if (!(isBankGame && CanMove))
                {
                    float top = isBankGame ? 1f : 0.75f;
                    float low = isBankGame ? 0.85f : 0.6f;
                    WalkTo(target!.Transform.Position2D, low, top);
                }
                AdvanceSteps(dt);
                PlayAnimation(MoveAnimation);
            }
            else Stand();
            return;
        }

        if (CanMove) return;
        WalkTo(new Vector2(HomeTransform.X, HomeTransform.Y), isBankGame ? 0.85f : 0.6f, isBankGame ? 0.95f : 0.75f);
        AdvanceSteps(dt);
        PlayAnimation(MoveAnimation);
    }

    // Added to the chase: a bot leaves a chicken to a free farmhand who is clearly nearer to it
    // and goes for the nearest one that is its own, so two bots on one side do not keep racing
    // for the same bird while a bot alone on its side never has to.
    private const float ClaimMargin = 0.3f;
    private readonly List<GameObject> rivalObjects = new(4);
    private readonly List<ChikkenPlayer> rivals = new(4);

    private GameObject? LeaveToNearer(GameObject? nearest)
    {
        if (CheckTarget == null) return nearest;
        if (rivals.Count == 0)
        {
            GameObject.FindGameObjectsWithTag("Player", rivalObjects);
            foreach (var go in rivalObjects)
                if (go != GameObject && go.GetComponent<ChikkenPlayer>() is { } p) rivals.Add(p);
        }
        var seen = CheckTarget.Colliders;
        var here = Transform.Position2D;
        // The nearest bird of its own, not the first the sensor lists: the list's order leans to
        // one side of the yard, and so did the bots.
        GameObject? own = null;
        float ownDistance = float.MaxValue;
        for (int i = 0; i < seen.Count; i++)
        {
            var c = seen[i];
            if (c == null || !c.IsAlive) continue;
            var bird = c.GameObject;
            if (bird.IsDestroying || !bird.ActiveInHierarchy || !bird.CompareTag("Chikken")) continue;
            var at = bird.Transform.Position2D;
            float mine = Vector2.Distance(here, at);
            bool claimed = false;
            foreach (var r in rivals)
            {
                if (!r.IsAlive || !r.GameObject.ActiveInHierarchy || r.IsHaveChikken) continue;
                if (Vector2.Distance(r.Transform.Position2D, at) + ClaimMargin < mine) { claimed = true; break; }
            }
            if (!claimed && mine < ownDistance) { own = bird; ownDistance = mine; }
        }
        return own ?? nearest;
    }

    private void WalkTo(Vector2 goal, float low, float high)
    {
        float r1 = Random.Range(low, high), r2 = Random.Range(low, high);
        float speed = Random.Range(MoveSpeed * MathF.Min(r1, r2), MoveSpeed * MathF.Max(r1, r2)) * Pace;
        var pos = Transform.Position2D;
        var to = goal - pos;
        if (to.LengthSquared() > 1e-8f) Transform.Angle = Mathf.Angle(to);
        float step = speed * Time.DeltaTime;
        Transform.Position2D = to.Length() <= step ? goal : pos + Vector2.Normalize(to) * step;
    }

    private void WatchForCars()
    {
        CanMove = false;
        var right = Transform.Right.ToVector2();
        var up = Transform.Up.ToVector2();
        var p = Transform.Position2D + right * frontSensorPos.X + up * frontSensorPos.Y;
        CheckRay(p, right, float.PositiveInfinity);
        CheckRay(p + up * FrontSideSensorPosition, Mathf.Rotate(right, 30f), SensorLenght);
        CheckRay(p - up * FrontSideSensorPosition, Mathf.Rotate(right, -30f), SensorLenght);
        if (!isBankGame || !LooksBothWays) return;
        switch (Traffic())
        {
            case Danger.Walking: if (!CanMove) HoldForCar(); break;
            // Stopped in a lane by a car its feelers saw further off, it would be run over: go on.
            case Danger.Standing: CanMove = false; break;
        }
    }

    // Added to the street bots: the feelers only look ahead, so a bot walked into cars coming
    // from the side, or stood still in a lane for a car further along. Before each step it looks
    // both ways: if walking on would meet a car in the next moment and standing still would not,
    // it waits at the kerb; if standing would meet one, it keeps going.
    public bool LooksBothWays = true;
    private const float LookAheadSeconds = 1.2f;
    private const float LookStep = 0.1f;
    private const float CarClearance = 0.2f;
    private readonly List<GameObject> carObjects = new(24);
    private readonly List<Bank.CarDriver> cars = new(24);
    // The street's cars are found once; they are only looked for again if one has gone.
    private bool carsChanged;

    internal enum Danger { None, Walking, Standing }

    /// <summary>Which would meet a car within a moment: walking on at full pace, standing still, or neither.</summary>
    internal Danger Traffic()
    {
        if (cars.Count == 0 || carsChanged)
        {
            carsChanged = false;
            cars.Clear();
            GameObject.FindGameObjectsWithTag("car", carObjects);
            foreach (var go in carObjects) if (go.GetComponent<Bank.CarDriver>() is { } d) cars.Add(d);
            if (cars.Count == 0) return Danger.None;
        }
        var here = Transform.Position2D;
        var walk = Transform.Right.ToVector2() * MoveSpeed;
        float reach = BodyRadius + CarClearance;
        bool meetsWalking = false;
        for (float t = LookStep; t <= LookAheadSeconds + 1e-4f; t += LookStep)
        {
            var me = here + walk * t;
            foreach (var car in cars)
            {
                if (!car.IsAlive) { carsChanged = true; continue; }
                if (!car.IsDriving) continue;
                var at = car.Transform.Position2D + car.Direction * (car.Speed * t);
                if (Meets(here, at, car.Direction, reach)) return Danger.Standing;
                if (!meetsWalking && Meets(me, at, car.Direction, reach)) meetsWalking = true;
            }
        }
        return meetsWalking ? Danger.Walking : Danger.None;
    }

    // A car is a box along its direction of travel.
    private static bool Meets(Vector2 me, Vector2 car, Vector2 along, float reach)
    {
        var d = me - car;
        float ahead = MathF.Abs(Vector2.Dot(d, along));
        float aside = MathF.Abs(along.X * d.Y - along.Y * d.X);
        return ahead < CarHalfLength + reach && aside < CarHalfWidth + reach;
    }

    private const float CarHalfLength = 0.7f, CarHalfWidth = 0.33f;

    private float BodyRadius => GetComponent<CircleCollider2D>() is { } c ? c.Radius * MathF.Abs(Transform.LocalScale.X) : 0.3f;

    private void HoldForCar()
    {
        CanMove = true;
        Transform.Rotation = LastRotation;
        StepTimer = 0;
        PlayAnimation(StopAnimation);
        if (body != null) body.Velocity = Vector2.Zero;
    }

    private void CheckRay(Vector2 from, Vector2 dir, float length)
    {
        var hit = Physics2D.Raycast(from, dir, length, carMask);
        if (!hit || !hit.Collider!.CompareTag("car")) return;
        CanMove = true;
        Transform.Rotation = LastRotation;
        StepTimer = 0;
        PlayAnimation(StopAnimation);
        if (body != null) body.Velocity = Vector2.Zero;
    }

    // ---- shared bits ----

    private void Stand()
    {
        Transform.Rotation = LastRotation;
        StepTimer = 0;
        PlayAnimation(StopAnimation);
    }

    private void AdvanceSteps(float dt) => Walking.Footsteps(ref StepTimer, StepInterval, dt, source, Step1, Step2, 0.6f);

    private void PlayAnimation(string clip) => Walking.Play(anim, clip);

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Player"))
        {
            if (body == null || collision.ContactCount == 0) return;
            var away = Transform.Position2D - collision.GetContact(0).Point;
            if (away.LengthSquared() < 1e-8f) away = Transform.Position2D - other.Transform.Position2D;
            body.AddForce(away.Normalized() * force);
        }
        else if (other.CompareTag("Chikken")) Grab(other);
        else if (other.CompareTag("car") && isBankGame) HitByCar();
    }

    /// <summary>Takes a chicken (or a money box) that was touched.</summary>
    public void Grab(GameObject thing)
    {
        // A thing already caught this step is switched off (or gone) by now.
        if (IsHaveChikken || !thing.IsAlive || thing.IsDestroying || !thing.ActiveInHierarchy) return;
        source?.PlayOneShot(ChickenSound);
        IsHaveChikken = true;
        if (ChikkenObject != null && ChikkenTransform != null)
        {
            if (stowed != null && stowed.IsAlive && !stowed.IsDestroying)
            {
                stowed.SetActive(true);
                carried = stowed;
            }
            // Made under the carry point so its collider joins this player's body from the start.
            else carried = ChikkenObject.Instantiate(ChikkenTransform.Position, ChikkenTransform.Rotation, ChikkenTransform.GameObject);
        }
        if (isBankGame)
        {
            var spawner = Camera.Main?.GetComponent<MoneySpawner>();
            spawner?.PickUp(thing.Name);
            if (SparkPrefab != null)
            {
                if (Pool != null) Pool.Take(SparkPrefab, thing.Transform.Position, thing.Transform.Rotation);
                else SparkPrefab.Instantiate(thing.Transform.Position, thing.Transform.Rotation);
            }
        }
        PoolMember.Release(thing);
    }

    /// <summary>The load arrived in a home: hands are free again.</summary>
    public void Delivered()
    {
        IsHaveChikken = false;
        Drop();
    }

    // The load leaves play: this player's own one is put away for the next carry.
    private void Drop()
    {
        if (carried != null && carried.IsAlive)
        {
            if (carried == stowed) carried.SetActive(false);
            else GameObject.Destroy(carried);
        }
        carried = null;
    }

    /// <summary>A car ran into this player: the load is lost and the player goes down.</summary>
    public void HitByCar()
    {
        var hit = HitControllerObject != null ? HitControllerObject.GetComponent<HitController>() : null;
        if (IsHaveChikken || Carried != null)
        {
            Drop();
            IsHaveChikken = false;
            hit?.StickmanHitMoney();
        }
        else hit?.StickmanHit();
    }
}
