/*
 * Holds the shared colour palette and the builders that put screens together in code. A screen
 * starts from a canvas, and the other builders create a child node under the given parent, place
 * it in the parent's local space and add the visible components to it. The order numbers passed in
 * decide what is drawn on top, so callers stack widgets by handing out rising values. The builders
 * keep no state: the caller holds on to the returned object or component to change it later, and
 * two small helpers show or hide a finished widget.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>The game's UI colours, in one place so every screen looks like the same game.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex(0x1E2433);
    public static readonly Color Paper = Color.FromHex(0xFFF8EC);
    public static readonly Color Panel = Color.FromHex(0x2B3350);
    public static readonly Color PanelLight = Color.FromHex(0x3D4770);
    public static readonly Color Accent = Color.FromHex(0xFF8A3D);
    public static readonly Color Good = Color.FromHex(0x43C06B);
    public static readonly Color Bad = Color.FromHex(0xE0524A);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Muted = Color.FromHex(0x8A93B0);
    /// <summary>
    /// Black at 55 per cent opacity, so what lies behind a backdrop stays visible but darkened.
    /// </summary>
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>Slot colours, index = slot - 1.</summary>
    public static readonly Color[] Slots = [Color.Red, Color.Blue, Color.Green, Color.Yellow];
}

/// <summary>
/// Builders for screen widgets. Screen units: the game area is 19.2 by 10.8, origin at the
/// centre, y up. Everything made here sits under a canvas.
/// </summary>
public static class Ui
{
    public const float ScreenWidth = RenderRegistry.Width;
    public const float ScreenHeight = RenderRegistry.Height;

    public static GameObject Canvas(string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    public static Image Image(GameObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float corner = 0f, int order = 0)
    {
        var go = Node(parent, name, position);
        return go.AddComponent<Image>(i =>
        {
            i.Size = size;
            i.Color = color;
            i.Sprite = sprite;
            i.Corner = corner;
            i.SortingOrder = order;
        });
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color? color = null, float corner = 0.3f, int order = 0)
    {
        var go = Node(parent, name, position);
        // The shadow is a child of the panel, shifted 0.08 right and 0.12 down, so it moves,
        // scales and hides together with it.
        var shadow = Node(go, "Shadow", new Vector2(0.08f, -0.12f));
        shadow.AddComponent<Image>(i => { i.Size = size; i.Color = new Color(0, 0, 0, 0.3f); i.Corner = corner; i.SortingOrder = order; });
        go.AddComponent<Image>(i => { i.Size = size; i.Color = color ?? Palette.Panel; i.Corner = corner; i.SortingOrder = order; });
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 position, float fontSize = 0.45f, Color? color = null,
        TextAlign align = TextAlign.Center, Vector2 box = default, int order = 5)
    {
        var go = Node(parent, name, position);
        return go.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color ?? Palette.Paper;
            l.Align = align;
            l.Box = box;
            l.SortingOrder = order;
        });
    }

    /// <summary>A rounded button with a caption; the click runs <paramref name="onClick"/>.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size, Color color, Action? onClick,
        float fontSize = 0.42f, Color? textColor = null, int order = 2)
    {
        // A button takes three orders: the shade at order, the face at order + 1 and the caption
        // at order + 2. An icon added by a caller must go above order + 1 to be seen on the face.
        var go = Node(parent, name, position);
        var shade = Node(go, "Shade", new Vector2(0, -0.08f));
        // Corners are 30 per cent of the shorter side, so wide buttons keep even rounding: 2.6 by
        // 0.95 gives 0.285.
        shade.AddComponent<Image>(i => { i.Size = size; i.Color = color.Darker(0.35f); i.Corner = Math.Min(size.X, size.Y) * 0.3f; i.SortingOrder = order; });
        go.AddComponent<Image>(i => { i.Size = size; i.Color = color; i.Corner = Math.Min(size.X, size.Y) * 0.3f; i.SortingOrder = order + 1; });
        var b = go.AddComponent<Button>(btn => btn.Size = size);
        // With a null action the button is built unwired, and its owner can attach the click
        // later, as the achievement rows do in Start.
        if (onClick != null) b.OnClick(onClick);
        if (!string.IsNullOrEmpty(caption))
            Text(go, "Caption", caption, Vector2.Zero, fontSize, textColor ?? Palette.Paper, TextAlign.Center, size * 0.92f, order + 2);
        return b;
    }

    /// <summary>A full-screen dim layer that swallows clicks behind a popup.</summary>
    public static GameObject Backdrop(GameObject parent, string name = "Backdrop", int order = -1)
    {
        var go = Node(parent, name, Vector2.Zero);
        // One unit larger than the screen both ways, so the layer reaches half a unit past the
        // edges and leaves no bright border.
        go.AddComponent<Image>(i => { i.Size = new Vector2(ScreenWidth + 1, ScreenHeight + 1); i.Color = Palette.Dim; i.SortingOrder = order; });
        return go;
    }

    public static void Show(GameObject? go, bool shown) => go?.SetActive(shown);

    /// <summary>Shows or hides a popup by scale, as popups of this game do.</summary>
    public static void ScaleShow(GameObject? go, bool shown)
    {
        // Zero scale makes the popup invisible without touching its active flag, which is the
        // difference from Show.
        if (go != null) go.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }
}
