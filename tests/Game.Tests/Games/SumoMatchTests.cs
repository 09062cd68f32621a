/*
 * Checks how falls become placements, draws and end screens in the sumo scene. Drop makes
 * wrestlers fall by calling their StepOff directly, so the order of falls is exact and owes
 * nothing to physics. After each drop the test runs half a second and then reads the match flow
 * and the stored placement keys. Names and keys belong to tournament play, which Tournament
 * switches on through IsCups.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Sumo;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>How falls turn into a result: elimination order, draws, placement keys.</summary>
public class SumoMatchTests
{
    private static GameRuntime Tournament(int playerNumers = 1, int needBot = 0) =>
        MatchRun.Start(SumoScene.SceneName, 3,
            (SettingKeys.PlayerNumers, playerNumers), (SettingKeys.NeedBot, needBot), (SettingKeys.IsCups, 1));

    /// <summary>
    /// StandOn has to come first, because StepOff ignores ground that nobody has stood on. Names
    /// passed in one call fall with no frame between them, which is how a test makes two wrestlers
    /// fall together.
    /// </summary>
    private static void Drop(params string[] names)
    {
        var ground = GameObject.Find("Ring")!;
        SumoPlayer.StandOn(ground);
        foreach (var n in names) GameObject.Find(n)!.GetComponent<SumoPlayer>()!.StepOff(ground);
    }

    private static int Key(GameRuntime rt, int slot) => rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot));

    [Fact]
    public void Wrestlers_that_fall_one_by_one_are_ranked_by_their_falls()
    {
        using var rt = Tournament();
        MatchRun.Seconds(rt, 1.5f);
        var flow = MatchRun.Flow(rt);
        // The 9s stand in for results of an earlier match, so finding 1 and 2 in these slots later
        // proves that the keys were overwritten.
        foreach (var slot in new[] { 1, 4 }) rt.Preferences.SetInt(PlayerSlots.NewCountKey(slot), 9);

        Drop("PlayerGreen");
        // A fallen wrestler is removed a moment after its fall; half a second lets that finish
        // before the next one drops.
        MatchRun.Seconds(rt, 0.5f);
        Drop("PlayerRed");
        MatchRun.Seconds(rt, 0.5f);
        Assert.False(flow.IsGameOver);
        Drop("PlayerYellow");
        MatchRun.Seconds(rt, 0.5f);

        Assert.True(flow.IsGameOver);
        Assert.Equal(["PlayerGreen", "PlayerRed", "PlayerYellow"], flow.Names);
        // Keys count how many fell earlier. Green in slot 3 went first and gets 0, red in slot 1
        // gets 1, yellow in slot 4 gets 2, and the winner, blue in slot 2, gets 3.
        Assert.Equal([1, 3, 0, 2], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.True(flow.WinObject[1]!.ActiveSelf);
        Assert.True(MatchRun.Find<SumoGameController>(rt)!.IsBlueTrue);
        // The other three are gone by now, so the wrestler found is blue, and even the winner must
        // have stopped moving.
        Assert.False(MatchRun.Find<SumoPlayer>(rt)!.IsSMove);
        Assert.False(flow.BGMusic!.ActiveSelf);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + SumoGameController.GameId));
        Assert.Empty(rt.Log.Exceptions);
    }

    [Fact]
    public void Last_two_falling_together_is_a_draw()
    {
        using var rt = Tournament();
        MatchRun.Seconds(rt, 1.5f);
        var flow = MatchRun.Flow(rt);
        Drop("PlayerRed");
        MatchRun.Seconds(rt, 0.5f);
        Drop("PlayerBlue");
        MatchRun.Seconds(rt, 0.5f);
        // Green is named first and so takes the next rank, 2, although both fall before another
        // frame runs.
        Drop("PlayerGreen", "PlayerYellow");
        MatchRun.Seconds(rt, 0.5f);

        Assert.True(flow.IsGameOver);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.DoesNotContain(flow.WinObject, w => w!.ActiveSelf);
        // The first three out are still ranked; the last one out keeps 0.
        Assert.Equal([0, 1, 2, 0], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
    }

    [Fact]
    public void Free_play_keeps_no_names_and_offers_the_buttons()
    {
        using var rt = MatchRun.Start(SumoScene.SceneName, 3, (SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 0));
        MatchRun.Seconds(rt, 1.5f);
        var flow = MatchRun.Flow(rt);
        Assert.Equal(2, flow.ActivePlayers.Length);
        Assert.Null(GameObject.Find("PlayerGreen"));
        Assert.True(flow.JoystickObject[0]!.ActiveSelf);
        Assert.False(flow.JoystickObject[2]!.ActiveSelf);

        Drop("PlayerBlue");
        MatchRun.Seconds(rt, 0.5f);
        Assert.True(flow.IsGameOver);
        Assert.Empty(flow.Names);
        Assert.True(flow.WinObject[0]!.ActiveSelf);
        // The buttons come up after a pause, so the test waits a further 2.1 seconds before
        // looking for them.
        MatchRun.Seconds(rt, 2.1f);
        Assert.True(flow.GameOverButtons!.ActiveSelf);
    }

    [Fact]
    public void The_slot_button_and_its_key_charge_a_human_wrestler()
    {
        using var rt = MatchRun.Start(SumoScene.SceneName, 3, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 1.5f);
        var red = GameObject.Find("PlayerRed")!.GetComponent<SumoPlayer>()!;
        Assert.False(red.IsAIPlayer);

        rt.Input.SetButton(SlotInput.ActionButton(1), true);
        // A button change takes effect when a frame reads it, so each one is followed by a frame:
        // holding stops the spin to charge, letting go starts it again.
        rt.Frame(MatchRun.Frame);
        Assert.False(red.IsRotation);
        rt.Input.SetButton(SlotInput.ActionButton(1), false);
        rt.Frame(MatchRun.Frame);
        Assert.True(red.IsRotation);
    }
}
