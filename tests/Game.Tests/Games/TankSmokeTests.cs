/*
 * Puts each tank game through the shared checks of BotMatchSmokeTest, which these classes inherit.
 * They hold no test steps of their own and only override settings: the scene, the expected game
 * id, the time limit and, where needed, seats, seed or what follows the match.
 */
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class TankBattleSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "TankMap1";
    protected override int GameId => TankGameController.GameId;
    protected override float MaxMatchSeconds => 180f;
}

/// <summary>An arena with turrets and crates, with two people and bots.</summary>
public class TankBattleTurretSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "TankMap4";
    /// <summary>
    /// The id belongs to the game and not to the arena, so it is the same as for TankMap1.
    /// </summary>
    protected override int GameId => TankGameController.GameId;
    protected override int PlayerNumers => 2;
    protected override int NeedBot => 1;
    protected override float MaxMatchSeconds => 180f;
}

public class TankDeathmatchSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "TankDeathmatch2";
    protected override int GameId => TankDeathmatchController.GameId;
    // Never a tournament stage: the clock's end shows the buttons and writes nothing.
    protected override bool PlaysInTournament => false;
    /// <summary>
    /// Must stay above the deathmatch clock, which is what ends this match.
    /// </summary>
    protected override float MaxMatchSeconds => 130f;
}

public class TankFlagSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => "TankFlag1";
    protected override int GameId => FlagGameController.GameId;
    /// <summary>
    /// A flag match leads to the versus standings, not the usual tournament scene.
    /// </summary>
    protected override string StandingsScene => SceneNames.TournamentVS;
    protected override int Seed => 20;
    protected override float MaxMatchSeconds => 600f;
}
