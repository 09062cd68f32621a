using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Soccer;

/// <summary>The pitch, the goals, the ball and the players, drawn from shapes. Players face +y.</summary>
public static class SoccerArt
{
    public static readonly Color Grass = Color.FromHex(0x3FA34D);
    public static readonly Color GrassLight = Color.FromHex(0x4DB55A);
    public static readonly Color Surround = Color.FromHex(0x2C7A3B);
    public static readonly Color Track = Color.FromHex(0x25663A);
    public static readonly Color Chalk = new(1f, 1f, 1f, 0.85f);
    public static readonly Color Skin = Color.FromHex(0xF4C9A2);
    public static readonly Color Hair = Color.FromHex(0x3A2A22);
    public static readonly Color Boot = Color.FromHex(0x1E2433);
    public static readonly Color Metal = Color.FromHex(0xB9C2D6);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The pitch seen from above: mown stripes, the lines, and a slot-coloured band behind each
    /// goal so every side can see at a glance which end it defends.
    /// </summary>
    public static Sprite Pitch(float halfWidth, float halfHeight, float goalHalf, float goalDepth)
    {
        float w = halfWidth * 2, h = halfHeight * 2;
        var s = new Sprite("SoccerPitch", V(w + 4, h + 2));
        s.Rect(Vector2.Zero, V(w + 3.6f, h + 1.6f), Surround);
        s.Rect(Vector2.Zero, V(w + 1.2f, h + 0.9f), Track, 0.3f);
        s.Rect(Vector2.Zero, V(w + 0.5f, h + 0.5f), Grass, 0.2f);
        const int stripes = 12;
        float sw = w / stripes;
        for (int i = 0; i < stripes; i += 2)
            s.Rect(V(-halfWidth + sw * (i + 0.5f), 0), V(sw, h), GrassLight);

        const float line = 0.07f;
        s.RectOutline(Vector2.Zero, V(w, h), Chalk, line);
        s.Line(V(0, -halfHeight), V(0, halfHeight), line, Chalk);
        s.Ring(Vector2.Zero, 1.35f, line, Chalk);
        s.Circle(Vector2.Zero, 0.1f, Chalk);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float end = side * halfWidth;
            // Penalty area, goal area, spot and the arc outside the area.
            s.RectOutline(V(end - side * 1.1f, 0), V(2.2f, 4.8f), Chalk, line);
            s.RectOutline(V(end - side * 0.45f, 0), V(0.9f, goalHalf * 2 + 0.8f), Chalk, line);
            s.Circle(V(end - side * 1.6f, 0), 0.08f, Chalk);
            if (side < 0) s.Arc(V(end + 1.6f, 0), 1.0f, line, -53f, 53f, Chalk);
            else s.Arc(V(end - 1.6f, 0), 1.0f, line, 127f, 233f, Chalk);
            foreach (float top in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var corner = V(end, top * halfHeight);
                float start = side < 0 ? (top > 0 ? 270f : 0f) : (top > 0 ? 180f : 90f);
                s.Arc(corner, 0.35f, line, start, start + 90f, Chalk);
            }
        }
        // Team bands along the end lines: red defends the left, blue the right.
        s.Rect(V(-halfWidth - 0.45f, halfHeight * 0.5f + goalHalf * 0.5f + 0.1f), V(0.3f, halfHeight - goalHalf - 0.3f), Color.Red.WithAlpha(0.55f), 0.1f);
        s.Rect(V(-halfWidth - 0.45f, -halfHeight * 0.5f - goalHalf * 0.5f - 0.1f), V(0.3f, halfHeight - goalHalf - 0.3f), Color.Yellow.WithAlpha(0.55f), 0.1f);
        s.Rect(V(halfWidth + 0.45f, halfHeight * 0.5f + goalHalf * 0.5f + 0.1f), V(0.3f, halfHeight - goalHalf - 0.3f), Color.Blue.WithAlpha(0.55f), 0.1f);
        s.Rect(V(halfWidth + 0.45f, -halfHeight * 0.5f - goalHalf * 0.5f - 0.1f), V(0.3f, halfHeight - goalHalf - 0.3f), Color.Green.WithAlpha(0.55f), 0.1f);
        _ = goalDepth;
        return s;
    }

    /// <summary>A goal opening to the right (flip for the other end): net, posts and a team-tinted back.</summary>
    public static Sprite Goal(float half, float depth, Color team)
    {
        var s = new Sprite("SoccerGoal", V(depth + 0.3f, half * 2 + 0.4f));
        float back = -depth / 2;
        s.Rect(V(0.05f, -0.06f), V(depth, half * 2), new Color(0, 0, 0, 0.25f));
        s.Rect(Vector2.Zero, V(depth, half * 2), team.WithAlpha(0.28f));
        var net = new Color(1f, 1f, 1f, 0.45f);
        for (int i = 1; i < 9; i++)
        {
            float y = -half + i * half * 2 / 9f;
            s.Line(V(back, y), V(depth / 2, y), 0.025f, net);
        }
        for (int i = 1; i < 4; i++)
        {
            float x = back + i * depth / 4f;
            s.Line(V(x, -half), V(x, half), 0.025f, net);
        }
        s.Line(V(back, -half), V(back, half), 0.1f, team.Darker(0.2f));
        s.Line(V(back, half), V(depth / 2, half), 0.1f, Metal);
        s.Line(V(back, -half), V(depth / 2, -half), 0.1f, Metal);
        s.Circle(V(depth / 2, half), 0.1f, Color.White);
        s.Circle(V(depth / 2, -half), 0.1f, Color.White);
        return s;
    }

    /// <summary>The ball: white with dark patches, drawn in a child so it can roll.</summary>
    public static Sprite Ball(float r)
    {
        var s = new Sprite("SoccerBall", V(r * 2, r * 2));
        s.Circle(Vector2.Zero, r, Color.FromHex(0x2A2A2A));
        s.Circle(Vector2.Zero, r - 0.025f, Color.White);
        var patch = Color.FromHex(0x2A2A2A);
        var five = new Vector2[5];
        for (int i = 0; i < 5; i++) five[i] = Mathf.FromAngle(90 + i * 72) * r * 0.34f;
        s.Polygon(patch, five);
        for (int k = 0; k < 5; k++)
        {
            var c = Mathf.FromAngle(90 + 36 + k * 72) * r * 0.86f;
            s.Circle(c, r * 0.2f, patch);
            s.Line(Mathf.FromAngle(90 + 36 + k * 72) * r * 0.36f, c, 0.02f, patch);
        }
        s.Circle(V(-r * 0.35f, r * 0.4f), r * 0.16f, Color.White.WithAlpha(0.7f));
        return s;
    }

    public static Sprite Shadow(float r) =>
        new Sprite("SoccerShadow" + r, V(r * 2.4f, r * 2.4f)).Ellipse(V(0.06f, -0.1f), V(r * 2.1f, r * 1.8f), new Color(0, 0, 0, 0.28f));

    /// <summary>A player from above in the slot's kit: shoulders, head, and a stripe for the side.</summary>
    public static Sprite Player(int slot, bool bot)
    {
        var c = Palette.Slots[slot - 1];
        var s = new Sprite((bot ? "SoccerBot" : "SoccerPlayer") + slot, V(0.9f, 0.9f));
        s.Ellipse(V(0, -0.02f), V(0.78f, 0.48f), c.Darker(0.35f));
        s.Ellipse(V(0, -0.02f), V(0.7f, 0.4f), c);
        // Sleeves a shade lighter, the side's colour on the collar.
        s.Circle(V(-0.32f, 0.02f), 0.12f, c.Lighter(0.25f));
        s.Circle(V(0.32f, 0.02f), 0.12f, c.Lighter(0.25f));
        s.Circle(V(-0.36f, 0.12f), 0.08f, Skin);
        s.Circle(V(0.36f, 0.12f), 0.08f, Skin);
        s.Circle(V(0, 0.02f), 0.19f, Skin.Darker(0.08f));
        s.Circle(V(0, -0.01f), 0.165f, Hair);
        s.Ellipse(V(0, 0.12f), V(0.2f, 0.09f), Skin);
        if (bot)
        {
            // A little antenna tells the bot from a person at a glance.
            s.Line(V(0, -0.02f), V(0.16f, -0.3f), 0.035f, Metal);
            s.Circle(V(0.16f, -0.3f), 0.06f, Palette.Gold);
        }
        return s;
    }

    /// <summary>The two boots under a player, animated by the run clip.</summary>
    public static Sprite Boots() => new Sprite("SoccerBoots", V(0.5f, 0.6f))
        .Ellipse(V(-0.13f, 0.02f), V(0.15f, 0.26f), Boot)
        .Ellipse(V(0.13f, 0.02f), V(0.15f, 0.26f), Boot);

    /// <summary>A soft ring on the grass under a player in the slot colour, readable over the stripes.</summary>
    public static Sprite Marker(int slot) =>
        new Sprite("SoccerMarker" + slot, V(1.1f, 1.1f)).Ring(Vector2.Zero, 0.48f, 0.06f, Palette.Slots[slot - 1].WithAlpha(0.7f));

    /// <summary>A small dot showing where each side kicks off from.</summary>
    public static Sprite KickOffMark(Color c) => new Sprite("KickOffMark", V(0.4f, 0.4f)).Circle(Vector2.Zero, 0.12f, c.WithAlpha(0.35f));

    /// <summary>Advertising boards along the touchlines in the four slot colours.</summary>
    public static Sprite Boards(float halfWidth, float y)
    {
        var s = new Sprite("SoccerBoards", V(halfWidth * 2, 0.3f));
        const int n = 8;
        float bw = halfWidth * 2 / n;
        for (int i = 0; i < n; i++)
            s.Rect(V(-halfWidth + bw * (i + 0.5f), 0), V(bw - 0.08f, 0.22f), Palette.Slots[i % 4].Darker(0.15f), 0.05f);
        _ = y;
        return s;
    }
}
