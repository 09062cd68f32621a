using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;

namespace Prattfeld.Games.Bumper;

/// <summary>
/// A metal ball. It flies off along its own up axis, bounces off walls and cars by reflecting
/// its last velocity, and costs a slot a life when it rolls into that slot's goal. Balls come
/// from a pool, so launching and removal are a park and an unpark rather than create and destroy.
/// </summary>
public sealed class MetalBallScript : Behaviour, IParkable
{
    public const float ChangeLayerDelay = 1.5f;
    public const float DestroyDelay = 3f;
    /// <summary>Below this a car's hit speeds the ball up by half.</summary>
    public const float SlowSpeed = 5f;

    public float Speed = 4.2f;
    public float mySpeed;
    public Vector2 oldVel;
    public BumperCarGameController? BGC;
    public Rigidbody2D? rb;
    public AudioSource? Source;
    public AudioClip? SpawnSound, TriggerSound1, TriggerSound2, HitSound1, HitSound2, HitSound3;

    /// <summary>Layer a fresh ball starts on: it passes through settled balls until it has flown clear.</summary>
    public int FreshLayer = LayerTable.Default;
    /// <summary>Layer a scored ball rests on: walls still stop it, the bots' sensors no longer see it.</summary>
    public int RestingLayer = LayerTable.IgnoreRaycast;
    /// <summary>Drag once scored, so the ball settles in the net instead of bouncing back out.</summary>
    public float NetDrag = 6f;

    /// <summary>Launched and not parked.</summary>
    public bool InPlay { get; private set; }
    /// <summary>Has entered a goal; one ball costs one life, however it bounces afterwards.</summary>
    public bool Scored { get; private set; }

    private readonly Action changeLayer;
    private readonly Action destroyObject;
    private bool started;
    private bool parked;

    public MetalBallScript()
    {
        // Cached: every launch schedules these again.
        changeLayer = ChangeLayer;
        destroyObject = DestroyObject;
    }

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        started = true;
        if (!InPlay && !parked) Launch();
    }

    /// <summary>Sends the ball off from where it stands, along its up axis.</summary>
    public void Launch()
    {
        BGC ??= FindController();
        InPlay = true;
        Scored = false;
        GameObject.Layer = FreshLayer;
        if (rb != null)
        {
            rb.LinearDrag = 0f;
            rb.Velocity = Up2D * Speed;
            oldVel = rb.Velocity;
        }
        mySpeed = Speed;
        Source?.PlayOneShot(SpawnSound);
        CancelInvoke();
        Invoke(changeLayer, ChangeLayerDelay);
    }

    /// <summary>From now on the ball meets everything on the default layer.</summary>
    public void ChangeLayer()
    {
        if (!Scored) GameObject.Layer = LayerTable.Default;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !InPlay) return;
        oldVel = rb.Velocity;
        mySpeed = oldVel.Length();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!InPlay || rb == null) return;
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero;
        if (normal == Vector2.Zero) return;
        var reflected = Vector2.Reflect(oldVel, normal);
        if (collision.Collider.CompareTag("Player"))
        {
            rb.Velocity = mySpeed < SlowSpeed ? reflected * 1.5f : reflected;
            Source?.PlayOneShot(HitSound3);
        }
        else
        {
            rb.Velocity = reflected;
            Source?.PlayOneShot(Engine.Random.Value < 0.5f ? HitSound1 : HitSound2);
        }
        oldVel = rb.Velocity;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!InPlay || Scored) return;
        int slot = GoalSlot(other.GameObject.Tag);
        if (slot == 0) return;
        Scored = true;
        CancelInvoke();
        GameObject.Layer = RestingLayer;
        if (rb != null) rb.LinearDrag = NetDrag;
        BGC ??= FindController();
        BGC?.Goal(slot);
        Invoke(destroyObject, DestroyDelay);
        Source?.PlayOneShot(Engine.Random.Value < 0.5f ? TriggerSound1 : TriggerSound2);
    }

    /// <summary>The slot whose goal area carries this tag, or 0 for any other area.</summary>
    public static int GoalSlot(string tag) => tag switch
    {
        "RedTeam" => 1,
        "BlueTeam" => 2,
        "GreenTeam" => 3,
        "YellowTeam" => 4,
        _ => 0,
    };

    /// <summary>Gone from the field: back to the pool it came from.</summary>
    public void DestroyObject() => PoolMember.Release(GameObject);

    public void Park()
    {
        parked = true;
        InPlay = false;
        Scored = false;
        CancelInvoke();
        if (rb != null) { rb.Velocity = Vector2.Zero; rb.LinearDrag = 0f; }
        // Parked copies share one spot; on the fresh layer they don't touch each other there.
        GameObject.Layer = FreshLayer;
        Transform.Position = ObjectPool.ParkPosition;
    }

    public void Unpark()
    {
        parked = false;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // A copy that has not started yet launches from its own Start.
        if (started) Launch();
    }

    private static BumperCarGameController? FindController()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        return cam?.GetComponent<BumperCarGameController>();
    }

    private Vector2 Up2D
    {
        get { var u = Transform.Up; return new Vector2(u.X, u.Y); }
    }
}
