/*
 * Builds the ninja game's pictures in code: a sprite method makes a new Sprite with a name and a
 * size, adds coloured shapes to it and returns it. A shape added later covers the ones before it,
 * so the order of calls is the layering: halos and outlines first, details last. The ninja's parts
 * take their two tones from Suit and SuitDark, which ask PlayerSlots for the slot's colour. No
 * state is kept between calls.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ninja;

/// <summary>The dojo at night, the ninjas' parts in their slot colours, the boxes and effects, drawn from shapes.</summary>
public static class NinjaArt
{
    public static readonly Color Night = Color.FromHex(0x1B1E3A);
    public static readonly Color NightHigh = Color.FromHex(0x2C2F5A);
    public static readonly Color Moon = Color.FromHex(0xFFF1C7);
    public static readonly Color Paper = Color.FromHex(0xE9DDBF);
    public static readonly Color PaperShade = Color.FromHex(0xCDBE99);
    public static readonly Color Wood = Color.FromHex(0x7A4A2A);
    public static readonly Color WoodDark = Color.FromHex(0x4E2E1A);
    public static readonly Color WoodLight = Color.FromHex(0x9A6238);
    /// <summary>
    /// Spikes, saw, sword blade, shuriken and the star on the box share this colour, so a change
    /// here recolours them together.
    /// </summary>
    public static readonly Color Steel = Color.FromHex(0xD8DEE9);
    public static readonly Color SteelDark = Color.FromHex(0x7B8497);
    public static readonly Color Skin = Color.FromHex(0xF2C9A0);
    public static readonly Color Ink = Color.FromHex(0x1A1A24);
    public static readonly Color Lantern = Color.FromHex(0xFF6B3D);
    public static readonly Color Crate = Color.FromHex(0xC8873E);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Night sky with a moon behind the paper walls.</summary>
    public static Sprite Backdrop(float width, float height)
    {
        var s = new Sprite("NinjaBackdrop", V(width, height));
        s.Rect(Vector2.Zero, V(width, height), Night);
        s.Rect(V(0, height * 0.25f), V(width, height * 0.5f), NightHigh.WithAlpha(0.5f));
        // The moon's place and size are fixed numbers that do not follow width and height: its
        // halo reaches x = 7.3 and y = 4.7, so a backdrop smaller than 14.6 by 9.4 does not
        // contain it.
        s.Circle(V(5.8f, 3.2f), 1.5f, Moon.WithAlpha(0.18f));
        s.Circle(V(5.8f, 3.2f), 1.15f, Moon);
        s.Circle(V(5.4f, 3.5f), 0.18f, Moon.Darker(0.08f));
        s.Circle(V(6.2f, 2.9f), 0.26f, Moon.Darker(0.06f));
        return s;
    }

    /// <summary>The back wall: paper screens in a wooden frame, open to the sky in the middle.</summary>
    public static Sprite Wall(float halfWidth, float bottom, float top)
    {
        float h = top - bottom;
        var s = new Sprite("NinjaWall", V(halfWidth * 2, h));
        // Shapes lie at their given heights between bottom and top, not centred on the origin:
        // with bottom -4 and top 5 the middle is at 0.5, and the sprite's origin stays at y = 0.
        float cy = (top + bottom) / 2f;
        void Screen(float x0, float x1)
        {
            float w = x1 - x0, cx = (x0 + x1) / 2f;
            s.Rect(V(cx, cy), V(w, h), WoodDark);
            s.Rect(V(cx, cy), V(w - 0.24f, h - 0.24f), Paper);
            // Bars stand 1.1 apart and stop 0.3 short of the far edge, so none crowds the frame: a
            // screen from 3.2 to 8 gets them at 4.3, 5.4, 6.5 and 7.6.
            for (float x = x0 + 1.1f; x < x1 - 0.3f; x += 1.1f) s.Rect(V(x, cy), V(0.07f, h - 0.24f), Wood);
            for (float y = bottom + 1.2f; y < top - 0.3f; y += 1.2f) s.Rect(V(cx, y), V(w - 0.24f, 0.07f), Wood);
            s.Rect(V(cx, bottom + 0.5f), V(w - 0.24f, 0.8f), PaperShade);
        }
        // The screens leave a gap 6.4 wide, so halfWidth must be above 3.2 for them to have any
        // width. The posts overlap their edges by 0.025 and narrow the opening to 5.75.
        Screen(-halfWidth, -3.2f);
        Screen(3.2f, halfWidth);
        // Posts either side of the opening.
        s.Rect(V(-3.05f, cy), V(0.35f, h), WoodDark);
        s.Rect(V(3.05f, cy), V(0.35f, h), WoodDark);
        s.Rect(V(0, top - 0.25f), V(halfWidth * 2, 0.5f), WoodDark);
        return s;
    }

    public static Sprite Floor(float halfWidth, float thickness)
    {
        var s = new Sprite("NinjaFloor", V(halfWidth * 2, thickness));
        s.Rect(Vector2.Zero, V(halfWidth * 2, thickness), Wood);
        s.Rect(V(0, thickness / 2f - 0.06f), V(halfWidth * 2, 0.12f), WoodLight);
        for (float x = -halfWidth + 1.6f; x < halfWidth; x += 1.6f) s.Rect(V(x, 0), V(0.05f, thickness), WoodDark);
        return s;
    }

    public static Sprite Beam(Vector2 size) => new Sprite("NinjaBeam", size)
        .Rect(Vector2.Zero, size, WoodDark)
        .Rect(V(0, -size.Y / 2f + 0.06f), V(size.X, 0.12f), Wood);

    /// <summary>A row of steel spikes with red tips, pointing up (the strip is turned for walls and ceilings).</summary>
    public static Sprite Spikes(float length, float height)
    {
        var s = new Sprite("NinjaSpikes", V(length, height));
        s.Rect(V(0, -height / 2f + 0.07f), V(length, 0.14f), SteelDark);
        // The count is rounded down and the spikes are then widened to fill the strip exactly:
        // length 2 gives 5 spikes of 0.4. A very short strip still gets two.
        int n = Math.Max(2, (int)(length / 0.36f));
        float w = length / n;
        for (int i = 0; i < n; i++)
        {
            float x = -length / 2f + (i + 0.5f) * w;
            s.Polygon(Steel, V(x - w / 2f, -height / 2f + 0.1f), V(x + w / 2f, -height / 2f + 0.1f), V(x, height / 2f));
            // The red tip is 0.12 tall and 0.24 of the spike's width. It matches the steel outline
            // at height 0.6; on a taller strip it is wider than the steel under it.
            s.Polygon(Palette.Bad, V(x - w * 0.12f, height / 2f - 0.12f), V(x + w * 0.12f, height / 2f - 0.12f), V(x, height / 2f));
        }
        return s;
    }

    /// <summary>A circular saw blade with a red hub.</summary>
    public static Sprite Saw(float r)
    {
        var s = new Sprite("NinjaSaw", V(r * 2.3f, r * 2.3f));
        int teeth = 14;
        for (int i = 0; i < teeth; i++)
        {
            // Teeth stand 360 / 14, about 25.7 degrees, apart. Their feet are at -9 and +12
            // degrees from a and the tip at +4, so they lean to one side.
            float a = i * 360f / teeth;
            s.Polygon(SteelDark, Mathf.FromAngle(a - 9f) * r * 0.9f, Mathf.FromAngle(a + 4f) * r * 1.18f, Mathf.FromAngle(a + 12f) * r * 0.9f);
        }
        // The disc reaches r and the teeth's feet only 0.9 r, so it hides the feet and leaves the
        // tips showing out to 1.18 r.
        s.Circle(Vector2.Zero, r, SteelDark);
        s.Circle(Vector2.Zero, r * 0.9f, Steel);
        s.Ring(Vector2.Zero, r * 0.6f, 0.04f, SteelDark);
        s.Circle(Vector2.Zero, r * 0.28f, Palette.Bad);
        s.Circle(Vector2.Zero, r * 0.1f, Ink);
        return s;
    }

    public static Sprite PaperLantern()
    {
        var s = new Sprite("NinjaLantern", V(0.8f, 1.3f));
        s.Line(V(0, 0.65f), V(0, 0.35f), 0.04f, Ink);
        s.Ellipse(V(0, -0.05f), V(0.9f, 1.0f), Lantern.WithAlpha(0.25f));
        s.Ellipse(V(0, -0.05f), V(0.62f, 0.78f), Lantern);
        for (float y = -0.3f; y <= 0.25f; y += 0.18f) s.Rect(V(0, y), V(0.6f, 0.03f), Lantern.Darker(0.3f));
        s.Rect(V(0, 0.36f), V(0.34f, 0.08f), Ink);
        s.Rect(V(0, -0.46f), V(0.34f, 0.08f), Ink);
        return s;
    }

    // ---- the ninja, one sprite per part; every part is drawn in its own frame, centred ----

    public static Color Suit(int slot) => PlayerSlots.DrawColour(slot);
    public static Color SuitDark(int slot) => PlayerSlots.DrawColour(slot).Darker(0.35f);

    /// <summary>
    /// The head faces +x, with the tails on the left, so the sprite is wider than it is high. The
    /// white form is a plain disc without face or tails. The name tells slot and white apart, but
    /// not the radius.
    /// </summary>
    public static Sprite Head(int slot, float r, bool white = false)
    {
        var s = new Sprite("NinjaHead" + slot + (white ? "W" : ""), V(r * 2.6f, r * 2.2f));
        if (white) return s.Circle(Vector2.Zero, r, Color.White.WithAlpha(0.85f));
        var suit = Suit(slot);
        // Headband tails flutter behind.
        s.Polygon(SuitDark(slot), V(-r * 0.6f, r * 0.3f), V(-r * 1.3f, r * 0.55f), V(-r * 1.25f, r * 0.2f));
        // The tails' roots at -0.6 r lie inside the disc drawn next, so they seem to come from
        // behind the head.
        s.Polygon(SuitDark(slot), V(-r * 0.6f, r * 0.2f), V(-r * 1.2f, -r * 0.1f), V(-r * 1.05f, -r * 0.3f));
        s.Circle(Vector2.Zero, r, SuitDark(slot));
        s.Circle(Vector2.Zero, r * 0.88f, suit);
        s.Rect(V(r * 0.12f, r * 0.12f), V(r * 1.5f, r * 0.5f), Skin, r * 0.22f);
        s.Ellipse(V(r * 0.2f, r * 0.12f), V(r * 0.2f, r * 0.26f), Ink);
        s.Ellipse(V(r * 0.6f, r * 0.12f), V(r * 0.2f, r * 0.26f), Ink);
        // Angry brows.
        s.Line(V(r * 0.05f, r * 0.42f), V(r * 0.33f, r * 0.32f), r * 0.09f, Ink);
        s.Line(V(r * 0.47f, r * 0.32f), V(r * 0.75f, r * 0.42f), r * 0.09f, Ink);
        s.Rect(V(0, r * 0.62f), V(r * 1.7f, r * 0.2f), SuitDark(slot), r * 0.08f);
        return s;
    }

    public static Sprite Torso(int slot, Vector2 size, bool white = false)
    {
        var s = new Sprite("NinjaTorso" + slot + (white ? "W" : ""), size);
        if (white) return s.Rect(Vector2.Zero, size, Color.White.WithAlpha(0.85f), size.X * 0.35f);
        s.Rect(Vector2.Zero, size, SuitDark(slot), size.X * 0.35f);
        s.Rect(Vector2.Zero, size - V(0.08f, 0.08f), Suit(slot), size.X * 0.32f);
        // Crossed jacket and a dark belt.
        s.Polygon(Suit(slot).Lighter(0.25f), V(-size.X * 0.3f, size.Y * 0.4f), V(-size.X * 0.05f, -size.Y * 0.05f), V(size.X * 0.12f, -size.Y * 0.05f), V(-size.X * 0.1f, size.Y * 0.4f));
        s.Rect(V(0, -size.Y * 0.18f), V(size.X - 0.04f, size.Y * 0.14f), Ink);
        s.Rect(V(size.X * 0.12f, -size.Y * 0.18f), V(size.X * 0.18f, size.Y * 0.16f), Palette.Gold);
        return s;
    }

    /// <summary>An arm or leg segment; <paramref name="wrap"/> marks the wrapped end (wrist or ankle) at +x or -y.</summary>
    public static Sprite Limb(int slot, string name, Vector2 size, bool white = false, int wrap = 0)
    {
        var s = new Sprite("Ninja" + name + slot + (white ? "W" : ""), size);
        // Taken from the shorter side, so one rule serves arms along x and legs along y, and 0.45
        // stays under half that side: a 0.5 by 0.2 arm gets 0.09.
        float corner = MathF.Min(size.X, size.Y) * 0.45f;
        if (white) return s.Rect(Vector2.Zero, size, Color.White.WithAlpha(0.85f), corner);
        s.Rect(Vector2.Zero, size, SuitDark(slot), corner);
        s.Rect(Vector2.Zero, size - V(0.06f, 0.06f), Suit(slot), corner * 0.8f);
        // 1 wraps the +x end, -1 the -x end and 2 the bottom; other values draw no wrap.
        if (wrap == 1) s.Rect(V(size.X * 0.35f, 0), V(size.X * 0.22f, size.Y), Paper, corner * 0.5f);
        if (wrap == -1) s.Rect(V(-size.X * 0.35f, 0), V(size.X * 0.22f, size.Y), Paper, corner * 0.5f);
        if (wrap == 2) s.Rect(V(0, -size.Y * 0.38f), V(size.X + 0.04f, size.Y * 0.22f), Ink, corner * 0.5f);
        return s;
    }

    /// <summary>A katana along x, hilt at the left end.</summary>
    public static Sprite Sword(int slot, Vector2 size)
    {
        var s = new Sprite("NinjaSword" + slot, size);
        // The hilt takes 26 percent of the length: at size.X = 1 it runs from -0.5 to -0.24 and
        // the blade from -0.2 to 0.5.
        float hilt = size.X * 0.26f;
        float x0 = -size.X / 2f;
        s.Rect(V(x0 + hilt / 2f, 0), V(hilt, size.Y * 0.9f), SuitDark(slot), 0.03f);
        for (float x = x0 + 0.05f; x < x0 + hilt; x += 0.07f) s.Rect(V(x, 0), V(0.025f, size.Y * 0.9f), Suit(slot));
        s.Ellipse(V(x0 + hilt, 0), V(0.07f, size.Y * 2.2f), Palette.Gold);
        float bx0 = x0 + hilt + 0.04f, bx1 = size.X / 2f;
        s.Polygon(Steel, V(bx0, -size.Y * 0.45f), V(bx1 - 0.12f, -size.Y * 0.45f), V(bx1, size.Y * 0.45f), V(bx0, size.Y * 0.45f));
        s.Line(V(bx0, size.Y * 0.3f), V(bx1 - 0.06f, size.Y * 0.3f), size.Y * 0.18f, Color.White.WithAlpha(0.7f));
        return s;
    }

    // ---- boxes, shurikens and effects ----

    public static Sprite Box(float size)
    {
        var s = new Sprite("NinjaBox", V(size, size));
        // The halo's radius, 0.78 of the size, is more than the 0.71 from the centre to a corner,
        // so the glow shows all round the crate.
        s.Circle(Vector2.Zero, size * 0.78f, Palette.Gold.WithAlpha(0.16f));
        s.Rect(Vector2.Zero, V(size, size), Crate.Darker(0.35f), 0.08f);
        s.Rect(Vector2.Zero, V(size - 0.1f, size - 0.1f), Crate, 0.06f);
        s.Rect(Vector2.Zero, V(size - 0.1f, 0.1f), Crate.Darker(0.2f));
        s.Rect(Vector2.Zero, V(0.1f, size - 0.1f), Crate.Darker(0.2f));
        AddStar(s, Vector2.Zero, size * 0.3f, Steel, Ink);
        return s;
    }

    /// <summary>
    /// Draws four kites around c, at 0, 90, 180 and 270 degrees. Their side corners lie 45 degrees
    /// off the tip at 0.32 r, so neighbours share a corner and leave no gap. The hole comes last
    /// because the kites meet at c and would cover it.
    /// </summary>
    private static void AddStar(Sprite s, Vector2 c, float r, Color fill, Color hole)
    {
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f;
            var tip = c + Mathf.FromAngle(a) * r;
            var left = c + Mathf.FromAngle(a + 45f) * r * 0.32f;
            var right = c + Mathf.FromAngle(a - 45f) * r * 0.32f;
            s.Polygon(fill, right, tip, left, c);
        }
        s.Circle(c, r * 0.16f, hole);
    }

    public static Sprite Shuriken(float r)
    {
        var s = new Sprite("NinjaShuriken", V(r * 2, r * 2));
        // A dark star 5 percent larger goes beneath the steel one and shows as a thin edge.
        AddStar(s, Vector2.Zero, r * 1.05f, SteelDark, SteelDark);
        AddStar(s, Vector2.Zero, r, Steel, Ink);
        return s;
    }

    public static Sprite HitStar()
    {
        var s = new Sprite("NinjaHitStar", V(0.9f, 0.9f));
        for (int i = 0; i < 8; i++)
        {
            // The first long point is at 90 degrees, straight up: the axis that NinjaFx.Star turns
            // onto the contact normal by subtracting 90 from the normal's angle.
            float a = 90f + i * 45f;
            float len = i % 2 == 0 ? 0.45f : 0.25f;
            var tip = Mathf.FromAngle(a) * len;
            s.Polygon(Palette.Gold, Mathf.FromAngle(a - 14f) * 0.1f, tip, Mathf.FromAngle(a + 14f) * 0.1f);
        }
        s.Circle(Vector2.Zero, 0.14f, Color.White);
        return s;
    }

    public static Sprite Puff(Color c)
    {
        var s = new Sprite("NinjaPuff", V(0.8f, 0.8f));
        s.Circle(V(-0.15f, 0), 0.22f, c);
        s.Circle(V(0.16f, 0.06f), 0.24f, c);
        s.Circle(V(0, 0.18f), 0.2f, c);
        s.Circle(V(0.02f, -0.12f), 0.2f, c);
        return s;
    }

    public static Sprite Flash(float r) => new Sprite("NinjaFlash", V(r * 2, r * 2))
        .Circle(Vector2.Zero, r, Palette.Gold.WithAlpha(0.5f))
        .Circle(Vector2.Zero, r * 0.65f, Color.White.WithAlpha(0.85f));

    /// <summary>
    /// The line stays 0.09 thick whatever r is.
    /// </summary>
    public static Sprite BlastRing(Color c, float r) => new Sprite("NinjaRing", V(r * 2, r * 2)).Ring(Vector2.Zero, r, 0.09f, c);

    /// <summary>The health bar's fill: a rounded bar whose left end sits on its origin.</summary>
    public static Sprite BarFill(Vector2 size, Color c) => new Sprite("NinjaBarFill", size)
        .Rect(V(size.X / 2f, 0), size, c, size.Y * 0.45f)
        .Rect(V(size.X / 2f, size.Y * 0.18f), V(size.X - size.Y * 0.5f, size.Y * 0.2f), Color.White.WithAlpha(0.35f));
}
