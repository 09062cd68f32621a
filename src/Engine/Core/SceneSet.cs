namespace Prattfeld.Engine;

/// <summary>The loaded scenes: the active one and the one that holds objects kept across loads.</summary>
public sealed class SceneSet
{
    private readonly GameRuntime rt;
    private SceneEntry? pending;
    private readonly List<(float at, string name, int index)> history = new();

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
        var doomed = new List<GameObject>(old.RootObjects);
        foreach (var go in doomed) rt.Lifecycle.DestroyNow(go);
        rt.Physics2D.Clear(persistentToo: false);
        var scene = new Scene(entry.Name, entry.BuildIndex);
        Active = scene;
        history.Add((rt.Time.TimeSinceStart, entry.Name, entry.BuildIndex));
        using (rt.Lifecycle.Suspend())
        {
            try { entry.Build(scene); }
            catch (Exception ex) { rt.Log.Exception(ex); }
        }
        Loaded?.Invoke(scene);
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
        foreach (var c in go.Transform.Children) SetScene(c.GameObject, s);
    }

    // ---- finding ----

    public GameObject? Find(string name) => Find(Active, name) ?? Find(Persistent, name);

    private static GameObject? Find(Scene s, string name)
    {
        foreach (var root in s.RootObjects)
        {
            var f = FindIn(root, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveSelf || !go.IsAlive) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = new List<GameObject>(1);
        FindAllWithTag(tag, list, 1);
        return list.Count > 0 ? list[0] : null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into, int max = int.MaxValue)
    {
        Collect(Active, tag, into, max);
        Collect(Persistent, tag, into, max);
    }

    private static void Collect(Scene s, string tag, List<GameObject> into, int max)
    {
        foreach (var root in s.RootObjects) CollectIn(root, tag, into, max);
    }

    private static void CollectIn(GameObject go, string tag, List<GameObject> into, int max)
    {
        if (into.Count >= max || !go.ActiveSelf || !go.IsAlive) return;
        if (go.Tag == tag) into.Add(go);
        foreach (var c in go.Transform.Children) CollectIn(c.GameObject, tag, into, max);
    }

    /// <summary>Every object of the loaded scenes, active or not, depth first.</summary>
    public void AllObjects(List<GameObject> into)
    {
        foreach (var r in Active.RootObjects) AddTree(r, into);
        foreach (var r in Persistent.RootObjects) AddTree(r, into);
    }

    private static void AddTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) AddTree(c.GameObject, into);
    }
}

/// <summary>Static access to scene loading, as game code writes it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameRuntime.Current.Scenes.Load(name);
    public static void LoadScene(int buildIndex) => GameRuntime.Current.Scenes.Load(buildIndex);
    public static Scene GetActiveScene() => GameRuntime.Current.Scenes.Active;
}
