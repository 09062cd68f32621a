/*
 * Checks the fairness runs from single matches up to the command's JSON report. Real Sumo matches
 * test that a seed is repeatable, that the time limit holds and that seats are filled as asked,
 * while matches built by Won give the statistics known answers. The command-line tests borrow
 * CommandLineTests.Run and read the printed JSON, including the match result that simulate
 * reports.
 */
using System.Text.Json;
using Prattfeld.Desktop.Headless;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Tests;

[Collection("Headless runs")]
public class FairnessTests
{
    // Sumo bouts are short, so a handful of real matches stays quick.
    private const string Game = "Sumo";

    /// <summary>
    /// Arrays compare by reference, so two equal matches are compared through a text of their
    /// contents, with the length rounded to a thousandth of a second.
    /// </summary>
    private static string Key(FairnessMatch m) =>
        $"{m.Scene}/{m.Seed}: {m.Ended} {m.Seconds:0.000} {m.Draw} [{string.Join(",", m.Winners)}] " +
        $"[{string.Join(",", m.Scores)}] [{string.Join(",", m.Places)}] [{string.Join(",", m.Seats)}]";

    [Fact]
    public void A_seed_plays_the_same_match_alone_or_beside_others()
    {
        var jobs = Enumerable.Range(1, 6).Select(s => (Game, s)).ToList();
        var side = Fairness.PlayAll(jobs, new FairnessSetup(), workers: 4, out var times);
        var alone = jobs.Select(j => Fairness.Play(j.Game, j.s, new FairnessSetup())).ToArray();
        // The comparison is in order, so PlayAll must return results in the order of the jobs,
        // whichever process played them.
        Assert.Equal(alone.Select(Key), side.Select(Key));
        // This process and three started ones share the matches out between them.
        Assert.Equal([false, true, true, true], times.Select(t => t.Child));
        // The counts add up to the six jobs, so no match is played twice or dropped.
        Assert.Equal(jobs.Count, times.Sum(t => t.Matches));
        Assert.All(times, t => Assert.InRange(t.FirstSeconds, 0, t.DoneSeconds));
        Assert.All(side, m => Assert.True(m.Ended, $"seed {m.Seed} did not end"));
        // Different seeds are different matches, or the seed reaches nothing.
        Assert.True(side.Select(m => m.Seconds).Distinct().Count() > 1);
    }

    /// <summary>
    /// Slots 1 to 4 get the fixed scores 0 to 3; a winner gets place 1 and everyone else place 2,
    /// also in a draw.
    /// </summary>
    private static FairnessMatch Won(int seed, float seconds, params int[] winners)
    {
        var w = new bool[4];
        foreach (var s in winners) w[s - 1] = true;
        int?[] places = [winners.Contains(1) ? 1 : 2, winners.Contains(2) ? 1 : 2, winners.Contains(3) ? 1 : 2, winners.Contains(4) ? 1 : 2];
        return new FairnessMatch("X", seed, true, seconds, winners.Length == 0, w, [0, 1, 2, 3], places,
            [SeatKind.Human, SeatKind.Bot, SeatKind.Bot, SeatKind.Bot], 0);
    }

    [Fact]
    public void The_report_counts_wins_shares_draws_and_lengths()
    {
        var matches = new List<FairnessMatch>
        {
            Won(1, 10, 2), Won(2, 20, 2), Won(3, 30, 3), Won(4, 40, 2, 4), // a shared win counts for both
            Won(5, 50), // a draw
            new("X", 6, false, 99, false, new bool[4], new int?[4], new int?[4], [SeatKind.Human, SeatKind.Bot, SeatKind.Bot, SeatKind.Bot], 1),
        };
        var r = Fairness.Summarise("X", matches, new FairnessSetup(), 99);
        Assert.Equal([0, 3, 1, 1], r.Slots.Select(s => s.Wins));
        Assert.Equal(1.0, r.Slots.Sum(s => s.Share), 6);
        Assert.Equal(1.0, r.Slots.Sum(s => s.BotShare ?? 0), 6);
        // Slot 1 is a human in each of these matches, so it has no share among bots; the sum above
        // counts it as 0.
        Assert.Null(r.Slots[0].BotShare);
        // Slot 2 won 3 of 6 matches: the one that never ended still counts here, or the rate would
        // be 0.6.
        Assert.Equal(0.5, r.Slots[1].WinRate, 6);
        Assert.Equal(1, r.Draws);
        Assert.Equal([6], r.NotEnded);
        Assert.Equal(1, r.Exceptions);
        // Lengths come from the five ended matches, 10 to 50 seconds, with 30 in the middle. The
        // 99 seconds of the unfinished match stay out, so the 95th percentile is 50.
        Assert.Equal(30, r.MedianSeconds);
        Assert.Equal(50, r.P95Seconds);
        // Means are over the matches that ended.
        Assert.Equal(1.0, r.Slots[1].MeanScore!.Value, 6);
        // Slot 2 placed 1, 1, 2, 1 and 2 in the ended matches: 7 / 5 = 1.4.
        Assert.Equal(1.4, r.Slots[1].MeanPlace!.Value, 6);
    }

