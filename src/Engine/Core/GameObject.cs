using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// Objects belong to the scene that was active when they were made, unless kept across loads.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int layer;

    public int Layer
    {
        get => layer;
        set { if (layer == value) return; layer = value; Runtime.ChangeEpoch++; }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public GameRuntime Runtime { get; }

    private bool isAlive = true;

    /// <summary>False once the object has been destroyed at the end of a frame.</summary>
    public bool IsAlive
    {
        get => isAlive;
        internal set { if (isAlive == value) return; isAlive = value; Runtime.ActivationEpoch++; }
    }

    private bool tearingDown;

    /// <summary>Set while the object's tree is being destroyed: it reads as switched off.</summary>
    internal bool TearingDown
    {
        get => tearingDown;
        set { if (tearingDown == value) return; tearingDown = value; Runtime.ActivationEpoch++; }
    }

    /// <summary>True between a Destroy call and the end of that frame.</summary>
    public bool IsDestroying { get; internal set; }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Runtime = GameRuntime.Current;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? Runtime.Scenes.CreationScene;
        if (parent != null) Transform.SetParent(parent.Transform, false);
        else Scene.AddRoot(this);
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    // The answer is kept until anything anywhere is switched, parented or destroyed: that is
    // rare next to how often the frame loop asks.
    private int activeEpoch = -1;
    private bool activeCached;

    public bool ActiveInHierarchy
    {
        get
        {
            int epoch = Runtime.ActivationEpoch;
            if (activeEpoch == epoch) return activeCached;
            bool active = activeSelf && isAlive && !tearingDown;
            if (active)
            {
                var p = Transform.Parent;
                active = p == null || p.GameObject.ActiveInHierarchy;
            }
            activeCached = active;
            activeEpoch = epoch;
            return active;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Runtime.ActivationEpoch++;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component and sets its fields before it wakes up.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        using (Runtime.Lifecycle.Suspend())
        {
            AttachComponent(c);
            init(c);
        }
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Runtime.Lifecycle.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        if (!includeInactive && !activeSelf) return null;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants; a given list is cleared first, so it can be reused.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        if (into == null) into = new List<T>();
        else into.Clear();
        CollectInChildren(into, includeInactive);
        return into;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && components[i].IsAlive) into.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    // ---- finding ----

    /// <summary>First active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.Scenes.Find(name);

    public static GameObject? FindWithTag(string tag) => GameRuntime.Current.Scenes.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        into.Clear();
        GameRuntime.Current.Scenes.FindAllWithTag(tag, into);
        return into;
    }

    public override string ToString() => Name;

    // ---- creation and destruction ----

    public static GameObject Instantiate(Template template, GameObject? parent = null) =>
        template.Instantiate(null, null, parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Template template, Vector2 position, float angle = 0, GameObject? parent = null) =>
        template.Instantiate(position.ToVector3(), Mathf.EulerZ(angle), parent);

    /// <summary>Destroys the object at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.Runtime.Lifecycle.ScheduleDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive) return;
        component.GameObject.Runtime.Lifecycle.ScheduleDestroy(component);
    }

    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime.Scenes.KeepAcrossLoads(obj);

    public static bool IsValid(GameObject? obj) => obj != null && obj.IsAlive;
}
