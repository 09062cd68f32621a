using System.Diagnostics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Headless;

/// <summary>How one seeded match went, as the fairness report needs it.</summary>
public sealed record FairnessMatch(
    string Scene, int Seed, bool Ended, float Seconds, bool Draw,
    bool[] Winners, int?[] Scores, int?[] Places, SeatKind[] Seats, int Exceptions);

/// <summary>
/// Who plays: <see cref="Humans"/> idle humans and bots in the other seats, or, when
/// <see cref="Scripted"/>, four humans fed the same seeded inputs (each seat's stick turned
/// toward its own corner when <see cref="Mirror"/>). <see cref="LimitSeconds"/> overrides the
/// not-ended limit; null is three times the game's usual length.
/// </summary>
public sealed record FairnessSetup(int Humans = 1, bool Scripted = false, bool Mirror = false, float? LimitSeconds = null);

/// <summary>
/// How one worker spent a run, in seconds from its start: when its first match came back (a
/// started process pays its start and first compile there) and when it found no work left.
/// </summary>
public sealed record FairnessWorkerTime(bool Child, int Matches, double FirstSeconds, double DoneSeconds);

/// <summary>One slot's line of the report.</summary>
public sealed record FairnessSlot(
    int Slot, SeatKind Seat, int Wins, double WinRate, double Share, double? BotShare, double? MeanScore, double? MeanPlace);

/// <summary>One scene's report over its matches.</summary>
public sealed record FairnessReport(
    string Scene, int Matches, int Humans, bool Scripted, bool Mirror, int Draws, double MedianSeconds, double P95Seconds,
    float LimitSeconds, IReadOnlyList<int> NotEnded, IReadOnlyList<FairnessSlot> Slots, int Exceptions);

/// <summary>
/// Plays many seeded matches of a game headless and counts who wins. Each match runs on one thread
/// with its own runtime, so a seed always plays the same match; several run side by side.
/// </summary>
public static class Fairness
{
    public const int DefaultMatches = 100;
    /// <summary>A match still running after this many times its usual length counts as not ended.</summary>
    public const float LimitFactor = 3f;

    /// <summary>Scenes that are not games.</summary>
    private static readonly HashSet<string> NotGames = new(StringComparer.Ordinal)
    {
        SceneNames.Intro, SceneNames.MainMenu, SceneNames.Tournament, SceneNames.TournamentVS,
        SceneNames.EngineTest, SceneNames.EngineBench, SceneNames.MatchDemo,
    };

    /// <summary>Every built game scene, in build order.</summary>
    public static List<string> GameScenes()
    {
        var list = new List<string>();
        foreach (var s in Boot.BuiltScenes()) if (!NotGames.Contains(s)) list.Add(s);
        return list;
    }

    /// <summary>Plays one match as <paramref name="setup"/> says; stops at the result or at the limit.</summary>
    public static FairnessMatch Play(string scene, int seed, FairnessSetup setup)
    {
        var outer = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        using var rt = new GameRuntime(seed);
        try
        {
            rt.Platform.Headless = true;
            rt.Platform.Options["ads"] = "fill";
            // Nobody watches these matches again: they skip the instant replay's recording.
            rt.Platform.Options[Prattfeld.Replay.InstantReplay.Option] = "0";
            Boot.Configure(rt);
            rt.Preferences.SetInt(SettingKeys.PlayerNumers, setup.Scripted ? PlayerSlots.Count : setup.Humans);
            rt.Preferences.SetInt(SettingKeys.NeedBot, 1);
            var watch = new MatchWatch(rt);
            rt.LoadFirstScene(scene);
            float limit = setup.LimitSeconds ?? LimitFactor * (watch.Flow?.NaturalLength ?? 60f);
            int frames = (int)MathF.Ceiling(limit / Simulator.FrameTime);
            var script = setup.Scripted ? new SameInputs(seed, setup.Mirror) : null;
            for (int f = 0; f < frames && watch.Result == null; f++)
            {
                script?.Feed(rt, Simulator.FrameTime);
                rt.Frame(Simulator.FrameTime);
            }
            var seats = watch.Result != null ? watch.Seats : (SeatKind[])(watch.Flow?.Seats.Clone() ?? new SeatKind[PlayerSlots.Count]);
            if (watch.Result is not { } r)
                return new FairnessMatch(scene, seed, false, limit, false, new bool[PlayerSlots.Count],
                    new int?[PlayerSlots.Count], new int?[PlayerSlots.Count], seats, rt.Log.Exceptions.Count);
            return new FairnessMatch(scene, seed, true, r.EndedAt, r.Draw || !r.AnyWinner, (bool[])r.Winners.Clone(),
                (int?[])r.Scores.Clone(), (int?[])r.Places.Clone(), seats, rt.Log.Exceptions.Count);
        }
        finally
        {
            outer?.MakeCurrent();
        }
    }

