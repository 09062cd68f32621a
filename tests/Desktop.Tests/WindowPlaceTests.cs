/*
 * Checks the arithmetic that places the game window, without opening one. ScreenFor picks the
 * screen for a saved position and Fit then shrinks and moves the window so that its frame lies on
 * that screen. AssertOnScreen is the shared check for the frame.
 */
using Prattfeld.Desktop.Window;
using static Prattfeld.Desktop.Window.WindowPlace;

namespace Prattfeld.Desktop.Tests;

public class WindowPlaceTests
{
    // The whole window, title bar and borders included, lies on the screen.
    private static void AssertOnScreen(Area w, Area screen)
    {
        // An Area leaves out the frame, so the left, right and bottom edges are widened by Border
        // and the top by TitleBar.
        Assert.InRange(w.X - Border, screen.X, int.MaxValue);
        Assert.InRange(w.Y - TitleBar, screen.Y, int.MaxValue);
        Assert.InRange(w.X + w.Width + Border, int.MinValue, screen.X + screen.Width);
        Assert.InRange(w.Y + w.Height + Border, int.MinValue, screen.Y + screen.Height);
    }

    public static TheoryData<string, int, int, int?, int?, int, int> Cases => new()
    {
        // case, saved width, height, x, y, screen width, height
        { "saved on a big screen, reopened on a small one", 1280, 720, 320, 180, 800, 600 },
        { "first start on a small screen", 1280, 720, null, null, 800, 600 },
        { "first start on a screen the size of the window", 1280, 720, null, null, 1280, 720 },
        { "saved past the right edge", 800, 450, 1700, 200, 1920, 1080 },
        { "saved above the top", 800, 450, 100, -300, 1920, 1080 },
        { "saved far left of every screen", 800, 450, -5000, 100, 1920, 1080 },
        { "a tall saved window", 1200, 1400, 10, 10, 1366, 768 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_and_its_title_bar_fit_the_screen_it_opens_on(string @case, int w, int h, int? x, int? y, int sw, int sh)
    {
        _ = @case;
        var screen = new Area(0, 0, sw, sh);
        // A saved place counts only when both coordinates are there; otherwise Fit gets null, as
        // on a first start.
        var fit = Fit(w, h, x is int px && y is int py ? (px, py) : null, screen);
        AssertOnScreen(fit, screen);
        Assert.True(fit.Width <= w && fit.Height <= h, "the window grew");
        // Shrinking keeps the window's shape.
        Assert.Equal(w / (float)h, fit.Width / (float)fit.Height, 1);
    }

    [Fact]
    public void A_window_that_fits_stays_where_and_as_big_as_it_was()
    {
        Assert.Equal(new Area(320, 180, 1280, 720), Fit(1280, 720, (320, 180), new Area(0, 0, 1920, 1080)));
        // A first start is centred.
        var first = Fit(1280, 720, null, new Area(0, 0, 1920, 1080));
        Assert.Equal((1280, 720), (first.Width, first.Height));
        // The right margin equals the left: 1920 - 1280 leaves 640, so X is 320.
        Assert.Equal(1920 - first.X - first.Width, first.X);
    }

    [Fact]
    public void A_place_on_the_second_screen_opens_there_and_an_unplugged_screens_place_on_the_first()
    {
        Area left = new(0, 0, 1920, 1080), right = new(1920, 0, 1280, 1024);
        // The right screen covers x from 1920 to 3199, so 2100 lies on it.
        Assert.Equal(right, ScreenFor([left, right], (2100, 100), 800, 600));
        // 5000 is beyond both screens, so the first in the list is used.
        Assert.Equal(left, ScreenFor([left, right], (5000, 100), 800, 600));
        var fit = Fit(800, 600, (5000, 100), ScreenFor([left, right], (5000, 100), 800, 600));
        AssertOnScreen(fit, left);
        // A screen that does not start at the desktop's corner.
        var far = new Area(1920, 200, 1024, 768);
        // The window is wider than this screen and its saved place lies outside it, so Fit must
        // both shrink and move it, counting from (1920, 200) instead of zero.
        AssertOnScreen(Fit(1280, 720, (0, 0), far), far);
    }
}
