/*
 * Measures how long frames take in one real window, size by size and scene by scene, and prints a
 * table of the results. Run opens the window, then for each size the display grants and each scene
 * calls Baseline, builds a new SceneDrawer, calls MeasureScene with it and stores both results as
 * a Row. WriteTable prints the rows once the window is closed. All drawers share one FontAtlas, so
 * it must outlive them. Drawing and timing stay on the calling thread, which the per-thread CPU
 * clock depends on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Window;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// What a drawn frame costs in a real window, per scene and window size: the whole frame from
/// building the snapshot to the buffer swap, and the CPU's part of it (building and handing the
/// draw calls over). In the same run, a frame that only clears and shows one full-window
/// texture: the floor any drawing can reach on this machine, which the scenes are quoted against.
/// The floor is measured again just before each scene, so a machine busy with other work
/// moves both figures of a ratio together.
/// </summary>
public static partial class DrawBench
{
    /// <summary>
    /// The first size also opens the window and sets the font atlas size. WriteTable groups rows by
    /// width alone, so two entries must not share a width.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080)];
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 90;  // past a match's start and the first glyph rasterising

    /// <summary>
    /// Times are milliseconds over the timed frames only. WholeShare and PartShare are fractions
    /// that also cover the warm-up frames; the table multiplies them by 100.
    /// </summary>
    public readonly record struct Row(string Scene, int Width, int Height, int Frames, double MedianMs, double P99Ms, double CpuMedianMs, double CpuP99Ms, double FindMedianMs, double BaselineMs, double BaselineP99Ms, double WholeShare, double PartShare, bool WindowKeeps);

    /// <summary>
    /// Returns 1 when no window opens and 0 otherwise, even if a size had to be skipped.
    /// </summary>
    public static int Run(HostOptions o, TextWriter output)
    {
        var scenes = new List<string>();
        if (o.Scene != null) scenes.Add(o.Scene);
        else
        {
            scenes.Add(Match.SceneNames.MainMenu);
            scenes.AddRange(Fairness.GameScenes());
            scenes.Add(DevScenes.HostCheck);
        }
        // At 60 frames a second, 10 seconds give 600 timed frames; 0.1 seconds would give 6 and is
        // raised to 30.
        int frames = Math.Max(30, (int)MathF.Round(o.Seconds / Frame));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling and no vertical sync: the frame is measured, not paced.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Sizes[0].W, Sizes[0].H, "Prattfeld bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window. Is a display available? (Try xvfb-run -a.)");
            return 1;
        }
        // Zero removes raylib's frame cap; with a cap, EndDrawing would sleep and that wait would
        // be timed as part of the frame.
        Raylib.SetTargetFPS(0);
        // The same switch as the window's, to measure drawing every frame whole.
        bool keep = Environment.GetEnvironmentVariable(Window.WindowHost.DrawWholeVariable) != "1";
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine("renderer: " + (RendererProbe.CurrentRenderer() ?? "unknown") + (keep ? "" : "; every frame drawn whole"));
        var atlas = new FontAtlas(Path.Combine(AppContext.BaseDirectory, "Fonts"), SceneDrawer.AtlasSizeFor(new Letterbox(Sizes[0].W, Sizes[0].H)));
        var rows = new List<Row>();
        try
        {
            foreach (var (w, h) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                // A resize takes effect through window events, which raylib polls in EndDrawing,
                // so a few blank frames pass before the size is read back.
                for (int i = 0; i < 5; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndDrawing(); }
                // A size the display refused is reported and skipped, so every row's label matches
                // the window it was measured in.
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                {
                    output.WriteLine(string.Format(ci, "the display could not give a {0}x{1} window (got {2}x{3}); skipped", w, h, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                    continue;
                }
                bool windowKeeps = keep && Window.WindowHost.WindowMayKeep();
                foreach (var scene in scenes)
                {
                    var (baseMedian, baseP99) = Baseline(frames);
                    // A new drawer for each scene, because its frame and pixel counters are read
                    // below as totals for that scene alone.
                    var drawer = new SceneDrawer(atlas) { KeepFrame = keep, WindowKeeps = windowKeeps };
                    var (fm, fp, cm, cp, find) = MeasureScene(o, scene, drawer, frames);
                    double all = drawer.WholeFrames + drawer.PartFrames;
                    // The drawer has counted since the first warm-up frame, so the divisors
                    // include those: with 600 timed frames, 69 whole ones out of 690 give 0.1. The
                    // cast to double keeps the pixel product from overflowing an int: 1590 frames
                    // at 1920x1080 are about 3.3 billion pixels.
                    rows.Add(new Row(scene, w, h, frames, fm, fp, cm, cp, find, baseMedian, baseP99,
                        drawer.WholeFrames / (double)(frames + WarmFrames), drawer.PartPixels / ((frames + WarmFrames) * (double)w * h), windowKeeps));
                    drawer.Dispose();
                }
            }
        }
        finally
        {
            // The atlas is released first, while the window and its graphics context still exist.
            atlas.Dispose();
            Raylib.CloseWindow();
        }
        // Reached only when every scene was measured; an exception closes the window and leaves no
        // table.
        WriteTable(rows, output);
        return 0;
    }

    private static void WriteTable(List<Row> rows, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        int lastW = 0;
        foreach (var r in rows)
        {
            // Rows arrive grouped by size, so a change of width starts a new block with its own
            // heading.
            if (r.Width != lastW)
            {
                lastW = r.Width;
                // Each scene has its own baseline; the heading shows the median of those medians
                // and the median of those p99s.
                var same = rows.FindAll(x => x.Width == r.Width);
                var med = same.ConvertAll(x => x.BaselineMs).ToArray();
                var p99 = same.ConvertAll(x => x.BaselineP99Ms).ToArray();
                output.WriteLine();
                output.WriteLine(string.Format(ci, "{0}x{1}: baseline (clear + one full-window texture) median {2:0.000} ms, p99 {3:0.000} ms (middle of the scenes' own)",
                    r.Width, r.Height, Percentile(med, 0.5), Percentile(p99, 0.5)) + (r.WindowKeeps ? "; the window keeps its last frame" : ""));
                output.WriteLine(string.Format(ci, "{0,-20} {1,6} {2,9} {3,8} {4,7} {5,7} {6,8} {7,8}",
                    "scene", "frames", "median ms", "p99 ms", "x base", "p99 x", "cpu med", "cpu p99") + "  whole%  part%  base ms  find ms");
            }
            // Both ratios divide by the baseline median, not p99 by p99: a median of 3 ms and a
            // p99 of 6 ms over a base of 1.5 ms print as 2.00 and 4.00.
            output.WriteLine(string.Format(ci, "{0,-20} {1,6} {2,9:0.000} {3,8:0.000} {4,7:0.00} {5,7:0.00} {6,8:0.000} {7,8:0.000}",
                r.Scene, r.Frames, r.MedianMs, r.P99Ms, r.MedianMs / r.BaselineMs, r.P99Ms / r.BaselineMs, r.CpuMedianMs, r.CpuP99Ms)
                + string.Format(ci, " {0,7:0.0} {1,6:0.0} {2,8:0.000} {3,8:0.000}", r.WholeShare * 100, r.PartShare * 100, r.BaselineMs, r.FindMedianMs));
        }
        output.WriteLine();
        output.WriteLine("frame: snapshot build to buffer swap, game update left out; cpu: CPU time of the game's thread for the snapshot and the draw calls (the renderer's own work on that thread included, waits left out); x base: median over the baseline median measured just before the scene (base ms); p99 x: p99 over that baseline median; whole%: frames drawn whole; part%: window share drawn again in pieces, per frame; find ms: median time the drawer spends finding what changed, part of cpu");
    }

    /// <summary>Clears and draws one window-sized texture per frame.</summary>
    private static (double Median, double P99) Baseline(int frames)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(32, 48, 64, 255));
        Raylib.DrawCircle(w / 2, h / 2, h / 3f, Raylib_cs.Color.Gold);
        Raylib.EndTextureMode();
        var times = new double[frames];
        // Render textures are stored bottom row first, so the negative height flips the picture
        // upright.
        var src = new Rectangle(0, 0, w, -h);
        // Negative indexes are the warm-up: those frames are drawn in full but not recorded.
        for (int i = -WarmFrames; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTextureRec(target.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Raylib.UnloadRenderTexture(target);
        return (Percentile(times, 0.5), Percentile(times, 0.99));
    }

    /// <summary>
    /// Plays the scene in a runtime of its own and times each frame from snapshot to buffer swap,
    /// with the CPU time as a narrower span inside that.
    /// </summary>
    private static (double FrameMedian, double FrameP99, double CpuMedian, double CpuP99, double FindMedian) MeasureScene(HostOptions o, string scene, SceneDrawer drawer, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-drawbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed on leaving the try block, so before the finally deletes the folder.
            using var rt = HostSetup.CreateRuntime(o, folder, headless: false, Simulator.DefaultSeed);
            rt.Platform.Options["openUrls"] = "0";
            // One idle person and bots: the games move as they do when played.
            if (!rt.Preferences.HasKey("PlayerNumers")) rt.Preferences.SetInt("PlayerNumers", 1);
            // As with the player count above, a value already present is kept.
            if (!rt.Preferences.HasKey("NeedBot")) rt.Preferences.SetInt("NeedBot", 1);
            HostSetup.LoadStartScene(rt, scene);
            var lb = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Platform.ScreenSize = new Vector2(lb.WindowWidth, lb.WindowHeight);
            var total = new double[frames];
            var cpu = new double[frames];
            var find = new double[frames];
            for (int i = -WarmFrames; i < frames; i++)
            {
                // The game update runs before the clocks start, so game logic is in neither
                // figure.
                rt.Update(Frame);
                long t0 = Stopwatch.GetTimestamp();
                double c0 = ThreadCpuMs();
                var snapshot = rt.Frames.Capture(rt);
                Raylib.BeginDrawing();
                // With culling on, triangles wound the other way round, as in a mirrored shape,
                // would be dropped.
                Rlgl.DisableBackfaceCulling();
                drawer.Draw(snapshot, lb);
                // Read before EndDrawing, so the buffer swap counts towards the frame time but not
                // the CPU time.
                double c1 = ThreadCpuMs();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                rt.EndFrame();
                // Warm-up frames leave only here, after the full update, draw and EndFrame, so the
                // game and the drawer advance as in timed frames.
                if (i < 0) continue;
                cpu[i] = c1 - c0;
                find[i] = drawer.FindMs;
                total[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
            }
            HostSetup.Close(rt);
            return (Percentile(total, 0.5), Percentile(total, 0.99), Percentile(cpu, 0.5), Percentile(cpu, 0.99), Percentile(find, 0.5));
        }
        finally
        {
            // Cleaning up is best effort: an IOException, such as for a file still open or a
            // missing folder, must not replace the measured result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>CPU time this thread has used: time spent waiting on the renderer does not count.</summary>
    private static double ThreadCpuMs()
    {
        // Elsewhere the CPU columns show 0.000, which means not measured.
        if (!OperatingSystem.IsLinux()) return 0;
        var ts = default(TimeSpec);
        // The call returns 0 on success; 2 seconds and 500,000,000 nanoseconds become 2500 ms.
        return ClockGetTime(ThreadCpuClock, ref ts) == 0 ? ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6 : 0;
    }

    private const int ThreadCpuClock = 3;  // CLOCK_THREAD_CPUTIME_ID

    /// <summary>
    /// Filled by native code, so the order and width of the fields must match the C timespec of
    /// 64-bit Linux.
    /// </summary>
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, ref TimeSpec ts);

    /// <summary>
    /// Nearest rank without averaging: for 600 values, 0.5 picks the 300th smallest and 0.99 the
    /// 594th. Sorting a copy leaves the caller's array in frame order. Needs at least one value,
    /// since Clamp throws when its upper bound is -1.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
