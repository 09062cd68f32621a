using Prattfeld.Games.RunRace;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class RunRaceSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "SampleScene";
    protected override int GameId => RunGameController.GameId;
    protected override float MaxMatchSeconds => 120f;

    // A race won at the line sends no game-end report; only one ended by knock-outs does.
    protected override bool EveryEndIsReported => false;
}
