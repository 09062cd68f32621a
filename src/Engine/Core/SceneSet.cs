namespace Prattfeld.Engine;

/// <summary>The loaded scenes: the active one and the one that holds objects kept across loads.</summary>
public sealed class SceneSet
{
    private readonly GameRuntime rt;
    private SceneEntry? pending;
    private readonly List<(float at, string name, int index)> history = new();
    private readonly List<GameObject> doomed = new();

    internal SceneSet(GameRuntime rt)
    {
        this.rt = rt;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public SceneCatalog Catalog { get; } = new();

    /// <summary>Scenes visited, with the simulated time of each load.</summary>
    public IReadOnlyList<(float at, string name, int index)> History => history;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? Loaded;

    internal Scene CreationScene => Active;

    public bool LoadPending => pending != null;

    public void Load(string name)
    {
        var e = Catalog.Get(name);
        if (e == null)
        {
            rt.Log.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        pending = e;
    }

    public void Load(int buildIndex)
    {
        var e = Catalog.Get(buildIndex);
        if (e == null)
        {
            rt.Log.LogError($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        pending = e;
    }

    /// <summary>Builds a scene now, replacing the active one (used at start and at the end of a frame).</summary>
    internal void LoadNow(SceneEntry entry)
    {
        var old = Active;
        old.IsLoaded = false;
        // OnDestroy hooks may make objects (effects, sounds) in the dying scene: sweep again
        // until it is empty, or they would outlive it unseen and keep running.
        for (int pass = 0; pass < 8 && old.RootObjects.Count > 0; pass++)
        {
            doomed.Clear();
            doomed.AddRange(old.RootObjects);
            for (int i = 0; i < doomed.Count; i++) rt.Lifecycle.DestroyNow(doomed[i]);
        }
        doomed.Clear();
        // Nothing of the old scene may stay reachable: not its behaviours, timed steps,
        // routines or one-of-a-kind objects.
        rt.Lifecycle.CompactBehaviours();
        rt.Timers.DropDead();
        rt.Coroutines.DropDead();
        rt.Singletons.DropDead();
        rt.Physics2D.Clear(persistentToo: false);
        // What the old scene wrote is on disk before the next one starts.
        SavePreferences();
        var scene = new Scene(entry.Name, entry.BuildIndex);
        Active = scene;
        history.Add((rt.Time.TimeSinceStart, entry.Name, entry.BuildIndex));
        using (rt.Lifecycle.Suspend())
        {
            try { entry.Build(scene); }
            catch (Exception ex) { rt.Log.Exception(ex); }
        }
        try { Loaded?.Invoke(scene); }
        catch (Exception ex) { rt.Log.Exception(ex); }
        // And what the new scene wrote while waking up (settings read and cleared, profile days).
        SavePreferences();
    }

    private void SavePreferences()
    {
        try { rt.Preferences.Save(); }
        catch (Exception ex) { rt.Log.Exception(ex); }
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var e = pending;
        pending = null;
        LoadNow(e);
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        MoveTree(root, Persistent);
    }

    internal void MoveTree(GameObject go, Scene to)
    {
        if (go.Transform.Parent == null) go.Scene.RemoveRoot(go);
        SetScene(go, to);
        if (go.Transform.Parent == null) to.AddRoot(go);
    }

    private static void SetScene(GameObject go, Scene s)
    {
        go.Scene = s;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].GameObject, s);
    }

    // ---- finding ----
    // Index loops over the concrete lists: these run every frame in game code.

    public GameObject? Find(string name) => Find(Active, name) ?? Find(Persistent, name);

    private static GameObject? Find(Scene s, string name)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveSelf || !go.IsAlive) return null;
        if (go.Name == name) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag) => FindTag(Active, tag) ?? FindTag(Persistent, tag);

    private static GameObject? FindTag(Scene s, string tag)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindTagIn(roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.ActiveSelf || !go.IsAlive) return null;
        if (go.Tag == tag) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into, int max = int.MaxValue)
    {
        Collect(Active, tag, into, max);
        Collect(Persistent, tag, into, max);
    }

    private static void Collect(Scene s, string tag, List<GameObject> into, int max)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++) CollectIn(roots[i], tag, into, max);
    }

    private static void CollectIn(GameObject go, string tag, List<GameObject> into, int max)
    {
        if (into.Count >= max || !go.ActiveSelf || !go.IsAlive) return;
        if (go.Tag == tag) into.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectIn(children[i].GameObject, tag, into, max);
    }

    /// <summary>Every object of the loaded scenes, active or not, depth first.</summary>
    public void AllObjects(List<GameObject> into)
    {
        var roots = Active.Roots;
        for (int i = 0; i < roots.Count; i++) AddTree(roots[i], into);
        roots = Persistent.Roots;
        for (int i = 0; i < roots.Count; i++) AddTree(roots[i], into);
    }

    private static void AddTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) AddTree(children[i].GameObject, into);
    }
}

/// <summary>Static access to scene loading, as game code writes it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameRuntime.Current.Scenes.Load(name);
    public static void LoadScene(int buildIndex) => GameRuntime.Current.Scenes.Load(buildIndex);
    public static Scene GetActiveScene() => GameRuntime.Current.Scenes.Active;
}
