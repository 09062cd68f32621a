using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>The window's size, place and mode, kept with the profile between runs.</summary>
public static class WindowPlace
{
    /// <summary>The one key the settings panel and the window share.</summary>
    public const string FullscreenKey = Match.OptionsIntro.FullscreenKey;
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    public const int MinWidth = 480, MinHeight = 270;

    // The window manager's frame around the drawing area. The window's place is that of its
    // drawing area, so the title bar sits above it; the bottom leaves room for a task bar.
    public const int TitleBar = 40, Border = 8, TaskBar = 48;

    /// <summary>A rectangle in desktop pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
    }

    /// <summary>
    /// Where the window goes on a screen: the wanted size, shrunk (keeping its shape) until it
    /// and its frame fit, at the wanted place pulled onto the screen, or centred when there is
    /// no place to go back to.
    /// </summary>
    public static Area Fit(int width, int height, (int x, int y)? place, Area screen)
    {
        int roomW = Math.Max(MinWidth, screen.Width - 2 * Border);
        int roomH = Math.Max(MinHeight, screen.Height - TitleBar - Border - TaskBar);
        float shrink = MathF.Min(1f, MathF.Min(roomW / (float)width, roomH / (float)height));
        int w = Math.Max(MinWidth, (int)(width * shrink));
        int h = Math.Max(MinHeight, (int)(height * shrink));
        int left = screen.X + Border, top = screen.Y + TitleBar;
        int right = screen.X + screen.Width - Border - w, bottom = screen.Y + screen.Height - TaskBar - Border - h;
        var (x, y) = place ?? (left + (right - left) / 2, top + (bottom - top) / 2);
        // Too small a screen for even the smallest window: its title bar stays reachable.
        x = right < left ? left : Math.Clamp(x, left, right);
        y = bottom < top ? top : Math.Clamp(y, top, bottom);
        return new Area(x, y, w, h);
    }

    /// <summary>The screen a saved place is on: the one holding its middle, else the first one.</summary>
    public static Area ScreenFor(IReadOnlyList<Area> screens, (int x, int y)? place, int width, int height)
    {
        if (place is var (x, y))
            foreach (var s in screens)
                if (s.Contains(x + width / 2, y + height / 2)) return s;
        return screens[0];
    }

    /// <summary>Sizes and places the window where the last run left it, or fresh, to fit its screen.</summary>
    public static void Restore(IPreferenceStore prefs, int startWidth, int startHeight)
    {
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight) (w, h) = (startWidth, startHeight);
        (int, int)? place = prefs.HasKey(XKey) ? (prefs.GetInt(XKey), prefs.GetInt(YKey)) : null;
        var screens = new List<Area>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (mw > 0 && mh > 0) screens.Add(new Area((int)at.X, (int)at.Y, mw, mh));
        }
        if (screens.Count == 0) return;
        var fit = Fit(w, h, place, ScreenFor(screens, place, w, h));
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
    }

    public static void Remember(IPreferenceStore prefs)
    {
        var pos = Raylib.GetWindowPosition();
        prefs.SetInt(WidthKey, Raylib.GetScreenWidth());
        prefs.SetInt(HeightKey, Raylib.GetScreenHeight());
        prefs.SetInt(XKey, (int)pos.X);
        prefs.SetInt(YKey, (int)pos.Y);
    }
}
