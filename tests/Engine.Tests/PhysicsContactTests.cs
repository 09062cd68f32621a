/*
 * Checks which contact hooks are sent, to whom, how often and in what order. A scene is built
 * first, then Recorder components are attached to the objects of interest before stepping starts,
 * so that no enter is missed. After a number of steps the tests compare the recorded event
 * strings, such as "Enter:Floor", with exact counts, since a doubled or lost event is as wrong as
 * a missing one. Some tests also change the world in between, by removing colliders, ignoring
 * pairs or acting from inside a hook.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void Landing_sends_enter_with_contact_point_normal_and_impact_speed_to_both_sides()
    {
        GameObject ball = null!, floor = null!;
        using var rt = Scene(() => { floor = Floor(); ball = Ball("Ball", new Vector2(0, 3)); });
        var onBall = ball.AddComponent<Recorder>();
        var onFloor = floor.AddComponent<Recorder>();
        // The ball falls 2.5 units in about 0.7 s, roughly 36 steps, which leaves over 60 steps of
        // resting contact for the stay count.
        rt.Run(100);

        Assert.Equal(1, onBall.Count("Enter:Floor"));
        Assert.Equal(1, onFloor.Count("Enter:Ball"));
        Assert.True(onBall.Count("Stay:Floor") > 10);
        // A circle on a flat top touches at a single point, right below its centre at the floor's
        // surface.
        var contact = Assert.Single(onBall.EnterContacts);
        Assert.Equal(0f, contact.Point.Y, 0.05f);
        Assert.Equal(0f, contact.Point.X, 0.05f);
        // Normals point from the other collider toward the receiver.
        Assert.Equal(Vector2.UnitY, contact.Normal);
        Assert.Equal(-Vector2.UnitY, onFloor.EnterContacts[0].Normal);
        // The floor comes up at the falling ball at about sqrt(2 g h).
        Assert.InRange(onBall.EnterRelativeVelocity.Y, 6f, 8f);
        // The same impact seen from the floor has the opposite sign. The size is sqrt(2 * 9.81 *
        // 2.5), about 7, in the middle of both ranges.
        Assert.InRange(onFloor.EnterRelativeVelocity.Y, -8f, -6f);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_gets_enter_stays_and_one_exit()
    {
        GameObject ball = null!, zone = null!;
        using var rt = Scene(() =>
        {
            zone = Box("Zone", new Vector2(0, 0), new Vector2(4, 2), trigger: true);
            ball = Ball("Ball", new Vector2(0, 3), 0.3f);
        });
        var onZone = zone.AddComponent<Recorder>();
        var onBall = ball.AddComponent<Recorder>();
        // The zone spans y from -1 to 1, so a ball of radius 0.3 overlaps it between heights 1.3
        // and -1.3. That takes about 0.35 s, some 17 steps, of which the test asks for more than
        // two stays.
        rt.Run(120);

        foreach (var (rec, other) in new[] { (onZone, "Ball"), (onBall, "Zone") })
        {
            Assert.Equal(1, rec.Count("TriggerEnter:" + other));
            Assert.Equal(1, rec.Count("TriggerExit:" + other));
            int enter = rec.Events.IndexOf("TriggerEnter:" + other), exit = rec.Events.IndexOf("TriggerExit:" + other);
            Assert.True(rec.Count("TriggerStay:" + other) > 2);
            // The first stay must come after the enter and the last one before the exit, which
            // together fix the order of the whole sequence.
            Assert.True(rec.Events.FindIndex(e => e.StartsWith("TriggerStay")) > enter);
            Assert.True(rec.Events.FindLastIndex(e => e.StartsWith("TriggerStay")) < exit);
        }
        Assert.DoesNotContain(onZone.Events, e => e.StartsWith("Enter:"));
        Assert.True(ball.Transform.Position.Y < -3f, "a trigger does not hold anything up");
    }

    [Fact]
    public void A_kinematic_trigger_crossing_static_colliders_gets_enter_and_exit_for_each()
    {
        GameObject rocket = null!, zone = null!;
        using var rt = Scene(() =>
        {
            rocket = Box("Rocket", new Vector2(-6, 0), new Vector2(0.6f, 0.3f), RigidbodyType2D.Kinematic, trigger: true);
            zone = Box("Zone", new Vector2(-2, 0), new Vector2(1, 1), trigger: true);
            // The wall is solid, yet the rocket's own trigger flag is enough to make the pair
            // report trigger hooks.
            Box("Wall", new Vector2(2, 0), new Vector2(0.5f, 3));
        });
        var onRocket = rocket.AddComponent<Recorder>();
        var onZone = zone.AddComponent<Recorder>();
        var rb = rocket.GetComponent<Rigidbody2D>()!;
        // Covers 12 units in 60 steps, from -6 to 6, so the rocket leaves both obstacles behind
        // and the exits can be counted.
        for (int i = 1; i <= 60; i++)
        {
            rb.MovePosition(new Vector2(-6 + i * 0.2f, 0));
            rt.Run(1);
        }
        Assert.Equal(6f, rocket.Transform.Position.X, 0.01f);
        foreach (var other in new[] { "Zone", "Wall" })
        {
            Assert.Equal(1, onRocket.Count("TriggerEnter:" + other));
            Assert.Equal(1, onRocket.Count("TriggerExit:" + other));
        }
        Assert.Equal(1, onZone.Count("TriggerEnter:Rocket"));
        // Rocket and zone overlap over 0.6 + 1 = 1.6 units of travel, about 8 steps at 0.2 each.
        // Four stays is a cautious lower bound.
        Assert.True(onZone.Count("TriggerStay:Rocket") >= 4);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void A_removed_collider_sends_exit_to_the_side_still_there(string how)
    {
        GameObject ball = null!, floor = null!, zone = null!, crate = null!;
        using var rt = Scene(() =>
        {
            floor = Floor();
            // The ball starts 0.1 above the floor and lands within a few steps, while the crate is
            // inside the zone from the start. Both contacts therefore exist before anything is
            // removed.
            ball = Ball("Ball", new Vector2(0, 0.6f));
            zone = Box("Zone", new Vector2(5, 1), new Vector2(2, 2), trigger: true);
            crate = Box("Crate", new Vector2(5, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        });
        var onBall = ball.AddComponent<Recorder>();
        var onZone = zone.AddComponent<Recorder>();
        rt.Run(20);
        Assert.Equal(1, onBall.Count("Enter:Floor"));
        Assert.Equal(1, onZone.Count("TriggerEnter:Crate"));

        // Each removal takes away one partner of a solid contact and one of a trigger contact; the
        // recorders sit on the partners that stay.
        foreach (var gone in new[] { floor, crate })
        {
            switch (how)
            {
                case "destroy": GameObject.Destroy(gone); break;
                case "deactivate": gone.SetActive(false); break;
                default: gone.GetComponent<Collider2D>()!.Enabled = false; break;
            }
        }
        // The exits are looked for after further steps, which gives a removal that is carried out
        // later in the frame time to report.
        rt.Run(3);
        Assert.Equal(1, onBall.Count("Exit:Floor"));
        Assert.Equal(1, onZone.Count("TriggerExit:Crate"));
        // The exit has to be the last word about the floor: a stay after it would mean the contact
        // lived on. In the destroy case it also shows that the other object's name can still be
        // read inside the hook.
        Assert.Equal("Exit:Floor", onBall.Events.Last(e => e.Contains("Floor")));
    }

    [Fact]
    public void Hooks_reach_the_collider_object_and_the_body_object_above_it()
    {
        GameObject car = null!, bumper = null!;
        using var rt = Scene(() =>
        {
            Floor();
            car = new GameObject("Car");
            car.Transform.Position2D = new Vector2(0, 2);
            // The car has the body but no collider, and the bumper has the collider but no body.
            // One landing must reach both objects, once each.
            car.AddComponent<Rigidbody2D>();
            bumper = new GameObject("Bumper", car);
            bumper.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 0.5f));
        });
        var onCar = car.AddComponent<Recorder>();
        var onBumper = bumper.AddComponent<Recorder>();
        rt.Run(80);
        Assert.Equal(1, onCar.Count("Enter:Floor"));
        Assert.Equal(1, onBumper.Count("Enter:Floor"));
    }

    [Fact]
    public void Hooks_may_change_the_world_while_contacts_are_handed_out()
    {
        GameObject floor = null!, zone = null!;
        var balls = new List<GameObject>();
        using var rt = Scene(() =>
        {
            floor = Floor();
            // The zone covers the left half: balls there pass it, balls on the right land.
            zone = Box("Zone", new Vector2(-2, 1), new Vector2(4, 0.5f), trigger: true);
            foreach (float x in new[] { -3.5f, -2.5f, -1.5f, 1.5f, 2.5f, 3.5f })
                balls.Add(Ball("Ball" + balls.Count, new Vector2(x, 3 + x * 0.1f), 0.3f));
        });
        var onZone = zone.AddComponent<Recorder>();
        var onFloor = floor.AddComponent<Recorder>();
        int spawned = 0;
        // Switches the entering ball off from inside the hook, while the step's contacts are still
        // being delivered.
        onZone.OnTrigger = other => other.GameObject.SetActive(false);
        onFloor.OnEnter = c =>
        {
            // The name uses the count before the increment and the height the count after it:
            // Extra0 at y = 7, Extra1 at 9, Extra2 at 11. At x = 30 they are beyond the floor's
            // edge at 20, so they never land and cannot set off this hook again.
            Box("Extra" + spawned++, new Vector2(30, 5 + spawned * 2), Vector2.One, RigidbodyType2D.Dynamic);
            // The collision carries the other side's collider, here the ball's, so the ball drops
            // through while the floor goes on catching the rest.
            c.Collider.Enabled = false;
        };
        rt.Run(100);

        Assert.Empty(rt.Log.Exceptions);
        Assert.All(balls.Take(3), b => Assert.False(b.ActiveSelf));
        Assert.All(balls.Take(3), b => Assert.Equal(1, onZone.Count("TriggerEnter:" + b.Name)));
        Assert.Equal(3, spawned);
        Assert.All(balls.Skip(3), b => Assert.True(b.Transform.Position.Y < -1f, "its collider was switched off on landing"));
        // Switching a collider off inside its own enter hook must still produce the matching exit.
        Assert.Equal(3, onFloor.Events.Count(e => e.StartsWith("Exit:Ball")));
    }

    [Fact]
    public void Ignored_layers_and_ignored_pairs_pass_through_each_other()
    {
        const int ghostLayer = 8, wallLayer = 9;
        GameObject ghost = null!, ball = null!, pairA = null!, pairB = null!;
        using var rt = Scene(() =>
        {
            Floor(layer: wallLayer);
            ghost = Ball("Ghost", new Vector2(-3, 1), layer: ghostLayer);
            ball = Ball("Ball", new Vector2(0, 1));
            pairA = Box("PairFloor", new Vector2(5, 3), new Vector2(2, 0.5f));
            pairB = Ball("PairBall", new Vector2(5, 5));
        });
        // Both rules are set before the first step, so these pairs never get as far as touching.
        rt.Layers.IgnoreLayerCollision(ghostLayer, wallLayer);
        Physics2D.IgnoreCollision(pairA.GetComponent<Collider2D>()!, pairB.GetComponent<Collider2D>()!);
        Assert.True(Physics2D.GetIgnoreLayerCollision(ghostLayer, wallLayer));
        rt.Run(100);
        Assert.True(ghost.Transform.Position.Y < -5f);
        // The ball passes the platform at y = 3 and rests on the floor at 0.5, which is on a layer
        // it does collide with.
        Assert.True(pairB.Transform.Position.Y < 2f, "the ignored pair passes through, the floor still holds it");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);

        // Moving a resting body onto the ghost layer lets it drop too.
        ball.Layer = ghostLayer;
        // In 1.2 s a free ball drops about 7 units. Staying at 0.5 would mean that the contact
        // made under the old layer was kept.
        rt.Run(60);
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Ignoring_a_pair_that_touches_ends_its_contact()
    {
        GameObject ball = null!, floor = null!;
        using var rt = Scene(() => { floor = Floor(); ball = Ball("Ball", new Vector2(0, 0.6f)); });
        var onBall = ball.AddComponent<Recorder>();
        rt.Run(20);
        Physics2D.IgnoreCollision(ball.GetComponent<Collider2D>()!, floor.GetComponent<Collider2D>()!);
        // Falling freely for 0.6 s takes the ball from 0.5 to about -1.3, just past the bound, so
        // the contact has to end right away.
        rt.Run(30);
        Assert.Equal(1, onBall.Count("Exit:Floor"));
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Rolling_along_a_chain_of_edges_is_one_contact()
    {
        GameObject ball = null!;
        using var rt = Scene(() =>
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<EdgeCollider2D>(e => e.Points = [new(-10, 0), new(-5, 0), new(0, 0), new(5, 0), new(10, 0)]);
            ball = Ball("Ball", new Vector2(-8, 0.5f));
        });
        var onBall = ball.AddComponent<Recorder>();
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
        rt.Run(200);
        // Getting from -8 past 5 means crossing all three inner points, at -5, 0 and 5. Each is a
        // join where a contact tracked per edge would end and begin again.
        Assert.True(ball.Transform.Position.X > 5f, $"the ball rolled on to {ball.Transform.Position.X}");
        Assert.Equal(1, onBall.Count("Enter:Ground"));
        // Also requires that the ball is still on the ground: rolling off the end at x = 10 would
        // send an exit.
        Assert.Equal(0, onBall.Count("Exit:Ground"));
    }
}
