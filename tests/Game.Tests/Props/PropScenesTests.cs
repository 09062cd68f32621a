/*
 * Starts the real game scenes and checks that props are present in the right numbers, stand in
 * fair places and act on the players. The tests share one way of starting a match, with one player
 * and bots, and a search through the objects in the scene by component type. Layout tests compare
 * counts with the course or track data, while behaviour tests step frames and place a runner or
 * the pointer by hand so as not to wait for chance. A few scenes are run for up to 50 s of frames
 * because their props appear over time.
 */
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Race;
using Prattfeld.Games.RunRace;
using Prattfeld.Games.SeaBattle;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Props;

/// <summary>The props stand where players meet them, and do their job in a running match.</summary>
public class PropScenesTests
{
    private static GameRuntime Start(string scene, int seed = 3) =>
        MatchRun.Start(scene, seed, (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 1));

    /// <summary>
    /// Takes a fresh snapshot at each call and counts each matching component. It does not look at
    /// whether an object is active, so callers that need live ones filter with IsActiveAndEnabled.
    /// </summary>
    private static List<T> All<T>(GameRuntime rt) where T : class =>
        SceneChecks.AllObjects(rt).SelectMany(o => o.Components.OfType<T>()).ToList();

    public static TheoryData<int> Courses => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_run_course_has_water_in_its_floor_holes_saws_a_trap_and_drop_areas(int index)
    {
        var course = RunRaceScene.Courses[index];
        using var rt = Start(course.Scene);
        // The count is case-sensitive: G marks a hole, while the small g further down is a
        // different chunk. Each hole must bring one water volume, one surface, one tester and two
        // floating objects.
        int holes = course.Layout.Count(c => c == 'G');
        Assert.Equal(holes, All<Buoyancy2D>(rt).Count);
        Assert.Equal(holes, All<WaterSurface>(rt).Count);
        Assert.Equal(holes, All<WaterTester>(rt).Count);
        Assert.Equal(2 * holes, All<FloatingObject>(rt).Count);
        Assert.Equal(2, All<SawScript>(rt).Count);
        var trap = Assert.Single(All<HazardTrigger>(rt));
        Assert.NotNull(trap.MS);
        Assert.All(All<SawScript>(rt), s => Assert.Equal("Track1", s.Transform.Parent!.GameObject.Tag));
        // Boxes come down only where a runner who hops over one is not sent into a ceiling hazard.
        var drops = SceneChecks.AllObjects(rt).Where(o => o.CompareTag("SpawnPos")).ToList();
        foreach (var d in drops)
        {
            // Turns a position into an index in the layout string, by taking off the run-up and
            // dividing by the chunk length. Fractions are cut, so a spot halfway along chunk 4
            // gives 4.
            int chunk = (int)((d.Transform.Position.X - RunRaceScene.RunUp) / RunRaceScene.Chunk);
            // The chunk and both its neighbours must be plain. For "..." the distinct letters join
            // to ".", which passes; ".G." would join to ".G" and fail.
            Assert.Equal(".", course.Layout.Substring(chunk - 1, 3).Distinct().Aggregate("", (a, c) => a + c));
            Assert.DoesNotContain(course.Layout[chunk + 2], "sbg");
        }
        Assert.Equal(drops.Count, Assert.Single(All<SupplyPlanes>(rt)).Drops.Count);
    }

    [Fact]
    public void Planes_cross_the_run_course_and_drop_boxes_runners_can_stand_on()
    {
        using var rt = Start("SampleScene");
        var planes = MatchRun.Find<SupplyPlanes>(rt)!;
        // Scroll the course by hand, so the run goes on however soon the runners are out.
        var controller = MatchRun.Find<RunGameController>(rt)!;
        // With the controller switched off, the loop below is the one thing that scrolls the
        // course, at 4.5 units a second.
        controller.Enabled = false;
        int mostBoxes = 0;
        bool landed = false;
        for (int i = 0; i < 30 * 60; i++)
        {
            controller.Transform.Position += new System.Numerics.Vector3(4.5f * MatchRun.Frame, 0, 0);
            rt.Frame(MatchRun.Frame);
            var boxes = GameObject.FindGameObjectsWithTag("Box");
            // The highest count is kept because boxes may be gone again by the last frame.
            mostBoxes = Math.Max(mostBoxes, boxes.Count);
            foreach (var b in boxes)
                if (b.Transform.Position.Y < RunRaceScene.FloorTop + 0.4f && b.Transform.Position.Y > RunRaceScene.FloorTop) landed = true;
        }
        Assert.True(planes.Sent >= 1);
        Assert.True(mostBoxes >= 1, "a plane should have dropped a box");
        Assert.True(landed, "a dropped box should come to rest on the floor");
    }

