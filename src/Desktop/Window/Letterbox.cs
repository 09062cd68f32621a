using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Fits the 19.2 x 10.8 game area into the window, keeping 16:9 with bars. The only place that
/// turns game units into pixels and back.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = MathF.Min(windowWidth / RenderRegistry.Width, windowHeight / RenderRegistry.Height);
        Center = new Vector2(windowWidth / 2f, windowHeight / 2f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Pixels per game unit.</summary>
    public float Scale { get; }
    public Vector2 Center { get; }

    public float AreaWidth => RenderRegistry.Width * Scale;
    public float AreaHeight => RenderRegistry.Height * Scale;
    public float Left => Center.X - AreaWidth / 2f;
    public float Top => Center.Y - AreaHeight / 2f;

    /// <summary>Screen units (centre origin, y up) to pixels (top-left origin, y down).</summary>
    public Matrix3x2 UnitsToPixels => new(Scale, 0, 0, -Scale, Center.X, Center.Y);

    public Vector2 ToPixels(Vector2 units) => new(Center.X + units.X * Scale, Center.Y - units.Y * Scale);

    public Vector2 ToUnits(Vector2 pixels) => new((pixels.X - Center.X) / Scale, (Center.Y - pixels.Y) / Scale);
}
