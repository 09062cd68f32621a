using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// The 2D physics world of a runtime, over Aether. Bodies and colliders register when their
/// objects are switched on and leave when switched off or destroyed (the other side then gets
/// its exit hook). Transforms moved by game code are read before each step and queries; body
/// poses are written back after each step. Contacts found during a step are delivered to
/// behaviours after it, so hooks may change the world freely. Bodies are discrete unless
/// IsBullet; triggers also fire between kinematic and static bodies. One thread, no
/// allocation per step once warm, and the same seed and inputs give the same positions.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly GameRuntime rt;

    internal PhysicsWorld2D(GameRuntime rt)
    {
        this.rt = rt;
        Init();
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    // The physics library keeps one scratch edge for every chain contact and chain ray in the
    // process, so two worlds with chains stepping on two threads (tests side by side, matches
    // played in parallel) would write over each other's: such worlds take turns.
    private static readonly Lock ChainGate = new();
    private bool hasChains;

    private void NoteChains(ColliderState cs)
    {
        if (hasChains) return;
        foreach (var f in cs.Fixtures)
            if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.ChainShape) { hasChains = true; return; }
    }

    partial void Init();
}

/// <summary>Static access to 2D physics queries, as game code writes them.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D W => GameRuntime.Current.Physics2D;

    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether rays and overlaps see triggers (on by default).</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>The nearest collider along a ray; a collider the ray starts inside is not reported.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    /// <summary>All hits along a ray, nearest first, into a caller-owned buffer.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.RaycastAll(origin, direction, results, distance, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.OverlapCircle(point, radius, layerMask);

    /// <summary>Colliders overlapping a circle, into a caller-owned list (cleared first).</summary>
    public static int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.OverlapCircleAll(point, radius, results, layerMask);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = LayerMask.DefaultRaycastLayers) =>
        W.OverlapBoxAll(center, size, angle, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        GameRuntime.Current.Layers.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !GameRuntime.Current.Layers.Collide(layer1, layer2);

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
}
