using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>The ring, the water, the wrestlers and the ice, drawn from shapes. Wrestlers face +y.</summary>
public static class SumoArt
{
    public static readonly Color Water = Color.FromHex(0x2A86C8);
    public static readonly Color WaterDeep = Color.FromHex(0x1F6EAD);
    public static readonly Color WaterLight = Color.FromHex(0x5DB3E8);
    public static readonly Color Foam = new(1f, 1f, 1f, 0.55f);
    public static readonly Color Clay = Color.FromHex(0xE6C48E);
    public static readonly Color ClayDark = Color.FromHex(0xD2AA6E);
    public static readonly Color Straw = Color.FromHex(0xC9AE5D);
    public static readonly Color Wood = Color.FromHex(0x7A4B2A);
    public static readonly Color WoodLight = Color.FromHex(0x9B6538);
    public static readonly Color Skin = Color.FromHex(0xF4C9A2);
    public static readonly Color SkinShade = Color.FromHex(0xE2AF86);
    public static readonly Color Hair = Color.FromHex(0x2A2230);
    public static readonly Color Ice = Color.FromHex(0xA6ECFF);
    public static readonly Color IceEdge = Color.FromHex(0x5FC3E8);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The water with a scatter of wave marks over the whole game area.</summary>
    public static Sprite WaterSurface() => WaveMarks(new Sprite("SumoWater", V(20, 11.4f)).Rect(Vector2.Zero, V(20, 11.4f), Water), near: true, far: true);

    /// <summary>
    /// The water with only the marks close to the ring, for marks that drift over it on their
    /// own: those that would drift under the ring's shadow hold still, so the ring lies over
    /// nothing that moves.
    /// </summary>
    public static Sprite StillWater() => WaveMarks(new Sprite("SumoStillWater", V(20, 11.4f)).Rect(Vector2.Zero, V(20, 11.4f), Water), near: true, far: false);

    /// <summary>Only the wave marks of <see cref="WaterSurface"/> away from the ring.</summary>
    public static Sprite WaveMarks() => WaveMarks(new Sprite("SumoWaveMarks", V(20, 11.4f)), near: false, far: true);

    // A mark closer than this to the ring's centre (its nearest arc, as far as it drifts) could
    // touch the ring's shadow.
    private const float NearRing = 5.05f;
    private const float MarkReach = 0.31f + 0.21f;  // arc radius and half its width, and the drift

    private static Sprite WaveMarks(Sprite s, bool near, bool far)
    {
        // A fixed scatter (not the match's random source) so every match looks the same.
        uint h = 2166136261;
        for (int i = 0; i < 70; i++)
        {
            h = (h ^ (uint)i) * 16777619u;
            float x = (h % 1000) / 1000f * 19.6f - 9.8f;
            h = (h ^ 0x9E37u) * 16777619u;
            float y = (h % 1000) / 1000f * 11f - 5.5f;
            if (x * x + y * y < 5.2f * 5.2f) continue;
            bool isNear = MathF.Min(V(x, y).Length(), V(x + 0.5f, y).Length()) - MarkReach < NearRing;
            if (isNear ? !near : !far) continue;
            var c = (i % 3 == 0) ? WaterLight.WithAlpha(0.7f) : WaterDeep;
            s.Arc(V(x, y), 0.28f, 0.06f, 20, 160, c);
            s.Arc(V(x + 0.5f, y), 0.28f, 0.06f, 200, 340, c);
        }
        return s;
    }

    /// <summary>Foam around the ring's foot, drawn on its own so it can swell.</summary>
    public static Sprite FoamRing(float radius)
    {
        var s = new Sprite("SumoFoam", V(radius * 2 + 1, radius * 2 + 1));
        s.Ring(Vector2.Zero, radius + 0.25f, 0.18f, Foam);
        s.Ring(Vector2.Zero, radius + 0.55f, 0.08f, Foam.WithAlpha(0.3f));
        return s;
    }

