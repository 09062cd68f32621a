using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// One floppy ninja, person or bot: a chain of jointed bodies steered by pushing its head.
/// It floats weightless until it wakes (a bot when the match starts, a person on the first
/// push of the stick); then gravity pulls the rig and the head is pushed around. Its parts
/// report hits here; at no health left it bursts and is out.
/// </summary>
public sealed class NinjaScript : Behaviour, IMatchPlayer
{
    public const float FullHealth = 100f;

    public bool IsAiPlayer;
    /// <summary>A bot has switched gravity on.</summary>
    public bool UseGravity;
    /// <summary>A person has switched gravity on.</summary>
    public bool isReady;
    public bool IsSMove { get; set; }

    public GameObject? Head;
    public Rigidbody2D[] rbArray = [];
    public GameObject? TorsoObject;
    public GameObject?[] WeaponObject = [];
    public string MyTag = "";
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";
    public float MoveSpeed = 200f;
    public float Health = FullHealth;
    public Transform? HealthBar;
    public Template? ExplosionPrefab;
    public AudioClip? Punch1;
    public AudioClip? Punch2;
    public AudioClip? WHOOSH1;
    public AudioClip? WHOOSH2;

    // Bots only.
    public GameObjectSens? CheckTarget;
    public GameObject? Puck;
    public Vector3 targetPosition;
    public float min = -5f;
    public float max = 5f;
    public Vector3 RandomVector;
    public float NeedTime;
    public float ChangeDirection;
    /// <summary>How long a bot's break-off swing lasts.</summary>
    public float SwingTime = 0.3f;
    /// <summary>
    /// Where a bot puts its head: this far above its foe's torso and this far out on its own side,
    /// so its dangling arms and swords sweep the foe instead of its head butting into the foe's blades.
    /// </summary>
    public float AimAbove = 1.8f;
    public float AimBeside = 1f;
    /// <summary>Metres of extra distance a foe at full health counts as: a bot finishes off the wounded first.</summary>
    public float HealthWeight = 4f;
    /// <summary>Metres taken off for a ninja that has not woken yet: easy prey is never left alone.</summary>
    public float StillFirst = 25f;

    /// <summary>A bot whose head is this near the saw gets out of its way before anything else.</summary>
    public float SawDodge = 2.2f;

    // Kept for the scene's sake; nothing reads them.
    public float force = 3f;
    public float speed = 5f;
    public float RotationAngle;
    public Quaternion LastRotation = Quaternion.Identity;

    public NinjaGameController? Controller;

    /// <summary>The head's body: every steering force goes here.</summary>
    public Rigidbody2D? rb;

    /// <summary>True once the ninja has burst.</summary>
    public bool IsDead { get; private set; }

