/*
 * Stages wrestlers by hand in the sumo scene and checks what the physics, the ring and the bots do
 * next. Match starts the scene and plays its opening, Stage sets positions and freezes whoever a
 * test does not name, and W finds a wrestler by name. A test then either calls the hit methods
 * directly, before any frame runs, or lets MatchRun play on until something happens. Stage works
 * on live scene objects, so it must come after Match. The last test instead compares hashes of
 * whole matches.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Sumo;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The wrestlers on real bodies: shoves, ice, the ring's edge and the bots' eyes.</summary>
public class SumoPhysicsTests
{
    /// <summary>
    /// Returns with 1.3 seconds already played, so tests begin after the scene's opening moments.
    /// The caller owns the runtime and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static GameRuntime Match(int playerNumers = 1, int isCups = 0)
    {
        var rt = MatchRun.Start(SumoScene.SceneName, 5, (SettingKeys.PlayerNumers, playerNumers), (SettingKeys.IsCups, isCups));
        MatchRun.Seconds(rt, 1.3f);
        return rt;
    }

    /// <summary>
    /// Gives null, despite the null-forgiving mark, once no object of that name is found. Tests
    /// that outlast a wrestler therefore check for null as well as for falling.
    /// </summary>
    private static SumoPlayer W(string name) => GameObject.Find(name)?.GetComponent<SumoPlayer>()!;

    /// <summary>
    /// Indexed by slot number less one, so slot 1 goes to (-2.6, 2.6). Each spot lies about 3.68
    /// from the centre, clear of the middle lines where the tests stage their wrestlers.
    /// </summary>
    private static readonly Vector2[] Parking = [new(-2.6f, 2.6f), new(2.6f, 2.6f), new(2.6f, -2.6f), new(-2.6f, -2.6f)];

    /// <summary>Puts the named wrestlers where asked and parks the rest, frozen, out of the way.</summary>
    private static void Stage(params (string name, Vector2 at, float angle)[] keep)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
        {
            var p = go.GetComponent<SumoPlayer>()!;
            // Gives -1 for a wrestler that was not asked for, which sends it to parking. A
            // misspelt name in keep matches nobody and raises no error; that wrestler is simply
            // parked.
            int i = Array.FindIndex(keep, k => k.name == go.Name);
            if (i < 0)
            {
                go.Transform.Position2D = Parking[PlayerSlots.SlotOfName(go.Name) - 1];
                p.IsSMove = false;
                continue;
            }
            go.Transform.Position2D = keep[i].at;
            go.Transform.Angle = keep[i].angle;
            // Clears any motion left from the opening, so a velocity read later comes from what
            // the test does. IsSMove is left alone here: a named wrestler can still act unless the
            // test freezes it.
            p.rb!.Velocity = Vector2.Zero;
            p.rb.AngularVelocity = 0;
        }
    }

    [Theory]
    [InlineData("equal speed pushes neither", 5f, 5f, false, false)]
    [InlineData("faster one pushes the slower", 5f, 1f, true, false)]
    [InlineData("slower than 2 never pushes", 1.9f, 0f, false, false)]
    [InlineData("faster from the other side", 0.5f, 3f, false, true)]
    public void Only_the_faster_wrestler_at_speed_shoves(string why, float speedA, float speedB, bool aPushes, bool bPushes)
    {
        using var rt = Match(playerNumers: 4);
        Stage(("PlayerRed", new Vector2(-2f, 0), -90f), ("PlayerBlue", new Vector2(2f, 0), 90f));
        var a = W("PlayerRed");
        var b = W("PlayerBlue");
        // Both are frozen and stand 4 apart at rest, so nothing but the two hit calls can move
        // them. The magnitudes are written by hand because they are the speeds the shove rule
        // compares.
        a.IsSMove = b.IsSMove = false;
        a.magnitude = speedA;
        b.magnitude = speedB;
        var contact = new Vector2(0, 0);

        // Both sides of the contact are reported before a frame runs, so each call weighs the same
        // pair of speeds. With 5 against 1, only the first call may push.
        a.HitWrestler(b, b.rb, contact);
        b.HitWrestler(a, a.rb, contact);
        rt.Frame(MatchRun.Frame);

        // The comparison binds tighter than the equality, so this reads as aPushes == (velocity >
        // 0.1). Red stands on the left, so its shove sends Blue toward positive X and Blue's shove
        // sends Red toward negative X.
        Assert.True(aPushes == b.rb!.Velocity.X > 0.1f, why);
        Assert.True(bPushes == a.rb!.Velocity.X < -0.1f, why);
        // Holds in every row: a shove may drive a wrestler away from the other, never toward it.
        Assert.True(a.rb.Velocity.X <= 0.01f && b.rb.Velocity.X >= -0.01f, why);
    }

    [Fact]
    public void Charging_into_ice_throws_the_wrestler_back_and_breaks_the_block()
    {
        using var rt = Match(playerNumers: 4);
        Stage(("PlayerRed", new Vector2(0, -2), 0f));
        var spawner = MatchRun.Find<SumoHazardSpawner>(rt)!;
        var block = spawner.Place(new Vector2(0, 0))!;
        var red = W("PlayerRed");

        // Angle 0 faces up the Y axis, so one press sends Red from (0, -2) at the block in the
        // centre. Being thrown back must then show as negative Y velocity.
        red.PressButton();
        Assert.True(MatchRun.Until(rt, () => !block.ActiveInHierarchy, 3f));
        Assert.True(red.rb!.Velocity.Y < -1f, $"thrown back, moving at {red.rb.Velocity}");
        Assert.NotNull(GameObject.Find("IceShards"));
        // One of the two knock sounds, whichever the dice chose.
        Assert.Contains(rt.Audio.Played, n => n is "SumoBall1" or "SumoBall2");
    }

    [Fact]
    public void A_block_touched_by_two_wrestlers_at_once_throws_only_the_first()
    {
        using var rt = Match(playerNumers: 4);
        Stage(("PlayerRed", new Vector2(-0.8f, 0), -90f), ("PlayerBlue", new Vector2(0.8f, 0), 90f));
        var block = MatchRun.Find<SumoHazardSpawner>(rt)!.Place(Vector2.Zero)!;
        var red = W("PlayerRed");
        var blue = W("PlayerBlue");

        // Both hits land with no frame between them. The first has to mark the block as used at
        // once, or the second would throw Blue too.
        red.HitHazard(block, new Vector2(-0.36f, 0));
        blue.HitHazard(block, new Vector2(0.36f, 0));

        Assert.True(red.rb!.Velocity.X < -1f);
        // Exact zero is a fair test here, since Stage cleared the velocity and no physics step has
        // run since.
        Assert.Equal(Vector2.Zero, blue.rb!.Velocity);
        rt.Frame(MatchRun.Frame);
        Assert.False(block.ActiveInHierarchy);
    }

    [Fact]
    public void Crossing_the_edge_records_the_name_at_once_and_removes_the_wrestler_a_moment_later()
    {
        using var rt = Match(isCups: 1);
        var flow = MatchRun.Flow(rt);
        var green = W("PlayerGreen");
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal("Ground", GameObject.Find("Ring")!.Tag);

        green.Transform.Position2D = new Vector2(0, -SumoScene.RingRadius - 1f);
        // The order matters: falling and the recorded name come first, while the object is still
        // alive, and removal follows within 0.3 seconds. Only then does the count drop from four
        // wrestlers to three.
        Assert.True(MatchRun.Until(rt, () => green.IsFalling, 0.2f));
        Assert.Equal(["PlayerGreen"], flow.Names);
        Assert.True(green.GameObject.IsAlive);
        Assert.True(MatchRun.Until(rt, () => !green.GameObject.IsAlive, 0.3f));
        rt.Frame(MatchRun.Frame);
        Assert.Equal(3, flow.ListNumber);
    }

    [Fact]
    public void A_bot_charges_a_wrestler_it_faces_then_rests()
    {
        using var rt = Match();
        var blue = W("PlayerBlue");
        Assert.True(blue.IsAIPlayer);
        Stage(("PlayerRed", new Vector2(0, 2), 0f), ("PlayerBlue", new Vector2(0, -2), 0f));
        // The bot's state is forced so that it starts out turning. IsRotation going false within
        // two frames then shows that it chose to charge at Red, straight ahead of it.
        blue.RandomWait = 5f;
        blue.IsRotation = true;
        blue.curSpeed = 0f;
        rt.Frame(MatchRun.Frame * 2);
        Assert.False(blue.IsRotation);

        // It keeps charging until its charge time runs out, then rests.
        MatchRun.Seconds(rt, blue.InvokeRandomWait + 0.1f);
        Assert.True(blue.RandomWait < blue.RandomTimer);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // the plain rule: it charges on after its shove and into the water
    public void A_bot_that_shoves_a_wrestler_off_the_edge_stops_before_it(bool watchesEdge, bool botFalls)
    {
        using var rt = Match();
        var blue = W("PlayerBlue");
        var red = W("PlayerRed");
        // Blue faces the edge, with Red standing between it and the water.
        Stage(("PlayerBlue", new Vector2(0, 1.6f), 0f), ("PlayerRed", new Vector2(0, 2.9f), 0f));
        // Without its Ring the bot has no edge to watch, which gives the second row its plain
        // rule.
        if (!watchesEdge) blue.Ring = null;
        blue.RandomWait = 5f;
        blue.InvokeRandomWait = 1.2f;
        blue.IsRotation = true;
        blue.curSpeed = 0f;
        MatchRun.Seconds(rt, 2.5f);
        // A wrestler over the edge falls first and is removed a moment later, so null, dead and
        // falling all count as gone.
        Assert.True(red is null || !red.IsAlive || red.IsFalling, "Red should have been shoved off");
        bool fell = blue is null || !blue.IsAlive || blue.IsFalling;
        Assert.Equal(botFalls, fell);
    }

    [Fact]
    public void A_bot_facing_ice_turns_away_instead_of_charging()
    {
        using var rt = Match();
        var green = W("PlayerGreen");
        Stage(("PlayerGreen", new Vector2(0, -2), 0f));
        MatchRun.Find<SumoHazardSpawner>(rt)!.Place(new Vector2(0, 0));
        green.RandomWait = 5f;
        // Starts as not turning, the reverse of the charging test, so a true value afterwards must
        // come from the bot's reaction to the ice.
        green.IsRotation = false;
        green.curSpeed = 0f;
        rt.Frame(MatchRun.Frame * 2);
        Assert.True(green.IsRotation);
    }

    [Fact]
    public void A_long_bout_sinks_the_ring_under_wrestlers_near_the_edge()
    {
        using var rt = Match(playerNumers: 4);
        var ring = MatchRun.Find<SumoRing>(rt)!;
        // Red waits in the middle, Blue near the edge; the others are parked off to the sides.
        Stage(("PlayerRed", new Vector2(0, 0), 0f), ("PlayerBlue", new Vector2(0, -2.9f), 0f));
        // Stage froze only the parked wrestlers, so Red and Blue are stopped here as well. Nobody
        // can then leave the ring by their own movement.
        foreach (var go in GameObject.FindGameObjectsWithTag("Player")) go.GetComponent<SumoPlayer>()!.IsSMove = false;
        var notice = ring.Notice!;

        // Match has already played 1.3 seconds, which makes ShrinkAfter + 0.8 in all. The scale is
        // still exactly 1, so the wait cannot be counted from the scene's start.
        MatchRun.Seconds(rt, ring.ShrinkAfter - 0.5f);
        Assert.Equal(1f, ring.Scale);
        Assert.False(W("PlayerBlue").IsFalling);
        MatchRun.Seconds(rt, 1f);
        Assert.True(notice.ActiveSelf);

        Assert.True(MatchRun.Until(rt, () => W("PlayerBlue") is null or { IsFalling: true }, ring.ShrinkTime));
        var red = W("PlayerRed");
        Assert.False(red.IsFalling);
        // The ground's physical radius has to shrink too, not just the Scale number.
        Assert.True(ring.Ground!.Radius < SumoScene.GroundRadius);
    }
    [Fact]
    public void Matches_played_side_by_side_on_threads_play_as_they_do_alone()
    {
        // The ring's edge is a chain, and the physics library shares scratch space for chains
        // across the process: without taking turns, parallel matches would differ.
        var settings = new[] { (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 1) };
        ulong alone = SceneHash.Run(SumoScene.SceneName, 3, 900, settings);
        var side = new ulong[4];
        // Each lambda has its own i and writes only its own element, so no lock is needed. Joining
        // all threads before the hashes are read makes those writes visible.
        var threads = Enumerable.Range(0, side.Length).Select(i => new Thread(() => side[i] = SceneHash.Run(SumoScene.SceneName, 3, 900, settings))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(side, h => Assert.Equal(alone, h));
    }
}
