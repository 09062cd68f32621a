using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Desktop;

/// <summary>Builds a runtime the way every host mode needs it: store, platform options, scenes.</summary>
public static class HostSetup
{
    /// <summary>The player's data folder: --data-dir, else $XDG_DATA_HOME/prattfeld, else ~/.local/share/prattfeld.</summary>
    public static string ResolveDataFolder(string? overridePath) => DataFolder.Resolve(overridePath);

    // Longer paths fail on Linux anyway, deep inside SQLite or the log writer.
    private const int MaxPathLength = 4000, MaxNameLength = 255;

    /// <summary>
    /// Refuses a data folder that cannot work (a file, a path through a file, a path too long),
    /// with one line for the player. Creates nothing.
    /// </summary>
    public static void CheckDataFolder(string folder)
    {
        if (folder.Length > MaxPathLength) throw new UsageException($"Cannot use the data folder {Shorten(folder)}: the path is too long.");
        foreach (var part in folder.Split(Path.DirectorySeparatorChar))
            if (part.Length > MaxNameLength) throw new UsageException($"Cannot use the data folder {Shorten(folder)}: a folder name in it is too long.");
        if (File.Exists(folder)) throw new UsageException($"Cannot use the data folder {folder}: it is a file.");
        for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) throw new UsageException($"Cannot use the data folder {folder}: {up} is a file.");
        }
    }

    /// <summary>Creates the data folder and takes it for this copy of the game; one line and exit 2 when either fails.</summary>
    public static DataFolderLock ClaimDataFolder(string folder)
    {
        CheckDataFolder(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"Cannot create the data folder {Shorten(folder)}: {ex.Message}");
        }
        DataFolderLock? held;
        try { held = DataFolderLock.TryAcquire(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"Cannot write to the data folder {Shorten(folder)}: {ex.Message}");
        }
        return held ?? throw new UsageException(
            $"Prattfeld is already running with the data folder {folder}. Close that copy first, or give this one another folder with --data-dir.");
    }

    private static string Shorten(string path) => path.Length <= 120 ? path : path[..60] + "..." + path[^40..];

    /// <summary>The one place that decides which preferences store a run uses.</summary>
    public static IPreferenceStore OpenStore(string dataFolder, GameLog log, DataFolderLock? folderLock = null) => SqlitePreferenceStore.Open(dataFolder, log, folderLock);

    /// <summary>A runtime with the game's scenes and the host's options applied; the first scene is not loaded yet.</summary>
    public static GameRuntime CreateRuntime(HostOptions o, string dataFolder, bool headless, int defaultSeed)
    {
        var folderLock = ClaimDataFolder(dataFolder);
        var rt = new GameRuntime(o.Seed ?? defaultSeed);
        rt.Platform.Set(folderLock);
        rt.Log.Writer = new Window.HostLogWriter(dataFolder, headless ? null : Console.Error);
        var store = OpenStore(dataFolder, rt.Log, folderLock);
        rt.Preferences = store;
        rt.Platform.Headless = headless;
        rt.Platform.DataDirectory = dataFolder;
        rt.Platform.SystemLanguage = o.Language;
        rt.Platform.Options["ads"] = o.Ads;
        Boot.Configure(rt);
        DevScenes.Register(rt);
        Net.PlayTogetherScene.Register(rt);
        SaveNotice.Install(rt);
        Frontend.Languages.StoreAtStart(store, o.Language);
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
    public static void Close(GameRuntime rt, TextWriter? error = null)
    {
        Services.Analytics.Flush();
        rt.Preferences.Save();
        var health = rt.Preferences as IPreferenceHealth;
        health?.Flush(ExitFlushTimeout);
        // A save that keeps failing gets a few last tries before the changes are given up.
        for (int i = 0; i < ExitSaveTries && health is { Health: PreferenceHealth.SaveFailing, DirtyCount: > 0 }; i++)
        {
            Thread.Sleep(ExitSavePauseMs);
            rt.Preferences.Save();
            health.Flush(ExitFlushTimeout);
        }
        var unsaved = UnsavedMessage(health);
        if (unsaved != null)
        {
            rt.Log.LogError(unsaved);
            (error ?? Console.Error).WriteLine(unsaved);
        }
        (rt.Preferences as IDisposable)?.Dispose();
        (rt.Log.Writer as IDisposable)?.Dispose();
        rt.Log.Writer = null;
        rt.Platform.Get<DataFolderLock>()?.Dispose();
    }

    private const int ExitSaveTries = 3, ExitSavePauseMs = 300;
    private static readonly TimeSpan ExitFlushTimeout = TimeSpan.FromSeconds(5);

    /// <summary>What the player is told at exit when this run's changes did not all reach the disk, or null.</summary>
    internal static string? UnsavedMessage(IPreferenceHealth? health) => health switch
    {
        { Health: PreferenceHealth.NotSaving } h =>
            $"This run was not saved: {h.FilePath} could not be opened ({h.Problem}). The file was left as it was.",
        { Health: PreferenceHealth.SaveFailing, DirtyCount: > 0 } h =>
            $"Could not save {h.DirtyCount} change(s) to {h.FilePath} ({h.Problem}); they are lost.",
        _ => null,
    };

    /// <summary>Known scene names in build order, for messages.</summary>
    public static List<string> KnownScenes(GameRuntime rt)
    {
        var names = new List<string>();
        foreach (var e in rt.Scenes.Catalog.Entries) names.Add(e.Name);
        return names;
    }

    /// <summary>
    /// A game opened straight from the command line, before the hub ever asked who plays, would
    /// have nobody in it and end at once: seat one person and bots, as the hub's default does.
    /// Whatever the store (or --set) already says is kept.
    /// </summary>
    internal static void SeatLikeTheHub(IPreferenceStore prefs, string? scene)
    {
        if (scene == null || scene == SceneNames.MainMenu || scene == SceneNames.Intro) return;
        if (!prefs.HasKey(SettingKeys.PlayerNumers)) prefs.SetInt(SettingKeys.PlayerNumers, 1);
        if (!prefs.HasKey(SettingKeys.NeedBot)) prefs.SetInt(SettingKeys.NeedBot, 1);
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
