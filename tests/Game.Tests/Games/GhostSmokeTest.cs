using Prattfeld.Games.Ghost;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class GhostSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => GhostScene.SceneName;
    protected override int GameId => GhostGameController.GameId;

    // Every catch adds a hunter, so a bot match is over well inside two minutes.
    protected override float MaxMatchSeconds => 150f;
}
