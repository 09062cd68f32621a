using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// A ghost, hunting by sensor (bot) or steered with a caught player's stick (human). Whoever it
/// touches dies, leaves a stickman and comes back as a ghost of its own colour.
/// </summary>
public sealed class GhostAiPlayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const float MinSpeed = 1.8f, MaxSpeed = 2.5f;
    public const float MinDrag = 0.7f, MaxDrag = 1f;
    /// <summary>A hunting ghost stops pushing above this speed.</summary>
    public const float TopSpeed = 3f;
    private const float HumanTurnRate = 10f;
    private const float HuntTurnRate = 7f;

    public bool IsSceneGhost;
    public bool IsAIPlayer { get; set; }
    public bool IsSMove { get; set; }
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";
    public float Speed = 2f;
    public float AiSpeed = 2f;
    public float MoveSpeed;
    public Vector3 NormalScale = new(0.35f, 0.35f, 0.35f);
    /// <summary>The size the ghost is growing through; the transform follows it in steps of <see cref="ScaleStep"/>.</summary>
    public Vector3 Size = new(0.35f, 0.35f, 0.35f);
    public const float ScaleStep = 0.05f;
    private const float SnapDistance = 0.002f;
    public GameObjectSens? CheckTarget;
    public Quaternion LastRotation = Quaternion.Identity;
    public float RotationAngle;
    public AudioClip? GhostLaugh;
    public Template? DeathStickmanPrefab;
    public Template?[] GhostPrefab = new Template?[PlayerSlots.Count];
    public Template?[] GhostPrefabAI = new Template?[PlayerSlots.Count];

    public GhostGameController? Controller;
    public ObjectPool? Pool;

    /// <summary>Fleeing bots are about as quick as a ghost, so a bot ghost heads for where its prey is going.</summary>
    public float LeadSeconds = 0.5f;
    /// <summary>A chase that gets no closer in this long is dropped for someone else.</summary>
    public float GiveUpSeconds = 6f;
    /// <summary>How long the dropped prey is left alone.</summary>
    public float LeaveAloneSeconds = 5f;
    /// <summary>Within this distance a bot ghost steers its speed straight at the prey.</summary>
    public float CloseRange = 2f;
    /// <summary>Getting this much closer counts as gaining on the prey.</summary>
    private const float Gain = 0.5f;

    /// <summary>
    /// Fleeing bots outrun a ghost in the open, so a ghost that has caught nobody for a while
    /// hunts harder: after <see cref="HungerAfter"/> seconds its pace climbs over
    /// <see cref="HungerRamp"/> seconds to <see cref="HungerBoost"/> times its own.
    /// </summary>
    public float HungerAfter = 15f, HungerRamp = 30f, HungerBoost = 1.6f;

    /// <summary>Seconds this ghost has hunted since it appeared or last caught someone.</summary>
    public float Hunger { get; private set; }

    /// <summary>How much faster than its own pace the ghost hunts now.</summary>
    public float Pace => PaceAfter(Hunger);

    /// <summary>The pace after <paramref name="hunger"/> seconds without a catch.</summary>
    public float PaceAfter(float hunger) => 1f + (HungerBoost - 1f) * Math.Clamp((hunger - HungerAfter) / HungerRamp, 0f, 1f);

    private GameObject? prey, dropped;
    private float chase, closest, leaveAlone;
    private readonly List<Collider2D> near = new();

    private Rigidbody2D? body;
    private AudioSource? source;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        source = GetComponent<AudioSource>();
        LastRotation = Transform.Rotation;
    }

    /// <summary>A ghost comes into the world: it starts tiny, laughs and gets its own pace.</summary>
    public void Appear()
    {
        if (!IsSceneGhost) CheckTarget = GetComponent<GameObjectSens>();
        Size = Vector3.Zero;
        Transform.LocalScale = Vector3.Zero;
        if (GhostLaugh != null) source?.PlayOneShot(GhostLaugh);
        AiSpeed = Random.Range(MinSpeed, MaxSpeed);
        Speed = Random.Range(MinSpeed, MaxSpeed);
        if (body != null)
        {
            body.LinearDrag = Random.Range(MinDrag, MaxDrag);
            body.Velocity = Vector2.Zero;
        }
        LastRotation = Transform.Rotation;
        Hunger = 0f;
    }

    protected override void Update()
    {
        if (Size != NormalScale)
        {
            Size = Vector3.Lerp(Size, NormalScale, Time.DeltaTime);
            // Close enough to snap, or the lerp would creep on for ever.
            if (Vector3.DistanceSquared(Size, NormalScale) < SnapDistance * SnapDistance) Size = NormalScale;
            // Every new scale rebuilds the collider, so the body follows the size in small steps.
            if (Size == NormalScale || Vector3.DistanceSquared(Size, Transform.LocalScale) >= ScaleStep * ScaleStep)
                Transform.LocalScale = Size;
        }
        if (IsAIPlayer) return;
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            Transform.Rotation = LastRotation;
            return;
        }
        RotationAngle = MathF.Atan2(-h, v) * Mathf.Rad2Deg;
        Transform.SlerpTowards(Mathf.EulerZ(RotationAngle), Time.DeltaTime * HumanTurnRate);
    }

    protected override void FixedUpdate()
    {
        if (IsSMove)
        {
            if (IsAIPlayer) Hunt();
            else
            {
                float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
                Transform.Translate(new Vector3(h, v, 0) * (Speed * Time.DeltaTime), worldSpace: true);
            }
        }
        MoveSpeed = body != null ? body.Velocity.Length() : 0f;
        LastRotation = Transform.Rotation;
    }

    private void Hunt()
    {
        var target = CheckTarget != null ? CheckTarget.Puck : null;
        if (target == null || target.IsDestroying || !target.ActiveInHierarchy) return;
        Hunger += Time.DeltaTime;
        target = Choose(target);
        var d = Lead(target) - Transform.Position2D;
        if (d.LengthSquared() < 1e-10f) return;
        Transform.SlerpTowards(Mathf.EulerZ(Mathf.Angle(d)), Time.DeltaTime * HuntTurnRate);
        float pace = Pace;
        if (body != null && d.LengthSquared() < CloseRange * CloseRange)
        {
            // Close in, a push along its facing carries the ghost past a prey that dodges: it
            // steers its speed itself, straight at the prey.
            var steer = Mathf.Normalized(d) * (TopSpeed * pace) - body.Velocity;
            if (steer.LengthSquared() > 1e-8f) body.AddForce(Mathf.Normalized(steer) * (AiSpeed * pace));
            return;
        }
        if (MoveSpeed <= TopSpeed * pace) body?.AddForce(Transform.Right.ToVector2() * (AiSpeed * pace));
    }

    /// <summary>The prey to chase: the sensed one, unless this ghost has just given up on it.</summary>
    public GameObject Choose(GameObject sensed)
    {
        float dt = Time.FixedDeltaTime;
        var target = sensed;
        if (leaveAlone > 0)
        {
            leaveAlone -= dt;
            if (target == dropped) target = OtherPrey(dropped) ?? target;
        }
        float dist = Vector2.Distance(target.Transform.Position2D, Transform.Position2D);
        if (target != prey) { prey = target; chase = 0; closest = dist; }
        chase += dt;
        if (dist < closest - Gain) { closest = dist; chase = 0; }
        if (chase >= GiveUpSeconds)
        {
            dropped = prey;
            leaveAlone = LeaveAloneSeconds;
            prey = null;
        }
        return target;
    }

    private GameObject? OtherPrey(GameObject? not)
    {
        if (CheckTarget == null) return null;
        near.Clear();
        Physics2D.OverlapCircleAll(Transform.Position2D, CheckTarget.checkRadius, near, CheckTarget.CheckLayers);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in near)
        {
            var go = c.GameObject;
            if (go == not || !go.CompareTag("Player") || go.IsDestroying || !go.ActiveInHierarchy) continue;
            float d = Vector2.DistanceSquared(go.Transform.Position2D, Transform.Position2D);
            if (d < bestD) { bestD = d; best = go; }
        }
        return best;
    }

    public Vector2 Lead(GameObject prey)
    {
        var at = prey.Transform.Position2D;
        var rb = prey.GetComponent<Rigidbody2D>();
        if (rb == null || LeadSeconds <= 0) return at;
        float reach = MathF.Min(Vector2.Distance(at, Transform.Position2D) / TopSpeed, LeadSeconds);
        return at + rb.Velocity * reach;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Collider.CompareTag("Player")) Catch(collision.GameObject);
    }

    /// <summary>
    /// Turns the victim into a stickman and a ghost of its colour. Returns the new ghost, if any.
    /// </summary>
    public GameObject? Catch(GameObject victim)
    {
        // Two ghosts reaching one player in the same step must not raise two ghosts from it,
        // and the winner on the result screen is no longer fair game.
        if (!victim.IsAlive || victim.IsDestroying) return null;
        if (Controller != null && Controller.IsGameOver) return null;

        var pos = victim.Transform.Position;
        var rot = victim.Transform.Rotation;
        var stick = Make(DeathStickmanPrefab, pos, rot);
        if (stick != null && stick.GetComponent<DeadStickman>() is { } dead) dead.Show(PlayerSlots.SlotOfName(victim.Name));

        Hunger = 0f;
        var name = victim.Name;
        var template = GhostFor(name, PlayerPrefs.GetInt(SettingKeys.PlayerNumers), PlayerPrefs.GetInt(SettingKeys.NeedBot));
        int slot = PlayerSlots.SlotOfName(name);
        if (slot > 0) Controller?.AddName(name);
        GameObject? ghost = null;
        if (template != null)
        {
            ghost = Make(template, pos, rot);
            var g = ghost?.GetComponent<GhostAiPlayer>();
            if (g != null)
            {
                g.Controller = Controller;
                g.Pool = Pool;
                g.Appear();
            }
        }
        GameObject.Destroy(victim);
        return ghost;
    }

    /// <summary>The ghost a caught player comes back as: a person's is steered by that person, a bot's is a bot.</summary>
    public Template? GhostFor(string victimName, int playerNumers, int needBot)
    {
        var (slot, ai) = GhostKind(victimName, playerNumers, needBot);
        if (slot == 0) return null;
        var list = ai ? GhostPrefabAI : GhostPrefab;
        return slot - 1 < list.Length ? list[slot - 1] : null;
    }

    /// <summary>Which slot's ghost, and whether a bot steers it; slot 0 = no ghost.</summary>
    public static (int slot, bool ai) GhostKind(string victimName, int playerNumers, int needBot)
    {
        bool bots = needBot == 1;
        switch (victimName)
        {
            case "PlayerRed": return (1, false);
            case "PlayerBlue": return (2, playerNumers == 1);
            case "PlayerGreen":
                if (playerNumers == 1 || (playerNumers == 2 && bots)) return (3, true);
                if (playerNumers is 2 or 3 or 4) return (3, false);
                return (0, false);
            case "PlayerYellow":
                if (playerNumers == 1 || (playerNumers is 2 or 3 && bots)) return (4, true);
                if (playerNumers is 2 or 3 or 4) return (4, false);
                return (0, false);
            default: return (0, false);
        }
    }

    private GameObject? Make(Template? template, Vector3 pos, Quaternion rot)
    {
        if (template == null) return null;
        return Pool != null ? Pool.Take(template, pos, rot) : template.Instantiate(pos, rot);
    }
}
