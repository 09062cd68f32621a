namespace Prattfeld.Engine;

/// <summary>
/// Wakes, enables, starts, disables and destroys components in the documented order, and
/// keeps the list of behaviours the frame loop drives.
/// </summary>
internal sealed class Lifecycle(GameRuntime rt)
{
    private readonly List<Behaviour> behaviours = new(256);
    // Only the behaviours that override a per-frame hook, in creation order like the full list:
    // most behaviours override none, and calling their empty ones every frame adds up.
    private readonly List<Behaviour> fixedUpdaters = new(64);
    private readonly List<Behaviour> updaters = new(128);
    private readonly List<Behaviour> lateUpdaters = new(32);
    private readonly List<Behaviour> toStart = new(64);
    // Set when anything is enabled; until then behaviours parked in toStart cannot have become startable.
    private bool startsDirty;
    private readonly List<Component> pendingWake = new(64);
    private readonly List<(GameObject go, float at)> delayedDestroys = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private int suspendDepth;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    public List<Behaviour> FixedUpdaters => fixedUpdaters;
    public List<Behaviour> Updaters => updaters;
    public List<Behaviour> LateUpdaters => lateUpdaters;

    /// <summary>Holds back Awake and OnEnable while a scene or template is being built.</summary>
    public SuspendScope Suspend()
    {
        // The outermost scope remembers where its own pending components begin, so a
        // template built from inside an Awake wakes only what it made, before it returns.
        int mark = suspendDepth == 0 ? pendingWake.Count : -1;
        suspendDepth++;
        return new SuspendScope(this, mark);
    }

    public readonly struct SuspendScope(Lifecycle owner, int mark) : IDisposable
    {
        public void Dispose() => owner.Resume(mark);
    }

