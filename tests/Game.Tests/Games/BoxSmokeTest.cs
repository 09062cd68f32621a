/*
 * Puts the boxing scene through the shared bot-match smoke test, and adds a full match with one
 * human seat that nobody plays.
 */
using Prattfeld.Games.Box;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BoxSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => BoxGameScene.SceneName;
    protected override int GameId => BoxGameController.GameId;
    protected override float MaxMatchSeconds => 45f;

    [Fact]
    public void Bots_alone_play_a_match_with_differing_scores()
    {
        using var rt = MatchRun.Start(SceneName, 3, ("PlayerNumers", 1));
        var box = MatchRun.Find<BoxGameController>(rt)!;
        Assert.True(MatchRun.Until(rt, () => box.IsGameOver, 45f));
        Assert.True(box.Hits > 10, $"only {box.Hits} hits in a whole match");
        // Skips the idle human's score, so the difference has to come from the three bots
        // themselves.
        Assert.True(box.ColorCount.Skip(1).Distinct().Count() > 1);
        SceneChecks.AssertTagsExist(rt, "Player", "Button");
    }
}
