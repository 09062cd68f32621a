using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>Orders 2D colliders by squared distance from one transform, nearest first.</summary>
public sealed class DistanceComparer(Transform compareTransform) : IComparer<Collider2D>
{
    public Transform CompareTransform { get; set; } = compareTransform;

    public int Compare(Collider2D? a, Collider2D? b) => Nearest.Compare(a?.Transform, b?.Transform, CompareTransform);
}

/// <summary>Orders 3D objects by squared distance from one transform, nearest first.</summary>
public sealed class DistanceComparer3D(Transform compareTransform) : IComparer<GameObject>
{
    public Transform CompareTransform { get; set; } = compareTransform;

    public int Compare(GameObject? a, GameObject? b) => Nearest.Compare(a?.Transform, b?.Transform, CompareTransform);
}

internal static class Nearest
{
    /// <summary>Nearer first by squared distance; missing ones sort last.</summary>
    public static int Compare(Transform? a, Transform? b, Transform from)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : 1) : -1;
        var here = from.Position;
        return Vector3.DistanceSquared(a.Position, here).CompareTo(Vector3.DistanceSquared(b.Position, here));
    }
}

/// <summary>
/// The rule every sensor shares: each frame it gathers what lies within <see cref="checkRadius"/>
/// on <see cref="CheckLayers"/> and reports the nearest. When nothing is in range it keeps the
/// last one it saw.
/// </summary>
public abstract class NearestSensor<THit> : Behaviour where THit : class
{
    public float checkRadius = 3f;
    public int CheckLayers = LayerMask.AllLayers;
    // Sized for a crowded field up front, so the first busy moment of a match grows nothing.
    public readonly List<THit> Colliders = new(Room);

    // Each candidate's distance is worked out once, then the list is sorted by it: a comparer
    // would redo both world positions on every compare.
    private float[] keys = new float[Room];
    private THit[] order = new THit[Room];

    private const int Room = 64;

    /// <summary>Fills <see cref="Colliders"/> with what is in range; false when there is no world to ask.</summary>
    protected abstract bool Overlap();

    /// <summary>Where a hit is, to measure its distance.</summary>
    protected abstract Vector3 PositionOf(THit hit);

    /// <summary>The nearest hit, in each frame that sees any.</summary>
    protected abstract void Saw(THit nearest);

    protected override void Update()
    {
        if (!Overlap() || Colliders.Count == 0) return;
        SortNearestFirst();
        Saw(Colliders[0]);
    }

    private void SortNearestFirst()
    {
        int n = Colliders.Count;
        if (n < 2) return;
        if (keys.Length < n)
        {
            keys = new float[Math.Max(n, keys.Length * 2)];
            order = new THit[keys.Length];
        }
        var here = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var hit = Colliders[i];
            order[i] = hit;
            keys[i] = Vector3.DistanceSquared(PositionOf(hit), here);
        }
        Array.Sort(keys, order, 0, n);
        for (int i = 0; i < n; i++) Colliders[i] = order[i];
        Array.Clear(order, 0, n);
    }
}

/// <summary>Reports the body of the nearest collider of <see cref="NearestSensor{THit}.CheckLayers"/> in range.</summary>
public sealed class Sense : NearestSensor<Collider2D>
{
    private Rigidbody2D? puck;

    /// <summary>The nearest body seen in the last frame that saw any; null once it is destroyed.</summary>
    public Rigidbody2D? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override bool Overlap()
    {
        Physics2D.OverlapCircleAll(Transform.Position2D, checkRadius, Colliders, CheckLayers);
        return true;
    }

    protected override Vector3 PositionOf(Collider2D hit) => hit.Transform.Position;

    protected override void Saw(Collider2D nearest) => puck = nearest.AttachedRigidbody;
}

/// <summary>Reports the object of the nearest collider in range; keeps the last one seen when none is.</summary>
public sealed class GameObjectSens : NearestSensor<Collider2D>
{
    private GameObject? puck;

    /// <summary>The nearest object seen in the last frame that saw any; null once it is destroyed.</summary>
    public GameObject? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override bool Overlap()
    {
        Physics2D.OverlapCircleAll(Transform.Position2D, checkRadius, Colliders, CheckLayers);
        return true;
    }

    protected override Vector3 PositionOf(Collider2D hit) => hit.Transform.Position;

    protected override void Saw(Collider2D nearest) => puck = nearest.GameObject;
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
public sealed class GameObjectSens3D : NearestSensor<GameObject>
{
    private GameObject? puck;

    public GameObject? Puck { get => puck != null && puck.IsAlive ? puck : null; set => puck = value; }

    protected override bool Overlap()
    {
        if (GameObject.Runtime.Physics3D is not IOverlapSphere3D world) return false;
        world.OverlapSphere(Transform.Position, checkRadius, CheckLayers, Colliders);
        return true;
    }

    protected override Vector3 PositionOf(GameObject hit) => hit.Transform.Position;

    protected override void Saw(GameObject nearest) => puck = nearest;
}
