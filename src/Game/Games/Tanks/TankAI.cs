using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// The bot tank: the same one-button tank, pressing and releasing its virtual button on timers
/// and on what three rays see (left, right and ahead). An enemy seen alongside makes it stop and
/// spin until its front ray finds that enemy, then it fires and dashes.
/// </summary>
public sealed class TankAI : TankBase
{
    public const float StandSeconds = 4f;
    public const float StopDistance = 1f;
    public const float NearDash = 4.8f, FarDash = 8.5f;
    public const float MinShotGap = 0.5f;
    /// <summary>Room a flag bot wants ahead before it dashes for its goal.</summary>
    public const float ClearAhead = 2.5f;
    /// <summary>How far off its way a bot with a goal still takes a dash its rays or its clock call for.</summary>
    public const float WayCone = 40f;
    /// <summary>Driving this long while covering less than <see cref="JamShare"/> of the ground it should: jammed.</summary>
    public const float JamWindow = 0.5f, JamShare = 0.3f;
    /// <summary>A jammed bot backs off this long, then must turn this far before it presses again.</summary>
    public const float BackOffSeconds = 0.35f, TurnAwayDegrees = 50f, TurnAwayLimit = 3f;
    /// <summary>Two jams this close together: the way is no good from here; go by the rays for a while.</summary>
    public const float JamRepeat = 6f, WanderSeconds = 2.5f;
    /// <summary>No step nearer the quarry or the goal for this long: hunt another, or wander a little.</summary>
    public const float Patience = 12f;
    /// <summary>A carrier with more than this still to turn taps to spin the other way; a tap drives this long.</summary>
    public const float LongWayRound = 200f, TapSeconds = 0.05f;
    /// <summary>Facing this close to the way out of a turret's band is close enough to drive.</summary>
    public const float FleeCone = 35f;

    public string PlayerTag = "";
    public float WaitTime;
    public float AImoveTime;
    public bool IsButtonUp;
    public bool CanMove;
    public bool IsStand;
    public float StandWaitTimer = StandSeconds;
    public float SensorLenght = 0.5f;
    public Vector3 frontSensorPos = Vector3.Zero;
    public int layerMask = LayerMask.AllLayers;
    public bool IsNiidUI = true;
    /// <summary>
    /// Also press when facing the next leg toward the enemy flag (or, carrying it, the own base;
    /// in the battle, the nearest enemy tank) within this many degrees; 0 leaves the bot to its
    /// rays alone.
    /// </summary>
    public float GoalAimDegrees;
    public Transform? EnemyFlag, OwnBase;
    /// <summary>The way across the arena; null steers straight at the goal.</summary>
    public TankPaths? Paths;
    /// <summary>Every tank of the arena: with no flag to fetch, the bot hunts the nearest enemy among them.</summary>
    public GameObject?[] Rivals = [];
    /// <summary>The arena's turrets: a bot does not drive into their fire.</summary>
    public TankGuns? Guns;
    private GameObject? quarry, lastQuarry;

    // Progress watch: a bot that stops getting anywhere notices and does something else.
    private float driveClock, backOff, turnAwayClock, wander, lastJam = -100f, clock, stuckClock;
    private Vector2 windowStart, jamFacing;
    private bool turningAway, fleeing;
    private int bestSteps = int.MaxValue;
    private Vector2 bestGoal;

    /// <summary>Times this bot found itself jammed (for tests and tuning).</summary>
    public int Jams { get; private set; }

    private TankDeathmatchController? deathmatch;

    protected override void Awake()
    {
        base.Awake();
        deathmatch = GameObject.FindWithTag("MainCamera")?.GetComponent<TankDeathmatchController>();
        if (IsCaptureFlag) PlayerTag = MyTag;
        else
        {
            PlayerTag = PlayerTag0;
            StartTag = PlayerTag0;
        }
    }

