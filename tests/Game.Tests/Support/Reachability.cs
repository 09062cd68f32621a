/*
 * Breadth-first search over live object references, for tests that expect a scene to be gone.
 * PathToDeadScene gathers named roots, and Search takes them off a queue, asking Children for what
 * each object's fields or elements refer to. The first object that IsDead accepts ends the search,
 * and Describe turns the stored parent links into a readable chain. FullCollect shares no state
 * with the search; it forces a collection.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Support;

/// <summary>
/// Walks the object graph by reflection, from a runtime and every static field of the game's
/// assemblies, and names the chain of fields that still reaches a destroyed object. It is
/// what a heap dump would tell, cut down to what a failing leak test needs to say.
/// </summary>
public static class Reachability
{
    /// <summary>The first field chain that reaches an object of a scene that is no longer loaded, or null.</summary>
    public static string? PathToDeadScene(GameRuntime rt)
    {
        var roots = new List<(string, object)> { ("runtime", rt) };
        foreach (var asm in new[] { typeof(GameRuntime).Assembly, typeof(Boot).Assembly })
            foreach (var type in SafeTypes(asm))
            {
                // The static fields of an open generic type belong to its closed forms, so there
                // is no single value to read here.
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Primitives and constants hold no reference worth following.
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    // Reading a static field can run its type's initialiser, which may throw; such
                    // a field is left out and the search goes on.
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v != null) roots.Add(($"{type.Name}.{f.Name}", v));
                }
            }
        return Search(roots, IsDead);
    }

    /// <summary>
    /// A live GameObject still counts as dead once its scene is unloaded, while a component is
    /// judged by its own flag alone.
    /// </summary>
    private static bool IsDead(object o) => o switch
    {
        Scene s => !s.IsLoaded,
        GameObject go => !go.IsAlive || !go.Scene.IsLoaded,
        Component c => !c.IsAlive,
        _ => false,
    };

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        // The exception's Types array holds null for each type that failed to load; the rest can
        // still be searched.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    private static string? Search(List<(string name, object value)> roots, Func<object, bool> target)
    {
        // Identity, not Equals, decides what was visited, so equal but distinct objects are both
        // searched and cycles still end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var parent = new Dictionary<object, (object? from, string via)>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        foreach (var (name, value) in roots)
        {
            if (!seen.Add(value)) continue;
            parent[value] = (null, name);
            queue.Enqueue(value);
        }
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            // Objects leave the queue in order of distance from the roots, so the reported chain
            // is one with the fewest recorded steps.
            if (target(o)) return Describe(o, parent);
            foreach (var (via, child) in Children(o))
            {
                if (child == null || !seen.Add(child)) continue;
                parent[child] = (o, via);
                queue.Enqueue(child);
            }
        }
        return null;
    }

    private static string Describe(object o, Dictionary<object, (object? from, string via)> parent)
    {
        var steps = new List<string>();
        // Links run from the object back to its root, whose from is null, so the names are
        // collected backwards and then reversed.
        for (object? at = o; at != null;)
        {
            var (from, via) = parent[at];
            steps.Add(via);
            at = from;
        }
        steps.Reverse();
        string what = o switch { GameObject go => $"object '{go.Name}'", Component c => $"{c.GetType().Name} on '{SafeName(c)}'", Scene s => $"scene '{s.Name}'", _ => o.GetType().Name };
        return $"{what} via {string.Join(" → ", steps)}";
    }

    /// <summary>
    /// A component whose Name throws InvalidOperationException is still reported, with "?" for its
    /// name.
    /// </summary>
    private static string SafeName(Component c) { try { return c.Name; } catch (InvalidOperationException) { return "?"; } }

    private static IEnumerable<(string, object?)> Children(object o)
    {
        var t = o.GetType();
        if (Skip(t)) yield break;
        if (o is Array a)
        {
            // Testing the element type first avoids walking large arrays of numbers or strings one
            // by one.
            if (Skip(t.GetElementType()!)) yield break;
            int i = 0;
            foreach (var e in a) yield return ($"[{i++}]", e);
            yield break;
        }
        // GetFields on a derived type leaves out the private fields of its bases, so each level is
        // asked for its own.
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Skip(f.FieldType) && !f.FieldType.IsValueType) continue;
                object? v;
                try { v = f.GetValue(o); } catch { continue; }
                if (v == null) continue;
                if (f.FieldType.IsValueType)
                {
                    // Structs are walked in place (tuples and entries hold references).
                    if (Skip(f.FieldType)) continue;
                    // GetValue boxes the struct anew each time, so the box has no lasting identity
                    // to record. What it holds is yielded as the owner's instead, under joined
                    // names such as "pair.Item1".
                    foreach (var (via, c) in Children(v)) yield return ($"{f.Name}.{via}", c);
                    continue;
                }
                yield return (f.Name, v);
            }
    }

    /// <summary>
    /// These types either hold no game objects or would lead the search into the runtime's own
    /// metadata.
    /// </summary>
    private static bool Skip(Type t) =>
        t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)
        || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t)
        || t == typeof(IntPtr) || t == typeof(UIntPtr) || typeof(System.Threading.Thread).IsAssignableFrom(t)
        || (t.IsValueType && t.Namespace == "System.Numerics");

    /// <summary>Runs a full blocking collection, twice, so finalisable objects go as well.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void FullCollect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // An object with a finaliser outlives the first collection, and its memory can go only
        // once that finaliser has run.
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
