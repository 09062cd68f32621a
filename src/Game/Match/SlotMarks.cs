using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// Each slot's number and shape (1 circle, 2 triangle, 3 square, 4 diamond), so a seat reads
/// without telling the colours apart. Drawn on badges, characters, cards and results.
/// </summary>
public static class SlotMarks
{
    private static readonly Sprite[] Shapes =
    [
        new Sprite("MarkCircle", Vector2.One).Circle(Vector2.Zero, 0.5f, Color.White),
        new Sprite("MarkTriangle", Vector2.One).Polygon(Color.White, new Vector2(0, 0.52f), new Vector2(-0.56f, -0.44f), new Vector2(0.56f, -0.44f)),
        new Sprite("MarkSquare", Vector2.One).Rect(Vector2.Zero, new Vector2(0.88f), Color.White, 0.08f),
        new Sprite("MarkDiamond", Vector2.One).Polygon(Color.White, new Vector2(0, 0.56f), new Vector2(0.56f, 0), new Vector2(0, -0.56f), new Vector2(-0.56f, 0)),
    ];

    private static readonly string[] Numbers = ["1", "2", "3", "4"];

    /// <summary>The slot's shape, white, one unit across; tint it.</summary>
    public static Sprite Shape(int slot) => Shapes[Check(slot)];

    public static string Number(int slot) => Numbers[Check(slot)];

    /// <summary>
    /// The shape in the slot's colour with its number on it, under a node named "SlotMark".
    /// The outline keeps it readable on any background.
    /// </summary>
    public static GameObject Mark(GameObject parent, int slot, Vector2 position, float size, int order = 6)
    {
        var node = Ui.Node(parent, "SlotMark", position);
        Ui.Image(node, "Outline", Vector2.Zero, new Vector2(size * 1.22f), Palette.Ink, Shape(slot), order: order);
        Ui.Image(node, "Shape", Vector2.Zero, new Vector2(size), PlayerSlots.DrawColour(slot), Shape(slot), order: order + 1);
        // The triangle's middle sits low, so its number does too.
        float dy = slot == 2 ? -size * 0.12f : 0f;
        var text = Ui.Text(node, "Number", Number(slot), new Vector2(0, dy), size * (slot == 2 ? 0.5f : 0.62f), Palette.Paper, order: order + 2);
        text.OutlineColor = Palette.Ink;
        return node;
    }

    private static int Check(int slot)
    {
        if (!PlayerSlots.IsValid(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Player slots run from 1 to 4.");
        return slot - 1;
    }
}

/// <summary>The names on a slot's key caps, from the keys the seat plays on now.</summary>
public static class SlotKeys
{
    public const string PadAction = "A";

    /// <summary>A cap is small: numpad digits read as the bare digit (the card says "Numpad").</summary>
    public static string CapName(int key) =>
        key is >= KeyCodes.Kp0 and <= KeyCodes.Kp0 + 9 ? KeyCodes.Name(key - KeyCodes.Kp0 + 48) : KeyCodes.Name(key);

    /// <summary>The action key shown under a slot's on-screen button: its key, or A when its pad is in use.</summary>
    public static string ActionName(int slot, bool pad) =>
        pad ? PadAction : KeyCodes.Name(GameRuntime.Current.Input.Bindings.Get(slot, KeyBindings.Action));
}

/// <summary>
/// A small number-and-shape mark that floats above a slot's character. It follows the
/// character's position but not its turning, and goes when the character does.
/// </summary>
public sealed class SlotMarker : Behaviour
{
    public const float Size = 0.42f;
    public Transform? Target;
    public Vector2 Offset = new(0, 0.72f);

    protected override void LateUpdate()
    {
        var t = Target;
        if (t == null || !t.GameObject.IsAlive || t.GameObject.IsDestroying) { GameObject.Destroy(GameObject); return; }
        bool shown = t.GameObject.ActiveInHierarchy;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(shown);
        Transform.Position2D = t.Position2D + Offset;
    }

    /// <summary>The marker that follows <paramref name="player"/>, if it has one.</summary>
    public static SlotMarker? Of(GameObject player)
    {
        int slot = PlayerSlots.SlotOfName(player.Name);
        if (slot == 0) return null;
        var marker = GameObject.Find("SlotMarker" + PlayerSlots.Colour(slot))?.GetComponent<SlotMarker>();
        return marker != null && marker.Target == player.Transform ? marker : null;
    }

    /// <summary>Moves the marker of each player to <paramref name="offset"/> from it: a game whose characters' faces or neighbours it would cover.</summary>
    public static void Offsets(IEnumerable<GameObject> players, Vector2 offset)
    {
        foreach (var p in players)
            if (Of(p) is { } marker)
            {
                marker.Offset = offset;
                marker.Transform.Position2D = p.Transform.Position2D + offset;
            }
    }

    /// <summary>Puts a marker over a player object named after its slot; other objects get none.</summary>
    public static SlotMarker? Attach(GameObject player)
    {
        int slot = PlayerSlots.SlotOfName(player.Name);
        if (slot == 0) return null;
        var root = new GameObject("SlotMarker" + PlayerSlots.Colour(slot));
        var outline = new GameObject("Outline", root);
        outline.AddComponent<SpriteRenderer>(r => { r.Sprite = SlotMarks.Shape(slot); r.Color = Palette.Ink; r.SortingLayer = "Foreground"; r.SortingOrder = 40; });
        outline.Transform.LocalScale = new Vector3(Size * 1.25f);
        var shape = new GameObject("Shape", root);
        shape.AddComponent<SpriteRenderer>(r => { r.Sprite = SlotMarks.Shape(slot); r.Color = PlayerSlots.DrawColour(slot); r.SortingLayer = "Foreground"; r.SortingOrder = 41; });
        shape.Transform.LocalScale = new Vector3(Size);
        var number = new GameObject("Number", root);
        number.Transform.LocalPosition = new Vector3(0, slot == 2 ? -Size * 0.12f : 0f, 0);
        number.AddComponent<Label>(l =>
        {
            l.Text = SlotMarks.Number(slot);
            l.FontSize = Size * (slot == 2 ? 0.5f : 0.62f);
            l.Color = Palette.Paper;
            l.OutlineColor = Palette.Ink;
            l.SortingLayer = "Foreground";
            l.SortingOrder = 42;
        });
        // A character whose root stays put while its parts move (the ninjas) moves its marker's target itself.
        var marker = root.AddComponent<SlotMarker>(m => m.Target = player.Transform);
        root.Transform.Position2D = player.Transform.Position2D + marker.Offset;
        return marker;
    }
}
