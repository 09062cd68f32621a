/*
 * Immutable colour arithmetic: each operation returns a new value, and apart from Lerp's clamp on
 * t nothing holds the channels within 0 to 1.
 */
namespace Prattfeld.Engine;

/// <summary>An RGBA colour with channels between 0 and 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    // The four slot colours, bright and distinct on grass, water and asphalt alike.
    public static readonly Color Red = FromHex(0xE8403A);
    public static readonly Color Blue = FromHex(0x2F7DE1);
    public static readonly Color Green = FromHex(0x36B24A);
    public static readonly Color Yellow = FromHex(0xF5C518);

    /// <summary>
    /// Reads 0xRRGGBB and ignores higher bits, so alpha comes only from the parameter; 0xE8403A
    /// gives R = 232/255, about 0.91.
    /// </summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b even when t overshoots.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color Darker(float amount = 0.25f) => new(R * (1 - amount), G * (1 - amount), B * (1 - amount), A);
    /// <summary>
    /// Closes part of each channel's gap to 1, so 0.6 becomes 0.7 at the default amount and 1 stays
    /// 1.
    /// </summary>
    public Color Lighter(float amount = 0.25f) => new(R + (1 - R) * amount, G + (1 - G) * amount, B + (1 - B) * amount, A);
}
