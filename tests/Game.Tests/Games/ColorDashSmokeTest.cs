/*
 * Plugs the colour game's scene, id and 70-second limit into the shared bot-match smoke test. Two
 * further tests load the scene themselves: one checks its tags, spawn point name and number of
 * spawn points, the other plays a match with an idle person in the first slot.
 */
using Prattfeld.Games.ColorDash;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class ColorDashSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => ColorDashScene.SceneName;
    protected override int GameId => ColorGameController.GameId;
    protected override float MaxMatchSeconds => 70f;

    [Fact]
    public void The_floor_holds_everything_its_players_look_for()
    {
        using var rt = MatchRun.Start(SceneName, 1, ("PlayerNumers", 1));
        SceneChecks.AssertTagsExist(rt, "Player", ColorDashScene.TileTag);
        SceneChecks.AssertUniqueNames(rt, "SpawnPoint");
        var game = MatchRun.Find<ColorGameController>(rt)!;
        // A free point for every box the limits allow out at once.
        Assert.True(game.SpawnPosition.Length >= game.ColorLimit + 1 + game.RocketLimit + 1);
    }

    [Fact]
    public void Bots_alone_play_to_differing_scores()
    {
        using var rt = MatchRun.Start(SceneName, 5, ("PlayerNumers", 1));
        var game = MatchRun.Find<ColorGameController>(rt)!;
        Assert.True(MatchRun.Until(rt, () => game.IsGameOver, 65f));
        // Index 0 is the person, who gets no input here, so only the three bots' scores are
        // compared.
        int[] bots = [game.ColorCount[1], game.ColorCount[2], game.ColorCount[3]];
        Assert.True(bots.Sum() > 0, "the bots never cashed anything in");
        Assert.True(bots.Distinct().Count() > 1, "every bot ended on the same score");
    }
}
