/*
 * Covers the run race from the grid to the standings: seating, flips, knock-outs, finishes, points
 * and the bots' look-ahead. Most tests take a runtime and its RunGameController from Start, let
 * the race run briefly, then report finishes or knock-outs on the controller by hand and read the
 * outcome from the match flow's Result or the saved preferences. Events reported before the next
 * frame count as simultaneous, so tests that need an order step time between them. The bot course
 * test instead plays whole races without steering anyone.
 */
using Prattfeld.Engine;
using Prattfeld.Games.RunRace;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class RunRaceTests
{
    /// <summary>
    /// Seats one human and steps one frame before looking the controller up. The caller owns the
    /// returned runtime and has to dispose it, hence the using block in each test.
    /// </summary>
    private static (GameRuntime rt, RunGameController c) Start(bool tournament)
    {
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 0) };
        if (tournament) settings.Add((SettingKeys.IsCups, 1));
        var rt = MatchRun.Start("SampleScene", 3, settings.ToArray());
        rt.Frame(MatchRun.Frame);
        return (rt, MatchRun.Find<RunGameController>(rt)!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(null)]
    public void A_tournament_stage_with_nobody_seated_still_moves_on_to_the_standings(int? players)
    {
        // A null count leaves the player key unset, while 0, 7 and -1 are stored as they are; none
        // of them is a usable count for four slots, yet the stage must still end within 20
        // seconds.
        var settings = new List<(string, int)> { (SettingKeys.IsCups, 1), (SettingKeys.NeedBot, 0) };
        if (players is int n) settings.Add((SettingKeys.PlayerNumers, n));
        using var rt = MatchRun.Start("SampleScene", 3, settings.ToArray());
        MatchRun.Seconds(rt, 20f);
        Assert.Equal(SceneNames.Tournament, rt.Scenes.Active.Name);
    }

    [Fact]
    public void One_player_always_races_three_bots()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            Assert.Equal(4, c.TournamentPlayerNumers);
            // NeedBot is 0 in Start, so the three bots come from filling the four places, not from
            // that setting.
            Assert.Equal(3, c.Player.Count(p => p!.GetComponent<PlayerScript>()!.IsAIPlayer));
        }
    }

    [Fact]
    public void Two_across_the_line_in_one_frame_is_a_draw_without_analytics()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            MatchRun.Seconds(rt, 2f);
            // FinishGame takes no argument and relies on FinishName being set just before it. No
            // frame runs between the two calls, which is what makes this a draw rather than a win
            // for red.
            c.FinishName = "PlayerRed"; c.FinishGame();
            c.FinishName = "PlayerBlue"; c.FinishGame();
            rt.Frame(MatchRun.Frame);
            var flow = MatchRun.Flow(rt);
            Assert.True(flow.Result!.Draw);
            Assert.Equal(0, flow.InterstitialRequests);
            Assert.Equal(0, rt.Platform.Analytics.Count("game_end_1"));
        }
    }

    [Fact]
    public void The_camera_stops_at_its_end_and_the_backdrop_turns()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            MatchRun.Seconds(rt, 2f);
            // Starts the camera a hair short of its end so the next steps would carry it past; the
            // exact comparison below then shows that it stops on EndPos.X without overshooting.
            c.Transform.Position = c.EndPos - new System.Numerics.Vector3(0.01f, 0, 0);
            rt.Frame(MatchRun.Frame);
            rt.Frame(MatchRun.Frame);
            Assert.Equal(c.EndPos.X, c.Transform.Position.X);
            Assert.Equal(-0.5f, c.FP[0]!.Speed);
            Assert.Equal(0f, c.FP[1]!.Speed);
        }
    }

    // Tournament points: eliminated first-out 0,1,2..., finishers 3,2,1 in order; the winner keeps 3.
    // Places: finishers in order, then whoever still runs, then the last one out first.
    [Theory]
    [InlineData("out:PlayerRed,out:PlayerBlue,out:PlayerGreen", "0,1,2,3", "4,3,2,1", "1,2,3")]
    [InlineData("out:PlayerRed,in:PlayerBlue,in:PlayerGreen,in:PlayerYellow", "0,3,2,1", "4,1,2,3", "1")]
    [InlineData("out:PlayerRed,out:PlayerBlue,in:PlayerGreen,out:PlayerYellow", "0,1,3,2", "4,3,1,2", "1,2,4")]
    public void Tournament_points_follow_the_order_of_the_race(string course, string expected, string places, string outs)
    {
        var (rt, c) = Start(true);
        using (rt)
        {
            MatchRun.Seconds(rt, 2f);
            foreach (var step in course.Split(','))
            {
                // A step reads "out:PlayerRed" or "in:PlayerBlue"; the name is whatever follows
                // the colon.
                var name = step[(step.IndexOf(':') + 1)..];
                var go = c.Player.First(p => p!.Name == name)!;
                // A knock-out only needs its name recorded. A finisher needs FinishName and the
                // winners list filled in before FinishGame is called.
                if (step.StartsWith("out")) c.AddNameLuser(name);
                else { c.FinishName = name; c.AddNameWinner(name); c.FinishGame(); }
                GameObject.Destroy(go);
                // One frame per step keeps the events apart, so they are ranked in turn instead of
                // being taken as simultaneous.
                rt.Frame(MatchRun.Frame);
            }
            MatchRun.Seconds(rt, 0.2f);
            // Reads the points in slot order: red, blue, green, yellow. In the third course red
            // goes out first for 0, blue second for 1, green finishes first for 3 and yellow goes
            // out third for 2, giving "0,1,3,2".
            var got = string.Join(",", Enumerable.Range(1, 4).Select(s => rt.Preferences.GetInt(PlayerSlots.NewCountKey(s))));
            Assert.Equal(expected, got);
            var r = MatchRun.Flow(rt).Result!;
            // Index 0 is slot 1. In the first course nobody finishes, so yellow, still running, is
            // first and red, out first, is fourth.
            Assert.Equal(places, string.Join(",", r.Places));
            Assert.Equal(outs, string.Join(",", r.OutOrder));
        }
    }

    [Fact]
    public void Free_play_places_every_runner_by_the_order_they_went_out()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            MatchRun.Seconds(rt, 2f);
            foreach (var name in new[] { "PlayerRed", "PlayerGreen", "PlayerYellow" })
            {
                // Nothing is reported to the controller here: the order has to be worked out from
                // the runners disappearing, 0.1 seconds apart.
                GameObject.Destroy(c.Player.First(p => p!.Name == name)!);
                MatchRun.Seconds(rt, 0.1f);
            }
            var r = MatchRun.Flow(rt).Result!;
            Assert.True(r.Winners[1]);
            // Blue is never removed and takes first place; red left first and is fourth, green
            // third, yellow second. OutOrder holds slot numbers, so blue's 2 is absent from it.
            Assert.Equal([4, 1, 3, 2], r.Places.Select(p => p!.Value));
            Assert.Equal([1, 3, 4], r.OutOrder);
        }
    }

    [Fact]
    public void Everyone_out_together_in_a_tournament_still_ends_the_stage()
    {
        var (rt, c) = Start(true);
        using (rt)
        {
            MatchRun.Seconds(rt, 2f);
            // All four go before another frame runs, so no last runner is left to be named the
            // winner and the stage must end regardless.
            foreach (var p in c.Player) { c.AddNameLuser(p!.Name); GameObject.Destroy(p); }
            MatchRun.Seconds(rt, 0.2f);
            Assert.NotNull(MatchRun.Flow(rt).Result);
        }
    }

    [Fact]
    public void A_flip_is_taken_only_within_the_grace_after_leaving_a_contact()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            var red = c.Player[0]!.GetComponent<PlayerScript>()!;
            // The button is pressed directly with no frame in between, so these hand-set values
            // are what PlayerButton sees. The first press counts; the later two are refused, one
            // for lack of ground and one because IsSpeedUp is 1, so NumCount stays at 1.
            red.IsGrounded = true; red.GoTimer = true; red.GroundTimer = 0.1f;
            red.PlayerButton();
            Assert.Equal(1, red.NumCount);
            red.IsGrounded = false;
            red.PlayerButton();
            Assert.Equal(1, red.NumCount);
            red.IsGrounded = true; red.IsSpeedUp = 1;
            red.PlayerButton();
            Assert.Equal(1, red.NumCount);
        }
    }

    [Fact]
    public void A_runner_still_on_the_floor_can_flip_long_after_brushing_past_something()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            MatchRun.Seconds(rt, 1f);
            var red = c.Player[0]!.GetComponent<PlayerScript>()!;
            // As if a box had slid off it half a second ago while it kept running on the floor.
            red.GoTimer = true;
            red.GroundTimer = 0.5f;
            // Lets the runner update itself on the floor; the stale half-second timer must not
            // block the flip that follows.
            MatchRun.Seconds(rt, 0.2f);
            Assert.True(red.IsGrounded);
            red.PlayerButton();
            Assert.Equal(1, red.NumCount);
        }
    }

    [Fact]
    public void The_runners_draw_their_spots_on_the_grid()
    {
        // Collects who stands furthest forward for each seed. Four names after 16 seeds means
        // every runner has led the grid at least once, so the draw isn't fixed.
        var front = new HashSet<string>();
        for (int seed = 1; seed <= 16; seed++)
        {
            using var rt = MatchRun.Start("SampleScene", seed, (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 0));
            rt.Frame(MatchRun.Frame);
            var c = MatchRun.Find<RunGameController>(rt)!;
            var xs = c.Players.Select(p => p.Transform.Position.X).OrderBy(x => x).ToArray();
            Assert.Equal(4, xs.Distinct().Count());
            front.Add(c.Players.OrderByDescending(p => p.Transform.Position.X).First().Name);
        }
        Assert.Equal(4, front.Count);
    }

    // Bots read the spikes, crates and holes ahead: on every course at least half of them get home.
    [Theory]
    [InlineData("SampleScene")]
    [InlineData("RunMap2")]
    [InlineData("RunMap3")]
    [InlineData("RunMap4")]
    public void Bots_reach_the_finish_line(string course)
    {
        int finished = 0;
        for (int seed = 1; seed <= 2; seed++)
        {
            using var rt = MatchRun.Start(course, seed, (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 0), (SettingKeys.IsCups, 1));
            rt.Frame(MatchRun.Frame);
            var c = MatchRun.Find<RunGameController>(rt)!;
            // Waits until as many runners are counted as took part, whether home or out, for at
            // most 90 seconds.
            Assert.True(MatchRun.Until(rt, () => c.TournamentPlayerCount >= c.TournamentPlayerNumers, 90f), "The race did not end.");
            finished += c.NamesWinner.Count;
            Assert.DoesNotContain("PlayerRed", c.NamesWinner); // the idle human never flips
        }
        // Two seeds with three bots each make 6 runs, so 3 is the half that must get home.
        Assert.True(finished >= 3, $"Only {finished} of 6 bots reached the line.");
    }

    [Fact]
    public void A_bot_lets_go_of_a_flip_that_lands_on_spikes()
    {
        var (rt, c) = Start(false);
        using (rt)
        {
            MatchRun.Seconds(rt, 0.5f);
            var bot = c.Player[1]!.GetComponent<PlayerScript>()!;
            var look = new RunnerLookAhead(bot);
            Assert.True(look.Settled);
            // Taken before the spikes exist, so the later veto can only come from the bed.
            Assert.False(look.Vetoes());
            // A bed of spikes on the ceiling over where the flip would land.
            var p = bot.Transform.Position;
            var bed = new GameObject("Bed") { Tag = "Track1" };
            // The box is 0.6 high and centred 0.3 below the ceiling, so its top meets the ceiling;
            // 3 wide, it covers 1 to 4 units ahead of the bot.
            bed.Transform.Position = new System.Numerics.Vector3(p.X + 2.5f, RunRaceScene.CeilingBottom - 0.3f, 0);
            bed.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
            bed.AddComponent<BoxCollider2D>(b => b.Size = new System.Numerics.Vector2(3f, 0.6f));
            // A frame passes with the new collider in place before the look-ahead is asked again.
            rt.Frame(MatchRun.Frame);
            Assert.True(look.Vetoes());
            Assert.False(look.WantsFlip());
        }
    }
}
