using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BankSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "BankGame";
    protected override int GameId => 15;
    protected override float MaxMatchSeconds => 95f;

    [Fact]
    public void The_street_holds_everything_its_players_look_for()
    {
        using var rt = MatchRun.Start(SceneName, 1, ("PlayerNumers", 1));
        // Before the first frame only the spawn points carry their names; boxes take them later.
        SceneChecks.AssertUniqueNames(rt, "Spawn");
        rt.Frame(MatchRun.Frame);
        SceneChecks.AssertTagsExist(rt, "Player", "Chikken", "Finish", "car");
    }
}
