using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// A shell or laser bolt: pushed once along its facing, it bursts on the first thing it enters
/// that is not its own tank (or that tank's other shots), and what it does to a tank depends on
/// the game: destroy it (battle), switch it off and credit the shooter (deathmatch), or switch
/// it off and send home any flag it carried (flag game).
/// </summary>
public sealed class BooletScript : Behaviour, IParkable
{
    public const string HazardTag = "Hazard";

    public float ForcePower = 1.2f;
    public Template? ExplosionPrefab, BigExplosion, HolePrefab;
    public bool IsDeathMatch, IsCaptureFlag;
    public string MyTag = "";
    /// <summary>The tag of the tanks this shot may hit: in the flag game only the other side's.</summary>
    public string PlayerTag => IsCaptureFlag ? MyTag : TankBase.PlayerTag0;
    /// <summary>Seconds before a shot that met nothing is put away.</summary>
    public float LifeTime = 6f;
    public ObjectPool? Pool;

    public bool IsParked { get; private set; }
    private Rigidbody2D? rb;
    private float age;
    private bool launched;
    private bool spent;
    // Per runtime: two matches side by side must park the same way as one alone.
    private sealed class Parking { public int Slots; }
    private Vector3 parkAt;
    private TankDeathmatchController? kills;
    private FlagGameController? flags;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        var cam = GameObject.FindWithTag("MainCamera");
        Pool ??= cam?.GetComponent<ObjectPool>();
        kills = cam?.GetComponent<TankDeathmatchController>();
        flags = cam?.GetComponent<FlagGameController>();
        // Each parked shot waits at its own spot, so idle ones never touch each other.
        parkAt = ObjectPool.ParkPosition + new Vector3(3f * (RuntimeLocal<Parking>.Of(GameObject.Runtime).Slots++ % 400), 40f, 0f);
    }

    /// <summary>Each scene build starts the parking spots afresh, so seeded runs repeat exactly.</summary>
    public static void ResetParking() => RuntimeLocal<Parking>.Of(GameRuntime.Current).Slots = 0;

    /// <summary>Set by the firing tank or turret on every shot, since shots are reused.</summary>
    public void Arm(bool deathmatch, bool captureFlag, string myTag)
    {
        IsDeathMatch = deathmatch;
        IsCaptureFlag = captureFlag;
        MyTag = myTag;
    }

    protected override void Start()
    {
        if (!launched && !IsParked) Launch();
    }

    private void Launch()
    {
        launched = true;
        spent = false;
        age = 0;
        if (rb == null) return;
        rb.Velocity = Vector2.Zero;
        rb.AddForce(Transform.Right.ToVector2() * ForcePower, ForceMode2D.Impulse);
    }

    protected override void Update()
    {
        if (IsParked) return;
        age += Time.DeltaTime;
        if (age >= LifeTime) Remove();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Hit(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Hit(collision.GameObject);

    /// <summary>What the shot does on meeting an object.</summary>
    public void Hit(GameObject hit)
    {
        if (IsParked || spent || !launched) return;
        // Its own tank and that tank's other shots share its name and are flown through.
        if (hit.Name == GameObject.Name) return;
        if (!hit.IsAlive || hit.IsDestroying || !hit.ActiveInHierarchy) return;
        if (hit.GetComponent<PoolMember>() is { InPool: true }) return;
        if (hit.GetComponent<BooletScript>() is { IsParked: true }) return;
        spent = true;

        var at = Transform.Position;
        if (PlayerTag.Length > 0 && hit.CompareTag(PlayerTag))
        {
            Effect(ExplosionPrefab, at, Quaternion.Identity);
            var tank = hit.GetComponent<TankBase>();
            if (IsDeathMatch)
            {
                hit.SetActive(false);
                Effect(BigExplosion, at, Quaternion.Identity);
                kills?.AddKill(GameObject.Name);
                OptionsIntro.Buzz();
            }
            else if (IsCaptureFlag)
            {
                if (tank != null && tank.IsGetFlag)
                {
                    // A red tank carries the blue flag and the other way round.
                    if (hit.CompareTag(FlagGameController.RedTag)) flags?.ActiveBlueFlag();
                    else flags?.ActiveRedFlag();
                }
                hit.SetActive(false);
                OptionsIntro.Buzz();
                Effect(BigExplosion, at, Quaternion.Identity);
            }
            else
            {
                tank?.DestroyTank();
                OptionsIntro.Buzz();
            }
        }
        else
        {
            if (hit.CompareTag(HazardTag)) hit.GetComponent<TankCrate>()?.Break();
            Effect(ExplosionPrefab, at, Quaternion.Identity);
            // Two shots meeting both burst, whichever of them hears of it first.
            var other = hit.GetComponent<BooletScript>();
            if (other != null && !other.spent) other.Hit(GameObject);
        }
        if (HolePrefab != null) Effect(HolePrefab, at, Quaternion.Identity);
        Remove();
    }

    private void Effect(Template? template, Vector3 at, Quaternion rotation)
    {
        if (template != null) ObjectPool.TakeFrom(Pool, template, at, rotation);
    }

    private void Remove()
    {
        if (IsParked) return;
        if (GetComponent<PoolMember>() is { Pool: not null }) PoolMember.Release(GameObject);
        else { IsParked = true; GameObject.Destroy(GameObject); }
    }

    public void Park()
    {
        IsParked = true;
        launched = false;
        if (rb != null) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0; }
        Transform.Position = parkAt;
    }

    public void Unpark()
    {
        IsParked = false;
        Launch();
    }
}
