/*
 * Runs the shared bot-match smoke test on the ChikkenGame scene with a 70-second limit, and checks
 * that the scene has the tags and the Home object.
 */
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class ChickenSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "ChikkenGame";
    protected override int GameId => 14;
    protected override float MaxMatchSeconds => 70f;

    [Fact]
    public void The_farm_holds_everything_its_players_look_for()
    {
        using var rt = MatchRun.Start(SceneName, 1, ("PlayerNumers", 1));
        SceneChecks.AssertTagsExist(rt, "Player", "Chikken", "Finish");
        SceneChecks.AssertUniqueNames(rt, "Home");
    }
}