    /// <summary>
    /// Plays every (scene, seed) pair; results in input order. This process plays its share
    /// itself; each further worker is a child process of this program (its ahead-of-time copy
    /// when that is this build), started once and fed one match at a time. Processes rather
    /// than threads: the physics library keeps scratch shapes in plain statics (a chain shape's
    /// contact edge), so two worlds stepping side by side in one process can disturb each other.
    /// </summary>
    public static FairnessMatch[] PlayAll(IReadOnlyList<(string scene, int seed)> jobs, FairnessSetup setup, int workers) =>
        PlayAll(jobs, setup, workers, out _);

    /// <summary>As above, and how each worker spent the run.</summary>
    public static FairnessMatch[] PlayAll(IReadOnlyList<(string scene, int seed)> jobs, FairnessSetup setup, int workers, out FairnessWorkerTime[] times)
    {
        var results = new FairnessMatch[jobs.Count];
        var queue = new FairnessQueue(jobs);
        var clock = Stopwatch.StartNew();
        if (workers <= 1 || jobs.Count <= 1)
        {
            times = [FairnessWorker.PlayHere(queue, results, setup, clock)];
            return results;
        }
        var threads = new List<Thread>();
        var spent = new FairnessWorkerTime[Math.Min(workers, jobs.Count)];
        Exception? failure = null;
        for (int w = 0; w < spent.Length; w++)
        {
            int at = w;
            var t = new Thread(() =>
            {
                try
                {
                    spent[at] = at == 0 ? FairnessWorker.PlayHere(queue, results, setup, clock) : FairnessWorker.Drive(queue, results, setup, clock);
                }
                catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); }
            }) { IsBackground = true, Name = "fairness-" + w };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException("A fairness worker failed: " + failure.Message, failure);
        times = spent;
        return results;
    }

    /// <summary>Adds up one scene's matches.</summary>
    public static FairnessReport Summarise(string scene, IReadOnlyList<FairnessMatch> matches, FairnessSetup setup, float limitSeconds)
    {
        var seats = new SeatKind[PlayerSlots.Count];
        foreach (var m in matches)
            for (int i = 0; i < seats.Length; i++) if (seats[i] == SeatKind.Empty) seats[i] = m.Seats[i];

        var wins = new int[PlayerSlots.Count];
        int draws = 0, exceptions = 0;
        var lengths = new List<double>();
        var notEnded = new List<int>();
        foreach (var m in matches)
        {
            exceptions += m.Exceptions;
            if (!m.Ended) { notEnded.Add(m.Seed); continue; }
            lengths.Add(m.Seconds);
            if (m.Draw) { draws++; continue; }
            for (int i = 0; i < wins.Length; i++) if (m.Winners[i]) wins[i]++;
        }
        int allWins = 0, botWins = 0;
        for (int i = 0; i < wins.Length; i++)
        {
            allWins += wins[i];
            if (seats[i] == SeatKind.Bot) botWins += wins[i];
        }
        var slots = new List<FairnessSlot>();
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            double? botShare = seats[i] == SeatKind.Bot ? (botWins > 0 ? wins[i] / (double)botWins : 0) : null;
            slots.Add(new FairnessSlot(i + 1, seats[i], wins[i],
                matches.Count > 0 ? wins[i] / (double)matches.Count : 0,
                allWins > 0 ? wins[i] / (double)allWins : 0,
                botShare, Mean(matches, m => m.Scores[i]), Mean(matches, m => m.Places[i])));
        }
        lengths.Sort();
        return new FairnessReport(scene, matches.Count, setup.Scripted ? PlayerSlots.Count : setup.Humans, setup.Scripted, setup.Mirror, draws,
            Percentile(lengths, 0.5), Percentile(lengths, 0.95), limitSeconds, notEnded, slots, exceptions);
    }

    private static double? Mean(IReadOnlyList<FairnessMatch> matches, Func<FairnessMatch, int?> pick)
    {
        double sum = 0;
        int n = 0;
        foreach (var m in matches)
        {
            if (!m.Ended || pick(m) is not int v) continue;
            sum += v;
            n++;
        }
        return n > 0 ? sum / n : null;
    }

    /// <summary>Nearest-rank percentile of a sorted list; 0 when it is empty.</summary>
    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The whole command: plays, adds up and prints.</summary>
    public static int Run(FairnessOptions o, TextWriter output)
    {
        var scenes = o.Scene != null ? new List<string> { o.Scene } : GameScenes();
        var jobs = new List<(string, int)>();
        foreach (var s in scenes)
            for (int seed = 1; seed <= o.Matches; seed++) jobs.Add((s, seed));
        var wall = Stopwatch.StartNew();
        var setup = new FairnessSetup(o.Players, o.Scripted, o.Mirror, o.LimitSeconds);
        var played = PlayAll(jobs, setup, o.Workers, out var times);
        wall.Stop();

        var reports = new List<FairnessReport>();
        foreach (var s in scenes)
        {
            var mine = new List<FairnessMatch>();
            foreach (var m in played) if (m.Scene == s) mine.Add(m);
            float limit = o.LimitSeconds ?? (mine.Count > 0 && !mine[0].Ended ? mine[0].Seconds : LimitFor(s));
            reports.Add(Summarise(s, mine, setup, limit));
        }
        if (o.Json) FairnessOutput.WriteJson(reports, wall.Elapsed.TotalSeconds, times, output);
        else FairnessOutput.WriteTable(reports, wall.Elapsed.TotalSeconds, times, output);
        return 0;
    }

    /// <summary>The not-ended limit of a scene: three times its usual length.</summary>
    public static float LimitFor(string scene)
    {
        var outer = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        using var rt = new GameRuntime(1);
        try
        {
            Boot.Configure(rt);
            rt.Preferences.SetInt(SettingKeys.PlayerNumers, 1);
            var watch = new MatchWatch(rt);
            rt.LoadFirstScene(scene);
            return LimitFactor * (watch.Flow?.NaturalLength ?? 60f);
        }
        finally { outer?.MakeCurrent(); }
    }

    /// <summary>
    /// The same stick and button on every slot each frame, from a seeded pattern: four players
    /// who are exactly alike, so only the seat can make a difference.
    /// </summary>
    private sealed class SameInputs(int seed, bool mirror)
    {
        private readonly RandomSource random = new(seed ^ 0x51A7E);
        private float x, y, clock, next;
        private bool action;

        public void Feed(GameRuntime rt, float dt)
        {
            clock += dt;
            if (clock >= next)
            {
                next = clock + random.Range(0.2f, 0.9f);
                x = random.Range(-1f, 1f);
                y = random.Range(-1f, 1f);
                action = random.Value < 0.4f;
            }
            for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            {
                // Mirrored, slot 1's stick in the top left corner is everyone's: toward the own
                // corner is the same for all four.
                bool right = mirror && slot is 2 or 3, bottom = mirror && slot is 3 or 4;
                rt.Input.SetAxis(SlotInput.HorizontalAxis(slot), right ? -x : x);
                rt.Input.SetAxis(SlotInput.VerticalAxis(slot), bottom ? -y : y);
                rt.Input.SetButton(SlotInput.ActionButton(slot), action);
            }
        }
    }
}

/// <summary>What the fairness command was asked for.</summary>
public sealed class FairnessOptions
{
    public string? Scene { get; set; }
    public int Matches { get; set; } = Fairness.DefaultMatches;
    public int Players { get; set; } = 1;
    public bool Scripted { get; set; }
    /// <summary>Scripted sticks turned toward each seat's corner.</summary>
    public bool Mirror { get; set; }
    public bool Json { get; set; }
    public int Workers { get; set; } = Environment.ProcessorCount;
    /// <summary>Overrides the not-ended limit (seconds); null = three times the game's usual length.</summary>
    public float? LimitSeconds { get; set; }
}
