/*
 * Checks how tank bots find their way, first on the path finder alone and then in whole matches.
 * Marker turns a letter of the layout into a world position, and TankPaths is asked for one leg
 * after another from there. The match tests start an arena through TankRuleTests, leave the people
 * idle and play on until the bots reach an outcome or time runs out. The second class covers a
 * flag carrier's turn home, as plain arithmetic and then with a bot put into a spin by hand.
 */
using System.Numerics;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>How bots find their way across an arena: to the enemy flag, home with it, and to tanks that sit still.</summary>
public class TankBotTests
{
    /// <summary>
    /// Scans row by row and returns the first match, so a letter that appears twice gives its
    /// topmost, then leftmost cell. A missing letter throws, so a wrong test row fails loudly. Note
    /// that At takes the column before the row.
    /// </summary>
    private static Vector2 Marker(TankMap map, char mark)
    {
        for (int r = 0; r < TankLayouts.Rows; r++)
            for (int c = 0; c < TankLayouts.Columns; c++)
                if (TankLayouts.At(map, c, r) == mark) return TankScene.CellCentre(c, r);
        throw new InvalidOperationException($"{map.Scene} has no '{mark}'.");
    }

    /// <summary>
    /// Goes by distance alone: walls between the turret and the point do not count. A point exactly
    /// at TurretRange is outside.
    /// </summary>
    private static bool NearTurret(TankMap map, Vector2 p)
    {
        for (int r = 0; r < TankLayouts.Rows; r++)
            for (int c = 0; c < TankLayouts.Columns; c++)
                if (TankLayouts.At(map, c, r) == 'A' && Vector2.Distance(TankScene.CellCentre(c, r), p) < TankScene.TurretRange) return true;
        return false;
    }

    [Theory]
    [InlineData("TankMap4", '4', '2')]   // out of one walled corner into the opposite one
    [InlineData("TankMap6", '1', '3')]
    [InlineData("TankMap8", '4', '2')]
    [InlineData("TankFlag2", 'a', 'B')]
    [InlineData("TankFlag3", 'f', 'R')]
    public void Following_the_legs_reaches_the_goal_and_no_leg_crosses_a_wall(string scene, char from, char to)
    {
        var map = TankLayouts.Find(scene)!;
        var paths = new TankPaths(map);
        var at = Marker(map, from);
        var goal = Marker(map, to);
        // Next gives only the end of the coming leg, so the route is asked for again from each
        // stop. The cap of 30 legs ends a route that goes in circles, and the last assertion then
        // fails.
        for (int leg = 0; leg < 30 && Vector2.Distance(at, goal) > 0.01f; leg++)
        {
            Assert.True(paths.Next(at, goal, out var next), $"{scene}: no way on from {at}.");
            Assert.True(paths.Clear(at, next), $"{scene}: the leg {at} -> {next} runs through a wall.");
            // Looks at the end of each leg, and only on TankMap4, where a way round the turrets
            // exists.
            Assert.False(map.Scene == "TankMap4" && NearTurret(map, next), $"{scene}: the way passes a turret at {next} though a way round exists.");
            at = next;
        }
        // The loop stops within 0.01 of the goal but this comparison is exact, so the last leg
        // must end on the goal itself.
        Assert.Equal(goal, at);
    }

    [Fact]
    public void A_walled_in_goal_has_no_way()
    {
        // The goal sits at column 11, row 3, counted from zero, with walls on all eight sides, so
        // not even a diagonal step gets in. The start is in the open at column 1, row 1.
        var map = new TankMap("Boxed", TankLayouts.Meadow,
        [
            "..................",
            ".1................",
            "..........###.....",
            "..........#2#.....",
            "..........###.....",
            "..................",
            "..................",
            "..................",
            "..................",
            "..................",
        ], [2, 7]);
        var paths = new TankPaths(map);
        Assert.False(paths.Next(Marker(map, '1'), Marker(map, '2'), out _));
        // No way at all is reported as int.MaxValue, which sorts behind every real route. Check
        // for it before adding anything to a step count, or the sum overflows.
        Assert.Equal(int.MaxValue, paths.Steps(Marker(map, '1'), Marker(map, '2')));
    }

