using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>What the bench command was asked for beyond the shared host options.</summary>
public sealed class BenchOptions
{
    public bool Json { get; set; }

    /// <summary>Also measure the first seconds of a fresh process per scene, in child processes.</summary>
    public bool Cold { get; set; } = true;
}

/// <summary>
/// Frame cost and allocation per scene, headless, on fixed frames. The settled figures come after
/// rehearsing until the just-in-time compiler is done with the scene; the cold ones are what a
/// player sees in the first seconds of a freshly started game.
/// </summary>
public static class Bench
{
    public const float DefaultSeconds = 3f;
    public const string BodiesKey = Components.BenchDriver.BodiesKey;
    public const float SlowFrameMs = 2f;
    public const float ColdSeconds = 10f;
    // Simulated seconds run before measuring: past a match's start (1.2 s in), whose one-off
    // set-up would otherwise count as per-frame cost.
    private const float WarmUpSeconds = 2f;
    // Rehearse at least this long by the wall clock: tiered compilation waits ~100 ms after the
    // last new method before it optimises, so a rehearsal counted in frames ends too early.
    private const double MinRehearsalSeconds = 1.5;
    private const double MaxRehearsalSeconds = 12;
    private const double SettledWithin = 0.05;
    internal const string ChildVariable = "PRATTFELD_BENCH_COLD";

    public readonly record struct Figures(int Frames, double MedianMs, double P99Ms, double MaxMs, int SlowFrames);

    public sealed record Result(string Scene, Figures Settled, double BytesPerFrame, int Errors, double LoadMs, int Rehearsals, double RehearsalSeconds)
    {
        public ColdResult? Cold { get; set; }

        public StreamBench.Figures? Stream { get; set; }
    }

    public sealed record ColdResult(Figures Figures, double FirstFrameMs, double LoadMs);

