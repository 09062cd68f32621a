/*
 * Plays the battle, deathmatch and flag games on their arenas with idle people and checks how each
 * match ends and what it leaves behind. Start, At, ShootAt and Tank come from TankRuleTests; Kill
 * builds on them to fire at a named tank, and Key reads the points kept for a slot. A shot takes
 * effect only as frames are played, so the tests alternate Kill or a moved tank with
 * MatchRun.Seconds. Slots count from 1, while the controllers' arrays count from 0 in the order
 * Red, Blue, Green, Yellow.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;
using static Prattfeld.Tests.Games.TankRuleTests;

namespace Prattfeld.Tests.Games;

/// <summary>How the three tank games end, rank, respawn and seat, on their real arenas with idle people.</summary>
public class TankMatchTests
{
    /// <summary>
    /// Null means the key was never written, which is different from a stored 0. Several tests
    /// depend on that difference, so do not fold it into a default.
    /// </summary>
    private static int? Key(GameRuntime rt, int slot) =>
        rt.Preferences.HasKey(PlayerSlots.NewCountKey(slot)) ? rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot)) : null;

    /// <summary>
    /// Only fires the shot, from 1.1 units off the victim along Y; the caller must play some frames
    /// before looking at the result. The victim can survive, for instance when the shooter is on
    /// its side. The shooter's name decides who is credited.
    /// </summary>
    private static void Kill(GameRuntime rt, string victim, string shooter = "Turret")
    {
        var at = At(victim);
        ShootAt(rt, shooter, at, at + new Vector2(0, 1.1f));
    }

    // ---- battle ----

    [Fact]
    public void The_last_two_tanks_destroyed_in_the_same_frame_is_a_draw_worth_nothing()
    {
        using var rt = Start("TankMap2", 2, cups: true);
        var red = At("PlayerRed");
        var blue = At("PlayerBlue");
        // Both shots are fired before any frame runs, so they travel and land together. With
        // frames played in between, the first tank hit would lose and the other would win.
        ShootAt(rt, "PlayerBlue", red, red + new Vector2(0, -1.1f));
        ShootAt(rt, "PlayerRed", blue, blue + new Vector2(0, -1.1f));
        MatchRun.Seconds(rt, 0.5f);
        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.Equal(0, flow.ListNumber);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.All(flow.WinObject, w => Assert.False(w!.ActiveSelf));
        // A draw writes a 0 for all four slots, even though only two tanks played. A missing key
        // would read as null and fail.
        Assert.Equal([0, 0, 0, 0], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
    }

    [Fact]
    public void Four_seats_in_a_tournament_score_by_the_order_they_fell()
    {
        using var rt = Start("TankMap3", 4, cups: true);
        foreach (var victim in new[] { "PlayerGreen", "PlayerYellow", "PlayerBlue" })
        {
            Kill(rt, victim);
            // Half a second between shots makes each fall separate, so the order in which the
            // tanks fell is certain.
            MatchRun.Seconds(rt, 0.5f);
        }
        var ctl = MatchRun.Find<TankGameController>(rt)!;
        Assert.Equal(["PlayerGreen", "PlayerYellow", "PlayerBlue"], ctl.Names);
        Assert.True(ctl.IsGameOver && ctl.IsRedTrue);
        // Read by slot: Red, the survivor, gets 3; Blue, last to fall, gets 2; Green, first to
        // fall, gets 0; and Yellow, second, gets 1.
        Assert.Equal([3, 2, 0, 1], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.False(Tank<TankScript>("PlayerRed").IsSMove);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_2"));
        // The standings scene loads only after a delay, so the history is checked 0.2 seconds past
        // it.
        MatchRun.Seconds(rt, MatchFlow.StandingsDelay + 0.2f);
        Assert.Contains(rt.Scenes.History, h => h.name == SceneNames.Tournament);
    }

    [Fact]
    public void Planes_come_only_once_the_match_runs_and_drop_boxes_on_the_floor()
    {
        using var rt = MatchRun.Start("TankMap1", 3, (SettingKeys.PlayerNumers, 4));
        var ctl = MatchRun.Find<TankGameController>(rt)!;
        MatchRun.Seconds(rt, 1.1f);
        // At 1.1 seconds the match is not yet running and the bonus timer has not moved, although
        // the first wait is already drawn.
        Assert.False(ctl.IsStart);
        Assert.Equal(0f, ctl.BonusTimer);
        Assert.InRange(ctl.RandomTimer, 4f, 7f);
        // Kept aside because RandomTimer is drawn again when the plane sets off, as the later
        // range check shows.
        float first = ctl.RandomTimer;
        // A plane may be active yet waiting far outside the arena, so it counts as flying only
        // within 100 units of the centre on X.
        static bool PlaneFlying() => SceneChecks.AllObjects(GameRuntime.Current).Any(o => o.GetComponent<Prattfeld.Components.PlaneScript>() != null && o.ActiveSelf && Math.Abs(o.Transform.Position.X) < 100);
        // Stops just short of the first plane. If the wait drawn is 5 seconds, this plays 4.9, and
        // the 0.4 after it carries the match past the moment the plane appears.
        MatchRun.Seconds(rt, 0.1f + first - 0.2f);
        Assert.False(PlaneFlying());
        MatchRun.Seconds(rt, 0.4f);
        Assert.True(PlaneFlying());
        // Later waits are drawn from a longer range, 13 to 18 seconds, than the first one's 4 to
        // 7.
        Assert.InRange(ctl.RandomTimer, 13f, 18f);
        // Boxes can exist while parked, so the tag alone proves nothing; one has to be out of
        // parking.
        Assert.True(MatchRun.Until(rt, () => SceneChecks.AllObjects(rt).Any(o => o.CompareTag("Box") && o.GetComponent<TankBonusBox>() is { IsParked: false }), 8f),
            "The plane dropped no box.");
    }

    // ---- deathmatch ----

    [Fact]
    public void A_deathmatch_kill_counts_for_the_shooter_and_the_tank_is_back_two_seconds_later_behind_a_shield()
    {
        using var rt = Start("TankDeathmatch1", 4);
        var ctl = MatchRun.Find<TankDeathmatchController>(rt)!;
        MatchRun.Seconds(rt, 3f); // the first spawn shield is gone
        var blue = Tank<TankScript>("PlayerBlue");
        Kill(rt, "PlayerBlue", shooter: "PlayerRed");
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal([1, 0, 0, 0], ctl.ColorCount);
        Assert.False(blue.GameObject.ActiveSelf);
        Assert.True(ctl.IsActive2);
        // The tank is moved to its spawn point as soon as it is hit, while still switched off, and
        // not when it comes back.
        Assert.Equal(ctl.SpawnTransform[1]!.Position2D, blue.Transform.Position2D);
        // Off, it cannot be hit again.
        Kill(rt, "PlayerGreen", shooter: "PlayerRed");
        // With the 0.3 seconds already played this makes 2.2 since Blue was hit, just past its two
        // seconds away.
        MatchRun.Seconds(rt, 1.9f);
        Assert.True(blue.GameObject.ActiveSelf);
        Assert.Equal(3, blue.RandomBonus);
        Assert.True(blue.Shield!.ActiveSelf);
        // The shield goes together with the Untagged tag, and Player returns when it ends. Code
        // that looks tanks up by the Player tag therefore passes over a shielded one.
        Assert.Equal("Untagged", blue.GameObject.Tag);
        Assert.Equal(TankBase.MagazineSize, blue.BulletCount);
        Assert.True(ctl.LightAnimation[1]!.ActiveSelf);
        MatchRun.Seconds(rt, 2.8f);
        Assert.Equal("Player", blue.GameObject.Tag);
        Assert.False(ctl.LightAnimation[1]!.ActiveSelf);
        // The second kill is Green's, hit while Blue was away.
        Assert.Equal(2, ctl.ColorCount[0]);
    }

    [Fact]
    public void A_tank_hit_while_its_laser_runs_comes_back_with_its_gun_and_fires_shells()
    {
        using var rt = Start("TankDeathmatch1", 4);
        MatchRun.Seconds(rt, 3f);
        var blue = Tank<TankScript>("PlayerBlue");
        // Bonus 2 starts the laser, which swaps the turret head. The hit must undo that swap, or
        // the tank would come back with the laser head still on.
        blue.TakeBonus(2);
        Kill(rt, "PlayerBlue", shooter: "PlayerRed");
        MatchRun.Seconds(rt, 2.2f);
        Assert.True(blue.GameObject.ActiveSelf);
        Assert.True(blue.TankHead[0]!.ActiveSelf, "The plain turret should be back.");
        Assert.False(blue.TankHead[1]!.ActiveSelf, "The laser turret should be gone.");
        // Past the spawn shield: a press fires a shell from the magazine.
        MatchRun.Seconds(rt, 3f);
        Assert.False(blue.LaserRunning);
        blue.PlayerButton();
        MatchRun.Seconds(rt, 0.05f);
        // One press costs one shell from a magazine that was full again after the respawn. Had the
        // laser still been running, the press would not have taken a shell.
        Assert.Equal(TankBase.MagazineSize - 1, blue.BulletCount);
        Assert.True(blue.TankHead[0]!.ActiveSelf);
    }

    [Fact]
    public void A_tank_hit_just_before_the_whistle_comes_back_after_it_frozen()
    {
        using var rt = Start("TankDeathmatch1", 4);
        var flow = MatchRun.Flow(rt);
        // Plays on until at most half a second is left on the clock; 130 seconds is only a
        // ceiling. The hit then falls before the end and the return after it.
        MatchRun.Until(rt, () => flow.time <= 0.5f, 130f);
        var blue = Tank<TankScript>("PlayerBlue");
        Kill(rt, "PlayerBlue", shooter: "PlayerRed");
        MatchRun.Seconds(rt, 0.3f);
        Assert.False(blue.GameObject.ActiveSelf);
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 1f));
        // About 2.3 seconds have passed since the hit by now, so the return was due after the
        // whistle. It still takes place, but the tank comes back unable to move.
        MatchRun.Seconds(rt, 1.8f);
        Assert.True(blue.GameObject.ActiveSelf);
        Assert.False(blue.IsSMove);
        // A shot still in flight after the end switches a tank off for good, and counts for nothing.
        int kills = MatchRun.Find<TankDeathmatchController>(rt)!.ColorCount[0];
        Kill(rt, "PlayerGreen", shooter: "PlayerRed");
        // Three seconds is longer than a respawn takes, so not finding Green afterwards means that
        // it is not coming back.
        MatchRun.Seconds(rt, 3f);
        Assert.Null(GameObject.Find("PlayerGreen"));
        Assert.Equal(kills, MatchRun.Find<TankDeathmatchController>(rt)!.ColorCount[0]);
    }

    /// <summary>
    /// With kills of 2, 5, 5 and 1, Blue and Green share the win and both markers light, so a tie
    /// at the top is not a draw. Four zeros are one. The empty winners array in that row is never
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, new bool[0], true)]
    [InlineData(new[] { 2, 5, 5, 1 }, new[] { false, true, true, false }, false)]
    public void The_deathmatch_clock_crowns_the_most_kills_and_writes_no_points(int[] kills, bool[] winners, bool draw)
    {
        using var rt = Start("TankDeathmatch2", 4, cups: true);
        var ctl = MatchRun.Find<TankDeathmatchController>(rt)!;
        for (int i = 0; i < 4; i++) ctl.ColorCount[i] = kills[i];
        MatchRun.Seconds(rt, TankDeathmatchController.ClockSeconds + 0.5f);
        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.Equal(draw, flow.GameOverTie!.ActiveSelf);
        if (!draw) Assert.Equal(winners, flow.WinObject.Select(w => w!.ActiveSelf));
        // Even in a tournament the deathmatch leaves every key unwritten, not zero, unlike a drawn
        // battle.
        Assert.All(Enumerable.Range(1, 4), s => Assert.Null(Key(rt, s)));
        MatchRun.Seconds(rt, MatchFlow.ButtonsDelay + 0.2f);
        Assert.True(flow.GameOverButtons!.ActiveSelf);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_4"));
    }

    // ---- capture the flag ----

    [Theory]
    [InlineData(1, 1, new[] { "PlayerRed", "PlayerOrange", "PlayerYellow", "PlayerBlue", "PlayerViolet", "PlayerGreen" })]
    [InlineData(2, 1, new[] { "PlayerRed", "PlayerBlue", "PlayerOrange", "PlayerYellow", "PlayerViolet", "PlayerGreen" })]
    [InlineData(2, 0, new[] { "PlayerRed", "PlayerBlue" })]
    [InlineData(3, 1, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerOrange", "PlayerYellow", "PlayerViolet" })]
    [InlineData(3, 0, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen" })]
    [InlineData(4, 1, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow", "PlayerOrange", "PlayerViolet" })]
    [InlineData(4, 0, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow" })]
    public void The_flag_game_seats_its_table_and_gives_each_tank_its_side(int players, int needBot, string[] order)
    {
        using var rt = Start("TankFlag2", players, needBot);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        // People come first in slot order and bots fill the remaining seats. With bots there are
        // always six tanks, three a side; without them the sides can be uneven, as with three
        // people, where Red faces Blue and Green.
        Assert.Equal(order, ctl.ActivePlayers.Select(p => p.Name));
        foreach (var p in ctl.ActivePlayers)
        {
            bool red = p.Name is "PlayerRed" or "PlayerOrange" or "PlayerYellow";
            Assert.Equal(red ? FlagGameController.RedTag : FlagGameController.BlueTag, p.Tag);
        }
        // Humans are the slot objects, bots the others.
        for (int slot = 1; slot <= players; slot++) Assert.NotNull(ctl.Player[slot - 1]!.GetComponent<TankScript>());
        // The tanks left over after the people must all be bots: one person in a table of six
        // leaves five.
        Assert.Equal(order.Length - players, ctl.ActivePlayers.Count(p => p.GetComponent<TankAI>() != null));
    }

    [Theory]
    // Tanks, who scores, then the markers Red, Blue, Green, Yellow and the keys Red, Blue.
    [InlineData(2, 0, true, new[] { true, false, false, false }, null, null)]
    [InlineData(2, 0, false, new[] { false, true, false, false }, null, null)]
    [InlineData(3, 0, true, new[] { true, false, false, false }, null, null)]
    [InlineData(3, 0, false, new[] { false, true, true, false }, 0, 3)]
    [InlineData(4, 0, true, new[] { true, false, false, true }, 3, 0)]
    [InlineData(4, 0, false, new[] { false, true, true, false }, 0, 3)]
    [InlineData(1, 1, true, new[] { true, false, false, true }, 3, 0)]
    public void The_first_flag_home_ends_the_match_with_the_side_markers_and_keys(int players, int needBot, bool redScores, bool[] markers, int? redKey, int? blueKey)
    {
        using var rt = Start("TankFlag3", players, needBot, cups: true);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        // Called directly, so the ending is tested without driving a flag home. True means that
        // Red's side scores.
        ctl.FlagHome(redScores);
        var flow = MatchRun.Flow(rt);
        Assert.True(ctl.IsGameOver);
        Assert.Equal(markers, flow.WinObject.Select(w => w!.ActiveSelf));
        // In these rows the keys are written just when two slot markers light: 3 for the winning
        // side and 0 for the other. Where a single marker lights, both keys stay null.
        Assert.Equal(redKey, Key(rt, 1));
        Assert.Equal(blueKey, Key(rt, 2));
        Assert.All(ctl.ActivePlayers, p => Assert.False(p.GetComponent<TankBase>()!.IsSMove));
        MatchRun.Seconds(rt, MatchFlow.StandingsDelay + 0.2f);
        Assert.Contains(rt.Scenes.History, h => h.name == SceneNames.TournamentVS);
    }

    [Fact]
    public void A_frozen_carrier_reaching_its_base_after_the_end_does_not_end_the_match_again()
    {
        using var rt = Start("TankFlag1", 2, cups: true);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        var red = Tank<TankScript>("PlayerRed");
        var blue = Tank<TankScript>("PlayerBlue");
        // Blue carries Red's flag home: the match ends.
        blue.Transform.Position = ctl.Flag[0]!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(blue.IsGetFlag);
        Assert.False(ctl.Flag[0]!.ActiveSelf);
        blue.Transform.Position = GameObject.Find("BlueBase")!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(ctl.IsGameOver);
        Assert.Equal(1, ctl.BlueGoals);
        // Noted after the first ending, so the check further down catches any request made by a
        // second one.
        int interstitials = MatchRun.Flow(rt).InterstitialRequests;

        // Frozen, Red still rolls onto Blue's flag and back home, and Blue leaves and comes back.
        red.Transform.Position = ctl.Flag[1]!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);
        red.Transform.Position = GameObject.Find("RedBase")!.Transform.Position;
        // Blue has to leave its base first, so that moving it back counts as a new arrival and
        // could trigger another ending.
        blue.Transform.Position = Vector3.Zero;
        MatchRun.Seconds(rt, 0.1f);
        blue.Transform.Position = GameObject.Find("BlueBase")!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);

        // The end must be counted once: one ending, one goal, one analytics event and no further
        // interstitial, whatever the frozen tanks touch.
        Assert.Equal(1, ctl.Endings);
        Assert.Equal((0, 1), (ctl.RedGoals, ctl.BlueGoals));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_3"));
        Assert.Equal(interstitials, MatchRun.Flow(rt).InterstitialRequests);
        // Accepts an unwritten key as well as a stored 0, since what matters is that Red gained no
        // points.
        Assert.Equal(0, Key(rt, 1) ?? 0);
        Assert.False(MatchRun.Flow(rt).WinObject[0]!.ActiveSelf);
    }

    [Fact]
    public void A_hit_carrier_sends_the_flag_home_at_once_and_comes_back_eight_seconds_later_without_it()
    {
        using var rt = Start("TankFlag1", 2);
        var ctl = MatchRun.Find<FlagGameController>(rt)!;
        var red = Tank<TankScript>("PlayerRed");
        red.Transform.Position = ctl.Flag[1]!.Transform.Position;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(red.IsGetFlag && red.Flag!.ActiveSelf);
        Assert.False(ctl.Flag[1]!.ActiveSelf);
        // Moves the carrier off the flag's own spot before it is shot, so the flag has to be sent
        // back and does not merely reappear under the tank.
        red.Transform.Position = Vector3.Zero;
        MatchRun.Seconds(rt, 0.05f);

        Kill(rt, "PlayerRed", shooter: "PlayerBlue");
        MatchRun.Seconds(rt, 0.2f);
        Assert.False(red.GameObject.ActiveSelf);
        Assert.True(ctl.Flag[1]!.ActiveSelf);
        Assert.True(ctl.LightAnimation[0]!.ActiveSelf);
        Assert.Equal(ctl.SpawnTransform[0]!.Position2D, red.Transform.Position2D);

        // Counting the 0.2 seconds already played, this stops 0.2 short of the respawn, and the
        // next 0.4 ends 0.2 past it. The two checks pin the return down to that gap.
        MatchRun.Seconds(rt, FlagGameController.RespawnDelay - 0.4f);
        Assert.False(red.GameObject.ActiveSelf);
        MatchRun.Seconds(rt, 0.4f);
        Assert.True(red.GameObject.ActiveSelf);
        // Both the state and the flag shown on the tank must be cleared, or Red could score with a
        // flag that stands at its base.
        Assert.False(red.IsGetFlag);
        Assert.False(red.Flag!.ActiveSelf);
        Assert.False(ctl.LightAnimation[0]!.ActiveSelf);
        Assert.False(ctl.IsGameOver);
    }

    [Fact]
    public void A_red_shell_passes_red_tanks_in_the_flag_game()
    {
        using var rt = Start("TankFlag1", 4);
        Kill(rt, "PlayerYellow", shooter: "PlayerRed");
        MatchRun.Seconds(rt, 0.3f);
        Assert.True(Tank<TankScript>("PlayerYellow").GameObject.ActiveSelf);
        // The same shot at a tank of the other side is the control: it shows that these shells do
        // hit, so Yellow survived because of its side and not because of a miss.
        Kill(rt, "PlayerGreen", shooter: "PlayerRed");
        MatchRun.Seconds(rt, 0.3f);
        Assert.Null(GameObject.Find("PlayerGreen"));
    }
}
