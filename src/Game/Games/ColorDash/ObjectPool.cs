using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// Spare copies of one template, switched off until they are needed again. Boxes, rockets and
/// effects come and go all match long; reusing them keeps a running match from creating anything.
/// </summary>
public sealed class ObjectPool
{
    private readonly Stack<PoolMember> free = new();

    public ObjectPool(Template template) => Template = template;

    public Template Template { get; }

    /// <summary>Copies made so far, in use or waiting.</summary>
    public int Created { get; private set; }

    public int Waiting => free.Count;

    /// <summary>True while spare copies are switched on for the first time; effects stay quiet then.</summary>
    [ThreadStatic] private static bool warming;

    public static bool IsWarming => warming;

    /// <summary>
    /// Makes spare copies ahead of time, so the first spawns create nothing either. Call it once the
    /// scene runs: each copy, and every part of it that starts switched off, is switched on
    /// (waking it and giving it its bodies) and left on; <see cref="PutAway"/> then switches them off.
    /// </summary>
    public void Prewarm(int count, Vector3 at, List<PoolMember> made, List<GameObject> parts)
    {
        warming = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var m = Make(at, Quaternion.Identity, null);
                int first = parts.Count;
                CollectSleeping(m.GameObject.Transform, parts);
                for (int k = first; k < parts.Count; k++) parts[k].SetActive(true);
                made.Add(m);
            }
        }
        finally { warming = false; }
    }

    /// <summary>Switches prewarmed copies off into their pools, their sleeping parts back off first.</summary>
    public static void PutAway(List<PoolMember> made, List<GameObject> parts)
    {
        warming = true;
        try
        {
            foreach (var part in parts) part.SetActive(false);
            foreach (var m in made) m.Pool?.Store(m);
        }
        finally { warming = false; }
    }

    private void Store(PoolMember m)
    {
        m.InPool = true;
        m.GameObject.SetActive(false);
        free.Push(m);
    }

    private static void CollectSleeping(Transform t, List<GameObject> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) into.Add(child.GameObject);
            CollectSleeping(child, into);
        }
    }

    /// <summary>A copy placed at the given pose and switched on; a waiting one when there is one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        while (free.Count > 0)
        {
            var m = free.Pop();
            var go = m.GameObject;
            // Something may have destroyed a waiting copy with its scene; skip it.
            if (!m.IsAlive || !go.IsAlive || go.IsDestroying) continue;
            m.InPool = false;
            go.Transform.SetParent(parent?.Transform, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            return go;
        }
        return Make(position, rotation, parent).GameObject;
    }

    /// <summary>Switches a copy off and keeps it for the next <see cref="Take"/>. Releasing twice does nothing.</summary>
    public void Release(PoolMember member)
    {
        if (member.InPool || !member.IsAlive || !member.GameObject.IsAlive) return;
        member.InPool = true;
        var go = member.GameObject;
        go.Transform.SetParent(null, worldPositionStays: true);
        go.SetActive(false);
        free.Push(member);
    }

    private PoolMember Make(Vector3? position, Quaternion? rotation, GameObject? parent)
    {
        var go = Template.Instantiate(position, rotation, parent);
        var member = go.GetComponent<PoolMember>() ?? go.AddComponent<PoolMember>();
        member.Pool = this;
        Created++;
        return member;
    }
}

/// <summary>Marks an object as a pool's copy, so whoever is done with it can hand it back.</summary>
public sealed class PoolMember : Component
{
    public ObjectPool? Pool;
    public bool InPool;

    /// <summary>Back to the pool; an object that came from no pool is destroyed instead.</summary>
    public static void Release(GameObject go)
    {
        var m = go.GetComponent<PoolMember>();
        if (m?.Pool != null) m.Pool.Release(m);
        else GameObject.Destroy(go);
    }
}

/// <summary>The scene's pools, one per template, found by the template itself.</summary>
public sealed class ColorDashPools : Behaviour
{
    private readonly Dictionary<Template, ObjectPool> pools = new(ReferenceEqualityComparer.Instance);

    public ObjectPool For(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(template);
            pools.Add(template, pool);
        }
        return pool;
    }

    public GameObject Take(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null) =>
        For(template).Take(position, rotation, parent);

    /// <summary>Where spare copies wake, well off the field.</summary>
    public static readonly Vector3 WarmSpot = new(0, -40f, 0);

    private readonly List<(Template template, int count)> planned = new();

    /// <summary>Asks for spare copies, made when the scene starts (templates only wake outside a scene build).</summary>
    public void Prewarm(Template template, int count) => planned.Add((template, count));

    protected override void Start()
    {
        // All at once, so the physics world grows to its busiest size now rather than mid-match.
        var made = new List<PoolMember>();
        var parts = new List<GameObject>();
        foreach (var (template, count) in planned) For(template).Prewarm(count, WarmSpot, made, parts);
        ObjectPool.PutAway(made, parts);
        planned.Clear();
    }
}
