/*
 * Builds vector sprites by chaining shape calls on a fresh sprite. `For` turns a `GameIcon` into
 * its tile picture, while `Lock`, `Video`, `Figure` and `Map` are called directly. Coordinates are
 * centred on the origin, so the usual 2 x 2 box runs from -1 to 1 with y pointing up, and only
 * `Map` uses a wider 3 x 2 box. Shapes are layered in call order, later ones over earlier ones, so
 * reordering a chain can hide details. No sprite is kept here: each call builds a new one.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Small pictures for the game tiles, drawn in code on a 2 x 2 box.</summary>
public static class GameIcons
{
    private static readonly Color White = Color.FromHex(0xFFFFFF);
    private static readonly Color Ink = Color.FromHex(0x1E2433);
    private static readonly Color Red = Color.Red, Blue = Color.Blue, Green = Color.Green, Yellow = Color.Yellow;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The last arm serves `GameIcon.Tournament`, which `HubIcons.Trophy` passes in, and also any
    /// value without an arm of its own. A new icon that is not added here therefore shows a trophy
    /// instead of failing.
    /// </summary>
    public static Sprite For(GameIcon icon) => icon switch
    {
        GameIcon.Run => Runner(),
        GameIcon.Tank => Tank(),
        GameIcon.Race => RaceCar(),
        GameIcon.Soccer => Ball(),
        GameIcon.Sumo => Sumo(),
        GameIcon.SeaBattle => Ship(),
        GameIcon.Ghost => Ghost(),
        GameIcon.Bumper => Bumper(),
        GameIcon.Color => Paint(),
        GameIcon.Box => Crate(),
        GameIcon.Ninja => Shuriken(),
        GameIcon.Chicken => Chicken(),
        GameIcon.Bank => Coins(),
        GameIcon.Bomb => Bomb(),
        _ => Trophy(),
    };

    private static Sprite New(string name) => new(name, V(2, 2));

    /// <summary>
    /// The limbs hang together by shared points: the torso ends at (-0.1, -0.2), where both legs
    /// begin, and both arms start at (0.1, 0.25) on the torso. Move such a point in every line that
    /// uses it, or the figure comes apart.
    /// </summary>
    private static Sprite Runner() => New("IconRun")
        .Circle(V(0.25f, 0.65f), 0.22f, Red)
        .Line(V(0.15f, 0.4f), V(-0.1f, -0.2f), 0.16f, Red)
        .Line(V(-0.1f, -0.2f), V(0.3f, -0.75f), 0.14f, Red)
        .Line(V(-0.1f, -0.2f), V(-0.55f, -0.65f), 0.14f, Red)
        .Line(V(0.1f, 0.25f), V(0.55f, 0.05f), 0.12f, Red)
        .Line(V(0.1f, 0.25f), V(-0.4f, 0.3f), 0.12f, Red)
        .Line(V(-0.9f, 0.1f), V(-0.6f, 0.1f), 0.06f, White)
        .Line(V(-0.95f, -0.15f), V(-0.7f, -0.15f), 0.06f, White);

    /// <summary>
    /// The hull covers the top of the dark track (hull bottom -0.375, track top -0.225). The wheels
    /// reach up to -0.31, so they have to follow the hull to stay whole.
    /// </summary>
    private static Sprite Tank() => New("IconTank")
        .Rect(V(0, -0.45f), V(1.7f, 0.45f), Ink, 0.2f)
        .Rect(V(0, -0.15f), V(1.5f, 0.45f), Green, 0.1f)
        .Circle(V(0, 0.2f), 0.38f, Green)
        .Line(V(0.2f, 0.3f), V(0.95f, 0.6f), 0.14f, Green)
        .Circle(V(-0.55f, -0.45f), 0.14f, Color.FromHex(0x888888))
        .Circle(V(0, -0.45f), 0.14f, Color.FromHex(0x888888))
        .Circle(V(0.55f, -0.45f), 0.14f, Color.FromHex(0x888888));

    /// <summary>
    /// The three small squares are 0.25 wide and 0.25 apart, so they touch and form a white, dark,
    /// white strip under the car.
    /// </summary>
    private static Sprite RaceCar() => New("IconRace")
        .Rect(V(0, -0.1f), V(1.7f, 0.45f), Red, 0.2f)
        .Polygon(Red, V(-0.45f, 0.1f), V(0.35f, 0.1f), V(0.15f, 0.5f), V(-0.3f, 0.5f))
        .Polygon(Color.FromHex(0xBFE9FF), V(-0.3f, 0.15f), V(0.22f, 0.15f), V(0.08f, 0.42f), V(-0.22f, 0.42f))
        .Circle(V(-0.5f, -0.35f), 0.24f, Ink)
        .Circle(V(0.5f, -0.35f), 0.24f, Ink)
        .Circle(V(-0.5f, -0.35f), 0.1f, White)
        .Circle(V(0.5f, -0.35f), 0.1f, White)
        .Rect(V(0.7f, -0.85f), V(0.25f, 0.25f), Ink)
        .Rect(V(0.95f, -0.85f), V(0.25f, 0.25f), White)
        .Rect(V(0.45f, -0.85f), V(0.25f, 0.25f), White);

    /// <summary>
    /// Each seam starts at a corner of the pentagon and ends about 0.78 from the centre, just
    /// inside the 0.8 radius, so it meets the outline. Changing the ball's radius means moving the
    /// five seam ends too.
    /// </summary>
    private static Sprite Ball() => New("IconSoccer")
        .Circle(Vector2.Zero, 0.8f, White)
        .Ring(Vector2.Zero, 0.8f, 0.06f, Ink)
        .Polygon(Ink, V(0, 0.3f), V(-0.28f, 0.09f), V(-0.18f, -0.24f), V(0.18f, -0.24f), V(0.28f, 0.09f))
        .Line(V(0, 0.3f), V(0, 0.78f), 0.05f, Ink)
        .Line(V(-0.28f, 0.09f), V(-0.74f, 0.25f), 0.05f, Ink)
        .Line(V(0.28f, 0.09f), V(0.74f, 0.25f), 0.05f, Ink)
        .Line(V(-0.18f, -0.24f), V(-0.45f, -0.63f), 0.05f, Ink)
        .Line(V(0.18f, -0.24f), V(0.45f, -0.63f), 0.05f, Ink);

    /// <summary>
    /// The bodies are 0.85 apart with radii of 0.5, so they overlap by 0.15 and the blue one lies
    /// in front. A belt is 0.9 wide because the body is about 0.95 wide at that height.
    /// </summary>
    private static Sprite Sumo() => New("IconSumo")
        .Ellipse(V(0, -0.75f), V(1.9f, 0.35f), Color.FromHex(0xF5DEB3))
        .Circle(V(-0.4f, -0.1f), 0.5f, Red)
        .Circle(V(0.45f, -0.1f), 0.5f, Blue)
        .Circle(V(-0.4f, 0.55f), 0.25f, Red)
        .Circle(V(0.45f, 0.55f), 0.25f, Blue)
        .Rect(V(-0.4f, -0.25f), V(0.9f, 0.16f), White)
        .Rect(V(0.45f, -0.25f), V(0.9f, 0.16f), White);

    /// <summary>
    /// The mast spans -0.1 to 0.7, from the deck to the flag's top corner. The flag overlaps the
    /// tip of the sail and so comes after it.
    /// </summary>
    private static Sprite Ship() => New("IconSea")
        .Polygon(Color.FromHex(0x6D4C41), V(-0.9f, -0.1f), V(0.9f, -0.1f), V(0.6f, -0.55f), V(-0.6f, -0.55f))
        .Rect(V(0, 0.3f), V(0.08f, 0.8f), Ink)
        .Polygon(White, V(0.05f, 0.0f), V(0.6f, 0.0f), V(0.05f, 0.7f))
        .Polygon(Red, V(0.04f, 0.7f), V(0.3f, 0.6f), V(0.04f, 0.5f))
        .Rect(V(0, -0.75f), V(2, 0.3f), Color.FromHex(0x90CAF9), 0.1f);

    /// <summary>
    /// The body is 1.3 wide, the diameter of the head circle, so the sides run straight down
    /// without a step. The three feet are centred on the body's lower edge, and the outer two end
    /// at 0.65, flush with its sides.
    /// </summary>
    private static Sprite Ghost() => New("IconGhost")
        .Circle(V(0, 0.25f), 0.65f, White)
        .Rect(V(0, -0.2f), V(1.3f, 0.9f), White)
        .Circle(V(-0.43f, -0.65f), 0.22f, White)
        .Circle(V(0, -0.65f), 0.22f, White)
        .Circle(V(0.43f, -0.65f), 0.22f, White)
        .Ellipse(V(-0.25f, 0.3f), V(0.2f, 0.3f), Ink)
        .Ellipse(V(0.25f, 0.3f), V(0.2f, 0.3f), Ink)
        .Ellipse(V(0, -0.1f), V(0.25f, 0.2f), Ink);

    /// <summary>
    /// Each ball is a dark disc with a coloured one 0.1 smaller on top, which leaves the outline.
    /// The second ball is drawn after the first and overlaps it.
    /// </summary>
    private static Sprite Bumper() => New("IconBumper")
        .Circle(V(-0.45f, 0.1f), 0.55f, Ink)
        .Circle(V(-0.45f, 0.1f), 0.45f, Yellow)
        .Circle(V(0.5f, -0.15f), 0.55f, Ink)
        .Circle(V(0.5f, -0.15f), 0.45f, Blue)
        .Circle(V(-0.45f, 0.2f), 0.18f, White)
        .Circle(V(0.5f, -0.05f), 0.18f, White)
        .Line(V(0.05f, 0.6f), V(0.2f, 0.85f), 0.07f, White)
        .Line(V(0.0f, 0.5f), V(-0.1f, 0.85f), 0.07f, White);

    /// <summary>
    /// Squares 0.8 wide centred at 0.45 from the axes leave a gap of 0.1 between neighbours.
    /// </summary>
    private static Sprite Paint() => New("IconColor")
        .Rect(V(-0.45f, 0.45f), V(0.8f, 0.8f), Red, 0.1f)
        .Rect(V(0.45f, 0.45f), V(0.8f, 0.8f), Blue, 0.1f)
        .Rect(V(-0.45f, -0.45f), V(0.8f, 0.8f), Green, 0.1f)
        .Rect(V(0.45f, -0.45f), V(0.8f, 0.8f), Yellow, 0.1f)
        .Circle(V(0.1f, 0.05f), 0.3f, White)
        .Circle(V(0.1f, 0.05f), 0.18f, Ink);

    private static Sprite Crate() => New("IconBox")
        .Rect(Vector2.Zero, V(1.5f, 1.5f), Color.FromHex(0xD7A15B), 0.08f)
        .RectOutline(Vector2.Zero, V(1.5f, 1.5f), Color.FromHex(0x7A5230), 0.12f, 0.08f)
        .Line(V(-0.65f, -0.65f), V(0.65f, 0.65f), 0.14f, Color.FromHex(0x7A5230))
        .Line(V(-0.65f, 0.65f), V(0.65f, -0.65f), 0.14f, Color.FromHex(0x7A5230));

    /// <summary>
    /// Each blade stands on one side of the central square, whose corners are at 0.22. The blades
    /// alone would leave that square open, so the 0.44 rectangle fills it before the hub goes on
    /// top.
    /// </summary>
    private static Sprite Shuriken() => New("IconNinja")
        .Polygon(Color.FromHex(0xCFD8DC), V(0, 0.95f), V(-0.22f, 0.22f), V(0.22f, 0.22f))
        .Polygon(Color.FromHex(0xCFD8DC), V(0.22f, 0.22f), V(0.22f, -0.22f), V(0.95f, 0))
        .Polygon(Color.FromHex(0xCFD8DC), V(0.22f, -0.22f), V(-0.22f, -0.22f), V(0, -0.95f))
        .Polygon(Color.FromHex(0xCFD8DC), V(-0.22f, -0.22f), V(-0.22f, 0.22f), V(-0.95f, 0))
        .Rect(Vector2.Zero, V(0.44f, 0.44f), Color.FromHex(0xCFD8DC))
        .Circle(Vector2.Zero, 0.12f, Ink);

    /// <summary>
    /// Body and head merge because both are white. The comb's dots sit at 0.72, around the top of
    /// the head at 0.70, and the legs start at the body's lowest point, -0.7.
    /// </summary>
    private static Sprite Chicken() => New("IconChicken")
        .Ellipse(V(-0.1f, -0.2f), V(1.3f, 1.0f), White)
        .Circle(V(0.4f, 0.35f), 0.35f, White)
        .Polygon(Color.FromHex(0xFF9800), V(0.72f, 0.42f), V(0.72f, 0.25f), V(0.98f, 0.33f))
        .Circle(V(0.48f, 0.42f), 0.06f, Ink)
        .Circle(V(0.32f, 0.72f), 0.1f, Red)
        .Circle(V(0.45f, 0.72f), 0.1f, Red)
        .Line(V(-0.2f, -0.7f), V(-0.2f, -0.9f), 0.07f, Color.FromHex(0xFF9800))
        .Line(V(0.1f, -0.7f), V(0.1f, -0.9f), 0.07f, Color.FromHex(0xFF9800));

    /// <summary>
    /// A lying coin is a dark ellipse with a lighter one 0.1 higher, so the dark part shows as its
    /// edge. The lower coin comes first for the upper one to rest on it.
    /// </summary>
    private static Sprite Coins() => New("IconBank")
        .Ellipse(V(-0.3f, -0.55f), V(1.1f, 0.4f), Color.FromHex(0xC79100))
        .Ellipse(V(-0.3f, -0.45f), V(1.1f, 0.4f), Color.FromHex(0xFFC93C))
        .Ellipse(V(-0.3f, -0.25f), V(1.1f, 0.4f), Color.FromHex(0xC79100))
        .Ellipse(V(-0.3f, -0.15f), V(1.1f, 0.4f), Color.FromHex(0xFFC93C))
        .Circle(V(0.45f, 0.35f), 0.5f, Color.FromHex(0xC79100))
        .Circle(V(0.45f, 0.35f), 0.42f, Color.FromHex(0xFFC93C))
        .Rect(V(0.45f, 0.35f), V(0.12f, 0.45f), Color.FromHex(0xC79100));

    /// <summary>
    /// The neck passes a corner radius of 0 only to reach the angle argument; -35 degrees leans it
    /// to the right, towards the fuse.
    /// </summary>
    private static Sprite Bomb() => New("IconBomb")
        .Circle(V(-0.1f, -0.15f), 0.7f, Ink)
        .Circle(V(-0.3f, 0.1f), 0.15f, Color.FromHex(0x5A6478))
        .Rect(V(0.35f, 0.5f), V(0.3f, 0.25f), Color.FromHex(0x5A6478), 0.0f, -35f)
        .Line(V(0.45f, 0.6f), V(0.7f, 0.85f), 0.06f, Color.FromHex(0xA1887F))
        .Circle(V(0.75f, 0.9f), 0.13f, Color.FromHex(0xFF9800))
        .Circle(V(0.75f, 0.9f), 0.06f, Yellow);

    /// <summary>
    /// Stem, foot and plinth overlap slightly from 0 down to -0.93, so no gaps show between them.
    /// </summary>
    private static Sprite Trophy() => New("IconTournament")
        .Polygon(Color.FromHex(0xFFC93C), V(-0.6f, 0.85f), V(0.6f, 0.85f), V(0.4f, 0.0f), V(-0.4f, 0.0f))
        .Ring(V(-0.62f, 0.5f), 0.25f, 0.09f, Color.FromHex(0xFFC93C))
        .Ring(V(0.62f, 0.5f), 0.25f, 0.09f, Color.FromHex(0xFFC93C))
        .Rect(V(0, -0.25f), V(0.2f, 0.5f), Color.FromHex(0xC79100))
        .Rect(V(0, -0.6f), V(0.9f, 0.25f), Color.FromHex(0xC79100), 0.05f)
        .Rect(V(0, -0.82f), V(1.2f, 0.22f), Color.FromHex(0x6D4C41), 0.05f)
        .Circle(V(0, 0.5f), 0.15f, White);

    /// <summary>A padlock for locked games.</summary>
    public static Sprite Lock() => New("Lock")
        .Ring(V(0, 0.3f), 0.42f, 0.16f, Color.FromHex(0xCFD8DC))
        .Rect(V(0, -0.3f), V(1.2f, 0.95f), Color.FromHex(0xFFC93C), 0.15f)
        .Circle(V(0, -0.22f), 0.13f, Ink)
        .Rect(V(0, -0.45f), V(0.1f, 0.3f), Ink);

    /// <summary>A video badge: the lock opens by watching one.</summary>
    public static Sprite Video() => New("Video")
        .Rect(Vector2.Zero, V(1.6f, 1.1f), Color.FromHex(0xE0524A), 0.25f)
        .Polygon(White, V(-0.25f, -0.3f), V(0.35f, 0), V(-0.25f, 0.3f));

    /// <summary>A small standing figure in a slot colour (player count and bots screens).</summary>
    public static Sprite Figure(Color color, bool bot = false)
    {
        // Body and head share one colour and overlap between 0.08 and 0.2, which makes them a
        // single silhouette.
        var s = New(bot ? "Bot" : "Figure")
            .Ellipse(V(0, -0.35f), V(1.1f, 1.1f), color)
            .Circle(V(0, 0.5f), 0.42f, color);
        // The results of these chains are dropped, which works because the shape calls change `s`
        // itself. The bot's antenna starts at 0.92, the top of the head (0.5 + 0.42).
        if (bot)
            s.Rect(V(0, 0.5f), V(0.6f, 0.22f), Ink, 0.08f)
             .Circle(V(-0.14f, 0.5f), 0.06f, Color.FromHex(0x4FC3F7))
             .Circle(V(0.14f, 0.5f), 0.06f, Color.FromHex(0x4FC3F7))
             .Line(V(0, 0.92f), V(0, 1.05f), 0.06f, Ink)
             .Circle(V(0, 1.07f), 0.07f, Red);
        else
            s.Circle(V(-0.13f, 0.55f), 0.07f, Ink).Circle(V(0.13f, 0.55f), 0.07f, Ink);
        return s;
    }

    /// <summary>A thumbnail for map k of a map screen; the kind picks the style.</summary>
    public static Sprite Map(GameIcon kind, int k)
    {
        var s = new Sprite($"Map{kind}{k}", V(3, 2));
        // A phase for the sine waves below, not a random seed: the same `k` gives the same picture
        // each time.
        float seed = k * 1.7f;
        switch (kind)
        {
            case GameIcon.Race:
            {
                s.Rect(Vector2.Zero, V(3, 2), Color.FromHex(0x66BB6A), 0.15f);
                // Width cycles through three values and height through two, so the shapes repeat
                // after six maps. For k = 4, w is 1.2, h is 0.55 and the tilt is 0.
                float w = 1.1f + 0.1f * (k % 3), h = 0.55f + 0.08f * (k % 2);
                // The road is what stays visible between this ellipse and the grass-coloured one
                // after it: (0.4 + 0.35) / 2 = 0.375 wide along the axes. Both need the same tilt
                // of -12, 0 or 12 degrees.
                s.Ellipse(Vector2.Zero, V(w * 2 + 0.4f, h * 2 + 0.4f), Color.FromHex(0x555B66), 12f * (k % 3 - 1));
                s.Ellipse(Vector2.Zero, V(w * 2 - 0.35f, h * 2 - 0.35f), Color.FromHex(0x66BB6A), 12f * (k % 3 - 1));
                // The white line crosses the road at the bottom; its 0.38 height matches the
                // road's width.
                s.Rect(V(0, -h - 0.0f), V(0.12f, 0.38f), White);
                break;
            }
            case GameIcon.Run:
            {
                s.Rect(Vector2.Zero, V(3, 2), Color.FromHex(0x81D4FA), 0.15f);
                for (int i = 0; i < 4; i++)
                {
                    float x = -1.1f + i * 0.72f;
                    // Steps stay between -0.95 and -0.25, well below the yellow disc. For k = 0
                    // the first one lies at -0.6, since sin(0) is 0.
                    float y = -0.6f + 0.35f * MathF.Sin(seed + i * 1.3f);
                    s.Rect(V(x, y), V(0.6f, 0.16f), Color.FromHex(0x6D4C41), 0.05f);
                }
                s.Circle(V(1.15f, 0.7f), 0.18f, Yellow);
                break;
            }
            // Every kind other than Race and Run gets this arena with walls.
            default:
            {
                s.Rect(Vector2.Zero, V(3, 2), Color.FromHex(0xC5A880), 0.15f);
                for (int i = 0; i < 5; i++)
                {
                    float x = -1.1f + 0.55f * i;
                    float y = 0.5f * MathF.Sin(seed + i * 2.1f);
                    // Upright and flat walls alternate, and the next `k` swaps them. Columns are
                    // 0.55 apart, so a flat wall (half 0.3) and an upright neighbour (half 0.08)
                    // keep 0.17 between them.
                    bool tall = ((k + i) & 1) == 0;
                    s.Rect(V(x, y), tall ? V(0.16f, 0.7f) : V(0.6f, 0.16f), Color.FromHex(0x6D4C41));
                }
                // Drawn after the walls, because an upright wall in an outer column can reach into
                // these corners.
                s.Circle(V(-1.15f, -0.7f), 0.14f, Red).Circle(V(1.15f, 0.7f), 0.14f, Blue);
                break;
            }
        }
        return s;
    }
}
