/*
 * Checks the player's own win counts, first through OwnRanking directly and then as the ranking
 * panel shows them. NoteMatch stores a win under the date it is given, and Wins reads page 0 as
 * the current week and page 1 as all time. The menu test sets the clock and the saved count before
 * the menu loads.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Frontend;

namespace Prattfeld.Tests.Economy;

public class OwnRankingTests
{
    private static RankResult Won(int slot)
    {
        // Slots count from 1, the Winners array from 0.
        var r = new RankResult();
        r.Winners[slot - 1] = true;
        return r;
    }

    private static readonly SeatKind[] OneHuman = [SeatKind.Human, SeatKind.Bot, SeatKind.Bot, SeatKind.Bot];

    [Fact]
    public void Only_a_win_at_the_screen_counts_and_a_new_week_starts_the_weekly_count_again()
    {
        var prefs = new MemoryPreferenceStore();
        var monday = new DateTime(2027, 1, 4, 10, 0, 0);
        OwnRanking.NoteMatch(prefs, Won(1), OneHuman, monday);
        OwnRanking.NoteMatch(prefs, Won(1), OneHuman, monday.AddDays(2));
        OwnRanking.NoteMatch(prefs, Won(2), OneHuman, monday);   // a bot won
        Assert.Equal(2, OwnRanking.Wins(prefs, 0, monday.AddDays(3)));
        Assert.Equal(2, OwnRanking.Wins(prefs, 1, monday));

        var nextWeek = monday.AddDays(7);
        // Reading a week later gives 0 before any new match is noted, while the two earlier wins
        // stay in the all-time count and make 3 with the next one.
        Assert.Equal(0, OwnRanking.Wins(prefs, 0, nextWeek));
        OwnRanking.NoteMatch(prefs, Won(1), OneHuman, nextWeek);
        Assert.Equal(1, OwnRanking.Wins(prefs, 0, nextWeek));
        Assert.Equal(3, OwnRanking.Wins(prefs, 1, nextWeek));
    }

    [Fact]
    public void The_ranking_shows_the_players_own_line_at_its_place()
    {
        using var menu = new MenuFixture(before: rt =>
        {
            rt.Platform.Clock = new ManualClock(new DateTime(2027, 1, 6));
            rt.Preferences.SetInt(OwnRanking.AllTimeKey, 1000);
        });
        menu.Main.PaihangOncilck();
        menu.Frames();
        var all = menu.Main.paihangObj!;
        var ranking = all.GetComponent<PaiHang>()!;
        ranking.ChangeBtn(1);
        var page = all.Transform.Find("Page2")!.GameObject;
        Assert.Equal("You", page.Transform.Find("OwnName")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("1000", page.Transform.Find("OwnWins")!.GameObject.GetComponent<Label>()!.Text);
        // Behind 1284, 1207, 1133 and 1009: fifth.
        Assert.Equal("5", page.Transform.Find("OwnPlace")!.GameObject.GetComponent<Label>()!.Text);
        // Only the all-time count was saved, so the weekly page stays at 0.
        ranking.ChangeBtn(0);
        Assert.Equal("0", all.Transform.Find("Page1")!.Find("OwnWins")!.GameObject.GetComponent<Label>()!.Text);
    }
}