    /// <summary>The raised clay ring with its straw border, starting lines and slot marks.</summary>
    public static Sprite Ring(float radius, Vector2[] starts)
    {
        var s = new Sprite("SumoRing", V(radius * 2 + 1, radius * 2 + 1));
        s.Circle(V(0.12f, -0.2f), radius + 0.42f, new Color(0, 0, 0, 0.25f));
        s.Circle(Vector2.Zero, radius + 0.42f, Wood);
        s.Ring(Vector2.Zero, radius + 0.3f, 0.1f, WoodLight);
        s.Circle(Vector2.Zero, radius + 0.12f, ClayDark);
        s.Circle(Vector2.Zero, radius - 0.05f, Clay);
        // Straw bales: a thick rope ring with ties across it.
        s.Ring(Vector2.Zero, radius - 0.02f, 0.24f, Straw);
        for (int i = 0; i < 32; i++)
        {
            float a = i * 360f / 32f;
            var d = Mathf.FromAngle(a);
            s.Line(d * (radius - 0.14f), d * (radius + 0.1f), 0.05f, Straw.Darker(0.3f));
        }
        s.Ring(Vector2.Zero, radius * 0.55f, 0.05f, ClayDark);
        s.Line(V(-0.45f, -0.45f), V(-0.45f, 0.45f), 0.12f, Color.White);
        s.Line(V(0.45f, -0.45f), V(0.45f, 0.45f), 0.12f, Color.White);
        for (int i = 0; i < starts.Length && i < Palette.Slots.Length; i++)
        {
            s.Circle(starts[i], 0.66f, Palette.Slots[i].WithAlpha(0.14f));
            s.Ring(starts[i], 0.66f, 0.05f, Palette.Slots[i].WithAlpha(0.45f));
        }
        return s;
    }

    /// <summary>A wrestler seen from above: belt in the slot colour, hands out in front.</summary>
    public static Sprite Wrestler(int slot)
    {
        var c = Palette.Slots[slot - 1];
        var s = new Sprite("Wrestler" + slot, V(1.2f, 1.4f));
        // Belt all round, belly on top.
        s.Circle(Vector2.Zero, 0.5f, c.Darker(0.3f));
        s.Circle(Vector2.Zero, 0.45f, c);
        s.Circle(V(0, -0.02f), 0.35f, Skin);
        s.Ellipse(V(0, -0.12f), V(0.44f, 0.26f), SkinShade.WithAlpha(0.5f));
        // Arms reaching forward over the belt, hands out front.
        s.Ellipse(V(-0.31f, 0.26f), V(0.2f, 0.42f), SkinShade);
        s.Ellipse(V(0.31f, 0.26f), V(0.2f, 0.42f), SkinShade);
        s.Circle(V(-0.28f, 0.52f), 0.13f, Skin);
        s.Circle(V(0.28f, 0.52f), 0.13f, Skin);
        s.Ring(V(-0.28f, 0.52f), 0.13f, 0.03f, SkinShade.Darker(0.15f));
        s.Ring(V(0.28f, 0.52f), 0.13f, 0.03f, SkinShade.Darker(0.15f));
        // Head with its top-knot.
        s.Circle(V(0, 0.14f), 0.2f, SkinShade);
        s.Circle(V(0, 0.11f), 0.16f, Hair);
        s.Ellipse(V(0, 0.02f), V(0.12f, 0.2f), Hair.Lighter(0.2f));
        return s;
    }

    /// <summary>The aim marker in front of a wrestler: where a charge will go.</summary>
    public static Sprite Aim(int slot)
    {
        var c = Palette.Slots[slot - 1].Lighter(0.2f);
        var s = new Sprite("Aim" + slot, V(0.6f, 1.2f));
        s.Line(V(0, 0.72f), V(0, 1.05f), 0.07f, c.WithAlpha(0.55f));
        s.Polygon(c.WithAlpha(0.9f), V(-0.17f, 1.05f), V(0.17f, 1.05f), V(0, 1.32f));
        return s;
    }

    public static Sprite Shadow() => new Sprite("SumoShadow", V(1.2f, 1.2f)).Ellipse(V(0.1f, -0.14f), V(1.08f, 1.0f), new Color(0, 0, 0, 0.28f));

    /// <summary>A block of ice seen from above.</summary>
    public static Sprite IceBlock(float r)
    {
        var s = new Sprite("SumoIce", V(r * 2, r * 2));
        var outer = new Vector2[6];
        var inner = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            var d = Mathf.FromAngle(30 + i * 60);
            outer[i] = d * r;
            inner[i] = d * r * 0.68f + V(-0.04f, 0.05f);
        }
        s.Ellipse(V(0.08f, -0.12f), V(r * 2.1f, r * 1.8f), new Color(0, 0, 0, 0.25f));
        s.Polygon(IceEdge, outer);
        s.Polygon(Ice, inner);
        s.Polyline(Color.White.WithAlpha(0.8f), 0.05f, V(-r * 0.4f, r * 0.3f), V(-r * 0.1f, r * 0.45f));
        s.Polyline(IceEdge.Darker(0.2f), 0.035f, V(r * 0.1f, -r * 0.1f), V(r * 0.3f, -r * 0.35f), V(r * 0.2f, -r * 0.55f));
        return s;
    }

    public static Sprite RippleRing(Color c) => new Sprite("SumoRipple", V(1, 1)).Ring(Vector2.Zero, 0.5f, 0.08f, c);
}
