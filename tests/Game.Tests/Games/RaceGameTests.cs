/*
 * Tests the race game at three levels: the bare lap rule in CarCore, whole matches run in a scene,
 * and the handling of single cars and bots. Scene tests start a seeded runtime through MatchRun,
 * with players, bots and game mode passed in as preferences, and step it by frames or seconds
 * before checking. Most match tests skip the driving: Cross sets a car's lap count and reports the
 * crossing to RaceGameController, which stops cars, removes them or ends the race. Red, Blue,
 * Green and Yellow are slots 1 to 4, so they sit at indices 0 to 3 of WinObject and Winners. A
 * test disposes the runtime it starts, and tournament points are read back from that runtime's
 * preferences.
 */
using System.Numerics;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Games.Race;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>
/// Feeds CarCore by hand, with no scene or runtime, so a failure here points at the lap rule and
/// not at physics or the match flow.
/// </summary>
public class RaceLapRuleTests
{
    /// <summary>
    /// Track2 and Track3 may come in either order, but Track1 has to come before both. In the sixth
    /// case the first Finish arrives with two checkpoints and wipes them, so Track3 alone cannot
    /// make the second Finish count.
    /// </summary>
    [Theory]
    [InlineData("Track1,Track2,Track3,Finish", 1)]
    [InlineData("Track1,Track3,Track2,Finish", 1)]
    [InlineData("Track1,Track1,Track2,Track3,Finish", 1)]
    [InlineData("Track2,Track3,Track1,Finish", 0)]      // Track1 undoes the two before it
    [InlineData("Track3,Track2,Track1,Finish", 0)]      // driving the wrong way round
    [InlineData("Track1,Track2,Finish,Track3,Finish", 0)] // an early finish clears the lap
    [InlineData("Finish,Finish", 0)]
    [InlineData("Track1,Track2,Track3,Finish,Track1,Track2,Track3,Finish", 2)]
    public void Laps_count_only_a_full_round_of_checkpoints(string crossings, int laps)
    {
        var core = new CarCore();
        foreach (var tag in crossings.Split(',')) core.Enter(tag, false, false, out _, out _);
        Assert.Equal(laps, core.Laps);
        // Each case ends on Finish, which has to empty the checkpoint count whether or not it
        // scored a lap.
        Assert.Equal(0, core.TrackCont);
    }

    [Fact]
    public void A_finish_crossing_reports_by_laps_and_variant()
    {
        // One lap done and no checkpoints since, so the crossings below cannot complete a lap.
        // Only the knockout flag then decides between Crossing and None.
        var core = new CarCore { Laps = 1 };
        // Knockout: a car on lap one or two reports every crossing, lap or not.
        Assert.Equal(LapReport.Crossing, core.Enter("Finish", false, knockout: true, out bool lap, out _));
        Assert.False(lap);
        Assert.Equal(LapReport.None, core.Enter("Finish", false, knockout: false, out _, out _));
        // Two laps plus one full round of checkpoints makes the third lap, which turns the report
        // into Finished.
        core.Laps = 2;
        core.Enter("Track1", false, false, out _, out _);
        core.Enter("Track2", false, false, out _, out _);
        core.Enter("Track3", false, false, out _, out _);
        Assert.Equal(LapReport.Finished, core.Enter("Finish", false, false, out lap, out _));
        Assert.True(lap);
        Assert.Equal(3, core.Laps);
    }
}

public class RaceMatchTests
{
    /// <summary>
    /// Runs RaceMap1 with seed 3 past the start, so IsStart is already true when a test gets the
    /// runtime. A single player gets a full field of four cars even with needBot at 0; two or three
    /// players race alone unless needBot is 1. The caller must dispose the result.
    /// </summary>
    private static GameRuntime Race(int players, int needBot = 0, int gameMode = 0, int isCups = 0)
    {
        var rt = MatchRun.Start("RaceMap1", 3, ("PlayerNumers", players), ("NeedBot", needBot), ("GameMode", gameMode), ("IsCups", isCups));
        MatchRun.Seconds(rt, 1.3f);
        return rt;
    }

