/*
 * Checks the transform arithmetic: how local values combine with a parent's, and how setting world
 * values works back to local ones. Each test builds its objects in a fresh `World`, sets a few
 * values and compares the results within a small tolerance, since rotations leave rounding errors.
 * Angles are in degrees.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_parent_position_rotation_and_scale()
    {
        using var w = new World();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Angle = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1,0,0) doubles to (2,0,0), turns 90
        // degrees to (0,2,0) and moves by (1,0,0) to (1,2,0).
        Near(new Vector3(1, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Angle, 3);
        Near(new Vector3(0, 1, 0), child.Transform.Right);

        child.Transform.Position = new Vector3(-3, 4, 0);
        Near(new Vector3(-3, 4, 0), child.Transform.Position);
        child.Transform.Angle = 30;
        Assert.Equal(30f, child.Transform.Angle, 3);
        // The world angle is the parent's plus the local one, so 30 under a parent at 90 needs
        // -60.
        Assert.Equal(-60f, child.Transform.LocalAngle, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_only_when_asked(bool worldStays)
    {
        using var w = new World();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(5, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        child.Transform.Position = new Vector3(1, 1, 0);

        child.Transform.SetParent(parent.Transform, worldStays);
        // Without `worldStays` the local values are kept and read under the new parent: 1 * 2 + 5
        // = 7.
        Near(worldStays ? new Vector3(1, 1, 0) : new Vector3(7, 7, 0), child.Transform.Position);
        Near(worldStays ? Vector3.One : new Vector3(2, 2, 2), child.Transform.LossyScale);
        // A transform can't be put under its own child, as that would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Theory]
    [InlineData(0, 0, 45)]
    [InlineData(30, 60, 90)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        using var w = new World();
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // Different angle triples can describe the same rotation, so the angles read back are
        // turned into a quaternion and compared as rotations.
        var back = Transform.FromEuler(t.EulerAngles);
        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // equal.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.Rotation)) > 0.9999f, $"{t.EulerAngles}");
    }

    [Fact]
    public void LookAt2D_points_up_at_the_target()
    {
        using var w = new World();
        var t = new GameObject("Turret").Transform;
        t.LookAt2D(new Vector2(-1, 0));
        Near(new Vector3(-1, 0, 0), t.Up);
    }
}
