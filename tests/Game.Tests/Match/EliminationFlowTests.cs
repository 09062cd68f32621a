/*
 * Plays the elimination ending on a probe scene whose players do nothing by themselves. Start
 * registers and loads that scene and runs past the count-in; the tests then remove players with
 * DropOut, step time so that the flow notices, and read the winner, the draw panel and the points
 * of each slot through Keys. Places follow the order of the AddName calls, even among players who
 * leave in the same frame.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

/// <summary>The elimination ending, on a bare match scene whose players drop out when the test says.</summary>
public class EliminationFlowTests
{
    private const string Scene = "EliminationProbe";

    /// <summary>
    /// The least a player needs for the flow to seat it and to switch its movement on and off. The
    /// flags only store what is written to them.
    /// </summary>
    private sealed class Pawn : Behaviour, IMatchPlayer, IBotPlayer
    {
        public bool IsSMove { get; set; }
        public bool IsAIPlayer { get; set; }
    }

    private static (GameRuntime rt, MatchFlow flow) Start(params (string, int)[] settings)
    {
        var rt = new GameRuntime(3);
        Boot.Configure(rt);
        // Scenes load by name, so the probe must be in the catalog, at an unused index, before
        // LoadFirstScene.
        rt.Scenes.Catalog.Add(Scene, rt.Scenes.Catalog.NextFreeIndex, _ =>
        {
            AppObjects.Ensure();
            var m = MatchScene.Build(new MatchSceneOptions { GameId = 77, GameName = "Probe", Rule = RankingRule.Elimination, Bots = BotStyle.SameObject, ShowScores = false });
            for (int slot = 1; slot <= 4; slot++)
            {
                var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player" };
                go.AddComponent<Pawn>();
                // Pawns start inactive, and an empty seat's pawn stays so, as the three-player
                // test checks for slot 4.
                go.SetActive(false);
                m.Flow.Player[slot - 1] = go;
            }
        });
        foreach (var (k, v) in settings) rt.Preferences.SetInt(k, v);
        rt.LoadFirstScene(Scene);
        // Just past the 1.2 s count-in, so the match is running when Start returns.
        MatchRun.Seconds(rt, 1.3f);
        return (rt, MatchRun.Flow(rt));
    }

    private static void DropOut(MatchFlow flow, string name)
    {
        var go = flow.ActivePlayers.First(p => p.Name == name);
        // The name is recorded before the object is destroyed, since the ranking is built from
        // these names. A player who is not among the active ones makes First throw.
        flow.AddName(name);
        GameObject.Destroy(go);
    }

    /// <summary>
    /// -1 marks a key that was never written, which keeps an empty slot apart from a player who
    /// earned 0.
    /// </summary>
    private static int[] Keys(GameRuntime rt) =>
        Enumerable.Range(1, 4).Select(s => rt.Preferences.HasKey(PlayerSlots.NewCountKey(s)) ? rt.Preferences.GetInt(PlayerSlots.NewCountKey(s)) : -1).ToArray();

    [Fact]
    public void Last_one_left_wins_and_the_others_rank_by_drop_out_order()
    {
        var (rt, flow) = Start((SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 1), (SettingKeys.IsCups, 1));
        using var _ = rt;
        Assert.Equal(4, flow.ListNumber);
        DropOut(flow, "PlayerGreen");
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(3, flow.ListNumber);
        DropOut(flow, "PlayerRed");
        DropOut(flow, "PlayerYellow");
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(flow.IsGameOver);
        Assert.False(flow.IsStart);
        Assert.True(flow.WinObject[1]!.ActiveSelf);
        Assert.True(flow.IsBlueWin);
        Assert.False(flow.GameOverTie!.ActiveSelf);
        // In slot order red, blue, green, yellow: green left first and gets 0, red 1, yellow 2,
        // and blue, the survivor, 3.
        Assert.Equal([1, 3, 0, 2], Keys(rt));
        Assert.False(flow.ActivePlayers.First(p => p.IsAlive).GetComponent<Pawn>()!.IsSMove);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_77"));
        Assert.Equal(1, flow.InterstitialRequests);
    }

    [Fact]
    public void Last_two_out_in_one_frame_is_a_draw()
    {
        var (rt, flow) = Start((SettingKeys.PlayerNumers, 4), (SettingKeys.IsCups, 1));
        using var _ = rt;
        rt.Preferences.SetInt("GreenNewCount", 3); // an earlier stage's points must not survive
        DropOut(flow, "PlayerBlue");
        DropOut(flow, "PlayerYellow");
        MatchRun.Seconds(rt, 0.2f);
        DropOut(flow, "PlayerRed");
        DropOut(flow, "PlayerGreen");
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(flow.IsGameOver);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.All(flow.WinObject, w => Assert.False(w!.ActiveSelf));
        // Blue left first for 0, yellow 1, red 2. Green was named last but nobody survived, so it
        // gets 0 and not the winner's 3.
        Assert.Equal([2, 0, 0, 1], Keys(rt));
    }

    [Fact]
    public void Three_players_without_bots_rank_three_two_nothing()
    {
        var (rt, flow) = Start((SettingKeys.PlayerNumers, 3), (SettingKeys.IsCups, 1));
        using var _ = rt;
        Assert.Equal(3, flow.ListNumber);
        Assert.False(flow.Player[3]!.ActiveSelf);
        DropOut(flow, "PlayerRed");
        MatchRun.Seconds(rt, 0.1f);
        DropOut(flow, "PlayerBlue");
        MatchRun.Seconds(rt, 0.1f);
        // With three players the 1-point place drops out: first out gets 0, the second 2, the
        // survivor 3.
        Assert.Equal([0, 2, 3, -1], Keys(rt));
        MatchRun.Seconds(rt, MatchFlow.StandingsDelay + 0.1f);
        // Either a visit to the standings or the logged line about a missing scene proves that the
        // load was requested.
        Assert.True(rt.Scenes.History.Any(h => h.name == SceneNames.Tournament) || rt.Log.Contains(SceneChecks.MissingSceneLine(SceneNames.Tournament)));
    }
}
