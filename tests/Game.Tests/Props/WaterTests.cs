/*
 * Tests the water in three layers: the lift and drag on floating bodies, the spawners that set
 * things adrift, and the rippling surface with the tester that disturbs it. Volume, Floater and
 * Surface build small set-ups with round sizes, so that expected speeds and shares can be worked
 * out by hand. Timing matters in most tests, because a body is noticed by the water in one physics
 * step and pushed in the next, and ripples need frames to travel and settle.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Props;

public class WaterTests
{
    private const float Factor = 1f;

    /// <summary>A volume 10 wide whose water line is y = 0, and floating boxes of 1 x 1 and mass 1 that feel no gravity.</summary>
    private static Buoyancy2D Volume()
    {
        var water = new GameObject("Water");
        // A box 4 high centred at y = -2 reaches from -4 to 0, which puts its top edge on the
        // water line.
        water.Transform.Position2D = new Vector2(0, -2);
        water.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(10, 4); c.IsTrigger = true; });
        return water.AddComponent<Buoyancy2D>(b => { b.buoyancyFactor = Factor; b.dragCoefficent = 0.4f; });
    }

    private static Rigidbody2D Floater(string name, Vector2 at, int colliders = 1, bool marked = true, float size = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position2D = at;
        // Without gravity and with a mass of 1, a change of speed comes from the water alone and
        // equals the impulse it gave.
        var body = go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = 1f; b.GravityScale = 0f; });
        for (int i = 0; i < colliders; i++)
        {
            // Each collider sits on its own child and enters the water by itself, so a body with
            // two parts is entered twice.
            var part = new GameObject("Part" + i, go);
            part.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(size, size); c.IsTrigger = true; });
        }
        // The floating box is 1 x 1 whatever the collider's size. Without this component the water
        // must ignore the body.
        if (marked) go.AddComponent<FloatingObject>(f => f.floatingArea = new Vector3(1, 1, 1));
        return body;
    }

    [Fact]
    public void Lift_follows_the_submerged_share_and_a_double_entry_counts_twice()
    {
        Buoyancy2D? water = null;
        Rigidbody2D? deep = null, half = null, twice = null, dry = null, plain = null;
        using var rt = PropWorld.Start(() =>
        {
            water = Volume();
            deep = Floater("Deep", new Vector2(-4, -2));
            half = Floater("Half", new Vector2(-2, 0));
            twice = Floater("Twice", new Vector2(0, -2), colliders: 2);
            // The collider spans y = -0.1 to 1.1 and so touches the volume, while the floating box
            // spans 0 to 1 and has no share under water.
            dry = Floater("Dry", new Vector2(2, 0.5f), size: 1.2f); // in the volume, its floating box just on top
            plain = Floater("Plain", new Vector2(4, -2), marked: false);
        });
        rt.Frame(0.02f); // one physics step: the entries are heard after it
        // Both parts of "Twice" entered, the unmarked body was left out.
        Assert.Equal(5, water!.rigidbodiesUnderWater.Count);
        Assert.Equal(2, water.rigidbodiesUnderWater.Count(b => b == twice));
        Assert.DoesNotContain(plain!, water.rigidbodiesUnderWater);

        // Being listed is not yet being pushed: the entry came after the step had moved the
        // bodies.
        Assert.Equal(Vector2.Zero, deep!.Velocity);
        rt.Frame(0.02f); // the next step pushes
        float g = MathF.Abs(Physics2D.Gravity.Y);
        // With gravity at 9.81 this is 0.1962. Half gets 0.0981 because its centre is on the line,
        // and Twice gets 0.3924 because it is listed, and so pushed, twice.
        float full = Factor * 1f * g * 0.02f; // lift / mass over one step, from rest
        Assert.Equal(full, deep.Velocity.Y, 3);
        Assert.Equal(0f, deep.Velocity.X, 5);
        Assert.Equal(full / 2f, half!.Velocity.Y, 3);
        Assert.Equal(full * 2f, twice!.Velocity.Y, 3);
        Assert.Equal(0f, dry!.Velocity.Y, 5); // its bottom sits on the line
        Assert.Equal(0f, plain!.Velocity.Y, 5);
    }

    [Fact]
    public void A_still_body_gets_only_lift_and_a_moving_one_is_slowed()
    {
        // The lift is 0.5 x 2 / 2 x 9.81 = 4.905. The third size, 7, does not enter, and without
        // speed there is no drag.
        Assert.Equal(new Vector2(0, 0.5f * 2f * 1f / 2f * 9.81f), Buoyancy2D.Force(0.5f, new Vector3(1, 2, 7), 2f, Vector2.Zero, 1f, 9.81f, 0.4f));
        Assert.Equal(0f, Buoyancy2D.Torque(0f, 0.4f));
        var moving = Buoyancy2D.Force(1f, Vector3.One, 2f, new Vector2(3, -1), 1f, 9.81f, 0.4f);
        // Drag works against the motion on each axis: -3 x 0.4 x 2 = -2.4 here, and the downward
        // speed of 1 adds 0.8 to the lift below. The 2 divides the lift but multiplies the drag.
        Assert.Equal(-3f * 0.4f * 2f, moving.X, 4);
        Assert.Equal(1f * 1f / 2f * 9.81f + 1f * 0.4f * 2f, moving.Y, 4);
        // The spin is damped with the square of its rate, against its direction.
        Assert.Equal(-0.4f * 9f, Buoyancy2D.Torque(3f, 0.4f), 4);
        Assert.Equal(0.4f * 9f, Buoyancy2D.Torque(-3f, 0.4f), 4);
    }

    /// <summary>
    /// With the line at 0 and a height of 1 the share is 0.5 - y, held between 0 and 1: y = -0.25
    /// gives 0.75, while y = -3 would give 3.5 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]    // centre on the line
    [InlineData(0.5f, 0f)]    // bottom on the line
    [InlineData(2f, 0f)]      // well above
    [InlineData(-0.5f, 1f)]   // top on the line
    [InlineData(-3f, 1f)]     // deep down
    [InlineData(-0.25f, 0.75f)]
    public void Submerged_share_of_a_unit_box(float y, float share) =>
        Assert.Equal(share, Buoyancy2D.Submerged(0f, y, 1f), 4);

    [Fact]
    public void A_body_that_leaves_the_water_is_let_go_once_per_entry()
    {
        Buoyancy2D? water = null;
        Rigidbody2D? twice = null;
        using var rt = PropWorld.Start(() => { water = Volume(); twice = Floater("Twice", new Vector2(0, -2), colliders: 2); });
        PropWorld.Run(rt, 0.05f);
        // One body with two parts fills two places, so both parts must also be taken out again
        // when it leaves.
        Assert.Equal(2, water!.floatingObjectUnderWater.Count);
        twice!.Transform.Position2D = new Vector2(0, 6);
        PropWorld.Run(rt, 0.1f);
        // The three lists must empty together; one left over would mean that an exit cleared some
        // of them only.
        Assert.Empty(water.rigidbodiesUnderWater);
        Assert.Empty(water.transformsUnderWater);
        Assert.Empty(water.floatingObjectUnderWater);
    }

    [Fact]
    public void Crates_dropped_into_water_come_to_rest_half_under()
    {
        Rigidbody2D? crate = null;
        using var rt = PropWorld.Start(() =>
        {
            var water = new GameObject("Water");
            // The offset of -1 with a height of 2 puts the top of the water at y = 0.
            water.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(4, 2); c.Offset = new Vector2(0, -1); c.IsTrigger = true; });
            water.AddComponent<Buoyancy2D>(b => { b.buoyancyFactor = RunRaceProps.CrateFactor; b.dragCoefficent = 2f; });
            var go = new GameObject("Crate");
            go.Transform.Position2D = new Vector2(0, 1);
            crate = go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = RunRaceProps.CrateMass; });
            // The crate is a trigger and nothing solid lies below it, so it can only be held up by
            // the lift.
            go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(RunRaceProps.CrateSize, RunRaceProps.CrateSize); c.IsTrigger = true; });
            go.AddComponent<FloatingObject>(f => f.floatingArea = new Vector3(RunRaceProps.CrateSize));
        });
        PropWorld.Run(rt, 8f);
        // A centre at the line means half of the crate is under water, the depth at which lift and
        // weight cancel out.
        Assert.Equal(0f, crate!.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(crate.Velocity.Y) < 0.05f, $"still bobbing at {crate.Velocity}");
    }

    [Fact]
    public void Drifting_objects_vanish_after_35_seconds_wherever_they_are()
    {
        WaterSpawner? spawner = null;
        var crate = new Template("Drift", go => go.AddComponent<WaterMover>(m => m.Speed = 0.5f));
        var stuck = new Template("Stuck", go => go.AddComponent<WaterMover>(m => m.Speed = 0f));
        using var rt = PropWorld.Start(() =>
        {
            var go = new GameObject("Spawner");
            go.Transform.Angle = -90f; // up points along +x
            // Two crates go out, at about 0 s and 1 s. The next wave would come 100 s later, long
            // after the test ends, so the counts below concern these two alone.
            spawner = go.AddComponent<WaterSpawner>(s => { s.hazard = crate; s.hazardCount = 2; s.startWait = 0f; s.spawnWait = 1f; s.waveWait = 100f; });
            new GameObject("Other").AddComponent<WaterSpawner>(s => { s.hazard = stuck; s.hazardCount = 1; s.startWait = 0f; s.spawnWait = 0f; s.waveWait = 100f; });
        });
        PropWorld.Run(rt, 1.5f);
        var drifting = Find(rt, "Drift");
        Assert.Equal(2, drifting.Count);
        // The crate furthest along x is the one released first, and at 0.5 units a second it has
        // covered 0.75.
        var first = drifting.OrderByDescending(d => d.Transform.Position.X).First();
        Assert.Equal(0.5f * 1.5f, first.Transform.Position.X, 2);
        Assert.Equal(0f, first.Transform.Position.Y, 3);

        PropWorld.Run(rt, 33.3f); // 34.8 s after the first release
        Assert.Equal(2, Find(rt, "Drift").Count);
        Assert.Single(Find(rt, "Stuck"));
        // Now 35.2 s have passed since the first release, so the first crate and the stuck one are
        // gone. The second crate, a second younger, is at about 34.2 s.
        PropWorld.Run(rt, 0.4f);
        Assert.Single(Find(rt, "Drift"));
        Assert.Empty(Find(rt, "Stuck")); // never moved, still gone
        PropWorld.Run(rt, 1f);
        Assert.Empty(Find(rt, "Drift"));
        Assert.Equal(2, spawner!.Released);
    }

    [Fact]
    public void A_wave_of_nothing_with_no_rest_does_not_lock_the_game()
    {
        WaterSpawner? spawner = null;
        using var rt = PropWorld.Start(() =>
            spawner = new GameObject("Spawner").AddComponent<WaterSpawner>(s => { s.hazard = new Template("X", _ => { }); s.hazardCount = 0; s.startWait = 0; s.waveWait = 0; }));
        // A spawner that looped without giving the frame back would never return from here, so
        // getting past this line is the main check.
        PropWorld.Run(rt, 1f);
        Assert.Equal(0, spawner!.Released);
    }

    /// <summary>
    /// Matches the exact name and leaves out objects that are being destroyed, but inactive ones
    /// are still found.
    /// </summary>
    private static List<GameObject> Find(GameRuntime rt, string name)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        return all.Where(g => g.Name == name && g.IsAlive && !g.IsDestroying).ToList();
    }

    /// <summary>
    /// Without a droplet object the surface has no particle effect, which suits tests that look at
    /// heights alone. With one, Emitting is off so that droplets come from splashes and not by
    /// themselves.
    /// </summary>
    private static WaterSurface Surface(GameObject? droplets = null) =>
        new GameObject("Surface").AddComponent<WaterSurface>(s =>
        {
            s.Width = 4f; s.Columns = 20; s.Depth = 1.5f;
            if (droplets != null) s.Droplets = droplets.AddComponent<ParticleEffect>(e => { e.Capacity = 32; e.Emitting = false; });
        });

    [Fact]
    public void A_push_dents_the_surface_there_ripples_out_and_springs_back()
    {
        WaterSurface? water = null;
        using var rt = PropWorld.Start(() => water = Surface(new GameObject("Drops")));
        water!.ObjectEnteredWater(new Vector3(-1.9f, 0.2f, 0), 3f, 3, true);
        // Checked before any frame runs, so no droplet has had time to expire.
        Assert.Equal(water.DropletsPerSplash, water.Droplets!.Count);
        PropWorld.Run(rt, 0.1f);
        int hit = water.ColumnAt(-1.9f);
        Assert.True(water.Height(hit) < -0.05f, $"the touched column should dip, got {water.Height(hit)}");
        Assert.Equal(0f, water.Height(water.Count - 1), 3); // the far end has not felt it yet
        PropWorld.Run(rt, 0.4f);
        Assert.NotEqual(0f, water.Height(hit + 4), 4); // the ripple has travelled
        PropWorld.Run(rt, 6f);
        // After 6.5 s in all, every column must be within 0.01 of rest, including those that only
        // the ripple reached.
        for (int i = 0; i < water.Count; i++) Assert.True(MathF.Abs(water.Height(i)) < 0.01f, $"column {i} still at {water.Height(i)}");
    }

    [Theory]
    [InlineData(3f, 0f)]    // off the side
    [InlineData(0f, 2f)]    // far above the line
    [InlineData(0f, -2f)]   // below the bottom
    public void A_touch_away_from_the_water_leaves_it_still(float x, float y)
    {
        WaterSurface? water = null;
        WaterTester? tester = null;
        using var rt = PropWorld.Start(() =>
        {
            water = Surface();
            tester = new GameObject("Tester").AddComponent<WaterTester>(t => { t.water = water; t.force = 3f; t.size = 3; });
        });
        // Touch is called directly, so neither a camera nor a pointer is needed here.
        tester!.Touch(new Vector3(x, y, 0));
        PropWorld.Run(rt, 0.2f);
        // Compared without tolerance: a miss must not move the surface at all, not even a little.
        for (int i = 0; i < water!.Count; i++) Assert.Equal(0f, water.Height(i));
    }

    [Fact]
    public void A_click_on_the_water_disturbs_it_and_a_falling_body_splashes()
    {
        WaterSurface? water = null;
        Rigidbody2D? stone = null;
        using var rt = PropWorld.Start(() =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            water = Surface(new GameObject("Drops"));
            // The box copies the surface's width and depth and is moved down by half the depth, so
            // its top edge is the water line and a falling body is met there.
            water.GameObject.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(4, 1.5f); c.Offset = new Vector2(0, -0.75f); c.IsTrigger = true; });
            new GameObject("Tester").AddComponent<WaterTester>(t => { t.water = water; t.force = 3f; t.size = 3; });
            var go = new GameObject("Stone");
            go.Transform.Position2D = new Vector2(1.5f, 3f);
            stone = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        });
        rt.Input.Pointer = new PointerState { Position = new Vector2(-1.5f, 0.1f), Pressed = true, Held = true };
        rt.Frame(PropWorld.Dt);
        // The pointer is cleared after one frame, otherwise the press would go on disturbing the
        // water.
        rt.Input.Pointer = default;
        PropWorld.Run(rt, 0.1f);
        Assert.True(water!.Height(water.ColumnAt(-1.5f)) < -0.05f);
        // Seen before the stone lands, the other side is still flat, which shows that the click
        // acts only near its own place.
        Assert.Equal(0f, water.Height(water.ColumnAt(1.5f)), 3);

        // Under a gravity of 9.81 the stone needs about 0.76 s for the 2.8 units until its lower
        // edge touches the line. With the frames already run it has had over 0.9 s.
        PropWorld.Run(rt, 0.8f); // the stone falls in
        Assert.True(stone!.Transform.Position.Y < 0f);
        Assert.NotEqual(0f, water.Height(water.ColumnAt(1.5f)), 3);
    }

    /// <summary>
    /// Mass rises in a straight line from 0.1 at scale 0.5 to 1 at scale 1.3. The middle scale,
    /// 0.9, gives 0.1 + 0.4 x 0.9 / 0.8 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.9f, 0.55f)]
    [InlineData(1.3f, 1f)]
    public void A_dropped_object_is_as_heavy_as_it_is_big(float scale, float mass) =>
        Assert.Equal(mass, WaterTester.MassForScale(scale), 4);

    [Fact]
    public void A_tester_with_an_object_drops_it_turned_and_sized_at_the_touch()
    {
        WaterTester? tester = null;
        // The template has a body but no collider, so a falling drop cannot stir the surface and
        // spoil the last check.
        var crate = new Template("Dropped", go => go.AddComponent<Rigidbody2D>());
        using var rt = PropWorld.Start(() =>
            tester = new GameObject("Tester").AddComponent<WaterTester>(t => { t.water = Surface(); t.objectToInstantiate = crate; }));
        // The touches go from x = -1.5 to 1 in steps of 0.5, all inside the 4 units of water, so
        // each one must give an object.
        for (int i = 0; i < 6; i++) tester!.Touch(new Vector3(i * 0.5f - 1.5f, 0.3f, 0));
        rt.Frame(PropWorld.Dt);
        var drops = Find(rt, "Dropped");
        Assert.Equal(6, drops.Count);
        foreach (var d in drops)
        {
            float s = d.Transform.LocalScale.X;
            Assert.InRange(s, 0.5f, 1.3f);
            // The mass is worked out from the scale the object was given, which ties the two
            // together without knowing the draw.
            Assert.Equal(WaterTester.MassForScale(s), d.GetComponent<Rigidbody2D>()!.Mass, 4);
        }
        // The ripple surface itself was not touched.
        Assert.Equal(0f, tester!.water!.Height(10));
    }
}