    private AudioSource? source;
    private float swingLeft;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (IsAiPlayer)
        {
            NeedTime = Random.Range(0.5f, 1.5f);
            CheckTarget ??= GetComponentInChildren<GameObjectSens>();
            RandomVector = NewWander();
        }
        foreach (var w in WeaponObject) if (w != null) w.Tag = MyTag + "Weapon";
        SetGravity(false);
        rb = Head?.GetComponent<Rigidbody2D>();
    }

    private Vector3 NewWander() => new(Random.Range(min, max), Random.Range(min, max), 0f);

    /// <summary>Whether the rig falls under gravity yet.</summary>
    public bool IsAwake => IsAiPlayer ? UseGravity : isReady;

    protected override void Update()
    {
        if (IsSMove && !IsAwake)
        {
            if (IsAiPlayer) { UseGravity = true; SetGravity(true); }
            else if (Input.GetAxis(HorizontalAxys) != 0f || Input.GetAxis(VertivcalAxys) != 0f)
            {
                // Either axis wakes a person: a keyboard gives one arrow at a time.
                isReady = true;
                SetGravity(true);
            }
        }
        if (Health <= 0f && !IsDead) Die();
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !rb.IsAlive) return;
        if (!IsAiPlayer)
        {
            // A person who has woken can still steer after the end; the match is over by then.
            if (isReady) rb.AddForce(new Vector2(Input.GetAxis(HorizontalAxys), Input.GetAxis(VertivcalAxys)) * MoveSpeed);
            return;
        }
        if (!IsSMove) return;
        Puck = CheckTarget != null ? CheckTarget.Puck : null;
        float dt = Time.FixedDeltaTime;
        ChangeDirection += dt;
        if (ChangeDirection >= NeedTime)
        {
            NeedTime = Random.Range(1f, 2f);
            RandomVector = NewWander();
            ChangeDirection = 0f;
            // Two ninjas pushing into each other would lock up; now and then a bot breaks off with a swing.
            if (Puck != null) swingLeft = SwingTime;
        }
        // Added to the bot: the saw costs three times a blade, and a bot busy with a foe that
        // never moves used to stay in its path until it was cut down.
        if (DodgeSaw()) return;
        var foe = ChooseFoe();
        if (foe != null) Puck = foe;
        if (Puck != null && swingLeft <= 0f)
        {
            targetPosition = Puck.Transform.Position;
            // Toward the target from where the head is, not along the target's place in the world,
            // and as hard as a full stick push wherever the target is.
            var from = rb.Position;
            float side = from.X < targetPosition.X ? -1f : 1f;
            var aim = new Vector2(targetPosition.X + side * AimBeside, targetPosition.Y + AimAbove);
            rb.AddForce(Mathf.Normalized(aim - from) * MoveSpeed);
            return;
        }
        swingLeft -= dt;
        // The wander vector is drawn per axis up to max; scaled so it pushes no harder than a stick.
        float reach = MathF.Max(MathF.Abs(min), MathF.Abs(max));
        rb.AddForce(new Vector2(RandomVector.X, RandomVector.Y) * (reach > 0f ? MoveSpeed / reach : 0f));
    }

    /// <summary>
    /// The foe a bot goes for among all its sensor sees: the nearest, counting the wounded nearer
    /// and a ninja still asleep nearest of all. Left alone, bots only fought their neighbours and
    /// let a ninja that never moved outlive them all. Null when the sensor is off or sees no ninja.
    /// </summary>
    public GameObject? ChooseFoe()
    {
        if (CheckTarget == null || !CheckTarget.Enabled || rb == null) return null;
        var here = rb.Position;
        GameObject? best = null;
        float bestCost = float.MaxValue;
        foreach (var c in CheckTarget.Colliders)
        {
            if (c == null || !c.IsAlive) continue;
            var n = c.GameObject.GetComponentInParent<NinjaScript>();
            if (n == null || n == this || n.IsDead || !n.IsAlive) continue;
            float cost = Vector2.Distance(c.Transform.Position2D, here) + HealthWeight * MathF.Max(n.Health, 0f) / FullHealth;
            if (!n.IsAwake) cost -= StillFirst;
            if (cost < bestCost) { bestCost = cost; best = c.GameObject; }
        }
        return best;
    }

    private Transform? saw;
    private bool sawLooked;

    private bool DodgeSaw()
    {
        if (rb == null) return false;
        if (!sawLooked) { sawLooked = true; saw = GameObject.Find("Saw")?.Transform; }
        if (saw == null || !saw.GameObject.IsAlive) return false;
        var away = rb.Position - saw.Position2D;
        if (away.LengthSquared() >= SawDodge * SawDodge) return false;
        rb.AddForce(Mathf.Normalized(away) * MoveSpeed);
        return true;
    }

    /// <summary>Gravity on or off for every body of the rig.</summary>
    public void SetGravity(bool on)
    {
        foreach (var b in rbArray) if (b != null) b.GravityScale = on ? 1f : 0f;
    }

    /// <summary>A part was hit: health goes down, a punch sounds, the bar shrinks (never below empty).</summary>
    public void AddDamage(float value)
    {
        Health -= value;
        PlayOne(Punch1, Punch2);
        if (HealthBar != null)
        {
            var s = HealthBar.LocalScale;
            HealthBar.LocalScale = new Vector3(Mathf.Clamp01(Health / FullHealth), s.Y, s.Z);
        }
    }

    /// <summary>Two weapons clashed.</summary>
    public void Woosh() => PlayOne(WHOOSH1, WHOOSH2);

    private void PlayOne(AudioClip? a, AudioClip? b)
    {
        if (source == null) return;
        source.PlayOneShot(Random.Range(0, 2) == 0 ? a : b);
    }

    private void Die()
    {
        IsDead = true;
        IsSMove = false;
        if (ExplosionPrefab != null && TorsoObject != null)
        {
            var t = TorsoObject.Transform;
            var pool = Controller?.Pool;
            var boom = pool != null ? pool.Take(ExplosionPrefab, t.Position, t.Rotation) : ExplosionPrefab.Instantiate(t.Position, t.Rotation);
            boom.GetComponent<NinjaExplosion>()?.Burst(this);
        }
        if (PlayerPrefs.GetInt(SettingKeys.IsCups) == 1) Controller?.AddName(GameObject.Name);
        GameObject.Destroy(GameObject);
    }
}
