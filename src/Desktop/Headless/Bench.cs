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
    // Rehearse at least this long by the wall clock: tiered compilation holds back its
    // optimising tier while new methods keep coming (each rehearsal builds a scene), and the
    // frames of a fresh process ran at the first tier for 2-3 s in practice.
    private const double MinRehearsalSeconds = 3;
    private const double MaxRehearsalSeconds = 15;
    // Settled means steady over this much wall time, not just two runs in a row: before the
    // optimised code arrives the first tier gives agreeing runs for a second and more.
    private const double SteadyWindowSeconds = 1;
    private const double SettledWithin = 0.05;
    private const double SettledFloorMs = 0.002;
    internal const string ChildVariable = "PRATTFELD_BENCH_COLD";

    public readonly record struct Figures(int Frames, double MedianMs, double P99Ms, double MaxMs, int SlowFrames);

    /// <summary>Something that allocated in one or two frames of the run only: a match's end, a load, a timer that fires once.</summary>
    public readonly record struct OneOff(string What, int Frames, long Bytes);

    /// <summary>
    /// <paramref name="BytesPerFrame"/> is the steady state: what is allocated again and again,
    /// per frame. The one-off events are listed apart, named, not averaged in.
    /// </summary>
    public sealed record Result(string Scene, Figures Settled, double BytesPerFrame, IReadOnlyList<OneOff> Steady, IReadOnlyList<OneOff> OneOffs, int Errors, double LoadMs, int Rehearsals, double RehearsalSeconds, bool SettledInTime)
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
        const string oneOffHead = " | one-off allocations";
        if (cold) head += string.Format(ci, " | {0,11} {1,8} {2,9}", "cold median", "cold max", "cold >2ms");
        head += StreamBench.Header;
        output.WriteLine(head);
        foreach (var r in results)
        {
            var s = r.Settled;
            string line = string.Format(ci, "{0,-20} {1,6} {2,9:0.000} {3,8:0.000} {4,8:0.000} {5,5} {6,11:0.0} {7,6} {8,8:0.0}",
                r.Scene + (r.SettledInTime ? "" : "*"), s.Frames, s.MedianMs, s.P99Ms, s.MaxMs, s.SlowFrames, r.BytesPerFrame, r.Errors, r.LoadMs);
            if (cold)
            {
                line += r.Cold is { } c
                    ? string.Format(ci, " | {0,11:0.000} {1,8:0.000} {2,9}", c.Figures.MedianMs, c.Figures.MaxMs, c.Figures.SlowFrames)
                    : " | (not measured)";
            }
            line += StreamBench.Columns(r.Stream);
            if (r.Steady.Count > 0)
                line += " | steady: " + string.Join(", ", r.Steady.Select(x => string.Format(ci, "{0} {1:0.0} B/frame", x.What, x.Bytes / (double)s.Frames)));
            if (r.OneOffs.Count > 0)
                line += " | " + string.Join(", ", r.OneOffs.Select(x => string.Format(ci, x.Frames > 1 ? "{0} {1:0} B in {2} frames" : "{0} {1:0} B", x.What, x.Bytes, x.Frames)));
            output.WriteLine(line);
        }
        output.WriteLine(string.Format(ci, "process start to first frame: {0:0} ms", firstFrameMs));
        output.WriteLine("bytes/frame: allocated again and again, per frame; what allocated in one or two frames only, or stopped allocating in as many frames after (a buffer that grew while the scene filled up), is named after the bar (" + oneOffHead.TrimStart(' ', '|') + ")");
        output.WriteLine(string.Format(ci, "settled: rehearsed until the runs of the last {0:0.0} s agree within {1:0}% and compiled nothing while playing ({2:0.0}-{3:0.0} s of wall time; * = not settled in time); frames that load a scene are left out of every figure",
            SteadyWindowSeconds, SettledWithin * 100, MinRehearsalSeconds, MaxRehearsalSeconds));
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
                WriteAllocations(w, "steady", r.Steady);
                WriteAllocations(w, "oneOff", r.OneOffs);
                w.WriteBoolean("settledInTime", r.SettledInTime);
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

    private static void WriteAllocations(Utf8JsonWriter w, string name, IReadOnlyList<OneOff> list)
    {
        w.WriteStartArray(name);
        foreach (var x in list)
        {
            w.WriteStartObject();
            w.WriteString("what", x.What);
            w.WriteNumber("frames", x.Frames);
            w.WriteNumber("bytes", x.Bytes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static double? firstFrameMs;

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Opens the scene on a fresh headless runtime in a throw-away data folder, times the build, runs
    /// <paramref name="run"/> with the runtime and that build time, then closes and cleans up.
    /// </summary>
    internal static T InScene<T>(HostOptions o, string scene, Func<GameRuntime, double, T> run)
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
            var kept = new List<double>(Cost.Count);
            for (int i = 0; i < Cost.Count; i++) if (!Loaded[i]) kept.Add(Cost[i]);
            if (kept.Count == 0) return default;
            var sorted = kept.ToArray();
            Array.Sort(sorted);
            int slow = 0;
            foreach (var c in sorted) if (c > SlowFrameMs) slow++;
            int n = sorted.Length;
            return new Figures(Cost.Count, sorted[n / 2], sorted[Math.Min(n - 1, (int)(n * 0.99))], sorted[n - 1], slow);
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

    private readonly record struct RunFigures(Figures Figures, double Bytes, List<OneOff> Steady, List<OneOff> OneOffs, int Errors, double Load, long Compiled);

    /// <summary>
    /// One run of the scene: warm-up frames, then the measured ones; with <paramref name="recheck"/>
    /// as many again to tell what keeps allocating.
    /// </summary>
    private static RunFigures OneRun(HostOptions o, string scene, bool recheck = false) => InScene(o, scene, (rt, load) =>
    {
        const float dt = Simulator.FrameTime;
        for (int i = 0; i < (int)(WarmUpSeconds / dt); i++)
        {
            rt.Frame(dt);
            firstFrameMs ??= SinceProcessStart();
        }
        int frames = Math.Max(10, (int)MathF.Round(o.Seconds / dt));
        var samples = new Samples(frames);
        var log = new AllocationLog(frames);
        var frameBytes = new long[frames];
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        rt.Probe = log;
        // Everything is sized up front, so what is counted below is the frames' own.
        for (int i = 0; i < frames; i++)
        {
            log.Frame = i;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ms = TimedFrame(rt, out bool loaded);
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(ms, loaded);
        }
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        int errors = rt.Log.Errors.Count;
        rt.Probe = null;
        if (!recheck)
        {
            var (s, ss, os) = log.Split(frameBytes, samples.Loaded);
            return new RunFigures(samples.Summarise(), s, ss, os, errors, load, compiled);
        }
        // As many frames again, only to see what keeps allocating: a buffer or table that grew
        // while the scene filled up does not grow again, so it is an event, however many frames
        // it took; what is steady allocates here too, and its rate is taken from here.
        var again = new AllocationLog(frames);
        var againBytes = new long[frames];
        var againLoaded = new List<bool>(frames);
        rt.Probe = again;
        for (int i = 0; i < frames; i++)
        {
            again.Frame = i;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int scenes = rt.Scenes.History.Count;
            rt.Frame(dt);
            againBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            againLoaded.Add(rt.Scenes.History.Count != scenes);
        }
        rt.Probe = null;
        var (steady, steadies, oneOffs) = log.Split(frameBytes, samples.Loaded, (again, againBytes, againLoaded));
        return new RunFigures(samples.Summarise(), steady, steadies, oneOffs, errors, load, compiled);
    });

    public static Result Measure(HostOptions o, string scene)
    {
        // Rehearse on fresh runtimes until two runs in a row agree and a whole run compiled
        // nothing new: the measured run then sees the code the tiered compiler settles on, as a
        // player does a minute into a session. Agreement alone is not enough: two runs can agree
        // while both still run the first, quick tier. The first build is the cold one, so its
        // time is the one reported.
        var clock = Stopwatch.StartNew();
        var first = OneRun(o, scene);
        double loadMs = first.Load;
        var recent = new List<(double at, double median, long compiled)>();
        int rehearsals = 1;
        bool settled = false;
        while (clock.Elapsed.TotalSeconds < MaxRehearsalSeconds)
        {
            var r = OneRun(o, scene);
            rehearsals++;
            double now = clock.Elapsed.TotalSeconds;
            recent.Add((now, r.Figures.MedianMs, r.Compiled));
            recent.RemoveAll(x => x.at < now - SteadyWindowSeconds);
            if (now < MinRehearsalSeconds || recent.Count < 3) continue;
            double m = r.Figures.MedianMs;
            // A floor for the tolerance: a few microseconds are scheduling noise on a busy machine.
            double within = Math.Max(SettledWithin * m, SettledFloorMs);
            bool steady = recent.TrueForAll(x => x.compiled == 0 && Math.Abs(x.median - m) <= within);
            if (steady) { settled = true; break; }
        }
        double rehearsed = clock.Elapsed.TotalSeconds;
        var measured = OneRun(o, scene, recheck: true);
        return new Result(scene, measured.Figures, measured.Bytes, measured.Steady, measured.OneOffs, measured.Errors, loadMs, rehearsals, rehearsed, settled);
    }

    /// <summary>
    /// What each step of the measured frames allocated, kept in arrays sized up front so the
    /// log adds nothing to what it measures; named only after the run.
    /// </summary>
    internal sealed class AllocationLog(int frames) : IFrameProbe
    {
        private const int Capacity = 1 << 14;
        // A step that allocated in at most this many frames is an event, not the steady state.
        private const int OneOffFrames = 2;
        private const string FirstSprites = "sprites seen first (frame builder)";
        // Parts that allocate once for each thing they meet, however many frames that takes:
        // bounded by the scene, so never the steady state.
        private static readonly HashSet<string> OnceEach = new(StringComparer.Ordinal) { FirstSprites };
        private readonly FrameStep[] steps = new FrameStep[Capacity];
        private readonly object?[] owners = new object?[Capacity];
        private readonly long[] bytes = new long[Capacity];
        private readonly int[] frameOf = new int[Capacity];
        private int count;
        public int Frame;

        /// <summary>Frames in the run the log was made for.</summary>
        public int Length => frames;

        public void Allocated(FrameStep step, object? owner, long amount)
        {
            if (count == Capacity) return;
            steps[count] = step;
            owners[count] = owner;
            bytes[count] = amount;
            frameOf[count] = Frame;
            count++;
        }

        /// <summary>
        /// Steady bytes per frame, and the one-off events by name (loads among them). A part is
        /// steady when it allocated in more than a couple of frames. With <paramref name="later"/>
        /// (the log of as many frames played right after) the steady state is taken from there,
        /// and what allocated here only, a buffer growing while the scene filled up, is an event.
        /// </summary>
        public (double steady, List<OneOff> steadies, List<OneOff> oneOffs) Split(long[] frameBytes, List<bool> loaded, (AllocationLog log, long[] frameBytes, List<bool> loaded)? later = null)
        {
            var (byName, loads) = ByName(frameBytes, loaded);
            var (steadyLog, steadyNames) = later is { } l ? (l.log, l.log.ByName(l.frameBytes, l.loaded).byName) : (this, byName);
            long steady = 0;
            var steadies = new List<OneOff>();
            foreach (var (name, e) in steadyNames)
            {
                if (e.frames.Count <= OneOffFrames || OnceEach.Contains(name)) continue;
                steady += e.bytes;
                steadies.Add(new OneOff(name, e.frames.Count, e.bytes));
            }
            var oneOffs = new List<OneOff>(loads);
            foreach (var (name, e) in byName)
            {
                if (!steadies.Exists(x => x.What == name)) oneOffs.Add(new OneOff(name, e.frames.Count, e.bytes));
            }
            oneOffs.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            steadies.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            return (steady / (double)steadyLog.Length, steadies, oneOffs);
        }

        private (Dictionary<string, (HashSet<int> frames, long bytes)> byName, List<OneOff> loads) ByName(long[] frameBytes, List<bool> loaded)
        {
            var byName = new Dictionary<string, (HashSet<int> frames, long bytes)>(StringComparer.Ordinal);
            var attributed = new long[frames];
            void Add(string name, int frame, long amount)
            {
                if (!byName.TryGetValue(name, out var e)) e = (new HashSet<int>(), 0);
                e.frames.Add(frame);
                byName[name] = (e.frames, e.bytes + amount);
            }
            var loads = new List<OneOff>();
            for (int i = 0; i < count; i++)
            {
                attributed[frameOf[i]] += bytes[i];
                if (!loaded[frameOf[i]]) Add(Name(steps[i], owners[i]), frameOf[i], bytes[i]);
            }
            for (int f = 0; f < frames; f++)
            {
                if (loaded[f]) { loads.Add(new OneOff("scene load", 1, frameBytes[f])); continue; }
                long rest = frameBytes[f] - attributed[f];
                if (rest > 0) Add("engine", f, rest);
            }
            return (byName, loads);
        }

        private static string Name(FrameStep step, object? owner) => owner switch
        {
            Delegate d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name} (timer)",
            Behaviour b => $"{b.GetType().Name}.{step}",
            FrameBuilder when step == FrameStep.Frame => "frame builder",
            SpriteTable when step == FrameStep.Frame => FirstSprites,
            FrameSounds when step == FrameStep.Frame => "frame sounds",
            ParticleTracker when step == FrameStep.Frame => "particle paths",
            not null when step == FrameStep.Frame => $"{owner.GetType().Name} (frame listener)",
            _ => step switch { FrameStep.Physics => "physics step", FrameStep.Contacts => "contact hooks", FrameStep.Start => "Start hooks", FrameStep.EndOfFrame => "destroys", _ => step.ToString() },
        };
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
