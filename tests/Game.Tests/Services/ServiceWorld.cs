/*
 * Runs service tests on a small headless runtime with two registered scenes, and supplies doubles
 * that note preference writes, opened addresses and screenshot names. Constructing the world only
 * sets options and registers scene builders, so Start has to load a scene before the Gold, Ads or
 * Menu accessors have anything to return. Simulated time then moves in 1/60 s frames through
 * Frames, which Start, Load and Seconds share, while the date comes from a clock the test sets by
 * hand.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Tests.Services;

/// <summary>A store that remembers the order of writes and how often it was saved.</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new();
    /// <summary>
    /// Keys in write order, with repeats kept; a delete leaves no entry here.
    /// </summary>
    public List<string> Writes { get; } = new();
    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add(key); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    /// <summary>
    /// Only counts the call and does not forward it, so a test can assert how often a save was
    /// asked for.
    /// </summary>
    public void Save() => Saves++;
    public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();
}

public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

public sealed class FakeCapture(string? result) : IScreenCapture
{
    public List<string> Names { get; } = new();
    /// <summary>
    /// With a null result the capture returns null, yet the name is still recorded, so a test can
    /// tell a capture that gave nothing from one not requested.
    /// </summary>
    public string? Capture(string fileName) { Names.Add(fileName); return result == null ? null : Path.Combine(result, fileName); }
}

/// <summary>
/// A runtime with a stand-in main menu ("Menu": the app-wide objects, a profile and the
/// menu's services) and a bare match scene ("Match"), on a hand-set clock.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public GameRuntime Rt { get; }
    public ManualClock Clock { get; }
    public IPreferenceStore Prefs => Rt.Preferences;
    public MainMenuServices? Menu { get; private set; }

    public static readonly DateTime Day1 = new(2025, 3, 10, 14, 30, 0);

    public ServiceWorld(DateTime? now = null, IPreferenceStore? prefs = null, string? ads = null, bool menuServices = false)
    {
        Rt = new GameRuntime(seed: 1, prefs ?? new MemoryPreferenceStore());
        Clock = new ManualClock(now ?? Day1);
        Rt.Platform.Clock = Clock;
        Rt.Platform.Options["openUrls"] = "0";
        if (ads != null) Rt.Platform.Options["ads"] = ads;
        // The builder runs when the scene is loaded, not here. Menu therefore stays null until
        // "Menu" has loaded with menuServices set.
        Rt.Scenes.Catalog.Add("Menu", 201, _ =>
        {
            AppObjects.Ensure();
            Gold.Ensure();
            if (menuServices) Menu = MainMenuServices.Build(Components.Ui.Canvas("Canvas"));
        });
        Rt.Scenes.Catalog.Add("Match", 202, _ => AppObjects.Ensure());
    }

    public Gold Gold => Gold.instance!;
    public AdsControl Ads => AdsControl.Instance!;
    public AdMediation Sdk => AdMediation.Current;

    public ServiceWorld Start(string scene = "Menu")
    {
        Rt.LoadFirstScene(scene);
        Frames(1);
        return this;
    }

    /// <summary>Loads a scene the way the game does (at the end of a frame).</summary>
    public void Load(string scene)
    {
        Rt.Scenes.Load(scene);
        // The load takes effect at the end of the first frame; the second gives the new scene a
        // frame of its own.
        Frames(2);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1 / 60f);
    }

    /// <summary>
    /// A part frame is rounded up to a whole one: 0.51 s is 30.6 frames and runs 31.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public int Events(string name) => Rt.Platform.Analytics.Count(name);

    public void Dispose() => Rt.Dispose();
}
