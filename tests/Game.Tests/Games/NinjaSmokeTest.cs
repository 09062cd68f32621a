/*
 * Runs the inherited bot match smoke test with the ninja's scene and id.
 */
using Prattfeld.Games.Ninja;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class NinjaSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => NinjaScene.SceneName;
    protected override int GameId => NinjaGameController.GameId;
}
