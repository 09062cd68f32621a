/*
 * Plays a three-game cup through to its champion and checks the route and the scoring. The first
 * game is given at the start and the other two through preferences; a polled condition then
 * samples the points at each arrival in the tournament scene and ends the run once a champion
 * shows. The assertions compare those samples with the tournament script's totals.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;
using Prattfeld.Tournament;

namespace Prattfeld.Tests.Tournament;

public class TournamentPlayThroughTest
{
    [Fact]
    public void Bots_play_a_three_stage_tournament_to_a_champion()
    {
        using var rt = MatchRun.Start("ChikkenGame", 11, (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 0), (SettingKeys.IsCups, 1));
        rt.Preferences.SetString("Level2name", "BankGame");
        rt.Preferences.SetString("Level3name", "Sumo");
        Gold.instance!.Random = true;

        var stagePoints = new List<int>();
        string last = "";
        // Updating last on each poll means a tournament visit is sampled once, on the first poll
        // that sees it; otherwise later polls would add the same points again.
        bool done = MatchRun.Until(rt, () =>
        {
            var scene = rt.Scenes.Active.Name;
            if (scene != last && scene == SceneNames.Tournament)
                stagePoints.Add(Enumerable.Range(1, 4).Sum(s => rt.Preferences.GetInt(PlayerSlots.NewCountKey(s))));
            last = scene;
            return MatchRun.Find<TournamentScript>(rt) is { ChampionShown: true };
        }, 600f);

        Assert.True(done, "No champion after " + string.Join(" > ", rt.Scenes.History.Select(h => h.name)));
        Assert.Equal(["ChikkenGame", SceneNames.Tournament, "BankGame", SceneNames.Tournament, "Sumo", SceneNames.Tournament],
            rt.Scenes.History.Select(h => h.name).ToArray());
        var script = MatchRun.Find<TournamentScript>(rt)!;
        Assert.Equal(3, script.TournamentLevelCount);
        // Every placement point handed out went into the totals, once.
        Assert.Equal(stagePoints.Sum(), script.ColorCount.Sum());
        Assert.Contains(true, script.Champions);
        // Relies on the check above, since IndexOf gives -1 when no champion is flagged. With
        // totals 3, 7, 7, 1 and only the second flagged, index 1 yields 7, the maximum, so a tie
        // passes.
        Assert.Equal(script.ColorCount.Max(), script.ColorCount[Array.IndexOf(script.Champions, true)]);
        Assert.True(Gold.instance!.Random);
        Assert.Empty(rt.Log.Exceptions);
    }
}
