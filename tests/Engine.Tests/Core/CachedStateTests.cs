/*
 * Guards the engine's cached answers by reading a value, changing something it depends on and
 * reading it again. The first tests do this for world positions and for the active state of a
 * small object tree. The later ones use tiny counting behaviours to check that frame hooks reach
 * the right objects, and that Start runs once even if it was held back. They build a World first,
 * since its runtime drives the frames.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.Core;

/// <summary>World matrices, active flags and the per-hook lists are cached; these catch answers gone stale.</summary>
public sealed class CachedStateTests
{
    /// <summary>
    /// Allows for float rounding, notably after a rotation.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_grandchild_follows_every_change_above_it_after_being_read()
    {
        using var w = new World();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root);
        var leaf = new GameObject("Leaf", mid);
        mid.Transform.LocalPosition = new Vector3(1, 0, 0);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read matters: it gives the cache an answer that the changes above the leaf must
        // then invalidate.
        Near(new Vector3(2, 0, 0), leaf.Transform.Position);

        root.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), leaf.Transform.Position);
        root.Transform.Angle = 90;
        // Turning the root by 90 degrees swings the offset (2, 0) to (0, 2), and the root's own
        // height of 5 makes 7.
        Near(new Vector3(0, 7, 0), leaf.Transform.Position);
        Assert.Equal(90f, leaf.Transform.Angle, 3);
        mid.Transform.LocalScale = new Vector3(3, 3, 1);
        // The scale stretches the leaf's offset from 1 to 3 but not the middle object's own: 5 + 1
        // + 3 = 9.
        Near(new Vector3(0, 9, 0), leaf.Transform.Position);

        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(-10, 0, 0);
        // Local values are kept, so the leaf lands at -10 + 1 + 3 = -6 and loses the old root's
        // rotation.
        mid.Transform.SetParent(other.Transform, worldPositionStays: false);
        Near(new Vector3(-6, 0, 0), leaf.Transform.Position);
        Assert.Equal(0f, leaf.Transform.Angle, 3);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_reparenting_and_destroys()
    {
        using var w = new World();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root);
        var leaf = new GameObject("Leaf", child);
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The leaf's own flag was never switched off, so leaving the inactive parent makes it
        // active again.
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(child.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        GameObject.Destroy(child);
        // The frame lets the destroy take effect. It reaches the leaf below the destroyed child
        // but not the root above it.
        w.Rt.Frame(World.Dt);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }

    /// <summary>
    /// Overrides no per-frame hook, so in the hook test it stands for a behaviour that has nothing
    /// to run each frame.
    /// </summary>
    private sealed class OnlyStarts : Behaviour
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    private sealed class Counts : Behaviour
    {
        public int Fixed, Updates, Lates;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
    }

    private sealed class CountsMore : Counts2
    {
        public int Own;
        /// <summary>
        /// Calls the base so that both counters rise; a hook run twice or missed shows up in
        /// either.
        /// </summary>
        protected override void Update() { base.Update(); Own++; }
    }

    /// <summary>
    /// Middle layer of the inheritance chain, there to show that an override is found below the
    /// first level.
    /// </summary>
    private class Counts2 : Behaviour
    {
        public int Inherited;
        protected override void Update() => Inherited++;
    }

    [Fact]
    public void Per_frame_hooks_run_for_behaviours_that_override_them_however_deep()
    {
        using var w = new World();
        var go = new GameObject("Busy");
        var counts = go.AddComponent<Counts>();
        var derived = go.AddComponent<CountsMore>();
        var quiet = go.AddComponent<OnlyStarts>();
        for (int i = 0; i < 6; i++) w.Rt.Frame(World.Dt);
        Assert.Equal(6, counts.Updates);
        Assert.Equal(6, counts.Lates);
        // Fixed steps need not fall one to a frame, so a small range is accepted.
        Assert.InRange(counts.Fixed, 4, 6);
        Assert.Equal(6, derived.Own);
        Assert.Equal(6, derived.Inherited);
        Assert.Equal(1, quiet.Starts);
    }

    [Fact]
    public void A_behaviour_parked_before_its_start_starts_once_it_is_back_on()
    {
        using var w = new World();
        var holder = new GameObject("Holder");
        var parked = holder.AddComponent<OnlyStarts>();
        // Switched off before any frame has run, so Start is still outstanding and must survive
        // the wait.
        holder.SetActive(false);
        for (int i = 0; i < 3; i++) w.Rt.Frame(World.Dt);
        Assert.Equal(0, parked.Starts);

        holder.SetActive(true);
        w.Rt.Frame(World.Dt);
        Assert.Equal(1, parked.Starts);

        // Switched on by an enabled flag this time, not the object.
        var second = holder.AddComponent<OnlyStarts>();
        second.Enabled = false;
        w.Rt.Frame(World.Dt);
        second.Enabled = true;
        w.Rt.Frame(World.Dt);
        Assert.Equal(1, second.Starts);
        // Adding and enabling a second behaviour must not start the first one again.
        Assert.Equal(1, parked.Starts);
    }
}
