/*
 * Puts the bumper scene through the shared bot-match smoke test, with up to 150 seconds a match.
 */
using Prattfeld.Games.Bumper;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BumperSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => BumperScene.SceneName;
    protected override int GameId => BumperCarGameController.GameId;
    protected override float MaxMatchSeconds => 150f;
}
