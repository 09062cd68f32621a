using Prattfeld.Games.Bomb;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BombSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => BomberScene.SceneName;
    protected override int GameId => BombGameController.GameId;

    // The groups speed up until nobody can keep up, so a bot match settles well inside two minutes.
    protected override float MaxMatchSeconds => 120f;
}
