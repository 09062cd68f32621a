/*
 * Draws the tank games' sprites by stacking simple shapes, back to front, in local units around
 * the sprite's centre. Looks that do not vary are static fields shared by their users, while those
 * that depend on a colour, theme or size come from methods that build a new sprite on each call.
 * The drawing calls change the sprite they are made on, so adding a shape to a shared field later
 * would show up wherever it is used. Arena pieces take their colours from a TankTheme, and only
 * the floor uses pseudo-random numbers, seeded by the caller.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Tanks;

/// <summary>One arena's look: floor, walls, crates and a scatter of floor marks.</summary>
public sealed record TankTheme(string Name, Color Back, Color Floor, Color FloorMark, Color Wall, Color WallTop, Color Crate, Color CrateBand, int Marks);

/// <summary>Tanks, projectiles, effects and arena pieces drawn from shapes. Tanks face +x.</summary>
public static class TankArt
{
    /// <summary>
    /// Static fields initialise in the order they are written, and the shared sprites below read
    /// these colours while being built. Keep the palette above them, or they would be drawn with
    /// default colour values.
    /// </summary>
    public static readonly Color Tread = Color.FromHex(0x2B2F3A);
    public static readonly Color TreadLight = Color.FromHex(0x4A5060);
    public static readonly Color Steel = Color.FromHex(0xB8C2D6);
    public static readonly Color SteelDark = Color.FromHex(0x5C6478);
    public static readonly Color Fire = Color.FromHex(0xFF8A3D);
    public static readonly Color FireHot = Color.FromHex(0xFFE38A);
    public static readonly Color Laser = Color.FromHex(0x6FF3FF);
    public static readonly Color Smoke = Color.FromHex(0x3A3A40);
    public static readonly Color Orange = Color.FromHex(0xFF8A1F);
    public static readonly Color Violet = Color.FromHex(0x9C5BDB);

    /// <summary>
    /// Hull size before the margin and shadow. Body derives its treads and plates from these two,
    /// but the cleat positions are fixed numbers and need changing by hand if the length changes.
    /// </summary>
    public const float BodyLength = 0.8f;
    public const float BodyWidth = 0.62f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A tank's colour by its object name, the two bot-only flag tanks included.</summary>
    public static Color ColourOf(string name) => name switch
    {
        "PlayerOrange" => Orange,
        "PlayerViolet" => Violet,
        _ => PlayerSlots.SlotOfName(name) is int s and > 0 ? PlayerSlots.DrawColour(s) : Steel,
    };

    /// <summary>
    /// Layers go shadow, treads, hull, then a dark strip at x -0.3 that marks the rear, so the
    /// heading can be read even without the turret.
    /// </summary>
    public static Sprite Body(Color colour)
    {
        var s = new Sprite("TankBody", V(BodyLength + 0.1f, BodyWidth + 0.1f));
        s.Rect(V(0.04f, -0.05f), V(BodyLength + 0.04f, BodyWidth + 0.04f), new Color(0, 0, 0, 0.3f), 0.1f);
        // Two treads with their cleats.
        foreach (float y in new[] { BodyWidth / 2 - 0.08f, -BodyWidth / 2 + 0.08f })
        {
            s.Rect(V(0, y), V(BodyLength + 0.06f, 0.18f), Tread, 0.06f);
            // Draws seven cleats, from -0.36 to 0.36. The limit is 0.37 so that rounding in the
            // repeated 0.12 steps cannot drop the last one.
            for (float x = -0.36f; x <= 0.37f; x += 0.12f) s.Rect(V(x, y), V(0.04f, 0.16f), TreadLight);
        }
        // The hull is 0.38 wide and overlaps the inner edges of the treads, which start 0.14 from
        // the centre line, so no gap shows between them.
        s.Rect(V(0, 0), V(BodyLength - 0.1f, BodyWidth - 0.24f), colour.Darker(0.2f), 0.06f);
        s.Rect(V(-0.02f, 0), V(BodyLength - 0.2f, BodyWidth - 0.32f), colour, 0.05f);
        s.Rect(V(-0.3f, 0), V(0.08f, BodyWidth - 0.36f), colour.Darker(0.35f));
        return s;
    }

    /// <summary>
    /// The hub sits on the origin so the turret turns about its own centre. The barrel starts at x
    /// 0.04, under the 0.19 hub drawn after it, which hides the joint.
    /// </summary>
    public static Sprite Turret(Color colour)
    {
        var s = new Sprite("TankTurret", V(0.8f, 0.4f));
        s.Rect(V(0.26f, 0), V(0.44f, 0.1f), SteelDark, 0.03f);
        s.Rect(V(0.46f, 0), V(0.06f, 0.14f), Tread);
        s.Circle(V(0, 0), 0.19f, colour.Darker(0.3f));
        s.Circle(V(-0.01f, 0.01f), 0.15f, colour.Lighter(0.1f));
        s.Circle(V(-0.03f, 0.04f), 0.05f, Color.White.WithAlpha(0.35f));
        return s;
    }

    /// <summary>The laser head: two glowing emitters instead of one barrel.</summary>
    public static Sprite LaserTurret(Color colour)
    {
        var s = new Sprite("TankLaserTurret", V(0.8f, 0.5f));
        foreach (float y in new[] { 0.1f, -0.1f })
        {
            // Each barrel starts at x 0.04, inside the housing drawn later, which reaches 0.18, so
            // only the front part shows.
            s.Rect(V(0.24f, y), V(0.4f, 0.08f), SteelDark, 0.03f);
            s.Rect(V(0.42f, y), V(0.08f, 0.06f), Laser);
        }
        s.Rect(V(0, 0), V(0.36f, 0.36f), colour.Darker(0.3f), 0.08f);
        s.Rect(V(-0.01f, 0.01f), V(0.28f, 0.28f), Laser.Darker(0.2f), 0.06f);
        s.Circle(V(0, 0), 0.07f, Color.White);
        return s;
    }

    /// <summary>
    /// The 0.62 radius clears the hull's corners, which lie about 0.51 from the centre (half of 0.8
    /// by 0.62), so the bubble encloses the tank at any heading.
    /// </summary>
    public static readonly Sprite Shield = new Sprite("TankShield", V(1.3f, 1.3f))
        .Circle(Vector2.Zero, 0.62f, Laser.WithAlpha(0.18f))
        .Ring(Vector2.Zero, 0.62f, 0.06f, Laser.WithAlpha(0.85f))
        .Arc(Vector2.Zero, 0.52f, 0.04f, 110f, 160f, Color.White.WithAlpha(0.7f));

    /// <summary>
    /// Stands upright with its tip toward +y, unlike the flying Shell, which lies along +x.
    /// </summary>
    public static readonly Sprite MagazineShell = new Sprite("MagazineShell", V(0.1f, 0.18f))
        .Rect(V(0, -0.02f), V(0.08f, 0.12f), FireHot.Darker(0.2f), 0.02f)
        .Circle(V(0, 0.05f), 0.04f, FireHot);

    /// <summary>
    /// The glow trails toward -x and the round nose is at +x, matching BooletScript, which pushes a
    /// shot along its Transform.Right.
    /// </summary>
    public static readonly Sprite Shell = new Sprite("Shell", V(0.3f, 0.16f))
        .Ellipse(V(-0.08f, 0), V(0.2f, 0.08f), Fire.WithAlpha(0.45f))
        .Rect(V(0.02f, 0), V(0.16f, 0.1f), FireHot.Darker(0.3f), 0.03f)
        .Circle(V(0.1f, 0), 0.05f, FireHot);

    public static readonly Sprite LaserBolt = new Sprite("LaserBolt", V(0.6f, 0.12f))
        .Rect(Vector2.Zero, V(0.56f, 0.12f), Laser.WithAlpha(0.35f), 0.06f)
        .Rect(Vector2.Zero, V(0.5f, 0.05f), Color.White, 0.02f);

    /// <summary>
    /// One unit across, so the scale given to its object is also the flash's diameter.
    /// </summary>
    public static readonly Sprite Flash = new Sprite("TankFlash", V(1f, 1f))
        .Circle(Vector2.Zero, 0.5f, Color.White.WithAlpha(0.5f))
        .Circle(Vector2.Zero, 0.3f, FireHot.WithAlpha(0.8f));

    /// <summary>
    /// Treads and hull are each tilted by a different small angle so the wreck looks broken, and
    /// the hull keeps a heavily darkened trace of the tank's colour.
    /// </summary>
    public static Sprite Wreck(Color colour)
    {
        var s = new Sprite("TankWreck", V(1.1f, 0.9f));
        s.Ellipse(V(0, 0), V(1.1f, 0.9f), Smoke.WithAlpha(0.5f));
        s.Rect(V(0, 0.2f), V(0.82f, 0.16f), Tread.Darker(0.3f), 0.05f, 4f);
        s.Rect(V(0, -0.2f), V(0.8f, 0.16f), Tread.Darker(0.3f), 0.05f, -3f);
        s.Rect(V(0, 0), V(0.62f, 0.34f), colour.Darker(0.65f), 0.06f, 8f);
        s.Circle(V(0.05f, 0.02f), 0.14f, Smoke);
        s.Line(V(0.05f, 0.02f), V(0.42f, -0.18f), 0.08f, Smoke);
        return s;
    }

    /// <summary>
    /// Both circles are translucent, so the floor shows through, and their overlap makes the centre
    /// darker.
    /// </summary>
    public static readonly Sprite Crater = new Sprite("Crater", V(0.5f, 0.5f))
        .Circle(Vector2.Zero, 0.22f, Smoke.WithAlpha(0.35f))
        .Circle(V(0.02f, -0.02f), 0.12f, Smoke.WithAlpha(0.4f));

    /// <summary>
    /// The star's ten points alternate between outer tips and inner notches, going round clockwise
    /// from the top. Keep that order, or the outline crosses itself.
    /// </summary>
    public static readonly Sprite BonusBox = new Sprite("BonusBox", V(0.64f, 0.64f))
        .Rect(V(0.04f, -0.05f), V(0.56f, 0.56f), new Color(0, 0, 0, 0.3f), 0.08f)
        .Rect(Vector2.Zero, V(0.56f, 0.56f), Color.FromHex(0x3C8D4F), 0.08f)
        .Rect(Vector2.Zero, V(0.46f, 0.46f), Color.FromHex(0x56B36A), 0.06f)
        .Rect(Vector2.Zero, V(0.12f, 0.46f), Palette.Paper)
        .Rect(Vector2.Zero, V(0.46f, 0.12f), Palette.Paper)
        .Polygon(Palette.Gold, V(0, 0.2f), V(0.06f, 0.06f), V(0.2f, 0.06f), V(0.09f, -0.04f), V(0.13f, -0.19f), V(0, -0.1f), V(-0.13f, -0.19f), V(-0.09f, -0.04f), V(-0.2f, 0.06f), V(-0.06f, 0.06f));

    public static readonly Sprite Star = new Sprite("BonusStar", V(0.3f, 0.3f))
        .Polygon(Palette.Gold, V(0, 0.15f), V(0.04f, 0.04f), V(0.15f, 0), V(0.04f, -0.04f), V(0, -0.15f), V(-0.04f, -0.04f), V(-0.15f, 0), V(-0.04f, 0.04f));

    /// <summary>
    /// BuildPlane reads Tread, so this field too must stay below the palette.
    /// </summary>
    public static readonly Sprite Plane = BuildPlane();

    /// <summary>
    /// The nose points along +x. Wings and tail are mirrored pairs, so a change to one polygon
    /// needs the same change with y negated in the other. The fuselage is drawn after them to cover
    /// their inner ends.
    /// </summary>
    private static Sprite BuildPlane()
    {
        var s = new Sprite("SupplyPlane", V(2.4f, 2.6f));
        var body = Color.FromHex(0xD8DEE9);
        var trim = Color.FromHex(0x8C97AE);
        s.Ellipse(V(0.3f, -0.45f), V(2.2f, 0.5f), new Color(0, 0, 0, 0.18f));
        s.Polygon(trim, V(0.15f, 0.1f), V(-0.35f, 1.25f), V(-0.6f, 1.25f), V(-0.35f, 0.1f));
        s.Polygon(trim, V(0.15f, -0.1f), V(-0.35f, -1.25f), V(-0.6f, -1.25f), V(-0.35f, -0.1f));
        s.Polygon(trim, V(-0.85f, 0.05f), V(-1.05f, 0.5f), V(-1.18f, 0.5f), V(-1.05f, 0.05f));
        s.Polygon(trim, V(-0.85f, -0.05f), V(-1.05f, -0.5f), V(-1.18f, -0.5f), V(-1.05f, -0.05f));
        s.Ellipse(V(0, 0), V(2.3f, 0.36f), body);
        s.Ellipse(V(0.75f, 0), V(0.3f, 0.18f), Color.FromHex(0x6FA8DC));
        s.Rect(V(-0.2f, 0), V(0.5f, 0.08f), Palette.Accent);
        s.Rect(V(1.16f, 0), V(0.05f, 0.7f), Tread.WithAlpha(0.6f));
        return s;
    }

    /// <summary>
    /// The pole stands left of centre at x -0.18 and the cloth flies toward +x. The lighter
    /// triangle lies on the upper part of the cloth as a fold.
    /// </summary>
    public static Sprite Flag(Color colour)
    {
        var s = new Sprite("Flag", V(0.7f, 0.9f));
        s.Ellipse(V(0, -0.38f), V(0.4f, 0.14f), new Color(0, 0, 0, 0.3f));
        s.Rect(V(-0.18f, 0), V(0.05f, 0.8f), Steel);
        s.Polygon(colour, V(-0.16f, 0.38f), V(0.3f, 0.24f), V(-0.16f, 0.08f));
        s.Polygon(colour.Lighter(0.2f), V(-0.16f, 0.38f), V(0.1f, 0.3f), V(-0.16f, 0.24f));
        s.Circle(V(-0.18f, 0.41f), 0.05f, Palette.Gold);
        return s;
    }

    /// <summary>The small pennant a carrier flies.</summary>
    public static Sprite Pennant(Color colour) => new Sprite("CarriedFlag", V(0.5f, 0.5f))
        .Rect(V(-0.12f, 0.05f), V(0.04f, 0.5f), Steel)
        .Polygon(colour, V(-0.1f, 0.3f), V(0.22f, 0.2f), V(-0.1f, 0.08f))
        .Ring(Vector2.Zero, 0.2f, 0.03f, colour.WithAlpha(0.7f));

    /// <summary>
    /// Only the fill, outline and ring radius follow the size; line widths stay fixed. For size 2
    /// the outline is 1.9 across and the ring's radius is 0.6.
    /// </summary>
    public static Sprite Base(Color colour, float size)
    {
        var s = new Sprite("Base", V(size, size));
        s.Rect(Vector2.Zero, V(size, size), colour.WithAlpha(0.22f), 0.2f);
        s.RectOutline(Vector2.Zero, V(size - 0.1f, size - 0.1f), colour.WithAlpha(0.9f), 0.08f, 0.2f);
        s.Ring(Vector2.Zero, size * 0.3f, 0.06f, colour.WithAlpha(0.6f));
        return s;
    }

    /// <summary>
    /// Drawn shut: the leaves end at x -0.01 and 0.01, and the dark frame behind shows through that
    /// 0.02 gap as the seam.
    /// </summary>
    public static Sprite Door(Color colour)
    {
        var s = new Sprite("SpawnDoor", V(1f, 1f));
        s.Rect(Vector2.Zero, V(0.96f, 0.96f), Tread, 0.1f);
        s.Rect(V(-0.22f, 0), V(0.42f, 0.84f), colour.Darker(0.45f), 0.04f);
        s.Rect(V(0.22f, 0), V(0.42f, 0.84f), colour.Darker(0.45f), 0.04f);
        s.Line(V(-0.22f, 0.3f), V(-0.22f, -0.3f), 0.05f, colour.WithAlpha(0.8f));
        s.Line(V(0.22f, 0.3f), V(0.22f, -0.3f), 0.05f, colour.WithAlpha(0.8f));
        return s;
    }

    /// <summary>
    /// Rings and glow are centred on the origin, so the light can be turned or scaled without
    /// shifting off its spot.
    /// </summary>
    public static Sprite SpawnLight(Color colour) => new Sprite("SpawnLight", V(1.4f, 1.4f))
        .Circle(Vector2.Zero, 0.7f, colour.WithAlpha(0.2f))
        .Ring(Vector2.Zero, 0.6f, 0.08f, colour.WithAlpha(0.8f))
        .Ring(Vector2.Zero, 0.35f, 0.05f, Color.White.WithAlpha(0.6f));

    public static Sprite SpawnPad(Color colour) => new Sprite("SpawnPad", V(1f, 1f))
        .Ring(Vector2.Zero, 0.42f, 0.05f, colour.WithAlpha(0.45f))
        .Circle(Vector2.Zero, 0.08f, colour.WithAlpha(0.45f));

    /// <summary>
    /// The plate takes a darkened wall colour so it fits the arena, while the steel parts stay the
    /// same in every theme. The round head is drawn separately, which lets it turn while the bolts
    /// stay put.
    /// </summary>
    public static Sprite TurretBase(TankTheme t) => new Sprite("TurretBase", V(1f, 1f))
        .Rect(V(0.05f, -0.06f), V(0.9f, 0.9f), new Color(0, 0, 0, 0.3f), 0.15f)
        .Rect(Vector2.Zero, V(0.9f, 0.9f), t.Wall.Darker(0.25f), 0.15f)
        .Rect(Vector2.Zero, V(0.72f, 0.72f), SteelDark, 0.12f)
        .Circle(V(0.28f, 0.28f), 0.05f, Steel).Circle(V(-0.28f, 0.28f), 0.05f, Steel)
        .Circle(V(0.28f, -0.28f), 0.05f, Steel).Circle(V(-0.28f, -0.28f), 0.05f, Steel);

    /// <summary>
    /// Takes no colour or theme, so one sprite serves all turrets. The twin barrels lie 0.09 either
    /// side of the x axis and run under the hub.
    /// </summary>
    public static readonly Sprite TurretHead = new Sprite("TurretHead", V(1f, 0.6f))
        .Rect(V(0.28f, 0.09f), V(0.44f, 0.07f), Tread, 0.02f)
        .Rect(V(0.28f, -0.09f), V(0.44f, 0.07f), Tread, 0.02f)
        .Rect(V(0.5f, 0.09f), V(0.05f, 0.07f), Laser)
        .Rect(V(0.5f, -0.09f), V(0.05f, 0.07f), Laser)
        .Circle(Vector2.Zero, 0.26f, Palette.Bad.Darker(0.25f))
        .Circle(Vector2.Zero, 0.19f, Palette.Bad)
        .Circle(V(0.04f, 0), 0.07f, FireHot);

    // ---- arena ----

    public static Sprite Floor(TankTheme t, float width, float height, int seed)
    {
        // Tile lines are one unit apart, counted from the left and bottom edges. A width of 4
        // gives lines at -1, 0 and 1; the 0.01 allowance keeps rounding from adding one on the far
        // edge.
        var s = new Sprite("TankFloor" + t.Name, V(width, height));
        s.Rect(Vector2.Zero, V(width, height), t.Floor);
        // A faint tile grid, then the theme's scatter (tufts, cracks, snow drifts, rivets).
        for (float x = -width / 2 + 1; x < width / 2 - 0.01f; x += 1) s.Line(V(x, -height / 2), V(x, height / 2), 0.02f, t.FloorMark.WithAlpha(0.35f));
        for (float y = -height / 2 + 1; y < height / 2 - 0.01f; y += 1) s.Line(V(-width / 2, y), V(width / 2, y), 0.02f, t.FloorMark.WithAlpha(0.35f));
        // The same seed gives the same floor, since the generator is local and shares no state
        // with the game's Random. Its arithmetic relies on unsigned overflow wrapping around.
        uint r = (uint)seed * 2654435761u + 7;
        // Keeps the upper 24 bits and divides by 2^24, which a float holds exactly, so the result
        // is at least 0 and always below 1.
        float Next() { r = r * 1664525u + 1013904223u; return (r >> 8) / (float)(1 << 24); }
        for (int i = 0; i < t.Marks; i++)
        {
            // Centres stay 0.2 inside each edge. The order of the Next calls is part of the look:
            // an extra draw here would move the marks that follow.
            var p = V((Next() - 0.5f) * (width - 0.4f), (Next() - 0.5f) * (height - 0.4f));
            float size = 0.08f + Next() * 0.22f;
            switch (i % 3)
            {
                case 0: s.Circle(p, size, t.FloorMark.WithAlpha(0.55f)); break;
                // This case draws a fourth number, for the angle; the other two use three per
                // mark.
                case 1: s.Ellipse(p, V(size * 3f, size), t.FloorMark.WithAlpha(0.4f), Next() * 180f); break;
                default: s.Line(p, p + V(size * 2, size * 1.2f), 0.04f, t.FloorMark.WithAlpha(0.6f)); break;
            }
        }
        return s;
    }

    /// <summary>
    /// The top face is shifted up by 0.06, leaving a strip of 0.13 at the bottom but 0.01 at the
    /// top, which reads as a front side. The joints run along the middle and up the upper half
    /// only, like bricks.
    /// </summary>
    public static Sprite Wall(TankTheme t) => new Sprite("TankWall" + t.Name, V(1f, 1f))
        .Rect(V(0.05f, -0.07f), V(1f, 1f), new Color(0, 0, 0, 0.28f))
        .Rect(Vector2.Zero, V(1f, 1f), t.Wall)
        .Rect(V(0, 0.06f), V(0.9f, 0.86f), t.WallTop, 0.05f)
        .Line(V(-0.45f, 0.02f), V(0.45f, 0.02f), 0.03f, t.Wall.Darker(0.15f))
        .Line(V(0, 0.02f), V(0, 0.46f), 0.03f, t.Wall.Darker(0.15f));

    /// <summary>
    /// The inner panel is 0.18 smaller than the band-coloured square under it, leaving a 0.09
    /// frame. The two braces end on the panel's corners and so join that frame.
    /// </summary>
    public static Sprite Crate(TankTheme t) => new Sprite("TankCrate" + t.Name, V(1f, 1f))
        .Rect(V(0.05f, -0.07f), V(0.86f, 0.86f), new Color(0, 0, 0, 0.3f), 0.06f)
        .Rect(Vector2.Zero, V(0.86f, 0.86f), t.CrateBand, 0.06f)
        .Rect(Vector2.Zero, V(0.68f, 0.68f), t.Crate, 0.03f)
        .Line(V(-0.34f, -0.34f), V(0.34f, 0.34f), 0.1f, t.CrateBand)
        .Line(V(-0.34f, 0.34f), V(0.34f, -0.34f), 0.1f, t.CrateBand);

    /// <summary>
    /// Four strips surround the field and leave the middle empty, so the floor sprite stays
    /// visible.
    /// </summary>
    public static Sprite Rim(TankTheme t, float width, float height)
    {
        var s = new Sprite("TankRim" + t.Name, V(width + 1.2f, height + 1.2f));
        float w = width + 0.6f, h = height + 0.6f;
        // Each strip is 0.3 thick plus 0.02 of overlap to hide seams. For height 10, h is 10.6 and
        // the centre 5.15, so the strip covers 4.99 to 5.31.
        s.Rect(V(0, (h + height) / 4), V(w, (h - height) / 2 + 0.02f), t.Wall);
        s.Rect(V(0, -(h + height) / 4), V(w, (h - height) / 2 + 0.02f), t.Wall);
        s.Rect(V((w + width) / 4, 0), V((w - width) / 2 + 0.02f, h), t.Wall);
        s.Rect(V(-(w + width) / 4, 0), V((w - width) / 2 + 0.02f, h), t.Wall);
        s.RectOutline(Vector2.Zero, V(width + 0.02f, height + 0.02f), t.WallTop, 0.08f);
        return s;
    }
}
