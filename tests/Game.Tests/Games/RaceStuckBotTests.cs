/*
 * Checks that Recover puts a stuck race bot back two waypoints, wrapping past the start of the
 * lap, and moves the car onto that waypoint.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Race;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public sealed class RaceStuckBotTests
{
    // Every other car far off the track, so no waypoint is taken and the step back is the plain one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_stuck_bot_on_a_clear_track_steps_back_exactly_two_waypoints(int from)
    {
        using var rt = MatchRun.Start("RaceMap2", 5, ("PlayerNumers", 1));
        MatchRun.Seconds(rt, 0.5f);
        var bot = MatchRun.Find<AIcarScript>(rt)!;
        int n = 0;
        // The counter spaces the moved cars 10 units apart, so they don't land on top of each
        // other.
        foreach (var go in SceneChecks.AllObjects(rt))
            if (go.GetComponent<Rigidbody2D>() is { } b && b != bot.GetComponent<Rigidbody2D>() && (go.GetComponent<RaceCar>() != null || go.GetComponent<AIcarScript>() != null))
                go.Transform.Position2D = new Vector2(500 + 10 * n++, 500);
        rt.Frame(MatchRun.Frame);

        int count = bot.nodes.Count;
        Assert.True(count > 8);
        bot.curnode = from;
        bot.Recover();
        // Adding count keeps the index from going negative, since % keeps the sign in C#: with 10
        // nodes, from 0 gives 8 and from 1 gives 9.
        int expected = (from - 2 + count) % count;
        Assert.Equal(expected, bot.curnode);
        Assert.True(Vector2.Distance(bot.nodes[expected].Position2D, bot.Transform.Position2D) < 1e-3f);
    }
}
