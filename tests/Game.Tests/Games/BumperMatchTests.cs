/*
 * Runs bumper matches with no balls in them and takes lives away by hand, so that the order of
 * elimination is fully known. Each test starts the scene, calls Quiet before any time passes, and
 * plays 1.5 s to get the match going. After that it sets lives to zero and steps frames, because
 * the controller handles eliminations, walls and labels as frames run. Points are read back from
 * the preferences, one key for each slot.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Bumper;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Lives, eliminations in slot order, closed goals and the bumper-car points.</summary>
public class BumperMatchTests
{
    private static GameRuntime Start(int playerNumers, int needBot, bool tournament)
    {
        // IsCups is added only for a tournament, so in free play the setting is absent rather than
        // 0.
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, playerNumers), (SettingKeys.NeedBot, needBot) };
        if (tournament) settings.Add((SettingKeys.IsCups, 1));
        var rt = MatchRun.Start(BumperScene.SceneName, 5, settings.ToArray());
        return rt;
    }

    private static BumperCarGameController Ctl(GameRuntime rt) => MatchRun.Find<BumperCarGameController>(rt)!;

    private static int Key(GameRuntime rt, int slot) => rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot));

    // Balls are kept out of these tests so only the lives set here count.
    private static BumperCarGameController Quiet(GameRuntime rt)
    {
        var c = Ctl(rt);
        // Without a prefab the controller has nothing to launch. It must be cleared before the
        // first ball is due, about two seconds in.
        c.BallPrefab = null;
        return c;
    }

    [Fact]
    public void Two_players_without_bots_play_with_the_other_goals_walled_up()
    {
        using var rt = Start(2, 0, tournament: false);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        Assert.Equal(2, MatchRun.Flow(rt).ActivePlayers.Length);
        Assert.True(c.PlayerLines[0]!.ActiveSelf);
        Assert.True(c.PlayerLines[1]!.ActiveSelf);
        // Lines are kept Red, Blue, Yellow, Green; walls in slot order.
        Assert.False(c.PlayerLines[2]!.ActiveSelf);
        Assert.False(c.PlayerLines[3]!.ActiveSelf);
        Assert.Equal([false, false, true, true], c.WallLines.Select(w => w!.ActiveSelf));
        Assert.Equal([true, true, false, false], c.CountText.Select(l => l!.GameObject.ActiveSelf));
        // The empty seats keep their five lives and are not marked as out, so they never enter the
        // order of elimination.
        Assert.Equal(5, c.GreenCount);
        Assert.Equal(5, c.YellowCount);
        Assert.False(c.IsGreen || c.IsYellow);
    }

    [Fact]
    public void Goals_cost_lives_and_free_a_ball_slot_but_never_go_below_zero()
    {
        using var rt = Start(4, 0, tournament: false);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        c.BallCount = 1;
        // The first goal takes BallCount from 1 to 0 and the second leaves it at 0, while Blue's
        // lives fall from 5 to 3.
        c.BlueTeam();
        c.BlueTeam();
        Assert.Equal(0, c.BallCount);
        Assert.Equal(3, c.BlueCount);
        c.BlueCount = 0;
        c.BlueTeam();
        Assert.Equal(0, c.BlueCount);
        // The label catches up when a frame runs, not inside BlueTeam.
        rt.Frame(MatchRun.Frame);
        Assert.Equal("0", c.CountText[1]!.Text);
    }

    [Fact]
    public void Slots_out_in_the_same_frame_go_one_per_frame_in_slot_order()
    {
        using var rt = Start(1, 0, tournament: true);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        // Yellow is emptied first on purpose: slot 2 must still go out before slot 4, one in each
        // frame.
        c.YellowCount = 0;
        c.BlueCount = 0;
        rt.Frame(MatchRun.Frame);
        Assert.True(c.IsBlue);
        Assert.False(c.IsYellow);
        rt.Frame(MatchRun.Frame);
        Assert.True(c.IsYellow);
        Assert.Equal(["PlayerBlue", "PlayerYellow"], c.Names);
        Assert.False(c.PlayerLines[BumperCarGameController.LineIndex(4)]!.ActiveSelf);
        Assert.True(c.WallLines[3]!.ActiveSelf);
        // Blue's object can no longer be found a frame later, and with Red and Green still in, the
        // match goes on.
        rt.Frame(MatchRun.Frame);
        Assert.Null(GameObject.Find("PlayerBlue"));
        Assert.False(c.IsGameOver);
    }

    [Fact]
    public void Last_two_out_together_leave_the_earlier_slot_first_and_the_other_the_winner()
    {
        using var rt = Start(1, 0, tournament: true);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        c.RedCount = 0;
        MatchRun.Seconds(rt, 0.2f);
        // Three seats reach zero together. Blue and then Green go out in slot order, which leaves
        // Yellow as the last one standing and the winner, although it has no lives either.
        c.GreenCount = 0;
        c.YellowCount = 0;
        c.BlueCount = 0;
        MatchRun.Seconds(rt, 0.5f);

        var flow = MatchRun.Flow(rt);
        Assert.True(c.IsGameOver);
        Assert.Equal(["PlayerRed", "PlayerBlue", "PlayerGreen"], c.Names.Take(3));
        Assert.True(flow.WinObject[3]!.ActiveSelf);
        // Listed by slot, the points rise with the order out: Red 0, Blue 1, Green 2, Yellow 3.
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + BumperCarGameController.GameId));
        // The goal areas go dead with the end of the match.
        Assert.All(c.Colliders, a => Assert.False(a!.ActiveInHierarchy));
    }

    /// <summary>
    /// outOrder holds slots from 1. With 4, 2, 3 going out, slot 4 gets 0, slot 2 gets 1, slot 3
    /// gets 2 and the survivor, slot 1, gets 3.
    /// </summary>
    [Theory]
    // Three humans play for 3, 1 and 0; two for 3 and 0; four seats for 3, 2, 1, 0.
    [InlineData(3, 0, new[] { 3, 2 }, new[] { 3, 1, 0, -1 })]
    [InlineData(2, 0, new[] { 2 }, new[] { 3, 0, -1, -1 })]
    [InlineData(3, 1, new[] { 4, 2, 3 }, new[] { 3, 1, 2, 0 })]
    public void Tournament_points_follow_the_order_out(int players, int needBot, int[] outOrder, int[] expected)
    {
        using var rt = Start(players, needBot, tournament: true);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        // Marks each key with -1, so an empty seat that was never written can be told from a
        // player who earned 0.
        for (int s = 1; s <= 4; s++) rt.Preferences.SetInt(PlayerSlots.NewCountKey(s), -1);
        foreach (var slot in outOrder)
        {
            c.Lives[slot - 1] = 0;
            // Lets each elimination be handled before the next one, otherwise slot order would
            // decide instead of outOrder.
            MatchRun.Seconds(rt, 0.2f);
        }
        Assert.True(c.IsGameOver);
        Assert.Equal(expected, Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.True(MatchRun.Flow(rt).WinObject[0]!.ActiveSelf);
    }

    [Fact]
    public void Free_play_keeps_no_names_and_offers_the_buttons()
    {
        using var rt = Start(1, 0, tournament: false);
        var c = Quiet(rt);
        MatchRun.Seconds(rt, 1.5f);
        foreach (var slot in new[] { 2, 3, 4 }) { c.Lives[slot - 1] = 0; MatchRun.Seconds(rt, 0.1f); }
        Assert.True(c.IsGameOver);
        Assert.Empty(c.Names);
        MatchRun.Seconds(rt, 2.5f);
        Assert.True(MatchRun.Flow(rt).GameOverButtons!.ActiveSelf);
        // HasKey shows that nothing was stored at all, where reading the number could not tell a
        // stored 0 from a missing key.
        Assert.False(rt.Preferences.HasKey(PlayerSlots.NewCountKey(1)));
    }
}
