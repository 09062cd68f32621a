namespace Prattfeld.Engine;

/// <summary>
/// The one-of-a-kind behaviours of a runtime (the dialog, the coin keeper, a menu's manager).
/// They live here rather than in statics so that two runtimes on one thread never see each
/// other's, and a destroyed one reads as missing and is let go, not kept with its scene.
/// </summary>
public sealed class SingletonSlots
{
    private static int slotCount;
    private Component?[] slots = new Component?[32];

    internal static int NextSlot() => Interlocked.Increment(ref slotCount) - 1;

    private static int localCount;
    private object?[] locals = new object?[8];

    internal static int NextLocalSlot() => Interlocked.Increment(ref localCount) - 1;

    internal T Local<T>(int slot) where T : class, new()
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        return (T)(locals[slot] ??= new T());
    }

    internal T? Get<T>(int slot) where T : Component
    {
        if (slot >= slots.Length) return null;
        var c = slots[slot];
        if (c == null) return null;
        if (c.IsAlive) return (T)c;
        slots[slot] = null;
        return null;
    }

    internal void Set(int slot, Component? value)
    {
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        slots[slot] = value;
    }

    /// <summary>Lets go of destroyed ones; the scene loader calls it once the old scene is gone.</summary>
    internal void DropDead()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { IsAlive: false }) slots[i] = null;
    }
}

/// <summary>
/// Static access to the current runtime's instance of <typeparamref name="T"/>, as game code
/// writes it (<c>Gold.instance</c>). Null when there is none, it was destroyed, or no runtime
/// is active.
/// </summary>
public static class Singleton<T> where T : Component
{
    private static readonly int Slot = SingletonSlots.NextSlot();

    public static T? Value
    {
        get => GameRuntime.HasCurrent ? GameRuntime.Current.Singletons.Get<T>(Slot) : null;
        set => GameRuntime.Current.Singletons.Set(Slot, value);
    }

    /// <summary>Clears the slot only if it still holds this one (a newer one may have taken it).</summary>
    public static void Release(T owner)
    {
        if (GameRuntime.HasCurrent && ReferenceEquals(GameRuntime.Current.Singletons.Get<T>(Slot), owner)) Value = null;
    }
}

/// <summary>
/// Plain per-runtime state of a game type (a counter, a cache) that would otherwise be a
/// static: made on first use, one per runtime.
/// </summary>
public static class RuntimeLocal<T> where T : class, new()
{
    private static readonly int Slot = SingletonSlots.NextLocalSlot();

    public static T Of(GameRuntime rt) => rt.Singletons.Local<T>(Slot);
}
