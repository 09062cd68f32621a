using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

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
/// Keeps switched-off (or parked) copies of templates the match makes over and over (bomb groups, blasts,
/// puffs), so a long match builds each copy once instead of creating and destroying it.
/// </summary>
public sealed class PrefabPool : Behaviour
{
    /// <summary>Far off the field: parked copies wait here, where no query or camera reaches.</summary>
    public static readonly Vector3 ParkPosition = new(5000f, 5000f, 0f);

    private readonly Dictionary<Template, Stack<GameObject>> free = new();
    private readonly List<GameObject> warming = new();

    /// <summary>
    /// Builds <paramref name="count"/> copies ahead of time. They live one frame out of sight
    /// first, so their first start-up happens now and not in the middle of play.
    /// </summary>
    public void Warm(Template template, int count)
    {
        var stack = Free(template);
        for (int i = 0; i < count; i++)
        {
            var go = Make(template);
            var parkable = go.GetComponent<IParkable>();
            if (parkable != null) parkable.Park();
            else warming.Add(go);
            go.GetComponent<PoolMember>()!.InPool = true;
            stack.Push(go);
        }
    }

    protected override void LateUpdate()
    {
        if (warming.Count == 0) return;
        foreach (var go in warming)
            if (go.IsAlive && go.GetComponent<PoolMember>() is { InPool: true }) go.SetActive(false);
        warming.Clear();
    }

    /// <summary>A copy at the given place, switched on: a free one if there is one, else a new one.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation)
    {
        var stack = Free(template);
        GameObject go;
        do
        {
            if (stack.Count == 0) { go = Make(template); break; }
            go = stack.Pop();
        } while (!go.IsAlive);
        go.GetComponent<PoolMember>()!.InPool = false;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var parkable = go.GetComponent<IParkable>();
        if (parkable != null) parkable.Unpark();
        else go.SetActive(true);
        return go;
    }

    /// <summary>Switches a copy off and keeps it for the next spawn.</summary>
    public void Release(GameObject go)
    {
        var member = go.GetComponent<PoolMember>();
        if (member?.Template == null || !go.IsAlive || member.InPool) return;
        member.InPool = true;
        var parkable = go.GetComponent<IParkable>();
        if (parkable != null) parkable.Park();
        else go.SetActive(false);
        Free(member.Template).Push(go);
    }

    /// <summary>How many copies of a template wait unused (for tests).</summary>
    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    private GameObject Make(Template template)
    {
        var go = template.Instantiate(ParkPosition);
        var member = go.GetComponent<PoolMember>() ?? go.AddComponent<PoolMember>();
        member.Template = template;
        member.Pool = this;
        return go;
    }

    private Stack<GameObject> Free(Template template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>();
        return stack;
    }
}

/// <summary>Marks a pooled copy with the template and pool it goes back to.</summary>
public sealed class PoolMember : Component
{
    public Template? Template;
    public PrefabPool? Pool;
    public bool InPool;

    /// <summary>Back to the pool, or gone when the copy was not made by one.</summary>
    public static void Return(GameObject go)
    {
        var member = go.GetComponent<PoolMember>();
        if (member?.Pool != null && member.Pool.IsAlive) member.Pool.Release(go);
        else GameObject.Destroy(go);
    }
}
