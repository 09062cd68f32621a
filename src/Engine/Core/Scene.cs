namespace Prattfeld.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    internal List<GameObject> Roots => roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>One entry of the scene catalogue: how a scene is named, numbered and built.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>Every scene the game can load, by name and by build index.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneEntry> byIndex = new();

    public void Add(string name, int buildIndex, Action<Scene> build)
    {
        var e = new SceneEntry(name, buildIndex, build);
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        if (byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"Build index {buildIndex} is registered twice.", nameof(buildIndex));
        byName[name] = e;
        byIndex[buildIndex] = e;
    }

    public SceneEntry? Get(string name) => byName.GetValueOrDefault(name);
    public SceneEntry? Get(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);
    public IEnumerable<SceneEntry> Entries => byIndex.Values;
    public int NextFreeIndex => byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1;
}
