using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>The graveyard, the walkers, the ghosts and the stickmen, drawn from shapes. Walkers face +y.</summary>
public static class GhostArt
{
    public static readonly Color Night = Color.FromHex(0x1B1733);
    public static readonly Color Turf = Color.FromHex(0x2F3B4E);
    public static readonly Color TurfLight = Color.FromHex(0x3A4960);
    public static readonly Color Rim = Color.FromHex(0x6B5A8E);
    public static readonly Color Stone = Color.FromHex(0x8C8FA8);
    public static readonly Color Ink = Color.FromHex(0x1E2433);
    public static readonly Color Mist = Color.FromHex(0xEDE8FF);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The grass plate of the field with a stone rim and a few darker patches.</summary>
    public static Sprite Field(Vector2 size)
    {
        var s = new Sprite("GhostField", size + V(0.8f, 0.8f))
            .Rect(V(0, -0.12f), size + V(0.7f, 0.7f), Color.Black.WithAlpha(0.35f), 0.4f)
            .Rect(Vector2.Zero, size + V(0.6f, 0.6f), Rim, 0.4f)
            .Rect(Vector2.Zero, size, Turf, 0.25f);
        // Patches of lighter grass, placed by hand so the floor is not flat.
        Vector2[] at = [V(-5.2f, 2.1f), V(-1.8f, -2.6f), V(2.4f, 1.7f), V(5.6f, -1.4f), V(-4.4f, -1.3f), V(0.6f, 0.2f)];
        float[] w = [2.6f, 3.1f, 2.2f, 2.8f, 1.6f, 2.0f];
        for (int k = 0; k < at.Length; k++) s.Ellipse(at[k], V(w[k], w[k] * 0.45f), TurfLight.WithAlpha(0.55f));
        return s;
    }

    /// <summary>A rounded tombstone with a cross cut in it.</summary>
    public static readonly Sprite Tombstone = new Sprite("Tombstone", V(0.9f, 1.1f))
        .Ellipse(V(0, -0.48f), V(0.9f, 0.22f), Color.Black.WithAlpha(0.3f))
        .Rect(V(0, -0.1f), V(0.7f, 0.8f), Stone.Darker(0.25f), 0.05f)
        .Circle(V(0, 0.25f), 0.35f, Stone.Darker(0.25f))
        .Rect(V(0, -0.08f), V(0.6f, 0.76f), Stone, 0.04f)
        .Circle(V(0, 0.25f), 0.3f, Stone)
        .Line(V(0, 0.35f), V(0, -0.1f), 0.07f, Stone.Darker(0.45f))
        .Line(V(-0.14f, 0.2f), V(0.14f, 0.2f), 0.07f, Stone.Darker(0.45f));

    /// <summary>The moon hanging over the field.</summary>
    public static readonly Sprite Moon = new Sprite("Moon", V(2.4f, 2.4f))
        .Circle(Vector2.Zero, 1.1f, Color.FromHex(0xFFF4C8).WithAlpha(0.12f))
        .Circle(Vector2.Zero, 0.8f, Color.FromHex(0xFFF4C8))
        .Circle(V(0.25f, 0.2f), 0.16f, Color.FromHex(0xEADFA8))
        .Circle(V(-0.3f, -0.22f), 0.11f, Color.FromHex(0xEADFA8));

    public static readonly Sprite Shadow = new Sprite("WalkerShadow", V(0.9f, 0.5f))
        .Ellipse(Vector2.Zero, V(0.9f, 0.5f), Color.Black.WithAlpha(0.3f));

    /// <summary>A walker's round body in white, tinted by its renderer.</summary>
    public static readonly Sprite Body = new Sprite("WalkerBody", V(0.9f, 0.9f))
        .Circle(Vector2.Zero, 0.4f, new Color(0.55f, 0.55f, 0.6f))
        .Circle(V(0, 0.02f), 0.35f, Color.White)
        .Circle(V(-0.12f, 0.14f), 0.09f, Color.White.WithAlpha(0.45f));