    protected override void Start()
    {
        base.Start();
        // Our shots are trigger bodies the rays would see; a bot would stop behind its own shell.
        layerMask = ~(1 << LayerMask.NameToLayer("Effector")) & ~(1 << LayerMask.NameToLayer("Shot"));
        CanMove = true;
        WaitTime = Random.Range(1.7f, 3.5f);
    }

    protected override void Reactivated()
    {
        AImoveTime = 0;
        IsStand = true;
    }

    public void PlayerButton()
    {
        if (!IsSMove || !CanMove) return;
        // Bots need no shells: the magazine only shows.
        IsShoot = true;
        IsRotation = false;
        ReverseSpin();
        CanMove = false;
    }

    /// <summary>A release without touching the bot's own button state.</summary>
    public void ButtonUp()
    {
        IsRotation = true;
        MoveTimer = 0;
        WaitTime = IsStand ? StandSeconds : Random.Range(0.3f, 5.5f);
        CanMove = true;
    }

    private void Press(float moveTime)
    {
        // Backing off a jam, or not yet turned away from it: the same press would jam again.
        if (fleeing || backOff > 0 || (turningAway && Vector2Angle(Transform.Right.ToVector2(), jamFacing) < TurnAwayDegrees)) return;
        WaitTime = 0;
        PlayerButton();
        AImoveTime = moveTime;
        IsButtonUp = false;
    }

    protected override void FixedUpdate()
    {
        var right = Transform.Right.ToVector2();
        var up = Transform.Up.ToVector2();
        var origin = Transform.TransformPoint(frontSensorPos).ToVector2();
        hasWay = GoalAimDegrees > 0 && IsSMove && wander <= 0 && FindWay();
        if (hasWay) WatchProgress();

        // A flag carrier does not stop to fight: home is what ends the match.
        bool mayStand = !IsStand && !IsGetFlag;
        var left = Physics2D.Raycast(origin, up * SensorLenght, float.PositiveInfinity, layerMask);
        if (left && Enemy(left.Collider!) && mayStand) { AImoveTime = 0; IsStand = true; }
        var rightHit = Physics2D.Raycast(origin, -up * SensorLenght, float.PositiveInfinity, layerMask);
        if (rightHit && Enemy(rightHit.Collider!) && mayStand) { AImoveTime = 0; IsStand = true; }

        var front = Physics2D.Raycast(origin, right * SensorLenght, float.PositiveInfinity, layerMask);
        if (front)
        {
            if (Enemy(front.Collider!) && IsStand)
            {
                Press(Random.Range(0.2f, 1.5f));
                IsStand = false;
                return;
            }
            float d = Vector2.Distance(origin, front.Point);
            // A flag carrier's press fires at an enemy in its way; it drives on instead of
            // stopping short and spinning the long way round.
            if (d <= StopDistance && !IsStand && !(IsGetFlag && Enemy(front.Collider!))) AImoveTime = 0;
            else if (d > NearDash && d < FarDash && !IsStand && !OffWay(right)) Press(AlongWay(Random.Range(0.5f, 2f)));
        }
        else if (!IsStand && !OffWay(right)) Press(AlongWay(Random.Range(0.5f, 2f)));

        // Lined up with its goal or its quarry, a bot goes for it even with enemies alongside.
        if (hasWay && CanMove) Steer(right);
        if (hasWay && IsGetFlag && CanMove && IsRotation && !fleeing && backOff <= 0) TurnTheShortWay();
    }

    // What the rays stand for and shoot at.
    private bool Enemy(Collider2D c) => c.CompareTag(PlayerTag) && Fair(c.GameObject);

    // Deathmatch: not just back from a hit, and not the one everybody keeps hitting.
    private bool Fair(GameObject tank) =>
        tank.GetComponent<TankBase>() is not { Fresh: true } && !(deathmatch != null && deathmatch.Spared(tank));

    private bool hasWay, wayShot;
    private Vector2 wayPoint, goalAt;

