namespace Prattfeld.Engine;

/// <summary>
/// One running game: scenes, clock, random source, input, physics, audio, log and stores.
/// Game code reaches it through static facades (Time, Random, SceneManager …) that route to
/// <see cref="Current"/>, which is per thread so tests can run side by side.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? current;

    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game runtime is active on this thread.");
    public static bool HasCurrent => current != null;

    private float fixedAccumulator;

    /// <summary>Bumped whenever a transform or a layer changes, so the physics world can skip a sync when nothing did.</summary>
    internal int ChangeEpoch;

    /// <summary>Bumped whenever an object is switched on or off, parented or destroyed; objects keep their active-in-hierarchy answer until it moves.</summary>
    internal int ActivationEpoch;

    public GameRuntime(int seed = 0, IPreferenceStore? preferences = null)
    {
        current = this;
        Time = new GameTime();
        Random = new RandomSource(seed);
        CosmeticRandom = new RandomSource(seed ^ CosmeticSeedMix);
        Log = new GameLog(this);
        Lifecycle = new Lifecycle(this);
        Timers = new TimerQueue(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneSet(this);
        Layers = new LayerTable();
        Physics2D = new PhysicsWorld2D(this);
        Input = new InputState();
        UI = new UISystem(this);
        Rendering = new RenderRegistry();
        Audio = new AudioSystem(this);
        Preferences = preferences ?? new MemoryPreferenceStore();
        Platform = new PlatformServices();
        Frames = new FrameTap();
    }

    public GameTime Time { get; }
    public RandomSource Random { get; }

    /// <summary>
    /// For looks only (particles, effect variety, the stand-in ads): a stream apart from the
    /// match's, so changing an effect never changes who wins.
    /// </summary>
    public RandomSource CosmeticRandom { get; }

    private const int CosmeticSeedMix = 0x3C6EF372;
    public GameLog Log { get; }
    internal Lifecycle Lifecycle { get; }
    internal TimerQueue Timers { get; }
    internal CoroutineRunner Coroutines { get; }
    public SceneSet Scenes { get; }
    public LayerTable Layers { get; }
    public PhysicsWorld2D Physics2D { get; }
    public InputState Input { get; }
    public UISystem UI { get; }
    public RenderRegistry Rendering { get; }
    public AudioSystem Audio { get; }
    public IPreferenceStore Preferences { get; set; }
    public PlatformServices Platform { get; }

    /// <summary>This frame as data, for the window, recordings and replays.</summary>
    public FrameTap Frames { get; }
    public SingletonSlots Singletons { get; } = new();

    /// <summary>Seam for the 3D world; the ninja game and the buoyancy volume plug theirs in.</summary>
    public IPhysicsWorld3D? Physics3D { get; set; }

    /// <summary>Set by the bench: told what each step of a frame allocated.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>Number of live behaviours, for benchmarks and tests.</summary>
    public int BehaviourCount => Lifecycle.Behaviours.Count;

    private readonly List<IDisposable> owned = new();

    /// <summary>
    /// Keeps this run's preferences (prefs.db) and log (prattfeld.log) in a data folder. The
    /// runtime owns both and closes them when it ends. Throws only when the folder itself
    /// cannot be created.
    /// </summary>
    public void UseDataFolder(string dataDir)
    {
        MakeCurrent();
        Directory.CreateDirectory(dataDir);
        Platform.DataDirectory = dataDir;
        var writer = new FileLogWriter(dataDir, Platform.Clock);
        Log.Writer = writer;
        owned.Add(writer);
        var store = SqlitePreferenceStore.Open(dataDir, Log);
        Preferences = store;
        owned.Add(store);
    }

    /// <summary>Makes this runtime the one the static facades use on this thread.</summary>
    public void MakeCurrent() => current = this;

    public void LoadFirstScene(string name)
    {
        MakeCurrent();
        var e = Scenes.Catalog.Get(name);
        if (e == null) { Log.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build settings."); return; }
        Scenes.LoadNow(e);
    }

    public void LoadFirstScene(int buildIndex)
    {
        MakeCurrent();
        var e = Scenes.Catalog.Get(buildIndex);
        if (e == null) { Log.LogError($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings."); return; }
        Scenes.LoadNow(e);
    }

    /// <summary>One whole frame: update, then end of frame. Headless runs use this.</summary>
    public void Frame(float deltaTime)
    {
        Update(deltaTime);
        EndFrame();
    }

    /// <summary>The part of a frame before drawing.</summary>
    public void Update(float deltaTime)
    {
        MakeCurrent();
        float unscaled = Math.Clamp(deltaTime, 0f, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.TimeSinceStart += Time.DeltaTime;
        Time.FrameCount++;

        var probe = Probe;
        var scope = new ProbeScope(probe);
        Lifecycle.RunStarts();
        UI.ProcessInput();
        scope.End(FrameStep.Start, null);

        fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        while (fixedAccumulator >= step - 1e-6f && step > 0)
        {
            fixedAccumulator -= step;
            Time.InFixedStep = true;
            var list = Lifecycle.FixedUpdaters;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Started && b.IsActiveAndEnabled)
                {
                    scope = new ProbeScope(probe);
                    try { b.RunFixedUpdate(); }
                    catch (Exception ex) { Log.Exception(ex); }
                    scope.End(FrameStep.FixedUpdate, b);
                }
            }
            Coroutines.Tick(endOfFrame: false, fixedStep: true);
            scope = new ProbeScope(probe);
            Physics2D.Step(step);
            Physics3D?.Step(step);
            scope.End(FrameStep.Physics, null);
            // Contact hooks belong to the step: they read the fixed step as their frame time.
            scope = new ProbeScope(probe);
            Physics2D.DeliverContacts();
            scope.End(FrameStep.Contacts, null);
            Time.InFixedStep = false;
        }

        scope = new ProbeScope(probe);
        Lifecycle.RunStarts();
        scope.End(FrameStep.Start, null);
        var all = Lifecycle.Updaters;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                scope = new ProbeScope(probe);
                try { b.RunUpdate(); }
                catch (Exception ex) { Log.Exception(ex); }
                scope.End(FrameStep.Update, b);
            }
        }
        Coroutines.Tick(endOfFrame: false);
        Timers.Tick();
        var late = Lifecycle.LateUpdaters;
        for (int i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                scope = new ProbeScope(probe);
                try { b.RunLateUpdate(); }
                catch (Exception ex) { Log.Exception(ex); }
                scope.End(FrameStep.LateUpdate, b);
            }
        }
        Frames.AfterUpdate(this);
    }

    /// <summary>The part of a frame after drawing: end-of-frame routines, destroys, a scene load.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Coroutines.Tick(endOfFrame: true);
        var scope = new ProbeScope(Probe);
        Lifecycle.FlushDestroys();
        scope.End(FrameStep.EndOfFrame, null);
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
        Audio.EndFrame();
    }

    /// <summary>Tells every behaviour the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        // A paused game may never come back (closed window, killed process).
        if (paused) SavePreferences();
        var all = Lifecycle.Behaviours;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.IsAlive || !b.Awoken) continue;
            try { b.RunOnApplicationPause(paused); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public void Dispose()
    {
        // The store may log through this runtime while it saves; then whichever runtime was
        // current on this thread before stays current.
        var previous = current;
        MakeCurrent();
        SavePreferences();
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* closing files at exit */ }
        }
        owned.Clear();
        current = previous == this ? null : previous;
    }

    private void SavePreferences()
    {
        try { Preferences.Save(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>What a 3D physics world must offer the frame loop.</summary>
public interface IPhysicsWorld3D
{
    void Step(float dt);
}