    // Seats and seeds where the bots, left to their rays, had not finished in three minutes.
    [Theory]
    [InlineData("TankMap6", 3, 23)]
    [InlineData("TankMap7", 2, 2)]
    [InlineData("TankMap5", 3, 6)]
    public void A_bot_hunts_down_idle_people_and_ends_the_battle(string scene, int people, int seed)
    {
        using var rt = TankRuleTests.Start(scene, people, needBot: 1, seed: seed);
        // The limit is 180 seconds of played match. The people never press a button, so the bot
        // has to go and find them.
        Assert.True(MatchRun.Until(rt, () => MatchRun.Flow(rt).IsGameOver, 180f), $"{scene} with {people} idle people did not end in 3 minutes.");
    }

    [Theory]
    [InlineData("TankFlag2", 8)]
    [InlineData("TankFlag2", 21)]
    [InlineData("TankFlag3", 4)]
    public void Flag_bots_make_the_first_capture_within_five_minutes(string scene, int seed)
    {
        using var rt = TankRuleTests.Start(scene, 1, seed: seed);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        Assert.True(MatchRun.Until(rt, () => ctl.IsGameOver, 300f), $"{scene}: no capture in 5 minutes.");
        // The first capture ends the match, so exactly one goal may stand, whichever side made it.
        Assert.Equal(1, ctl.RedGoals + ctl.BlueGoals);
    }

    // The aiming turrets keep shooting at the first tank they see, wherever it goes.
    [Theory]
    [InlineData("TankMap4", 5001)]
    [InlineData("TankMap4", 5004)]
    [InlineData("TankMap7", 5011)]
    public void A_bot_never_lets_an_aiming_turret_see_it(string scene, int seed)
    {
        using var rt = TankRuleTests.Start(scene, 3, needBot: 1, seed: seed);
        var flow = MatchRun.Flow(rt);
        // The pattern drops objects without a turret script as well as turrets that do not turn.
        // The check that the list is not empty keeps the test from passing with nothing to watch.
        var turrets = SceneChecks.AllObjects(rt).Select(o => o.GetComponent<TurrelScript>()).Where(t => t is { IsNeedRotation: true }).ToList();
        Assert.NotEmpty(turrets);
        var bot = TankRuleTests.Tank<TankAI>("PlayerYellow");
        // The result is ignored on purpose: the wait ends on a sighting, at the end of the match
        // or after 90 seconds, and the next line decides. Stopping at the sighting matters,
        // because a turret could have lost its target by a later look.
        MatchRun.Until(rt, () => flow.IsGameOver || turrets.Any(t => t!.Puck != null && t.Puck.GameObject == bot.GameObject), 90f);
        Assert.DoesNotContain(turrets, t => t!.Puck != null && t.Puck.GameObject == bot.GameObject);
    }

    [Fact]
    public void Deathmatch_bots_leave_a_tank_just_back_from_a_hit_alone()
    {
        using var rt = TankRuleTests.Start("TankDeathmatch1", 1, seed: 7);
        var ctl = MatchRun.Find<TankDeathmatchController>(rt)!;
        var red = TankRuleTests.Tank<TankScript>("PlayerRed");
        MatchRun.Seconds(rt, 3f);
        // A freshly spawned tank does not carry the Player tag while its shield lasts, so this
        // waits until Red can be hit.
        Assert.True(MatchRun.Until(rt, () => red.GameObject.ActiveSelf && red.GameObject.CompareTag("Player"), 10f));
        var at = red.Transform.Position2D;
        TankRuleTests.ShootAt(rt, "PlayerBlue", at, at + new Vector2(0, 1.1f));
        MatchRun.Seconds(rt, 0.3f);
        Assert.False(red.GameObject.ActiveSelf);
        Assert.True(MatchRun.Until(rt, () => red.GameObject.ActiveSelf, 3f), "Red should be back.");
        Assert.True(red.Fresh);
        // Read after the staged hit, so that death is already in the number and any rise must come
        // from the bots.
        int deaths = ctl.Deaths[0];
        // The window covers the shield and the grace time after it, plus 0.1 seconds of slack. Red
        // must stop being fresh within it, and must not have died again by then.
        Assert.True(MatchRun.Until(rt, () => !red.Fresh, TankBase.DeathmatchBonusSeconds + TankBase.RespawnGrace + 0.1f));
        Assert.Equal(deaths, ctl.Deaths[0]);
    }

