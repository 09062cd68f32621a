/*
 * Shared ground for the physics tests: scene setup, stepping, ready-made shapes and a recorder for
 * contact hooks. Scene registers the build action as a scene and loads it, so the objects exist
 * when it returns, and Run then advances the runtime. Recorder stores hooks as strings made of the
 * event and the other object's name, so tests need distinct names for the objects they want to
 * tell apart. The caller owns the returned runtime and disposes it.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests;

/// <summary>Builds small physics scenes and steps them one fixed step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static GameRuntime Scene(Action build, int seed = 1)
    {
        var rt = new GameRuntime(seed);
        rt.Scenes.Catalog.Add("Physics", 0, _ => build());
        rt.LoadFirstScene(0);
        return rt;
    }

    /// <summary>
    /// Zero or a negative count runs nothing.
    /// </summary>
    public static void Run(this GameRuntime rt, int steps)
    {
        for (int i = 0; i < steps; i++) rt.Frame(Step);
    }

    /// <summary>
    /// With no body type given, the object gets a collider and no Rigidbody2D, and then stands in
    /// the world as a static shape.
    /// </summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position2D = position;
        go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = trigger; });
        if (body is { } type) go.AddComponent<Rigidbody2D>(b => b.BodyType = type);
        return go;
    }

    public static GameObject Ball(string name, Vector2 position, float radius = 0.5f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position2D = position;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return go;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static GameObject Floor(int layer = 0) => Box("Floor", new Vector2(0, -0.5f), new Vector2(40, 1), layer: layer);
}

/// <summary>Writes down every contact hook it receives.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the points of the latest collision enter only, as does EnterRelativeVelocity.
    /// </summary>
    public readonly List<ContactPoint2D> EnterContacts = new();
    public Vector2 EnterRelativeVelocity;
    public Action<Collision2D>? OnEnter;
    public Action<Collider2D>? OnTrigger;

    /// <summary>
    /// Matches the whole string, so counting "Enter:Floor" leaves "TriggerEnter:Floor" out.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    protected override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("Enter:" + c.GameObject.Name);
        EnterContacts.Clear();
        foreach (var p in c.Contacts) EnterContacts.Add(p);
        EnterRelativeVelocity = c.RelativeVelocity;
        // Called last, so the event is fully recorded even if the callback throws or switches
        // objects off.
        OnEnter?.Invoke(c);
    }

    protected override void OnCollisionStay2D(Collision2D c) => Events.Add("Stay:" + c.GameObject.Name);
    protected override void OnCollisionExit2D(Collision2D c) => Events.Add("Exit:" + c.GameObject.Name);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add("TriggerEnter:" + other.GameObject.Name);
        OnTrigger?.Invoke(other);
    }

    protected override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.GameObject.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.GameObject.Name);
}
