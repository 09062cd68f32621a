using Prattfeld.Games.RunRace;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class RunRaceSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "SampleScene";
    protected override int GameId => RunGameController.GameId;
    protected override float MaxMatchSeconds => 120f;
}