    public static int Run(HostOptions o, BenchOptions b, TextWriter output)
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) == "1" && o.Scene != null)
            return RunColdChild(o, output);

        var scenes = new List<string>();
        if (o.Scene != null) scenes.Add(o.Scene);
        else
        {
            scenes.AddRange(Boot.BuiltScenes());
            if (scenes.Count == 0) scenes.Add(DevScenes.HostCheck);
        }

        var colds = b.Cold ? MeasureCold(o, scenes) : null;
        var results = new List<Result>();
        foreach (var name in scenes)
        {
            var r = Measure(o, name);
            if (colds != null && colds.TryGetValue(name, out var c)) r.Cold = c;
            r.Stream = StreamBench.Measure(o, name);
            results.Add(r);
        }
        // A child's figure is the honest one: this process has already spent time on the children.
        double first = colds != null && colds.TryGetValue(scenes[0], out var firstCold) ? firstCold.FirstFrameMs : firstFrameMs ?? 0;

        if (b.Json) WriteJson(results, first, output);
        else WriteTable(results, first, b.Cold, output);
        return 0;
    }

    private static void WriteTable(List<Result> results, double firstFrameMs, bool cold, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        string head = string.Format(ci, "{0,-20} {1,6} {2,9} {3,8} {4,8} {5,5} {6,11} {7,6} {8,8}",
            "scene", "frames", "median ms", "p99 ms", "max ms", ">2ms", "bytes/frame", "errors", "load ms");
        if (cold) head += string.Format(ci, " | {0,11} {1,8} {2,9}", "cold median", "cold max", "cold >2ms");
        head += StreamBench.Header;
        output.WriteLine(head);
        foreach (var r in results)
        {
            var s = r.Settled;
            string line = string.Format(ci, "{0,-20} {1,6} {2,9:0.000} {3,8:0.000} {4,8:0.000} {5,5} {6,11:0.0} {7,6} {8,8:0.0}",
                r.Scene, s.Frames, s.MedianMs, s.P99Ms, s.MaxMs, s.SlowFrames, r.BytesPerFrame, r.Errors, r.LoadMs);
            if (cold)
            {
                line += r.Cold is { } c
                    ? string.Format(ci, " | {0,11:0.000} {1,8:0.000} {2,9}", c.Figures.MedianMs, c.Figures.MaxMs, c.Figures.SlowFrames)
                    : " | (not measured)";
            }
            output.WriteLine(line + StreamBench.Columns(r.Stream));
        }
        output.WriteLine(string.Format(ci, "process start to first frame: {0:0} ms", firstFrameMs));
        output.WriteLine(string.Format(ci, "settled: rehearsed until two runs in a row agree within {0:0}% ({1:0.0}-{2:0.0} s of wall time each); max and >2ms leave out frames that load a scene",
            SettledWithin * 100, MinRehearsalSeconds, MaxRehearsalSeconds));
        if (cold) output.WriteLine(string.Format(ci, "cold: a fresh process per scene, frames paced at 60 per second for its first {0:0} s", ColdSeconds));
    }

    private static void WriteJson(List<Result> results, double firstFrameMs, TextWriter output)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("firstFrameMs", Math.Round(firstFrameMs, 1));
            w.WriteStartArray("scenes");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteString("scene", r.Scene);
                WriteFigures(w, "settled", r.Settled);
                w.WriteNumber("bytesPerFrame", Math.Round(r.BytesPerFrame, 1));
                w.WriteNumber("errors", r.Errors);
                w.WriteNumber("loadMs", Math.Round(r.LoadMs, 2));
                w.WriteNumber("rehearsals", r.Rehearsals);
                w.WriteNumber("rehearsalSeconds", Math.Round(r.RehearsalSeconds, 2));
                if (r.Cold is { } c)
                {
                    w.WriteStartObject("cold");
                    WriteFigureFields(w, c.Figures);
                    w.WriteNumber("firstFrameMs", Math.Round(c.FirstFrameMs, 1));
                    w.WriteNumber("loadMs", Math.Round(c.LoadMs, 2));
                    w.WriteEndObject();
                }
                StreamBench.WriteJson(w, r.Stream);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static void WriteFigures(Utf8JsonWriter w, string name, Figures f)
    {
        w.WriteStartObject(name);
        WriteFigureFields(w, f);
        w.WriteEndObject();
    }

    private static void WriteFigureFields(Utf8JsonWriter w, Figures f)
    {
        w.WriteNumber("frames", f.Frames);
        w.WriteNumber("medianMs", Math.Round(f.MedianMs, 4));
        w.WriteNumber("p99Ms", Math.Round(f.P99Ms, 4));
        w.WriteNumber("maxMs", Math.Round(f.MaxMs, 4));
        w.WriteNumber("slowFrames", f.SlowFrames);
    }

    private static double? firstFrameMs;

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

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

    /// <summary>Frame costs of one run; frames that loaded a scene are marked so the figures can leave them out.</summary>
    private sealed class Samples(int capacity)
    {
        public readonly List<double> Cost = new(capacity);
        public readonly List<bool> Loaded = new(capacity);

        public void Add(double ms, bool loaded) { Cost.Add(ms); Loaded.Add(loaded); }

        public Figures Summarise()
        {
            if (Cost.Count == 0) return default;
            var sorted = Cost.ToArray();
            Array.Sort(sorted);
            double max = 0;
            int slow = 0;
            for (int i = 0; i < Cost.Count; i++)
            {
                if (Loaded[i]) continue;
                max = Math.Max(max, Cost[i]);
                if (Cost[i] > SlowFrameMs) slow++;
            }
            int n = sorted.Length;
            return new Figures(n, sorted[n / 2], sorted[Math.Min(n - 1, (int)(n * 0.99))], max, slow);
        }
    }

    private static double TimedFrame(GameRuntime rt, out bool loaded)
    {
        int scenes = rt.Scenes.History.Count;
        long t0 = Stopwatch.GetTimestamp();
        rt.Frame(Simulator.FrameTime);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        loaded = rt.Scenes.History.Count != scenes;
        return ms;
    }

    /// <summary>One run of the scene: a second of warm-up frames, then the measured ones.</summary>
    private static (Figures figures, double bytes, int errors, double load) OneRun(HostOptions o, string scene) => InScene(o, scene, (rt, load) =>
    {
        const float dt = Simulator.FrameTime;
        for (int i = 0; i < (int)(WarmUpSeconds / dt); i++)
        {
            rt.Frame(dt);
            firstFrameMs ??= SinceProcessStart();
        }
        int frames = Math.Max(10, (int)MathF.Round(o.Seconds / dt));
        var samples = new Samples(frames);
        // The sample lists are sized up front, so the count below is the frames' own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            double ms = TimedFrame(rt, out bool loaded);
            samples.Add(ms, loaded);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (samples.Summarise(), allocated / (double)frames, rt.Log.Errors.Count, load);
    });

    public static Result Measure(HostOptions o, string scene)
    {
        // Rehearse on fresh runtimes until two runs in a row agree: the measured run then sees
        // code the just-in-time compiler has settled, as a player does a minute into a session.
        // The first build is the cold one, so its time is the one reported.
        var clock = Stopwatch.StartNew();
        var first = OneRun(o, scene);
        double loadMs = first.load;
        double previous = first.figures.MedianMs;
        int rehearsals = 1;
        while (clock.Elapsed.TotalSeconds < MaxRehearsalSeconds)
        {
            var r = OneRun(o, scene);
            rehearsals++;
            double m = r.figures.MedianMs;
            bool agree = Math.Abs(m - previous) <= SettledWithin * Math.Max(previous, 1e-3);
            previous = m;
            if (agree && clock.Elapsed.TotalSeconds >= MinRehearsalSeconds) break;
        }
        double rehearsed = clock.Elapsed.TotalSeconds;
        var measured = OneRun(o, scene);
        return new Result(scene, measured.figures, measured.bytes, measured.errors, loadMs, rehearsals, rehearsed);
    }

    /// <summary>Runs each scene in a fresh child process, a few at a time, and reads back its cold figures.</summary>
    private static Dictionary<string, ColdResult>? MeasureCold(HostOptions o, List<string> scenes)
    {
        var start = SelfCommand();
        if (start == null) return null;
        var results = new Dictionary<string, ColdResult>();
        int parallel = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var gate = new SemaphoreSlim(parallel);
        var tasks = new List<Task>();
        foreach (var scene in scenes)
        {
            tasks.Add(Task.Run(() =>
            {
                gate.Wait();
                try
                {
                    var c = RunChild(start.Value, o, scene);
                    if (c != null) lock (results) results[scene] = c;
                }
                finally { gate.Release(); }
            }));
        }
        Task.WaitAll(tasks);
        return results;
    }

    private static (string file, string? dll)? SelfCommand()
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return null;
        string name = Path.GetFileNameWithoutExtension(exe);
        if (name == "prattfeld") return (exe, null);
        // Started as "dotnet prattfeld.dll".
        var dll = typeof(Bench).Assembly.Location;
        if (name == "dotnet" && dll.Length > 0 && Path.GetFileNameWithoutExtension(dll) == "prattfeld") return (exe, dll);
        return null;
    }

    private static ColdResult? RunChild((string file, string? dll) start, HostOptions o, string scene)
    {
        var psi = new ProcessStartInfo(start.file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (start.dll != null) psi.ArgumentList.Add(start.dll);
        psi.ArgumentList.Add("bench");
        psi.ArgumentList.Add("--scene");
        psi.ArgumentList.Add(scene);
        foreach (var s in o.Settings)
        {
            psi.ArgumentList.Add("--set");
            psi.ArgumentList.Add(s.Key + "=" + Convert.ToString(s.Value, CultureInfo.InvariantCulture));
        }
        psi.Environment[ChildVariable] = "1";
        using var p = Process.Start(psi);
        if (p == null) return null;
        var errTask = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errTask.Result;
        if (p.ExitCode != 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var f = new Figures(root.GetProperty("frames").GetInt32(), root.GetProperty("medianMs").GetDouble(), root.GetProperty("p99Ms").GetDouble(),
                root.GetProperty("maxMs").GetDouble(), root.GetProperty("slowFrames").GetInt32());
            return new ColdResult(f, root.GetProperty("firstFrameMs").GetDouble(), root.GetProperty("loadMs").GetDouble());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The child's side: from a fresh start, plays the scene at the pace a window would (60 frames a
    /// second) until the process is <see cref="ColdSeconds"/> old, and prints its figures as JSON.
    /// </summary>
    private static int RunColdChild(HostOptions o, TextWriter output)
    {
        var (figures, firstFrame, load) = InScene(o, o.Scene!, (rt, load) =>
        {
            var samples = new Samples(1024);
            double firstFrame = 0;
            var clock = Stopwatch.StartNew();
            long frameTicks = (long)(Stopwatch.Frequency * (double)Simulator.FrameTime);
            long next = Stopwatch.GetTimestamp();
            while (samples.Cost.Count == 0 || SinceProcessStart() < ColdSeconds * 1000)
            {
                double ms = TimedFrame(rt, out bool loaded);
                samples.Add(ms, loaded);
                if (samples.Cost.Count == 1) firstFrame = SinceProcessStart();
                next += frameTicks;
                long wait = next - Stopwatch.GetTimestamp();
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                else next = Stopwatch.GetTimestamp();
            }
            return (samples.Summarise(), firstFrame, load);
        });
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteFigureFields(w, figures);
            w.WriteNumber("firstFrameMs", Math.Round(firstFrame, 1));
            w.WriteNumber("loadMs", Math.Round(load, 2));
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        return 0;
    }
}
