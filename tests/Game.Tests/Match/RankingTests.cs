/*
 * Pins down how match results become winners, points and places, one table or example per ranking
 * rule. The tests call the static Ranking methods directly, without a runtime, and compare the
 * parts of the returned RankResult. Slots are numbered 1 to 4 as red, blue, green, yellow, while
 * the result arrays are indexed from 0. The helpers flatten nullable values and booleans to ints,
 * with -1 for null, so that whole rows can be compared at once.
 */
using Prattfeld.Match;

namespace Prattfeld.Tests.Match;

public class RankingTests
{
    // -1 = the placement key is not written.
    private static int[] Points(RankResult r) => r.Points.Select(p => p ?? -1).ToArray();
    private static int[] Marks(RankResult r) => r.Winners.Select(w => w ? 1 : 0).ToArray();

    /// <summary>
    /// Rows hold the scores by slot, the active slot count, the winner marks and the points.
    /// Winners get 3 and the last active rank gets 0, with 2 and 1 between them as far as there is
    /// room: 9, 4, 7, 2 gives 3, 1, 2, 0, but 4, 2, 1 with three active gives 3, 2, 0. Slots beyond
    /// the active count stay unwritten.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5, 3, 1 }, 4, new[] { 1, 1, 0, 0 }, new[] { 3, 3, 1, 0 })]
    [InlineData(new[] { 4, 2, 1, 0 }, 3, new[] { 1, 0, 0, 0 }, new[] { 3, 2, 0, -1 })]
    [InlineData(new[] { 3, 3, 0, 0 }, 2, new[] { 1, 1, 0, 0 }, new[] { 3, 3, -1, -1 })]
    [InlineData(new[] { 0, 6, 0, 0 }, 2, new[] { 0, 1, 0, 0 }, new[] { 0, 3, -1, -1 })]
    [InlineData(new[] { 9, 4, 7, 2 }, 4, new[] { 1, 0, 0, 0 }, new[] { 3, 1, 2, 0 })]
    // Tied non-winners: the rank walk leaves the first with the lower rank's points; the other gets the same.
    [InlineData(new[] { 5, 3, 3, 1 }, 4, new[] { 1, 0, 0, 0 }, new[] { 3, 1, 1, 0 })]
    [InlineData(new[] { 2, 1, 1, 1 }, 4, new[] { 1, 0, 0, 0 }, new[] { 3, 0, 0, 0 })]
    [InlineData(new[] { 7, 7, 7, 7 }, 4, new[] { 1, 1, 1, 1 }, new[] { 3, 3, 3, 3 })]
    [InlineData(new[] { 5, 2, 0, 0 }, 1, new[] { 1, 0, 0, 0 }, new[] { 3, -1, -1, -1 })]
    public void Score_rule_in_a_tournament(int[] scores, int active, int[] winners, int[] points)
    {
        var r = Ranking.ByScore(scores, active, tournament: true);
        Assert.False(r.Draw);
        Assert.Equal(winners, Marks(r));
        Assert.Equal(points, Points(r));
        // In a tournament the win flags equal the winner marks. In free play they stay false
        // although winners are still marked.
        Assert.Equal(winners, r.WinFlags.Select(w => w ? 1 : 0).ToArray());
    }

    /// <summary>
    /// All zero is the one tie treated as a draw: four scores of 7 make four winners instead. The
    /// draw writes 0 to all four keys even in free play, where other score results write nothing.
    /// </summary>
    [Fact]
    public void Score_rule_all_zero_is_a_draw_with_every_key_zero_even_in_free_play()
    {
        foreach (bool tournament in new[] { true, false })
        {
            var r = Ranking.ByScore([0, 0, 0, 0], 4, tournament);
            Assert.True(r.Draw);
            Assert.False(r.AnyWinner);
            Assert.Equal([0, 0, 0, 0], Points(r));
        }
    }

    [Fact]
    public void Score_rule_in_free_play_shows_winners_and_writes_nothing()
    {
        var r = Ranking.ByScore([5, 5, 3, 1], 4, tournament: false);
        Assert.Equal([1, 1, 0, 0], Marks(r));
        Assert.Equal([-1, -1, -1, -1], Points(r));
        Assert.All(r.WinFlags, Assert.False);
    }

