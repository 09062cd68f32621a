/*
 * Checks the Physics2D queries against small scenes whose distances can be worked out by hand. A
 * test builds its scene through the fixture's Scene helper, keeps the returned runtime alive with
 * using while it queries, and compares collider names, distances and bounds. Row supplies the line
 * of three boxes for the ray and overlap tests, while the later tests build shapes of their own.
 * The queries are static, so the runtime has to exist before they are called.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

public class PhysicsQueryTests
{
    private const int Tank = 8;

    // Along the x axis: a box on Default at x = 3, a trigger at x = 5, a box on layer 8 at x = 8.
    private static GameRuntime Row() => Scene(() =>
    {
        // The boxes are one unit wide, so Near spans x 2.5..3.5, Zone 4.5..5.5 and Far 7.5..8.5;
        // the expected distances below are measured to those left faces.
        Box("Near", new Vector2(3, 0), Vector2.One);
        Box("Zone", new Vector2(5, 0), Vector2.One, trigger: true);
        Box("Far", new Vector2(8, 0), Vector2.One, layer: Tank);
    });

    /// <summary>
    /// A distance runs from the origin to the face that is hit: from x = 3, inside Near, the ray
    /// skips Near and meets Zone at 4.5, which gives 1.5.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, string?, float> Rays => new()
    {
        // name, origin x, distance, mask, hit triggers, expected collider, expected distance
        { "nearest of all", 0, float.PositiveInfinity, LayerMask.AllLayers, true, "Near", 2.5f },
        { "mask picks the far layer", 0, float.PositiveInfinity, 1 << Tank, true, "Far", 7.5f },
        { "too short to reach", 0, 2f, LayerMask.AllLayers, true, null, 0 },
        { "long enough to reach", 0, 2.6f, LayerMask.AllLayers, true, "Near", 2.5f },
        { "starts inside the near box", 3, float.PositiveInfinity, LayerMask.AllLayers, true, "Zone", 1.5f },
        { "triggers are hit by default", 4, float.PositiveInfinity, LayerMask.AllLayers, true, "Zone", 0.5f },
        { "triggers skipped when asked", 4, float.PositiveInfinity, LayerMask.AllLayers, false, "Far", 3.5f },
        { "Ignore Raycast by default mask", 0, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, true, "Near", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider_the_mask_and_length_allow(string name, float originX, float distance, int mask, bool hitTriggers,
        string? expected, float expectedDistance)
    {
        // The name only labels the row in the test output; no assertion reads it.
        _ = name;
        using var rt = Row();
        // This switch is static, so it is set for both kinds of row, before the ray is cast.
        Physics2D.QueriesHitTriggers = hitTriggers;
        var hit = Physics2D.Raycast(new Vector2(originX, 0), Vector2.UnitX, distance, mask);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        // A miss ends here, so the distance 0 in its row is never compared.
        if (expected == null) return;
        Assert.Equal(expectedDistance, hit.Distance, 0.02f);
        // The ray travels towards +x and meets a left face, whose outward normal is -x.
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        Assert.Equal(originX + expectedDistance, hit.Point.X, 0.02f);
    }

    [Fact]
    public void Raycast_into_a_buffer_lists_hits_nearest_first_and_keeps_the_nearest_when_full()
    {
        using var rt = Row();
        var all = new RaycastHit2D[8];
        int n = Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, all, 100, LayerMask.AllLayers);
        // Only the first n slots are filled; the rest of the buffer has no collider to read a name
        // from.
        Assert.Equal(["Near", "Zone", "Far"], all.Take(n).Select(h => h.Collider!.GameObject.Name));
        var two = new RaycastHit2D[2];
        // With room for two of the three hits, the count returned is the number written, and it is
        // Far, the most distant, that is dropped.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, two, 100, LayerMask.AllLayers));
        Assert.Equal(["Near", "Zone"], two.Select(h => h.Collider!.GameObject.Name));
        // Cast from the right, the line meets Far at 8.5 and ends at 6, short of Zone's edge at
        // 5.5.
        Assert.Equal("Far", Physics2D.Linecast(new Vector2(12, 0), new Vector2(6, 0)).Collider?.GameObject.Name);
    }

    [Fact]
    public void Overlap_queries_respect_the_mask_and_fill_the_callers_list()
    {
        using var rt = Row();
        // The null entry shows that the query clears the list first: left in place, it would break
        // the name lookup below.
        var found = new List<Collider2D> { null! };
        // The circle spans x 2.8..5.2, which reaches Near and Zone but not Far.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(4, 0.4f), 1.2f, found, LayerMask.AllLayers));
        // Names are sorted because the order of overlap results is not part of what is tested.
        Assert.Equal(["Near", "Zone"], found.Select(c => c.GameObject.Name).Order());
        // The circle reaches from 5.3 to 7.7 and so touches Zone as well; the mask leaves only
        // Far.
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(6.5f, 0), 1.2f, found, 1 << Tank));
        Assert.Equal("Far", found[0].GameObject.Name);
        // At radius 0.9 the circle spans 5.6..7.4 and fits in the gap between Zone and Far.
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(6.5f, 0), 0.9f, found, LayerMask.AllLayers));
        // The corner of the near box is farther from this point than the circle reaches.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.9f, 1.1f), 0.7f, 1));
        // Near's corner (3.5, 0.5) is about 0.72 from this point, between the two radii. The
        // bounding boxes overlap at 0.7 already, so a test on bounds alone would report a hit
        // there.
        Assert.Equal("Near", Physics2D.OverlapCircle(new Vector2(3.9f, 1.1f), 0.75f, 1)?.GameObject.Name);

        // The size is the full width: 2.2 around 6.5 spans 5.4..7.6 and touches both neighbours.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(6.5f, 0), new Vector2(2.2f, 0.5f), 0, found, LayerMask.AllLayers));
        // Level, the plank spans y 1.4..1.8, clear of the box tops at 0.5.
        Assert.Equal(0, Physics2D.OverlapBoxAll(new Vector2(6.5f, 1.6f), new Vector2(4f, 0.4f), 0, found, LayerMask.AllLayers));
        // Tilted, the same plank dips its lower end into one box or the other.
        Assert.Equal(1, Physics2D.OverlapBoxAll(new Vector2(6.5f, 1.6f), new Vector2(4f, 0.4f), 30, found, LayerMask.AllLayers));
        // At +30 degrees the left end drops, and its lowest corner lands near (4.87, 0.43), inside
        // Zone.
        Assert.Equal("Zone", found[0].GameObject.Name);
        Assert.Equal(1, Physics2D.OverlapBoxAll(new Vector2(6.5f, 1.6f), new Vector2(4f, 0.4f), -30, found, LayerMask.AllLayers));
        // At -30 the right end drops instead, to about (8.13, 0.43), inside Far.
        Assert.Equal("Far", found[0].GameObject.Name);
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(8.4f, -0.4f), LayerMask.AllLayers)?.GameObject.Name);
        // Mask 1 holds layer 0 alone, so the same point finds nothing on layer 8.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(8.4f, -0.4f), 1));
    }

    [Fact]
    public void A_concave_outline_is_solid_only_where_it_is_drawn()
    {
        PolygonCollider2D ell = null!;
        using var rt = Scene(() =>
        {
            var go = new GameObject("L");
            // An L: a tall arm on the left and a foot to the right; the notch is empty.
            ell = go.AddComponent<PolygonCollider2D>(p => p.Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]);
        });
        Assert.True(ell.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.True(ell.OverlapPoint(new Vector2(2.5f, 0.5f)));
        // The point lies within the bounds 0..3 but in the notch, where x and y are both above 1,
        // so filling the outline out to its bounds would fail here.
        Assert.False(ell.OverlapPoint(new Vector2(2f, 2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 2f)));
        // From inside the arm a ray reports nothing of the L, even across its inner pieces.
        Assert.False(Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.UnitX, 10));
        var (min, max) = ell.Bounds;
        Assert.Equal(Vector2.Zero, min, new Vec2Tolerance(0.02f));
        Assert.Equal(new Vector2(3, 3), max, new Vec2Tolerance(0.02f));
    }

    [Fact]
    public void Box_colliders_follow_the_transform_rotation_scale_and_offset()
    {
        BoxCollider2D box = null!;
        using var rt = Scene(() =>
        {
            var go = new GameObject("Plank");
            go.Transform.Position2D = new Vector2(2, 0);
            go.Transform.Angle = 90;
            go.Transform.LocalScale = new Vector3(2, 1, 1);
            box = go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1, 0.5f); b.Offset = new Vector2(0.5f, 0); });
        });
        // Local x is scaled by 2 and then turned to point up: the plank spans y 0..2, x 1.75..2.25.
        var (min, max) = box.Bounds;
        Assert.Equal(new Vector2(1.75f, 0), min, new Vec2Tolerance(0.02f));
        Assert.Equal(new Vector2(2.25f, 2), max, new Vec2Tolerance(0.02f));
        // At scale 1 the local span 0..1 turns up to y 0..1, while the thickness stays 0.5 because
        // the y scale was 1 all along.
        box.Transform.LocalScale = Vector3.One;
        rt.Run(1);
        (min, max) = box.Bounds;
        Assert.Equal(new Vector2(1.75f, 0), min, new Vec2Tolerance(0.02f));
        Assert.Equal(new Vector2(2.25f, 1), max, new Vec2Tolerance(0.02f));
    }

    [Fact]
    public void Queries_between_steps_see_moves_layer_changes_and_parent_moves_made_since_the_last_query()
    {
        GameObject near = null!, holder = null!;
        using var rt = Scene(() =>
        {
            near = Box("Near", new Vector2(3, 0), Vector2.One);
            holder = new GameObject("Holder");
            var child = Box("Child", new Vector2(20, 0), Vector2.One);
            // Holder is at the origin, so Child stays at x = 20 and later moves only because its
            // parent does.
            child.Transform.SetParent(holder.Transform);
        });
        rt.Run(1);
        Assert.Equal("Near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 50).Collider?.GameObject.Name);

        // There is no Run between this move and the query: Near goes behind Child, whose left face
        // at 19.5 is now the first hit.
        near.Transform.Position2D = new Vector2(30, 0);
        Assert.Equal("Child", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 50).Collider?.GameObject.Name);

        // Child is carried to x = 60, past the ray's length of 50, which leaves Near at 30 as the
        // hit.
        holder.Transform.Position2D = new Vector2(40, 0);
        Assert.Equal("Near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 50).Collider?.GameObject.Name);

        // Near leaves the layer in mask 1 and Child is still out of reach, so the ray finds
        // nothing.
        near.Layer = Tank;
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 50, 1).Collider);
        Assert.Equal("Near", Physics2D.OverlapPoint(new Vector2(30, 0), 1 << Tank)?.GameObject.Name);
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness is not transitive, so no hash could sort points into groups; one constant
        /// keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
