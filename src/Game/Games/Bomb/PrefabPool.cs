using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// Keeps switched-off copies of templates the match makes over and over (bomb groups, blasts,
/// puffs), so a long match builds each copy once instead of creating and destroying it.
/// </summary>
public sealed class PrefabPool : Behaviour
{
    private readonly Dictionary<Template, Stack<GameObject>> free = new();

    /// <summary>Builds <paramref name="count"/> copies ahead of time, switched off.</summary>
    public void Warm(Template template, int count)
    {
        var stack = Free(template);
        for (int i = 0; i < count; i++)
        {
            var go = Make(template);
            go.SetActive(false);
            stack.Push(go);
        }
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
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.SetActive(true);
        return go;
    }

    /// <summary>Switches a copy off and keeps it for the next spawn.</summary>
    public void Release(GameObject go)
    {
        var member = go.GetComponent<PoolMember>();
        if (member?.Template == null || !go.IsAlive) return;
        if (!go.ActiveSelf) return; // already back
        go.SetActive(false);
        Free(member.Template).Push(go);
    }

    /// <summary>How many copies of a template wait unused (for tests).</summary>
    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    private GameObject Make(Template template)
    {
        var go = template.Instantiate();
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
public sealed class PoolMember : Behaviour
{
    public Template? Template;
    public PrefabPool? Pool;

    /// <summary>Back to the pool, or gone when the copy was not made by one.</summary>
    public static void Return(GameObject go)
    {
        var member = go.GetComponent<PoolMember>();
        if (member?.Pool != null && member.Pool.IsAlive) member.Pool.Release(go);
        else GameObject.Destroy(go);
    }
}
