namespace Prattfeld.Engine;

/// <summary>Something that wants every frame as data: a recording, a match's instant replay, a network guest.</summary>
public interface IFrameListener
{
    /// <summary>
    /// Called once per frame after the update with the frame's snapshot and sounds. An encoder may
    /// quantise the snapshot in place; what it leaves there is what the window draws.
    /// </summary>
    void OnFrame(FrameSnapshot frame, FrameSounds sounds, ParticleTracker? paths);
}

/// <summary>
/// The runtime's one snapshot per frame. Built after the update when anyone listens (headless
/// too), else only when the window asks; so a frame is built at most once and the window, the
/// recordings and the replays all see the same one. A replay on screen puts its own frame in
/// <see cref="Override"/> and the window draws that instead.
/// </summary>
public sealed class FrameTap
{
    private readonly List<IFrameListener> listeners = new(4);
    private long builtFrame = -1;

    public FrameBuilder Builder { get; } = new();
    public FrameSnapshot Snapshot { get; } = new();
    public FrameSounds Sounds { get; } = new();

    /// <summary>Puts the frame's particles on the smooth paths the stream sends cheaply.</summary>
    public ParticleTracker Particles { get; } = new();

    /// <summary>A frame to show instead of the scene's (a replay playing); null for the scene's own.</summary>
    public FrameSnapshot? Override { get; set; }

    public bool Listening => listeners.Count > 0;

    public void Add(IFrameListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    public void Remove(IFrameListener l) => listeners.Remove(l);

    internal void AfterUpdate(GameRuntime rt)
    {
        if (listeners.Count > 0) Build(rt);
    }

    /// <summary>This frame's snapshot, built now if nobody has yet; the override when one is set.</summary>
    public FrameSnapshot Capture(GameRuntime rt)
    {
        Build(rt);
        return Override ?? Snapshot;
    }

    private void Build(GameRuntime rt)
    {
        if (builtFrame == rt.Time.FrameCount) return;
        builtFrame = rt.Time.FrameCount;
        // Each part is measured on its own so the bench can tell a recording growing its memory
        // from the builder meeting a new sprite.
        var probe = rt.Probe;
        int sprites = Builder.Sprites.Count;
        var scope = new ProbeScope(probe);
        Builder.Build(rt, Snapshot);
        // A sprite met for the first time gets its table entry: a cost once per sprite, not per frame.
        scope.End(FrameStep.Frame, Builder.Sprites.Count != sprites ? Builder.Sprites : Builder);
        scope = new ProbeScope(probe);
        Particles.Apply(Snapshot);
        scope.End(FrameStep.Frame, Particles);
        scope = new ProbeScope(probe);
        Sounds.Fill(rt.Audio);
        scope.End(FrameStep.Frame, Sounds);
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            scope = new ProbeScope(probe);
            try { l.OnFrame(Snapshot, Sounds, Particles); }
            catch (Exception ex) { rt.Log.Exception(ex); }
            scope.End(FrameStep.Frame, l);
        }
    }
}
