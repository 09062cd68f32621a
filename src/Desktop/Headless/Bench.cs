using System.Diagnostics;
using System.Globalization;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>Frame cost and allocation per scene, headless, on fixed frames.</summary>
public static class Bench
{
    public const float DefaultSeconds = 3f;
    private const float WarmUpSeconds = 1f;

    public readonly record struct Result(string Scene, int Frames, double MedianMs, double P99Ms, double BytesPerFrame, int Errors, double LoadMs);

    public static int Run(HostOptions o, TextWriter output)
    {
        var scenes = new List<string>();
        if (o.Scene != null) scenes.Add(o.Scene);
        else
        {
            scenes.AddRange(Boot.BuiltScenes());
            if (scenes.Count == 0) scenes.Add(DevScenes.HostCheck);
        }

        double? firstFrameMs = null;
        var results = new List<Result>();
        foreach (var name in scenes)
        {
            var r = Measure(o, name, ref firstFrameMs);
            results.Add(r);
        }

        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(ci, "{0,-22} {1,7} {2,10} {3,10} {4,13} {5,7} {6,9}", "scene", "frames", "median ms", "p99 ms", "bytes/frame", "errors", "load ms"));
        foreach (var r in results)
            output.WriteLine(string.Format(ci, "{0,-22} {1,7} {2,10:0.000} {3,10:0.000} {4,13:0.0} {5,7} {6,9:0.0}", r.Scene, r.Frames, r.MedianMs, r.P99Ms, r.BytesPerFrame, r.Errors, r.LoadMs));
        output.WriteLine(string.Format(ci, "process start to first frame: {0:0} ms", firstFrameMs ?? 0));
        return 0;
    }

    /// <summary>
    /// Opens the scene on a fresh headless runtime in a throw-away data folder, times the build, runs
    /// <paramref name="run"/> with the runtime and that build time, then closes and cleans up.
    /// </summary>
    private static T InScene<T>(HostOptions o, string scene, Func<GameRuntime, double, T> run)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, Simulator.DefaultSeed);
            if (!rt.Preferences.HasKey("PlayerNumers")) rt.Preferences.SetInt("PlayerNumers", 1);
            long t0 = Stopwatch.GetTimestamp();
            HostSetup.LoadStartScene(rt, scene);
            var result = run(rt, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            HostSetup.Close(rt);
            return result;
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Run(GameRuntime rt, int frames, ref double? firstFrameMs)
    {
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(Simulator.FrameTime);
            firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
    }

    public static Result Measure(HostOptions o, string scene, ref double? firstFrameMs)
    {
        const float dt = Simulator.FrameTime;
        double? first = firstFrameMs;
        // A rehearsal run of the same scene first, thrown away: the measured run then sees code the
        // just-in-time compiler has already settled, as a player does a minute into a session. Its
        // build is the cold one, so its time is the one reported.
        double loadMs = InScene(o, scene, (rt, load) =>
        {
            Run(rt, (int)((WarmUpSeconds + o.Seconds) / dt), ref first);
            return load;
        });
        firstFrameMs = first;
        return InScene(o, scene, (rt, _) =>
        {
            Run(rt, (int)(WarmUpSeconds / dt), ref first);
            int frames = Math.Max(10, (int)MathF.Round(o.Seconds / dt));
            var cost = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(dt);
                cost[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(cost);
            int errors = rt.Log.Errors.Count;
            return new Result(scene, frames, cost[frames / 2], cost[Math.Min(frames - 1, (int)(frames * 0.99))], allocated / (double)frames, errors, loadMs);
        });
    }
}
