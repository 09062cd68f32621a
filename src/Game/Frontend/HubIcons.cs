/*
 * Draws the hub's button pictures as vector sprites, with a new sprite for each call. Shapes stack
 * in call order on a box that runs from -1 to 1, so rims and holes come from a smaller shape laid
 * over a larger one. `Wheel` and `Gear` add their repeated parts in a loop, and `Trophy` borrows
 * the tile picture from `GameIcons`.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Pictures for the hub's buttons, drawn on a 2 x 2 box.</summary>
public static class HubIcons
{
    private static readonly Color White = Color.FromHex(0xFFFFFF);
    private static readonly Color Gold = Color.FromHex(0xFFC93C);
    private static readonly Color DarkGold = Color.FromHex(0xC79100);
    private static readonly Color Ink = Color.FromHex(0x1E2433);

    private static Vector2 V(float x, float y) => new(x, y);
    private static Sprite New(string name) => new(name, V(2, 2));

    public static Sprite Coin() => New("Coin")
        .Circle(Vector2.Zero, 0.9f, DarkGold)
        .Circle(Vector2.Zero, 0.75f, Gold)
        .Rect(Vector2.Zero, V(0.22f, 0.8f), DarkGold, 0.05f);

    /// <summary>
    /// The arc covers 300 degrees, from 120 round to 420 (that is, 60), which leaves a gap centred
    /// on 90 at the top for the upright stroke.
    /// </summary>
    public static Sprite Power() => New("Power")
        .Arc(V(0, -0.1f), 0.7f, 0.2f, 120f, 420f, White)
        .Line(V(0, 0.05f), V(0, 0.85f), 0.22f, White);

    public static Sprite Bag() => New("Shop")
        .Ring(V(0, 0.45f), 0.35f, 0.12f, White)
        .Rect(V(0, -0.25f), V(1.4f, 1.2f), White, 0.2f)
        .Circle(V(0, -0.2f), 0.25f, Color.Red);

    public static Sprite Gift() => New("Daily")
        .Rect(V(0, -0.3f), V(1.4f, 1.0f), White, 0.1f)
        .Rect(V(0, 0.3f), V(1.6f, 0.35f), White, 0.1f)
        .Rect(V(0, -0.1f), V(0.25f, 1.5f), Color.Red)
        .Ellipse(V(-0.3f, 0.65f), V(0.55f, 0.35f), Color.Red, 20)
        .Ellipse(V(0.3f, 0.65f), V(0.55f, 0.35f), Color.Red, -20);

    public static Sprite Wheel()
    {
        var s = New("Wheel");
        Color[] c = [Color.Red, Color.Blue, Color.Green, Color.Yellow];
        // Eight wedges of 45 degrees share four colours, so wedges i and i + 4, opposite each
        // other, match.
        for (int i = 0; i < 8; i++) s.Arc(Vector2.Zero, 0.55f, 0.6f, i * 45, i * 45 + 45, c[i % 4]);
        return s.Ring(Vector2.Zero, 0.85f, 0.1f, White).Circle(Vector2.Zero, 0.15f, White)
            .Polygon(White, V(-0.15f, 1.0f), V(0, 0.7f), V(0.15f, 1.0f));
    }

    public static Sprite Video() => New("FreeGold")
        .Rect(V(-0.2f, 0.1f), V(1.3f, 0.95f), White, 0.2f)
        .Polygon(Color.Red, V(-0.4f, -0.15f), V(0.1f, 0.1f), V(-0.4f, 0.35f))
        .Circle(V(0.5f, -0.5f), 0.42f, DarkGold)
        .Circle(V(0.5f, -0.5f), 0.33f, Gold);

    public static Sprite Trophy() => GameIcons.For(GameIcon.Tournament);

    /// <summary>
    /// The bars differ in height but all stand on -0.75, so changing a height also means moving
    /// that bar's centre.
    /// </summary>
    public static Sprite Ranking() => New("Ranking")
        .Rect(V(-0.55f, -0.35f), V(0.45f, 0.8f), White, 0.05f)
        .Rect(V(0, -0.15f), V(0.45f, 1.2f), Gold, 0.05f)
        .Rect(V(0.55f, -0.5f), V(0.45f, 0.5f), White, 0.05f)
        .Circle(V(0, 0.7f), 0.15f, Gold);

    public static Sprite Gear()
    {
        var s = New("Settings");
        // Four bars through the centre at 0, 45, 90 and 135 degrees give eight teeth. They reach
        // 0.85, so 0.23 shows beyond the disc of 0.62.
        for (int i = 0; i < 4; i++)
            s.Rect(Vector2.Zero, V(0.36f, 1.7f), White, 0.05f, i * 45f);
        return s.Circle(Vector2.Zero, 0.62f, White).Circle(Vector2.Zero, 0.26f, Ink);
    }
}