    /// <summary>
    /// The survivor gets 3, and the names then score by position in the list. With four seats the
    /// first out gets 0, the second 1 and the third 2; with three seats it is 0 then 2. One player,
    /// or two with bots, counts as four seats. A skipped name still uses up its position: in the
    /// Ghost row Blue is third in the list and so gets 2.
    /// </summary>
    [Theory]
    // remaining, survivor, names (first out first), PlayerNumers, NeedBot, points
    [InlineData(1, "PlayerGreen", new[] { "PlayerBlue", "PlayerYellow", "PlayerRed" }, 1, 0, new[] { 2, 0, 3, 1 })]
    [InlineData(1, "PlayerRed", new[] { "PlayerGreen", "PlayerBlue" }, 3, 0, new[] { 3, 2, 0, -1 })]
    [InlineData(1, "PlayerBlue", new[] { "PlayerRed" }, 2, 0, new[] { 0, 3, -1, -1 })]
    [InlineData(1, "PlayerBlue", new[] { "PlayerRed", "PlayerGreen", "PlayerYellow" }, 2, 1, new[] { 0, 3, 1, 2 })]
    // Last two out in the same frame: draw, all 0, then the names table still applies.
    [InlineData(0, null, new[] { "PlayerBlue", "PlayerYellow", "PlayerRed", "PlayerGreen" }, 4, 0, new[] { 2, 0, 0, 1 })]
    // Unknown names and a winner named again are skipped.
    [InlineData(1, "PlayerRed", new[] { "Ghost", "PlayerRed", "PlayerBlue" }, 4, 0, new[] { 3, 2, -1, -1 })]
    // No settings: nobody seated, no further points.
    [InlineData(1, "PlayerRed", new[] { "PlayerBlue" }, 0, 0, new[] { 3, -1, -1, -1 })]
    public void Elimination_rule_in_a_tournament(int remaining, string? survivor, string[] names, int players, int bots, int[] points)
    {
        var r = Ranking.ByElimination(remaining, survivor, names, players, bots, tournament: true);
        Assert.Equal(remaining == 0, r.Draw);
        Assert.Equal(points, Points(r));
        // Checked only with one slot remaining, because a draw has no survivor name to look up.
        // SlotOfName counts from 1, hence the subtraction.
        if (remaining == 1) Assert.True(r.Winners[PlayerSlots.SlotOfName(survivor) - 1]);
    }

    [Fact]
    public void Elimination_rule_in_free_play_marks_the_survivor_only()
    {
        var r = Ranking.ByElimination(1, "PlayerYellow", ["PlayerRed", "PlayerBlue", "PlayerGreen"], 4, 0, tournament: false);
        Assert.Equal([0, 0, 0, 1], Marks(r));
        Assert.Equal([-1, -1, -1, -1], Points(r));

        // A draw writes 0 for all four slots even here, including the two that nobody played.
        var draw = Ranking.ByElimination(0, null, ["PlayerRed", "PlayerBlue"], 2, 0, tournament: false);
        Assert.True(draw.Draw);
        Assert.Equal([0, 0, 0, 0], Points(draw));
    }

    /// <summary>
    /// Slots 1 and 4 are the red side, 2 and 3 the blue side. Only the keys of slots 1 and 2 are
    /// ever written in these rows, as 3 and 0 or as 0 and 0 on a draw. Marks go to active slots
    /// only, so red winning with three active marks slot 1 alone.
    /// </summary>
    [Theory]
    // red, blue, active players, markers, points (tournament)
    [InlineData(3, 1, 4, new[] { 1, 0, 0, 1 }, new[] { 3, 0, -1, -1 })]
    [InlineData(1, 3, 4, new[] { 0, 1, 1, 0 }, new[] { 0, 3, -1, -1 })]
    [InlineData(2, 0, 3, new[] { 1, 0, 0, 0 }, new[] { -1, -1, -1, -1 })]
    [InlineData(0, 2, 3, new[] { 0, 1, 1, 0 }, new[] { 0, 3, -1, -1 })]
    [InlineData(0, 2, 2, new[] { 0, 1, 0, 0 }, new[] { -1, -1, -1, -1 })]
    [InlineData(1, 1, 4, new[] { 0, 0, 0, 0 }, new[] { 0, 0, -1, -1 })]
    public void Two_team_rule(int red, int blue, int active, int[] markers, int[] points)
    {
        var r = Ranking.TwoTeam(red, blue, active, tournament: true);
        Assert.Equal(markers, Marks(r));
        Assert.Equal(points, Points(r));
        Assert.Equal(red == blue, r.Draw);
        // Repeats the call in free play, where nothing is written. A drawn row stays a draw, and
        // any other row becomes a 3 to 1 red win, so both outcomes are covered.
        Assert.Equal([-1, -1, -1, -1], Points(Ranking.TwoTeam(red == blue ? red : 3, 1, active, tournament: false)));
    }

