using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>Device feedback; on the desktop a gamepad rumble, headless a no-op.</summary>
public interface IHaptics
{
    void Selection();
    void Vibrate();
}

/// <summary>Opens a web address in the system's browser.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Saves what the window shows to a file; returns the path, or null when it could not.</summary>
public interface IScreenCapture
{
    string? Capture(string fileName);
}

internal sealed class NoHaptics : IHaptics
{
    public int Selections, Vibrations;
    public void Selection() => Selections++;
    public void Vibrate() => Vibrations++;
}

internal sealed class NoUrlOpener : IUrlOpener
{
    public bool Open(string url) => false;
}

/// <summary>The one way screenshots are named, whichever key or button took them.</summary>
public static class ScreenshotNames
{
    public static string At(DateTime now) => "prattfeld-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
}

internal sealed class NoScreenCapture : IScreenCapture
{
    public string? Capture(string fileName) => null;
}

/// <summary>The local date and time; the game never reads the machine's clock directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock tests set by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>One reported analytics or attribution event.</summary>
public readonly record struct AnalyticsEvent(string Name, string Service, string Param, string Value, float At);

/// <summary>Every analytics event reported in this run, for headless summaries and tests.</summary>
public sealed class AnalyticsLog
{
    private readonly List<AnalyticsEvent> events = new();
    public IReadOnlyList<AnalyticsEvent> Events => events;
    public void Record(AnalyticsEvent e) { if (events.Count < 100_000) events.Add(e); }
    public int Count(string name)
    {
        int n = 0;
        foreach (var e in events) if (e.Name == name) n++;
        return n;
    }
}

/// <summary>Platform services a runtime can reach; hosts and tests replace the defaults.</summary>
public sealed class PlatformServices
{
    public IHaptics Haptics { get; set; } = new NoHaptics();
    public IClock Clock { get; set; } = new SystemClock();
    public AnalyticsLog Analytics { get; } = new();

    /// <summary>Host settings by name, such as "ads" = "fill", "none" or "random", and "openUrls" = "0".</summary>
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);

    /// <summary>True in headless runs (simulate, bench, tests): no window, no audio device.</summary>
    public bool Headless { get; set; } = true;
    public IUrlOpener UrlOpener { get; set; } = new NoUrlOpener();
    public IScreenCapture ScreenCapture { get; set; } = new NoScreenCapture();

    /// <summary>Culture name of the system language, such as "ru-RU"; the host or tests set it.</summary>
    public string SystemLanguage { get; set; } = "en-US";

    /// <summary>Whether the game wants the window fullscreen; the host follows it and reports F11 back.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Window size in pixels (the game area is letterboxed inside it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The folder where the log, screenshots and other files are written; null headless.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The game asked to close (the hub's Quit); the host ends its loop, saving as it goes.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Services the game adds (ads, analytics …), by type.</summary>
    private readonly Dictionary<Type, object> extra = new();

    public void Set<T>(T service) where T : class => extra[typeof(T)] = service;
    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
