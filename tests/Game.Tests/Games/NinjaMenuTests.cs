/*
 * Opens the menu fixture and checks that the ninja's list entry has no child called Soon and that
 * the tournament plan accepts it, then clicks through to the big tournament and picks the game
 * there.
 */
using Prattfeld.Engine;
using Prattfeld.Tests.Frontend;
using Prattfeld.Tournament;

namespace Prattfeld.Tests.Games;

/// <summary>The ninja is a game like the others in the list and in the tournaments.</summary>
public class NinjaMenuTests
{
    [Fact]
    public void The_game_list_opens_the_ninja_and_the_tournaments_can_plan_it()
    {
        using var f = new MenuFixture();
        Assert.NotNull(GameObject.Find("NINJA"));
        Assert.Null(GameObject.Find("NINJA")!.Transform.Find("Soon"));
        Assert.True(TournamentPlan.EntryPlayable(TournamentPlan.GameTable[9]));
        Assert.Equal("Ninja", TournamentPlan.GameTable[9][0]);

        f.Menu.TournamentButton();
        f.Menu.Player1();
        f.Menu.TournamentBigButton();
        var chooser = f.Menu.BigTournamentCamera!.GetComponent<BigTournament>()!;
        // Inactive children are searched too, so a hidden button is still found and clicked.
        f.Menu.BigTournamentCamera.GetComponentsInChildren<ChoseButtonScript>(includeInactive: true).First(b => b.MyLevelName == "Ninja").MyButton();
        Assert.Equal(1, chooser.GameCount);
        Assert.Equal("Ninja", chooser.Levelname[0]);
    }
}
