using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>Orders 2D colliders by squared distance from one transform, nearest first.</summary>
public sealed class DistanceComparer(Transform compareTransform) : IComparer<Collider2D>
{
    public Transform CompareTransform { get; set; } = compareTransform;

    public int Compare(Collider2D? a, Collider2D? b)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : 1) : -1;
        var here = CompareTransform.Position;
        return Vector3.DistanceSquared(a.Transform.Position, here).CompareTo(Vector3.DistanceSquared(b.Transform.Position, here));
    }
}

/// <summary>Orders 3D objects by squared distance from one transform, nearest first.</summary>
public sealed class DistanceComparer3D(Transform compareTransform) : IComparer<GameObject>
{
    public Transform CompareTransform { get; set; } = compareTransform;

    public int Compare(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : 1) : -1;
        var here = CompareTransform.Position;
        return Vector3.DistanceSquared(a.Transform.Position, here).CompareTo(Vector3.DistanceSquared(b.Transform.Position, here));
    }
}

/// <summary>
/// Reports the body of the nearest collider of <see cref="CheckLayers"/> within
/// <see cref="checkRadius"/>. When nothing is in range it keeps the last one it saw.
/// </summary>
public sealed class Sense : Behaviour
{
    public float checkRadius = 3f;
    public int CheckLayers = LayerMask.AllLayers;
    public readonly List<Collider2D> Colliders = new();

    private Rigidbody2D? puck;
    private DistanceComparer? comparer;
    private Comparison<Collider2D>? compare;

    /// <summary>The nearest body seen in the last frame that saw any; null once it is destroyed.</summary>
    public Rigidbody2D? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override void Update()
    {
        comparer ??= new DistanceComparer(Transform);
        compare ??= comparer.Compare;
        Physics2D.OverlapCircleAll(Transform.Position2D, checkRadius, Colliders, CheckLayers);
        if (Colliders.Count == 0) return;
        // A cached comparison: sorting through the comparer object makes a new delegate every call.
        Colliders.Sort(compare!);
        puck = Colliders[0].AttachedRigidbody;
    }
}

/// <summary>Reports the object of the nearest collider in range; keeps the last one seen when none is.</summary>
public sealed class GameObjectSens : Behaviour
{
    public float checkRadius = 3f;
    public int CheckLayers = LayerMask.AllLayers;
    public readonly List<Collider2D> Colliders = new();

    private GameObject? puck;
    private DistanceComparer? comparer;
    private Comparison<Collider2D>? compare;

    /// <summary>The nearest object seen in the last frame that saw any; null once it is destroyed.</summary>
    public GameObject? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override void Update()
    {
        comparer ??= new DistanceComparer(Transform);
        compare ??= comparer.Compare;
        Physics2D.OverlapCircleAll(Transform.Position2D, checkRadius, Colliders, CheckLayers);
        if (Colliders.Count == 0) return;
        // A cached comparison: sorting through the comparer object makes a new delegate every call.
        Colliders.Sort(compare!);
        puck = Colliders[0].GameObject;
    }
}

/// <summary>What a 3D physics world offers the sensors: the objects whose colliders touch a sphere.</summary>
public interface IOverlapSphere3D
{
    /// <summary>Fills <paramref name="results"/> (cleared first) with the objects of colliders of the mask's layers.</summary>
    void OverlapSphere(Vector3 center, float radius, int layerMask, List<GameObject> results);
}

/// <summary>
/// The 3D sensor: the same rule in a sphere. It asks the runtime's 3D world through
/// <see cref="IOverlapSphere3D"/>; without one it sees nothing.
/// </summary>
public sealed class GameObjectSens3D : Behaviour
{
    public float checkRadius = 3f;
    public int CheckLayers = LayerMask.AllLayers;
    public readonly List<GameObject> Colliders = new();

    private GameObject? puck;
    private DistanceComparer3D? comparer;
    private Comparison<GameObject>? compare;

    public GameObject? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override void Update()
    {
        if (GameObject.Runtime.Physics3D is not IOverlapSphere3D world) return;
        comparer ??= new DistanceComparer3D(Transform);
        compare ??= comparer.Compare;
        world.OverlapSphere(Transform.Position, checkRadius, CheckLayers, Colliders);
        if (Colliders.Count == 0) return;
        // A cached comparison: sorting through the comparer object makes a new delegate every call.
        Colliders.Sort(compare!);
        puck = Colliders[0];
    }
}
