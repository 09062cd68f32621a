using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using MathUtils = nkast.Aether.Physics2D.Common.MathUtils;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Prattfeld.Engine;

/// <summary>Turns our collider descriptions into Aether shapes in the body's frame.</summary>
internal static class PhysicsShapes
{
    private const float MinArea = 1e-6f;

    public static void Build(ColliderState cs, GameLog log)
    {
        var c = cs.Collider;
        try
        {
            switch (c)
            {
                case BoxCollider2D box: AddBox(cs, box); break;
                case CircleCollider2D circle: AddCircle(cs, circle); break;
                case PolygonCollider2D poly: AddPolygon(cs, poly.Points); break;
                case EdgeCollider2D edge: AddEdge(cs, edge.Points); break;
            }
        }
        catch (Exception ex)
        {
            // A bad outline must not take the scene down; the collider just has no shape.
            log.LogError($"Collider on '{c.GameObject.Name}' has an unusable shape: {ex.Message}");
        }
        // Triggers are solid fixtures whose contacts are switched off before solving: Aether's
        // own sensors allocate on every overlap test, and touching is found the same way.
        cs.Trigger = c.IsTrigger;
        for (int i = 0; i < cs.Fixtures.Count; i++)
        {
            var f = cs.Fixtures[i];
            f.Tag = cs;
            f.Friction = Math.Max(0f, c.Friction);
            f.Restitution = Math.Max(0f, c.Bounciness);
        }
    }

    /// <summary>
    /// Gives a circle, a convex polygon or an edge chain its new size, pose or points in place,
    /// when it keeps the same number of pieces and points: a shrinking ring or a flipping
    /// player then reshapes without building new fixtures. The result is exactly what a build
    /// would make. The fixtures must be off the body. False when the shape needs a full build.
    /// </summary>
    public static bool Reshape(ColliderState cs)
    {
        if (cs.Fixtures.Count != 1) return false;
        var f = cs.Fixtures[0];
        var c = cs.Collider;
        switch (c, f.Shape)
        {
            case (CircleCollider2D circle, CircleShape shape):
            {
                float r = circle.Radius * Math.Max(Math.Abs(cs.Scale.X), Math.Abs(cs.Scale.Y));
                if (r <= 0) return false;
                shape.Radius = r;
                shape.Position = Local(cs, circle.Offset);
                shape.Density = Density(cs, circle.Density);
                break;
            }
            case (EdgeCollider2D edge, EdgeShape shape) when edge.Points is { Length: 2 } p:
            {
                var a = Local(cs, p[0] + c.Offset);
                var b = Local(cs, p[1] + c.Offset);
                if ((a - b).LengthSquared() < MinArea) return false;
                shape.Vertex1 = a;
                shape.Vertex2 = b;
                break;
            }
            case (EdgeCollider2D edge, ChainShape chain) when edge.Points is { Length: > 2 } p:
            {
                // Same points, deduplicated as a build would; a different count needs a new chain.
                var v = chain.Vertices;
                int n = 0;
                AVec2 last = default;
                for (int i = 0; i < p.Length; i++)
                {
                    var q = Local(cs, p[i] + c.Offset);
                    if (n > 0 && (last - q).LengthSquared() < MinArea) continue;
                    if (n >= v.Count) return false;
                    last = q;
                    n++;
                }
                if (n != v.Count) return false;
                n = 0;
                for (int i = 0; i < p.Length; i++)
                {
                    var q = Local(cs, p[i] + c.Offset);
                    if (n > 0 && (v[n - 1] - q).LengthSquared() < MinArea) continue;
                    v[n++] = q;
                }
                break;
            }
            case (BoxCollider2D box, PolygonShape shape):
            {
                var v = Scratch(4);
                BoxCorners(cs, box, v);
                if (v.Count < 3 || Math.Abs(v.GetSignedArea()) < MinArea) return false;
                if (!SetConvex(shape, v, Density(cs, box.Density))) return false;
                break;
            }
            case (PolygonCollider2D poly, PolygonShape shape) when poly.Points is { Length: >= 3 } p:
            {
                var v = Scratch(p.Length);
                for (int i = 0; i < p.Length; i++) v.Add(Local(cs, p[i] + c.Offset));
                if (Math.Abs(v.GetSignedArea()) < MinArea) return false;
                if (!v.IsCounterClockWise()) v.Reverse();
                // Split outlines have several fixtures and never get here; one that would split now needs a build.
                if (v.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices || !v.IsConvex()) return false;
                if (!SetConvex(shape, v, Density(cs, poly.Density))) return false;
                break;
            }
            default:
                return false;
        }
        cs.Trigger = c.IsTrigger;
        f.Friction = Math.Max(0f, c.Friction);
        f.Restitution = Math.Max(0f, c.Bounciness);
        return true;
    }

    // Triggers weigh nothing, so a pickup radius does not shift a body's centre of mass.
    private static float Density(ColliderState cs, float density) => cs.Collider.IsTrigger ? 0f : Math.Max(density, 0f);

    /// <summary>A point of the collider's local space in the body's frame.</summary>
    private static AVec2 Local(ColliderState cs, Vector2 p)
    {
        p *= cs.Scale;
        float cos = MathF.Cos(cs.RelAngle), sin = MathF.Sin(cs.RelAngle);
        return new AVec2(p.X * cos - p.Y * sin + cs.RelPosition.X, p.X * sin + p.Y * cos + cs.RelPosition.Y);
    }