    /// <summary>The next leg toward the goal: the enemy flag, the own base when carrying it, else the hunted tank.</summary>
    private bool FindWay()
    {
        var pos = Transform.Position2D;
        var target = IsGetFlag ? OwnBase : EnemyFlag;
        Vector2 goal;
        bool quarry = false;
        if (target != null && (IsGetFlag || target.GameObject.ActiveInHierarchy)) goal = target.Position.ToVector2();
        else if (NearestRival(pos, out goal)) quarry = true;
        else return false;
        wayPoint = goal;
        goalAt = goal;
        if (Paths != null && !Paths.Next(pos, goal, out wayPoint)) return false;
        wayShot = quarry && wayPoint == goal;
        return Vector2.DistanceSquared(wayPoint, pos) > 0.0025f;
    }

    private float WayAngle(Vector2 facing) => Vector2Angle(Vector2.Normalize(wayPoint - Transform.Position2D), facing);

    private static float Vector2Angle(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>
    /// Counts the time since the bot last got a step nearer its goal along the way. Out of
    /// patience, a hunter turns to another quarry, and either kind goes by its rays for a while,
    /// which takes it somewhere the way looks different from.
    /// </summary>
    private void WatchProgress()
    {
        if (Paths == null) return;
        var goal = goalAt;
        if (Vector2.DistanceSquared(goal, bestGoal) > 1f) { bestGoal = goal; bestSteps = int.MaxValue; stuckClock = 0; }
        int steps = Paths.Steps(Transform.Position2D, goal);
        if (steps < bestSteps) { bestSteps = steps; stuckClock = 0; return; }
        stuckClock += Time.FixedDeltaTime;
        if (stuckClock < Patience) return;
        stuckClock = 0;
        bestSteps = int.MaxValue;
        if (quarry != null) { lastQuarry = quarry; quarry = null; }
        wander = WanderSeconds;
    }

    /// <summary>Watches a drive: one that makes almost no ground is a jam, and the bot backs off and turns away.</summary>
    private void WatchDrive(float dt, bool driving)
    {
        if (!driving) { driveClock = 0; return; }
        var pos = Transform.Position2D;
        if (driveClock == 0) windowStart = pos;
        driveClock += dt;
        if (driveClock < JamWindow) return;
        bool jammed = Vector2.Distance(pos, windowStart) < JamShare * Movespeed * driveClock;
        driveClock = 0;
        if (jammed) Unjam();
    }

    /// <summary>
    /// Gets out of a fixed turret's band before its volley: turns the short way toward the exit and
    /// drives once roughly facing it. The button is left up, so play goes on as usual after.
    /// </summary>
    private void Flee(Vector2 exit, float dt)
    {
        fleeing = true;
        AImoveTime = 0;
        IsButtonUp = true;
        CanMove = true;
        IsStand = false;
        var facing = Transform.Right.ToVector2();
        if (Vector2Angle(facing, exit) < FleeCone)
        {
            IsRotation = false;
            Drive(dt);
            return;
        }
        IsRotation = true;
        float turn = facing.X * exit.Y - facing.Y * exit.X >= 0 ? Speed : -Speed;
        Transform.Rotate(turn * dt);
    }

    /// <summary>Lets go at once and will not press again until it faces another way.</summary>
    private void StopShort()
    {
        AImoveTime = 0;
        ButtonUp();
        IsButtonUp = true;
        TurnAway();
    }

    private void TurnAway()
    {
        jamFacing = Transform.Right.ToVector2();
        turningAway = true;
        turnAwayClock = 0;
    }

    private void Unjam()
    {
        Jams++;
        AImoveTime = 0;
        ButtonUp();
        IsButtonUp = true;
        IsStand = false;
        WaitTime = Random.Range(0.3f, 1.2f);
        ReverseSpin();
        backOff = BackOffSeconds;
        TurnAway();
        // Jammed again soon after: whatever the way says from here does not work.
        if (clock - lastJam < JamRepeat)
        {
            wander = WanderSeconds;
            if (quarry != null) { lastQuarry = quarry; quarry = null; }
        }
        lastJam = clock;
    }

    /// <summary>With a way to go, the rays' and the clock's dashes only go roughly along it; a dash the other way undoes the way made.</summary>
    private bool OffWay(Vector2 facing) => hasWay && WayAngle(facing) > WayCone;

    /// <summary>A dash a little off the way ends near the next leg, not far past it.</summary>
    private float AlongWay(float moveTime) =>
        hasWay ? MathF.Min(moveTime, Vector2.Distance(wayPoint, Transform.Position2D) / Movespeed + 0.2f) : moveTime;

    // Left to its rays, a bot almost never finds the flag, nor a tank that sits still behind a
    // wall; this lets it dash when lined up with the next leg of its way there.
    private void Steer(Vector2 facing)
    {
        var pos = Transform.Position2D;
        var point = wayPoint;
        bool shot = wayShot;
        float d = Vector2.Distance(point, pos);
        // A shell must pass within a tank's half-width, so a far quarry needs a finer aim.
        float limit = shot ? MathF.Max(2.5f, MathF.Atan2(0.3f, d) * Mathf.Rad2Deg) : GoalAimDegrees;
        if (WayAngle(facing) > limit) return;
        // A shot leaves only 0.5 s after the last release; pressed sooner it would fly off once
        // the tank has turned away again.
        if (shot && MoveTimer < MinShotGap) return;
        // Not into a wall just ahead; a crate in the way is fine, the shot breaks it.
        var hit = Physics2D.Raycast(pos, facing, d, layerMask & ~(1 << Transform.GameObject.Layer));
        if (hit && hit.Distance < ClearAhead && hit.Distance < d && !hit.Collider!.CompareTag(BooletScript.HazardTag)) return;
        Press(shot ? Random.Range(0.2f, 1f) : Math.Clamp(d / Movespeed, 0.25f, 1.5f));
        IsStand = false;
    }

    /// <summary>
    /// A carrier spinning the long way round to its way home gives the defenders two seconds
    /// to shoot it: a tap turns the spin round (and fires ahead, which does no harm).
    /// </summary>
    private void TurnTheShortWay()
    {
        float left = TurnLeft(Transform.Angle, Mathf.Angle(wayPoint - Transform.Position2D), curSpeed);
        if (left > LongWayRound) Press(TapSeconds);
    }

    /// <summary>Degrees still to turn from <paramref name="facing"/> to <paramref name="target"/> spinning at <paramref name="spin"/> (its sign is the direction).</summary>
    public static float TurnLeft(float facing, float target, float spin)
    {
        float delta = Mathf.DeltaAngle(facing, target);
        if (spin < 0) delta = -delta;
        return delta >= 0 ? delta : delta + 360f;
    }

    /// <summary>
    /// The enemy tank being hunted. Among other bots it is drawn at random: always the nearest
    /// would pit neighbours against each other and leave the seat next to an idle person to pick
    /// off the easy one. A lone bot takes the nearest, so a battle against idle people ends soon.
    /// The choice sticks, or a bot would turn back and forth.
    /// </summary>
    private bool NearestRival(Vector2 pos, out Vector2 at)
    {
        if (!Hunted(quarry))
        {
            quarry = null;
            int count = 0, bots = 0;
            float best = float.PositiveInfinity;
            GameObject? nearest = null;
            foreach (var rival in Rivals)
            {
                if (!Hunted(rival)) continue;
                count++;
                if (rival!.GetComponent<TankAI>() != null) bots++;
                float d = Vector2.DistanceSquared(rival.Transform.Position2D, pos);
                if (d < best) { best = d; nearest = rival; }
            }
            // The one given up on last is left alone while there is another.
            bool skip = count > 1 && Hunted(lastQuarry);
            if (skip) count--;
            if (Deathmatch) quarry = LeastHunted(skip);
            else if (bots == 0 && !(skip && nearest == lastQuarry)) quarry = nearest;
            else if (count > 0)
            {
                int pick = Random.Range(0, count);
                foreach (var rival in Rivals)
                    if (Hunted(rival) && !(skip && rival == lastQuarry) && pick-- == 0) { quarry = rival; break; }
            }
        }
        at = quarry?.Transform.Position2D ?? default;
        return quarry != null;
    }

    private bool Hunted(GameObject? rival) =>
        rival != null && rival != GameObject && rival.IsAlive && rival.ActiveInHierarchy && rival.CompareTag(PlayerTag)
        && Fair(rival);

    /// <summary>
    /// Deathmatch: a tank no other bot is after, drawn at random, so the bots spread over the
    /// field instead of queueing up for the easiest one.
    /// </summary>
    private GameObject? LeastHunted(bool skipLast)
    {
        int fewest = int.MaxValue, ties = 0;
        foreach (var rival in Rivals)
        {
            if (!Hunted(rival) || (skipLast && rival == lastQuarry)) continue;
            int n = HuntersOf(rival!);
            if (n < fewest) { fewest = n; ties = 1; }
            else if (n == fewest) ties++;
        }
        if (ties == 0) return null;
        int pick = Random.Range(0, ties);
        foreach (var rival in Rivals)
            if (Hunted(rival) && !(skipLast && rival == lastQuarry) && HuntersOf(rival!) == fewest && pick-- == 0) return rival;
        return null;
    }

    private int HuntersOf(GameObject rival)
    {
        int n = 0;
        foreach (var other in Rivals)
        {
            if (other == null || other == GameObject || !other.ActiveInHierarchy) continue;
            if (other.GetComponent<TankAI>() is { } ai && ai.quarry == rival) n++;
        }
        return n;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        clock += dt;
        if (wander > 0) wander -= dt;
        if (turningAway)
        {
            turnAwayClock += dt;
            if (turnAwayClock >= TurnAwayLimit || Vector2Angle(Transform.Right.ToVector2(), jamFacing) >= TurnAwayDegrees) turningAway = false;
        }
        if (IsStand)
        {
            if (StandWaitTimer > 0) StandWaitTimer -= dt;
            else
            {
                IsStand = false;
                StandWaitTimer = StandSeconds;
            }
        }
        if (IsNiidUI) UpdateMagazine(dt);
        if (IsSMove)
        {
            MoveTimer += dt;
            if (WaitTime > 0)
            {
                WaitTime -= dt;
                IsButtonUp = true;
            }
            else if (IsButtonUp && !OffWay(Transform.Right.ToVector2())) Press(AlongWay(Random.Range(1f, 3f)));

            if (AImoveTime > 0) AImoveTime -= dt;
            else if (!IsButtonUp)
            {
                ButtonUp();
                IsButtonUp = true;
            }
        }
        var exit = Vector2.Zero;
        bool threat = IsSMove && Guns != null && Guns.Threat(Transform.Position2D, out exit);
        if (!threat && fleeing)
        {
            // Out of the band: back to spinning with the button up, as after any release.
            fleeing = false;
            IsRotation = true;
        }
        if (threat) Flee(exit, dt);
        else if (backOff > 0)
        {
            backOff -= dt;
            Transform.Position -= Transform.Right * (Movespeed * dt);
        }
        else if (IsRotation) Spin(dt);
        else if (AImoveTime > 0)
        {
            var pos = Transform.Position2D;
            if (Guns != null && Guns.Blocks(pos, pos + Transform.Right.ToVector2() * (Movespeed * dt * 2f))) StopShort();
            else Drive(dt);
        }
        if (IsSMove) WatchDrive(dt, backOff <= 0 && !IsRotation && AImoveTime > 0);
        if (IsShoot && MoveTimer >= MinShotGap)
        {
            Fire(dt, recoil: false);
            MoveTimer = 0;
        }
        UpdateBonus(dt);
    }
}
