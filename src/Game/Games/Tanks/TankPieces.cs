using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// A bonus box dropped by the supply plane. It waits on the floor for a while, blinks before it
/// goes, and is put away when a tank drives over it.
/// </summary>
public sealed class TankBonusBox : Behaviour, IParkable
{
    public float LifeTime = 25f;
    public float BlinkFrom = 3f;
    public SpriteRenderer? Look;
    public float Age;
    public bool IsParked { get; private set; }
    // Per runtime: two matches side by side must park the same way as one alone.
    private sealed class Parking { public int Slots; }
    private Vector3 parkAt;

    public static void ResetParking() => RuntimeLocal<Parking>.Of(GameRuntime.Current).Slots = 0;

    protected override void Awake() => parkAt = ObjectPool.ParkPosition + new Vector3(3f * (RuntimeLocal<Parking>.Of(GameObject.Runtime).Slots++ % 200), 80f, 0f);

    protected override void Update()
    {
        if (IsParked) return;
        Age += Time.DeltaTime;
        if (Look != null)
        {
            // Lands with a little drop, blinks as its time runs out.
            float land = Math.Min(1f, Age / 0.35f);
            Look.Transform.LocalScale = new Vector3(1.6f - 0.6f * land);
            float left = LifeTime - Age;
            Look.Color = left < BlinkFrom && (int)(left * 6) % 2 == 0 ? Color.White.WithAlpha(0.35f) : Color.White;
        }
        if (Age >= LifeTime) Remove();
    }

    public void Remove()
    {
        if (IsParked) return;
        if (GetComponent<PoolMember>() is { Pool: not null }) PoolMember.Release(GameObject);
        else { IsParked = true; GameObject.Destroy(GameObject); }
    }

    public void Park()
    {
        IsParked = true;
        Transform.Position = parkAt;
    }

    public void Unpark()
    {
        IsParked = false;
        Age = 0;
    }
}

/// <summary>A crate that a shell breaks: a puff of splinters and it is gone.</summary>
public sealed class TankCrate : Behaviour
{
    public Template? Splinters;
    public ObjectPool? Pool;

    public void Break()
    {
        if (GameObject.IsDestroying) return;
        if (Splinters != null) ObjectPool.TakeFrom(Pool, Splinters, Transform.Position, Quaternion.Identity);
        GameObject.Destroy(GameObject);
    }
}

/// <summary>
/// A tread's track marks: a line of points laid as the tank moves. When its tank is destroyed
/// the marks are left where they are.
/// </summary>
public sealed class TankTrail : Behaviour
{
    public const int MaxPoints = 260;
    public float Spacing = 0.14f;
    public LineRenderer? Line;
    private bool left;

    protected override void Awake()
    {
        Line ??= GetComponent<LineRenderer>();
        if (Line != null && Line.Points.Capacity < MaxPoints + 1) Line.Points.Capacity = MaxPoints + 1;
    }

    // Back from a respawn far away: start a fresh line instead of one across the arena.
    protected override void OnEnable() => Line?.Points.Clear();

    /// <summary>Stops laying marks; the line stays as it is.</summary>
    public void Leave() => left = true;

    protected override void LateUpdate()
    {
        if (left || Line == null) return;
        var p = Transform.Position2D;
        var pts = Line.Points;
        if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < Spacing * Spacing) return;
        if (pts.Count >= MaxPoints) pts.RemoveAt(0);
        pts.Add(p);
    }
}

/// <summary>Keeps the magazine row upright above its tank while the tank spins.</summary>
public sealed class TankHud : Behaviour
{
    public Vector3 Offset = new(0, 0.62f, 0);
    public Transform? Tank;

    protected override void Awake() => Tank ??= Transform.Parent;

    protected override void LateUpdate()
    {
        if (Tank == null) return;
        Transform.Position = Tank.Position + Offset;
        Transform.Rotation = Quaternion.Identity;
    }
}

/// <summary>The supply plane's drone, from each take-off, but not while the pool wakes its spares.</summary>
public sealed class PlaneHum : Behaviour
{
    public AudioSource? Source;

    protected override void OnEnable()
    {
        if (!ObjectPool.IsWarming) Source?.Play();
    }
}
