/*
 * Draws the farm's pictures by chaining shapes onto sprites, later shapes covering earlier ones.
 * Pictures that never vary are static fields; farmhands and pens are made on first request and
 * kept per slot, both caches under one lock. The disc, the knocked-down figure, the sign and the
 * yard are built anew on each call, so a caller should hold on to the result. Shape calls change a
 * sprite in place, so adding to a shared one would alter it for everyone using it.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>The farm's pictures, drawn from shapes. Sprites are made once and shared.</summary>
public static class ChickenArt
{
    /// <summary>
    /// Static initialisers run in textual order, so these colours must stay above the sprites that
    /// use them. Moved below Hen, Shade would still hold its default value when Hen is drawn.
    /// </summary>
    public static readonly Color Skin = Color.FromHex(0xF2C9A0);
    public static readonly Color Straw = Color.FromHex(0xE9C46A);
    public static readonly Color Grass = Color.FromHex(0x7CC35B);
    public static readonly Color GrassDark = Color.FromHex(0x6AB34C);
    public static readonly Color Dirt = Color.FromHex(0xD9B77E);
    public static readonly Color Wood = Color.FromHex(0x9A6A3F);
    public static readonly Color WoodDark = Color.FromHex(0x6E4A2A);
    public static readonly Color Shade = new(0, 0, 0, 0.22f);

    /// <summary>
    /// Both caches are indexed by slot - 1 and only touched while holding gate, so two threads
    /// asking at once still share one sprite.
    /// </summary>
    private static readonly Sprite?[] farmhands = new Sprite?[4];
    private static readonly Sprite?[] pens = new Sprite?[4];
    private static readonly object gate = new();

    /// <summary>A farmhand seen from above, facing up, in the slot's colour.</summary>
    public static Sprite Farmhand(int slot)
    {
        lock (gate)
        {
            // Only the first request for a slot draws; later ones get the same instance. A slot
            // outside 1 to 4 throws on the index.
            return farmhands[slot - 1] ??= MakeFarmhand(Slot(slot));
        }
    }

    /// <summary>
    /// Any number other than 1 to 3 gives yellow, so a bad slot passes unnoticed here and only
    /// fails where it indexes a cache.
    /// </summary>
    public static Color Slot(int slot) => slot switch { 1 => Color.Red, 2 => Color.Blue, 3 => Color.Green, _ => Color.Yellow };

    /// <summary>
    /// Forward is +Y: the hands sit ahead of the body at y 0.12 and the dark dot at y 0.19 marks
    /// the front. The shade goes first so that the body covers it.
    /// </summary>
    private static Sprite MakeFarmhand(Color c) => new Sprite("Farmhand", new Vector2(0.7f, 0.6f))
        .Ellipse(new Vector2(0.03f, -0.05f), new Vector2(0.7f, 0.42f), Shade)
        .Circle(new Vector2(-0.27f, 0.12f), 0.08f, Skin)
        .Circle(new Vector2(0.27f, 0.12f), 0.08f, Skin)
        .Ellipse(new Vector2(0, -0.02f), new Vector2(0.64f, 0.36f), c)
        .Ellipse(new Vector2(0, -0.06f), new Vector2(0.5f, 0.22f), c.Darker(0.18f))
        .Circle(new Vector2(0, 0.02f), 0.2f, Straw)
        .Ring(new Vector2(0, 0.02f), 0.13f, 0.05f, c.Darker(0.1f))
        .Circle(new Vector2(0, 0.02f), 0.1f, Straw.Darker(0.12f))
        .Circle(new Vector2(0, 0.19f), 0.035f, WoodDark);

    /// <summary>The coloured ground disc under each player, so the slot reads at a glance.</summary>
    public static Sprite SlotDisc(int slot) => new Sprite("SlotDisc", new Vector2(0.8f, 0.8f))
        .Circle(Vector2.Zero, 0.4f, Slot(slot).WithAlpha(0.35f))
        .Ring(Vector2.Zero, 0.4f, 0.05f, Slot(slot).WithAlpha(0.9f));

    /// <summary>A plump white hen seen from the side, facing right.</summary>
    public static readonly Sprite Hen = new Sprite("Hen", new Vector2(0.5f, 0.45f))
        .Ellipse(new Vector2(0, -0.2f), new Vector2(0.42f, 0.12f), Shade)
        .Line(new Vector2(-0.04f, -0.1f), new Vector2(-0.05f, -0.2f), 0.03f, Color.FromHex(0xF08A24))
        .Line(new Vector2(0.06f, -0.1f), new Vector2(0.07f, -0.2f), 0.03f, Color.FromHex(0xF08A24))
        .Polygon(Color.FromHex(0xEDE6DA), new Vector2(-0.28f, 0.12f), new Vector2(-0.14f, -0.02f), new Vector2(-0.12f, 0.12f))
        .Ellipse(new Vector2(0, 0), new Vector2(0.4f, 0.28f), Color.White)
        .Ellipse(new Vector2(-0.04f, -0.01f), new Vector2(0.2f, 0.13f), Color.FromHex(0xE8E1D4))
        .Circle(new Vector2(0.15f, 0.12f), 0.1f, Color.White)
        .Circle(new Vector2(0.13f, 0.23f), 0.04f, Color.FromHex(0xE23B3B))
        .Circle(new Vector2(0.18f, 0.22f), 0.035f, Color.FromHex(0xE23B3B))
        .Polygon(Color.FromHex(0xF5A623), new Vector2(0.23f, 0.14f), new Vector2(0.31f, 0.1f), new Vector2(0.23f, 0.07f))
        .Circle(new Vector2(0.24f, 0.04f), 0.025f, Color.FromHex(0xE23B3B))
        .Circle(new Vector2(0.17f, 0.14f), 0.022f, Color.Black);

    /// <summary>The knocked-down figure: flat on the back, stars spinning over it.</summary>
    public static Sprite Flattened(int slot)
    {
        // Each eye is a cross of two short lines. The stars are three still dots, so any spinning
        // has to come from whoever shows the sprite.
        var c = Slot(slot);
        return new Sprite("Flattened", new Vector2(0.9f, 0.7f))
            .Ellipse(new Vector2(0, -0.02f), new Vector2(0.9f, 0.5f), Shade)
            .Ellipse(new Vector2(0, 0), new Vector2(0.72f, 0.36f), c.Darker(0.1f))
            .Circle(new Vector2(-0.35f, 0.18f), 0.08f, Skin)
            .Circle(new Vector2(0.35f, 0.18f), 0.08f, Skin)
            .Circle(new Vector2(0, 0.02f), 0.18f, Skin)
            .Line(new Vector2(-0.08f, 0.06f), new Vector2(-0.03f, 0.01f), 0.025f, Color.Black)
            .Line(new Vector2(-0.08f, 0.01f), new Vector2(-0.03f, 0.06f), 0.025f, Color.Black)
            .Line(new Vector2(0.03f, 0.06f), new Vector2(0.08f, 0.01f), 0.025f, Color.Black)
            .Line(new Vector2(0.03f, 0.01f), new Vector2(0.08f, 0.06f), 0.025f, Color.Black)
            .Circle(new Vector2(-0.22f, 0.32f), 0.05f, Color.FromHex(0xFFE14D))
            .Circle(new Vector2(0.02f, 0.38f), 0.05f, Color.FromHex(0xFFE14D))
            .Circle(new Vector2(0.25f, 0.31f), 0.05f, Color.FromHex(0xFFE14D));
    }

    /// <summary>A pen of straw with a fence and a sign in the slot's colour.</summary>
    public static Sprite Pen(int slot, Vector2 size)
    {
        // The lock spans both the lookup and the drawing, so a half-drawn pen is never visible to
        // another caller.
        lock (gate)
        {
            // The cache keeps one pen per slot, for the last size asked for. Another size redraws
            // and replaces it, so alternating between two sizes would redraw every time.
            if (pens[slot - 1] is { } s && s.Size == size) return s;
            var c = Slot(slot);
            var sp = new Sprite("Pen", size)
                .Rect(Vector2.Zero, size, Color.FromHex(0xE8D28A), 0.2f)
                .Rect(Vector2.Zero, size * 0.86f, Color.FromHex(0xEFDC9E), 0.15f);
            for (int i = 0; i < 6; i++)
            {
                // Six strokes run from -0.35 to +0.35 of the width: on a 3.4 wide pen, x goes from
                // -1.19 to 1.19. Stroke lengths are fixed, so the last one ends at 1.49, inside
                // the edge at 1.7; below a width of 2 it would stick out.
                float x = -size.X * 0.35f + i * size.X * 0.14f;
                sp.Line(new Vector2(x, -size.Y * 0.3f), new Vector2(x + 0.25f, -size.Y * 0.22f), 0.04f, Straw.Darker(0.15f));
                sp.Line(new Vector2(x + 0.1f, size.Y * 0.2f), new Vector2(x + 0.3f, size.Y * 0.27f), 0.04f, Straw.Darker(0.15f));
            }
            // Drawn after the straw and before the posts, so the border covers stroke ends and the
            // posts sit on top of it.
            sp.RectOutline(Vector2.Zero, size, c, 0.16f, 0.2f);
            for (int i = 0; i <= 4; i++)
            {
                // Five posts along the top and five along the bottom, corners included: a 3.4 wide
                // pen gets them at -1.7, -0.85, 0, 0.85 and 1.7. They are centred on the edge, so
                // half of each reaches 0.1 past the pen's size.
                float x = -size.X / 2 + i * size.X / 4;
                sp.Rect(new Vector2(x, size.Y / 2), new Vector2(0.2f, 0.2f), c.Darker(0.3f), 0.05f);
                sp.Rect(new Vector2(x, -size.Y / 2), new Vector2(0.2f, 0.2f), c.Darker(0.3f), 0.05f);
            }
            return pens[slot - 1] = sp;
        }
    }

    /// <summary>A round sign with the slot colour, the home's badge on the field.</summary>
    public static Sprite Sign(int slot) => new Sprite("Sign", new Vector2(0.8f, 0.8f))
        .Circle(new Vector2(0.03f, -0.04f), 0.4f, Shade)
        .Circle(Vector2.Zero, 0.4f, Color.White)
        .Circle(Vector2.Zero, 0.32f, Slot(slot))
        .Polygon(Color.White, new Vector2(-0.16f, -0.12f), new Vector2(0.16f, -0.12f), new Vector2(0.16f, 0.06f), new Vector2(0, 0.2f), new Vector2(-0.16f, 0.06f));

    /// <summary>
    /// The door spans x -0.45 to 0.45 and y -0.7 to 0.1. The white cross runs between those corners
    /// and the outline repeats the same box, so all four shapes must move together.
    /// </summary>
    public static readonly Sprite HenHouse = new Sprite("HenHouse", new Vector2(3f, 2f))
        .Rect(new Vector2(0.08f, -0.1f), new Vector2(2.8f, 1.6f), Shade, 0.1f)
        .Rect(new Vector2(0, 0), new Vector2(2.6f, 1.4f), Color.FromHex(0xC8423A), 0.08f)
        .Polygon(Color.FromHex(0x8E2B26), new Vector2(-1.5f, 0.55f), new Vector2(1.5f, 0.55f), new Vector2(1.2f, 1.0f), new Vector2(-1.2f, 1.0f))
        .Rect(new Vector2(0, -0.3f), new Vector2(0.9f, 0.8f), Color.FromHex(0x5B2320), 0.06f)
        .Line(new Vector2(-0.45f, 0.1f), new Vector2(0.45f, -0.7f), 0.08f, Color.White)
        .Line(new Vector2(0.45f, 0.1f), new Vector2(-0.45f, -0.7f), 0.08f, Color.White)
        .RectOutline(new Vector2(0, -0.3f), new Vector2(0.9f, 0.8f), Color.White, 0.08f, 0.06f)
        .Circle(new Vector2(-0.85f, 0.1f), 0.2f, Color.FromHex(0xFFF1C1))
        .Circle(new Vector2(0.85f, 0.1f), 0.2f, Color.FromHex(0xFFF1C1));

    /// <summary>
    /// The two bands run the full height of the bale, y -0.35 to 0.35, and need changing along with
    /// its size.
    /// </summary>
    public static readonly Sprite HayBale = new Sprite("HayBale", new Vector2(1f, 0.7f))
        .Rect(new Vector2(0.06f, -0.06f), new Vector2(1f, 0.7f), Shade, 0.12f)
        .Rect(Vector2.Zero, new Vector2(1f, 0.7f), Straw, 0.12f)
        .Line(new Vector2(-0.25f, -0.35f), new Vector2(-0.25f, 0.35f), 0.06f, Wood)
        .Line(new Vector2(0.25f, -0.35f), new Vector2(0.25f, 0.35f), 0.06f, Wood)
        .Line(new Vector2(-0.4f, 0.1f), new Vector2(-0.05f, 0.15f), 0.03f, Straw.Darker(0.2f))
        .Line(new Vector2(0.05f, -0.15f), new Vector2(0.4f, -0.1f), 0.03f, Straw.Darker(0.2f));

    /// <summary>
    /// Petals of radius 0.05 set 0.05 from the middle reach exactly the 0.2 sprite's edge; the
    /// yellow centre comes last to hide where they meet.
    /// </summary>
    public static readonly Sprite Flower = new Sprite("Flower", new Vector2(0.2f, 0.2f))
        .Circle(new Vector2(-0.05f, 0), 0.05f, Color.White)
        .Circle(new Vector2(0.05f, 0), 0.05f, Color.White)
        .Circle(new Vector2(0, 0.05f), 0.05f, Color.White)
        .Circle(new Vector2(0, -0.05f), 0.05f, Color.White)
        .Circle(Vector2.Zero, 0.04f, Color.FromHex(0xFFD23F));

    /// <summary>
    /// Loose grains with no backing shape, so the ground shows between them.
    /// </summary>
    public static readonly Sprite Feed = new Sprite("Feed", new Vector2(0.6f, 0.4f))
        .Circle(new Vector2(-0.2f, 0.05f), 0.03f, Color.FromHex(0xF2D16B))
        .Circle(new Vector2(-0.05f, -0.1f), 0.03f, Color.FromHex(0xF2D16B))
        .Circle(new Vector2(0.1f, 0.1f), 0.03f, Color.FromHex(0xF2D16B))
        .Circle(new Vector2(0.22f, -0.04f), 0.03f, Color.FromHex(0xF2D16B))
        .Circle(new Vector2(0.02f, 0.02f), 0.03f, Color.FromHex(0xF2D16B));

    /// <summary>The whole farmyard ground: grass, mowing stripes, the dirt yard and the fence.</summary>
    public static Sprite Yard(Vector2 size)
    {
        var sp = new Sprite("Yard", size).Rect(Vector2.Zero, size, Grass);
        for (int i = 0; i < 12; i += 2)
        {
            // Steps of two paint every other twelfth and leave plain grass between. On a ground 12
            // wide the first stripe is centred at -5.5 and covers -6 to -5.
            float x = -size.X / 2 + (i + 0.5f) * size.X / 12;
            sp.Rect(new Vector2(x, 0), new Vector2(size.X / 12, size.Y), GrassDark);
        }
        // The darker patch shows as a rim round the lighter one: 0.2 at the sides, 0.15 at the top
        // and 0.25 at the bottom. Both have fixed sizes and do not grow with the ground.
        sp.Rect(new Vector2(0, -0.2f), new Vector2(11.8f, 8.2f), Dirt.Darker(0.06f), 2.2f);
        sp.Rect(new Vector2(0, -0.15f), new Vector2(11.4f, 7.8f), Dirt, 2f);
        sp.Ellipse(new Vector2(-2.5f, -1.5f), new Vector2(1.6f, 0.7f), Dirt.Darker(0.08f));
        sp.Ellipse(new Vector2(3f, 1.2f), new Vector2(1.2f, 0.5f), Dirt.Darker(0.08f));
        // Fence along the border.
        float hx = size.X / 2 - 0.15f, hy = size.Y / 2 - 0.15f;
        // Top and bottom get two rails, the second 0.18 further in; the sides get one.
        sp.Line(new Vector2(-hx, hy), new Vector2(hx, hy), 0.1f, Wood);
        sp.Line(new Vector2(-hx, hy - 0.18f), new Vector2(hx, hy - 0.18f), 0.08f, Wood);
        sp.Line(new Vector2(-hx, -hy), new Vector2(hx, -hy), 0.1f, Wood);
        sp.Line(new Vector2(-hx, -hy + 0.18f), new Vector2(hx, -hy + 0.18f), 0.08f, Wood);
        sp.Line(new Vector2(-hx, -hy), new Vector2(-hx, hy), 0.1f, Wood);
        sp.Line(new Vector2(hx, -hy), new Vector2(hx, hy), 0.1f, Wood);
        // Posts start at the left end every 1.2. The extra 0.01 keeps rounding in the repeated sum
        // from dropping a post that should land on the right end.
        for (float x = -hx; x <= hx + 0.01f; x += 1.2f)
        {
            // The post spans hy - 0.25 to hy + 0.09, enough to cross both rails, and is drawn
            // after them to lie on top.
            sp.Rect(new Vector2(x, hy - 0.08f), new Vector2(0.14f, 0.34f), WoodDark, 0.04f);
            sp.Rect(new Vector2(x, -hy + 0.08f), new Vector2(0.14f, 0.34f), WoodDark, 0.04f);
        }
        return sp;
    }
}
