namespace Prattfeld.Engine;

/// <summary>
/// Upper bounds a decoder holds every count and length to, so no byte sequence can make it
/// allocate without limit. The encoder starts a fresh keyframe before its tables reach them.
/// </summary>
public static class StreamLimits
{
    public const int Items = 16384;
    public const int Points = 65536;
    public const int Ellipses = 32768;
    public const int Clips = 256;
    public const int Strings = 8192;
    public const int StringBytes = 4096;
    public const int TableTextBytes = 4 << 20;
    public const int Sprites = 8192;
    public const int SpriteId = 1 << 24;
    public const int Shapes = 4096;
    public const int ShapePoints = 4096;
    public const int TableShapePoints = 1 << 20;
    public const int DefsPerFrame = Strings + Sprites;
    public const int History = 256;

    /// <summary>The encoder's tables are renewed (a keyframe) at this share of the limits.</summary>
    internal const int Renew = 2;
}