    private static RaceGameController Rgc(GameRuntime rt) => MatchRun.Find<RaceGameController>(rt)!;

    /// <summary>
    /// Null means the car has left ActivePlayers, which the knockout tests take as proof that it
    /// was blown up.
    /// </summary>
    private static GameObject? Car(RaceGameController c, string name) => c.ActivePlayers.Find(p => p.Name == name);

    /// <summary>
    /// A car carries either RaceCar (a player) or AIcarScript (a bot). The cast gives both sides of
    /// ?? the common type IMatchPlayer.
    /// </summary>
    private static IMatchPlayer Driver(GameObject car) => (IMatchPlayer?)car.GetComponent<RaceCar>() ?? car.GetComponent<AIcarScript>()!;

    /// <summary>What a car does when it crosses the line with three laps, or with one or two in the knockout race.</summary>
    private static void Cross(GameRuntime rt, string name, bool finished)
    {
        var c = Rgc(rt);
        // Crossing a car that is already out fails here with its name, not later with a bare null
        // reference.
        var car = Car(c, name) ?? throw new InvalidOperationException(name + " is not racing.");
        // The crossing completes a lap, as a car's own lap count would have it.
        var core = RaceGameController.CoreOf(car)!;
        // A finish jumps straight to the winning count whatever the car had before; otherwise each
        // call adds one lap. The count changes before the report, so the controller sees the lap
        // as done.
        core.Laps = finished ? CarCore.LapsToWin : core.Laps + 1;
        // Goes past CarCore.Enter, so a test needs no checkpoints and TrackCont stays as it was.
        CarCore.Report(finished ? LapReport.Finished : LapReport.Crossing, c, Driver(car), name, rt.Preferences.GetInt("IsCups") == 1);
    }

