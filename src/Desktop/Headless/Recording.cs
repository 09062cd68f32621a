using System.Globalization;
using System.Reflection;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>--record FILE: the run's frames and sounds as a replay, for the window and simulate alike.</summary>
public static class Recording
{
    public static string GameVersion =>
        typeof(Recording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Recording).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Starts recording the runtime's frames into the file; null when no file was asked for.</summary>
    public static ReplayWriter? Start(GameRuntime rt, HostOptions o, int seed)
    {
        if (o.Record == null) return null;
        var info = new ReplayInfo
        {
            GameVersion = GameVersion,
            Scene = rt.Scenes.Active.Name,
            Seed = seed,
            Language = o.Language,
            Created = rt.Platform.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            Title = o.Scene ?? "",
        };
        foreach (var s in o.Settings) info.Settings.Add(new(s.Key, Convert.ToString(s.Value, CultureInfo.InvariantCulture) ?? ""));
        var w = ReplayWriter.ToFile(o.Record, info);
        rt.Frames.Add(w);
        return w;
    }

    public static void Stop(GameRuntime rt, ReplayWriter? w)
    {
        if (w == null) return;
        rt.Frames.Remove(w);
        w.Close();
    }
}
