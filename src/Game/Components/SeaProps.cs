using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Crates and barrels adrift on the sea battle's channel between the two shipping lanes, sent
/// in small waves from off the left edge. They carry no collider, so shots and ships pass them by.
/// </summary>
public static class SeaProps
{
    public const float DriftSpeed = 0.6f;

    public static WaterSpawner AddDrift(float channelY, float fromX)
    {
        var pool = new GameObject("DriftSpares").AddComponent<ObjectPool>();
        var crate = new Template("DriftCrate", go =>
        {
            var look = new GameObject("Look", go);
            look.AddComponent<SpriteRenderer>(r => { r.Sprite = CrateLook; r.SortingLayer = "Objects"; r.SortingOrder = -2; });
            look.AddComponent<SawScript>(s => s.RotationSpeed = 8f);
            go.AddComponent<FloatingObject>(f => f.floatingArea = new Vector3(0.5f, 0.5f, 0.5f));
            go.AddComponent<WaterMover>(m => { m.Speed = DriftSpeed; m.LifeTime = 35f; });
        });
        pool.Warm(crate, 8);
        var spawner = new GameObject("WaterSpawner");
        spawner.Transform.Position = new Vector3(fromX, channelY, 0);
        // The mover drifts along its up: turned so that up points across the screen.
        spawner.Transform.Angle = -90f;
        return spawner.AddComponent<WaterSpawner>(s =>
        {
            s.hazard = crate; s.Pool = pool; s.hazardCount = 2; s.startWait = 0.5f; s.spawnWait = 3f; s.waveWait = 9f;
        });
    }

    private static readonly Color Wood = Color.FromHex(0xB7834A);

    private static readonly Sprite CrateLook = new Sprite("DriftCrate", new Vector2(0.9f, 0.9f))
        .Circle(Vector2.Zero, 0.44f, Color.White.WithAlpha(0.25f))
        .Rect(Vector2.Zero, new Vector2(0.5f, 0.5f), Wood.Darker(0.35f), 0.05f)
        .Rect(Vector2.Zero, new Vector2(0.4f, 0.4f), Wood, 0.04f)
        .Line(new Vector2(-0.17f, -0.17f), new Vector2(0.17f, 0.17f), 0.07f, Wood.Darker(0.35f))
        .Line(new Vector2(-0.17f, 0.17f), new Vector2(0.17f, -0.17f), 0.07f, Wood.Darker(0.35f));
}
