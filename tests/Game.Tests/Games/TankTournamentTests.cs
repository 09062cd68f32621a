/*
 * Plays whole tournaments through the real menu and scene changes. TournamentScreen opens the menu
 * with a seeded random source and picks the seats, the test chooses the arenas, and PlayToChampion
 * runs time until the standings show a champion. The scene history then proves which stages were
 * played and in what order.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Frontend;
using Prattfeld.Tests.Support;
using Prattfeld.Tournament;

namespace Prattfeld.Tests.Games;

/// <summary>The tank tournaments from the menu's buttons to the champion, played by bots.</summary>
public class TankTournamentTests
{
    /// <summary>
    /// Reseeds before the menu is used, so a random choice of maps can be repeated. Seats must be 1
    /// to 4, as they index the button list.
    /// </summary>
    private static MenuFixture TournamentScreen(int players, int seed)
    {
        var f = new MenuFixture(before: rt => rt.Random.Reseed(seed));
        f.Menu.TournamentButton();
        Action[] counts = [f.Menu.Player1, f.Menu.Player2, f.Menu.Player3, f.Menu.Player4];
        counts[players - 1]();
        // The question about bots is answered only if the menu shows it.
        if (f.Menu.BotsCam!.ActiveSelf) f.Menu.NeedBotYes();
        return f;
    }

    /// <summary>
    /// The pattern is simply false while no standings exist, so the wait carries on through the
    /// stages in between.
    /// </summary>
    private static bool PlayToChampion(MenuFixture f, float seconds) =>
        MatchRun.Until(f.Rt, () => MatchRun.Find<StandingsScript>(f.Rt) is { ChampionShown: true }, seconds);

    private static string[] Visited(MenuFixture f) => f.Rt.Scenes.History.Select(h => h.name).ToArray();

    [Fact]
    public void The_random_tank_tournament_plays_three_battle_maps_to_a_champion()
    {
        using var f = TournamentScreen(1, seed: 4);
        f.Menu.TournamentTanksRandom();
        Assert.True(PlayToChampion(f, 900f), "No champion after " + string.Join(" > ", Visited(f)));
        var stages = Visited(f).Where(s => s.StartsWith("TankMap", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, stages.Length);
        // The random draw must not repeat a map.
        Assert.Equal(3, stages.Distinct().Count());
        Assert.Equal(3, Visited(f).Count(s => s == SceneNames.Tournament));
        Assert.Empty(f.Rt.Log.Exceptions);
    }

    [Fact]
    public void A_versus_tournament_of_flag_arenas_plays_to_a_winning_side()
    {
        using var f = TournamentScreen(1, seed: 2);
        f.Menu.TournamentVSButton();
        var screen = f.Menu.VSTournamentCamera!;
        // TankFlag1 is chosen twice on purpose: the versus list accepts the same arena again.
        foreach (var scene in new[] { "TankFlag1", "TankFlag3", "TankFlag1" })
            screen.GetComponentsInChildren<ChoseButtonScript>(includeInactive: true).First(b => b.MyLevelName == scene).MyButton();
        Assert.True(PlayToChampion(f, 2400f), "No champion after " + string.Join(" > ", Visited(f)));
        // Only leading menu entries are skipped, so a return to the menu between stages would
        // fail.
        Assert.Equal(["TankFlag1", SceneNames.TournamentVS, "TankFlag3", SceneNames.TournamentVS, "TankFlag1", SceneNames.TournamentVS],
            Visited(f).SkipWhile(s => s == SceneNames.MainMenu).ToArray());
        Assert.Empty(f.Rt.Log.Exceptions);
    }
}
