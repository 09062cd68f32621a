using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;

namespace Prattfeld.Economy;

/// <summary>Pictures the economy panels share, made once.</summary>
public static class EconomyArt
{
    public static readonly Sprite Coin = HubIcons.Coin();
    public static readonly Sprite Lock = GameIcons.Lock();
    public static readonly Sprite Video = GameIcons.Video();
    public static readonly Sprite Trophy = HubIcons.Trophy();
    public static readonly Sprite Gift = HubIcons.Gift();
    public static readonly Sprite Bag = HubIcons.Bag();

    public static readonly Sprite Check = new Sprite("Check", new Vector2(2, 2))
        .Circle(Vector2.Zero, 0.95f, Color.FromHex(0x2E9E54))
        .Circle(Vector2.Zero, 0.8f, Palette.Good)
        .Polyline(Palette.Paper, 0.26f, new(-0.45f, 0.0f), new(-0.12f, -0.34f), new(0.48f, 0.36f));

    public static readonly Sprite Cross = new Sprite("Cross", new Vector2(2, 2))
        .Line(new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.3f, Palette.Paper)
        .Line(new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.3f, Palette.Paper);

    /// <summary>A badge disc with a soft shine, tinted by the image's colour.</summary>
    public static readonly Sprite Badge = new Sprite("Badge", new Vector2(1, 1))
        .Circle(Vector2.Zero, 0.5f, Color.White)
        .Ellipse(new(-0.14f, 0.2f), new(0.32f, 0.18f), new Color(1, 1, 1, 0.35f), 30f);

    public static readonly Sprite BadgeRim = new Sprite("BadgeRim", new Vector2(1, 1))
        .Circle(Vector2.Zero, 0.5f, Palette.Paper)
        .Circle(Vector2.Zero, 0.45f, Palette.Ink);

    /// <summary>A pile of coins that grows with the day of the streak (1 to 5).</summary>
    public static Sprite CoinPile(int day)
    {
        var s = new Sprite("CoinPile" + day, new Vector2(2, 2));
        var dark = Color.FromHex(0xC79100);
        int n = Math.Clamp(day, 1, 5) + 1;
        for (int i = 0; i < n; i++)
        {
            float x = (i % 3 - 1) * 0.45f + (i / 3) * 0.22f;
            float y = -0.5f + (i / 3) * 0.45f + (i % 2) * 0.08f;
            s.Ellipse(new(x, y - 0.06f), new(0.8f, 0.5f), dark);
            s.Ellipse(new(x, y), new(0.8f, 0.5f), Palette.Gold);
            s.Ellipse(new(x, y), new(0.45f, 0.26f), dark.Lighter(0.3f));
        }
        if (day >= 5) s.Circle(new(0.55f, 0.55f), 0.12f, Palette.Paper).Circle(new(-0.6f, 0.35f), 0.08f, Palette.Paper);
        return s;
    }

    /// <summary>
    /// One sector of the wheel, pointing up from the centre: a 45 degree wedge of the given
    /// radius in a box twice that size, so the image keeps it at scale 1.
    /// </summary>
    public static Sprite Wedge(string name, float radius, Color color, float inset = 0f)
    {
        const int steps = 8;
        var pts = new Vector2[steps + 2];
        pts[0] = Vector2.Zero;
        for (int i = 0; i <= steps; i++)
        {
            float a = (90f - 22.5f + 45f * i / steps) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - inset);
        }
        return new Sprite(name, new Vector2(radius * 2)).Polygon(color, pts);
    }

    /// <summary>Paints a button built by <see cref="Ui.Button"/>: its face and the shade under it.</summary>
    public static void Paint(Button? b, Color face)
    {
        if (b == null) return;
        var img = b.GetComponent<Image>();
        if (img != null) img.Color = face;
        var shade = b.Transform.Find("Shade")?.GameObject.GetComponent<Image>();
        if (shade != null) shade.Color = face.Darker(0.35f);
    }

    /// <summary>A tab face: element 0 selected, element 1 not.</summary>
    public static Sprite TabFace(Vector2 size, bool selected) =>
        new Sprite(selected ? "TabOn" : "TabOff", size)
            .Rect(new(0, -0.06f), size, selected ? Palette.Accent.Darker(0.35f) : Palette.Ink, 0.25f)
            .Rect(Vector2.Zero, size, selected ? Palette.Accent : Palette.PanelLight, 0.25f);
}
