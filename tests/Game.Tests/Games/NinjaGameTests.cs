/*
 * Puts ninjas into two kinds of world and checks what physics and rules make of them. Match starts
 * the full scene with its seats taken from settings, and Started steps past the count-in;
 * LoneNinja builds a single rig without a controller, for tests of one contact at a time. Contact
 * tests set the two objects far apart, step a frame and then move one onto the other, so that the
 * touch is a fresh one. GameObject lookups and Time are static, so a test works on the runtime it
 * started last and disposes it when done.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Ninja;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Hits and damage, waking and steering, the boxes, and how a ninja match ends.</summary>
public class NinjaGameTests
{
    /// <summary>
    /// By default one person, who stays idle unless a test moves the stick, against three bots.
    /// </summary>
    private static GameRuntime Match(int playerNumers = 1, int needBot = 0, int isCups = 0, int seed = 3) =>
        MatchRun.Start(NinjaScene.SceneName, seed,
            (SettingKeys.PlayerNumers, playerNumers), (SettingKeys.NeedBot, needBot), (SettingKeys.IsCups, isCups));

    private static NinjaGameController Controller(GameRuntime rt) => MatchRun.Find<NinjaGameController>(rt)!;

    private static NinjaScript Ninja(string name) => GameObject.Find(name)!.GetComponent<NinjaScript>()!;

    /// <summary>Past the count-in: the match is on.</summary>
    private static void Started(GameRuntime rt) => MatchRun.Seconds(rt, MatchFlow.StartGameDelay + 0.1f);

    /// <summary>
    /// Only the script is switched off: the saw itself stays in the scene, where a test can still
    /// put it in a bot's way.
    /// </summary>
    private static void StopSaw() => GameObject.Find("Saw")!.GetComponent<NinjaSaw>()!.Enabled = false;

    /// <summary>One red ninja alone in an empty world, floating, and a striker tagged as asked.</summary>
    private static (GameRuntime rt, NinjaScript ninja) LoneNinja()
    {
        var rt = new GameRuntime(1);
        Boot.Configure(rt);
        NinjaScript ninja = null!;
        // The rig is built in the scene's own build step, which runs during LoadFirstScene. Until
        // then ninja is null and must not be read.
        rt.Scenes.Catalog.Add("NinjaRig", rt.Scenes.Catalog.NextFreeIndex, _ =>
        {
            NinjaScene.DefineLayers(GameRuntime.Current.Layers);
            var bar = new GameObject("Bar");
            ninja = NinjaScene.BuildNinja(1, bot: false, controller: null, bar.Transform);
            ninja.Transform.Position2D = Vector2.Zero;
            ninja.GameObject.SetActive(true);
        });
        rt.LoadFirstScene("NinjaRig");
        rt.Frame(MatchRun.Frame);
        // The caller owns the runtime and has to dispose it.
        return (rt, ninja);
    }

    private static GameObject Striker(string tag, Vector2 at, float radius = 0.08f)
    {
        var go = new GameObject("Striker") { Tag = tag };
        go.Transform.Position2D = at;
        // Kinematic, so neither gravity nor a collision moves it from where the test puts it.
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return go;
    }

    /// <summary>
    /// Tag of the striker and the multiple of the part's Damage it costs. A part with a Damage of 5
    /// would lose 15 to a hazard, leaving 100 - 3 × 5 = 85 health.
    /// </summary>
    public static TheoryData<string, float> Strikes => new()
    {
        { "RedTeam", 0f },
        { "RedTeamWeapon", 0f },
        { "Untagged", 0f },
        { "BlueTeamWeapon", 1f },
        { "YellowTeamWeapon", 1f },
        { "Hazard", 3f },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_part_loses_its_damage_to_other_teams_weapons_three_times_that_to_hazards_and_nothing_to_its_own(string tag, float times)
    {
        var (rt, ninja) = LoneNinja();
        using var _ = rt;
        var torso = ninja.TorsoObject!;
        float damage = torso.GetComponent<PartScript>()!.Damage;
        // Far from the torso first, then moved into its middle: one contact with the torso only.
        var striker = Striker(tag, new Vector2(30, 30));
        rt.Frame(MatchRun.Frame);
        striker.Transform.Position2D = torso.Transform.Position2D;
        // The two stay together for the whole 0.1 seconds, yet the damage is expected once and not
        // once per step.
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(100f - times * damage, ninja.Health, 3);
        var flash = torso.GetComponent<PartScript>()!.WhiteLayer!;
        Assert.Equal(times > 0, flash.ActiveSelf);
        if (times > 0)
        {
            // The flash must go out by itself after FlashSeconds; the extra 0.05 keeps the check
            // clear of the exact moment.
            MatchRun.Seconds(rt, PartScript.FlashSeconds + 0.05f);
            Assert.False(flash.ActiveSelf, "the hit flash stays on");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_blades_of_a_ninja_still_asleep_cut_nobody(bool ownerAwake)
    {
        var rt = new GameRuntime(1);
        using var _ = rt;
        Boot.Configure(rt);
        NinjaScript red = null!, blue = null!;
        rt.Scenes.Catalog.Add("NinjaPair", rt.Scenes.Catalog.NextFreeIndex, _ =>
        {
            NinjaScene.DefineLayers(GameRuntime.Current.Layers);
            var bar = new GameObject("Bar");
            red = NinjaScene.BuildNinja(1, bot: false, controller: null, bar.Transform);
            blue = NinjaScene.BuildNinja(2, bot: false, controller: null, bar.Transform);
            red.Transform.Position2D = Vector2.Zero;
            // Far enough away that nothing of Blue's reaches Red except the blade moved there
            // below.
            blue.Transform.Position2D = new Vector2(20, 20);
            red.GameObject.SetActive(true);
            blue.GameObject.SetActive(true);
        });
        rt.LoadFirstScene("NinjaPair");
        rt.Frame(MatchRun.Frame);
        // The one difference between the two cases. Red's own state is left alone, so the outcome
        // depends on whether the blade's owner is awake.
        blue.isReady = ownerAwake;
        // Entries of WeaponObject can be null, so the first real one is taken.
        var blade = blue.WeaponObject.First(w => w != null)!;
        blade.Transform.Position2D = red.TorsoObject!.Transform.Position2D;
        MatchRun.Seconds(rt, 0.1f);
        if (ownerAwake) Assert.True(red.Health < NinjaScript.FullHealth);
        else Assert.Equal(NinjaScript.FullHealth, red.Health);
    }

    [Fact]
    public void A_weapon_meeting_another_teams_weapon_clashes_without_damage()
    {
        var (rt, ninja) = LoneNinja();
        using var _ = rt;
        var sword = ninja.WeaponObject[0]!;
        var striker = Striker("BlueTeamWeapon", new Vector2(30, 30));
        rt.Frame(MatchRun.Frame);
        // Compared with the count afterwards, so sounds from before the clash do not pass for it.
        int before = rt.Audio.PlayCount;
        striker.Transform.Position2D = sword.Transform.Position2D;
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(100f, ninja.Health);
        Assert.True(rt.Audio.PlayCount > before);
        Assert.Contains(rt.Audio.Played, n => n.StartsWith("NinjaWoosh", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30f, 0.7f)]
    [InlineData(100f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(-20f, 1f)]
    public void The_health_bar_shows_what_is_left_and_never_less_than_empty(float damage, float shown)
    {
        var (rt, ninja) = LoneNinja();
        using var _ = rt;
        var bar = ninja.HealthBar!;
        // A height other than 1 shows whether the bar is resized in width alone. The width is 1 -
        // damage / 100 held between 0 and 1: 30 gives 0.7, 150 would give -0.5 and shows 0, and
        // -20 would give 1.2 and shows 1.
        bar.LocalScale = new Vector3(1f, 0.8f, 1f);
        ninja.AddDamage(damage);
        Assert.Equal(shown, bar.LocalScale.X, 4);
        Assert.Equal(0.8f, bar.LocalScale.Y);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, -1f, true)]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(0f, 0f, false)]
    public void A_person_wakes_on_the_first_push_of_either_axis(float h, float v, bool wakes)
    {
        // Four people and no bots, so nobody else comes near.
        using var rt = Match(playerNumers: 4);
        Started(rt);
        var red = Ninja("PlayerRed");
        Assert.False(red.isReady);
        // A sleeping ninja floats because gravity is off on all its bodies; waking turns it on for
        // all of them together.
        Assert.All(red.rbArray, b => Assert.Equal(0f, b.GravityScale));
        rt.Input.SetAxis(SlotInput.HorizontalAxis(1), h);
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), v);
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(wakes, red.isReady);
        Assert.All(red.rbArray, b => Assert.Equal(wakes ? 1f : 0f, b.GravityScale));
        // Awake, the stick pushes the head; asleep, it floats where it was.
        var head = red.Head!.Transform.Position2D;
        // Measured from after the wake-up check, so this covers movement in the next 0.3 seconds
        // and not the first jolt.
        MatchRun.Seconds(rt, 0.3f);
        var moved = red.Head.Transform.Position2D - head;
        // Only sideways pushes are compared with the stick; the case with a purely vertical push
        // ends at the waking checks.
        if (wakes && h != 0) Assert.True(MathF.Sign(moved.X) == MathF.Sign(h), $"the head did not follow the stick: {moved}");
        if (!wakes) Assert.True(moved.Length() < 0.01f, $"a sleeping ninja drifted by {moved}");
    }

    [Fact]
    public void A_bot_steers_toward_its_target_not_along_the_targets_place_in_the_world()
    {
        using var rt = Match(playerNumers: 1);
        Started(rt);
        var bot = Ninja("PlayerBlue");
        var sens = bot.CheckTarget!;
        // With the sensor off it cannot replace the target set by hand, while the bot still takes
        // its Puck from it.
        sens.Enabled = false;
        // The target lies to the bot's left but right of the origin: its position vector points the wrong way.
        var target = new GameObject("Target");
        target.Transform.Position2D = bot.Head!.Transform.Position2D + new Vector2(-4f, 0f);
        // Guards the setup: if the target were left of the origin, steering by its world position
        // would also go left and the test could not tell the two apart.
        Assert.True(target.Transform.Position.X > 0);
        sens.Puck = target;
        float x = bot.Head.Transform.Position.X;
        MatchRun.Seconds(rt, 0.3f);
        Assert.Same(target, bot.Puck);
        Assert.True(bot.Head.Transform.Position.X < x - 0.05f, "the bot did not head for its target");
    }

    [Fact]
    public void A_bot_gets_out_of_the_saws_way_before_it_goes_for_its_target()
    {
        using var rt = Match(playerNumers: 1);
        Started(rt);
        StopSaw();
        var bot = Ninja("PlayerBlue");
        bot.CheckTarget!.Enabled = false;
        var target = new GameObject("Target");
        target.Transform.Position2D = bot.Head!.Transform.Position2D + new Vector2(-4f, 0f);
        bot.CheckTarget.Puck = target;
        // The saw stands between the bot and its target.
        var saw = GameObject.Find("Saw")!;
        // The saw is 1.2 to the left and the target 4 to the left, so avoiding the one and chasing
        // the other pull in opposite directions. Moving right shows that avoidance wins.
        saw.Transform.Position2D = bot.Head.Transform.Position2D + new Vector2(-1.2f, 0f);
        float x = bot.Head.Transform.Position.X;
        MatchRun.Seconds(rt, 0.3f);
        Assert.True(bot.Head.Transform.Position.X > x + 0.05f, "the bot went on into the saw");
    }

    [Fact]
    public void A_bot_goes_for_a_ninja_still_asleep_before_a_nearer_awake_one_then_for_the_nearest()
    {
        using var rt = Match(playerNumers: 1);
        Started(rt);
        rt.Frame(MatchRun.Frame);
        var blue = Ninja("PlayerBlue");
        var red = Ninja("PlayerRed");
        var green = Ninja("PlayerGreen");
        var here = blue.rb!.Position;
        // Guards the setup: the first choice below means something only if the sleeping Red is the
        // farther of the two.
        Assert.True(Vector2.Distance(green.TorsoObject!.Transform.Position2D, here) < Vector2.Distance(red.TorsoObject!.Transform.Position2D, here),
            "the fixture wants Green nearer to Blue than Red");
        Assert.False(red.IsAwake);
        // ChooseFoe returns something that hangs under a torso, so the foe is recognised by the
        // parent. Green is nearer but passed over while Red sleeps.
        Assert.Same(red.TorsoObject, blue.ChooseFoe()?.Transform.Parent?.GameObject);
        // With Red awake as well, distance alone decides and the choice goes to Green.
        red.isReady = true;
        Assert.Same(green.TorsoObject, blue.ChooseFoe()?.Transform.Parent?.GameObject);
    }

    [Fact]
    public void A_ninja_that_never_moves_does_not_outlast_three_bots()
    {
        // Bots that only fought their neighbours used to leave the idle one the winner in most seeds.
        int idleWins = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            using var rt = Match(playerNumers: 1, seed: seed);
            var flow = MatchRun.Flow(rt);
            Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 180f), $"seed {seed}: the match did not end within 3 minutes");
            // Index 0 is slot 1, the seat of the person who does nothing.
            if (flow.Result!.Winners[0]) idleWins++;
        }
        // One win in eight is allowed, since the idle ninja may outlast the bots by luck now and
        // then.
        Assert.True(idleWins <= 1, $"the idle ninja won {idleWins} of 8 matches");
    }

    [Fact]
    public void Joints_hold_a_rig_together_under_the_hardest_shoves_of_the_game()
    {
        using var rt = Match(playerNumers: 1, seed: 5);
        Started(rt);
        var red = Ninja("PlayerRed");
        // Gravity is on as it would be for a ninja that is awake, so the joints carry the weight
        // of the body as well as the shoves.
        red.SetGravity(true);
        var joints = red.GetComponentsInChildrenOf<HingeJoint2D>();
        // A generator of its own with a fixed seed, so the same shoves come in each run without
        // drawing on the game's dice.
        var random = new System.Random(11);
        for (int step = 0; step < 600; step++)
        {
            // A weapon's shove on a random part and the full stick on the head, every frame.
            var part = red.rbArray[random.Next(red.rbArray.Length)];
            part.AddForce(Mathf.FromAngle(random.Next(360)) * 300f);
            // The direction turns by 7 degrees a frame, a full circle in about 51 frames, so the
            // head is pulled every way in turn.
            red.rb!.AddForce(Mathf.FromAngle(step * 7f) * NinjaScene.HumanMoveSpeed);
            rt.Frame(MatchRun.Frame);
            // Red can be knocked out during the shoves, and its bodies must not be read after
            // that.
            if (!red.IsAlive) break;
            foreach (var b in red.rbArray)
            {
                var p = b.Transform.Position;
                // Checked after each frame, because NaN spreads through later steps and would hide
                // where it began.
                Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(b.Transform.Angle), "a part went NaN");
            }
        }
        if (!red.IsAlive) return; // knocked out by the spikes on the way; it held together until then
        // Half a second without shoves lets the joints pull their ends together before the gaps
        // are measured.
        MatchRun.Seconds(rt, 0.5f);
        Assert.All(joints, j => Assert.True(j.IsConnected));
        float worst = joints.Max(j => Vector2.Distance(j.WorldAnchor, j.ConnectedWorldAnchor));
        Assert.True(worst < 0.1f, $"a joint came apart by {worst}");
        // No body may have been pushed out through the side walls; 0.2 allows for some overlap
        // with them.
        Assert.All(red.rbArray, b => Assert.InRange(b.Transform.Position.X, -NinjaScene.HalfWidth - 0.2f, NinjaScene.HalfWidth + 0.2f));
    }

    [Fact]
    public void At_most_three_boxes_hang_at_once_and_a_taken_box_frees_its_point_for_the_next()
    {
        // Four idle people and the saw stopped: nobody moves, so nobody reaches a box by themselves.
        using var rt = Match(playerNumers: 4);
        Started(rt);
        StopSaw();
        var c = Controller(rt);
        for (int f = 0; f < 60 * 20; f++)
        {
            rt.Frame(MatchRun.Frame);
            Assert.True(c.BoxesOut <= NinjaGameController.MaxBoxes, $"{c.BoxesOut} boxes out");
        }
        Assert.Equal(3, c.BoxesOut);
        Assert.Equal(3, c.RocketBoxCount);
        // A hanging box keeps its point out of the pool, so three boxes leave three fewer points
        // to draw from.
        Assert.Equal(NinjaScene.BoxPoints.Length - 3, c.Points.Count);

        // Hand one box to a ninja: its point goes back to the pool and the next box follows at once.
        var box = GameObject.FindGameObjectsWithTag("Box").First(b => b.ActiveInHierarchy);
        // A box bears the name of its point, which tells which point has to come back when the box
        // is taken.
        string point = box.Name;
        Assert.DoesNotContain(c.Points, p => p.Name == point);
        var collector = Ninja("PlayerRed").TorsoObject!.Transform.Find("Collector")!;
        box.Transform.Position = collector.Position;
        // An idle ninja's bodies sleep, and sleeping bodies meet nothing that stands still.
        Ninja("PlayerRed").TorsoObject!.GetComponent<Rigidbody2D>()!.WakeUp();
        // The freed point may be drawn again at once, so it might not be seen in the pool. Three
        // boxes out with this one inactive ends the wait as well; the checks that follow decide
        // the result.
        MatchRun.Until(rt, () => c.Points.Any(p => p.Name == point) || c.BoxesOut == 3 && c.RocketBoxCount == 3 && !box.ActiveInHierarchy, 1f);
        // The box counts as taken if it is inactive, bears another name or is no longer at the
        // collector.
        Assert.False(box.ActiveInHierarchy && box.Name == point && box.Transform.Position == collector.Position, "the box was not taken");
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(3, c.RocketBoxCount);
        Assert.Equal(3, c.BoxesOut);
        // Giving a point back twice keeps one copy of it in the pool.
        c.AddNewName = point;
        // AddPoint takes no argument: it gives back the point whose name stands in AddNewName.
        c.AddPoint();
        c.AddPoint();
        Assert.True(c.Points.Count(p => p.Name == point) <= 1, "a point was given back twice");
    }

    [Fact]
    public void A_freed_point_can_be_drawn_again_and_an_empty_pool_draws_nothing()
    {
        using var rt = Match(playerNumers: 4);
        rt.Frame(MatchRun.Frame);
        var c = Controller(rt);
        c.Points.Clear();
        // A pool of one point makes the random draw certain.
        c.Points.Add(c.SpawnPosition[2]);
        c.SpawnBox();
        Assert.Equal(c.SpawnPosition[2].Name, c.PointName);
        Assert.Empty(c.Points);
        string drawn = c.PointName;
        // Cleared first, so that a name left from the draw before cannot be mistaken for a new
        // one. With the pool empty it has to stay blank.
        c.PointName = "";
        c.SpawnBox();
        Assert.Equal("", c.PointName);
        // Giving the point back by name makes it the only one in the pool, so the next draw must
        // return it.
        c.AddNewName = drawn;
        c.AddPoint();
        c.SpawnBox();
        Assert.Equal(drawn, c.PointName);
    }

    [Fact]
    public void Two_ninjas_out_in_the_same_frame_with_nobody_left_is_a_draw()
    {
        using var rt = Match(playerNumers: 2, needBot: 0, isCups: 1);
        Started(rt);
        Ninja("PlayerRed").Health = 0f;
        // Below zero counts as out just as exactly zero does. Both values are set before the next
        // frame, so the two ninjas fall together.
        Ninja("PlayerBlue").Health = -5f;
        MatchRun.Seconds(rt, 0.2f);
        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.True(flow.Result!.Draw);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.All(flow.WinObject, w => Assert.False(w!.ActiveSelf));
        // A draw pays nobody, and the two seats without a player have to read 0 as well.
        for (int slot = 1; slot <= 4; slot++) Assert.Equal(0, rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot)));
        // Sorted before comparing, because the order of two that go out in one frame is not part
        // of the rule.
        Assert.Equal(["PlayerBlue", "PlayerRed"], flow.Names.Order());
    }

    [Fact]
    public void The_last_ninja_standing_wins_and_the_game_runs_at_normal_speed_again()
    {
        using var rt = Match(playerNumers: 3, needBot: 0, isCups: 1);
        Started(rt);
        // Slowed on purpose, so that the end of the match has something to put back to 1.
        Time.TimeScale = 0.5f;
        Ninja("PlayerGreen").Health = 0f;
        // Time passes between the two knockouts, which fixes the places: Green out first, Red
        // second.
        MatchRun.Seconds(rt, 0.3f);
        Ninja("PlayerRed").Health = 0f;
        MatchRun.Seconds(rt, 0.5f);
        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.Equal(1f, Time.TimeScale);
        // Index 1 is slot 2, Blue. The three places pay 3 to Blue, 2 to Red and 0 to Green, who
        // was first out.
        Assert.True(flow.WinObject[1]!.ActiveSelf);
        Assert.Equal(3, rt.Preferences.GetInt("BlueNewCount"));
        Assert.Equal(2, rt.Preferences.GetInt("RedNewCount"));
        Assert.Equal(0, rt.Preferences.GetInt("GreenNewCount"));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_13"));
    }

    [Fact]
    public void Each_slot_marker_rides_on_its_ninjas_head()
    {
        using var rt = Match(playerNumers: 2, needBot: 1);
        Started(rt);
        MatchRun.Seconds(rt, 2f);
        foreach (var name in new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow" })
        {
            var head = Ninja(name).Head!.Transform.Position2D;
            // Cutting "Player" off "PlayerRed" leaves "Red", which gives "SlotMarkerRed". The
            // marker belongs 0.6 above the head, and 0.05 is the slack allowed while the head
            // swings.
            var marker = GameObject.Find("SlotMarker" + name["Player".Length..])!.Transform.Position2D;
            Assert.True(Vector2.Distance(head + new Vector2(0, 0.6f), marker) < 0.05f, $"{name}'s marker is at {marker}, its head at {head}");
        }
    }

    [Fact]
    public void Leaving_by_the_home_button_runs_the_menu_at_normal_speed()
    {
        using var rt = Match(playerNumers: 1);
        Started(rt);
        Time.TimeScale = 0.5f;
        // The button asks before it leaves, so the test has to answer yes on the message before
        // the menu loads.
        Controller(rt).MainMenuButton();
        Message.instance!.OnYesButton();
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(SceneNames.MainMenu, rt.Scenes.Active.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_box_opens_into_a_ring_of_shurikens_that_spare_the_one_who_opened_it()
    {
        using var rt = Match(playerNumers: 4);
        Started(rt);
        StopSaw();
        var c = Controller(rt);
        var red = Ninja("PlayerRed");
        var collector = red.TorsoObject!.Transform.Find("Collector")!;
        // With a single point in the pool the new box has a known place, whatever was drawn
        // before.
        c.Points.Clear();
        c.Points.Add(c.SpawnPosition[0]);
        c.SpawnBox();
        // Other boxes may hang already, so the new one is picked by the name of the point just
        // drawn. Single throws unless there is exactly one.
        var box = GameObject.FindGameObjectsWithTag("Box").Single(b => b.ActiveInHierarchy && b.Name == c.PointName);
        box.Transform.Position = collector.Position;
        red.TorsoObject.GetComponent<Rigidbody2D>()!.WakeUp();
        MatchRun.Seconds(rt, 0.1f);
        // Other things carry the Hazard tag too, so the shurikens are told apart by their script.
        var stars = GameObject.FindGameObjectsWithTag("Hazard").Where(g => g.GetComponent<ShurikanScript>() != null && g.ActiveInHierarchy).ToList();
        Assert.Equal(8, stars.Count);
        // The shurikens take over the layer of the ninja who opened the box, which ties them to
        // Red.
        Assert.All(stars, s => Assert.Equal(red.GameObject.Layer, s.Layer));
        MatchRun.Seconds(rt, 0.5f);
        // A hazard normally costs three times a part's damage, so full health after half a second
        // shows that the ring passed Red by.
        Assert.Equal(100f, red.Health);
    }
}

internal static class NinjaTestExtensions
{
    /// <summary>
    /// Searches from the component's GameObject and includes inactive children, so joints on parts
    /// that are switched off are checked as well.
    /// </summary>
    public static List<T> GetComponentsInChildrenOf<T>(this Component c) where T : class => c.GameObject.GetComponentsInChildren<T>(includeInactive: true);
}
