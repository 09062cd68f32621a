using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.ColorDash;

/// <summary>The floor, the painters, the boxes and the rockets, drawn from shapes. Painters face +y.</summary>
public static class ColorDashArt
{
    public static readonly Color Backdrop = Color.FromHex(0x2B2D5C);
    public static readonly Color Plate = Color.FromHex(0x1C1E44);
    public static readonly Color PlateRim = Color.FromHex(0x4A4E94);
    public static readonly Color Neutral = Color.FromHex(0xE9E6F5);
    public static readonly Color Ink = Color.FromHex(0x1E2433);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The colour a slot paints with: its slot colour a touch lighter, so the painter stands out on it.</summary>
    public static Color Paint(int slot) => PlayerSlots.DrawColour(slot).Lighter(0.12f);

    /// <summary>The dark plate under the tiles, with a rim.</summary>
    public static Sprite Board(Vector2 size) => new Sprite("ColorBoard", size + V(0.8f, 0.8f))
        .Rect(V(0, -0.12f), size + V(0.7f, 0.7f), Color.Black.WithAlpha(0.3f), 0.45f)
        .Rect(Vector2.Zero, size + V(0.7f, 0.7f), PlateRim, 0.45f)
        .Rect(Vector2.Zero, size + V(0.3f, 0.3f), Plate, 0.3f);

    /// <summary>One tile in white, tinted by its renderer; a darker lip at the bottom gives it depth.</summary>
    public static readonly Sprite Tile = new Sprite("ColorTile", V(0.96f, 0.96f))
        .Rect(Vector2.Zero, V(0.94f, 0.94f), new Color(0.8f, 0.8f, 0.84f), 0.14f)
        .Rect(V(0, 0.035f), V(0.88f, 0.86f), Color.White, 0.12f)
        .Rect(V(-0.2f, 0.26f), V(0.3f, 0.07f), Color.White.WithAlpha(0.6f), 0.03f);

    /// <summary>A faint ring marking where boxes can appear.</summary>
    public static readonly Sprite SpawnMark = new Sprite("SpawnMark", V(0.9f, 0.9f))
        .Ring(Vector2.Zero, 0.38f, 0.05f, Color.White.WithAlpha(0.35f));

    public static readonly Sprite Shadow = new Sprite("PainterShadow", V(0.9f, 0.5f))
        .Ellipse(Vector2.Zero, V(0.9f, 0.5f), Color.Black.WithAlpha(0.28f));

    /// <summary>The painter's round body in white, for its renderer to tint with the slot colour.</summary>
    public static readonly Sprite Body = new Sprite("PainterBody", V(0.9f, 0.9f))
        .Circle(Vector2.Zero, 0.42f, new Color(0.55f, 0.55f, 0.6f))
        .Circle(V(0, 0.02f), 0.37f, Color.White)
        .Circle(V(-0.12f, 0.14f), 0.1f, Color.White.WithAlpha(0.45f));

    /// <summary>Eyes and the paint roller held out in front.</summary>
    public static Sprite Face(int slot)
    {
        var paint = Paint(slot);
        return new Sprite("PainterFace" + slot, V(0.9f, 1.2f))
            .Line(V(-0.2f, 0.3f), V(-0.2f, 0.5f), 0.06f, Ink)
            .Line(V(0.2f, 0.3f), V(0.2f, 0.5f), 0.06f, Ink)
            .Rect(V(0, 0.56f), V(0.72f, 0.2f), Ink, 0.09f)
            .Rect(V(0, 0.56f), V(0.64f, 0.13f), paint.Lighter(0.25f), 0.06f)
            .Circle(V(-0.13f, 0.16f), 0.09f, Color.White)
            .Circle(V(0.13f, 0.16f), 0.09f, Color.White)
            .Circle(V(-0.12f, 0.2f), 0.045f, Ink)
            .Circle(V(0.14f, 0.2f), 0.045f, Ink);
    }

    /// <summary>A crate with the four paint colours: take it to cash in.</summary>
    public static readonly Sprite ColorBox = MakeColorBox();

