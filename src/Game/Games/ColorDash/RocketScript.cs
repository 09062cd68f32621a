using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// One rocket of a volley: it leaves its volley where it stands, flies straight along its right
/// side and stuns the first player it touches. It passes through everything else.
/// </summary>
public sealed class RocketScript : Behaviour
{
    public float Speed = 9f;
    public float LifeTime = 10f;
    public Template? SmallExplosion;
    public Template? DizzyStars;

    /// <summary>The volley it belongs to; it goes back there when done.</summary>
    public RocketVolley? Volley;

    private Rigidbody2D? body;
    private Vector3 homePosition;
    private Quaternion homeRotation = Quaternion.Identity;
    private bool homeKnown;
    private float age;
    private bool flying;

    public bool IsFlying => flying;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    /// <summary>Off the volley and away, keeping its place in the world.</summary>
    public void Launch()
    {
        if (!homeKnown)
        {
            homePosition = Transform.LocalPosition;
            homeRotation = Transform.LocalRotation;
            homeKnown = true;
        }
        Transform.SetParent(null, worldPositionStays: true);
        age = 0f;
        flying = true;
        GameObject.SetActive(true);
        Fly();
    }

    protected override void FixedUpdate()
    {
        if (flying) Fly();
    }

    private void Fly()
    {
        if (body != null) body.Velocity = Transform.Right.ToVector2() * Speed;
    }

    protected override void Update()
    {
        if (!flying) return;
        age += Time.DeltaTime;
        if (age >= LifeTime) Land();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!flying || !other.CompareTag("Player")) return;
        var target = other.GameObject;
        target.GetComponent<ColorPlayer>()?.MoveOff();
        var pools = Volley?.Pools;
        if (DizzyStars != null)
        {
            var stars = pools != null ? pools.Take(DizzyStars, target.Transform.Position, target.Transform.Rotation)
                                      : DizzyStars.Instantiate(target.Transform.Position, target.Transform.Rotation);
            stars.Transform.SetParent(target.Transform, worldPositionStays: true);
        }
        if (SmallExplosion != null)
        {
            if (pools != null) pools.Take(SmallExplosion, Transform.Position, Transform.Rotation);
            else SmallExplosion.Instantiate(Transform.Position, Transform.Rotation);
        }
        Land();
    }

    /// <summary>Done: back onto its volley, switched off.</summary>
    public void Land()
    {
        if (!flying) return;
        flying = false;
        if (body != null) body.Velocity = Vector2.Zero;
        GameObject.SetActive(false);
        if (Volley != null && Volley.IsAlive)
        {
            Transform.SetParent(Volley.Transform, worldPositionStays: false);
            Transform.LocalPosition = homePosition;
            Transform.LocalRotation = homeRotation;
            Volley.RocketDone();
        }
        else GameObject.Destroy(GameObject);
    }
}

/// <summary>
/// The rockets a rocket box releases, laid out around its centre pointing outward. Each time it
/// is switched on it sends all of them off, and it goes back to its pool once all have landed.
/// </summary>
public sealed class RocketVolley : Behaviour
{
    public RocketScript[] Rockets = [];
    public ObjectPool? Pools;
    public AudioClip? LaunchSound;

    private bool pending;
    private int inFlight;

    protected override void OnEnable() => pending = true;

    protected override void Update()
    {
        if (!pending) return;
        // Sent from here rather than while switching on, so no child leaves mid-activation.
        pending = false;
        inFlight = 0;
        foreach (var r in Rockets)
        {
            if (r == null || !r.IsAlive) continue;
            r.Volley = this;
            inFlight++;
            r.Launch();
        }
        if (inFlight == 0) PoolMember.Release(GameObject);
        else if (LaunchSound != null) GetComponent<AudioSource>()?.PlayOneShot(LaunchSound);
    }

    public void RocketDone()
    {
        inFlight--;
        if (inFlight <= 0 && !pending) PoolMember.Release(GameObject);
    }

    protected override void OnDestroy()
    {
        // Rockets still out lose their home with the volley.
        foreach (var r in Rockets) if (r != null && r.IsAlive && r.IsFlying) GameObject.Destroy(r.GameObject);
    }
}
