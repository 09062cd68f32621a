using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop;

/// <summary>Builds a runtime the way every host mode needs it: store, platform options, scenes.</summary>
public static class HostSetup
{
    /// <summary>The player's data folder: --data-dir, else $XDG_DATA_HOME/prattfeld, else ~/.local/share/prattfeld.</summary>
    public static string ResolveDataFolder(string? overridePath) => DataFolder.Resolve(overridePath);

    /// <summary>The one place that decides which preferences store a run uses.</summary>
    public static IPreferenceStore OpenStore(string dataFolder, GameLog log) => SqlitePreferenceStore.Open(dataFolder, log);

    /// <summary>A runtime with the game's scenes and the host's options applied; the first scene is not loaded yet.</summary>
    public static GameRuntime CreateRuntime(HostOptions o, string dataFolder, bool headless, int defaultSeed)
    {
        var rt = new GameRuntime(o.Seed ?? defaultSeed);
        rt.Log.Writer = new Window.HostLogWriter(dataFolder, headless ? null : Console.Error);
        var store = OpenStore(dataFolder, rt.Log);
        rt.Preferences = store;
        rt.Platform.Headless = headless;
        rt.Platform.DataDirectory = dataFolder;
        rt.Platform.SystemLanguage = o.Language;
        rt.Platform.Options["ads"] = o.Ads;
        Boot.Configure(rt);
        DevScenes.Register(rt);
        foreach (var s in o.Settings)
        {
            switch (s.Value)
            {
                case int i: store.SetInt(s.Key, i); break;
                case float f: store.SetFloat(s.Key, f); break;
                default: store.SetString(s.Key, (string)s.Value); break;
            }
        }
        return rt;
    }

    /// <summary>Saves and closes the store and the log file; the runtime's own dispose only saves.</summary>
    public static void Close(GameRuntime rt)
    {
        Services.Analytics.Flush();
        rt.Preferences.Save();
        (rt.Preferences as IDisposable)?.Dispose();
        (rt.Log.Writer as IDisposable)?.Dispose();
        rt.Log.Writer = null;
    }

    /// <summary>Known scene names in build order, for messages.</summary>
    public static List<string> KnownScenes(GameRuntime rt)
    {
        var names = new List<string>();
        foreach (var e in rt.Scenes.Catalog.Entries) names.Add(e.Name);
        return names;
    }

    /// <summary>Loads the named scene, or build index 0 when none is named; unknown names are a usage error.</summary>
    public static void LoadStartScene(GameRuntime rt, string? scene)
    {
        if (scene == null)
        {
            if (rt.Scenes.Catalog.Get(0) != null) { rt.LoadFirstScene(0); return; }
            // Until the intro exists, start on the first scene there is.
            foreach (var e in rt.Scenes.Catalog.Entries) { rt.LoadFirstScene(e.Name); return; }
            throw new UsageException("No scenes are built.");
        }
        if (rt.Scenes.Catalog.Get(scene) == null)
            throw new UsageException($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", KnownScenes(rt))}.");
        rt.LoadFirstScene(scene);
    }
}