    private void Resume(int mark)
    {
        if (--suspendDepth > 0 || mark < 0) return;
        // Wake in creation order: parents before children, as they were built. Hooks may
        // add more (woken at once now) or build templates (woken by their own scope).
        for (int i = mark; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) continue;
            if (!c.Awoken) Wake(c); else Enable(c);
        }
        pendingWake.RemoveRange(mark, pendingWake.Count - mark);
    }

    public void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            b.InUpdateList = true;
            var hooks = FrameHooks.Of(b.GetType());
            if ((hooks & FrameHook.Fixed) != 0) fixedUpdaters.Add(b);
            if ((hooks & FrameHook.Update) != 0) updaters.Add(b);
            if ((hooks & FrameHook.Late) != 0) lateUpdaters.Add(b);
        }
        if (suspendDepth > 0) { pendingWake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        try
        {
            c.OnAttachedAwake();
            if (c is Behaviour b) b.RunAwake();
        }
        catch (Exception ex) { rt.Log.Exception(ex); }
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) return;
        Enable(c);
    }

    private void Enable(Component c)
    {
        startsDirty = true;
        if (c.EnabledCalled) return;
        if (c is Behaviour b)
        {
            if (!b.Enabled) return;
            c.EnabledCalled = true;
            try { c.OnAttachedEnable(); b.RunOnEnable(); }
            catch (Exception ex) { rt.Log.Exception(ex); }
            if (!b.Started && !b.QueuedForStart) { b.QueuedForStart = true; toStart.Add(b); }
        }
        else
        {
            c.EnabledCalled = true;
            try { c.OnAttachedEnable(); }
            catch (Exception ex) { rt.Log.Exception(ex); }
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try
        {
            if (c is Behaviour b) { b.RunOnDisable(); }
            c.OnAttachedDisable();
        }
        catch (Exception ex) { rt.Log.Exception(ex); }
    }

    public void BehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy) return;
        if (enabled) Enable(b); else Disable(b);
    }

    public void HierarchyActivationChanged(GameObject go, bool active)
    {
        if (active)
        {
            if (suspendDepth > 0)
            {
                // Woken or re-enabled when the build finishes, awake or not.
                var pending = go.Components;
                for (int i = 0; i < pending.Count; i++) pendingWake.Add(pending[i]);
            }
            else
            {
                // By index: a hook may add components.
                var list = go.Components;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.IsAlive) continue;
                    if (!c.Awoken) Wake(c); else Enable(c);
                    if (!go.ActiveInHierarchy) return;
                }
            }
        }
        else
        {
            var list = go.Components;
            bool routines = rt.Coroutines.Count > 0;
            for (int i = 0; i < list.Count; i++)
            {
                Disable(list[i]);
                // Switching an object off ends its waiting routines, even if it comes back this frame.
                if (routines && list[i] is Behaviour b) rt.Coroutines.StopAll(b);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) HierarchyActivationChanged(child, active);
        }
    }

    /// <summary>
    /// Runs Start for behaviours enabled since the last call. One switched off again before
    /// its Start stays queued (once) until it is back on.
    /// </summary>
    public void RunStarts()
    {
        if (!startsDirty) return;
        startsDirty = false;
        for (int i = 0; i < toStart.Count; i++)
        {
            var b = toStart[i];
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            b.QueuedForStart = false;
            try { b.RunStart(); }
            catch (Exception ex) { rt.Log.Exception(ex); }
        }
        toStart.RemoveAll(static b => b.Started || !b.IsAlive);
    }

    public bool HasPendingStarts
    {
        get
        {
            if (!startsDirty) return false;
            foreach (var b in toStart) if (!b.Started && b.IsActiveAndEnabled) return true;
            return false;
        }
    }

    public void ScheduleDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((go, rt.Time.TimeSinceStart + delay)); return; }
        if (go.IsDestroying) return;
        go.IsDestroying = true;
        destroyQueue.Add(go);
    }

    public void ScheduleDestroy(Component c) => componentDestroyQueue.Add(c);

    /// <summary>Applies the destroys requested during the frame.</summary>
    public void FlushDestroys()
    {
        float now = rt.Time.TimeSinceStart;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, at) = delayedDestroys[i];
            if (!go.IsAlive) { delayedDestroys.RemoveAt(i); continue; }
            if (now + 1e-5f >= at) { delayedDestroys.RemoveAt(i); ScheduleDestroy(go, 0); }
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (!c.IsAlive) continue;
            if (c.GameObject.ActiveInHierarchy) Disable(c);
            DestroyComponent(c);
            c.GameObject.DetachComponent(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        CompactBehaviours();
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsAlive) return;
        try
        {
            if (c.Awoken)
            {
                if (c is Behaviour b) b.RunOnDestroy();
            }
            c.OnAttachedDestroy();
        }
        catch (Exception ex) { rt.Log.Exception(ex); }
        c.IsAlive = false;
        needsCompact = true;
    }

    /// <summary>Destroys an object tree at once (scene unload or end of frame).</summary>
    public void DestroyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        // The tree counts as switched off from here: an OnDisable hook that switches a child
        // back on (a tab showing its idle look) must not enable it again behind the teardown,
        // or its renderers and buttons stay registered, holding the whole scene.
        bool wasActive = go.ActiveInHierarchy;
        go.TearingDown = true;
        if (wasActive) HierarchyActivationChanged(go, false);
        DestroyTree(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
        else go.Scene.RemoveRoot(go);
        needsCompact = true;
    }

    private bool needsCompact;

    private void DestroyTree(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) DestroyComponent(list[i]);
        go.IsAlive = false;
        go.IsDestroying = false;
    }

    /// <summary>Drops destroyed behaviours from the frame lists now (a scene load, so the old scene can go).</summary>
    public void CompactBehaviours()
    {
        if (!needsCompact) return;
        behaviours.RemoveAll(static b => !b.IsAlive);
        fixedUpdaters.RemoveAll(static b => !b.IsAlive);
        updaters.RemoveAll(static b => !b.IsAlive);
        lateUpdaters.RemoveAll(static b => !b.IsAlive);
        toStart.RemoveAll(static b => !b.IsAlive);
        needsCompact = false;
    }
}

[Flags]
internal enum FrameHook { None = 0, Fixed = 1, Update = 2, Late = 4 }

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class FrameHooks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHook> known = new();

    public static FrameHook Of(Type type) => known.GetOrAdd(type, static t =>
    {
        var hooks = FrameHook.None;
        if (Overrides(t, "FixedUpdate")) hooks |= FrameHook.Fixed;
        if (Overrides(t, "Update")) hooks |= FrameHook.Update;
        if (Overrides(t, "LateUpdate")) hooks |= FrameHook.Late;
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        // Anything unclear counts as overriding: calling an empty hook is only slower, never wrong.
        try
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            return m == null || m.DeclaringType != typeof(Behaviour);
        }
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }
}
