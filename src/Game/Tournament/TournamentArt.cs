/*
 * Supplies the tournament screens with sprites and sound clips. Icons and tank map thumbnails are
 * made on first request and kept; both caches share one lock, so a second caller waits and then
 * receives the same sprite. The star, plus and case sprites and the clips are static fields
 * instead, built once when the runtime initialises their class. A scene name reaches its picture
 * through TournamentPlan.IconOf and then the icon cache.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;

namespace Prattfeld.Tournament;

/// <summary>Pictures of the tournament screens, drawn in code and made once per process.</summary>
public static class StageArt
{
    private static readonly Dictionary<GameIcon, Sprite> Icons = new();
    /// <summary>
    /// Null until a map is first asked for. The length matches the eight entries of
    /// TournamentPlan.TankTable, so a longer table needs a longer array.
    /// </summary>
    private static readonly Sprite[] TankMaps = new Sprite[8];
    private static readonly object Gate = new();

    /// <summary>The game picture of a scene (tests run in parallel, so the cache is locked).</summary>
    public static Sprite Icon(GameIcon icon)
    {
        // Lookup and insertion share one lock, because a Dictionary does not allow a write
        // alongside other reads or writes.
        lock (Gate)
        {
            if (!Icons.TryGetValue(icon, out var s)) Icons[icon] = s = GameIcons.For(icon);
            return s;
        }
    }

    /// <summary>
    /// Takes no lock itself because Icon does. A scene that no catalogue entry claims gets the
    /// tournament icon.
    /// </summary>
    public static Sprite Picture(string? scene) => Icon(TournamentPlan.IconOf(scene));

    /// <summary>Thumbnail of tank battle map k (0 to 7).</summary>
    public static Sprite TankMap(int k)
    {
        // An index outside 0 to 7 throws before anything is drawn.
        lock (Gate) return TankMaps[k] ??= GameIcons.Map(GameIcon.Tank, k);
    }

    /// <summary>
    /// Ten corners clockwise from the top: tips about 0.5 from the centre alternate with notches
    /// about 0.2 from it, such as (0.12, 0.16). Reordering them would make the outline cross
    /// itself.
    /// </summary>
    public static readonly Sprite Star = new Sprite("Star", new Vector2(1, 1))
        .Polygon(Color.White,
            new Vector2(0, 0.5f), new Vector2(0.12f, 0.16f), new Vector2(0.48f, 0.15f), new Vector2(0.19f, -0.06f),
            new Vector2(0.3f, -0.42f), new Vector2(0, -0.2f), new Vector2(-0.3f, -0.42f), new Vector2(-0.19f, -0.06f),
            new Vector2(-0.48f, 0.15f), new Vector2(-0.12f, 0.16f));

    public static readonly Sprite Plus = new Sprite("Plus", new Vector2(1, 1))
        .Circle(Vector2.Zero, 0.5f, Palette.Good)
        .Rect(Vector2.Zero, new Vector2(0.62f, 0.18f), Color.White, 0.05f)
        .Rect(Vector2.Zero, new Vector2(0.18f, 0.62f), Color.White, 0.05f);

    /// <summary>A trophy cup for the stage track and the case.</summary>
    public static Sprite Cup() => Icon(GameIcon.Tournament);

    /// <summary>The case behind the reels: a gold box with a lid.</summary>
    public static readonly Sprite Case = new Sprite("Case", new Vector2(14, 6))
        .Rect(new Vector2(0, -0.2f), new Vector2(14, 5.6f), Color.FromHex(0x8D5A2B), 0.5f)
        .Rect(new Vector2(0, -0.2f), new Vector2(13.4f, 5.0f), Color.FromHex(0xB7773A), 0.4f)
        .Rect(new Vector2(0, 2.75f), new Vector2(14.4f, 0.5f), Palette.Gold, 0.2f)
        .Rect(new Vector2(0, -2.85f), new Vector2(14.4f, 0.3f), Palette.Gold, 0.1f)
        .Circle(new Vector2(-6.6f, 2.75f), 0.2f, Color.FromHex(0xC79100))
        .Circle(new Vector2(6.6f, 2.75f), 0.2f, Color.FromHex(0xC79100));
}

/// <summary>The tournament's own sounds.</summary>
public static class TournamentSfx
{
    /// <summary>Reels clicking past; loops while they spin.</summary>
    public static readonly AudioClip Scroll = Synth.Clip("ReelScroll", Synth.Sequence(
        Synth.Tone(1400, 1100, 0.03f, Wave.Square, 0.16f), Synth.Silence(0.045f),
        Synth.Tone(1250, 1000, 0.03f, Wave.Square, 0.16f), Synth.Silence(0.045f)));

    /// <summary>A reel landing.</summary>
    public static readonly AudioClip Open = Synth.Clip("ReelStop", Synth.Mix(
        Synth.Tone(220, 110, 0.16f, Wave.Sine, 0.5f), Synth.Tone(1760, 1760, 0.2f, Wave.Triangle, 0.2f)));

    /// <summary>
    /// Rises through 660, 880 and 1320, with the last tone held longest.
    /// </summary>
    public static readonly AudioClip CountPlus = Synth.Clip("CountPlus", Synth.Sequence(
        Synth.Tone(660, 660, 0.07f, Wave.Square, 0.22f), Synth.Tone(880, 880, 0.07f, Wave.Square, 0.22f),
        Synth.Tone(1320, 1320, 0.16f, Wave.Square, 0.22f)));

    /// <summary>
    /// Each tone slides down and the next starts lower still: 392 to 370, 330 to 300, 262 to 200.
    /// </summary>
    public static readonly AudioClip Luser = Synth.Clip("NoPoints", Synth.Sequence(
        Synth.Tone(392, 370, 0.18f, Wave.Triangle, 0.3f), Synth.Tone(330, 300, 0.18f, Wave.Triangle, 0.3f),
        Synth.Tone(262, 200, 0.4f, Wave.Triangle, 0.3f)));

    /// <summary>
    /// Three repeated C notes, then E, G and the C an octave up: a major chord climbed as a
    /// fanfare.
    /// </summary>
    public static readonly AudioClip Winner = Synth.Clip("Champion", Synth.Sequence(
        Synth.Tone(523, 523, 0.14f, Wave.Square, 0.26f), Synth.Tone(523, 523, 0.14f, Wave.Square, 0.26f),
        Synth.Tone(523, 523, 0.14f, Wave.Square, 0.26f), Synth.Tone(659, 659, 0.3f, Wave.Square, 0.26f),
        Synth.Tone(784, 784, 0.2f, Wave.Square, 0.26f), Synth.Tone(1046, 1046, 0.6f, Wave.Triangle, 0.3f)));
}