    [Fact]
    public void A_match_that_runs_past_its_limit_is_reported_and_left()
    {
        var m = Fairness.Play(Game, 1, new FairnessSetup(LimitSeconds: 2f));
        Assert.False(m.Ended);
        // An unfinished match reports the limit itself as its length.
        Assert.Equal(2f, m.Seconds);
        Assert.Contains(SeatKind.Bot, m.Seats);

        var (code, output, error, _) = CommandLineTests.Run("fairness", "--scene", Game, "--matches", "3", "--json");
        Assert.True(code == 0, error);
        var game = Assert.Single(JsonDocument.Parse(output).RootElement.GetProperty("games").EnumerateArray());
        Assert.Equal(3, game.GetProperty("matches").GetInt32());
        // No --limit is given, so this is the limit the command picks by itself.
        double limit = game.GetProperty("limitSeconds").GetDouble();
        Assert.InRange(limit, 30, 600);
        // The property has to be present even where its value is null.
        Assert.All(game.GetProperty("slots").EnumerateArray(), s => Assert.True(s.TryGetProperty("botShare", out _)));
        var workers = JsonDocument.Parse(output).RootElement.GetProperty("workers").EnumerateArray().ToList();
        Assert.Equal(3, workers.Sum(w => w.GetProperty("matches").GetInt32()));
        Assert.Equal("this", workers[0].GetProperty("process").GetString());
    }

    [Fact]
    public void Identical_scripted_players_fill_every_seat()
    {
        // Scripted players are seated as SeatKind.Human, so no bot may remain.
        var m = Fairness.Play(Game, 2, new FairnessSetup(Scripted: true));
        Assert.All(m.Seats, s => Assert.Equal(SeatKind.Human, s));
    }

    [Theory]
    [InlineData("--players", "5")]
    [InlineData("--matches", "0")]
    [InlineData("--workers", "0")]
    [InlineData("--scene", "NoSuchGame")]
    [InlineData("--mirror", "true")]
    public void Bad_fairness_arguments_are_usage_errors(string option, string value)
    {
        var (code, _, error, _) = CommandLineTests.Run("fairness", option, value);
        Assert.Equal(2, code);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_simulate_summary_carries_the_match_result()
    {
        var (code, output, error, _) = CommandLineTests.Run("simulate", "--scene", Game, "--set", "PlayerNumers=1", "--seconds", "120", "--seed", "4");
        Assert.True(code == 0, error);
        var root = JsonDocument.Parse(output).RootElement;
        var r = root.GetProperty("result");
        Assert.Equal(Game, r.GetProperty("scene").GetString());
        Assert.Equal("elimination", r.GetProperty("rule").GetString());
        var slots = r.GetProperty("slots").EnumerateArray().ToList();
        Assert.Equal(4, slots.Count);
        var winners = r.GetProperty("winners").EnumerateArray().Select(x => x.GetInt32()).ToList();
        var outs = r.GetProperty("out").EnumerateArray().Select(x => x.GetInt32()).ToList();
        Assert.Equal(outs.Count, outs.Distinct().Count());
        Assert.Empty(winners.Intersect(outs));
        // Every seated slot is either the winner or went out, and the places follow: last out is second.
        Assert.Equal(4, winners.Count + outs.Count);
        // Winners and outs hold slot numbers from 1, hence the - 1 on each index.
        foreach (var w in winners) Assert.Equal(1, slots[w - 1].GetProperty("place").GetInt32());
        // Outs are listed in the order of leaving: the last entry came second and the first came
        // fourth.
        Assert.Equal(2, slots[outs[^1] - 1].GetProperty("place").GetInt32());
        Assert.Equal(4, slots[outs[0] - 1].GetProperty("place").GetInt32());
        double ended = r.GetProperty("endedAt").GetDouble();
        // The end cannot lie before the start delay has passed, nor after the simulated time.
        Assert.InRange(ended, MatchFlow.StartGameDelay, root.GetProperty("simulatedSeconds").GetDouble());
    }

    [Fact]
    public void A_run_without_a_match_reports_no_result()
    {
        var (code, output, error, _) = CommandLineTests.Run("simulate", "--scene", SimulateTests.TestScene, "--seconds", "1");
        Assert.True(code == 0, error);
        // GetProperty throws on a missing name, so "result" must be written as an explicit null.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(output).RootElement.GetProperty("result").ValueKind);
    }
}
