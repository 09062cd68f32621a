/*
 * Runs the checks inherited from BotMatchSmokeTest on the demo match scene, as game 0.
 */
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class DemoSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => SceneNames.MatchDemo;
    protected override int GameId => 0;
}
