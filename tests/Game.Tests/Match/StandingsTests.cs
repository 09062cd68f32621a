/*
 * Checks the final standings of a match, from the ordering rule to the card shown on screen. The
 * table cases pass hand-made facts and a Ranking result to Standings.Order and compare slots and
 * places. Further tests check the wording of a line, then run real scenes through MatchRun until
 * the match ends and compare FinalOrder with the chips on the game-over panel. Standings carry
 * slot numbers from 1, so arrays by slot are read at slot - 1.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class StandingsTests
{
    private static readonly SeatKind[] Four = [SeatKind.Human, SeatKind.Human, SeatKind.Bot, SeatKind.Bot];
    /// <summary>
    /// Marks a slot with no out time, which here is either the survivor or an empty seat.
    /// </summary>
    private static readonly float N = float.NaN;

    /// <summary>
    /// Order lists slot numbers from first to last, and Places gives their places in that same
    /// order with = for a tie. So 2134 with 1 2= 2= 4 means slot 2 won and slots 1 and 3 share
    /// second. ToString gives a failing row a readable name.
    /// </summary>
    public sealed record Case(string Name, Standings.Facts Facts, string Order, string Places)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Ties are listed by slot number, and the next place is skipped. In elimination equal out
    /// times tie: 12, 30, 5, 30 puts slots 2 and 4 at 1=, slot 1 at 3 and slot 3 at 4. A losing
    /// team of two shares 3= because two slots are ahead of it. A slot that never finished a race
    /// is still listed, last. An empty seat is not listed at all, as in the three-seat case.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new Case("score, tournament, a tie for second", new Standings.Facts
        {
            Rule = RankingRule.Score, Seats = Four, Scores = [3, 5, 3, 1],
            Result = Ranking.ByScore([3, 5, 3, 1], 4, tournament: true),
        }, "2134", "1 2= 2= 4"),
        new Case("score, free play", new Standings.Facts
        {
            Rule = RankingRule.Score, Seats = Four, Scores = [0, 2, 7, 4],
            Result = Ranking.ByScore([0, 2, 7, 4], 4, tournament: false),
        }, "3421", "1 2 3 4"),
        new Case("score, all zero is a draw", new Standings.Facts
        {
            Rule = RankingRule.Score, Seats = Four, Scores = [0, 0, 0, 0],
            Result = Ranking.ByScore([0, 0, 0, 0], 4, tournament: true),
        }, "1234", "1= 1= 1= 1="),
        new Case("elimination, tournament", new Standings.Facts
        {
            Rule = RankingRule.Elimination, Seats = Four, OutAt = [20, N, 10, 30],
            Result = Ranking.ByElimination(1, "PlayerBlue", ["PlayerGreen", "PlayerRed", "PlayerYellow"], 2, 1, tournament: true),
        }, "2413", "1 2 3 4"),
        new Case("elimination, the last two out together", new Standings.Facts
        {
            Rule = RankingRule.Elimination, Seats = Four, OutAt = [12, 30, 5, 30],
            Result = Ranking.ByElimination(0, null, ["PlayerGreen", "PlayerRed", "PlayerBlue", "PlayerYellow"], 2, 1, tournament: false),
        }, "2413", "1= 1= 3 4"),
        new Case("elimination, three seats", new Standings.Facts
        {
            Rule = RankingRule.Elimination, Seats = [SeatKind.Human, SeatKind.Human, SeatKind.Human, SeatKind.Empty], OutAt = [N, 9, 4, N],
            Result = Ranking.ByElimination(1, "PlayerRed", ["PlayerGreen", "PlayerBlue"], 3, 0, tournament: true),
        }, "123", "1 2 3"),
        new Case("two teams, red side wins", new Standings.Facts
        {
            Rule = RankingRule.TwoTeam, Seats = Four,
            Result = Ranking.TwoTeam(3, 1, 4, tournament: true),
        }, "1423", "1= 1= 3= 3="),
        new Case("two teams, a draw", new Standings.Facts
        {
            Rule = RankingRule.TwoTeam, Seats = Four,
            Result = Ranking.TwoTeam(2, 2, 4, tournament: true),
        }, "1234", "1= 1= 1= 1="),
        new Case("finishing order, one never finished", new Standings.Facts
        {
            Rule = RankingRule.FinishingOrder, Seats = Four, FinishOrder = ["PlayerYellow", "PlayerRed", "PlayerBlue"],
            Result = Ranking.ByFinishingOrder(["PlayerYellow", "PlayerRed", "PlayerBlue"], 2, 1, tournament: true),
        }, "4123", "1 2 3 4"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_lists_every_seated_slot_in_the_order_of_the_ranking(Case c)
    {
        var order = Standings.Order(c.Facts);
        Assert.Equal(c.Order, string.Concat(order.Select(s => s.Slot)));
        Assert.Equal(c.Places, string.Join(' ', order.Select(s => s.Place + (s.Tied ? "=" : ""))));

        // Whatever the rule, it agrees with the result: winners first, placement points never rising.
        var r = c.Facts.Result;
        // Comparing neighbours is enough: if no winner directly follows a loser, all winners come
        // first.
        for (int i = 1; i < order.Length; i++)
        {
            int a = order[i - 1].Slot - 1, b = order[i].Slot - 1;
            Assert.False(r.Winners[b] && !r.Winners[a], $"{c.Name}: a winner after a loser");
            // Points are compared only when both were written. In free play they are null, and the
            // pattern then does not match.
            if (r.Points[a] is int pa && r.Points[b] is int pb) Assert.True(pa >= pb, $"{c.Name}: points rise at {i}");
        }
    }

    /// <summary>
    /// A score of 1 takes the singular, and 42.4 s is shown as 00:42. The 0 and NaN values fill the
    /// fields that a row's note does not use.
    /// </summary>
    [Theory]
    [InlineData(StandingNote.Score, 1, float.NaN, "1 pt")]
    [InlineData(StandingNote.Score, 12, float.NaN, "12 pts")]
    [InlineData(StandingNote.OutAt, 0, 42.4f, "out at 00:42")]
    [InlineData(StandingNote.LastStanding, 0, float.NaN, "last standing")]
    [InlineData(StandingNote.NotFinished, 0, float.NaN, "did not finish")]
    public void Each_line_says_what_its_place_rests_on(StandingNote note, int score, float time, string text)
    {
        using var rt = new GameRuntime(1);
        Assert.Equal(text, MatchScene.NoteText(new Standing(1, 1, false, note, score, time)));
    }

    /// <summary>
    /// Finds chips by colour name, in the order of FinalOrder and not of the panel's children. It
    /// can be used only after the match has ended and the panel exists, and it leaves out unseated
    /// slots.
    /// </summary>
    private static List<GameObject> Chips(GameRuntime rt, MatchFlow flow) =>
        flow.FinalOrder.Select(s => flow.GameOverPanel!.Transform.Find("Slot" + PlayerSlots.Colour(s.Slot))!.GameObject).ToList();

    [Fact]
    public void A_score_match_shows_its_chips_left_to_right_in_final_order()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 3));
        MatchRun.Seconds(rt, 2f);
        var flow = MatchRun.Flow(rt);
        int[] scores = [4, 9, 1, 0];
        // Writes into the flow's own score array, and GameOver then ranks from it. Scores 4, 9 and
        // 1 give slots 2, 1, 3; slot 4 has no player and must not appear.
        scores.CopyTo(flow.ColorCount, 0);
        flow.GameOver();
        rt.Frame(MatchRun.Frame);
        Assert.Equal([2, 1, 3], flow.FinalOrder.Select(s => s.Slot));
        var chips = Chips(rt, flow);
        Assert.All(chips, c => Assert.True(c.ActiveSelf));
        Assert.False(flow.GameOverPanel!.Transform.Find("SlotYellow")!.GameObject.ActiveSelf);
        // X must strictly grow, so two chips in the same spot would fail as well as a wrong order.
        for (int i = 1; i < chips.Count; i++) Assert.True(chips[i].Transform.LocalPosition.X > chips[i - 1].Transform.LocalPosition.X);
        Assert.Equal("9 pts", chips[0].Transform.Find("Score")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("1st", chips[0].Transform.Find("Place")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void An_elimination_match_ranks_by_when_each_slot_went_out()
    {
        using var rt = MatchRun.Start("Sumo", 3, (SettingKeys.PlayerNumers, 1));
        var flow = MatchRun.Flow(rt);
        // Plays at most 240 s of game time, so a match that never ends fails here and does not
        // hang.
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 240f));
        var order = flow.FinalOrder;
        Assert.Equal(4, order.Length);
        // IndexOf gives -1 when nobody won, which becomes 0 and skips the winner check after a
        // draw.
        var winner = flow.Result!.Winners.ToList().IndexOf(true) + 1;
        if (winner > 0) Assert.Equal(winner, order[0].Slot);
        // Out later means placed higher; every loser has the moment it went out.
        for (int i = 1; i < order.Length; i++)
        {
            Assert.Equal(StandingNote.OutAt, order[i].Note);
            // The first entry's time is not compared, since a survivor has none and any comparison
            // with NaN is false.
            if (i > 1) Assert.True(order[i].Time <= order[i - 1].Time);
        }
        // The last chip belongs to the slot that went out first, so its line must carry a time.
        Assert.StartsWith("out at ", Chips(rt, flow)[^1].Transform.Find("Score")!.GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Plays a range of games to the end with one player, so that results from real play, and not
    /// only hand-made facts, are shown to fill the card.
    /// </summary>
    [Theory]
    [InlineData("BankGame")]
    [InlineData("Soccer")]
    [InlineData("RaceMap1")]
    [InlineData("TankMap1")]
    [InlineData("Ninja")]
    public void Every_game_ends_with_a_card_of_all_its_seats_winners_first(string scene)
    {
        using var rt = MatchRun.Start(scene, 3, (SettingKeys.PlayerNumers, 1));
        var flow = MatchRun.Flow(rt);
        Assert.True(MatchRun.Until(rt, () => flow.Result != null, 400f), scene + " did not end");
        rt.Frame(MatchRun.Frame);
        int seated = flow.Seats.Count(k => k != SeatKind.Empty);
        var order = flow.FinalOrder;
        Assert.Equal(seated, order.Length);
        // Together with the length check this rules out one slot listed twice in place of another.
        Assert.Equal(seated, order.Select(o => o.Slot).Distinct().Count());
        var winners = flow.Result!.Winners;
        // A winner directly after a loser is the only way the order could mix the two groups, so
        // neighbours suffice.
        for (int i = 1; i < order.Length; i++) Assert.False(winners[order[i].Slot - 1] && !winners[order[i - 1].Slot - 1]);
        Assert.Equal(seated, Chips(rt, flow).Count(c => c.ActiveSelf));
    }
}
