/*
 * Checks that colliders which are switched off, moved or reshaped end up with the right shape,
 * send the right hooks and reuse what they already have. Each test builds a scene, steps it until
 * settled, applies changes, steps again, and then looks at the result through point and ray
 * queries. Two tests also read the thread's allocation counter, after warm-up rounds, to show that
 * repeated changes build nothing. The last one compares a shape changed in place with one newly
 * built from the same collider state, down to the bits of its numbers.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

/// <summary>Objects switched off and on again (as pooled game objects are) keep working shapes.</summary>
[Collection(AllocationMeasurements.Name)]
public class PhysicsReuseTests
{
    /// <summary>
    /// The names are matched by the switch in the test; "nothing" has no case there, so it tests a
    /// plain off and on.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "moved", "resized", "made a trigger", "reparented" };

    // A lone box, a ball with its own body, and a box riding on a body as a child: each is
    // switched off, changed while off, and switched on; its shape must be where and what it is now.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_collider_switched_back_on_has_the_shape_and_place_it_has_now(string change)
    {
        GameObject lone = null!, ball = null!, carrier = null!, load = null!;
        using var rt = Scene(() =>
        {
            lone = Box("Lone", new Vector2(-6, 0), new Vector2(1, 1));
            ball = Ball("Ball", new Vector2(0, 3), 0.5f);
            ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
            carrier = Ball("Carrier", new Vector2(6, 0), 0.3f);
            carrier.GetComponent<Rigidbody2D>()!.GravityScale = 0;
            load = new GameObject("Load", carrier);
            // One unit above the carrier's centre is clear of its 0.3 radius, so a probe at the
            // load cannot find the carrier's ball instead.
            load.Transform.LocalPosition = new Vector3(0, 1, 0);
            load.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.4f, 0.4f));
        });
        rt.Run(3);
        foreach (var go in new[] { lone, ball, load })
        {
            var collider = go.GetComponent<Collider2D>()!;
            go.SetActive(false);
            // Asked with no step in between: the shape must be gone from queries as soon as the
            // object is off.
            Assert.Null(Physics2D.OverlapPoint(go.Transform.Position2D));
            float reach = 0.15f;
            switch (change)
            {
                case "moved": go.Transform.Position2D += new Vector2(0, -1.5f); break;
                case "resized":
                    if (collider is BoxCollider2D box) box.Size *= 3; else ((CircleCollider2D)collider).Radius *= 3;
                    // 0.55 lies outside each old shape and inside each tripled one: the half
                    // widths go from 0.5, 0.5 and 0.2 to 1.5, 1.5 and 0.6. A shape left at its old
                    // size therefore fails.
                    reach = 0.55f;
                    break;
                case "made a trigger": collider.IsTrigger = true; break;
                case "reparented": go.Transform.SetParent(null); break;
            }
            go.SetActive(true);
            rt.Run(1);
            var at = go.Transform.Position2D;
            Assert.Equal(collider, Physics2D.OverlapPoint(at + new Vector2(reach, 0)));
            // The outer probe lies at 1.35, or 1.75 when resized, beyond the largest half width of
            // 0.5 or 1.5. The position is read after the change, so both probes follow a moved
            // object.
            Assert.Null(Physics2D.OverlapPoint(at + new Vector2(reach + 1.2f, 0)));
            Assert.Equal(change == "made a trigger", Physics2D.OverlapPoint(at)!.IsTrigger);
        }
        // The load rides on its carrier unless it was taken off it.
        var before = load.Transform.Position2D;
        // Moving only the carrier's body shows whether the load's shape still belongs to it after
        // the switching.
        carrier.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 2);
        rt.Run(10);
        Assert.Equal(change != "reparented", load.Transform.Position2D.Y > before.Y + 0.1f);
    }

    private sealed class Sensor : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void Switching_an_object_off_and_on_again_sends_fresh_hooks_and_builds_nothing_new()
    {
        GameObject ball = null!;
        Sensor sensor = null!;
        using var rt = Scene(() =>
        {
            sensor = Box("Sensor", new Vector2(0, 0), new Vector2(2, 2), trigger: true).AddComponent<Sensor>();
            ball = Ball("Ball", new Vector2(0, 0), 0.3f);
            ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        });
        rt.Run(3);
        // Warm-up rounds, with a step after each switch so the world handles both the end and the
        // start of the overlap.
        for (int i = 0; i < 3; i++) { ball.SetActive(false); rt.Run(1); ball.SetActive(true); rt.Run(1); }
        sensor.Enters = sensor.Exits = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        ball.SetActive(false);
        rt.Run(1);
        ball.SetActive(true);
        rt.Run(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Off and on again must give one exit and one enter, though the ball never moved out of
        // the sensor.
        Assert.Equal((1, 1), (sensor.Exits, sensor.Enters));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The last name is handled by the default branch of each switch below, so a name added here
    /// without its own cases would run as the edge chain.
    /// </summary>
    public static TheoryData<string> Reshapes => new() { "box flipped", "box carried round", "circle moved under its body", "circle grown", "edge chain shrunk" };

    // A runner flips its scale every jump, a ring shrinks, a carried load slides: after the first
    // time, none of these builds new shapes, and the shape is where and what it is now.
    [Theory]
    [MemberData(nameof(Reshapes))]
    public void Reshaping_again_reuses_the_fixtures_and_the_shape_follows(string change)
    {
        GameObject target = null!;
        EdgeCollider2D edge = null!;
        using var rt = Scene(() =>
        {
            switch (change)
            {
                case "box flipped":
                    target = Box("Runner", new Vector2(0, 0), new Vector2(1, 0.5f), RigidbodyType2D.Dynamic);
                    // The box spans 0.25 to 0.75 above the pivot, so a flip carries it wholly to
                    // the other side and a probe can tell the two apart.
                    target.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0, 0.5f);
                    break;
                case "box carried round":
                    var holder = Ball("Holder", new Vector2(0, 0), 0.2f);
                    target = new GameObject("Load", holder);
                    target.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
                    target.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.3f, 0.2f));
                    break;
                case "circle moved under its body":
                    var carrier = Ball("Carrier", new Vector2(0, 0), 0.2f);
                    target = new GameObject("Load", carrier);
                    target.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
                    break;
                case "circle grown":
                    target = new GameObject("Ground");
                    target.AddComponent<CircleCollider2D>(c => c.Radius = 1f);
                    break;
                default:
                    target = new GameObject("Ring");
                    // The default branch alone sets edge; Apply uses it only in its own default
                    // branch.
                    edge = target.AddComponent<EdgeCollider2D>(e => e.Points = Ring(3f));
                    break;
            }
            // Object goes from a load up to its holder, so the holder's body loses its gravity too
            // and the shapes stay where the probes expect them.
            foreach (var rb in Object(target).GetComponentsInChildren<Rigidbody2D>()) rb.GravityScale = 0;
        });
        rt.Run(2);
        long allocated = 0;
        for (int i = 0; i < 6; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Apply(i);
            rt.Run(1);
            // The first two changes are warm-up and the other four are counted. Apply runs between
            // the readings, so the change itself must allocate nothing either, not just the step.
            if (i >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // The last change stands: probe inside and outside the shape it should have now.
        var at = target.Transform.Position2D;
        switch (change)
        {
            // Six flips are an even number, so the box must be back above its pivot.
            case "box flipped":
                Assert.NotNull(Physics2D.OverlapPoint(at + new Vector2(0, 0.5f)));
                Assert.Null(Physics2D.OverlapPoint(at + new Vector2(0, -0.5f)));
                break;
            case "box carried round":
                // The direction is computed because the turns have carried the load round its
                // holder. Probing away from the holder also keeps its ball from answering for the
                // box.
                var outward = Vector2.Normalize(at - target.Transform.Parent!.Position2D);
                Assert.NotNull(Physics2D.OverlapPoint(at + outward * 0.12f));
                Assert.Null(Physics2D.OverlapPoint(at + outward * 0.2f));
                break;
            case "circle moved under its body":
                // The last change puts the circle 0.6 from its carrier; with radius 0.3 it covers
                // the probe at 0.25 but not the one at 0.45.
                Assert.NotNull(Physics2D.OverlapPoint(at + new Vector2(0.25f, 0)));
                Assert.Null(Physics2D.OverlapPoint(at + new Vector2(0.45f, 0)));
                break;
            case "circle grown":
                // The last radius is 1.6. The probe at 1.4 would miss the starting circle of
                // radius 1, and the one at 1.7 must still miss.
                Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.4f, 0)));
                Assert.Null(Physics2D.OverlapPoint(new Vector2(1.7f, 0)));
                break;
            default:
                // The last radius is 2.4 and the one before it 2.5, so a ring that is even one
                // change behind fails.
                Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Distance < 2.5f, "the ray meets the shrunk ring");
                break;
        }

        void Apply(int i)
        {
            switch (change)
            {
                case "box flipped":
                    var s = target.Transform.LocalScale;
                    target.Transform.LocalScale = new Vector3(s.X, -s.Y, s.Z);
                    break;
                case "box carried round":
                    // The holder turns under its load, so the load's place in its frame moves every step.
                    target.Transform.Parent!.Angle += 37f;
                    target.Transform.Angle = 0;
                    break;
                case "circle moved under its body":
                    target.Transform.LocalPosition = new Vector3(0.1f * (i + 1), 0, 0);
                    break;
                case "circle grown": target.GetComponent<CircleCollider2D>()!.Radius = 1f + 0.1f * (i + 1); break;
                default:
                    var pts = edge.Points;
                    // Each point is normalized first, so the radius depends on i alone and does
                    // not build up errors from earlier changes.
                    for (int k = 0; k < pts.Length; k++) pts[k] = Vector2.Normalize(pts[k]) * (3f - 0.1f * (i + 1));
                    edge.Points = pts;
                    break;
            }
        }
    }

    public static TheoryData<string> ConvexKinds => new() { "box", "trigger box", "triangle", "hexagon" };

    // Seeded runs must not change when a shape is reshaped instead of rebuilt: the numbers the
    // solver sees have to be the very ones a new shape would get, to the last bit.
    [Theory]
    [MemberData(nameof(ConvexKinds))]
    public void A_convex_shape_reshaped_in_place_is_bit_for_bit_the_one_a_build_makes(string kind)
    {
        Collider2D collider = null!;
        GameObject load = null!;
        using var rt = Scene(() =>
        {
            var holder = Ball("Holder", Vector2.Zero, 0.2f);
            holder.GetComponent<Rigidbody2D>()!.GravityScale = 0;
            load = new GameObject("Load", holder);
            load.Transform.LocalPosition = new Vector3(0.7f, 0.3f, 0);
            collider = kind switch
            {
                "box" => load.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 0.25f); c.Offset = new Vector2(0.1f, -0.05f); }),
                "trigger box" => load.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; }),
                "triangle" => load.AddComponent<PolygonCollider2D>(c => c.Points = [new(0, 0), new(0.5f, 0), new(0.2f, 0.4f)]),
                _ => load.AddComponent<PolygonCollider2D>(c => c.Points = Hexagon()),
            };
        });
        rt.Run(1);
        var cs = (ColliderState)collider.Handle!;
        // Kept from before the changes, so that it can be compared with the collider's fixture
        // afterwards.
        var fixture = cs.Fixtures[0];
        for (int i = 0; i < 5; i++)
        {
            load.Transform.Parent!.Angle += 23.7f;
            load.Transform.Angle = 11f * i;
            // The X scale changes sign each time, which mirrors the shape and reverses its corner
            // order. The last round, i = 4, leaves it mirrored, so the comparison covers that
            // harder case.
            load.Transform.LocalScale = new Vector3(i % 2 == 0 ? -1.3f : 1.3f, 0.8f, 1);
            rt.Run(1);
        }
        // Without this the bit comparison could pass on a fixture that had simply been rebuilt.
        Assert.Same(fixture, cs.Fixtures[0]);

        // Copies the body, relative place and scale the collider has now, so the build starts from
        // the same inputs as the last reshape.
        var built = new ColliderState { Collider = collider, Host = cs.Host, RelPosition = cs.RelPosition, RelAngle = cs.RelAngle, Scale = cs.Scale };
        PhysicsShapes.Build(built, rt.Log);
        try
        {
            var now = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)fixture.Shape;
            var fresh = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)built.Fixtures[0].Shape;
            Assert.Equal(Bits(fresh), Bits(now));
        }
        finally
        {
            // The comparison build put its fixtures on the live body; they come off again even
            // when the assertion fails.
            foreach (var f in built.Fixtures) cs.Host.Body.Remove(f);
        }
    }

    private static int[] Bits(nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p)
    {
        var m = p.MassData;
        var all = new List<float> { p.Density, m.Area, m.Mass, m.Inertia, m.Centroid.X, m.Centroid.Y };
        foreach (var v in p.Vertices) { all.Add(v.X); all.Add(v.Y); }
        foreach (var n in p.Normals) { all.Add(n.X); all.Add(n.Y); }
        // Comparing bits as ints is stricter than comparing floats: 0 and -0 are equal as floats
        // but differ here. A different corner count also fails, through the array's length.
        return all.ConvertAll(BitConverter.SingleToInt32Bits).ToArray();
    }

    private static Vector2[] Hexagon()
    {
        var pts = new Vector2[6];
        // Corners lie 60 degrees apart at radius 0.3; the extra 0.2 radians keeps every side off
        // the axes.
        for (int k = 0; k < 6; k++) pts[k] = new Vector2(MathF.Cos(k * MathF.Tau / 6 + 0.2f), MathF.Sin(k * MathF.Tau / 6 + 0.2f)) * 0.3f;
        return pts;
    }

    /// <summary>
    /// Goes up one level only, which is enough for the two-level trees built here; an object
    /// without a parent is returned itself.
    /// </summary>
    private static GameObject Object(GameObject go) => go.Transform.Parent?.GameObject ?? go;

    private static Vector2[] Ring(float r)
    {
        // Seventeen points make sixteen sides: the last, at a full turn, falls on the first and
        // closes the ring.
        var pts = new Vector2[17];
        for (int k = 0; k < pts.Length; k++)
        {
            float a = k * MathF.Tau / 16;
            pts[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