    /// <summary>
    /// Points stored for a slot. Slots count from 1 here, while WinObject, Winners and Places count
    /// from 0.
    /// </summary>
    private static int Key(GameRuntime rt, int slot) => rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot));

    [Fact]
    public void The_first_car_home_wins_free_play_and_stops_the_field()
    {
        using var rt = Race(1);
        var c = Rgc(rt);
        Assert.Equal(["PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow"], c.ActivePlayers.Select(p => p.Name));
        Assert.True(c.IsStart);
        Cross(rt, "PlayerGreen", finished: true);
        rt.Frame(MatchRun.Frame);
        var flow = c.Flow;
        Assert.True(c.IsGameOver);
        Assert.True(flow.WinObject[2]!.ActiveSelf);
        Assert.False(flow.WinObject[0]!.ActiveSelf);
        Assert.False(flow.GameOverTie!.ActiveSelf);
        Assert.All(c.ActivePlayers, p => Assert.False(Driver(p).IsSMove));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_5"));
        Assert.Equal(1, flow.InterstitialRequests);
        // The buttons have to appear between about 1.8 and 2.2 s after the end; the two checks
        // bracket the delay without tying it to an exact frame.
        MatchRun.Seconds(rt, 1.8f);
        Assert.False(flow.GameOverButtons!.ActiveSelf);
        MatchRun.Seconds(rt, 0.4f);
        Assert.True(flow.GameOverButtons!.ActiveSelf);
    }

    [Fact]
    public void No_interstitial_while_a_random_tournament_runs()
    {
        using var rt = Race(1);
        // Must be set before the crossing, because that is what ends the race. The same finish in
        // ordinary free play asks for one interstitial; here only the request goes away, and the
        // analytics event still counts.
        Gold.instance!.Random = true;
        Cross(rt, "PlayerBlue", finished: true);
        rt.Frame(MatchRun.Frame);
        Assert.True(Rgc(rt).IsGameOver);
        Assert.Equal(0, Rgc(rt).Flow.InterstitialRequests);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_5"));
    }

    [Fact]
    public void Two_cars_home_in_the_same_step_is_a_draw_with_the_first_marked()
    {
        using var rt = Race(4);
        // Both reports come before the next frame, which makes them one step. Blue is reported
        // first, so its win object lights up beside the tie panel and Yellow's stays dark.
        Cross(rt, "PlayerBlue", finished: true);
        Cross(rt, "PlayerYellow", finished: true);
        rt.Frame(MatchRun.Frame);
        var c = Rgc(rt);
        Assert.Equal(2, c.ListNumber);
        Assert.True(c.Flow.GameOverTie!.ActiveSelf);
        Assert.True(c.Flow.WinObject[1]!.ActiveSelf);
        Assert.False(c.Flow.WinObject[3]!.ActiveSelf);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_5"));
    }

    [Fact]
    public void Knockout_with_two_cars_ends_on_the_first_lap()
    {
        using var rt = Race(2, gameMode: 1);
        // Red is now the only car without a lap, so it goes out, and Blue wins as the sole
        // survivor.
        Cross(rt, "PlayerBlue", finished: false);
        MatchRun.Seconds(rt, 0.1f);
        var c = Rgc(rt);
        Assert.True(c.IsGameOver);
        Assert.Equal(["PlayerBlue"], c.ActivePlayers.Select(p => p.Name));
        Assert.True(c.Flow.WinObject[1]!.ActiveSelf);
    }

    [Fact]
    public void Knockout_with_three_cars_blows_up_the_last_on_lap_one_and_ends_on_lap_two()
    {
        using var rt = Race(3, gameMode: 1);
        var c = Rgc(rt);
        // Blue and Green are both still on no laps, so there is no single last car and all three
        // stay in.
        Cross(rt, "PlayerRed", finished: false);
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(3, c.ActivePlayers.Count);
        // Now Blue alone is behind and is blown up. Two cars remain, so the race goes on.
        Cross(rt, "PlayerGreen", finished: false);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(["PlayerRed", "PlayerGreen"], c.ActivePlayers.Select(p => p.Name));
        Assert.False(c.IsGameOver);
        // Green reaches two laps against Red's one, which puts Red out and leaves one car.
        Cross(rt, "PlayerGreen", finished: false);
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(c.IsGameOver);
        Assert.Equal(["PlayerGreen"], c.ActivePlayers.Select(p => p.Name));
        Assert.True(c.Flow.WinObject[2]!.ActiveSelf);
    }

    [Fact]
    public void Knockout_with_four_cars_blows_up_one_per_lap_and_ranks_a_tournament_by_survival()
    {
        using var rt = Race(4, gameMode: 1, isCups: 1);
        var c = Rgc(rt);
        // Yellow is left alone on no laps and goes out first, for 0 points.
        foreach (var n in new[] { "PlayerRed", "PlayerBlue", "PlayerGreen" }) Cross(rt, n, finished: false);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Null(Car(c, "PlayerYellow"));
        // Blue and Red reach two laps while Green stays on one, so Green goes out next, for 1
        // point.
        foreach (var n in new[] { "PlayerBlue", "PlayerRed" }) Cross(rt, n, finished: false);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Null(Car(c, "PlayerGreen"));
        Assert.False(c.IsGameOver);
        Cross(rt, "PlayerRed", finished: true);
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(c.IsGameOver);
        Assert.Equal(["PlayerRed"], c.ActivePlayers.Select(p => p.Name));
        // Points follow survival: Red 3, Blue 2, Green 1, Yellow 0.
        Assert.Equal([3, 2, 1, 0], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
    }

    [Fact]
    public void Knockout_where_bots_lap_parked_cars_blows_up_the_losing_bot_and_ranks_every_car()
    {
        using var rt = Race(2, needBot: 1, gameMode: 1, isCups: 1);
        var c = Rgc(rt);
        // Red and Blue never move; the two bots lap them. Nobody is alone at the back, so nobody goes out early.
        for (int lap = 0; lap < 2; lap++)
            foreach (var n in new[] { "PlayerGreen", "PlayerYellow" }) Cross(rt, n, finished: false);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(4, c.ActivePlayers.Count);
        // Yellow ends on three laps and Green on two, with Red and Blue still on none.
        Cross(rt, "PlayerYellow", finished: true);
        MatchRun.Seconds(rt, 0.1f);

        Assert.True(c.IsGameOver);
        Assert.Equal(["PlayerYellow"], c.ActivePlayers.Select(p => p.Name));
        // Laps decide the order, and the level pair, Red and Blue, falls back to slot order. By
        // slot, the places 3, 4, 2, 1 then give the points 1, 0, 2, 3 checked below.
        Assert.Equal(["PlayerYellow", "PlayerGreen", "PlayerRed", "PlayerBlue"], c.Flow.FinishOrder);
        Assert.Equal([1, 0, 2, 3], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_5"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_race_nobody_drives_in_is_called_off_and_placed_by_progress(int isCups, bool greenGotFurther)
    {
        using var rt = Race(4, isCups: isCups);
        var c = Rgc(rt);
        // With the cars held still, progress changes only where the test writes it, so the stall
        // watch sees exactly those changes.
        foreach (var car in c.ActivePlayers) Driver(car).IsSMove = false;
        if (greenGotFurther) RaceGameController.CoreOf(Car(c, "PlayerGreen")!)!.TrackCont = 2;
        MatchRun.Seconds(rt, RaceGameController.StallWindow - 1f);
        Assert.False(c.IsGameOver);
        // Reaching a new checkpoint starts the wait again.
        RaceGameController.CoreOf(Car(c, "PlayerBlue")!)!.Laps = 1;
        // Counted from Blue's new lap this is again one second short of the window, though far
        // more time has passed since the cars stopped. The 1.5 s that follow carry it half a
        // second past.
        MatchRun.Seconds(rt, RaceGameController.StallWindow - 1f);
        Assert.False(c.IsGameOver);
        MatchRun.Seconds(rt, 1.5f);

        Assert.True(c.IsGameOver);
        var r = c.Flow.Result!;
        // Blue is a lap up; Green, when it got two checkpoints, is next; level cars keep slot order.
        Assert.Equal(greenGotFurther ? [3, 1, 2, 4] : [2, 1, 3, 4], r.Places.Select(p => p!.Value));
        Assert.False(r.Draw);
        Assert.Equal([false, true, false, false], r.Winners);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_5"));
        // Only a tournament is checked for points, which come to four minus the place: places 3,
        // 1, 2, 4 give 1, 3, 2, 0.
        if (isCups == 1) Assert.Equal(greenGotFurther ? [1, 3, 2, 0] : [2, 3, 1, 0], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
    }

    [Fact]
    public void A_race_nobody_moved_in_at_all_is_a_draw_without_a_winner()
    {
        using var rt = Race(4);
        var c = Rgc(rt);
        foreach (var car in c.ActivePlayers) Driver(car).IsSMove = false;
        MatchRun.Seconds(rt, RaceGameController.StallWindow + 0.5f);
        Assert.True(c.IsGameOver);
        Assert.True(c.Flow.Result!.Draw);
        // With no progress to rank by, nobody is marked. This differs from the draw of two cars
        // finishing together, where the first one's win object is lit.
        Assert.DoesNotContain(true, c.Flow.Result.Winners);
        Assert.True(c.Flow.GameOverTie!.ActiveSelf);
        Assert.DoesNotContain(c.Flow.WinObject, w => w!.ActiveSelf);
    }

    [Fact]
    public void A_race_that_crawls_on_is_called_off_at_its_limit()
    {
        using var rt = Race(4);
        var c = Rgc(rt);
        foreach (var car in c.ActivePlayers) Driver(car).IsSMove = false;
        var core = RaceGameController.CoreOf(Car(c, "PlayerGreen")!)!;
        // A new checkpoint every half minute keeps the stall watch quiet, but not for ever.
        float t = 0;
        // The bound on t keeps the test from running for ever if the race is never called off.
        while (!c.IsGameOver && t < RaceGameController.RaceLimit + 5f)
        {
            // The step has to stay shorter than StallWindow, or the stall watch would end the race
            // before the limit does.
            MatchRun.Seconds(rt, 30f);
            t += 30f;
            core.TrackCont++;
        }
        Assert.True(c.IsGameOver);
        // Time is counted in 30 s steps, so the end can be noticed up to one step late. Green wins
        // as the only car given any progress.
        Assert.InRange(t, RaceGameController.RaceLimit, RaceGameController.RaceLimit + 30f);
        Assert.True(c.Flow.Result!.Winners[2]);
    }

    [Fact]
    public void A_crossing_in_the_moment_after_a_knockout_blows_up_nobody()
    {
        using var rt = Race(4, gameMode: 1);
        var c = Rgc(rt);
        foreach (var n in new[] { "PlayerRed", "PlayerBlue", "PlayerGreen" }) Cross(rt, n, finished: false);
        // Yellow is gone and the list is empty for 0.2 s; a late crossing must not throw.
        rt.Frame(MatchRun.Frame);
        // Cross finds Red through ActivePlayers, so the emptied list is not that one; the
        // survivors stay in ActivePlayers throughout.
        Cross(rt, "PlayerRed", finished: false);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(3, c.ActivePlayers.Count);
    }

    [Fact]
    public void A_tournament_stage_places_cars_in_finishing_order()
    {
        using var rt = Race(4, isCups: 1);
        var c = Rgc(rt);
        string[] order = ["PlayerBlue", "PlayerRed", "PlayerYellow", "PlayerGreen"];
        foreach (var n in order)
        {
            Cross(rt, n, finished: true);
            // A finisher in a tournament is stopped within the report itself, before any frame
            // runs, and it stays in ActivePlayers.
            Assert.False(Driver(Car(c, n)!).IsSMove);
            MatchRun.Seconds(rt, 0.5f);
        }
        Assert.True(c.IsGameOver);
        // Blue, Red, Yellow, Green score 3, 2, 1, 0 in that order, which reads 2, 3, 0, 1 by slot.
        Assert.Equal([2, 3, 0, 1], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        // One analytics pair and one interstitial request for each car that finishes.
        Assert.Equal(4, rt.Platform.Analytics.Count("game_end_5"));
        Assert.Equal(4, c.Flow.InterstitialRequests);
        // The loop already ran 0.5 s after the last crossing, so the race scene is still up at 2.8
        // s and the tournament scene has replaced it by 3.2 s.
        MatchRun.Seconds(rt, 2.3f);
        Assert.Equal("RaceMap1", rt.Scenes.Active.Name);
        MatchRun.Seconds(rt, 0.4f);
        Assert.Equal(SceneNames.Tournament, rt.Scenes.Active.Name);
    }

    /// <summary>
    /// Last place gets nothing: two cars score 3 and 0, three score 3, 2 and 0. In the second case
    /// Green, Red, Blue is the finishing order, so slots 1 to 3 hold 2, 0, 3.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "PlayerBlue", "PlayerRed" }, new[] { 0, 3 })]
    [InlineData(3, new[] { "PlayerGreen", "PlayerRed", "PlayerBlue" }, new[] { 2, 0, 3 })]
    public void Small_tournaments_without_bots_use_the_short_points_table(int players, string[] order, int[] points)
    {
        using var rt = Race(players, isCups: 1);
        // No frame runs between these reports, yet each car gets its own place: a tournament goes
        // by the order of reports and does not call a draw as free play does.
        foreach (var n in order) Cross(rt, n, finished: true);
        rt.Frame(MatchRun.Frame);
        Assert.True(Rgc(rt).IsGameOver);
        Assert.Equal(points, Enumerable.Range(1, players).Select(s => Key(rt, s)));
    }

    [Fact]
    public void A_tournament_stage_closes_after_the_finish_window_with_the_rest_by_progress()
    {
        using var rt = Race(2, isCups: 1);
        var c = Rgc(rt);
        // Red is stopped one lap short, so it cannot finish by itself and only the window can
        // close the stage.
        Driver(Car(c, "PlayerRed")!).IsSMove = false;
        c.ActivePlayers.Find(p => p.Name == "PlayerRed")!.GetComponent<RaceCar>()!.Core.Laps = 2;
        Cross(rt, "PlayerBlue", finished: true);
        // The window runs from Blue's finish. The checks fall half a second before and half a
        // second after it closes.
        MatchRun.Seconds(rt, RaceGameController.FinishWindow - 0.5f);
        Assert.False(c.IsGameOver);
        MatchRun.Seconds(rt, 1f);
        Assert.True(c.IsGameOver);
        Assert.Equal([0, 3], Enumerable.Range(1, 2).Select(s => Key(rt, s)));
    }
}

public class RaceCarTests
{
    /// <summary>
    /// One player leaves the other slots to bots, so there is one to find. The runtime comes back
    /// with the bot because the caller has to dispose it.
    /// </summary>
    private static (GameRuntime rt, AIcarScript bot) Bot()
    {
        var rt = MatchRun.Start("RaceMap2", 5, ("PlayerNumers", 1));
        MatchRun.Seconds(rt, 0.5f);
        return (rt, MatchRun.Find<AIcarScript>(rt)!);
    }

    [Fact]
    public void A_stuck_bot_jumps_back_two_waypoints_wrapping_round_the_loop()
    {
        var (rt, bot) = Bot();
        // A deconstruction cannot be a using declaration, so the runtime is bound a second time to
        // be disposed when the test ends.
        using var _ = rt;
        int count = bot.nodes.Count;
        Assert.True(count > 4);
        // Two back from waypoint 0 has to wrap round to count - 2, not go to -2.
        bot.curnode = 0;
        bot.IsRestartTimer = true;
        // One millisecond short of the limit, so the single frame below tips the clock over it.
        bot.Restarttimer = AIcarScript.StuckSeconds - 0.001f;
        rt.Frame(MatchRun.Frame);
        Assert.Equal(count - 2, bot.curnode);
        Assert.True(Vector2.Distance(bot.nodes[count - 2].Position2D, bot.Transform.Position2D) < 1e-3f);
        Assert.Equal(0, bot.Restarttimer);
        Assert.True(bot.WhiteBody!.ActiveSelf);
    }

    [Fact]
    public void A_bot_moves_on_once_its_waypoint_is_within_reach()
    {
        var (rt, bot) = Bot();
        using var _ = rt;
        var target = bot.nodes[3].Position2D;
        bot.curnode = 3;
        // Set beside the waypoint, not on it: being 0.8 units away must already count as reaching
        // it.
        bot.Transform.Position2D = target + new Vector2(0.8f, 0);
        MatchRun.Seconds(rt, 0.05f);
        Assert.Equal(4, bot.curnode);
    }

    [Fact]
    public void A_released_car_keeps_its_heading_when_bumped()
    {
        using var rt = MatchRun.Start("RaceMap1", 1, ("PlayerNumers", 1));
        MatchRun.Seconds(rt, 1.5f);
        var car = MatchRun.Find<RaceCar>(rt)!;
        float heading = car.Transform.Angle;
        // Unless the car holds its heading, this spin would carry it far past the 0.5 tolerance
        // within 0.3 s. No axis is set, so the car counts as released.
        car.GetComponent<Rigidbody2D>()!.AngularVelocity = 400f;
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(heading, car.Transform.Angle, 0.5f);
        Assert.Equal(0.05f, car.Core.Source!.Volume, 3);
        Assert.False(car.IsGo);
    }

    [Fact]
    public void A_steered_car_turns_toward_the_stick()
    {
        using var rt = MatchRun.Start("RaceMap1", 1, ("PlayerNumers", 1));
        MatchRun.Seconds(rt, 1.3f);
        var car = MatchRun.Find<RaceCar>(rt)!;
        rt.Input.SetAxis(SlotInput.HorizontalAxis(1), -1);
        MatchRun.Seconds(rt, 1.5f);
        // Stick left: the car's nose (its y axis) points left.
        Assert.True(car.Transform.Up.X < -0.8f);
        // The angle is measured anticlockwise from straight up, so stick left is 90. The check on
        // Up.X is looser, allowing the body to be still up to about 37 degrees short of that
        // heading.
        Assert.Equal(90f, car.RotationAngle, 2);
        Assert.True(car.IsGo);
    }
}

public class RaceBotTests
{
    // Two idle players parked on the grid used to hold both bots up for good on these tracks.
    [Theory]
    [InlineData("RaceMap3", 2)]
    [InlineData("RaceMap3", 17)]
    [InlineData("RaceMap5", 37)]
    public void Bots_get_past_parked_cars_and_the_race_ends(string track, int seed)
    {
        using var rt = MatchRun.Start(track, seed, ("PlayerNumers", 2), ("NeedBot", 1));
        var flow = MatchRun.Flow(rt);
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 120f), "The race never ended.");
        // The bots hold slots 3 and 4, so a winner at index 2 or 3 means a bot got ahead of the
        // parked players.
        Assert.True(flow.Result!.Winners[2] || flow.Result.Winners[3]);
    }

    [Fact]
    public void The_cars_draw_their_grid_spots()
    {
        // Collects the cars seen in the front row over twelve seeds. All four must turn up, which
        // a fixed grid would fail with only two names.
        var frontRow = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rt = MatchRun.Start("RaceMap1", seed, ("PlayerNumers", 1));
            rt.Frame(MatchRun.Frame);
            var cars = MatchRun.Find<RaceGameController>(rt)!.ActivePlayers;
            // No two cars may draw the same spot.
            Assert.Equal(4, cars.Select(c => c.Transform.Position2D).Distinct().Count());
            // The first straight runs to the right: the two rightmost cars stand in the front row.
            foreach (var c in cars.OrderByDescending(c => c.Transform.Position.X).Take(2)) frontRow.Add(c.Name);
        }
        Assert.Equal(4, frontRow.Count);
    }

    private static (GameRuntime rt, AIcarScript bot) Bot()
    {
        var rt = MatchRun.Start("RaceMap2", 5, ("PlayerNumers", 1));
        MatchRun.Seconds(rt, 0.5f);
        return (rt, MatchRun.Find<AIcarScript>(rt)!);
    }

    [Fact]
    public void A_stuck_bot_does_not_land_on_a_car_standing_at_its_waypoint()
    {
        var (rt, bot) = Bot();
        using var _ = rt;
        int count = bot.nodes.Count;
        // Puts the player's car on the very waypoint a recovery from 0 would choose.
        MatchRun.Find<RaceCar>(rt)!.Transform.Position2D = bot.nodes[count - 2].Position2D;
        rt.Frame(MatchRun.Frame);
        // Set after the frame, so nothing the bot does during that frame can move the starting
        // point. Recover then finds count - 2 taken and goes one further back, to count - 3.
        bot.curnode = 0;
        bot.Recover();
        Assert.Equal(count - 3, bot.curnode);
    }

    [Fact]
    public void Rubbing_along_a_car_at_speed_is_not_being_stuck()
    {
        var (rt, bot) = Bot();
        using var _ = rt;
        MatchRun.Seconds(rt, 1.5f);
        // A precondition: the bot must really be moving, or a running stuck clock would be right.
        Assert.True(bot.MoveSpeed > 1.2f);
        // Puts the bot in the state of one already counted as stuck; its speed alone has to clear
        // the flag within 0.05 s.
        bot.IsRestartTimer = true;
        bot.Restarttimer = 2f;
        MatchRun.Seconds(rt, 0.05f);
        Assert.False(bot.IsRestartTimer);
        Assert.True(bot.Restarttimer < 2.1f, "The stuck clock kept running.");
    }
}
