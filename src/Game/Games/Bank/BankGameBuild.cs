/*
 * Registers the bank match as a scene: it builds the shared match objects, then the street, and
 * joins the two with the controller, spawner and seats.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;
using Prattfeld.Match;

namespace Prattfeld.Games.Bank;

public static class BankGameBuild
{
    [SceneBuilder(BankGameScene.Name)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = 15, GameName = "BankGame", ClockSeconds = BankgameController.ClockSeconds,
            Rule = RankingRule.Score, Background = BankArt.Paving,
        });
        var field = BankGameScene.BuildField();
        var controller = m.Controller.AddComponent<BankgameController>();
        // The players find the spawner on the main camera.
        m.Controller.AddComponent<MoneySpawner>(s => { s.SpawnPoints = field.SpawnPoints; s.MoneyBox = BankGameScene.MoneyBox; s.Pool = field.Pool; });
        ChikkenGameBuild.Seat(m.Flow, field.Player, field.AiPlayer, field.HomeObject);
        // Homes are built before the controller is known to them; without this link TakeMoney
        // still plays its sound but scores nothing.
        foreach (var home in field.Homes) home.Controller = controller;
    }
}
