using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// A fixed gun: every <see cref="ShootTime"/> it fires a pair of laser bolts from its two
/// muzzles. An aiming turret turns toward the nearest tank its sensor holds and fires only once
/// it has one.
/// </summary>
public sealed class TurrelScript : Behaviour
{
    public float ShootTime = 2.5f;
    public Template? LaserPrefab;
    public Transform?[] LaserTransform = new Transform?[2];
    public bool IsNeedRotation;
    public GameObject? CheckTarget;
    public Rigidbody2D? Puck;
    public bool IsDeathMatch;
    public ObjectPool? Pool;
    public AudioSource? Source;
    public AudioClip? ShotSound;

    private float clock;

    /// <summary>Seconds since the last volley (or since the scene began); bots time their crossings by it.</summary>
    public float SecondsSinceVolley => clock;
    private Sense? sense;

    protected override void Awake()
    {
        sense = CheckTarget?.GetComponent<Sense>();
        Pool ??= GameObject.FindWithTag("MainCamera")?.GetComponent<ObjectPool>();
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (clock < ShootTime || (IsNeedRotation && Puck == null)) return;
        foreach (var muzzle in LaserTransform)
        {
            if (muzzle == null || LaserPrefab == null) continue;
            var go = ObjectPool.TakeFrom(Pool, LaserPrefab, muzzle.Position, muzzle.Rotation);
            go.Name = GameObject.Name;
            go.GetComponent<BooletScript>()?.Arm(IsDeathMatch, false, "");
        }
        Source?.PlayOneShot(ShotSound);
        clock = 0;
    }

    protected override void FixedUpdate()
    {
        if (!IsNeedRotation) return;
        Puck = sense?.Puck;
        if (Puck == null) return;
        var d = Puck.Transform.Position2D - Transform.Position2D;
        float angle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        Transform.SlerpTowards(Mathf.EulerZ(angle), Time.FixedDeltaTime * 1.3f);
    }
}
