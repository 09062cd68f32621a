/*
 * Draws the bumper arena's pictures by adding shapes to a Sprite from back to front, so the order
 * of the calls decides what covers what. The methods make a new sprite on each call from the sizes
 * or outlines they are given, while Ball and Flash are made once and shared. Slot colours come
 * from PlayerSlots, and the other colours mostly from the fields at the top. Goal, Rail and Car
 * are drawn in one fixed direction, so the caller has to turn them for the other sides of the
 * arena.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bumper;

/// <summary>The fairground arena, the cars and the balls, drawn from shapes. Cars face +y.</summary>
public static class BumperArt
{
    public static readonly Color Night = Color.FromHex(0x2A1B4A);
    public static readonly Color NightLight = Color.FromHex(0x3A2863);
    public static readonly Color Floor = Color.FromHex(0x36527A);
    public static readonly Color FloorLine = Color.FromHex(0x40608C);
    public static readonly Color Metal = Color.FromHex(0x58607A);
    public static readonly Color MetalDark = Color.FromHex(0x3A4058);
    public static readonly Color Bulb = Color.FromHex(0xFFE38A);
    public static readonly Color Steel = Color.FromHex(0xB8C2D6);
    public static readonly Color SteelDark = Color.FromHex(0x6E7894);

    private static Vector2 V(float x, float y) => new(x, y);

    public static Sprite Backdrop()
    {
        var s = new Sprite("BumperBackdrop", V(20, 11.4f));
        s.Rect(Vector2.Zero, V(20, 11.4f), Night);
        // Fairground stripes fanning out behind the arena.
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges, each 14 degrees wide and 30 apart, leave gaps of 16. Their length of
            // 14 reaches past the picture's corners, which lie about 11.5 from the centre.
            float a = i * 30f;
            var d = Mathf.FromAngle(a) * 14f;
            var e = Mathf.FromAngle(a + 14f) * 14f;
            s.Polygon(NightLight, Vector2.Zero, d, e);
        }
        return s;
    }

    /// <summary>The floor inside the frame with a faint grid and a centre ring.</summary>
    public static Sprite FloorArt(float half)
    {
        var s = new Sprite("BumperFloor", V(half * 2, half * 2));
        s.Rect(Vector2.Zero, V(half * 2, half * 2), Floor);
        // One loop draws both directions, as the floor is square. Lines are counted from the left
        // and bottom edges, so any remainder falls at the right and top: with half = 4 the last
        // line is at 3.8, 0.2 from the edge.
        for (float x = -half + 0.78f; x < half; x += 0.78f)
        {
            s.Line(V(x, -half), V(x, half), 0.03f, FloorLine);
            s.Line(V(-half, x), V(half, x), 0.03f, FloorLine);
        }
        s.Ring(Vector2.Zero, 0.9f, 0.08f, FloorLine.Lighter(0.15f));
        s.Circle(Vector2.Zero, 0.25f, FloorLine.Lighter(0.1f));
        return s;
    }

    /// <summary>The outer frame with its ring of light bulbs.</summary>
    public static Sprite Frame(float inner, float outer)
    {
        var s = new Sprite("BumperFrame", V(outer * 2 + 0.4f, outer * 2 + 0.4f));
        s.Rect(V(0.12f, -0.16f), V(outer * 2 + 0.3f, outer * 2 + 0.3f), new Color(0, 0, 0, 0.4f), 0.4f);
        s.Rect(Vector2.Zero, V(outer * 2 + 0.3f, outer * 2 + 0.3f), MetalDark, 0.4f);
        s.Rect(Vector2.Zero, V(outer * 2, outer * 2), Metal, 0.3f);
        // The middle is painted over, not cut out, so the floor has to be drawn in front of the
        // frame.
        s.Rect(Vector2.Zero, V(inner * 2, inner * 2), Night.Darker(0.2f));
        int n = 14;
        // Includes both ends, giving 15 bulbs a side. Two sides meet at each corner, where their
        // bulbs land 0.02 apart on each axis and look like one.
        for (int i = 0; i <= n; i++)
        {
            float t = -outer + i * (outer * 2) / n;
            foreach (var p in new[] { V(t, outer - 0.02f), V(t, -outer + 0.02f), V(outer - 0.02f, t), V(-outer + 0.02f, t) })
            {
                s.Circle(p, 0.11f, Bulb.Darker(0.35f));
                s.Circle(p, 0.07f, Bulb);
            }
        }
        return s;
    }

    /// <summary>A corner block with its chamfer, drawn from its outline.</summary>
    public static Sprite Corner(Vector2[] outline)
    {
        var s = new Sprite("BumperCorner", V(6, 6));
        s.Polygon(MetalDark, outline);
        // The lighter face is the outline pulled 20% toward the average of its points. For (0,0),
        // (3,0), (0,3) the average is (1,1), and (3,0) becomes (2.6,0.2). The outline must not be
        // empty, as the average divides by its length.
        var inner = new Vector2[outline.Length];
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Length;
        for (int i = 0; i < outline.Length; i++) inner[i] = c + (outline[i] - c) * 0.8f;
        s.Polygon(Metal, inner);
        s.Circle(c, 0.18f, Bulb);
        return s;
    }

    /// <summary>A goal pocket: the net floor in the slot's colour and a bright line at the mouth. Mouth faces +y.</summary>
    public static Sprite Goal(int slot, float width, float depth)
    {
        var col = PlayerSlots.DrawColour(slot);
        var s = new Sprite("BumperGoal" + slot, V(width, depth + 0.2f));
        // The pocket lies below the origin, from -depth to 0, so placing the sprite places the
        // goal's mouth.
        s.Rect(V(0, -depth / 2), V(width, depth), col.Darker(0.55f));
        for (float x = -width / 2 + 0.3f; x < width / 2; x += 0.3f) s.Line(V(x, -depth), V(x, 0), 0.03f, col.Darker(0.3f));
        for (float y = -depth + 0.3f; y < 0; y += 0.3f) s.Line(V(-width / 2, y), V(width / 2, y), 0.03f, col.Darker(0.3f));
        // Drawn last to cover the ends of the net lines, which stop at y = 0.
        s.Rect(V(0, 0.04f), V(width, 0.12f), col);
        return s;
    }

    /// <summary>The barrier that closes a goal, drawn from its outline, with a stripe in the slot's colour.</summary>
    public static Sprite Wall(int slot, Vector2[] outline)
    {
        var col = PlayerSlots.DrawColour(slot);
        var s = new Sprite("BumperWall" + slot, V(6, 3));
        s.Polygon(MetalDark, outline);
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Length;
        var inner = new Vector2[outline.Length];
        // The border is 30% of each point's distance from the centre, so a long barrier has a
        // thicker edge at its ends than along its sides.
        for (int i = 0; i < outline.Length; i++) inner[i] = c + (outline[i] - c) * 0.7f;
        s.Polygon(col.Darker(0.15f), inner);
        return s;
    }

    /// <summary>The groove the car slides in, across x.</summary>
    public static Sprite Rail(float length)
    {
        var s = new Sprite("BumperRail", V(length + 0.4f, 0.3f));
        // The corner radius is half the height, which makes the ends fully round. The length runs
        // between the centres of the two end caps, which stick out 0.12 beyond it.
        s.Rect(Vector2.Zero, V(length, 0.16f), MetalDark, 0.08f);
        s.Line(V(-length / 2, 0), V(length / 2, 0), 0.04f, SteelDark);
        s.Circle(V(-length / 2, 0), 0.12f, SteelDark);
        s.Circle(V(length / 2, 0), 0.12f, SteelDark);
        return s;
    }

    /// <summary>A bumper car seen from above, drawn round its outline, nose toward +y.</summary>
    public static Sprite Car(int slot, Vector2[] outline)
    {
        var col = PlayerSlots.DrawColour(slot);
        var s = new Sprite("BumperCar" + slot, V(1.6f, 0.9f));
        var shadow = new Vector2[outline.Length];
        var body = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            shadow[i] = outline[i] + V(0.05f, -0.07f);
            // Shrinks toward the origin, not the average of the points as Corner and Wall do, so
            // the outline must be centred on (0,0). The flatter y factor evens out the ink edge of
            // a wide car: (0.7, 0.35) becomes (0.616, 0.266), 0.084 in on both axes.
            body[i] = outline[i] * new Vector2(0.88f, 0.76f);
        }
        s.Polygon(new Color(0, 0, 0, 0.35f), shadow);
        s.Polygon(Palette.Ink, outline);
        s.Polygon(col, body);
        // The lamps, helmet and pole have fixed places that don't follow the outline, so a new car
        // shape needs them checked.
        s.Circle(V(-0.47f, 0.04f), 0.07f, Bulb);
        s.Circle(V(0.47f, 0.04f), 0.07f, Bulb);
        // Driver's helmet and the pole that picks up the current.
        s.Circle(V(0, -0.04f), 0.17f, Palette.Paper);
        s.Circle(V(0, -0.04f), 0.11f, col.Darker(0.3f));
        s.Circle(V(0.42f, -0.14f), 0.06f, Steel);
        return s;
    }

    /// <summary>
    /// Has to stay below the colour fields: static fields are initialised in the order they are
    /// written, and above them Steel and SteelDark would still be unset.
    /// </summary>
    public static readonly Sprite Ball = new Sprite("BumperBall", V(0.5f, 0.5f))
        .Circle(V(0.03f, -0.04f), 0.22f, new Color(0, 0, 0, 0.35f))
        .Circle(Vector2.Zero, 0.22f, SteelDark)
        .Circle(V(-0.02f, 0.02f), 0.18f, Steel)
        .Circle(V(-0.07f, 0.08f), 0.06f, Color.White);

    public static readonly Sprite Flash = new Sprite("BumperFlash", V(2, 2))
        .Ring(Vector2.Zero, 0.8f, 0.16f, Color.White);
}
