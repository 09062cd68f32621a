/*
 * Checks how the fairness report groups seats into sides, using hand-made match results instead of
 * played ones. Won builds the results, Fairness.Summarise condenses them, and FairnessOutput turns
 * the summary into sides, a table and JSON. The flag game must show two sides, while Sumo must
 * show none.
 */
using Prattfeld.Desktop.Headless;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Tests;

/// <summary>Games played by two sides report each side's share, as a seat only ever wins with its side.</summary>
[Collection("Headless runs")]
public class FairnessSidesTests
{
    private static readonly SeatKind[] OneHuman = [SeatKind.Human, SeatKind.Bot, SeatKind.Bot, SeatKind.Bot];
    private static readonly FairnessWorkerTime[] OneWorker = [new(false, 5, 0.1, 1)];

    /// <summary>
    /// Winners are slot numbers from 1, stored at index s - 1; naming none makes the match a draw.
    /// </summary>
    private static FairnessMatch Won(string scene, int seed, params int[] winners)
    {
        var w = new bool[4];
        foreach (var s in winners) w[s - 1] = true;
        return new FairnessMatch(scene, seed, true, 30, winners.Length == 0, w, new int?[4], new int?[4], OneHuman, 0);
    }

    [Fact]
    public void The_flag_game_reports_the_share_of_each_side()
    {
        // Red's side is slots 1 and 4, Blue's slots 2 and 3; a side's win marks both of its seats.
        var matches = new List<FairnessMatch> { Won("TankFlag1", 1, 1, 4), Won("TankFlag1", 2, 2, 3), Won("TankFlag1", 3, 2, 3), Won("TankFlag1", 4, 2, 3), Won("TankFlag1", 5) };
        var r = Fairness.Summarise("TankFlag1", matches, new FairnessSetup(), 180);
        var sides = FairnessOutput.Sides(r);
        Assert.Equal(["Red", "Blue"], sides.Select(s => s.Side));
        Assert.Equal([1, 4], sides[0].Slots);
        Assert.Equal([1, 3], sides.Select(s => s.Wins));
        // Shares are taken over decided matches: Red won 1 and Blue 3 of 4, giving 0.25 and 0.75.
        // Counting the draw as a fifth match would give 0.2 and 0.6.
        Assert.Equal([0.25, 0.75], sides.Select(s => s.Share));

        var text = new StringWriter();
        FairnessOutput.WriteTable([r], 1, OneWorker, text);
        Assert.Contains("side Blue  (Blue, Green): wins 3, share 75.0 %", text.ToString());
        var json = new StringWriter();
        FairnessOutput.WriteJson([r], 1, OneWorker, json);
        Assert.Contains("\"sides\"", json.ToString());
    }

    [Fact]
    public void A_game_of_every_seat_for_itself_has_no_sides()
    {
        var r = Fairness.Summarise("Sumo", [Won("Sumo", 1, 2), Won("Sumo", 2, 3)], new FairnessSetup(), 180);
        Assert.Empty(FairnessOutput.Sides(r));
        var text = new StringWriter();
        FairnessOutput.WriteTable([r], 1, OneWorker, text);
        // The trailing space matters: the side rows of the table start with "side " and a name.
        Assert.DoesNotContain("side ", text.ToString());
    }
}
