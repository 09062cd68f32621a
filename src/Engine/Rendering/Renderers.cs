using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>Named sorting layers, drawn back to front in this order.</summary>
public static class SortingLayers
{
    private static readonly string[] Names = ["Background", "Default", "Ground", "Shadow", "Objects", "Player", "Effects", "Foreground", "UI"];

    public static int Order(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? 1 : i;
    }
}

/// <summary>Anything the host draws. Screen-space renderers sit under a <see cref="Canvas"/>.</summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayer = "Default";

    public Color Color { get; set; } = Color.White;
    public string SortingLayer { get => sortingLayer; set { sortingLayer = value; SortingLayerOrder = SortingLayers.Order(value); } }
    public int SortingLayerOrder { get; private set; } = 1;
    public int SortingOrder { get; set; }

    /// <summary>Set on enable: the canvas this renderer is drawn on, or null for the world.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Set on enable: the scroll view whose viewport clips this renderer.</summary>
    public ScrollView? Clip { get; private set; }

    /// <summary>Order among renderers of equal layer and order: creation order.</summary>
    internal long Sequence;

    internal override void OnAttachedEnable()
    {
        Canvas = GameObject.GetComponentInParent<Canvas>();
        Clip = Transform.Parent?.GameObject.GetComponentInParent<ScrollView>();
        GameObject.Runtime.Rendering.Add(this);
    }

    internal override void OnAttachedDisable() => GameObject.Runtime.Rendering.Remove(this);

    // A destroyed renderer is never drawn, whatever order its hooks ran in.
    internal override void OnAttachedDestroy() => GameObject.Runtime.Rendering.Remove(this);

    /// <summary>Whether the registry holds it: added once, however often it is enabled.</summary>
    internal bool Registered;
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}

/// <summary>A polyline drawn through points, in world units or relative to the object.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector2> Points { get; } = new();
    public float Width { get; set; } = 0.1f;
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
}

/// <summary>A text label, in world space or on a canvas. Font size is in world units.</summary>
public sealed class Label : Renderer
{
    private string text = "";
    private string source = "";

    /// <summary>
    /// Turns a text the game sets into the player's language; the game installs it once.
    /// Texts it does not know pass through unchanged.
    /// </summary>
    public static Func<string, string>? Localizer { get; set; }

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            var l = Localizer;
            source = v;
            text = l == null || v.Length == 0 ? v : l(v);
        }
    }

    /// <summary>The text as the game set it, before translation: a language switch shows it again, and a guest translates it into its own language.</summary>
    public string SourceText => source;
    public float FontSize { get; set; } = 0.5f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Box the text is fitted into (zero: no limit); long text shrinks to fit.</summary>
    public Vector2 Box { get; set; }
}

public enum TextAlign { Left, Center, Right }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A UI picture: a sprite or a plain rectangle, with an optional partial fill.</summary>
public sealed class Image : Renderer
{
    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public float Corner { get; set; }
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool PreserveAspect { get; set; } = true;
}

/// <summary>Marks a subtree as drawn in screen space, on top of the world.</summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
}

/// <summary>The orthographic view of the world. Size is half the visible height.</summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 5.4f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x203040);

    public static Camera? Main => MainIn(GameRuntime.Current.Rendering);

    /// <summary>The camera tagged MainCamera, else the first active one.</summary>
    internal static Camera? MainIn(RenderRegistry rendering)
    {
        var list = rendering.Cameras;
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled && list[i].CompareTag("MainCamera")) return list[i];
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled) return list[i];
        return null;
    }

    internal override void OnAttachedEnable() => GameObject.Runtime.Rendering.Cameras.Add(this);
    internal override void OnAttachedDisable() => GameObject.Runtime.Rendering.Cameras.Remove(this);

    /// <summary>Converts a point in screen units (centre origin, y up, 10.8 high) to the world.</summary>
    public Vector2 ScreenToWorld(Vector2 screenUnits)
    {
        float scale = OrthographicSize / RenderRegistry.HalfHeight;
        return Transform.Position2D + screenUnits * scale;
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float scale = OrthographicSize / RenderRegistry.HalfHeight;
        return (world - Transform.Position2D) / scale;
    }
}

/// <summary>What the host draws this frame.</summary>
public sealed class RenderRegistry
{
    /// <summary>The game area is 19.2 by 10.8 units; the host letterboxes it into the window.</summary>
    public const float Width = 19.2f;
    public const float Height = 10.8f;
    public const float HalfHeight = Height / 2f;

    private readonly List<Renderer> renderers = new(256);
    private long sequence;

    public IReadOnlyList<Renderer> Renderers => renderers;
    internal List<Camera> Cameras { get; } = new();

    internal void Add(Renderer r)
    {
        if (r.Registered) return;
        if (r.Sequence == 0) r.Sequence = ++sequence;
        r.Registered = true;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        renderers.Remove(r);
    }
}
