/*
 * Measures the game list as it is laid out on a running main menu. The upper and lower edges of
 * the tiles' Face and Shade images are gathered into one top and one bottom, and each must keep
 * the margin to its neighbour.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Frontend;

public class GameListLayoutTests
{
    /// <summary>Room wanted between the tiles and what frames them (about 20 pixels at 720p).</summary>
    private const float Margin = 0.3f;

    [Fact]
    public void The_game_tiles_keep_a_margin_below_the_colour_bands_and_above_the_screen_edge()
    {
        using var f = new MenuFixture();
        var page = f.Menu.Cam[0]!;
        var band = page.Transform.Find("Band1")!;
        float bandBottom = band.Position2D.Y - band.GameObject.GetComponent<Image>()!.Size.Y / 2f;
        var content = page.Transform.FindDeep("Content")!;

        float top = float.MinValue, bottom = float.MaxValue;
        int tiles = 0;
        foreach (var tile in content.Children)
        {
            tiles++;
            foreach (var part in new[] { "Face", "Shade" })
            {
                var t = tile.Find(part)!;
                float half = t.GameObject.GetComponent<Image>()!.Size.Y / 2f;
                top = MathF.Max(top, t.Position2D.Y + half);
                bottom = MathF.Min(bottom, t.Position2D.Y - half);
            }
        }
        // Without tiles the two extremes would keep their start values and pass both margins.
        Assert.True(tiles > 0);
        Assert.True(bandBottom - top >= Margin, $"the top row reaches {top:0.00}, {bandBottom - top:0.00} below the bands");
        // The origin is the screen's centre, so the lower edge lies at minus half the height: a
        // bottom of -4 on a screen 10 high would leave 1.
        Assert.True(bottom + Ui.ScreenHeight / 2f >= Margin, $"the bottom row reaches {bottom:0.00}, {bottom + Ui.ScreenHeight / 2f:0.00} above the edge");
    }
}