    [Fact]
    public void Deathmatch_bots_spare_a_tank_that_keeps_going_down()
    {
        using var rt = TankRuleTests.Start("TankDeathmatch1", 1, seed: 7);
        var ctl = MatchRun.Find<TankDeathmatchController>(rt)!;
        var red = TankRuleTests.Tank<TankScript>("PlayerRed").GameObject;
        var blue = TankRuleTests.Tank<TankAI>("PlayerBlue").GameObject;
        // Walks across the threshold: one death short of SpareBelow is not spared, SpareBelow is.
        // One kill through AddRed then tips the balance back, so kills are set against deaths.
        ctl.Deaths[0] = TankDeathmatchController.SpareBelow - 1;
        Assert.False(ctl.Spared(red));
        ctl.Deaths[0] = TankDeathmatchController.SpareBelow;
        Assert.True(ctl.Spared(red));
        // Kills make up for it.
        ctl.AddRed();
        Assert.False(ctl.Spared(red));
        Assert.False(ctl.Spared(blue));
    }
}

/// <summary>A bot carrying the flag home turns toward its way the short way round.</summary>
public class TankCarrierTurnTests
{
    /// <summary>
    /// Angles are in degrees and the answer runs from 0 up to, but not including, 360. From 10 to 0
    /// a positive spin must go the long way, 350, and a negative one just 10. From -170 to 170 a
    /// positive spin covers 340, a negative one 20.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 350f)]      // just past the target, spinning away from it
    [InlineData(10f, 0f, -1f, 10f)]
    [InlineData(-170f, 170f, 1f, 340f)]  // across the ±180 seam
    [InlineData(-170f, 170f, -1f, 20f)]
    [InlineData(45f, 45f, 1f, 0f)]
    public void The_turn_left_counts_in_the_spins_own_direction(float facing, float target, float spin, float left)
    {
        Assert.Equal(left, TankAI.TurnLeft(facing, target, spin), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_carrier_facing_just_past_its_way_home_does_not_spin_a_full_turn_first(int spin)
    {
        using var rt = TankRuleTests.Start("TankFlag2", 1, needBot: 1);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        var blue = TankRuleTests.Tank<TankAI>("PlayerBlue");
        // Everyone else off the field for a while, so nothing shoots or blocks the carrier.
        foreach (var tank in ctl.ActivePlayers)
            if (tank != blue.GameObject && tank.Name != "PlayerRed") tank.SetActive(false);
        // Blue is set down on Red's flag, and a tenth of a second is enough for the touch to
        // register as a pickup.
        blue.Transform.Position = ctl.Flag[0]!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(blue.IsGetFlag);

        // Let go, in the open, the way home (east along the middle) just behind its spin.
        blue.Transform.Position2D = new Vector2(-5.5f, 0.5f);
        // Puts the bot in the middle of a free spin. RandomSpeed and the sign of curSpeed must
        // agree on the direction, 1 for positive and 2 for negative.
        blue.ButtonUp();
        blue.IsButtonUp = true;
        blue.AImoveTime = 0;
        blue.WaitTime = 3f;
        blue.RandomSpeed = spin > 0 ? 1 : 2;
        blue.curSpeed = spin * blue.Speed;
        // Puts the bot 20° past home in its own spin direction, at 20 or -20. Turning back takes
        // about 0.14 seconds at 140° a second, so 1.2 seconds are enough to turn and drive only by
        // the short way.
        blue.Transform.Angle = spin * 20f;
        var start = blue.Transform.Position2D;

        // Spinning on, it would face home only after 340° at 140°/s, some 2.4 s.
        bool away = MatchRun.Until(rt, () => Vector2.Distance(blue.Transform.Position2D, start) > 1f, 1.2f);
        Assert.True(away, $"the carrier still sits at {blue.Transform.Position2D} facing {blue.Transform.Angle:0}°");
        // Having moved just over 1 unit, the bot must have gained more than 0.8 of it along X, so
        // it really drove east.
        Assert.True(blue.Transform.Position2D.X > start.X + 0.8f, $"it drove off the wrong way, to {blue.Transform.Position2D}");
    }
}
