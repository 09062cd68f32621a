/*
 * Checks the bank street's fairness from its geometry and then from a running match. Homes, money
 * points and lanes are reflected with flipX and flipY, and each reflection must land on another
 * item of the same kind. Lanes alone are not symmetric from top to bottom; TurnRound makes up for
 * that, and the second test watches the turn happen while cars are driving.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bank;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The street gives no shop a better crossing or a nearer pile of money than another.</summary>
public class BankLayoutTests
{
    private static List<CarLane> Lanes()
    {
        var all = new List<GameObject>();
        GameRuntime.Current.Scenes.AllObjects(all);
        return all.Select(g => g.GetComponent<CarLane>()).OfType<CarLane>().ToList();
    }

    /// <summary>
    /// Compares with a tolerance of a thousandth, so rounding in a reflected point does not count
    /// as a difference.
    /// </summary>
    private static bool Has(IEnumerable<Vector2> set, Vector2 p) => set.Any(q => Vector2.Distance(p, q) < 1e-3f);

    [Fact]
    public void Shops_money_and_roads_mirror_side_to_side_and_the_traffic_turns_round_for_top_and_bottom()
    {
        using var rt = MatchRun.Start("BankGame", 5, ("PlayerNumers", 4));
        MatchRun.Seconds(rt, 0.1f);
        var flipX = new Vector2(-1, 1);
        var flipY = new Vector2(1, -1);
        for (int slot = 1; slot <= 4; slot++)
        {
            var home = BankGameScene.HomeCentre(slot);
            // Homes are compared exactly, so their coordinates must be true mirror values and not
            // merely close.
            Assert.Contains(Enumerable.Range(1, 4), s => BankGameScene.HomeCentre(s) == home * flipX);
            Assert.Contains(Enumerable.Range(1, 4), s => BankGameScene.HomeCentre(s) == home * flipY);
        }
        var spawns = BankGameScene.SpawnPointList.Select(p => p.at).ToList();
        foreach (var p in spawns)
        {
            Assert.True(Has(spawns, p * flipX), $"no twin across the street for {p}");
            Assert.True(Has(spawns, p * flipY), $"no twin up the street for {p}");
        }

        // A lane is its start and its way; each road is the other's mirror, the same way round.
        var lanes = Lanes();
        Assert.Equal(4, lanes.Count);
        // ToList fixes positions and directions now. TurnRound changes the lanes themselves, and a
        // lazy query would read the turned values later.
        var before = lanes.Select(l => (at: l.Transform.Position2D, dir: l.Direction)).ToList();
        foreach (var (at, dir) in before)
            Assert.Contains(before, o => Vector2.Distance(o.at, at * flipX) < 1e-3f && o.dir == dir);

        // Once turned round, the street is the first one seen from the other end.
        foreach (var l in lanes) l.TurnRound();
        // A lane that starts at (x, y) and runs up must now start at (x, -y) and run down.
        foreach (var (at, dir) in before)
            Assert.Contains(lanes, l => Vector2.Distance(l.Transform.Position2D, at * flipY) < 1e-3f && l.Direction == -dir);
    }

    [Fact]
    public void Every_lane_turns_round_a_quarter_into_the_match_without_a_car_meeting_another_head_on()
    {
        using var rt = MatchRun.Start("BankGame", 7, ("PlayerNumers", 1));
        var lanes = Lanes();
        // Directions are copied before the clock runs, as the final check compares each lane with
        // its own start.
        var start = lanes.Select(l => l.Direction).ToList();
        var drivers = new List<GameObject>();
        float t = 0;
        // The run goes 6 s past the swap in steps of half a second, so cars are checked before,
        // during and after the turn.
        while (t < BankGameScene.LaneSwapSeconds + 6f)
        {
            MatchRun.Seconds(rt, 0.5f);
            t += 0.5f;
            GameObject.FindGameObjectsWithTag("car", drivers);
            foreach (var go in drivers)
            {
                var d = go.GetComponent<CarDriver>()!;
                // Only cars driving in a lane are held to that lane's direction; idle ones and
                // those without a lane have none to obey.
                if (!d.IsDriving || d.Lane == null) continue;
                // A car still driving the old way after its lane has turned would fail here, and
                // that is the car others would meet head on.
                Assert.Equal(d.Lane.Direction, d.Direction);
                Assert.Equal(Mathf.Angle(d.Direction), go.Transform.Angle, 1);
            }
        }
        for (int i = 0; i < lanes.Count; i++) Assert.Equal(-start[i], lanes[i].Direction);
    }
}
