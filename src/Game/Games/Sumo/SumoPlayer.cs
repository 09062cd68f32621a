using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// A wrestler on the ring. It spins on the spot; holding its one button stops the spin and
/// charges straight ahead. The faster of two colliding wrestlers shoves the other, ice blocks
/// throw it back and shatter, and stepping off the ring drops it into the water.
/// Bots are the same wrestler with <see cref="IsAIPlayer"/> set.
/// </summary>
public sealed class SumoPlayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const string MoveAnimation = "PlayerMoveAnimation";
    public const string StopAnimation = "PlayerStopAnimation";

    // A shove only counts from a real charge, not from two wrestlers drifting into each other.
    public const float PushMinSpeed = 2f;
    private const float StepInterval = 0.25f;
    private const float SplashDelay = 0.15f;

    public bool IsAIPlayer { get; set; }
    public bool IsSMove { get; set; }
    public bool IsRotation = true;

    /// <summary>Spin rate in degrees per second.</summary>
    public float Speed = 5f;
    public float curSpeed;

    /// <summary>Forward force while charging.</summary>
    public float Movespeed = 30f;

    /// <summary>Kick given to a wrestler this one rams.</summary>
    public float force = 5f;

    /// <summary>Kick that throws this wrestler back off an ice block.</summary>
    public float IceForce = 20f;

    public Vector3 MyScale = Vector3.One;
    public Vector3 NewScale = new(0.7f, 0.7f, 0.7f);
    public Template? WaterSplash;
    /// <summary>Ready-made splashes; without one the splash is built when needed.</summary>
    public Components.ObjectPool? Pool;

    public float magnitude;
    public Rigidbody2D? rb;
    public Animation? Anim;
    public AudioSource? Source;
    public AudioSource? IceSource;
    public AudioClip? Ball1, Ball2, Step1, Step2;
    public float StepTimer;

    /// <summary>Kicked-up clay at each step of a charge.</summary>
    public ParticleEffect? Dust;

    public float SensorLenght = 1.5f;
    public float RandomWait;
    public float RandomTimer;
    public float InvokeRandomWait;

    /// <summary>The match this wrestler reports its fall to.</summary>
    public SumoGameController? Controller;

    /// <summary>The ring a bot keeps itself on; without one a bot charges blind, as the plain rule has it.</summary>
    public SumoRing? Ring;

    /// <summary>How far inside the point of falling a bot wants its slide to end.</summary>
    public float EdgeMargin = 0.35f;

    /// <summary>A bot slower than this while touching a wrestler is leaning, not pushing.</summary>
    public float StallSpeed = 1.5f;

    /// <summary>Seconds of leaning before a bot gives up the shove, drawn anew each time.</summary>
    public float StallMin = 1f, StallMax = 3f;

    /// <summary>Seconds a stalled bot spends backing off before it attacks again.</summary>
    public float BackOffMin = 0.6f, BackOffMax = 1.4f;

    /// <summary>Seconds this bot has been leaning on a wrestler without moving it.</summary>
    public float StallTime { get; private set; }

    /// <summary>Seconds of backing off left; while it runs the bot does not charge at wrestlers.</summary>
    public float BackOff { get; private set; }

    private float stallLimit = -1f;

    /// <summary>True from the moment the wrestler steps off the ring.</summary>
    public bool IsFalling { get; private set; }

    private readonly Action wait;
    private readonly Action createWaterSplash;

    public SumoPlayer()
    {
        // Cached once: the bot re-arms its timer every charging step.
        wait = Wait;
        createWaterSplash = CreateWaterSplash;
    }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        Anim ??= GetComponent<Animation>();
    }

    protected override void OnEnable() => Transform.LocalScale = MyScale;

    protected override void Start()
    {
        PlayAnim(StopAnimation);
        curSpeed = Speed;
        RandomTimer = Engine.Random.Range(0.4f, 1.3f);
        InvokeRandomWait = Engine.Random.Range(0.5f, 1.2f);
    }

    /// <summary>The slot's button went down: stop dead and start charging.</summary>
    public void PressButton()
    {
        if (!IsSMove || IsAIPlayer) return;
        IsRotation = false;
        if (rb != null)
        {
            rb.AngularVelocity = 0f;
            rb.Velocity = Vector2.Zero;
        }
    }

    /// <summary>The slot's button came up: spin again.</summary>
    public void ButtonUp() => IsRotation = true;

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        string clip;
        if (!IsRotation && IsSMove)
        {
            StepTimer += dt;
            if (StepTimer >= StepInterval)
            {
                Source?.PlayOneShot(Engine.Random.Value < 0.5f ? Step1 : Step2);
                Dust?.Emit(4);
                StepTimer = 0f;
            }
            rb?.AddForce(Up2D * Movespeed);
            clip = MoveAnimation;
        }
        else
        {
            StepTimer = 0f;
            Transform.Rotate(curSpeed * dt);
            clip = StopAnimation;
        }
        if (!IsAIPlayer) PlayAnim(clip);
        else if (IsSMove) Think(dt);
    }

    protected override void Update()
    {
        magnitude = rb != null ? rb.Velocity.Length() : 0f;
    }

    /// <summary>The bot looks straight ahead and charges at a wrestler it faces, then rests.</summary>
    private void Think(float dt)
    {
        RandomWait += dt;
        WatchStall(dt);
        // Added to the bot: it never charges, or keeps charging, into a slide that ends in the
        // water; it spins instead and looks for a better line.
        if (SlideLeavesRing())
        {
            IsRotation = true;
            PlayAnim(StopAnimation);
            return;
        }
        var hit = Physics2D.Raycast(Transform.Position2D, Up2D);
        if (!hit) return;
        if (BackOff > 0f)
        {
            // Facing away from everyone, it walks off to get a run-up; facing a wrestler, it turns on.
            IsRotation = hit.Collider!.CompareTag("Player");
            PlayAnim(IsRotation ? StopAnimation : MoveAnimation);
            return;
        }
        if (hit.Collider!.CompareTag("Player") && RandomWait >= RandomTimer)
        {
            IsRotation = false;
            if (rb != null) rb.AngularVelocity = 0f;
            PlayAnim(MoveAnimation);
            Invoke(wait, InvokeRandomWait);
        }
        else
        {
            IsRotation = true;
            PlayAnim(StopAnimation);
        }
    }

    /// <summary>
    /// Added to the bot: two wrestlers leaning on each other at a crawl push nobody anywhere, and
    /// only a shove at speed moves a wrestler. A bot that has leaned too long backs off for a run-up.
    /// </summary>
    private void WatchStall(float dt)
    {
        if (BackOff > 0f)
        {
            BackOff -= dt;
            return;
        }
        if (stallLimit < 0f) stallLimit = Engine.Random.Range(StallMin, StallMax);
        if (magnitude < StallSpeed && TouchesWrestler()) StallTime += dt;
        else StallTime = Math.Max(0f, StallTime - dt);
        if (StallTime < stallLimit) return;
        StallTime = 0f;
        stallLimit = -1f;
        BackOff = Engine.Random.Range(BackOffMin, BackOffMax);
    }

    private bool TouchesWrestler()
    {
        if (Controller?.Flow == null) return false;
        float reach = 2f * FallRadius + 0.2f;
        var me = Transform.Position2D;
        foreach (var other in Controller.Flow.Player)
        {
            if (other == null || other == GameObject || !other.IsAlive || !other.ActiveInHierarchy) continue;
            if (Vector2.DistanceSquared(other.Transform.Position2D, me) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the bot, charging on for a moment and then gliding to a stop, would end up off the
    /// ring. The glide of a body under drag d at speed v is about v / d.
    /// </summary>
    internal bool SlideLeavesRing()
    {
        if (Ring?.Ground == null || rb == null) return false;
        float drag = Math.Max(0.5f, rb.LinearDrag);
        // A charge adds about this much speed before the bot can react again.
        var v = rb.Velocity + Up2D * (Movespeed / Math.Max(0.1f, rb.Mass) * 0.1f);
        var end = Transform.Position2D + v / drag;
        var centre = Ring.Ground.Transform.Position2D;
        float safe = Ring.Ground.Radius + FallRadius - EdgeMargin;
        return Vector2.DistanceSquared(end, centre) > safe * safe;
    }

    // A wrestler is out once its body no longer touches the ring's ground at all.
    private float FallRadius => GetComponent<CircleCollider2D>() is { } c ? c.Radius * Transform.LocalScale.X : 0.5f;

    /// <summary>Ends a bot's charge: it must spin a while before it charges again.</summary>
    public void Wait() => RandomWait = 0f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position2D;
        var other = collision.GameObject;
        if (other.CompareTag("Player")) HitWrestler(other.GetComponent<SumoPlayer>(), other.GetComponent<Rigidbody2D>(), point);
        else if (other.CompareTag("Hazard")) HitHazard(other, point);
    }

    /// <summary>Two wrestlers met: only the faster one, and only at speed, shoves the other.</summary>
    internal void HitWrestler(SumoPlayer? other, Rigidbody2D? otherBody, Vector2 contactPoint)
    {
        Source?.PlayOneShot(Engine.Random.Value < 0.5f ? Ball1 : Ball2);
        float otherSpeed = other != null ? other.magnitude : 0f;
        if (magnitude > PushMinSpeed && magnitude > otherSpeed && otherBody != null)
            otherBody.AddForce(Direction(Transform.Position2D, contactPoint) * force, ForceMode2D.Impulse);
    }

    /// <summary>An ice block: it throws this wrestler back and shatters.</summary>
    internal void HitHazard(GameObject hazard, Vector2 contactPoint)
    {
        // Two wrestlers can touch the same block in one step; only the first is thrown.
        if (hazard.IsDestroying || !hazard.IsAlive || !hazard.ActiveInHierarchy) return;
        IceSource?.PlayOneShot(Engine.Random.Value < 0.5f ? Ball1 : Ball2);
        if (rb != null)
        {
            rb.AddForce(Direction(contactPoint, Transform.Position2D) * IceForce, ForceMode2D.Impulse);
            rb.AngularVelocity = 0f;
        }
        hazard.GetComponent<SumoHazard>()?.Shatter();
        Components.PoolMember.Release(hazard);
    }

    protected override void OnTriggerStay2D(Collider2D other) => StandOn(other.GameObject);

    protected override void OnTriggerExit2D(Collider2D other) => StepOff(other.GameObject);

    /// <summary>Any area a wrestler stands in counts as ring from then on.</summary>
    internal static void StandOn(GameObject area) => area.Tag = "Ground";

    /// <summary>Leaving the ring: shrink, splash a moment later and be gone.</summary>
    internal void StepOff(GameObject area)
    {
        if (IsFalling || !area.CompareTag("Ground")) return;
        IsFalling = true;
        OptionsIntro.Buzz();
        Transform.LocalScale = NewScale;
        Invoke(createWaterSplash, SplashDelay);
        if (PlayerPrefs.GetInt("IsCups") == 1) Controller?.AddName(GameObject.Name);
    }

    /// <summary>The splash replaces the wrestler, who is gone for the rest of the bout.</summary>
    public void CreateWaterSplash()
    {
        if (WaterSplash != null)
        {
            if (Pool != null) Pool.Take(WaterSplash, Transform.Position, Transform.Rotation);
            else GameObject.Instantiate(WaterSplash, Transform.Position, Transform.Rotation);
        }
        GameObject.Destroy(GameObject);
    }

    private Vector2 Up2D
    {
        get { var u = Transform.Up; return new Vector2(u.X, u.Y); }
    }

    private static Vector2 Direction(Vector2 from, Vector2 to) => (to - from).Normalized();

    private void PlayAnim(string name)
    {
        if (Anim != null && Anim.IsAlive && !Anim.IsPlayingClip(name)) Anim.Play(name);
    }
}
