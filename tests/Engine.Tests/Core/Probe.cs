/*
 * Gives the engine tests a behaviour that records its hooks and a small runtime to run it in.
 * `World` registers its scenes, loads "Main" at once and so runs the test's build callback before
 * its constructor returns. Probes made through `World.Add` share the world's journal, which `Take`
 * hands out and empties, while `Frames` moves time on in fixed steps.
 */
namespace Prattfeld.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// A probe added without setup writes to this list of its own, so its hooks don't reach a
    /// world's journal.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnAwake;
    public bool LogUpdates = true;

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    /// <summary>
    /// The note comes first, so whatever the callback logs or creates is listed after this Awake.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { if (LogUpdates) Note("Update"); }
    protected override void LateUpdate() { if (LogUpdates) Note("LateUpdate"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A runtime with one scene built by the test, stepped at 60 frames a second.</summary>
public sealed class World : IDisposable
{
    public const float Dt = 1 / 60f;
    public readonly GameRuntime Rt = new(seed: 1);
    public readonly List<string> Journal = new();

    public World(Action<World, Scene>? build = null, params string[] more)
    {
        Rt.Scenes.Catalog.Add("Main", 0, s => build?.Invoke(this, s));
        // Extra scenes are empty and get build indexes from 1 up, in the order given, since "Main"
        // holds 0.
        for (int i = 0; i < more.Length; i++) Rt.Scenes.Catalog.Add(more[i], i + 1, _ => { });
        Rt.LoadFirstScene("Main");
    }

    public Probe Add(string label, GameObject? on = null, bool active = true)
    {
        var go = on ?? new GameObject(label);
        // Switched off before the component is added, or the probe could wake first. Passing true
        // does not switch on an object given as `on`.
        if (!active) go.SetActive(false);
        // The setup callback runs before Awake, so even the first hook reaches the shared journal.
        return go.AddComponent<Probe>(p => { p.Journal = Journal; p.Label = label; });
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    /// <summary>The journal since the last call.</summary>
    public string[] Take()
    {
        // Copied before clearing, since the caller must keep its entries.
        var copy = Journal.ToArray();
        Journal.Clear();
        return copy;
    }

    public void Dispose() => Rt.Dispose();
}
