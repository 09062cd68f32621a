namespace Prattfeld.Engine;

/// <summary>The step of a frame a probe is told about.</summary>
public enum FrameStep { Start, FixedUpdate, Physics, Contacts, Update, Routine, Timer, LateUpdate, EndOfFrame, Frame }

/// <summary>
/// Told what each step of a frame allocated, for the bench: a behaviour's hook, a timed step
/// (its operation), a waiting routine, the physics step, a part of the frame tap (builder,
/// sounds, each listener). Only steps that allocated are reported. The probe must not allocate in <see cref="Allocated"/>: it would count itself.
/// </summary>
public interface IFrameProbe
{
    void Allocated(FrameStep step, object? owner, long bytes);
}

/// <summary>Measures one step for the probe; a no-op while none is set.</summary>
internal readonly struct ProbeScope
{
    private readonly IFrameProbe? probe;
    private readonly long before;

    public ProbeScope(IFrameProbe? probe)
    {
        this.probe = probe;
        before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
    }

    public void End(FrameStep step, object? owner)
    {
        if (probe == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) probe.Allocated(step, owner, bytes);
    }
}
