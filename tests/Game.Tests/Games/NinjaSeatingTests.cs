/*
 * Plays the ninja scene to its end for a range of seatings and checks that the match closes once
 * and without exceptions. Seatings supplies the cases, and the test holds the chosen keys down
 * while it steps the runtime frame by frame until the flow reports game over.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Ninja;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Every seating ends in one result, whether the people keep still or hold a single key.</summary>
public class NinjaSeatingTests
{
    public enum Hands { Idle, HoldRight, HoldUp }

    /// <summary>
    /// Six seatings times three ways of holding the keys give 18 cases.
    /// </summary>
    public static TheoryData<int, int, Hands> Seatings()
    {
        var data = new TheoryData<int, int, Hands>();
        foreach (var (players, bots) in new[] { (1, 0), (2, 0), (2, 1), (3, 0), (3, 1), (4, 0) })
            foreach (var hands in new[] { Hands.Idle, Hands.HoldRight, Hands.HoldUp })
                data.Add(players, bots, hands);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seatings))]
    public void Every_seating_ends_with_one_report_and_no_fault(int players, int needBot, Hands hands)
    {
        using var rt = MatchRun.Start(NinjaScene.SceneName, 4, (SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, needBot));
        var flow = MatchRun.Flow(rt);
        // Still people float until the saw finds them, which takes longest.
        int limit = 60 * 600;
        // Declared outside the loop because the failure message turns it into seconds.
        int f = 0;
        for (; f < limit && !flow.IsGameOver; f++)
        {
            for (int slot = 1; slot <= players; slot++)
            {
                rt.Input.SetAxis(SlotInput.HorizontalAxis(slot), hands == Hands.HoldRight ? 1f : 0f);
                rt.Input.SetAxis(SlotInput.VerticalAxis(slot), hands == Hands.HoldUp ? 1f : 0f);
            }
            rt.Frame(MatchRun.Frame);
        }
        Assert.True(flow.IsGameOver, $"no end after {f / 60} s");
        // Runs on past the end so that a second report or a late exception would show.
        MatchRun.Seconds(rt, 3f);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + NinjaGameController.GameId));
        Assert.Empty(rt.Log.Exceptions);
    }
}
