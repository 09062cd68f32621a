using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// A player of the bomb game, person or bot. People walk with their stick; bots head for the
/// nearest safe spot their sensor sees and wait there. A blast ("Box") that touches a player
/// puts it out: a puff, its name to the controller, and it is gone.
/// </summary>
public sealed class BombPlayer : Behaviour, IMatchPlayer
{
    public const string MoveAnimation = "PlayerMoveAnimation";
    public const string StopAnimation = "PlayerStopAnimation";
    public const string BlastTag = "Box";
    public const float StepInterval = 0.25f;
    public const float TurnRate = 10f;
    public const float MoveDelay = 0.6f;
    public const float StandBand = 0.3f;
    public const float ArriveDistance = 0.29f;
    /// <summary>Standing this near a safe spot holds it against bots farther off.</summary>
    public const float HoldDistance = 0.6f;

    public bool IsAIPlayer;
    public bool IsSMove { get; set; }
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";
    public float MoveSpeed = 4f;
    public float speed = 5f;
    public GameObjectSens? Sence;
    public GameObject? Puck;
    public Vector3 targetPosition;
    public bool CanMove;
    public bool IsRotation;
    public Quaternion LastRotation = Quaternion.Identity;
    public float RotationAngle;
    public float StepTimer;
    public AudioClip? Step1;
    public AudioClip? Step2;
    public Template? DiePrefab;
    public float force = 3f;
    public float AiSpeed = 5.2f;

    public BombGameController? Controller;

    /// <summary>True from the blast that caught this player.</summary>
    public bool IsDead { get; private set; }

    private Rigidbody2D? body;
    private Animation? anim;
    private AudioSource? source;
    private readonly Action moveActivator;
    private readonly List<Collider2D> spots = new();

    public BombPlayer() => moveActivator = MoveActivator;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animation>();
        source = GetComponent<AudioSource>();
        LastRotation = Transform.Rotation;
    }

    public void MoveActivator() => CanMove = true;
    public void OffRotation() => IsRotation = false;
    public void OnRotation() => IsRotation = true;

    protected override void FixedUpdate()
    {
        if (!IsSMove) return;
        if (IsAIPlayer)
        {
            BotStep();
            return;
        }
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        Transform.Translate(new Vector3(h, v, 0) * (MoveSpeed * Time.DeltaTime), worldSpace: true);
        LastRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (IsAIPlayer) return;
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            Transform.Rotation = LastRotation;
            StepTimer = 0f;
            PlayAnimation(StopAnimation);
            return;
        }
        Footsteps(Time.DeltaTime);
        PlayAnimation(MoveAnimation);
        RotationAngle = MathF.Atan2(-h, v) * Mathf.Rad2Deg;
        Transform.SlerpTowards(Mathf.EulerZ(RotationAngle), Time.DeltaTime * TurnRate);
    }

    // ---- bots ----

    private void BotStep()
    {
        var seen = Sence != null ? Sence.Puck : null;
        // A spot whose group has left the field is no target any more.
        Puck = seen != null && seen.ActiveInHierarchy && seen.GetComponent<SafeSpot>() is not { IsOpen: false } ? seen : null;
        if (Puck != null) Puck = FreeSpot(Puck);
        if (Puck == null)
        {
            CanMove = false;
            Stand();
            return;
        }
        // One wake-up at a time: a backlog of them would cut the rest after the next arrival short.
        if (!CanMove && !IsInvoking(moveActivator)) Invoke(moveActivator, MoveDelay);
        targetPosition = Puck.Transform.Position;
        var pos = Transform.Position;
        var to = new Vector2(targetPosition.X - pos.X, targetPosition.Y - pos.Y);
        float d = to.Length();
        if (d > StandBand)
        {
            if (!CanMove) return;
            RotationAngle = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg;
            Transform.Rotation = Mathf.EulerZ(RotationAngle);
            body?.AddForce(Transform.Right.ToVector2() * speed);
            IsRotation = false;
            Footsteps(Time.DeltaTime);
            PlayAnimation(MoveAnimation);
            LastRotation = Transform.Rotation;
            return;
        }
        StepTimer = 0f;
        PlayAnimation(StopAnimation);
        IsRotation = true;
        Transform.Rotation = LastRotation;
        if (d <= ArriveDistance) CanMove = false;
    }

    // Two players on one cell are caught by one bomb in one moment, which makes the end a draw
    // far too often: a bot leaves a spot to whoever is nearer to it and takes the next free one.
    private GameObject FreeSpot(GameObject nearest)
    {
        if (!Taken(nearest) || Sence == null) return nearest;
        spots.Clear();
        var pos = Transform.Position2D;
        Physics2D.OverlapCircleAll(pos, Sence.checkRadius, spots, Sence.CheckLayers);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in spots)
        {
            var go = c.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<SafeSpot>() is not { IsOpen: true } || Taken(go)) continue;
            float d = Vector2.DistanceSquared(go.Transform.Position2D, pos);
            if (d < bestD) { bestD = d; best = go; }
        }
        return best ?? nearest;
    }

    /// <summary>Whether another player nearer to the spot stands on it or, as a bot, is heading there.</summary>
    private bool Taken(GameObject spot)
    {
        if (Controller == null) return false;
        var at = spot.Transform.Position2D;
        float mine = Vector2.DistanceSquared(at, Transform.Position2D);
        foreach (var other in Controller.Players)
        {
            if (other == null || other == GameObject || !other.IsAlive || other.IsDestroying) continue;
            var p = other.GetComponent<BombPlayer>();
            if (p == null || p.IsDead) continue;
            float theirs = Vector2.DistanceSquared(at, other.Transform.Position2D);
            if (theirs >= mine) continue;
            if ((p.IsAIPlayer && p.Puck == spot) || theirs < HoldDistance * HoldDistance) return true;
        }
        return false;
    }

    private void Stand()
    {
        Transform.Rotation = LastRotation;
        if (IsRotation) return;
        StepTimer = 0f;
        PlayAnimation(StopAnimation);
        IsRotation = true;
    }

    // ---- shared bits ----

    private void Footsteps(float dt) => Walking.Footsteps(ref StepTimer, StepInterval, dt, source, Step1, Step2);

    private void PlayAnimation(string clip) => Walking.Play(anim, clip);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(BlastTag)) Die();
    }

    /// <summary>Caught by a blast: a puff where the player stood, its name to the match, and it is gone.</summary>
    public void Die()
    {
        // Two blasts can reach a player in the same step; it drops out once.
        if (IsDead || GameObject.IsDestroying) return;
        IsDead = true;
        IsSMove = false;
        if (DiePrefab != null)
        {
            var pool = Controller?.Pool;
            if (pool != null) pool.Take(DiePrefab, Transform.Position, Transform.Rotation);
            else DiePrefab.Instantiate(Transform.Position, Transform.Rotation);
        }
        Controller?.AddName(GameObject.Name);
        GameObject.Destroy(GameObject);
    }
}