    private static void AddBox(ColliderState cs, BoxCollider2D box)
    {
        var v = new Vertices(4);
        BoxCorners(cs, box, v);
        AddConvex(cs, v, box.Density);
    }

    private static void BoxCorners(ColliderState cs, BoxCollider2D box, Vertices v)
    {
        var h = box.Size * 0.5f;
        var o = box.Offset;
        v.Add(Local(cs, o + new Vector2(-h.X, -h.Y)));
        v.Add(Local(cs, o + new Vector2(h.X, -h.Y)));
        v.Add(Local(cs, o + new Vector2(h.X, h.Y)));
        v.Add(Local(cs, o + new Vector2(-h.X, h.Y)));
    }

    [ThreadStatic] private static Vertices? scratch;
    [ThreadStatic] private static int[]? hullScratch;

    private static Vertices Scratch(int capacity)
    {
        var v = scratch ??= new Vertices(16);
        v.Clear();
        if (v.Capacity < capacity) v.Capacity = capacity;
        return v;
    }

    /// <summary>
    /// Writes a convex outline into an existing polygon the way Aether's own constructor would:
    /// counter-clockwise, wrapped into its hull from the rightmost point, with edge normals and
    /// mass. Writing the same numbers a new shape would get keeps seeded runs identical.
    /// False when the hull has a different number of points than the polygon holds.
    /// </summary>
    private static bool SetConvex(PolygonShape shape, Vertices v, float density)
    {
        if (!v.IsCounterClockWise()) v.Reverse();
        var verts = shape.Vertices;
        var normals = shape.Normals;
        int n = v.Count;
        if (n <= 3)
        {
            if (n != verts.Count) return false;
            for (int i = 0; i < n; i++) verts[i] = v[i];
        }
        else
        {
            // Gift wrapping, step for step as Aether does it, into a reused index list.
            var hull = hullScratch != null && hullScratch.Length >= n ? hullScratch : hullScratch = new int[Math.Max(n, 8)];
            int i0 = 0;
            float x0 = v[0].X;
            for (int i = 1; i < n; i++)
            {
                float x = v[i].X;
                if (x > x0 || (x == x0 && v[i].Y < v[i0].Y)) { i0 = i; x0 = x; }
            }
            int m = 0, ih = i0;
            for (; ; )
            {
                if (m >= n) return false;
                hull[m] = ih;
                int ie = 0;
                for (int j = 1; j < n; j++)
                {
                    if (ie == ih) { ie = j; continue; }
                    var r = v[ie] - v[hull[m]];
                    var w = v[j] - v[hull[m]];
                    float cross = MathUtils.Cross(ref r, ref w);
                    if (cross < 0f) ie = j;
                    if (cross == 0f && w.LengthSquared() > r.LengthSquared()) ie = j;
                }
                m++;
                ih = ie;
                if (ie == i0) break;
            }
            if (m != verts.Count) return false;
            for (int i = 0; i < m; i++) verts[i] = v[hull[i]];
        }
        if (normals.Count != verts.Count) return false;
        for (int i = 0; i < verts.Count; i++)
        {
            int i2 = i + 1 < verts.Count ? i + 1 : 0;
            var edge = verts[i2] - verts[i];
            var normal = new AVec2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        // A new shape starts with no mass and computes it only for a positive density.
        shape.MassData = default;
        shape.Density = density;
        return true;
    }

    private static void AddCircle(ColliderState cs, CircleCollider2D circle)
    {
        float r = circle.Radius * Math.Max(Math.Abs(cs.Scale.X), Math.Abs(cs.Scale.Y));
        if (r <= 0) return;
        var shape = new CircleShape(r, Density(cs, circle.Density)) { Position = Local(cs, circle.Offset) };
        cs.Fixtures.Add(cs.Host.Body.CreateFixture(shape));
    }

    private static void AddPolygon(ColliderState cs, Vector2[] points)
    {
        var c = cs.Collider;
        if (points == null || points.Length < 3) return;
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Local(cs, p + c.Offset));
        if (Math.Abs(v.GetSignedArea()) < MinArea) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddConvex(cs, v, c.Density);
            return;
        }
        // Concave or long outlines are split into convex pieces that cover the outline exactly.
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            AddConvex(cs, piece, c.Density);
    }

    private static void AddConvex(ColliderState cs, Vertices v, float density)
    {
        if (v.Count < 3 || Math.Abs(v.GetSignedArea()) < MinArea) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        var shape = new PolygonShape(v, Density(cs, density));
        cs.Fixtures.Add(cs.Host.Body.CreateFixture(shape));
    }

    private static void AddEdge(ColliderState cs, Vector2[] points)
    {
        var c = cs.Collider;
        if (points == null || points.Length < 2) return;
        if (points.Length == 2)
        {
            var a = Local(cs, points[0] + c.Offset);
            var b = Local(cs, points[1] + c.Offset);
            if ((a - b).LengthSquared() < MinArea) return;
            cs.Fixtures.Add(cs.Host.Body.CreateFixture(new EdgeShape(a, b)));
            return;
        }
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            var q = Local(cs, p + c.Offset);
            // A chain may not repeat a point.
            if (v.Count == 0 || (v[^1] - q).LengthSquared() >= MinArea) v.Add(q);
        }
        if (v.Count < 2) return;
        cs.Fixtures.Add(cs.Host.Body.CreateFixture(new ChainShape(v, false)));
    }
}
