/*
 * Checks the rules of a single tank by calling its button and bonus methods, or by placing pooled
 * shells and boxes, then stepping the runtime and reading public state. The static helpers also
 * serve the match tests: Start returns a match that is already running, and Tank, At and ShootAt
 * find objects by name, so they need a started runtime. Timed rules are checked just before and
 * just after their limit, which makes the odd fractions in the waits part of the test.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The tank's button, magazine, bonuses and shells, played on a real arena with idle people.</summary>
public class TankRuleTests
{
    /// <summary>
    /// The caller owns the returned runtime and disposes of it. The IsCups setting is added only
    /// when cups is true, and a test that needs the time before the match begins must call
    /// MatchRun.Start itself.
    /// </summary>
    internal static GameRuntime Start(string scene, int players, int needBot = 0, bool cups = false, int seed = 5)
    {
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, needBot) };
        if (cups) settings.Add((SettingKeys.IsCups, 1));
        var rt = MatchRun.Start(scene, seed, settings.ToArray());
        MatchRun.Seconds(rt, 1.3f); // past "StartGame"
        return rt;
    }

    /// <summary>
    /// Fails for a missing object and also for one that has a different kind of driver, such as a
    /// bot's seat asked for as TankScript.
    /// </summary>
    internal static T Tank<T>(string name) where T : TankBase =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not on the field.");

    /// <summary>Fires a shell named after <paramref name="shooter"/> from beside the target, aimed at it.</summary>
    internal static GameObject ShootAt(GameRuntime rt, string shooter, Vector2 target, Vector2 from, Template? template = null)
    {
        var pool = MatchRun.Find<ObjectPool>(rt)!;
        var dir = target - from;
        // The shell is turned along the line from its start to the target, so the two points must
        // differ to give a direction.
        var go = pool.Take(template ?? TankScene.Shell, from.ToVector3(), Mathf.EulerZ(Mathf.Angle(dir)));
        // The name and the Arm call below are what tie the shell to its shooter. The tank itself
        // does not fire, so its magazine and timers are left alone.
        go.Name = shooter;
        var tank = GameObject.Find(shooter)?.GetComponent<TankBase>();
        // A name with no tank behind it arms the shell with false, false and an empty tag.
        go.GetComponent<BooletScript>()!.Arm(tank?.Deathmatch ?? false, tank?.IsCaptureFlag ?? false, tank?.MyTag ?? "");
        return go;
    }

    internal static Vector2 At(string name) => GameObject.Find(name)!.Transform.Position2D;

    private static int ShellsOut(GameRuntime rt)
    {
        // Shells waiting in the pool are still scene objects, so parked and inactive ones have to
        // be left out of the count.
        var all = SceneChecks.AllObjects(rt);
        return all.Count(g => g.GetComponent<BooletScript>() is { IsParked: false } && g.ActiveInHierarchy);
    }

    [Fact]
    public void Holding_drives_straight_and_releasing_spins_the_way_the_last_press_chose()
    {
        using var rt = Start("TankMap1", 4);
        var red = Tank<TankScript>("PlayerRed");
        int dir = red.RandomSpeed;
        red.PressButton();
        red.PlayerButton();
        // PlayerButton is the call that flips RandomSpeed; the empty-magazine test gets the same
        // flip from it alone.
        Assert.NotEqual(dir, red.RandomSpeed);
        float angle = red.Transform.Angle;
        var before = red.Transform.Position2D;
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(angle, red.Transform.Angle, 2);
        Assert.True(Vector2.Distance(before, red.Transform.Position2D) > 0.5f, "Held, the tank should drive ahead.");
        red.ButtonUp();
        float a0 = red.Transform.Angle;
        MatchRun.Seconds(rt, 0.1f);
        // DeltaAngle gives the short signed turn, so passing 360 does not upset the sign: from 359
        // to 4 degrees is +5, not -355.
        float turned = Mathf.DeltaAngle(a0, red.Transform.Angle);
        Assert.Equal(Math.Sign(red.curSpeed), Math.Sign(turned));
    }

    [Fact]
    public void An_empty_magazine_reverses_the_spin_but_fires_nothing_and_the_laser_needs_no_shells()
    {
        using var rt = Start("TankMap1", 4);
        var red = Tank<TankScript>("PlayerRed");
        red.BulletCount = 0;
        // Clearing the reload timer too keeps a new shell from arriving in the one frame that
        // follows.
        red.BulletTimer = 0;
        int dir = red.RandomSpeed;
        int before = ShellsOut(rt);
        red.PlayerButton();
        rt.Frame(MatchRun.Frame);
        Assert.NotEqual(dir, red.RandomSpeed);
        Assert.False(red.IsShoot);
        Assert.Equal(before, ShellsOut(rt));

        red.TakeBonus(2);
        red.BulletCount = 0;
        red.PlayerButton();
        rt.Frame(MatchRun.Frame);
        Assert.Equal(0, red.BulletCount);
        // One laser shot puts two shells out at once and leaves the magazine at 0.
        Assert.Equal(before + 2, ShellsOut(rt));
        Assert.True(red.TankHead[1]!.ActiveSelf);
        Assert.False(red.TankHead[0]!.ActiveSelf);
    }

    [Fact]
    public void The_magazine_reloads_one_shell_every_one_and_a_half_seconds()
    {
        using var rt = Start("TankMap1", 4);
        var red = Tank<TankScript>("PlayerRed");
        red.BulletCount = 2;
        red.BulletTimer = 0;
        // One reload period of 1.5 seconds fits into 1.55, a second would need 3, so 2 shells
        // become exactly 3.
        MatchRun.Seconds(rt, 1.55f);
        Assert.Equal(3, red.BulletCount);
        Assert.Equal([true, true, true, false, false], red.Bullet.Select(b => b!.ActiveSelf));
    }

    [Fact]
    public void A_shell_spares_its_own_tank_and_shells_but_bursts_on_other_shells_and_shields()
    {
        using var rt = Start("TankMap1", 4);
        var red = At("PlayerRed");
        // Its own tank: fired from behind, through it.
        var own = ShootAt(rt, "PlayerRed", red + new Vector2(3, 0), red + new Vector2(-0.5f, 0));
        MatchRun.Seconds(rt, 0.15f);
        Assert.True(GameObject.Find("PlayerRed") != null, "A shell must never hit the tank that fired it.");
        Assert.False(own.GetComponent<BooletScript>()!.IsParked);

        // Two of Red's shells meeting pass through each other; Red's and Blue's burst.
        var p = new Vector2(0, -1.5f);
        // The pair starts 0.8 apart, head on, with each target beyond the meeting point, so the
        // shells must cross.
        var a = ShootAt(rt, "PlayerRed", p + new Vector2(1, 0), p - new Vector2(0.4f, 0));
        var b = ShootAt(rt, "PlayerRed", p - new Vector2(1, 0), p + new Vector2(0.4f, 0));
        MatchRun.Seconds(rt, 0.1f);
        Assert.False(a.GetComponent<BooletScript>()!.IsParked);
        Assert.False(b.GetComponent<BooletScript>()!.IsParked);
        // Same geometry as before, moved 3 units away; only one owner differs, so the different
        // result comes from ownership.
        var q = new Vector2(0, 1.5f);
        var c = ShootAt(rt, "PlayerRed", q + new Vector2(1, 0), q - new Vector2(0.4f, 0));
        var d = ShootAt(rt, "PlayerBlue", q - new Vector2(1, 0), q + new Vector2(0.4f, 0));
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(c.GetComponent<BooletScript>()!.IsParked);
        Assert.True(d.GetComponent<BooletScript>()!.IsParked);

        // A shielded tank is passed over as a target: the shell bursts and the tank stays.
        var green = Tank<TankScript>("PlayerGreen");
        green.TakeBonus(3);
        Assert.Equal("Untagged", green.GameObject.Tag);
        var g = At("PlayerGreen");
        var e = ShootAt(rt, "PlayerBlue", g, g + new Vector2(-1.2f, 0));
        MatchRun.Seconds(rt, 0.3f);
        Assert.True(e.GetComponent<BooletScript>()!.IsParked);
        // IsDestroying is checked as well, so that a removal already under way fails the test.
        Assert.True(green.GameObject.IsAlive && !green.GameObject.IsDestroying);
    }

    [Fact]
    public void A_shell_breaks_a_crate_and_a_tank_in_the_battle_is_gone_for_good()
    {
        using var rt = Start("TankMap1", 4);
        var crates = GameObject.FindGameObjectsWithTag(BooletScript.HazardTag);
        Assert.NotEmpty(crates);
        var crate = crates[0];
        var at = crate.Transform.Position2D;
        ShootAt(rt, "PlayerRed", at, at + new Vector2(0, 1.2f));
        MatchRun.Seconds(rt, 0.3f);
        Assert.False(crate.IsAlive);

        var yellow = At("PlayerYellow");
        ShootAt(rt, "PlayerRed", yellow, yellow + new Vector2(1.2f, 0));
        MatchRun.Seconds(rt, 0.3f);
        Assert.Null(GameObject.Find("PlayerYellow"));
        Assert.Contains(SceneChecks.AllObjects(rt), o => o.Name.StartsWith("TankWreckPlayerYellow", StringComparison.Ordinal) && o.ActiveSelf);
        // The tracks stay where they were laid.
        Assert.Contains(SceneChecks.AllObjects(rt), o => o.Name == "Trail1" && o.Transform.Parent == null);
        // Longer than the two seconds after which a deathmatch tank returns, to show that the
        // battle brings nobody back.
        MatchRun.Seconds(rt, 3f);
        Assert.Null(GameObject.Find("PlayerYellow"));
    }

    [Fact]
    public void A_second_box_while_a_bonus_runs_is_taken_away_without_effect()
    {
        using var rt = Start("TankMap1", 4);
        var red = Tank<TankScript>("PlayerRed");
        red.TakeBonus(3);
        var pool = MatchRun.Find<ObjectPool>(rt)!;
        var box = pool.Take(TankScene.BonusBox, red.Transform.Position, Quaternion.Identity);
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(box.GetComponent<TankBonusBox>()!.IsParked);
        Assert.Equal(3, red.RandomBonus);
        // BonusTimer counts up from the pick-up, so a tenth of a second into the bonus it is still
        // small.
        Assert.True(red.BonusTimer < 0.5f);
    }

    [Theory]
    [InlineData("TankMap1", 10f)]
    [InlineData("TankDeathmatch1", 2.5f)]
    [InlineData("TankFlag1", 10f)]
    public void A_bonus_lasts_two_and_a_half_seconds_in_the_deathmatch_and_ten_elsewhere(string scene, float seconds)
    {
        using var rt = Start(scene, 4);
        var red = Tank<TankScript>("PlayerRed");
        // Past any spawn shield first.
        MatchRun.Seconds(rt, 3f);
        red.TakeBonus(2);
        // The two checks straddle the limit: 2.3 and 2.7 seconds for a bonus of 2.5, 9.8 and 10.2
        // for one of 10.
        MatchRun.Seconds(rt, seconds - 0.2f);
        Assert.True(red.IsBonus && red.RandomBonus == 2, "The laser ended early.");
        MatchRun.Seconds(rt, 0.4f);
        Assert.False(red.IsBonus);
        Assert.Equal(0, red.RandomBonus);
        Assert.True(red.TankHead[0]!.ActiveSelf);
    }

    [Fact]
    public void The_small_body_shrinks_and_grows_back_and_the_shield_gives_the_tag_back()
    {
        using var rt = Start("TankMap1", 4);
        var red = Tank<TankScript>("PlayerRed");
        red.TakeBonus(1);
        MatchRun.Seconds(rt, 3f);
        Assert.True(red.Transform.LocalScale.X < 0.7f, $"Scale {red.Transform.LocalScale.X}");
        // This is 13 seconds after the pick-up: ten for the bonus and the rest for the body to
        // grow back.
        MatchRun.Seconds(rt, 10f);
        Assert.Equal(1f, red.Transform.LocalScale.X, 3);
        Assert.Equal(0, red.RandomBonus);

        red.TakeBonus(3);
        Assert.True(red.Shield!.ActiveSelf);
        MatchRun.Seconds(rt, 10.2f);
        Assert.False(red.Shield.ActiveSelf);
        Assert.Equal("Player", red.GameObject.Tag);
    }

    [Fact]
    public void A_bot_that_sees_an_enemy_alongside_stands_and_dashes_once_its_front_ray_finds_it()
    {
        using var rt = Start("TankMap1", 1);
        // A person playing alone gets a bot opponent even with NeedBot at 0, so Blue is a TankAI
        // here.
        var bot = Tank<TankAI>("PlayerBlue");
        var red = Tank<TankScript>("PlayerRed");
        red.IsSMove = false;
        bot.IsStand = false;
        bot.StandWaitTimer = TankAI.StandSeconds;
        bot.Transform.Position = new Vector3(0, -2, 0);
        // Angle 0 points along +X while Red stands 2.2 units away along +Y, so Red is beside the
        // bot and not in front of it. Turning the bot to 90 degrees below brings its front ray
        // onto Red.
        bot.Transform.Angle = 0;
        red.Transform.Position = new Vector3(0, 0.2f, 0);
        bot.Speed = 0; bot.curSpeed = 0; // hold the pose while the rays look
        bot.WaitTime = 5f;
        MatchRun.Seconds(rt, 0.05f);
        Assert.True(bot.IsStand);
        // Seeing the enemy alongside only makes the bot stand; no dash time may be set yet.
        Assert.Equal(0f, bot.AImoveTime);

        bot.CanMove = true;
        bot.Transform.Angle = 90;
        MatchRun.Seconds(rt, 0.05f);
        Assert.False(bot.IsStand);
        Assert.InRange(bot.AImoveTime, 0.1f, 1.5f);
        Assert.False(bot.IsRotation);
        Assert.True(bot.IsShoot || bot.MoveTimer == 0f, "The dash comes with a shot.");
    }
}
