using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// A template (prefab): a named factory that builds an object tree. Instantiating builds the
/// tree with activation held back, so every field is set before the first Awake runs.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Vector3? position = null, Quaternion? rotation = null, GameObject? parent = null)
    {
        var rt = GameRuntime.Current;
        GameObject go;
        using (rt.Lifecycle.Suspend())
        {
            go = new GameObject(Name, parent);
            build(go);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        }
        return go;
    }
}