    [Fact]
    public void The_leader_springs_the_ceiling_trap_and_the_bots_rays_never_see_its_trigger()
    {
        using var rt = Start("SampleScene");
        var trap = Assert.Single(All<HazardTrigger>(rt));
        var saw = trap.MS!.Transform;
        // The resting height is remembered before anything springs the trap, as the later checks
        // measure the drop from here.
        float hidden = saw.Position.Y;
        MatchRun.Seconds(rt, 0.2f);
        // Inactive player objects are passed over, since the test needs a runner that takes part.
        var runner = All<PlayerScript>(rt).First(p => p.IsActiveAndEnabled).GameObject;
        var mask = runner.GetComponent<PlayerScript>()!.layerMask;
        var at = trap.Transform.Position2D;
        // The forward rays of a runner on the floor or the ceiling pass the area by.
        foreach (float y in new[] { RunRaceScene.FloorTop + 0.37f, RunRaceScene.CeilingBottom - 0.37f })
        {
            // The ray starts 1.5 before the trap's centre and is 2 long, so it ends 0.5 past it.
            // It may hit nothing or something else, but not the trap's own area.
            var hit = Physics2D.Raycast(new System.Numerics.Vector2(at.X - 1.5f, y), System.Numerics.Vector2.UnitX, 2f, mask);
            Assert.True(hit.Collider == null || hit.Collider.GameObject != trap.GameObject, "a bot would take the trap's area for a wall");
        }
        Assert.False(trap.MS.IsMove);
        // Placing the runner in the area springs the trap at once, without waiting for the run to
        // get there.
        runner.Transform.Position2D = at;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(trap.MS.IsMove);
        MatchRun.Seconds(rt, 1f);
        // Together these two bounds hold the saw in place: its centre has come down by more than
        // 0.5, while its top edge is still above the underside of the ceiling.
        Assert.True(saw.Position.Y < hidden - 0.5f, "the saw should have come out of the ceiling");
        Assert.True(saw.Position.Y + RunRaceProps.SawRadius > RunRaceScene.CeilingBottom, "and stay fixed to it");
    }

    [Fact]
    public void A_runner_that_falls_into_a_water_pit_splashes_and_is_still_out()
    {
        using var rt = Start("SampleScene");
        var water = All<WaterSurface>(rt).First();
        MatchRun.Seconds(rt, 0.2f);
        var runner = All<PlayerScript>(rt).First(p => p.IsActiveAndEnabled).GameObject;
        // One unit above floor level and centred on the water, so the runner drops straight into
        // the pit.
        var over = new System.Numerics.Vector2(water.Transform.Position.X, RunRaceScene.FloorTop + 1f);
        // Over a hole the bots' downward ray finds nothing, water or crates included, so they still flip away.
        var down = Physics2D.Raycast(over, -System.Numerics.Vector2.UnitY);
        Assert.Null(down.Collider);
        runner.Transform.Position2D = over;
        MatchRun.Seconds(rt, 0.6f);
        float dent = 0;
        // The largest swing of any column counts, up or down, since the surface may already be
        // rebounding after 0.6 s.
        for (int i = 0; i < water.Count; i++) dent = MathF.Max(dent, MathF.Abs(water.Height(i)));
        Assert.True(dent > 0.05f, "the surface should be disturbed where the runner fell in");
        Assert.True(water.Droplets!.Count > 0, "with a splash");
        MatchRun.Seconds(rt, 1.5f);
        Assert.False(runner.IsAlive, "the pit below the water still ends the run");
    }