    /// <summary>Wide frightened eyes and a little lantern held out in front.</summary>
    public static readonly Sprite Face = new Sprite("WalkerFace", V(0.9f, 1.2f))
        .Line(V(0.22f, 0.2f), V(0.3f, 0.48f), 0.05f, Ink)
        .Circle(V(0.3f, 0.55f), 0.16f, Color.FromHex(0xFFE27A).WithAlpha(0.35f))
        .Rect(V(0.3f, 0.53f), V(0.14f, 0.16f), Color.FromHex(0xFFD34A), 0.04f)
        .Circle(V(-0.13f, 0.15f), 0.1f, Color.White)
        .Circle(V(0.13f, 0.15f), 0.1f, Color.White)
        .Circle(V(-0.13f, 0.19f), 0.045f, Ink)
        .Circle(V(0.13f, 0.19f), 0.045f, Ink);

    /// <summary>A ghost's sheet in white for its renderer to tint; drawn large, the ghost is shown at about a third.</summary>
    public static readonly Sprite Sheet = new Sprite("GhostSheet", V(3f, 3.4f))
        .Ellipse(V(0, -1.45f), V(2.2f, 0.5f), Color.Black.WithAlpha(0.22f))
        .Rect(V(0, -0.25f), V(2.4f, 1.7f), Color.White.WithAlpha(0.92f))
        .Circle(V(0, 0.55f), 1.2f, Color.White.WithAlpha(0.92f))
        .Circle(V(-0.9f, -1.1f), 0.3f, Color.White.WithAlpha(0.92f))
        .Circle(V(-0.3f, -1.1f), 0.3f, Color.White.WithAlpha(0.92f))
        .Circle(V(0.3f, -1.1f), 0.3f, Color.White.WithAlpha(0.92f))
        .Circle(V(0.9f, -1.1f), 0.3f, Color.White.WithAlpha(0.92f))
        .Ellipse(V(-0.45f, 0.95f), V(0.5f, 0.28f), Color.White.WithAlpha(0.6f), 30f);

    /// <summary>Hollow eyes and a wailing mouth, looking to the right.</summary>
    public static readonly Sprite GhostFace = new Sprite("GhostFace", V(3f, 3f))
        .Ellipse(V(-0.15f, 0.55f), V(0.42f, 0.62f), Ink)
        .Ellipse(V(0.55f, 0.55f), V(0.42f, 0.62f), Ink)
        .Circle(V(-0.08f, 0.65f), 0.09f, Color.White)
        .Circle(V(0.62f, 0.65f), 0.09f, Color.White)
        .Ellipse(V(0.25f, -0.15f), V(0.46f, 0.56f), Ink);

    /// <summary>A fallen stickman in white, for its renderer to tint with the victim's colour.</summary>
    public static readonly Sprite Stickman = new Sprite("Stickman", V(1.4f, 0.8f))
        .Ellipse(V(0, -0.2f), V(1.3f, 0.3f), Color.Black.WithAlpha(0.3f))
        .Circle(V(-0.45f, 0f), 0.2f, Color.White)
        .Line(V(-0.25f, 0f), V(0.25f, 0f), 0.08f, Color.White)
        .Line(V(-0.1f, 0f), V(-0.05f, 0.25f), 0.07f, Color.White)
        .Line(V(-0.1f, 0f), V(0.0f, -0.22f), 0.07f, Color.White)
        .Line(V(0.25f, 0f), V(0.5f, 0.2f), 0.07f, Color.White)
        .Line(V(0.25f, 0f), V(0.52f, -0.18f), 0.07f, Color.White);

    /// <summary>Crossed-out eyes over the stickman's head, left untinted.</summary>
    public static readonly Sprite StickmanEyes = new Sprite("StickmanEyes", V(0.4f, 0.4f))
        .Line(V(-0.1f, 0.1f), V(-0.02f, 0.02f), 0.035f, Ink)
        .Line(V(-0.1f, 0.02f), V(-0.02f, 0.1f), 0.035f, Ink)
        .Line(V(0.02f, 0.1f), V(0.1f, 0.02f), 0.035f, Ink)
        .Line(V(0.02f, 0.02f), V(0.1f, 0.1f), 0.035f, Ink);

    /// <summary>The colour a slot's ghost is drawn in: its slot colour washed out, so it reads as a spirit.</summary>
    public static Color GhostTint(int slot) => PlayerSlots.IsValid(slot) ? PlayerSlots.DrawColour(slot).Lighter(0.3f).WithAlpha(0.9f) : Mist;
}
