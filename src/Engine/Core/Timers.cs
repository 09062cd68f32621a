namespace Prattfeld.Engine;

/// <summary>Timed steps started by operation: once after a delay, or repeated.</summary>
internal sealed class TimerQueue(GameRuntime rt)
{
    private struct Entry
    {
        public Behaviour Owner;
        public Action Operation;
        public float Due;
        public float Interval; // negative = once
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new(64);
    private readonly List<Entry> added = new(64);

    public void Add(Behaviour owner, Action op, float delay, float interval) =>
        added.Add(new Entry { Owner = owner, Operation = op, Due = rt.Time.TimeSinceStart + Math.Max(0f, delay), Interval = interval });

    public void Cancel(Behaviour owner, Action? op)
    {
        Cancel(entries, owner, op);
        Cancel(added, owner, op);
    }

    private static void Cancel(List<Entry> list, Behaviour owner, Action? op)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Owner == owner && (op == null || e.Operation.Equals(op))) { e.Cancelled = true; list[i] = e; }
        }
    }

    public bool IsPending(Behaviour owner, Action? op)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Owner == owner && (op == null || e.Operation.Equals(op))) return true;
        foreach (var e in added) if (!e.Cancelled && e.Owner == owner && (op == null || e.Operation.Equals(op))) return true;
        return false;
    }

    public int Count => entries.Count + added.Count;

    /// <summary>Forgets the steps of destroyed behaviours now (a scene load), not at the next tick.</summary>
    public void DropDead()
    {
        entries.RemoveAll(static e => e.Cancelled || !e.Owner.IsAlive);
        added.RemoveAll(static e => e.Cancelled || !e.Owner.IsAlive);
    }

    public void Tick()
    {
        if (added.Count > 0) { entries.AddRange(added); added.Clear(); }
        float now = rt.Time.TimeSinceStart;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; entries[i] = e; continue; }
            // A repeating step that falls behind runs once per frame rather than in a burst.
            if (now + 1e-5f < e.Due) continue;
            if (e.Interval < 0) e.Cancelled = true;
            else e.Due = Math.Max(e.Due + Math.Max(e.Interval, 1e-4f), now - rt.Time.DeltaTime);
            entries[i] = e;
            // Timed steps run even while the behaviour is disabled.
            var scope = new ProbeScope(rt.Probe);
            try { e.Operation(); }
            catch (Exception ex) { rt.Log.Exception(ex); }
            scope.End(FrameStep.Timer, e.Operation);
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