    private static Sprite MakeColorBox()
    {
        var s = new Sprite("ColorBox", V(0.9f, 0.9f))
            .Rect(V(0, -0.06f), V(0.86f, 0.86f), Color.Black.WithAlpha(0.3f), 0.16f)
            .Rect(Vector2.Zero, V(0.84f, 0.84f), Ink, 0.16f)
            .Rect(Vector2.Zero, V(0.72f, 0.72f), Color.White, 0.1f);
        Color[] quarters = [Color.Red, Color.Blue, Color.Yellow, Color.Green];
        Vector2[] at = [V(-0.17f, 0.17f), V(0.17f, 0.17f), V(-0.17f, -0.17f), V(0.17f, -0.17f)];
        for (int k = 0; k < 4; k++) s.Rect(at[k], V(0.3f, 0.3f), quarters[k], 0.07f);
        return s.Circle(Vector2.Zero, 0.13f, Color.White).Circle(Vector2.Zero, 0.07f, Ink);
    }

    /// <summary>A red crate with hazard stripes and a rocket on it.</summary>
    public static readonly Sprite RocketBox = new Sprite("RocketBox", V(0.9f, 0.9f))
        .Rect(V(0, -0.06f), V(0.86f, 0.86f), Color.Black.WithAlpha(0.3f), 0.16f)
        .Rect(Vector2.Zero, V(0.84f, 0.84f), Ink, 0.16f)
        .Rect(Vector2.Zero, V(0.74f, 0.74f), Color.FromHex(0xFFC93C), 0.1f)
        .Line(V(-0.37f, 0.1f), V(-0.1f, 0.37f), 0.09f, Ink)
        .Line(V(0.1f, -0.37f), V(0.37f, -0.1f), 0.09f, Ink)
        .Rect(Vector2.Zero, V(0.56f, 0.56f), Color.FromHex(0xD8443A), 0.08f)
        .Ellipse(V(0.02f, 0.02f), V(0.38f, 0.14f), Color.White, 45f)
        .Polygon(Color.FromHex(0xFFC93C), V(0.14f, 0.14f), V(0.24f, 0.24f), V(0.1f, 0.22f))
        .Polygon(Ink, V(-0.12f, -0.06f), V(-0.2f, -0.2f), V(-0.06f, -0.12f));

    /// <summary>A small rocket pointing along +x.</summary>
    public static readonly Sprite Rocket = new Sprite("Rocket", V(0.8f, 0.4f))
        .Polygon(Color.FromHex(0xFF8A3D), V(-0.26f, 0.07f), V(-0.26f, -0.07f), V(-0.42f, 0f))
        .Polygon(Color.FromHex(0xFFE08A), V(-0.24f, 0.04f), V(-0.24f, -0.04f), V(-0.33f, 0f))
        .Polygon(Color.FromHex(0xD8443A), V(-0.2f, 0.08f), V(-0.28f, 0.17f), V(-0.08f, 0.08f))
        .Polygon(Color.FromHex(0xD8443A), V(-0.2f, -0.08f), V(-0.28f, -0.17f), V(-0.08f, -0.08f))
        .Ellipse(V(0f, 0f), V(0.48f, 0.18f), Color.White)
        .Polygon(Color.FromHex(0xD8443A), V(0.16f, 0.08f), V(0.3f, 0f), V(0.16f, -0.08f))
        .Circle(V(0.03f, 0f), 0.04f, Color.FromHex(0x5DB3E8));

    public static readonly Sprite Ring = new Sprite("BurstRing", V(1f, 1f)).Ring(Vector2.Zero, 0.45f, 0.07f, Color.White);
    public static readonly Sprite Blast = new Sprite("Blast", V(1f, 1f))
        .Circle(Vector2.Zero, 0.4f, Color.FromHex(0xFF8A3D))
        .Circle(Vector2.Zero, 0.26f, Color.FromHex(0xFFE08A));

    public static readonly Sprite Star = MakeStar();

    private static Sprite MakeStar()
    {
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++) pts[k] = Mathf.FromAngle(90f + k * 36f) * (k % 2 == 0 ? 0.16f : 0.07f);
        return new Sprite("DizzyStar", V(0.34f, 0.34f)).Polygon(Color.FromHex(0xFFE04A), pts);
    }

    /// <summary>The little label above each start spot in the count-in: whose corner this is.</summary>
    public static Sprite StartMark(int slot) => new Sprite("StartMark" + slot, V(1.2f, 1.2f))
        .Ring(Vector2.Zero, 0.52f, 0.08f, PlayerSlots.DrawColour(slot).WithAlpha(0.9f));
}
