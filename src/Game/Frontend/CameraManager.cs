using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Keeps the main camera 19.2 world units across, whatever the screen's shape.</summary>
public sealed class CameraManager : Behaviour
{
    public float horizontalResolution = 1920f;

    /// <summary>Camera half-height that shows <paramref name="horizontal"/>/100 units across a screen of that shape.</summary>
    public static float HalfHeightFor(float horizontal, float screenWidth, float screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? RenderRegistry.HalfHeight : horizontal / (screenWidth / screenHeight) / 200f;

    // The host letterboxes the game into a 19.2 x 10.8 area, so that area is the screen we fit.
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) cam.OrthographicSize = HalfHeightFor(horizontalResolution, RenderRegistry.Width, RenderRegistry.Height);
    }
}
