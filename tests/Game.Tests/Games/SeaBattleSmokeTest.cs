using Prattfeld.Games.SeaBattle;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class SeaBattleSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => SeaBattleScene.SceneName;
    protected override int GameId => SeaBattleController.GameId;

    // The clock ends every match after a minute.
    protected override float MaxMatchSeconds => 75f;
}
