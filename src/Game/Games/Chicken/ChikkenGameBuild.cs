/*
 * Builds the shared match scene first, because the chicken controller is added to its controller
 * object, then the farmyard, and finally joins the two. Without the controller set on it, a home
 * would still take chickens but score nothing.
 */
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Chicken;

public static class ChikkenGameBuild
{
    [SceneBuilder(ChikkenGameScene.Name)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = 14, GameName = "ChickenGame", ClockSeconds = ChickenGameController.ClockSeconds,
            Rule = RankingRule.Score, Background = ChickenArt.Grass,
        });
        var field = ChikkenGameScene.BuildField();
        var controller = m.Controller.AddComponent<ChickenGameController>();
        Seat(m.Flow, field.Player, field.AiPlayer, field.HomeObject);
        foreach (var home in field.Homes) home.Controller = controller;
    }

    /// <summary>Hands the slots' players, bots and homes to the match flow for seating.</summary>
    public static void Seat(MatchFlow flow, ChikkenPlayer[] people, ChikkenPlayer[] bots, GameObject[] homes)
    {
        // Player is filled in place, so it must already have room for everyone; AiPlayer is
        // replaced, and its index 0 is slot 2.
        for (int i = 0; i < people.Length; i++) flow.Player[i] = people[i].GameObject;
        flow.AiPlayer = new GameObject?[bots.Length];
        for (int i = 0; i < bots.Length; i++) flow.AiPlayer[i] = bots[i].GameObject;
        flow.HomeObject = homes;
    }
}
