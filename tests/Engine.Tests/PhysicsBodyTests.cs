/*
 * Exercises rigid bodies through whole simulated scenes: resting, gravity, impulses, kinematic
 * moves, compound bodies, switching off, scene loads and repeatability. A test builds its objects
 * in a scene, changes them from outside, steps the runtime with Run and then reads positions,
 * velocities or the world's body count. A step lasts 0.02 s, so 50 steps are one second, and the
 * step counts and thresholds follow from free-fall or constant-speed sums over that time.
 * Colliders that have no Rigidbody2D also add to BodyCount, which is why the floor appears in the
 * expected numbers.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// The three heights agree because each shape reaches 0.5 below its origin and the floor's top
    /// is at y = 0. A shape with another extent needs its own resting height.
    /// </summary>
    public static TheoryData<string, float> RestingHeights => new()
    {
        { "box", 0.5f },
        { "ball", 0.5f },
        { "polygon", 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void A_falling_body_comes_to_rest_on_the_floor(string kind, float restY)
    {
        GameObject body = null!;
        using var rt = Scene(() =>
        {
            Floor();
            body = kind switch
            {
                "box" => Box("Body", new Vector2(0, 4), Vector2.One, RigidbodyType2D.Dynamic),
                "ball" => Ball("Body", new Vector2(0, 4)),
                _ => PolygonBody(),
            };
        });
        // The drop from 4 to 0.5 takes about 0.85 s, so 150 steps (3 s) leave some two seconds to
        // settle before the speed is checked.
        rt.Run(150);
        Assert.Equal(restY, body.Transform.Position.Y, 0.03f);
        Assert.True(body.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// A triangle with a flat base 0.5 below its origin, so that it can stand still at the same
    /// height as the box and the ball.
    /// </summary>
    private static GameObject PolygonBody()
    {
        var go = new GameObject("Body");
        go.Transform.Position2D = new Vector2(0, 4);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)]);
        return go;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-2f, -2f)]
    [InlineData(0f, 0f)]
    public void Gravity_scale_multiplies_world_gravity(float scale, float expectedFactor)
    {
        // There is no floor here, so the speed grows freely for one second: scale -2 gives -9.81 *
        // -2 * 50 * 0.02 = 19.62 upward and a climb of roughly 10, well over the 5 asked for.
        Rigidbody2D rb = null!;
        using var rt = Scene(() => rb = Ball("Body", Vector2.Zero).GetComponent<Rigidbody2D>()!);
        rb.GravityScale = scale;
        rb.Mass = 3f; // the extra force must scale with mass, not depend on it
        rt.Run(50);
        float expectedVy = -9.81f * expectedFactor * 50 * Step;
        Assert.Equal(expectedVy, rb.Velocity.Y, 0.05f);
        if (scale < 0) Assert.True(rb.Transform.Position.Y > 5f, "a body with gravity scale -2 rises");
    }

    [Fact]
    public void Moving_a_transform_moves_the_body()
    {
        GameObject ball = null!, wall = null!;
        using var rt = Scene(() =>
        {
            ball = Ball("Ball", new Vector2(0, 0));
            wall = Box("Wall", new Vector2(5, 0), new Vector2(1, 4));
        });
        // Without gravity the ball keeps exactly the position it is given, which allows the exact
        // comparison below.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        rt.Run(2);
        ball.Transform.Position2D = new Vector2(-3, 2);
        wall.Transform.Position2D = new Vector2(-7, 0);
        rt.Run(1);
        Assert.Equal(new Vector2(-3, 2), ball.GetComponent<Rigidbody2D>()!.Position);
        // The static wall moved too: rays find it at its new place and not at the old one.
        Assert.Equal(wall.GetComponent<Collider2D>(), Physics2D.Raycast(new Vector2(-3, 0), -Vector2.UnitX).Collider);
        // The ball has left the origin as well, so a hit on this ray could only be the wall still
        // standing at x = 5.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX));
    }

    [Fact]
    public void Velocity_impulse_and_mass_behave_as_set()
    {
        Rigidbody2D light = null!, heavy = null!;
        using var rt = Scene(() =>
        {
            light = Ball("Light", new Vector2(-5, 0)).GetComponent<Rigidbody2D>()!;
            heavy = Ball("Heavy", new Vector2(5, 0)).GetComponent<Rigidbody2D>()!;
        });
        light.GravityScale = heavy.GravityScale = 0;
        light.Mass = 1;
        heavy.Mass = 4;
        light.AddForce(new Vector2(2, 0), ForceMode2D.Impulse);
        heavy.AddForce(new Vector2(2, 0), ForceMode2D.Impulse);
        // Read before any step runs: an impulse changes the velocity at once, by impulse over
        // mass, so 2 / 1 = 2 and 2 / 4 = 0.5.
        Assert.Equal(2f, light.Velocity.X, 0.001f);
        Assert.Equal(0.5f, heavy.Velocity.X, 0.001f);
        rt.Run(50);
        Assert.Equal(-5f + 2f, light.Transform.Position.X, 0.05f);

        heavy.Velocity = new Vector2(0, 3);
        heavy.LinearDrag = 1f;
        rt.Run(50);
        Assert.InRange(heavy.Velocity.Y, 0.8f, 1.5f); // about 3 / e after a second
    }

    [Fact]
    public void A_kinematic_body_reaches_its_move_target_and_pushes_what_it_meets()
    {
        Rigidbody2D pusher = null!;
        GameObject ball = null!;
        using var rt = Scene(() =>
        {
            pusher = Box("Pusher", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
            ball = Ball("Ball", new Vector2(1.5f, 0));
        });
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        // The target advances 0.1 per step and is set anew before each one, ending at 20 * 0.1 =
        // 2. The pusher's face starts 0.5 short of the ball, so it meets the ball after about five
        // steps.
        for (int i = 1; i <= 20; i++)
        {
            pusher.MovePosition(new Vector2(0.1f * i, 0));
            pusher.MoveRotation(0);
            rt.Run(1);
        }
        Assert.Equal(2f, pusher.Position.X, 0.001f);
        Assert.Equal(2f, pusher.Transform.Position.X, 0.001f);
        // Moving to a target must not leave a velocity behind that would carry the body on.
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // The pusher's face ends at 2.5, which puts a touching ball of radius 0.5 at x = 3. The
        // bound leaves 0.1 for solver slack.
        Assert.True(ball.Transform.Position.X > 2.9f, "the ball was pushed ahead of the pusher");
    }

    [Fact]
    public void Colliders_on_child_objects_move_with_the_nearest_body_above()
    {
        GameObject root = null!, arm = null!;
        using var rt = Scene(() =>
        {
            Floor();
            root = new GameObject("Root");
            root.Transform.Position2D = new Vector2(0, 3);
            arm = new GameObject("Arm", root);
            arm.Transform.LocalPosition = new Vector3(2, 0, 0);
            arm.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1, 1));
            root.AddComponent<Rigidbody2D>(); // added after the child's collider: it takes it over
            root.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        });
        rt.Run(150);
        // One body with two shapes rests on the floor, the arm did not stay behind as a static box.
        Assert.Equal(2, rt.Physics2D.BodyCount);
        Assert.True(root.Transform.Position.Y < 1f);
        Assert.Equal(root.Transform.Position.Y, arm.Transform.Position.Y, 0.6f);
        Assert.Equal(arm.GetComponent<Collider2D>()!.AttachedRigidbody, root.GetComponent<Rigidbody2D>());

        // A lone collider put under the body joins it and stops being a static box.
        var hat = Box("Hat", root.Transform.Position2D + new Vector2(0, 3), Vector2.One);
        rt.Run(1);
        // Floor, root body and the hat, which still counts as a static box of its own.
        Assert.Equal(3, rt.Physics2D.BodyCount);
        hat.Transform.SetParent(root.Transform);
        hat.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        rt.Run(1);
        Assert.Equal(2, rt.Physics2D.BodyCount);
        // Two units per second for 10 steps is 0.4 at most, so asking for 0.1 leaves room for
        // friction. The hat sits at local x = 0, hence the root's x serves as its starting point.
        float before = root.Transform.Position.X;
        root.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        rt.Run(10);
        Assert.True(hat.Transform.Position.X > before + 0.1f, "the hat rides along");
    }

    [Fact]
    public void A_body_switched_off_leaves_the_world_and_comes_back_where_it_is_put()
    {
        GameObject ball = null!;
        using var rt = Scene(() => { Floor(); ball = Ball("Ball", new Vector2(0, 1)); });
        rt.Run(5);
        ball.SetActive(false);
        // No step runs between the switch and the checks, so leaving the world must take effect at
        // once. Only the floor remains.
        Assert.Equal(1, rt.Physics2D.BodyCount);
        Assert.Null(Physics2D.OverlapPoint(ball.Transform.Position2D));
        // The move happens while the ball is inactive, so activation has to pick up the new
        // transform and not the pose the body had when it left.
        ball.Transform.Position2D = new Vector2(4, 3);
        ball.SetActive(true);
        Assert.Equal(2, rt.Physics2D.BodyCount);
        Assert.Equal(ball.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(4, 3)));
    }

    [Fact]
    public void Scene_load_removes_the_scene_bodies_and_keeps_the_ones_kept_across_loads()
    {
        // Two scenes are needed, so the runtime is set up by hand; the Scene helper registers just
        // one.
        using var rt = new GameRuntime(1);
        GameObject keeper = null!;
        rt.Scenes.Catalog.Add("A", 0, _ =>
        {
            Floor();
            keeper = Ball("Keeper", new Vector2(0, 2));
            GameObject.DontDestroyOnLoad(keeper);
        });
        rt.Scenes.Catalog.Add("B", 1, _ => Box("Other", new Vector2(10, 0), Vector2.One));
        rt.LoadFirstScene(0);
        rt.Run(5);
        SceneManager.LoadScene("B");
        rt.Run(1);
        // The kept ball and the new box: the old floor must be gone and the ball must not be
        // counted twice.
        Assert.Equal(2, rt.Physics2D.BodyCount);
        // Two seconds of free fall cover almost 20 units, and the new box at x = 10 is not in the
        // way.
        rt.Run(100);
        Assert.True(keeper.Transform.Position.Y < -5f, "the kept ball falls: the old floor is gone");
    }

    [Fact]
    public void Runs_with_the_same_seed_give_identical_positions()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Drops 200 mixed bodies between two walls and condenses their final poses into one number.
    /// The starting points come from Random, so two runs can match only if the seed repeats that
    /// sequence and the solver handles contacts in the same order.
    /// </summary>
    private static ulong RunPile()
    {
        var balls = new List<Rigidbody2D>();
        using var rt = Scene(() =>
        {
            Floor();
            Box("Left", new Vector2(-6, 5), new Vector2(1, 12));
            Box("Right", new Vector2(6, 5), new Vector2(1, 12));
            for (int i = 0; i < 200; i++)
            {
                var p = new Vector2(Random.Range(-5f, 5f), Random.Range(1f, 30f));
                var go = i % 2 == 0 ? Ball("B" + i, p, 0.3f) : Box("Q" + i, p, new Vector2(0.5f, 0.4f), RigidbodyType2D.Dynamic);
                balls.Add(go.GetComponent<Rigidbody2D>()!);
            }
        }, seed: 7);
        rt.Run(300);
        ulong hash = 14695981039346656037;
        foreach (var b in balls)
        {
            var p = b.Position;
            // Hashes the raw bits of each float, so the smallest rounding difference counts, even
            // 0 against -0. The multiplication wraps around on overflow, and the result depends on
            // the order of the list.
            foreach (float f in new[] { p.X, p.Y, b.Rotation })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211;
        }
        return hash;
    }
}
