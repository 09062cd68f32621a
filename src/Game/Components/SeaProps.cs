using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Crates adrift on the sea battle's channel between the two shipping lanes, sent in small
/// waves from off the left edge, and one more splashing down wherever the channel is touched.
/// They carry no collider, so shots and ships pass them by.
/// </summary>
public static class SeaProps
{
    public const float DriftSpeed = 0.6f;
    public const float ChannelHalfHeight = 0.75f;

    public static WaterSpawner AddDrift(float channelY, float fromX)
    {
        var pool = new GameObject("DriftSpares").AddComponent<ObjectPool>();
        var crate = new Template("DriftCrate", go => Crate(go, splash: false));
        var dropped = new Template("DroppedCrate", go => Crate(go, splash: true));
        pool.Warm(crate, 8);
        pool.Warm(dropped, 6);
        // Touches count only on the channel itself, clear of the slingshots and their sticks.
        new GameObject("WaterTester").AddComponent<WaterTester>(t =>
        {
            t.objectToInstantiate = dropped; t.Pool = pool;
            t.AreaMin = new Vector2(-9.6f, channelY - ChannelHalfHeight);
            t.AreaMax = new Vector2(9.6f, channelY + ChannelHalfHeight);
        });
        var spawner = new GameObject("WaterSpawner");
        spawner.Transform.Position = new Vector3(fromX, channelY, 0);
        // The mover drifts along its up: turned so that up points across the screen.
        spawner.Transform.Angle = -90f;
        return spawner.AddComponent<WaterSpawner>(s =>
        {
            s.hazard = crate; s.Pool = pool; s.hazardCount = 2; s.startWait = 0.5f; s.spawnWait = 3f; s.waveWait = 9f;
        });
    }

    private static void Crate(GameObject go, bool splash)
    {
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = CrateLook; r.SortingLayer = "Objects"; r.SortingOrder = -2; });
        look.AddComponent<SawScript>(s => s.RotationSpeed = 8f);
        go.AddComponent<FloatingObject>(f => f.floatingArea = new Vector3(0.5f, 0.5f, 0.5f));
        go.AddComponent<WaterMover>(m => { m.Speed = DriftSpeed; m.LifeTime = 35f; });
        if (!splash) return;
        var ring = new GameObject("Splash", go);
        ring.AddComponent<SpriteRenderer>(r => { r.Sprite = RingLook; r.SortingLayer = "Objects"; r.SortingOrder = -1; });
        ring.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        ring.AddComponent<SplashRing>();
    }

    private static readonly Sprite RingLook = new Sprite("SplashRing", new Vector2(1.2f, 1.2f))
        .Ring(Vector2.Zero, 0.5f, 0.07f, Color.White)
        .Ring(Vector2.Zero, 0.32f, 0.05f, Color.White.WithAlpha(0.7f));

    private static readonly Color Wood = Color.FromHex(0xB7834A);

    private static readonly Sprite CrateLook = new Sprite("DriftCrate", new Vector2(0.9f, 0.9f))
        .Circle(Vector2.Zero, 0.44f, Color.White.WithAlpha(0.25f))
        .Rect(Vector2.Zero, new Vector2(0.5f, 0.5f), Wood.Darker(0.35f), 0.05f)
        .Rect(Vector2.Zero, new Vector2(0.4f, 0.4f), Wood, 0.04f)
        .Line(new Vector2(-0.17f, -0.17f), new Vector2(0.17f, 0.17f), 0.07f, Wood.Darker(0.35f))
        .Line(new Vector2(-0.17f, 0.17f), new Vector2(0.17f, -0.17f), 0.07f, Wood.Darker(0.35f));
}

/// <summary>A ring that spreads and fades once each time its object is switched on, with a splash.</summary>
public sealed class SplashRing : Behaviour
{
    public const float Seconds = 0.7f;
    private float age;
    private SpriteRenderer? look;

    protected override void Awake() => look = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        age = 0f;
        if (ObjectPool.IsWarming) return;
        GetComponent<AudioSource>()?.PlayOneShot(Sfx.Splash);
    }

    protected override void Update()
    {
        if (age > Seconds) return;
        age += Time.DeltaTime;
        float t = Math.Clamp(age / Seconds, 0f, 1f);
        Transform.LocalScale = new Vector3(0.4f + 1.2f * t);
        if (look != null) look.Color = Color.White.WithAlpha(0.9f * (1f - t));
    }
}
