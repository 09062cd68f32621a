/*
 * Takes Red's car, rail, wall and goal as the pattern and checks that the other three seats match
 * it after a turn about the arena's centre. World brings collider points into world space, Turn
 * rotates the expected ones, and Near compares the two within a thousandth of a unit. The second
 * test walls up Red's goal and checks which way a ball comes off it.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bumper;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>No seat's side of the arena is built differently from another's.</summary>
public class BumperLayoutTests
{
    // Red left, Blue top, Green right, Yellow bottom: each seat is the one before turned a quarter clockwise.
    private static Vector2 Turn(Vector2 p, int quarters)
    {
        // One quarter clockwise takes (x, y) to (y, -x): a point at (-3, 0) on Red's side lands at
        // (0, 3), on Blue's.
        for (int i = 0; i < quarters; i++) p = new Vector2(p.Y, -p.X);
        return p;
    }

    /// <summary>
    /// Collider points are local to their object, so seats can be compared only after each object's
    /// own transform has been applied.
    /// </summary>
    private static Vector2[] World(GameObject go, Vector2[] local) =>
        local.Select(p => { var w = go.Transform.TransformPoint(new Vector3(p, 0)); return new Vector2(w.X, w.Y); }).ToArray();

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Every_seat_gets_the_first_seats_car_rail_wall_and_goal_turned_to_its_side()
    {
        using var rt = MatchRun.Start(BumperScene.SceneName, 3, (SettingKeys.PlayerNumers, 4));
        MatchRun.Seconds(rt, 0.1f);
        var c = MatchRun.Find<BumperCarGameController>(rt)!;
        var red = GameObject.Find("PlayerRed")!.GetComponent<BallPlayerscript>()!;
        var redCar = World(red.GameObject, red.GetComponent<PolygonCollider2D>()!.Points);
        var redWall = World(c.WallLines[0]!, c.WallLines[0]!.GetComponent<PolygonCollider2D>()!.Points);
        // Goal lines are not stored in slot order, so they go through LineIndex, while walls are
        // indexed by slot - 1.
        var redGoal = c.PlayerLines[BumperCarGameController.LineIndex(1)]!.Transform.Position2D;
        for (int slot = 2; slot <= PlayerSlots.Count; slot++)
        {
            int q = slot - 1;
            var car = GameObject.Find(PlayerSlots.ObjectName(slot))!.GetComponent<BallPlayerscript>()!;
            var carPts = World(car.GameObject, car.GetComponent<PolygonCollider2D>()!.Points);
            // Points are compared index by index, so the corners must come in the same order as
            // Red's and not only form the same outline.
            for (int i = 0; i < carPts.Length; i++) Near(Turn(redCar[i], q), carPts[i], $"slot {slot} car point {i}");
            // Far-off points make OnRail answer with an end of the rail. The input is turned along
            // with the expected result, so that both cars are asked for the matching end.
            Near(Turn(red.OnRail(new Vector2(-9, -9)), q), car.OnRail(Turn(new Vector2(-9, -9), q)), $"slot {slot} rail end");
            Near(Turn(red.OnRail(new Vector2(9, 9)), q), car.OnRail(Turn(new Vector2(9, 9), q)), $"slot {slot} other rail end");
            var wall = c.WallLines[slot - 1]!;
            var wallPts = World(wall, wall.GetComponent<PolygonCollider2D>()!.Points);
            for (int i = 0; i < wallPts.Length; i++) Near(Turn(redWall[i], q), wallPts[i], $"slot {slot} wall point {i}");
            Near(Turn(redGoal, q), c.PlayerLines[BumperCarGameController.LineIndex(slot)]!.Transform.Position2D, $"slot {slot} goal");
        }
        // The launch points are the same set whichever side looks at them.
        var launches = c.BallTransform.Select(t => t.Position2D).ToList();
        // One quarter turn is enough: a set that maps onto itself once does so for two and three
        // quarters too.
        foreach (var p in launches)
            Assert.Contains(launches, o => Vector2.Distance(o, Turn(p, 1)) < 1e-3f);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(-0.6f)]
    [InlineData(1.8f)]
    public void A_ball_driven_square_at_a_closed_goal_glances_off_toward_a_neighbour(float aimY)
    {
        // Red's goal is walled up; the ball comes straight across from Green's side.
        using var rt = MatchRun.Start(BumperScene.SceneName, 3, (SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 0));
        var c = MatchRun.Find<BumperCarGameController>(rt)!;
        c.BallPrefab = null;
        MatchRun.Seconds(rt, 1.5f);
        // Running out of lives is what closes the goal and raises the wall; the short wait lets
        // the controller act on it.
        c.Lives[0] = 0;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(c.WallLines[0]!.ActiveSelf);
        var ball = BumperScene.Ball.Instantiate(new Vector3(0, aimY, 0), Mathf.EulerZ(90f)).GetComponent<MetalBallScript>()!;
        // The ball travels toward negative x, so a positive x speed means it has bounced.
        Assert.True(MatchRun.Until(rt, () => ball.rb!.Velocity.X > 0, 3f), "The ball never came off the wall.");
        var v = ball.rb!.Velocity;
        // Sideways speed above half the forward speed puts the rebound more than about 26 degrees
        // off the straight line to Green.
        Assert.True(MathF.Abs(v.Y) > 0.5f * v.X, $"Bounced back {v}: nearly straight at the seat across.");
        // A ball that hits above the middle must leave upward, toward Blue, and one below it
        // downward, toward Yellow.
        Assert.Equal(MathF.Sign(aimY), MathF.Sign(v.Y));
    }
}
