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

    /// <summary>Puts the window back where the last run left it, if that still fits a monitor.</summary>
    public static void Restore(IPreferenceStore prefs)
    {
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w < 480 || h < 270) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) { w = Math.Min(w, mw); h = Math.Min(h, mh); }
        Raylib.SetWindowSize(w, h);
        if (!prefs.HasKey(XKey)) return;
        int x = prefs.GetInt(XKey), y = prefs.GetInt(YKey);
        // A monitor that was unplugged must not leave the window off every screen.
        if (mw > 0 && mh > 0 && (x < -w / 2 || y < 0 || x > mw - 64 || y > mh - 64)) return;
        Raylib.SetWindowPosition(x, y);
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
