/*
 * Gives the inherited bot match smoke test its scene, game id and time limit, and starts each of
 * the six tracks with one player to check that objects with the listed tags exist.
 */
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class RaceSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "RaceMap3";
    protected override int GameId => 5;
    protected override float MaxMatchSeconds => 150f;

    [Theory]
    [InlineData("RaceMap1")]
    [InlineData("RaceMap2")]
    [InlineData("RaceMap3")]
    [InlineData("RaceMap4")]
    [InlineData("RaceMap5")]
    [InlineData("RaceMap6")]
    public void Every_track_holds_what_the_cars_look_for(string scene)
    {
        using var rt = MatchRun.Start(scene, 1, ("PlayerNumers", 1));
        SceneChecks.AssertTagsExist(rt, "Player", "Wheels", "Track1", "Track2", "Track3", "Finish", "SpeedUp");
    }
}