    /// <summary>
    /// Here the first name is the best, the reverse of the elimination list. Four seats give 3, 2,
    /// 1, 0, three give 3, 2, 0 and two give 3, 0. An unknown name keeps its position, so after
    /// Nobody the red slot gets the second place's 2 and no slot gets 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "PlayerBlue", "PlayerRed", "PlayerYellow", "PlayerGreen" }, 1, 0, new[] { 2, 3, 0, 1 })]
    [InlineData(new[] { "PlayerBlue", "PlayerRed" }, 2, 0, new[] { 0, 3, -1, -1 })]
    [InlineData(new[] { "PlayerGreen", "PlayerRed", "PlayerBlue" }, 3, 0, new[] { 2, 0, 3, -1 })]
    [InlineData(new[] { "Nobody", "PlayerRed" }, 4, 0, new[] { 2, -1, -1, -1 })]
    public void Finishing_order_rule(string[] names, int players, int bots, int[] points)
    {
        var r = Ranking.ByFinishingOrder(names, players, bots, tournament: true);
        Assert.Equal(points, Points(r));
    }

    // -1 = no place.
    private static int[] Places(RankResult r) => r.Places.Select(p => p ?? -1).ToArray();

    /// <summary>
    /// Places, scores and out order are filled in free play too, where points are left unwritten,
    /// so a display can rely on them in both modes.
    /// </summary>
    [Fact]
    public void Every_rule_reports_what_it_ranked_by()
    {
        var score = Ranking.ByScore([5, 9, 5, 1], 4, tournament: false);
        Assert.Equal(RankingRule.Score, score.Rule);
        Assert.Equal([5, 9, 5, 1], score.Scores.Select(s => s ?? -1));
        // The place after a tie is skipped: 9 is first, both 5s are second and 1 is fourth.
        Assert.Equal([2, 1, 2, 4], Places(score)); // ties share a place

        // Free play names nobody, but the out order comes from whatever names were given.
        var out3 = Ranking.ByElimination(1, "PlayerGreen", ["PlayerBlue", "PlayerYellow", "PlayerRed"], 1, 1, tournament: false);
        Assert.Equal([2, 4, 1], out3.OutOrder);
        // Read backwards from the out order: the survivor green is 1, then red 2, yellow 3 and
        // blue 4.
        Assert.Equal([2, 4, 1, 3], Places(out3));
        var together = Ranking.ByElimination(0, null, ["PlayerRed", "PlayerBlue"], 2, 0, tournament: false);
        Assert.Equal([1, 2], together.OutOrder);
        // With nobody left the last name takes place 1, so only list order separates the two. The
        // slots never named have no place.
        Assert.Equal([2, 1, -1, -1], Places(together));

        var teams = Ranking.TwoTeam(1, 3, 4, tournament: false);
        // Both members of a side carry their side's score, and the losing side is place 2, not 3.
        Assert.Equal([1, 3, 3, 1], teams.Scores.Select(s => s ?? -1));
        Assert.Equal([2, 1, 1, 2], Places(teams));
        Assert.Equal([1, 1, 1, 1], Places(Ranking.TwoTeam(2, 2, 4, tournament: false)));

        var race = Ranking.ByFinishingOrder(["PlayerYellow", "PlayerRed"], 1, 1, tournament: false);
        Assert.Equal(RankingRule.FinishingOrder, race.Rule);
        // Slots that never finished have no place, although one player with bots fills all four
        // seats.
        Assert.Equal([2, -1, -1, 1], Places(race));
    }
}
