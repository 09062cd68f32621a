/*
 * Answers ray casts, overlap queries and single-collider checks against the physics world,
 * together with the plain geometry they rest on. A query calls Sync, stores its parameters in
 * fields, and lets Aether call back for each candidate fixture; the callback filters by layer and
 * trigger setting and records the result in those fields. Overlap candidates come from bounding
 * boxes alone, so they get an exact shape test as well. Because parameters, results and scratch
 * buffers are shared fields, queries must not nest or run at the same time.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Prattfeld.Engine;

// Ray casts and overlap queries. Rays and overlaps hit triggers unless QueriesHitTriggers is
// off; a ray that starts inside a collider never reports that collider.
public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Upper limit for ray length. An infinite distance would give an end point that is not finite.
    /// </summary>
    private const float LongRay = 100000f;

    /// <summary>
    /// Both delegates are created on first use and then reused, so a query does not allocate one
    /// each time. They take their input from the fields below.
    /// </summary>
    private RayCastReportFixtureDelegate? rayCallback;
    private QueryReportFixtureDelegate? queryCallback;
    private AVec2 rayOrigin;
    private float rayLength;
    private int rayMask;
    private RaycastHit2D rayBest;
    /// <summary>
    /// Null selects nearest-hit mode in OnRayHit; an array selects collecting mode.
    /// </summary>
    private RaycastHit2D[]? rayResults;
    private int rayCount;

    private enum QueryShape { Point, Circle, Box }
    private QueryShape queryShape;
    private int queryMask;
    /// <summary>
    /// Goes up by one for each overlap query. A collider carrying the current value has already
    /// been reported, which avoids clearing marks between queries.
    /// </summary>
    private int queryStamp;
    private Vector2 queryCenter;
    private float queryRadius;
    private readonly Vector2[] queryBox = new Vector2[4];
    /// <summary>
    /// Scratch space for one outline in world space, overwritten by each shape test, so its points
    /// hold only until the next one.
    /// </summary>
    private readonly Vector2[] shapeBuffer = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    private List<Collider2D>? queryResults;
    private Collider2D? queryFirst;

    // ---- rays ----

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        rayResults = null;
        rayBest = default;
        if (!BeginRay(origin, direction, distance, mask, out var end)) return default;
        // While hasChains is set the cast holds ChainGate, so it cannot run alongside other code
        // that locks the same object.
        if (hasChains) { lock (ChainGate) world.RayCast(rayCallback ??= OnRayHit, rayOrigin, end); }
        else world.RayCast(rayCallback ??= OnRayHit, rayOrigin, end);
        // Not kept: a remembered hit would hold its collider, and its scene, after a load.
        var best = rayBest;
        rayBest = default;
        return best;
    }

    /// <summary>
    /// Returns how many entries at the start of results are valid; those after them may hold old
    /// data.
    /// </summary>
    internal int RaycastAll(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance, int mask)
    {
        rayResults = results;
        rayCount = 0;
        if (results.Length == 0 || !BeginRay(origin, direction, distance, mask, out var end)) { rayResults = null; return 0; }
        if (hasChains) { lock (ChainGate) world.RayCast(rayCallback ??= OnRayHit, rayOrigin, end); }
        else world.RayCast(rayCallback ??= OnRayHit, rayOrigin, end);
        rayResults = null;
        return rayCount;
    }

    private bool BeginRay(Vector2 origin, Vector2 direction, float distance, int mask, out AVec2 end)
    {
        end = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (direction.LengthSquared() < 1e-12f || !(distance > 0f)) return false;
        Sync();
        // With a unit direction, a hit's fraction times rayLength is its world distance: fraction
        // 0.25 of a length 20 ray is 5.
        var dir = Vector2.Normalize(direction);
        rayLength = float.IsPositiveInfinity(distance) || distance > LongRay ? LongRay : distance;
        rayOrigin = ToA(origin);
        rayMask = mask;
        end = ToA(origin + dir * rayLength);
        return true;
    }

    /// <summary>
    /// The return value steers Aether's cast: -1 ignores this fixture, a fraction shortens the ray
    /// to that point, and 1 carries on at full length.
    /// </summary>
    private float OnRayHit(Fixture fixture, AVec2 point, AVec2 normal, float fraction)
    {
        if (fixture.Tag is not ColliderState cs) return -1;
        var c = cs.Collider;
        // Layer n is bit n of the mask, so layer 3 passes when the mask contains 8.
        if ((rayMask & (1 << (cs.Layer & 31))) == 0) return -1;
        if (c.IsTrigger && !QueriesHitTriggers) return -1;
        if (cs.Contains(rayOrigin)) return -1;
        var hit = new RaycastHit2D { Collider = c, Point = FromA(point), Normal = FromA(normal), Fraction = fraction, Distance = fraction * rayLength };
        if (rayResults == null)
        {
            rayBest = hit;
            return fraction; // clip the ray: only nearer hits matter now
        }
        InsertHit(hit);
        return 1;
    }

    /// <summary>Keeps the results nearest first, one hit per collider, dropping the farthest when full.</summary>
    private void InsertHit(RaycastHit2D hit)
    {
        var r = rayResults!;
        for (int i = 0; i < rayCount; i++)
        {
            // A collider made of several fixtures can be hit more than once. A farther repeat is
            // dropped here; a nearer one removes the old entry and is then inserted like a new
            // hit.
            if (r[i].Collider != hit.Collider) continue;
            if (r[i].Distance <= hit.Distance) return;
            for (int j = i; j < rayCount - 1; j++) r[j] = r[j + 1];
            rayCount--;
            break;
        }
        // Searches from the far end for the insert position, placing equal distances after
        // existing ones. With 2, 5, 9 in a full array of three, a hit at 4 gets index 1, and the
        // shift below leaves 2, 4, 5.
        int at = rayCount;
        while (at > 0 && r[at - 1].Distance > hit.Distance) at--;
        // The array is full and nothing in it is farther than this hit.
        if (at >= r.Length) return;
        int last = Math.Min(rayCount, r.Length - 1);
        for (int j = last; j > at; j--) r[j] = r[j - 1];
        r[at] = hit;
        if (rayCount < r.Length) rayCount++;
    }

    // ---- overlaps ----

    internal Collider2D? OverlapCircle(Vector2 p, float r, int mask)
    {
        queryShape = QueryShape.Circle; queryCenter = p; queryRadius = Math.Max(r, 0f);
        // A null list makes the query stop at the first collider accepted, which need not be the
        // nearest.
        return RunQuery(null, mask, new AABB(ToA(p - new Vector2(r)), ToA(p + new Vector2(r))));
    }

    internal int OverlapCircleAll(Vector2 p, float r, List<Collider2D> results, int mask)
    {
        results.Clear();
        queryShape = QueryShape.Circle; queryCenter = p; queryRadius = Math.Max(r, 0f);
        RunQuery(results, mask, new AABB(ToA(p - new Vector2(r)), ToA(p + new Vector2(r))));
        return results.Count;
    }

    internal int OverlapBoxAll(Vector2 c, Vector2 size, float angle, List<Collider2D> results, int mask)
    {
        results.Clear();
        queryShape = QueryShape.Box;
        // Half extents; Abs makes a negative size act like the positive one.
        var h = Vector2.Abs(size) * 0.5f;
        float rad = angle * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Corners run round the box in order, as the edge-based tests require. For size (4, 2)
            // at 90 degrees, corner 0 goes from (-2, -1) to (1, -2) relative to the centre.
            var l = new Vector2(i is 1 or 2 ? h.X : -h.X, i >= 2 ? h.Y : -h.Y);
            var w = c + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
            queryBox[i] = w;
            min = Vector2.Min(min, w); max = Vector2.Max(max, w);
        }
        RunQuery(results, mask, new AABB(ToA(min), ToA(max)));
        return results.Count;
    }

    internal Collider2D? OverlapPoint(Vector2 p, int mask)
    {
        queryShape = QueryShape.Point; queryCenter = p;
        // The tiny box merely gathers candidates from the broad phase; the fixture's own TestPoint
        // decides.
        var e = new Vector2(1e-4f);
        return RunQuery(null, mask, new AABB(ToA(p - e), ToA(p + e)));
    }

    private Collider2D? RunQuery(List<Collider2D>? results, int mask, AABB box)
    {
        Sync();
        queryResults = results;
        queryFirst = null;
        queryMask = mask;
        queryStamp++;
        world.QueryAABB(queryCallback ??= OnQueryFixture, ref box);
        // References are cleared after the query so the world does not keep the caller's list or a
        // collider alive.
        queryResults = null;
        var first = queryFirst;
        queryFirst = null;
        return first;
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is not ColliderState cs) return true;
        if (cs.QueryStamp == queryStamp) return true;
        var c = cs.Collider;
        if ((queryMask & (1 << (cs.Layer & 31))) == 0) return true;
        if (c.IsTrigger && !QueriesHitTriggers) return true;
        if (!Overlaps(f)) return true;
        // Stamped only after a real overlap, so a miss on one fixture still lets the collider's
        // other fixtures be tested.
        cs.QueryStamp = queryStamp;
        // Returning false ends the query, as one collider is enough here.
        if (queryResults == null) { queryFirst = c; return false; }
        queryResults.Add(c);
        return true;
    }

    private bool Overlaps(Fixture f)
    {
        f.Body.GetTransform(out AXf xf);
        var shape = f.Shape;
        if (queryShape == QueryShape.Point)
        {
            var p = ToA(queryCenter);
            return f.TestPoint(ref p);
        }
        switch (shape)
        {
            case CircleShape circle:
            {
                var center = FromA(AXf.Multiply(circle.Position, ref xf));
                // Two circles meet when their centres are no farther apart than the sum of the
                // radii; compared as squares to avoid a root.
                return queryShape == QueryShape.Circle
                    ? Vector2.DistanceSquared(center, queryCenter) <= Sq(queryRadius + circle.Radius)
                    : Geometry2D.DistanceToConvex(center, queryBox, 4) <= circle.Radius;
            }
            case PolygonShape poly:
            {
                int n = poly.Vertices.Count;
                for (int i = 0; i < n; i++) shapeBuffer[i] = FromA(AXf.Multiply(poly.Vertices[i], ref xf));
                return OverlapsConvex(shapeBuffer, n);
            }
            case EdgeShape edge:
                shapeBuffer[0] = FromA(AXf.Multiply(edge.Vertex1, ref xf));
                shapeBuffer[1] = FromA(AXf.Multiply(edge.Vertex2, ref xf));
                return OverlapsConvex(shapeBuffer, 2);
            case ChainShape chain:
            {
                var v = chain.Vertices;
                // Tests the whole chain segment by segment, so the result does not depend on which
                // child the broad phase reported.
                for (int i = 0; i + 1 < v.Count; i++)
                {
                    shapeBuffer[0] = FromA(AXf.Multiply(v[i], ref xf));
                    shapeBuffer[1] = FromA(AXf.Multiply(v[i + 1], ref xf));
                    if (OverlapsConvex(shapeBuffer, 2)) return true;
                }
                return false;
            }
        }
        return false;
    }

    private bool OverlapsConvex(Vector2[] pts, int n) => queryShape == QueryShape.Circle
        ? Geometry2D.DistanceToConvex(queryCenter, pts, n) <= queryRadius
        : Geometry2D.ConvexOverlap(queryBox, 4, pts, n);

    private static float Sq(float x) => x * x;

    // ---- single collider ----

    internal (Vector2 min, Vector2 max) GetBounds(Collider2D c)
    {
        // Without fixtures the bounds shrink to the transform position, a box of zero size.
        if (c.Handle is not ColliderState cs || cs.Fixtures.Count == 0) return (c.Transform.Position2D, c.Transform.Position2D);
        Sync();
        cs.Host.Body.GetTransform(out AXf xf);
        // Starts inverted, so the first child box replaces both corners and later ones can only
        // widen them.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < cs.Fixtures.Count; i++)
        {
            var shape = cs.Fixtures[i].Shape;
            for (int k = 0; k < shape.ChildCount; k++)
            {
                shape.ComputeAABB(out AABB box, ref xf, k);
                min = Vector2.Min(min, FromA(box.LowerBound));
                max = Vector2.Max(max, FromA(box.UpperBound));
            }
        }
        return (min, max);
    }

    internal bool TestPoint(Collider2D c, Vector2 p)
    {
        if (c.Handle is not ColliderState cs) return false;
        Sync();
        return cs.Contains(ToA(p));
    }
}

/// <summary>Small exact tests for the overlap queries, without allocating.</summary>
internal static class Geometry2D
{
    /// <summary>Distance from a point to a convex polygon (0 inside); two points make a segment.</summary>
    public static float DistanceToConvex(Vector2 p, Vector2[] v, int n)
    {
        if (n >= 3 && Inside(p, v, n)) return 0f;
        float best = float.MaxValue;
        // Two points form one edge; wrapping round would measure the same segment twice.
        int edges = n == 2 ? 1 : n;
        for (int i = 0; i < edges; i++)
        {
            var a = v[i]; var b = v[(i + 1) % n];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // Clamping keeps the nearest point on the segment: for (7, 4) and the segment (0, 0)
            // to (4, 0), t is 28 / 16, clamped to 1, giving a distance of 5. A zero-length edge
            // uses its start point.
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = Math.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    private static bool Inside(Vector2 p, Vector2[] v, int n)
    {
        // Works for either winding: the point must be on the same side of every edge.
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = v[i]; var b = v[(i + 1) % n];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on the line through an edge favours neither side, so the other edges decide
            // and boundary points count as inside.
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s; else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two convex polygons (a two-point one is a segment).</summary>
    public static bool ConvexOverlap(Vector2[] a, int na, Vector2[] b, int nb) =>
        !HasSeparatingAxis(a, na, b, nb) && !HasSeparatingAxis(b, nb, a, na);

    /// <summary>
    /// Tries only the edge normals of a, which is why ConvexOverlap calls it a second time with the
    /// polygons swapped.
    /// </summary>
    private static bool HasSeparatingAxis(Vector2[] a, int na, Vector2[] b, int nb)
    {
        int edges = na == 2 ? 1 : na;
        for (int i = 0; i < edges; i++)
        {
            var e = a[(i + 1) % na] - a[i];
            // The axis is not normalised: both shapes are projected on the same one, so its length
            // scales both ranges alike.
            var axis = new Vector2(-e.Y, e.X);
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(a, na, axis, out float minA, out float maxA);
            Project(b, nb, axis, out float minB, out float maxB);
            // Strict comparison makes touching shapes overlap: ranges 0 to 2 and 2 to 5 do not
            // separate.
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(Vector2[] v, int n, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Dot(v[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
