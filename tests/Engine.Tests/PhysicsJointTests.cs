/*
 * Tests hinge joints, mainly on chains of links that hang from a fixed post. Chain builds the
 * links in a level row, each pinned to the one before, and the tests then let them swing, limit
 * them, kick them, switch them off or destroy them. Two measures recur: the world's JointCount,
 * which shows whether joints come and go with their objects, and WorstGap, which shows whether the
 * solver keeps the pins together.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

public class PhysicsJointTests
{
    /// <summary>A fixed post with a chain of links hanging to its right, each pinned at its left end.</summary>
    private static (Rigidbody2D post, List<HingeJoint2D> links) Chain(int count, bool limits = false, float lower = 0, float upper = 0)
    {
        var post = Box("Post", new Vector2(0, 5), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        var links = new List<HingeJoint2D>();
        var previous = post;
        // Link i is 1 wide and centred at 0.5 + i, so its anchor at local -0.5 lies at x = i: the
        // post's centre for link 0, the right end of the link before for the others.
        for (int i = 0; i < count; i++)
        {
            var link = Box("Link" + i, new Vector2(0.5f + i, 5), new Vector2(1f, 0.2f), RigidbodyType2D.Dynamic);
            var rb = link.GetComponent<Rigidbody2D>()!;
            var hinge = link.AddComponent<HingeJoint2D>(j =>
            {
                // The lambda captures the variable, not its value, so it has to run before
                // previous moves on below. Run later, it would connect the link to itself or to a
                // later one.
                j.ConnectedBody = previous;
                j.Anchor = new Vector2(-0.5f, 0);
                j.UseLimits = limits;
                j.LowerAngle = lower;
                j.UpperAngle = upper;
            });
            links.Add(hinge);
            previous = rb;
        }
        return (post, links);
    }

    /// <summary>
    /// The two anchors of a pin coincide when it holds perfectly, so the distance is the solver's
    /// error. An empty sequence makes Max throw.
    /// </summary>
    private static float WorstGap(IEnumerable<HingeJoint2D> joints) =>
        joints.Max(j => Vector2.Distance(j.WorldAnchor, j.ConnectedWorldAnchor));

    [Fact]
    public void A_hanging_chain_swings_down_and_stays_pinned()
    {
        List<HingeJoint2D> links = null!;
        using var rt = Scene(() => links = Chain(4).links);
        rt.Run(1);
        Assert.Equal(4, rt.Physics2D.JointCount);
        float lowest = float.MaxValue;
        // The chain swings back up, so the lowest point is tracked over all steps. Hanging
        // straight, the last link's centre would be 3.5 below the post, at y = 1.5, and the bound
        // of 2 leaves some room.
        for (int i = 0; i < 200; i++)
        {
            rt.Run(1);
            lowest = MathF.Min(lowest, links[^1].Transform.Position.Y);
        }
        // Free hinges let it swing right down below the post, links still end to end.
        Assert.True(lowest < 2f, $"the chain did not swing down: lowest end at {lowest}");
        Assert.True(WorstGap(links) < 0.02f, $"a pin came apart by {WorstGap(links)}");
        var first = links[0].WorldAnchor;
        Assert.Equal(0f, Vector2.Distance(first, new Vector2(0, 5)), 0.02f);
    }

    [Theory]
    [InlineData(-30f, 30f)]
    [InlineData(-90f, 10f)]
    [InlineData(0f, 45f)]
    public void Angle_limits_hold_a_link_against_gravity(float lower, float upper)
    {
        // The three cases expect -30, -90 and 0: the lower limit each time, and for -90 that is
        // also where a free link would hang.
        List<HingeJoint2D> links = null!;
        using var rt = Scene(() => links = Chain(1, limits: true, lower, upper).links);
        rt.Run(150);
        var link = links[0];
        // Gravity pulls the link clockwise (negative) until it rests on the lower limit, or beyond 0 nowhere.
        float expected = Math.Min(Math.Max(-90f, lower), upper);
        // The solver lets a limit give by up to a few degrees under load.
        Assert.Equal(expected, link.JointAngle, 3f);
        // The post never turns, so the link's own angle must equal the joint angle.
        Assert.Equal(expected, link.Transform.Angle, 3f);
    }

    [Fact]
    public void Pinned_bodies_do_not_collide_with_each_other_unless_asked()
    {
        GameObject a = null!, b = null!, c = null!;
        Recorder rec = null!;
        using var rt = Scene(() =>
        {
            a = Box("A", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Dynamic);
            // A and B overlap by 0.4 from the start, so without the joint's exemption the first
            // step would report a contact.
            b = Box("B", new Vector2(0.6f, 0), Vector2.One, RigidbodyType2D.Dynamic);
            b.AddComponent<HingeJoint2D>(j => j.ConnectedBody = a.GetComponent<Rigidbody2D>());
            c = Box("C", new Vector2(5.6f, 0), Vector2.One, RigidbodyType2D.Dynamic);
            c.AddComponent<HingeJoint2D>(j => { j.ConnectedBody = a.GetComponent<Rigidbody2D>(); j.EnableCollision = true; j.Anchor = new Vector2(-5.6f, 0); });
            rec = a.AddComponent<Recorder>();
        });
        // With gravity off, the bodies stay where they are placed.
        Physics2D.Gravity = Vector2.Zero;
        rt.Run(5);
        Assert.Equal(0, rec.Count("Enter:B"));
        // C is pinned far away through its own anchor; moved onto A it collides because it asked to.
        c.Transform.Position2D = new Vector2(0, 0.7f);
        rt.Run(3);
        // The joint pulls C back towards its far anchor, so the contact may break and form again;
        // hence at least one enter and no exact count.
        Assert.True(rec.Count("Enter:C") >= 1);
    }

    [Fact]
    public void A_body_switched_off_and_on_comes_back_pinned_in_its_built_pose()
    {
        List<HingeJoint2D> links = null!;
        using var rt = Scene(() => links = Chain(2, limits: true, -20f, 20f).links);
        rt.Run(60);
        var second = links[1];
        second.GameObject.SetActive(false);
        rt.Run(2);
        // The joint belongs to the second link and goes with it, leaving the pin between post and
        // first link.
        Assert.Equal(1, rt.Physics2D.JointCount);
        second.GameObject.SetActive(true);
        rt.Run(60);
        Assert.Equal(2, rt.Physics2D.JointCount);
        Assert.True(WorstGap(links) < 0.03f);
        // The limits are 20 either way, with 3 degrees allowed for the solver's give.
        Assert.InRange(second.JointAngle, -23f, 23f);
    }

    [Fact]
    public void Destroying_either_side_lets_the_other_fall_free()
    {
        List<HingeJoint2D> links = null!;
        using var rt = Scene(() => links = Chain(3).links);
        rt.Run(20);
        GameObject.Destroy(links[1].GameObject);
        rt.Run(2);
        // The middle link took both its pins with it: its own and the one the last link hung from.
        Assert.Equal(1, rt.Physics2D.JointCount);
        float y = links[2].Transform.Position.Y;
        // A free fall of 0.6 s covers about 1.8 units, so a drop of more than 1 shows that nothing
        // holds the link.
        rt.Run(30);
        Assert.True(links[2].Transform.Position.Y < y - 1f, "the loose link should fall");
        Assert.Empty(rt.Log.Exceptions);
    }

    [Fact]
    public void Hard_kicks_every_step_never_tear_a_chain_or_make_NaN()
    {
        List<HingeJoint2D> links = null!;
        using var rt = Scene(() => links = Chain(6, limits: true, -60f, 60f).links);
        var rbs = links.Select(l => l.GetComponent<Rigidbody2D>()!).ToList();
        // A fixed seed repeats the same kicks in each run, so a failure can be reproduced.
        var random = new System.Random(5);
        for (int step = 0; step < 300; step++)
        {
            var rb = rbs[random.Next(rbs.Count)];
            var dir = Mathf.FromAngle(random.Next(360));
            rb.AddForce(dir * 400f);
            rt.Run(1);
            // NaN is checked on its own in each step, because Max ranks NaN below all numbers and
            // WorstGap could miss a broken link.
            foreach (var l in links)
            {
                var p = l.Transform.Position;
                Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(l.Transform.Angle), "a link went NaN");
            }
        }
        // The gap is measured after 60 quiet steps, so it judges lasting damage and not the
        // stretch of a kick in progress.
        rt.Run(60);
        Assert.True(WorstGap(links) < 0.05f, $"a pin came apart by {WorstGap(links)}");
    }

    [Fact]
    public void Loading_another_scene_leaves_no_joint_behind()
    {
        var rt = new GameRuntime(1);
        using var _ = rt;
        rt.Scenes.Catalog.Add("Chain", 0, _ => Chain(3));
        rt.Scenes.Catalog.Add("Empty", 1, _ => { });
        rt.LoadFirstScene(0);
        rt.Run(5);
        Assert.Equal(3, rt.Physics2D.JointCount);
        SceneManager.LoadScene(1);
        rt.Run(5);
        Assert.Equal(0, rt.Physics2D.JointCount);
        SceneManager.LoadScene(0);
        rt.Run(5);
        // A joint left over from the first visit would push this count above 3.
        Assert.Equal(3, rt.Physics2D.JointCount);
        Assert.Empty(rt.Log.Exceptions);
    }
}
