using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A touch or click on the water disturbs it there, or, when an object is set, drops that
/// object in at the touched point with a random turn and size (the bigger, the heavier).
/// </summary>
public sealed class WaterTester : Behaviour
{
    public WaterSurface? water;
    public float force = 3f;
    public int size = 3;
    public Template? objectToInstantiate;
    public ObjectPool? Pool;
    /// <summary>When set, only touches inside this world rectangle count (keeps the on-screen controls free).</summary>
    public Vector2 AreaMin, AreaMax;

    public bool HasArea => AreaMax.X > AreaMin.X && AreaMax.Y > AreaMin.Y;

    protected override void Update()
    {
        if (!Input.Pointer.Pressed) return;
        var cam = Camera.Main;
        var screen = Input.Pointer.Position;
        var at = cam != null ? cam.ScreenToWorld(screen) : screen;
        if (HasArea && (at.X < AreaMin.X || at.X > AreaMax.X || at.Y < AreaMin.Y || at.Y > AreaMax.Y)) return;
        Touch(new Vector3(at, water != null ? water.Transform.Position.Z : 0f));
    }

    /// <summary>What a touch at a world point does.</summary>
    public void Touch(Vector3 point)
    {
        if (objectToInstantiate == null)
        {
            water?.ObjectEnteredWater(point, force, size, true);
            return;
        }
        // The plane has one turning axis, so the drop is turned about the view axis only.
        float r = Engine.Random.Range(0, 360);
        float s = Engine.Random.Range(0.5f, 1.3f);
        var rotation = Mathf.EulerZ(r);
        var at = point + new Vector3(0, 0, 10f);
        var go = Pool != null ? Pool.Take(objectToInstantiate, at, rotation) : objectToInstantiate.Instantiate(at, rotation);
        go.Transform.LocalScale = new Vector3(s, s, s);
        var body = go.GetComponent<Rigidbody2D>();
        if (body != null) body.Mass = MassForScale(s);
    }

    /// <summary>0.1 at the smallest size (0.5), 1 at the largest (1.3).</summary>
    public static float MassForScale(float s) => 0.1f + (s - 0.5f) / 0.8f * 0.9f;
}
