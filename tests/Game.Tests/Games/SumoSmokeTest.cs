using Prattfeld.Games.Sumo;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class SumoSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => SumoScene.SceneName;
    protected override int GameId => SumoGameController.GameId;

    // Bots alone must settle a match well inside a minute.
    protected override float MaxMatchSeconds => 60f;
}
