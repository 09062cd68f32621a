using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>
/// Seeds that once played a match that never ended (bots leaning on each other, fleeing side by
/// side, a race nobody drives in). Each must now end on its own within five minutes of game time.
/// </summary>
public class BotStallTests
{
    private const float Limit = 300f;

    [Theory]
    [InlineData("two sumo bots leaning in the middle", "Sumo", 1021, 1, 0)]
    [InlineData("sumo bots circling each other", "Sumo", 1058, 1, 0)]
    [InlineData("two fleeing bots outrun the ghost", "Ghost", 7004, 2, 0)]
    [InlineData("three fleeing bots keep the ghost busy", "Ghost", 7047, 1, 0)]
    [InlineData("a race with four idle humans", "RaceMap6", 9001, 4, 0)]
    [InlineData("a knockout race with four idle humans", "RaceMap2", 9002, 4, 1)]
    public void The_match_ends_on_its_own(string why, string scene, int seed, int humans, int gameMode)
    {
        using var rt = new GameRuntime(seed);
        rt.Platform.Headless = true;
        Boot.Configure(rt);
        rt.Preferences.SetInt(SettingKeys.PlayerNumers, humans);
        rt.Preferences.SetInt(SettingKeys.NeedBot, 1);
        rt.Preferences.SetInt(SettingKeys.GameMode, gameMode);
        rt.LoadFirstScene(scene);
        var flow = MatchRun.Flow(rt);

        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, Limit), why);
        Assert.Empty(rt.Log.Exceptions);
    }
}
