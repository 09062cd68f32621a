/*
 * Composes the sea battle's sprites from simple shapes, layered from back to front. Pictures that
 * depend on a slot or a size are methods that build a new sprite on each call, so a caller should
 * keep the result; the rest are static fields built once and shared. Moving things are drawn
 * facing +x, which matches the ball being pushed along its transform's right, so turning the
 * object is enough to aim the picture.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.SeaBattle;

/// <summary>The harbour's pictures, drawn in code once per process.</summary>
public static class SeaBattleArt
{
    /// <summary>
    /// The colours must stay above the sprite fields. Static initialisers run in the order they are
    /// written, and sprites such as the shark and the wreck read these values while being built;
    /// placed below, they would still hold the default colour.
    /// </summary>
    public static readonly Color Sea = Color.FromHex(0x1F7FB8);
    public static readonly Color DeepSea = Color.FromHex(0x17679A);
    public static readonly Color Foam = Color.FromHex(0xE6F6FF);
    public static readonly Color Sand = Color.FromHex(0xF1D597);
    public static readonly Color Wood = Color.FromHex(0x8A5A34);
    public static readonly Color DarkWood = Color.FromHex(0x5E3B20);
    public static readonly Color Rock = Color.FromHex(0x7D8597);

    /// <summary>
    /// Slot-coloured pictures get their colour through here, so a ship, its island and its
    /// slingshot always match.
    /// </summary>
    public static Color Slot(int slot) => PlayerSlots.DrawColour(slot);

    /// <summary>The open sea: darker swells, a pale shipping lane across the middle and little wave marks.</summary>
    public static Sprite SeaField(Vector2 size)
    {
        var s = new Sprite("SeaField", size).Rect(Vector2.Zero, size, Sea);
        // Five bands, 2.4 apart, counted up from the bottom edge. The last is centred 10.2 above
        // that edge, so a much taller field would have plain sea at the top.
        for (int i = 0; i < 5; i++)
            s.Rect(new Vector2(0, -size.Y / 2 + 0.6f + i * 2.4f), new Vector2(size.X, 0.9f), DeepSea.WithAlpha(0.35f));
        // The lane is 3 units tall around the centre, which is why the two lines below sit at 1.5
        // and -1.5, exactly on its edges.
        s.Rect(Vector2.Zero, new Vector2(size.X, 3.0f), Foam.WithAlpha(0.08f));
        s.Line(new Vector2(-size.X / 2, 1.5f), new Vector2(size.X / 2, 1.5f), 0.04f, Foam.WithAlpha(0.25f));
        s.Line(new Vector2(-size.X / 2, -1.5f), new Vector2(size.X / 2, -1.5f), 0.04f, Foam.WithAlpha(0.25f));
        // Wave marks on a fixed scatter, so every match looks the same.
        for (int i = 0; i < 34; i++)
        {
            // The remainder wraps a steady stride back into the field, leaving a margin of 0.5 at
            // the sides. With a width of 20, i = 3 gives 21.9 % 19 = 2.9, so x = -10 + 0.5 + 2.9 =
            // -6.6.
            float x = -size.X / 2 + 0.5f + (i * 7.3f % (size.X - 1));
            float y = -size.Y / 2 + 0.4f + (i * 3.1f % (size.Y - 0.8f));
            s.Arc(new Vector2(x, y), 0.22f, 0.05f, 20, 160, Foam.WithAlpha(0.45f));
            // The second arc is shifted by slightly less than the width of the first, so their
            // ends meet and form a double crest.
            s.Arc(new Vector2(x + 0.38f, y), 0.22f, 0.05f, 20, 160, Foam.WithAlpha(0.45f));
        }
        return s;
    }

    /// <summary>The rock a slingshot stands on, ringed in the slot's colour.</summary>
    public static Sprite Island(int slot) => new Sprite("Island" + slot, new Vector2(2.6f, 2.2f))
        .Ellipse(new Vector2(0, -0.08f), new Vector2(2.6f, 2.1f), Foam.WithAlpha(0.55f))
        .Ellipse(Vector2.Zero, new Vector2(2.3f, 1.85f), Sand)
        .Ellipse(new Vector2(-0.5f, 0.35f), new Vector2(0.7f, 0.45f), Rock)
        .Ellipse(new Vector2(0.6f, -0.4f), new Vector2(0.5f, 0.32f), Rock.Darker(0.15f))
        .Ring(Vector2.Zero, 0.62f, 0.12f, Slot(slot))
        .Circle(Vector2.Zero, 0.5f, Slot(slot).Darker(0.35f).WithAlpha(0.5f));

    /// <summary>A sailing ship facing +x, hull and sails in the slot's colour.</summary>
    public static Sprite Ship(int slot)
    {
        var c = Slot(slot);
        // The light deck repeats the dark hull's outline a little further in, leaving a dark rim.
        // The pointed end at x = 1.25 is the bow. Mast dots come last so that the sails don't hide
        // them.
        return new Sprite("Ship" + slot, new Vector2(2.6f, 1.4f))
            .Ellipse(new Vector2(-0.15f, 0), new Vector2(2.6f, 1.2f), Foam.WithAlpha(0.35f))
            .Polygon(DarkWood, new(-1.15f, -0.45f), new(0.7f, -0.5f), new(1.25f, 0), new(0.7f, 0.5f), new(-1.15f, 0.45f))
            .Polygon(Wood, new(-1.0f, -0.34f), new(0.62f, -0.38f), new(1.05f, 0), new(0.62f, 0.38f), new(-1.0f, 0.34f))
            .Rect(new Vector2(-0.2f, 0), new Vector2(1.5f, 0.16f), c.Darker(0.2f))
            .Rect(new Vector2(-0.75f, 0), new Vector2(0.4f, 0.5f), c.Lighter(0.3f), 0.06f)
            .Ellipse(new Vector2(0.05f, 0), new Vector2(0.5f, 1.05f), c)
            .Ellipse(new Vector2(0.55f, 0), new Vector2(0.36f, 0.8f), c.Lighter(0.2f))
            .Circle(new Vector2(0.05f, 0), 0.08f, DarkWood)
            .Circle(new Vector2(0.55f, 0), 0.06f, DarkWood);
    }

    /// <summary>The slingshot fork facing +x: handle, two prongs, a grip in the slot's colour.</summary>
    public static Sprite Fork(int slot) => new Sprite("Fork" + slot, new Vector2(1.4f, 1.0f))
        .Line(new Vector2(-0.55f, 0), new Vector2(0.05f, 0), 0.18f, DarkWood)
        .Line(new Vector2(0.05f, 0), new Vector2(0.45f, 0.38f), 0.14f, Wood)
        .Line(new Vector2(0.05f, 0), new Vector2(0.45f, -0.38f), 0.14f, Wood)
        .Circle(new Vector2(0.45f, 0.38f), 0.09f, DarkWood)
        .Circle(new Vector2(0.45f, -0.38f), 0.09f, DarkWood)
        .Rect(new Vector2(-0.3f, 0), new Vector2(0.32f, 0.24f), Slot(slot), 0.05f);

    public static readonly Sprite Pouch = new Sprite("Pouch", new Vector2(0.2f, 0.34f))
        .Rect(Vector2.Zero, new Vector2(0.14f, 0.34f), Color.FromHex(0x4A2E1A), 0.05f);

    /// <summary>
    /// Uses no slot colour, so one sprite serves every shooter.
    /// </summary>
    public static readonly Sprite Ball = new Sprite("SeaBall", new Vector2(0.36f, 0.36f))
        .Circle(Vector2.Zero, 0.17f, Color.FromHex(0x2A2F3A))
        .Circle(new Vector2(-0.05f, 0.05f), 0.06f, Color.FromHex(0x7A8396));

    /// <summary>
    /// The body is partly transparent and lets the sea show through, while the fin is opaque. The
    /// foam arc covers -60 to 60 degrees, which puts it ahead of the fin on the +x side.
    /// </summary>
    public static readonly Sprite Shark = new Sprite("Shark", new Vector2(1.6f, 0.8f))
        .Ellipse(new Vector2(-0.3f, 0), new Vector2(1.5f, 0.5f), DeepSea.Darker(0.25f).WithAlpha(0.65f))
        .Polygon(Color.FromHex(0x55606F), new(-0.2f, -0.18f), new(0.25f, 0), new(-0.2f, 0.18f), new(-0.05f, 0))
        .Arc(new Vector2(0.2f, 0), 0.32f, 0.05f, -60, 60, Foam.WithAlpha(0.7f));

    /// <summary>
    /// The second wing is the first with y negated, so any change to one has to be repeated in the
    /// other. The eyes at x = 0.14 mark the front.
    /// </summary>
    public static readonly Sprite Bat = new Sprite("Bat", new Vector2(1.0f, 0.9f))
        .Polygon(Color.FromHex(0x3B2A4D), new(0.1f, 0), new(-0.25f, 0.45f), new(-0.1f, 0.12f), new(-0.35f, 0))
        .Polygon(Color.FromHex(0x3B2A4D), new(0.1f, 0), new(-0.25f, -0.45f), new(-0.1f, -0.12f), new(-0.35f, 0))
        .Ellipse(new Vector2(0, 0), new Vector2(0.36f, 0.2f), Color.FromHex(0x4E3966))
        .Circle(new Vector2(0.14f, 0.04f), 0.03f, Palette.Gold)
        .Circle(new Vector2(0.14f, -0.04f), 0.03f, Palette.Gold);

    /// <summary>
    /// The drops lie between or just beyond the rings, yet within 0.5 of the centre, so the whole
    /// splash fits its 1 by 1 area.
    /// </summary>
    public static readonly Sprite Splash = new Sprite("SeaSplash", new Vector2(1.0f, 1.0f))
        .Ring(Vector2.Zero, 0.38f, 0.07f, Foam)
        .Ring(Vector2.Zero, 0.2f, 0.06f, Foam.WithAlpha(0.8f))
        .Circle(new Vector2(0.3f, 0.25f), 0.06f, Foam)
        .Circle(new Vector2(-0.32f, 0.18f), 0.05f, Foam)
        .Circle(new Vector2(0.05f, -0.36f), 0.05f, Foam);

    /// <summary>
    /// A star with six tips, given as twelve points that alternate between outer and inner while
    /// going round the centre. They must stay in that order, or the outline would cross itself. The
    /// tips differ slightly in reach, which keeps the burst uneven.
    /// </summary>
    public static readonly Sprite Blast = new Sprite("SeaBlast", new Vector2(1.4f, 1.4f))
        .Polygon(Palette.Accent, new(0, 0.7f), new(0.18f, 0.22f), new(0.62f, 0.3f), new(0.28f, 0), new(0.62f, -0.32f),
            new(0.15f, -0.22f), new(0, -0.68f), new(-0.17f, -0.22f), new(-0.6f, -0.3f), new(-0.28f, 0), new(-0.6f, 0.32f), new(-0.18f, 0.22f))
        .Circle(Vector2.Zero, 0.3f, Palette.Gold)
        .Circle(Vector2.Zero, 0.14f, Color.White);

    /// <summary>
    /// Drawn in foam and the two ship browns only, so the same wreck suits a sunken ship of any
    /// colour.
    /// </summary>
    public static readonly Sprite Wreck = new Sprite("Wreck", new Vector2(2.2f, 1.2f))
        .Ellipse(Vector2.Zero, new Vector2(2.0f, 1.0f), Foam.WithAlpha(0.4f))
        .Rect(new Vector2(-0.4f, 0.15f), new Vector2(0.9f, 0.18f), Wood, 0.04f, 12)
        .Rect(new Vector2(0.35f, -0.1f), new Vector2(0.8f, 0.16f), DarkWood, 0.04f, -18)
        .Rect(new Vector2(0.1f, 0.3f), new Vector2(0.5f, 0.12f), Wood, 0.03f, 40)
        .Rect(new Vector2(-0.2f, -0.3f), new Vector2(0.6f, 0.14f), DarkWood, 0.03f, -5);
}
