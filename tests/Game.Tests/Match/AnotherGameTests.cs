/*
 * Ends a demo match by hand, presses the results card's button for another game and checks what
 * the main menu then does with the players of that match. Ended does the shared part and returns a
 * runtime already in the menu, which each test must dispose. From there the next game either
 * starts straight away with the stored player and bot counts, or, after GoBack, has to ask for
 * them again.
 */
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class AnotherGameTests
{
    private static GameRuntime Ended(int players, int bots)
    {
        var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, players), ("NeedBot", bots));
        rt.Frame(MatchRun.Frame);
        var flow = MatchRun.Flow(rt);
        // No play is needed: the ranking is handed in directly, and 2.5 s then pass before the
        // button is expected to be active.
        flow.Finish(Ranking.TwoTeam(1, 0, flow.ActivePlayers.Length, false));
        MatchRun.Seconds(rt, 2.5f);
        Assert.True(GameObject.Find("AnotherGameButton")!.ActiveInHierarchy);
        GameObject.Find("AnotherGameButton")!.GetComponent<Button>()!.Click();
        rt.Frame(MatchRun.Frame);
        rt.Frame(MatchRun.Frame);
        Assert.Equal(SceneNames.MainMenu, rt.Scenes.Active.Name);
        return rt;
    }

    private static MenuController Menu() => GameObject.Find("Managers")!.GetComponent<MenuController>()!;

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(1, 0)]
    public void Another_game_opens_the_game_list_and_the_next_game_keeps_the_players(int players, int bots)
    {
        using var rt = Ended(players, bots);
        var menu = Menu();
        Assert.True(menu.Cam[0]!.ActiveInHierarchy, "the game list is not shown");
        Assert.False(GameObject.Find("Managers")!.GetComponent<Main>()!.mainObj!.ActiveSelf);
        menu.SeaBattleGameButton();
        rt.Frame(MatchRun.Frame);
        rt.Frame(MatchRun.Frame);
        Assert.Equal("SeaBattle", rt.Scenes.Active.Name);
        Assert.Equal(players, rt.Preferences.GetInt(SettingKeys.PlayerNumers));
        Assert.Equal(bots, rt.Preferences.GetInt("NeedBot"));
    }

    [Fact]
    public void The_players_are_carried_once_and_going_back_to_the_hub_drops_them()
    {
        using var rt = Ended(2, 1);
        var menu = Menu();
        GameObject.Find("Managers")!.GetComponent<Main>()!.GoBack();
        rt.Frame(MatchRun.Frame);
        // With the carried players dropped, the same button that loads SeaBattle in the other test
        // stays in the menu and opens Cam[1].
        menu.SeaBattleGameButton();
        rt.Frame(MatchRun.Frame);
        // Asked as on any other start.
        Assert.Equal(SceneNames.MainMenu, rt.Scenes.Active.Name);
        Assert.True(menu.Cam[1]!.ActiveInHierarchy);
        Assert.False(rt.Preferences.HasKey(AnotherGame.PlayersKey));
    }
}
