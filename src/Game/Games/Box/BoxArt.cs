/*
 * Builds the box game's pictures in code, each method filling a new Sprite with shapes and
 * returning it. No state is kept between calls: the palette fields are read-only, so the same
 * arguments give the same picture. Shapes go in from back to front, shadows first and highlights
 * last, so reordering the calls changes what covers what. Positions are offsets from the sprite's
 * middle with y upwards, and the first size given to a Sprite is its full width and height. Slot
 * colours come from one helper, while coins, corner points and stars have helpers that the larger
 * pictures call.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Box;

/// <summary>The arena, the mystery box, the buttons and the boxers, drawn from shapes. Boxers face +x.</summary>
public static class BoxArt
{
    public static readonly Color Wall = Color.FromHex(0x2A1E4A);
    public static readonly Color WallLight = Color.FromHex(0x3B2C66);
    public static readonly Color Floor = Color.FromHex(0x4A3A78);
    public static readonly Color FloorEdge = Color.FromHex(0x6A56A8);
    public static readonly Color Crate = Color.FromHex(0x8E4FD8);
    public static readonly Color CrateDark = Color.FromHex(0x6535A8);
    /// <summary>
    /// Shared by the crate's outline and studs and by two of the dizzy stars, so a change here
    /// shows in both pictures.
    /// </summary>
    public static readonly Color Trim = Color.FromHex(0xFFC93C);
    public static readonly Color TrimDark = Color.FromHex(0xD49A1C);
    public static readonly Color Window = Color.FromHex(0x1B1433);
    /// <summary>
    /// Also fills the core of the bomb's spark, not just the coins.
    /// </summary>
    public static readonly Color Coin = Color.FromHex(0xFFD23F);
    public static readonly Color CoinEdge = Color.FromHex(0xE0A21A);
    /// <summary>
    /// BombFace paints the skull's eyes in this colour too, so they look like holes through to the
    /// bomb's body.
    /// </summary>
    public static readonly Color Bomb = Color.FromHex(0x2B2B35);
    public static readonly Color Spark = Color.FromHex(0xFF7A2F);
    public static readonly Color Metal = Color.FromHex(0x9AA3BF);
    public static readonly Color MetalDark = Color.FromHex(0x5E6684);
    public static readonly Color Skin = Color.FromHex(0xF4C9A2);
    public static readonly Color Shorts = Color.FromHex(0x262A3A);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Slots count from 1 here, whereas the controller's PressCount and the arena's button index
    /// count from 0; add 1 before calling.
    /// </summary>
    public static Color Slot(int slot) => Match.PlayerSlots.DrawColour(slot);

    /// <summary>A dark hall with a lit stage, spotlights and the cables from each button to the box.</summary>
    public static Sprite Arena(Vector2[] buttons, Vector2 box)
    {
        // The canvas spans 9.8 either side of the middle and 5.6 above and below. Wall stripes
        // fill y 3.0 to 5.6 and the floor -5.6 to 3.0, so the floor edge at 3.0 covers their seam.
        var s = new Sprite("BoxArena", V(19.6f, 11.2f));
        s.Rect(Vector2.Zero, V(19.6f, 11.2f), Wall);
        // Banner stripes on the back wall.
        for (int i = 0; i < 9; i++)
        {
            // Nine stripes run from x -8.8 to 8.8. Each is 1.1 wide on a step of 2.2, so the gaps
            // are as wide as the stripes.
            float x = -8.8f + i * 2.2f;
            s.Rect(V(x, 4.3f), V(1.1f, 2.6f), WallLight);
        }
        s.Rect(V(0, -1.3f), V(19.6f, 8.6f), Floor);
        s.Rect(V(0, 3.0f), V(19.6f, 0.12f), FloorEdge);
        // Boards across the floor.
        for (int i = 0; i < 6; i++) s.Rect(V(0, 2.0f - i * 1.45f), V(19.6f, 0.04f), FloorEdge.WithAlpha(0.35f));
        // Spotlight cones onto the box.
        s.Polygon(new Color(1f, 0.95f, 0.7f, 0.07f), V(box.X - 3.2f, box.Y - 1.9f), V(box.X + 3.2f, box.Y - 1.9f), V(0.5f, 5.6f), V(-0.5f, 5.6f));
        // The pool of light, the shadow and the plinth follow the box's position, and are laid in
        // that order so the plinth stands on top.
        s.Ellipse(V(box.X, box.Y - 1.75f), V(5.6f, 1.1f), new Color(1f, 0.95f, 0.7f, 0.12f));
        s.Ellipse(V(box.X, box.Y - 1.8f), V(3.6f, 0.6f), new Color(0, 0, 0, 0.35f));
        s.Rect(V(box.X, box.Y - 1.62f), V(2.4f, 0.36f), TrimDark, 0.08f);
        // Footprints where the boxers stand.
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Gives -1 left of the arena's middle, 1 right of it and 0 at exactly x 0, where the
            // sideways offsets below vanish. Multiplying by it mirrors one layout for both sides.
            float side = MathF.Sign(b.X);
            s.Ellipse(V(b.X + side * 3.0f, b.Y - 1.25f), V(2.0f, 0.45f), Palette.Slots[i].WithAlpha(0.25f));
            // The cable sags from the button down to the box.
            var from = V(b.X - side * 0.35f, b.Y - 0.1f);
            // The height is clamped to within 1.0 of the box's middle, so the cable still ends at
            // the box's side when the button sits higher or lower. With the box at y 0, a button
            // at y 2.4 gets its end at y 1.0.
            var to = V(box.X + side * 1.55f, Math.Clamp(b.Y, box.Y - 1.0f, box.Y + 1.0f));
            var mid = (from + to) / 2 + V(0, -0.45f);
            // A wide dark stroke goes under a narrow bright one on the same points, leaving a dark
            // rim of 0.045 on each side.
            s.Polyline(Slot(i + 1).Darker(0.45f), 0.16f, from, mid, to);
            s.Polyline(Slot(i + 1).Darker(0.1f), 0.07f, from, mid, to);
        }
        return s;
    }

    /// <summary>The mystery box: a purple crate with gold corners and a dark window for the faces.</summary>
    public static Sprite MysteryCrate(float size)
    {
        // Half the side, used to place the studs. At size 3 it is 1.5, the studs centre at 1.28
        // and their 0.2 radius reaches 1.48, just inside the edge.
        float h = size / 2;
        var s = new Sprite("MysteryBox", V(size + 0.4f, size + 0.4f));
        s.Rect(V(0.12f, -0.14f), V(size, size), new Color(0, 0, 0, 0.3f), 0.25f);
        s.Rect(Vector2.Zero, V(size, size), CrateDark, 0.25f);
        // Being 0.12 smaller and raised by 0.06, the front meets the dark backing at the top and
        // leaves a 0.12 strip below, which gives the crate its thickness.
        s.Rect(V(0, 0.06f), V(size - 0.12f, size - 0.12f), Crate, 0.22f);
        s.RectOutline(Vector2.Zero, V(size - 0.3f, size - 0.3f), Trim, 0.1f, 0.18f);
        // The window is inset 0.375 on every side, so size has to be above 0.75 for it to have any
        // area.
        s.Rect(Vector2.Zero, V(size - 0.75f, size - 0.75f), Window, 0.2f);
        s.RectOutline(Vector2.Zero, V(size - 0.75f, size - 0.75f), TrimDark, 0.06f, 0.2f);
        // Gold studs in the corners, where the slot lights sit.
        foreach (var c in Corners(h - 0.22f))
        {
            s.Circle(c, 0.2f, TrimDark);
            s.Circle(c, 0.14f, Trim);
        }
        return s;
    }

    /// <summary>
    /// Clockwise from the top left: index 0 is top left, 1 top right, 2 bottom right, 3 bottom
    /// left. Callers that pick a corner by index depend on this order.
    /// </summary>
    public static Vector2[] Corners(float d) => [V(-d, d), V(d, d), V(d, -d), V(-d, -d)];

    /// <summary>A slot's light on the box: a bright bulb with a halo.</summary>
    public static Sprite BoxLight(int slot)
    {
        var c = Slot(slot);
        var s = new Sprite("BoxLight" + slot, V(1.6f, 1.6f));
        s.Circle(Vector2.Zero, 0.75f, c.WithAlpha(0.25f));
        s.Circle(Vector2.Zero, 0.45f, c.WithAlpha(0.5f));
        s.Circle(Vector2.Zero, 0.24f, c.Lighter(0.3f));
        s.Circle(V(-0.06f, 0.06f), 0.1f, Color.White);
        return s;
    }

    /// <summary>A glow around the whole box in the hitter's colour.</summary>
    public static Sprite BoxGlow(int slot, float size)
    {
        var c = Slot(slot);
        // The canvas leaves 0.5 around the box; the soft outline is set 0.225 outside the box's
        // edge and the sharp one 0.075 outside it.
        return new Sprite("BoxGlow" + slot, V(size + 1, size + 1))
            .RectOutline(Vector2.Zero, V(size + 0.45f, size + 0.45f), c.WithAlpha(0.35f), 0.3f, 0.4f)
            .RectOutline(Vector2.Zero, V(size + 0.15f, size + 0.15f), c, 0.1f, 0.3f);
    }

    /// <summary>
    /// Adds to the sprite passed in rather than making one. Radii and line widths scale with r, but
    /// the small shadow and face offsets are fixed, so they show more on small coins. For r 0.6 the
    /// face has radius 0.492.
    /// </summary>
    public static void AddCoin(Sprite s, Vector2 at, float r)
    {
        s.Circle(at + V(0.03f, -0.05f), r, CoinEdge.Darker(0.3f));
        s.Circle(at, r, CoinEdge);
        s.Circle(at + V(0, 0.02f), r * 0.82f, Coin);
        s.Ring(at + V(0, 0.02f), r * 0.6f, r * 0.1f, CoinEdge);
        s.Rect(at + V(0, 0.02f), V(r * 0.18f, r * 0.7f), CoinEdge, r * 0.05f);
        s.Arc(at + V(0, 0.02f), r * 0.72f, r * 0.1f, 100, 170, Color.White.WithAlpha(0.6f));
    }

    /// <summary>A face with this many coins in a heap.</summary>
    public static Sprite CoinFace(int coins)
    {
        var s = new Sprite("Coins" + coins, V(2f, 2f));
        // Five coins use the default case, as does any count other than 1, 2 or 3, although the
        // sprite's name still carries the number passed in.
        Vector2[] at = coins switch
        {
            1 => [V(0, 0.1f)],
            2 => [V(-0.32f, 0.1f), V(0.32f, 0.1f)],
            3 => [V(-0.38f, -0.05f), V(0.38f, -0.05f), V(0, 0.38f)],
            _ => [V(-0.5f, -0.12f), V(0, -0.12f), V(0.5f, -0.12f), V(-0.25f, 0.3f), V(0.25f, 0.3f)],
        };
        // Radii are paired with the layouts above, so change both together. Five coins reach 0.5 +
        // 0.3 = 0.8 sideways, within the half width of 1.
        float r = coins switch { 1 => 0.6f, 2 => 0.42f, 3 => 0.36f, _ => 0.3f };
        // Coins are laid in array order, so in the heaps of three and five the upper ones overlap
        // the lower row.
        foreach (var p in at) AddCoin(s, p, r);
        return s;
    }

    public static Sprite BombFace()
    {
        var s = new Sprite("Bomb", V(2f, 2f));
        s.Circle(V(0.04f, -0.1f), 0.62f, Color.Black.WithAlpha(0.4f));
        s.Circle(V(0, -0.05f), 0.6f, Bomb);
        s.Arc(V(0, -0.05f), 0.45f, 0.09f, 110, 165, Color.White.WithAlpha(0.35f));
        // The neck's centre is about 0.63 from the body's centre, just past its 0.6 radius, so it
        // straddles the rim. The fuse and spark continue outward from there and must move with it.
        s.Rect(V(0.3f, 0.5f), V(0.34f, 0.24f), MetalDark, 0.05f, 35);
        s.Polyline(Color.FromHex(0xC9A36A), 0.07f, V(0.4f, 0.62f), V(0.55f, 0.78f), V(0.68f, 0.74f));
        s.Circle(V(0.72f, 0.76f), 0.16f, Spark.WithAlpha(0.6f));
        s.Circle(V(0.72f, 0.76f), 0.08f, Coin);
        // A skull mark so it reads as danger at a glance.
        s.Circle(V(0, 0.0f), 0.22f, Color.White.WithAlpha(0.85f));
        s.Rect(V(0, -0.2f), V(0.22f, 0.14f), Color.White.WithAlpha(0.85f), 0.03f);
        s.Circle(V(-0.08f, 0.02f), 0.06f, Bomb);
        s.Circle(V(0.08f, 0.02f), 0.06f, Bomb);
        return s;
    }

    /// <summary>The post and housing that hold a slot's button, facing its boxer on the outer side.</summary>
    public static Sprite Pedestal(int slot, float side)
    {
        var c = Slot(slot);
        var s = new Sprite("Pedestal" + slot, V(1.2f, 2.2f));
        s.Ellipse(V(0, -1.07f), V(1.1f, 0.25f), Color.Black.WithAlpha(0.3f));
        s.Rect(V(0, -0.3f), V(0.22f, 1.4f), MetalDark);
        s.Rect(V(0, -1.0f), V(0.7f, 0.16f), MetalDark, 0.05f);
        s.Rect(V(0, 0.4f), V(0.6f, 0.95f), Metal, 0.12f);
        // Side is expected to be 1 or -1, the direction of the boxer. The coloured panel shifts
        // away from the boxer and the metal strip sits at the edge nearest to them.
        s.Rect(V(-side * 0.08f, 0.4f), V(0.36f, 0.8f), c.Darker(0.35f), 0.08f);
        s.Rect(V(side * 0.28f, 0.4f), V(0.08f, 0.7f), MetalDark, 0.03f);
        return s;
    }

    /// <summary>The button cap: a dome bulging out toward the boxer.</summary>
    public static Sprite Dome(int slot, float side)
    {
        var c = Slot(slot);
        var s = new Sprite("ButtonCap" + slot, V(0.6f, 0.9f));
        // Each lighter layer moves further toward the boxer, by 0.02, 0.04 and 0.08, and that
        // growing shift makes the flat ellipses look domed.
        s.Ellipse(V(side * 0.02f, 0), V(0.44f, 0.74f), c.Darker(0.3f));
        s.Ellipse(V(side * 0.04f, 0.02f), V(0.34f, 0.62f), c);
        s.Ellipse(V(side * 0.08f, 0.14f), V(0.1f, 0.24f), Color.White.WithAlpha(0.55f));
        return s;
    }

    /// <summary>A boxer without its punching arm: legs, shorts, vest in the slot colour, head with a headband.</summary>
    public static Sprite Boxer(int slot)
    {
        var c = Slot(slot);
        var s = new Sprite("Boxer" + slot, V(1.8f, 2.4f));
        s.Ellipse(V(0, -1.08f), V(1.4f, 0.28f), Color.Black.WithAlpha(0.3f));
        s.Rect(V(-0.2f, -0.72f), V(0.2f, 0.6f), Skin.Darker(0.08f), 0.08f);
        s.Rect(V(0.2f, -0.72f), V(0.2f, 0.6f), Skin.Darker(0.08f), 0.08f);
        s.Rect(V(-0.22f, -1.02f), V(0.32f, 0.14f), Shorts, 0.05f);
        s.Rect(V(0.24f, -1.02f), V(0.32f, 0.14f), Shorts, 0.05f);
        s.Rect(V(0, -0.35f), V(0.78f, 0.36f), Shorts, 0.1f);
        s.Rect(V(0, -0.37f), V(0.78f, 0.06f), c.Lighter(0.3f));
        s.Rect(V(0, 0.2f), V(0.82f, 0.85f), c, 0.28f);
        s.Rect(V(0.05f, 0.24f), V(0.5f, 0.6f), c.Lighter(0.2f), 0.2f);
        // Back arm and its glove, guarding the face.
        s.Line(V(-0.3f, 0.45f), V(-0.05f, 0.7f), 0.18f, Skin.Darker(0.1f));
        // Must come before the head, which then covers the top of this glove.
        s.Circle(V(0.02f, 0.78f), 0.24f, c.Darker(0.25f));
        s.Circle(V(0.12f, 1.02f), 0.34f, Skin);
        s.Rect(V(0.12f, 1.18f), V(0.68f, 0.13f), c.Darker(0.2f), 0.05f);
        // The headband's loose ends lie at negative x, behind the head, since the boxer faces +x;
        // the single eye is on the front side.
        s.Polygon(c.Darker(0.2f), V(-0.22f, 1.2f), V(-0.5f, 1.28f), V(-0.46f, 1.06f), V(-0.2f, 1.12f));
        s.Circle(V(0.3f, 1.04f), 0.05f, Color.Black);
        s.Line(V(0.22f, 0.86f), V(0.36f, 0.88f), 0.04f, Skin.Darker(0.35f));
        return s;
    }

    /// <summary>
    /// Exactly one unit long and centred, so a scale along x equals the arm's length. It takes no
    /// slot because bare skin is the same for each boxer.
    /// </summary>
    public static Sprite Arm() => new Sprite("BoxerArm", V(1f, 0.2f)).Rect(Vector2.Zero, V(1f, 0.17f), Skin.Darker(0.06f), 0.08f);

    /// <summary>The punching glove with a white cuff, facing +x.</summary>
    public static Sprite Glove(int slot)
    {
        var c = Slot(slot);
        var s = new Sprite("Glove" + slot, V(0.8f, 0.7f));
        // Drawn first so the glove's round body overlaps the cuff's front half and the two join
        // without a gap.
        s.Rect(V(-0.3f, 0), V(0.2f, 0.36f), Color.White, 0.06f);
        s.Circle(V(0.02f, -0.02f), 0.3f, c.Darker(0.35f));
        s.Circle(V(0, 0), 0.3f, c);
        s.Ellipse(V(-0.02f, 0.2f), V(0.3f, 0.22f), c.Darker(0.15f));
        s.Arc(V(0, 0), 0.21f, 0.06f, 20, 80, Color.White.WithAlpha(0.5f));
        return s;
    }

    /// <summary>Stars circling a stunned boxer's head.</summary>
    public static Sprite Stars()
    {
        var s = new Sprite("DizzyStars", V(1.3f, 0.6f));
        s.Ring(Vector2.Zero, 0.5f, 0.04f, Color.White.WithAlpha(0.35f));
        for (int i = 0; i < 3; i++)
        {
            // Places the stars at 0, 120 and 240 degrees on the ring of radius 0.5.
            var at = Mathf.FromAngle(i * 120f) * 0.5f;
            Star(s, at, 0.16f, i == 1 ? Color.White : Trim);
        }
        return s;
    }

    private static void Star(Sprite s, Vector2 at, float r, Color c)
    {
        var pts = new Vector2[10];
        // Ten points, 36 degrees apart, start straight up and alternate between tips at r and
        // notches at 0.45 r; for r 0.16 the notches lie at 0.072. Even indices are tips, which the
        // loop below relies on: tip 0 joins notches 9 and 1, the modulo wrapping round the ring.
        for (int i = 0; i < 10; i++) pts[i] = at + Mathf.FromAngle(90 + i * 36f) * (i % 2 == 0 ? r : r * 0.45f);
        // Drawn as five kites from the centre so each stays convex.
        for (int i = 0; i < 10; i += 2)
            s.Polygon(c, at, pts[(i + 9) % 10], pts[i], pts[(i + 1) % 10]);
    }
}
