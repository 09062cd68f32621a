using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A pooled copy that waits parked out of sight instead of switched off. Switching an object
/// with colliders on and off rebuilds its physics every time; moving it does not.
/// </summary>
public interface IParkable
{
    void Park();
    void Unpark();
}

/// <summary>
/// Spare copies of the templates a match makes over and over, built ahead so a running match
/// creates nothing. Take a copy, hand it back with <see cref="PoolMember.Release"/>; when no
/// copy waits a fresh one is built. Copies are made one of two ways:
/// <see cref="Warm"/> wakes them once out of sight (bodies built, Awake run) when the scene
/// starts; <see cref="Shelve"/> builds them asleep and they first wake when taken.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    /// <summary>Far off the field: warmed and parked copies wait here, where no query or camera reaches.</summary>
    public static readonly Vector3 ParkPosition = new(5000f, 5000f, 0f);

    /// <summary>True while spare copies are woken for the first time; effects stay quiet then.</summary>
    [ThreadStatic] private static bool warming;

    public static bool IsWarming => warming;

    // First in, first out: a copy just handed back rests longest, so whatever still refers to it sees it gone.
    private readonly Dictionary<Template, Queue<PoolMember>> free = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Template template, int count)> planned = new();
    private GameObject? shelf;
    private bool started;

    /// <summary>
    /// Asks for <paramref name="count"/> woken copies. Templates only wake outside a scene build,
    /// so they are made when the scene starts (at once when it already runs).
    /// </summary>
    public void Warm(Template template, int count)
    {
        if (started) WarmNow(template, count);
        else planned.Add((template, count));
    }

    /// <summary>Builds <paramref name="count"/> copies now, asleep on a switched-off shelf until taken.</summary>
    public void Shelve(Template template, int count)
    {
        if (shelf == null)
        {
            shelf = new GameObject(GameObject.Name + " spares");
            shelf.SetActive(false);
        }
        var stack = Free(template);
        for (int i = 0; i < count; i++)
        {
            var go = template.Instantiate(null, null, shelf);
            go.SetActive(false);
            var member = Member(go, template);
            member.InPool = true;
            stack.Enqueue(member);
        }
    }

    protected override void Start()
    {
        started = true;
        if (planned.Count == 0) return;
        // All at once, so the physics world grows to its busiest size now rather than mid-match.
        WarmNow(planned);
        planned.Clear();
    }

    private void WarmNow(Template template, int count)
    {
        planned.Add((template, count));
        WarmNow(planned);
        planned.Clear();
    }

    private void WarmNow(List<(Template template, int count)> plan)
    {
        var made = new List<PoolMember>();
        var parts = new List<GameObject>();
        warming = true;
        try
        {
            foreach (var (template, count) in plan)
                for (int i = 0; i < count; i++)
                {
                    var member = Member(template.Instantiate(ParkPosition, Quaternion.Identity), template);
                    // Parts that start switched off wake too, so their bodies exist before play.
                    int first = parts.Count;
                    CollectSleeping(member.GameObject.Transform, parts);
                    for (int k = first; k < parts.Count; k++) parts[k].SetActive(true);
                    made.Add(member);
                }
            foreach (var part in parts) part.SetActive(false);
            foreach (var member in made) Store(member);
        }
        finally { warming = false; }
    }

    /// <summary>A copy at the given pose, switched on (or unparked): a waiting one when there is one.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var stack = Free(template);
        while (stack.TryDequeue(out var member))
        {
            var go = member.GameObject;
            // Something may have destroyed a waiting copy; skip it.
            if (!member.IsAlive || !go.IsAlive || go.IsDestroying) continue;
            member.InPool = false;
            go.Transform.SetParent(parent?.Transform, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            Wake(go);
            return go;
        }
        var fresh = template.Instantiate(position, rotation, parent);
        Member(fresh, template);
        Wake(fresh);
        return fresh;
    }

    /// <summary>A copy from the pool when there is one; a plain new copy otherwise (a scene built without a pool).</summary>
    public static GameObject TakeFrom(ObjectPool? pool, Template template, Vector3 position, Quaternion rotation) =>
        pool != null ? pool.Take(template, position, rotation) : template.Instantiate(position, rotation);

    /// <summary>Switches a copy off (or parks it) for the next take. Releasing twice does nothing.</summary>
    public void Release(PoolMember member)
    {
        if (member.InPool || member.Template == null || !member.IsAlive || !member.GameObject.IsAlive) return;
        var t = member.GameObject.Transform;
        if (t.Parent == null || member.GameObject.GetComponent<IParkable>() != null)
        {
            t.SetParent(null, worldPositionStays: true);
            Store(member);
            return;
        }
        // Off first, then free: a collider leaving its carrier's body while switched on would be rebuilt.
        Store(member);
        t.SetParent(null, worldPositionStays: true);
    }

    /// <summary>
    /// Makes an object built some other way (by hand in a scene build) a copy of the template, so
    /// releasing it hands it to this pool instead of destroying it.
    /// </summary>
    public void Adopt(GameObject go, Template template) => Member(go, template).InPool = false;

    /// <summary>How many copies of a template wait unused.</summary>
    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    private void Store(PoolMember member)
    {
        member.InPool = true;
        var go = member.GameObject;
        var parkable = go.GetComponent<IParkable>();
        if (parkable != null) parkable.Park();
        else go.SetActive(false);
        Free(member.Template!).Enqueue(member);
    }

    private static void Wake(GameObject go)
    {
        var parkable = go.GetComponent<IParkable>();
        if (parkable != null) parkable.Unpark();
        else go.SetActive(true);
    }

    private PoolMember Member(GameObject go, Template template)
    {
        var member = go.GetComponent<PoolMember>() ?? go.AddComponent<PoolMember>();
        member.Template = template;
        member.Pool = this;
        return member;
    }

    private Queue<PoolMember> Free(Template template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Queue<PoolMember>();
        return stack;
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
}

/// <summary>Marks a pooled copy with the template and pool it goes back to.</summary>
public sealed class PoolMember : Component
{
    public Template? Template;
    public ObjectPool? Pool;
    public bool InPool;

    /// <summary>Back to its pool; an object that came from no pool (or whose pool is gone) is destroyed.</summary>
    public static void Release(GameObject go)
    {
        var member = go.GetComponent<PoolMember>();
        if (member?.Pool != null && member.Pool.IsAlive) member.Pool.Release(member);
        else GameObject.Destroy(go);
    }
}

/// <summary>Hands its object back to its pool a set time after each switch-on (destroys it when it has no pool).</summary>
public sealed class ReleaseAfter : Behaviour
{
    public float Seconds = 1f;
    private float left;

    protected override void OnEnable() => left = Seconds;

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f) PoolMember.Release(GameObject);
    }
}