    [Theory]
    [InlineData("RaceMap1", 2)]
    [InlineData("RaceMap2", 1)]
    [InlineData("RaceMap3", 1)]
    [InlineData("RaceMap4", 1)]
    [InlineData("RaceMap5", 1)]
    [InlineData("RaceMap6", 0)] // its road runs too close to the edge
    public void Tracks_get_a_street_with_traffic_as_wide_as_their_room_allows(string scene, int lanes)
    {
        using var rt = Start(scene);
        // One spawner stands for one lane. A track without room, such as RaceMap6, must have
        // neither spawners nor a Street object.
        Assert.Equal(lanes, All<CarSpawner>(rt).Count);
        Assert.Equal(lanes > 0, GameObject.Find("Street") != null);
        var track = RaceScene.Tracks.Single(t => t.Scene == scene);
        // Each corner of the track carries exactly one fading mark.
        Assert.Equal(track.Corners.Length, All<HoleScript>(rt).Count);
    }

    [Fact]
    public void Street_cars_honk_at_the_racers_going_by()
    {
        using var rt = Start("RaceMap1");
        MatchRun.Seconds(rt, 40f);
        var horns = SceneChecks.AllObjects(rt).Select(o => o.GetComponent<CarHorn>()).Where(h => h != null).ToList();
        Assert.Contains(horns, h => h!.IsHorn);
        // IsHorn is also set for a car whose draw was silent, so the list of played sounds has to
        // show that one was heard.
        Assert.Contains(rt.Audio.Played, n => n.StartsWith("Horn", StringComparison.Ordinal));
    }

    [Fact]
    public void Crates_drift_across_the_sea_battle_and_never_outlive_their_trip()
    {
        using var rt = Start(SeaBattleScene.SceneName);
        var spawner = MatchRun.Find<WaterSpawner>(rt)!;
        int most = 0;
        for (int i = 0; i < 50 * 60; i++)
        {
            rt.Frame(MatchRun.Frame);
            // The scene is searched on each 30th frame only, as going through all objects 3,000
            // times would be slow.
            if (i % 30 != 0) continue;
            var drifting = All<WaterMover>(rt).Where(m => m.IsActiveAndEnabled).ToList();
            most = Math.Max(most, drifting.Count);
            // The movers end their trip by age, so none that is still active may have reached 35
            // s.
            Assert.All(drifting, m => Assert.True(m.Age < 35f));
        }
        Assert.True(spawner.Released >= 4);
        Assert.InRange(most, 2, 8);
    }

    [Fact]
    public void A_touch_on_the_sea_battle_channel_splashes_a_crate_down_and_the_sticks_stay_free()
    {
        using var rt = Start(SeaBattleScene.SceneName);
        MatchRun.Seconds(rt, 0.5f);
        // Inactive crates and those at x = 1000 or beyond are left out, so the count covers crates
        // that are in play.
        int Dropped() => SceneChecks.AllObjects(rt).Count(o => o.Name == "DroppedCrate" && o.ActiveInHierarchy && o.Transform.Position.X < 1000f);
        void Press(float x, float y)
        {
            // Pressed lasts one frame, and the empty pointer of the next frame ends the touch, so
            // each call counts as a new one.
            rt.Input.Pointer = new PointerState { Position = new System.Numerics.Vector2(x, y), Pressed = true, Held = true };
            rt.Frame(MatchRun.Frame);
            rt.Input.Pointer = default;
            rt.Frame(MatchRun.Frame);
        }
        Press(-7.6f, 3.5f); // the red stick's corner
        Press(2f, 3f);      // an island, not the channel
        // Both touches are checked together: neither the stick's corner nor an island may produce
        // a crate.
        Assert.Equal(0, Dropped());
        Press(1.5f, 0.2f);
        Assert.Equal(1, Dropped());
        var crate = SceneChecks.AllObjects(rt).First(o => o.Name == "DroppedCrate" && o.ActiveInHierarchy && o.Transform.Position.X < 1000f);
        Assert.Equal(1.5f, crate.Transform.Position.X, 1);
        Assert.InRange(crate.Transform.LocalScale.X, 0.5f, 1.3f);
    }

    [Theory]
    [InlineData(SceneNames.Tournament)]
    [InlineData(SceneNames.TournamentVS)]
    public void Standings_screens_play_a_note_fountain(string scene)
    {
        using var rt = Start(scene);
        var fountain = MatchRun.Find<NoteSpawner>(rt)!;
        MatchRun.Seconds(rt, 2.5f);
        // A note about every 0.35 s makes 7 in 2.5 s; one more or less is allowed for the start.
        Assert.InRange(fountain.Released, 6, 8);
        Assert.Contains(All<NotesScript>(rt), n => n.IsActiveAndEnabled && n.rb!.Velocity.LengthSquared() > 0.1f);
    }
}
