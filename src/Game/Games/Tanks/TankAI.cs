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
    /// Flag game only: also press when facing the enemy flag (or, carrying it, the own base)
    /// within this many degrees; 0 leaves the bot to its rays alone.
    /// </summary>
    public float GoalAimDegrees;
    public Transform? EnemyFlag, OwnBase;

    protected override void Awake()
    {
        base.Awake();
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

        var left = Physics2D.Raycast(origin, up * SensorLenght, float.PositiveInfinity, layerMask);
        if (left && left.Collider!.CompareTag(PlayerTag) && !IsStand) { AImoveTime = 0; IsStand = true; }
        var rightHit = Physics2D.Raycast(origin, -up * SensorLenght, float.PositiveInfinity, layerMask);
        if (rightHit && rightHit.Collider!.CompareTag(PlayerTag) && !IsStand) { AImoveTime = 0; IsStand = true; }

        var front = Physics2D.Raycast(origin, right * SensorLenght, float.PositiveInfinity, layerMask);
        if (front)
        {
            if (front.Collider!.CompareTag(PlayerTag) && IsStand)
            {
                Press(Random.Range(0.2f, 1.5f));
                IsStand = false;
                return;
            }
            float d = Vector2.Distance(origin, front.Point);
            if (d <= StopDistance && !IsStand) AImoveTime = 0;
            else if (d > NearDash && d < FarDash && !IsStand) Press(Random.Range(0.5f, 2f));
        }
        else if (!IsStand) Press(Random.Range(0.5f, 2f));

        // Lined up with its goal, a flag bot goes for it even with enemies alongside.
        if (GoalAimDegrees > 0 && CanMove) AimAtGoal(right);
    }

    // Left to its rays, a flag bot almost never finds the flag; this lets it dash when lined up.
    private void AimAtGoal(Vector2 facing)
    {
        var target = IsGetFlag ? OwnBase : EnemyFlag;
        if (target == null || (!IsGetFlag && !target.GameObject.ActiveInHierarchy)) return;
        var to = target.Position.ToVector2() - Transform.Position2D;
        if (to.LengthSquared() < 0.01f) return;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(to), facing), -1f, 1f)) * Mathf.Rad2Deg;
        if (angle > GoalAimDegrees) return;
        // Not into a wall just ahead; a crate in the way is fine, the shot breaks it.
        var hit = Physics2D.Raycast(Transform.Position2D, facing, to.Length(), layerMask & ~(1 << Transform.GameObject.Layer));
        if (hit && hit.Distance < ClearAhead && !hit.Collider!.CompareTag(BooletScript.HazardTag)) return;
        Press(Random.Range(0.5f, 1.5f));
        IsStand = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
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
            else if (IsButtonUp) Press(Random.Range(1f, 3f));

            if (AImoveTime > 0) AImoveTime -= dt;
            else if (!IsButtonUp)
            {
                ButtonUp();
                IsButtonUp = true;
            }
        }
        if (IsRotation) Spin(dt);
        else if (AImoveTime > 0) Drive(dt);
        if (IsShoot && MoveTimer >= MinShotGap)
        {
            Fire(dt, recoil: false);
            MoveTimer = 0;
        }
        UpdateBonus(dt);
    }
}
