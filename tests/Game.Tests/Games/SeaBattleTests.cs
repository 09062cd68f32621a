/*
 * Tests hits, scoring, slings, bots, ship lanes and aiming in a running sea battle. Quiet starts a
 * match with four idle humans, and Duel then takes one ship and one ball from the pool so that a
 * single hit can be judged. Sling tests feed the stick axes through the runtime's input instead,
 * and the bot tests start with one player so that the other slots are bots. Ships and balls are
 * pooled, so being gone means parked in the pool, not destroyed.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.SeaBattle;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class SeaBattleTests
{
    private const float Dt = MatchRun.Frame;

    // Four humans and nobody touching a stick: the only balls are the ones a test shoots.
    private static GameRuntime Quiet(out SeaBattleController c, out ShipSpawner spawner)
    {
        var rt = MatchRun.Start(SeaBattleScene.SceneName, 3, (SettingKeys.PlayerNumers, 4));
        rt.Frame(Dt);
        c = MatchRun.Find<SeaBattleController>(rt)!;
        spawner = MatchRun.Find<ShipSpawner>(rt)!;
        return rt;
    }

    /// <summary>
    /// Needs a match on the name of the slot, on being active and on human or bot. First throws if
    /// nothing fits, so a wrong seating fails here and not later on a null.
    /// </summary>
    private static SeaBattlePlayer Slot(GameRuntime rt, int slot, bool bot = false)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        return all.Select(g => g.GetComponent<SeaBattlePlayer>())
            .First(p => p != null && p.GameObject.ActiveSelf && p.IsAIPlayer == bot && p.GameObject.Name == PlayerSlots.ObjectName(slot))!;
    }

    /// <summary>A parked ship off the lane and a ball fired at it from 2.5 to the left.</summary>
    private static (GameObject ship, GameObject ball) Duel(GameRuntime rt, ShipSpawner spawner, int shipColour, string ballName)
    {
        var pool = spawner.Pool!;
        var at = new Vector3(0, -4.6f, 0);
        // The index follows the order Red, Blue, Green, Yellow, the same as in the controller's
        // ColorCount.
        Template[] colours = [spawner.ShipRed!, spawner.ShipBlue!, spawner.ShipGreen!, spawner.ShipYellow!];
        // No more sailing ships: the pool would hand the sunk one straight back out.
        spawner.Ships.Clear();
        var ship = pool.Take(colours[shipColour], at, Quaternion.Identity);
        ship.Name = colours[shipColour].Name;
        var ballTemplate = Slot(rt, 1).CannonBall!;
        // No velocity is set: a ball taken from the pool flies off along its rotation, and
        // identity sends it right, toward the ship.
        var ball = pool.Take(ballTemplate, at - new Vector3(2.5f, 0, 0), Quaternion.Identity);
        // The ball comes from slot 1's template whatever the case, so its name alone tells whose
        // score the hit changes.
        ball.Name = ballName;
        return (ship, ball);
    }

    /// <summary>
    /// The ball's name picks the score that changes, and the ship's colour only decides the sign. A
    /// red ball on the blue ship gives red 1; the same ball on the red ship gives red -1 and leaves
    /// the others at 0.
    /// </summary>
    public static TheoryData<int, string, int[]> Hits => new()
    {
        // ship colour, ball name, scores after the hit
        { 1, "ShipRed", [1, 0, 0, 0] },
        { 0, "ShipRed", [-1, 0, 0, 0] },
        { 3, "ShipGreen", [0, 0, 1, 0] },
        { 3, "ShipYellow", [0, 0, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_scores_for_the_shooter_and_costs_one_on_its_own_colour(int shipColour, string ballName, int[] expected)
    {
        using var rt = Quiet(out var c, out var spawner);
        var (ship, ball) = Duel(rt, spawner, shipColour, ballName);
        MatchRun.Seconds(rt, 0.6f);
        Assert.Equal(expected, c.ColorCount);
        Assert.True(ship.GetComponent<PoolMember>()!.InPool, "The sunk ship is still afloat.");
        Assert.True(ball.GetComponent<PoolMember>()!.InPool, "The ball outlived its hit.");
        var text = MatchRun.Find<SeaFx>(rt);
        // Just one score changes in each row, so the sum is either 1 or -1 and its sign tells
        // which text must be showing.
        Assert.Contains(new List<GameObject>().Also(rt).Where(g => g.Name == "TextPrefab" && g.ActiveSelf),
            g => g.GetComponentInChildren<Label>()!.Text == (expected.Sum() > 0 ? "+1" : "-1"));
        _ = text;
    }

    [Fact]
    public void Own_goals_push_a_score_below_zero_and_the_best_negative_score_still_wins()
    {
        using var rt = Quiet(out var c, out var spawner);
        Duel(rt, spawner, 0, "ShipRed");
        MatchRun.Seconds(rt, 0.6f);
        Duel(rt, spawner, 0, "ShipRed");
        MatchRun.Seconds(rt, 0.6f);
        Assert.Equal(-2, c.RedValue);
        // Leaves Red at -2, Blue and Green at -1 and Yellow at -3. The best score, -1, is shared
        // by two, which makes both winners and does not count as a draw.
        c.DeleteBluePoint();
        c.DeleteGreenPoint();
        c.DeleteYellowPoint(); c.DeleteYellowPoint(); c.DeleteYellowPoint();
        c.Flow.GameOver();
        Assert.False(c.Flow.Result!.Draw);
        Assert.Equal([false, true, true, false], c.Flow.Result.Winners);
    }

    [Fact]
    public void A_slow_ball_splashes_without_scoring_and_no_ball_outlives_its_time()
    {
        using var rt = Quiet(out var c, out var spawner);
        var pool = spawner.Pool!;
        var template = Slot(rt, 1).CannonBall!;
        var slow = pool.Take(template, new Vector3(0, -4.6f, 0), Quaternion.Identity);
        var slowBall = slow.GetComponent<CannonBallScript>()!;
        // Nothing slows the ball by hand here; its own drag has to bring it down to the speed at
        // which it sinks and is parked.
        Assert.True(MatchRun.Until(rt, () => slowBall.IsParked, 2f), "The ball never fell into the sea.");
        Assert.Equal([0, 0, 0, 0], c.ColorCount);
        Assert.Contains(new List<GameObject>().Also(rt), g => g.Name == "Splash" && g.ActiveSelf);

        // A ball that never slows still goes after its lifetime.
        var fast = pool.Take(template, new Vector3(0, -4.6f, 0), Quaternion.Identity).GetComponent<CannonBallScript>()!;
        var body = fast.GetComponent<Rigidbody2D>()!;
        // Without drag the ball keeps its speed, so only its lifetime can end it. The checks at
        // 3.3 s and 3.7 s enclose the 3.5 s limit.
        body.LinearDrag = 0;
        MatchRun.Seconds(rt, 3.3f);
        Assert.False(fast.IsParked);
        MatchRun.Seconds(rt, 0.4f);
        Assert.True(fast.IsParked, "The ball outlived its 3.5 s.");
    }

    [Fact]
    public void Holding_the_stick_pulls_and_letting_go_shoots_once_then_reloads_in_two_seconds()
    {
        using var rt = Quiet(out var c, out _);
        // The stick is pulled only after the match has started, so that the pull falls within
        // play.
        MatchRun.Until(rt, () => c.IsStart, 3f);
        var p = Slot(rt, 1);
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), -1f);
        MatchRun.Seconds(rt, 0.5f);
        Assert.True(p.isFire);
        Assert.Equal(0, p.Shots);

        // Letting go is the axis returning to 0. The shot is counted in a later frame, hence the
        // wait for Shots to rise.
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), 0f);
        MatchRun.Until(rt, () => p.Shots > 0, 1f);
        Assert.Equal(1, p.Shots);
        Assert.False(p.IsReady);
        Assert.False(p.FakeBall!.ActiveSelf);
        // Pulled down, so the ball flies up.
        var ball = new List<GameObject>().Also(rt).First(g => g.Name == "ShipRed" && g.GetComponent<CannonBallScript>() is { IsParked: false });
        rt.Frame(Dt);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Y > 5f);

        // Pulling again at once does nothing until the reload.
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), -1f);
        // With the frame above, this reads the sling about 1.7 s after the shot and the next wait
        // about 2.1 s after it, either side of the two second reload. The stick stays down
        // throughout, so the sling must be pulled without a new press.
        MatchRun.Seconds(rt, 1.7f);
        Assert.False(p.IsReady);
        Assert.False(p.isFire && p.IsReady);
        MatchRun.Seconds(rt, 0.4f);
        Assert.True(p.IsReady && p.isFire, "The reloaded sling was not pulled by the held stick.");
        Assert.Equal(1, p.Shots);
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), 0f);
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(2, p.Shots);
    }

    [Fact]
    public void A_shot_held_at_the_end_of_the_match_flies_when_play_stops()
    {
        using var rt = Quiet(out var c, out _);
        MatchRun.Until(rt, () => c.IsStart, 3f);
        var p = Slot(rt, 2);
        rt.Input.SetAxis(SlotInput.HorizontalAxis(2), 1f);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(0, p.Shots);
        // The axis is still at 1 and is never let go, so the shot counted one frame later can only
        // come from the end of the match.
        c.Flow.GameOver();
        rt.Frame(Dt);
        Assert.Equal(1, p.Shots);
    }

    [Fact]
    public void A_bot_sling_is_empty_for_the_first_two_seconds()
    {
        using var rt = MatchRun.Start(SeaBattleScene.SceneName, 5, (SettingKeys.PlayerNumers, 1));
        rt.Frame(Dt);
        var bot = Slot(rt, 3, bot: true);
        // The readings at about 1.9 s and 2.1 s enclose the two second wait. The empty sling must
        // also mean that no shot has been counted yet.
        MatchRun.Seconds(rt, 1.9f);
        Assert.False(bot.IsReady);
        Assert.Equal(0, bot.Shots);
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(bot.IsReady);
    }

    [Fact]
    public void Bots_sink_ships_of_every_colour_and_a_bot_match_ends_with_differing_scores()
    {
        using var rt = MatchRun.Start(SeaBattleScene.SceneName, 11, (SettingKeys.PlayerNumers, 1));
        var c = MatchRun.Find<SeaBattleController>(rt)!;
        var spawner = MatchRun.Find<ShipSpawner>(rt)!;
        // The limit of 70 s leaves some room beyond the one minute clock; running into it fails
        // the test.
        Assert.True(MatchRun.Until(rt, () => c.IsGameOver, 70f));
        Assert.Equal("00:00", c.Flow.ClockString);
        Assert.True(spawner.Spawned > 10, $"Only {spawner.Spawned} ships sailed.");
        // Red is left out because it is the idle human. At least one bot must have a score other
        // than 0 and the three may not all be equal, though two of them may tie.
        int[] bots = [c.BlueValue, c.GreenValue, c.YellowValue];
        Assert.True(bots.Any(v => v != 0), "No bot scored all match.");
        Assert.True(bots.Distinct().Count() > 1, "Every bot ended on the same score.");
    }

    [Fact]
    public void Each_lane_is_sailed_both_ways_in_turn()
    {
        using var rt = Quiet(out _, out _);
        var all = new List<GameObject>().Also(rt);
        var spawners = all.Select(g => g.GetComponent<ShipSpawner>()).Where(s => s != null).ToList();
        Assert.Equal(2, spawners.Count);
        foreach (var spawner in spawners)
        {
            // Keeps one entry, so SpawnOne has a single kind to pick from. The list must not be
            // empty, or the count passed here would be -1 and RemoveRange would throw.
            spawner!.Ships.RemoveRange(1, spawner.Ships.Count - 1);
            var ships = Enumerable.Range(0, 4).Select(_ => spawner.SpawnOne()).ToList();
            // No frame has run since the four spawns, so the sign of x still tells the end each
            // ship started from: -1 for left, 1 for right.
            var starts = ships.Select(s => MathF.Sign(s.Transform.Position.X)).ToList();
            // The two ends alternate, whichever went first.
            Assert.Equal(starts[0], starts[2]);
            Assert.Equal(starts[1], starts[3]);
            Assert.NotEqual(starts[0], starts[1]);
            MatchRun.Seconds(rt, 3f);
            // Neither end's ships are sunk by the other end's finish line; both sail inward.
            for (int i = 0; i < 2; i++)
            {
                Assert.True(ships[i].ActiveInHierarchy, $"ship {i} from {starts[i]} is gone");
                Assert.True(MathF.Abs(ships[i].Transform.Position.X) < SeaBattleScene.SpawnX - 1f, $"ship {i} never left its end");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // aimed where the ship is now, the ball passes behind it
    public void A_ball_aimed_at_the_lead_point_meets_a_crossing_ship(bool lead)
    {
        using var rt = Quiet(out var c, out var spawner);
        var all = new List<GameObject>().Also(rt);
        // Both spawners are emptied, since a ship sailing in from either could meet the ball and
        // spoil the count.
        foreach (var s in all.Select(g => g.GetComponent<ShipSpawner>()).Where(s => s != null)) s!.Ships.Clear();
        var ship = spawner.Pool!.Take(spawner.ShipBlue!, new Vector3(-2f, -1.2f, 0), Quaternion.Identity);
        ship.Name = spawner.ShipBlue!.Name;
        // Without a path the ship is not steered, and with its drag at 0 it keeps the 4 units per
        // second given below, which makes its course a straight line to predict.
        ship.GetComponent<SharkScript>()!.Path = null;
        rt.Frame(Dt);
        var body = ship.GetComponent<Rigidbody2D>()!;
        body.LinearDrag = 0;
        body.Velocity = new Vector2(4f, 0);
        rt.Frame(Dt);

        var from = new Vector2(1.5f, -6.2f);
        var shooter = Slot(rt, 1);
        var aim = lead ? shooter.LeadPoint(from, ship) : ship.Transform.Position2D;
        var to = aim - from;
        // Turns the direction into a rotation in degrees, which the ball then flies along. Aimed
        // at the ship itself, the offset is near (-3.5, 5), roughly 125 degrees; the lead point
        // lies further right.
        var ball = spawner.Pool.Take(shooter.CannonBall!, from.ToVector3(), Mathf.EulerZ(MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg));
        ball.Name = "ShipRed";
        MatchRun.Seconds(rt, 1.2f);
        Assert.Equal(lead ? 1 : 0, c.RedValue);
    }
}

/// <summary>
/// Fills the list it is called on and returns that same list, so that a new list can be filled and
/// queried within one expression.
/// </summary>
internal static class SceneListing
{
    /// <summary>Every object of the runtime's scenes.</summary>
    public static List<GameObject> Also(this List<GameObject> list, GameRuntime rt)
    {
        rt.Scenes.AllObjects(list);
        return list;
    }
}
