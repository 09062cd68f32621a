using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Waypoint lists read from a path object: its descendants in hierarchy order.</summary>
public static class PathNodes
{
    /// <summary>Fills <paramref name="into"/> with every object below <paramref name="root"/>, depth first, root excluded.</summary>
    public static List<Transform> Collect(Transform root, List<Transform> into)
    {
        into.Clear();
        Walk(root, into);
        return into;
    }

    private static void Walk(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            into.Add(c);
            Walk(c, into);
        }
    }
}

/// <summary>A closed loop of waypoints (the objects below this one). Only marks the path; nothing moves it.</summary>
public sealed class PathWay : Behaviour
{
    public Color lineColor = Color.White;
    public List<Transform> nodes = new();

    /// <summary>Rebuilds <see cref="nodes"/> from the children.</summary>
    public List<Transform> Rebuild() => PathNodes.Collect(Transform, nodes);
}

/// <summary>An open chain of waypoints for the followers.</summary>
public sealed class TransformPathScript : Behaviour
{
    public Color RayColor = Color.Yellow;
    public List<Transform> path_objs = new();

    protected override void Awake()
    {
        if (path_objs.Count == 0) PathNodes.Collect(Transform, path_objs);
    }
}

/// <summary>Moves its object round a path for ever.</summary>
public sealed class MoveOnPath : Behaviour
{
    public TransformPathScript? PathToFollow;
    public int CurrentWayPointID;
    public float speed = 1f;
    public float ReachDistance = 1f;
    public Vector3 LastPos;

    protected override void Start() => LastPos = Transform.Position;

    protected override void Update()
    {
        var path = PathToFollow?.path_objs;
        if (path == null || path.Count == 0) return;
        if (CurrentWayPointID >= path.Count) CurrentWayPointID = 0;
        var target = path[CurrentWayPointID].Position;
        // Measured before moving, so a follower sitting on a waypoint moves on at once.
        float d = Vector3.Distance(target, Transform.Position);
        Transform.Position = MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
        if (d <= ReachDistance) CurrentWayPointID++;
        if (CurrentWayPointID >= path.Count) CurrentWayPointID = 0;
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        float len = delta.Length();
        return len <= step || len < 1e-6f ? to : from + delta / len * step;
    }
}

/// <summary>A one-shot mover: once <see cref="IsMove"/> is set it travels to its waypoint and stays there.</summary>
public sealed class MoveOnPathScript : Behaviour
{
    public TransformPathScript? PathToFollow;
    public int CurrentWayPointID;
    public float speed = 1f;
    public float ReachDistance = 1f;
    public Vector3 LastPos;
    public bool IsMove;

    protected override void Start() => LastPos = Transform.Position;

    protected override void Update()
    {
        if (!IsMove) return;
        var path = PathToFollow?.path_objs;
        if (path == null || path.Count == 0) return;
        if (CurrentWayPointID >= path.Count) CurrentWayPointID = 0;
        Transform.Position = MoveOnPath.MoveTowards(Transform.Position, path[CurrentWayPointID].Position, speed * Time.DeltaTime);
    }
}

public static class TransformHelper
{
    /// <summary>The component of the first object named <paramref name="targetName"/> below <paramref name="trans"/>: direct children first, then each child's subtree in order.</summary>
    public static T? FindDeepTransform<T>(Transform trans, string targetName) where T : class
    {
        var found = FindDeep(trans, targetName);
        if (found == null) return null;
        return found as T ?? found.GameObject.GetComponent<T>();
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindDeep(t.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }
}
