/*
 * Plays one fixed tournament twice in the same process and prints frame-time figures for both
 * rounds. Run calls Play once per round; Play builds a headless runtime on a temporary data
 * folder, writes the tournament into its preferences, loads the first stage and steps frames until
 * an end condition holds. Nothing but process-wide state carries over between rounds, since the
 * runtime and folder are new each time. The runtime has to be closed before the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// A whole five-stage tournament played by bots, headless, with every frame timed: the frames a
/// player feels at a match's end (results card, placement, standings) show up here and nowhere
/// in the per-scene bench. Frames that load a scene are counted apart.
/// </summary>
public static class TournamentBench
{
    public const float HitchMs = 4f;
    // Stages with heavy ends: physics-full arenas, rigs, a tank match that ends by itself.
    public static readonly string[] Stages = ["Bumpercar", "Ninja", "TankMap5", "BankGame", "Sumo"];
    private const float MaxSeconds = 1500f;
    private const float AfterChampionSeconds = 6f;

    public sealed record Frame(double Ms, string Scene, float At, bool Collected);

    /// <summary>
    /// Frames, the percentiles, Hitches and Top leave out frames that loaded a scene; those show
    /// only in Loads and LongestLoadMs. Finished means the standings scene was loaded exactly once
    /// per stage.
    /// </summary>
    public sealed record Figures(int Frames, double MedianMs, double P99Ms, Frame Longest, int Hitches, IReadOnlyList<Frame> Top, int Loads, double LongestLoadMs, bool Finished);

    public static int Run(HostOptions o, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        // The first tournament meets every path cold; the second is what a session settles to.
        for (int round = 1; round <= 2; round++)
        {
            var f = Play(o);
            output.WriteLine(string.Format(ci, "tournament {0} ({1}): {2} frames, median {3:0.000} ms, p99 {4:0.000} ms, longest {5:0.00} ms ({6} at {7:0.0} s), frames over {8:0} ms: {9}; {10} scene loads, longest {11:0.0} ms{12}",
                round == 1 ? "cold" : "warm", string.Join(" > ", Stages), f.Frames, f.MedianMs, f.P99Ms, f.Longest.Ms, f.Longest.Scene, f.Longest.At, HitchMs, f.Hitches,
                f.Loads, f.LongestLoadMs, f.Finished ? "" : "; NO CHAMPION"));
            foreach (var t in f.Top) output.WriteLine(string.Format(ci, "  {0,7:0.00} ms  {1} at {2:0.00} s{3}", t.Ms, t.Scene, t.At, t.Collected ? " (a garbage collection ran in it)" : ""));
        }
        return 0;
    }

    public static Figures Play(HostOptions o)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-tbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, Simulator.DefaultSeed);
            var p = rt.Preferences;
            p.SetInt(SettingKeys.PlayerNumers, 1);
            p.SetInt(SettingKeys.NeedBot, 0);
            p.SetInt(SettingKeys.IsCups, 1);
            p.SetInt(SettingKeys.IsBigTournament, 1);
            // The first stage is loaded directly below, so the keys start at the second: i = 1
            // writes Level2name = Ninja and i = 4 writes Level5name = Sumo.
            for (int i = 1; i < Stages.Length; i++) p.SetString("Level" + (i + 1) + "name", Stages[i]);
            HostSetup.LoadStartScene(rt, Stages[0]);
            var frames = new List<Frame>(1 << 16);
            double longestLoad = 0;
            int loads = 0, standings = 0;
            float championAt = float.NaN;
            int limit = (int)(MaxSeconds / Simulator.FrameTime);
            for (int i = 0; i < limit; i++)
            {
                // Read before the frame runs, so the time is booked to the scene that did the
                // work.
                string scene = rt.Scenes.Active.Name;
                int before = rt.Scenes.History.Count;
                int collections = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(Simulator.FrameTime);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bool collected = GC.CollectionCount(0) != collections;
                // A longer history means this frame loaded a scene, even if the same name was
                // loaded again. Such a frame skips the list and the champion check below.
                if (rt.Scenes.History.Count != before)
                {
                    loads++;
                    longestLoad = Math.Max(longestLoad, ms);
                    if (rt.Scenes.Active.Name == SceneNames.Tournament) standings++;
                    if (rt.Scenes.Active.Name == SceneNames.MainMenu) break;
                    continue;
                }
                frames.Add(new Frame(ms, scene, rt.Time.TimeSinceStart, collected));
                // Starts the closing countdown on the first ordinary frame after the fifth
                // standings load; six more seconds of game time are then measured. NaN marks that
                // it has not started.
                if (standings == Stages.Length && float.IsNaN(championAt)) championAt = rt.Time.TimeSinceStart;
                if (!float.IsNaN(championAt) && rt.Time.TimeSinceStart - championAt > AfterChampionSeconds) break;
            }
            HostSetup.Close(rt);
            var sorted = frames.Select(f => f.Ms).Order().ToArray();
            var top = frames.OrderByDescending(f => f.Ms).Take(5).ToList();
            int n = sorted.Length;
            // Both percentiles index the sorted times directly: with 200 frames the median is
            // index 100 and p99 is index 198. With no frames an empty Frame stands in as the
            // longest, so Run can still format its line.
            return new Figures(n, n == 0 ? 0 : sorted[n / 2], n == 0 ? 0 : sorted[Math.Min(n - 1, (int)(n * 0.99))],
                top.FirstOrDefault() ?? new Frame(0, "", 0, false), frames.Count(f => f.Ms > HitchMs), top, loads, longestLoad, standings == Stages.Length);
        }
        finally
        {
            // Runs after the runtime is disposed. A folder that cannot be deleted is left behind
            // rather than hiding the figures or an earlier exception.
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
