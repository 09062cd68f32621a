/*
 * Cuts vector shapes into convex polygons and hands them to a sink in pixels. The shape methods
 * put points in bufA and call Emit, which applies pre, cuts by the active clips, applies toPixels,
 * drops what misses the cull box and calls the sink. SetTransform comes first: it sets the scale
 * that segment counts depend on and drops earlier clips. Record diverts Emit into a SpriteMesh,
 * which DrawMesh later replays through the same path. All drawing shares the same buffers, so
 * calls on one instance must not overlap.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Window;

/// <summary>Receives finished convex polygons in pixels.</summary>
public interface IPolygonSink
{
    void Fill(ReadOnlySpan<Vector2> pixels, Color color);
}

/// <summary>
/// Turns vector shapes into convex polygons at the window's resolution, clips them (partial
/// fills) and maps them to pixels. Buffers are reused, so drawing allocates nothing.
/// </summary>
public sealed class Tessellator(IPolygonSink sink)
{
    /// <summary>
    /// Shapes fill at most half of this, which leaves room for clipping: each cut of a convex
    /// polygon adds at most one point.
    /// </summary>
    private const int MaxPoints = 1024;
    /// <summary>
    /// Target length of one edge along a curve; a smaller value gives smoother curves and more
    /// points.
    /// </summary>
    private const float PixelsPerSegment = 3.5f;

    /// <summary>
    /// Emit's input. Emit transforms it in place, so it must be filled again before every call.
    /// </summary>
    private readonly Vector2[] bufA = new Vector2[MaxPoints];
    private readonly Vector2[] bufB = new Vector2[MaxPoints];
    /// <summary>
    /// Kept apart from bufA because Band reads both outlines across many Emit calls, each of which
    /// overwrites bufA.
    /// </summary>
    private readonly Vector2[] outer = new Vector2[MaxPoints / 2];
    private readonly Vector2[] inner = new Vector2[MaxPoints / 2];
    private readonly Vector2[] quad = new Vector2[4];
    /// <summary>
    /// Half-planes in clip space; a point is kept when dot(n, point) &lt;= d for each of the first
    /// clipCount entries.
    /// </summary>
    private readonly (Vector2 n, float d)[] clips = new (Vector2, float)[4];
    private int clipCount;

    private Matrix3x2 pre = Matrix3x2.Identity;
    private Matrix3x2 toPixels = Matrix3x2.Identity;
    private Matrix3x2 full = Matrix3x2.Identity;
    private float pixelsPerUnit = 1f;

    /// <summary>Sets the mapping: shape units -> (pre) -> clip space -> (toPixels) -> pixels.</summary>
    public void SetTransform(Matrix3x2 shapeToLocal, Matrix3x2 localToPixels)
    {
        pre = shapeToLocal;
        toPixels = localToPixels;
        // Row-vector order: the left matrix applies first, so this is pre and then toPixels.
        full = pre * toPixels;
        // The matrix rows are the images of the unit x and y axes, so their lengths are the pixel
        // scales along each axis.
        float sx = new Vector2(full.M11, full.M12).Length();
        float sy = new Vector2(full.M21, full.M22).Length();
        // The larger scale decides, so a stretched shape still gets enough segments: scales of 2
        // and 5 give 5.
        pixelsPerUnit = MathF.Max(sx, sy);
        // Clips belong to the previous clip space, so they must be added after this call.
        clipCount = 0;
    }

    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>
    /// Unlike the clips, the cull box outlives SetTransform and holds until StopCulling.
    /// </summary>
    private bool culling;
    private Vector2 cullMin, cullMax;

    /// <summary>Polygons wholly outside this pixel box are not handed on (drawing part of a frame again).</summary>
    public void CullTo(Vector2 min, Vector2 max)
    {
        culling = true;
        cullMin = min;
        cullMax = max;
    }

    public void StopCulling() => culling = false;

    private SpriteMesh? recording;
    private int recordingShape;

    /// <summary>
    /// Cuts a sprite into polygons at the current scale once, in its own units; <see cref="DrawMesh"/>
    /// then only maps and fills them. The polygons are the ones drawing the shapes would make.
    /// </summary>
    public SpriteMesh Record(Sprite sprite, SpriteMesh into)
    {
        into.Clear();
        into.PixelsPerUnit = pixelsPerUnit;
        // While this is set, Emit stores points and returns before any transform, clip or culling,
        // so they stay in sprite units.
        recording = into;
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            recordingShape = i;
            var s = shapes[i];
            // The mesh keeps a shape index and no colour; DrawMesh reads the colour from the
            // sprite. A shape with alpha of 0.001 or less records nothing here, so raising its
            // alpha later needs a new recording.
            Shape(in s, Color.White);
        }
        recording = null;
        into.ShapeCount = shapes.Count;
        return into;
    }

    /// <summary>Fills a recorded sprite with the current transform and clips, tinted.</summary>
    public void DrawMesh(SpriteMesh mesh, Sprite sprite, Color tint)
    {
        // Must be the sprite the mesh was recorded from, since each polygon's Shape indexes this
        // list.
        var shapes = sprite.Shapes;
        var pts = mesh.Points;
        // With a cull box, polygons are first tested in the sprite's own units: no mapping for
        // the many pieces of a big shape that lie elsewhere.
        Matrix3x2 back = default;
        // Inversion fails when the transform flattens to zero area; the early test is then skipped
        // and Emit's pixel test does the culling.
        bool cull = culling && Matrix3x2.Invert(full, out back);
        Vector2 lo = default, hi = default;
        if (cull)
        {
            // All four corners are needed under rotation. A 10 by 10 box turned 45 degrees sends
            // (0,0) and (10,10) to the same x, while the other two corners reach about 7.07 to
            // either side.
            var a = Vector2.Transform(cullMin, back);
            var b = Vector2.Transform(cullMax, back);
            var c2 = Vector2.Transform(new Vector2(cullMin.X, cullMax.Y), back);
            var d = Vector2.Transform(new Vector2(cullMax.X, cullMin.Y), back);
            lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c2, d));
            hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c2, d));
        }
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ref readonly var poly = ref mesh.Polygons[p];
            // The box may be larger than the true cull area, so this only rejects certain misses;
            // Emit tests the rest in pixels.
            if (cull && (poly.Max.X < lo.X || poly.Max.Y < lo.Y || poly.Min.X > hi.X || poly.Min.Y > hi.Y)) continue;
            var c = shapes[poly.Shape].Color * tint;
            if (c.A <= 0.001f) continue;
            // Copied because Emit changes its points in place, and the mesh must stay in sprite
            // units for the next draw.
            Array.Copy(pts, poly.First, bufA, 0, poly.Count);
            Emit(poly.Count, c);
        }
    }

    /// <summary>Keeps only points p (in clip space) with dot(n, p) &lt;= d.</summary>
    public void AddClip(Vector2 n, float d)
    {
        // A clip beyond the fourth is ignored.
        if (clipCount < clips.Length) clips[clipCount++] = (n, d);
    }

    public void ClearClips() => clipCount = 0;

    /// <summary>Clips for a partial fill of a box of the given size centred on the origin.</summary>
    public void ClipHorizontal(Vector2 size, float fill) => AddClip(new Vector2(1, 0), -size.X / 2f + size.X * fill);

    /// <summary>
    /// Keeps the lower part in y: a height of 10 with fill 0.3 gives d = -5 + 3 = -2, so points
    /// with y &lt;= -2 remain. The size is in clip space, after pre.
    /// </summary>
    public void ClipVertical(Vector2 size, float fill) => AddClip(new Vector2(0, 1), -size.Y / 2f + size.Y * fill);

    /// <summary>
    /// A radial fill from the top, clockwise, is drawn as wedges of at most 90 degrees so each
    /// clipped piece stays convex: draw the shape once per wedge after <see cref="SetWedge"/>.
    /// </summary>
    public static int WedgeCount(float fill) => (int)MathF.Ceiling(Math.Clamp(fill, 0f, 1f) * 4f - 1e-4f);

    /// <summary>
    /// The index runs from 0 to WedgeCount(fill) - 1. With fill 0.3 the sweep is 108 degrees: wedge
    /// 0 spans 90 down to 0, wedge 1 spans 0 down to -18.
    /// </summary>
    public void SetWedge(float fill, int index)
    {
        float sweep = Math.Clamp(fill, 0f, 1f) * 360f;
        float a0 = 90f - index * 90f;
        float a1 = a0 - MathF.Min(90f, sweep - index * 90f);
        float r0 = a0 * Mathf.Deg2Rad, r1 = a1 * Mathf.Deg2Rad;
        // Replaces every clip, so any extra one must be added after this call.
        clipCount = 0;
        // Two half-planes through the origin bound the wedge. For wedge 0 of a fill of 0.25 or
        // more they are x >= 0 and y >= 0, the upper right quarter.
        AddClip(new Vector2(-MathF.Sin(r0), MathF.Cos(r0)), 0);
        AddClip(new Vector2(MathF.Sin(r1), -MathF.Cos(r1)), 0);
    }

    public int Segments(float radius, float sweepDegrees = 360f)
    {
        // Arc length in pixels: radius 10 at 2 pixels per unit is about 125.7 for a full circle,
        // and divided by 3.5 that rounds up to 36 segments.
        float px = MathF.Abs(radius) * pixelsPerUnit * Mathf.Deg2Rad * MathF.Abs(sweepDegrees);
        // The cap of 96 matches the last index of circleTable.
        return Math.Clamp((int)MathF.Ceiling(px / PixelsPerSegment), 3, 96);
    }

    public void Shape(in Shape s, Color tint)
    {
        var c = s.Color * tint;
        if (c.A <= 0.001f) return;
        switch (s.Kind)
        {
            case ShapeKind.Rect:
                if (s.Thickness > 0) RectOutline(s.Center, s.Size, s.Corner, s.Thickness, s.Rotation, c);
                else Rect(s.Center, s.Size, s.Corner, s.Rotation, c);
                break;
            case ShapeKind.Circle: Ellipse(s.Center, s.Size, 0, c); break;
            case ShapeKind.Ellipse: Ellipse(s.Center, s.Size, s.Rotation, c); break;
            // Ring and Arc take their radius from Size.X alone; Size.Y plays no part.
            case ShapeKind.Ring: Arc(s.Center, s.Size.X / 2f, s.Thickness, 0, 360, c); break;
            case ShapeKind.Arc: Arc(s.Center, s.Size.X / 2f, s.Thickness, s.StartAngle, s.EndAngle, c); break;
            case ShapeKind.Polygon:
                if (s.Points is { Length: >= 3 } pts)
                {
                    // Points go out in the order given with no convexity check, so the shape must
                    // already be convex. Those past 512 are dropped.
                    int n = Math.Min(pts.Length, MaxPoints / 2);
                    for (int i = 0; i < n; i++) bufA[i] = pts[i] + s.Center;
                    Emit(n, c);
                }
                break;
            case ShapeKind.Line:
                if (s.Points is { Length: >= 2 } line) Polyline(line, s.Center, s.Thickness, false, c);
                break;
        }
    }

    public void Rect(Vector2 center, Vector2 size, float corner, float rotation, Color c)
    {
        int n = RoundedRect(outer, size, corner);
        Place(outer, n, center, rotation, bufA);
        Emit(n, c);
    }

    public void RectOutline(Vector2 center, Vector2 size, float corner, float thickness, float rotation, Color c)
    {
        // Limited to half the shorter side so the inner outline collapses instead of turning
        // inside out: a 10 by 4 box with thickness 3 uses 2, leaving an inner size of 6 by 0.
        float t = MathF.Min(thickness, MathF.Min(size.X, size.Y) / 2f);
        // Both outlines get the segment count of the outer corner, because Band pairs their points
        // by index and needs equal counts.
        int n = RoundedRect(outer, size, corner, forceSegments: CornerSegments(corner));
        RoundedRect(inner, size - new Vector2(t * 2), MathF.Max(0, corner - t), forceSegments: CornerSegments(corner));
        Place(outer, n, center, rotation, outer);
        Place(inner, n, center, rotation, inner);
        Band(n, closed: true, c);
    }

    public void Ellipse(Vector2 center, Vector2 size, float rotation, Color c)
    {
        float rx = size.X / 2f, ry = size.Y / 2f;
        // The larger radius sets the count, so the long axis is not left coarse.
        int n = Math.Min(Segments(MathF.Max(rx, ry)), MaxPoints / 2);
        var unit = CircleDirections(n);
        for (int i = 0; i < n; i++) outer[i] = new Vector2(unit[i].X * rx, unit[i].Y * ry);
        Place(outer, n, center, rotation, bufA);
        Emit(n, c);
    }

    /// <summary>A band between radius and radius - thickness, from start to end degrees (counter-clockwise).</summary>
    public void Arc(Vector2 center, float radius, float thickness, float start, float end, Color c)
    {
        float sweep = end - start;
        // Nothing to draw, and a negative sweep is valid: it simply runs clockwise.
        if (MathF.Abs(sweep) < 0.01f) return;
        bool full = MathF.Abs(sweep) >= 359.99f;
        // A thickness of at least the radius puts the inner points on the centre, giving a filled
        // disc or pie slice.
        float rIn = MathF.Max(0, radius - MathF.Max(thickness, 0));
        int n = Math.Min(Segments(radius, sweep), MaxPoints / 2 - 1);
        // A full ring joins its last point to the first, so n points do; an open arc needs one
        // more for its far end.
        int count = full ? n : n + 1;
        for (int i = 0; i < count; i++)
        {
            float a = (start + sweep * i / n) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer[i] = center + dir * radius;
            inner[i] = center + dir * rIn;
        }
        Band(count, full, c);
    }

    public void Polyline(ReadOnlySpan<Vector2> points, Vector2 offset, float thickness, bool loop, Color c)
    {
        int n = points.Length;
        if (n < 2 || thickness <= 0) return;
        float h = thickness / 2f;
        int segs = loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = points[i] + offset;
            var b = points[(i + 1) % n] + offset;
            var d = b - a;
            float len = d.Length();
            // Coinciding points have no direction, and dividing by their distance would give
            // invalid coordinates.
            if (len < 1e-6f) continue;
            // The segment's direction turned 90 degrees counter-clockwise, scaled to half the
            // thickness.
            var side = new Vector2(-d.Y, d.X) / len * h;
            bufA[0] = a + side; bufA[1] = b + side; bufA[2] = b - side; bufA[3] = a - side;
            Emit(4, c);
        }
        // Round joints hide the notches between segments.
        if (n > 2 || loop)
        {
            // An open line gets joints at inner points only, so its two ends stay flat; a loop
            // gets one at each point.
            int first = loop ? 0 : 1, last = loop ? n : n - 1;
            for (int i = first; i < last; i++) Ellipse(points[i] + offset, new Vector2(thickness), 0, c);
        }
    }

    /// <summary>
    /// Zero means a square corner. The cap of 24 matches the last index of cornerTable.
    /// </summary>
    private int CornerSegments(float corner) => corner <= 0 ? 0 : Math.Clamp(Segments(corner, 90f), 2, 24);

    /// <summary>Outline of a rounded rectangle centred on the origin, counter-clockwise.</summary>
    private int RoundedRect(Vector2[] into, Vector2 size, float corner, int forceSegments = -1)
    {
        // Returns the number of points written: 4 for square corners, otherwise 4 * (seg + 1).
        float hx = MathF.Max(0, size.X / 2f), hy = MathF.Max(0, size.Y / 2f);
        float r = Math.Clamp(corner, 0, MathF.Min(hx, hy));
        int seg = forceSegments >= 0 ? forceSegments : CornerSegments(r);
        // With a forced count and no radius, the full number of points is still written, stacked
        // on each corner. RectOutline relies on this when the thickness uses up the inner radius.
        if (seg == 0 || r <= 0)
        {
            if (seg == 0)
            {
                into[0] = new Vector2(hx, -hy); into[1] = new Vector2(hx, hy);
                into[2] = new Vector2(-hx, hy); into[3] = new Vector2(-hx, -hy);
                return 4;
            }
            r = 0;
        }
        int k = 0;
        // Same corner order as the quarters in CornerDirections, starting at (+x, -y) and going
        // counter-clockwise; the two must change together.
        Span<Vector2> centres = [new(hx - r, -hy + r), new(hx - r, hy - r), new(-hx + r, hy - r), new(-hx + r, -hy + r)];
        var dirs = CornerDirections(seg);
        // The target index is evaluated before k++ on the right, so each direction lands at its
        // own index.
        for (int q = 0; q < 4; q++)
            for (int i = 0; i <= seg; i++) into[k] = centres[q] + dirs[k++] * r;
        return k;
    }

    // Directions round a circle and round rounded corners, worked out once per segment count:
    // most shapes are drawn at the same few sizes every frame.
    private static readonly Vector2[]?[] circleTable = new Vector2[]?[97];
    private static readonly Vector2[]?[] cornerTable = new Vector2[]?[25];

    /// <summary>
    /// The cached array is shared by all instances, so callers must only read it.
    /// </summary>
    private static Vector2[] CircleDirections(int n)
    {
        if (n >= circleTable.Length) return MakeCircle(n);
        return circleTable[n] ??= MakeCircle(n);

        static Vector2[] MakeCircle(int n)
        {
            var d = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            return d;
        }
    }

    private static Vector2[] CornerDirections(int seg)
    {
        if (seg >= cornerTable.Length) return MakeCorners(seg);
        return cornerTable[seg] ??= MakeCorners(seg);

        static Vector2[] MakeCorners(int seg)
        {
            // Each quarter holds both its end directions, as neighbouring corners have different
            // centres. With seg = 2 the angles are -90, -45, 0, then 0, 45, 90, and so on.
            var d = new Vector2[4 * (seg + 1)];
            int k = 0;
            for (int q = 0; q < 4; q++)
            {
                float a0 = -90f + q * 90f;
                for (int i = 0; i <= seg; i++)
                {
                    float a = (a0 + 90f * i / seg) * Mathf.Deg2Rad;
                    d[k++] = new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
            }
            return d;
        }
    }

    /// <summary>
    /// src and dst may be the same array, since each point depends only on the one at its own
    /// index.
    /// </summary>
    private static void Place(Vector2[] src, int n, Vector2 center, float rotationDegrees, Vector2[] dst)
    {
        if (rotationDegrees == 0)
        {
            for (int i = 0; i < n; i++) dst[i] = src[i] + center;
            return;
        }
        float r = rotationDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            dst[i] = center + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
    }

    /// <summary>Quads between matching points of <see cref="outer"/> and <see cref="inner"/>.</summary>
    private void Band(int n, bool closed, Color c)
    {
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            // Wraps to the first point for the last quad of a closed band; an open band stops
            // before that happens.
            int j = (i + 1) % n;
            bufA[0] = outer[i]; bufA[1] = outer[j]; bufA[2] = inner[j]; bufA[3] = inner[i];
            Emit(4, c);
        }
    }

    /// <summary>Clips the convex polygon in <see cref="bufA"/> and hands it to the sink in pixels.</summary>
    private void Emit(int n, Color c)
    {
        if (recording != null) { recording.Add(recordingShape, bufA.AsSpan(0, n)); return; }
        var src = bufA;
        var dst = bufB;
        for (int i = 0; i < n; i++) src[i] = Vector2.Transform(src[i], pre);
        // Cuts by one half-plane at a time, walking the edges p to q and writing the kept outline
        // to the other buffer. The buffers then swap, so src holds the latest result.
        for (int k = 0; k < clipCount && n >= 3; k++)
        {
            var (normal, d) = clips[k];
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var p = src[i];
                var q = src[(i + 1) % n];
                // Signed distance scaled by the normal's length; zero or less is inside.
                float dp = Vector2.Dot(normal, p) - d;
                float dq = Vector2.Dot(normal, q) - d;
                if (dp <= 0 && m < MaxPoints) dst[m++] = p;
                // Strict comparisons on both sides: a point exactly on the line was already kept
                // as a vertex and must not be added twice.
                if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0))
                {
                    // Where the edge meets the line: dp = -1 and dq = 3 give 0.25, a quarter of
                    // the way from p to q.
                    if (m < MaxPoints) dst[m++] = p + (q - p) * (dp / (dp - dq));
                }
            }
            (src, dst) = (dst, src);
            n = m;
        }
        // The clips left no area.
        if (n < 3) return;
        for (int i = 0; i < n; i++) src[i] = Vector2.Transform(src[i], toPixels);
        if (culling)
        {
            Vector2 lo = src[0], hi = src[0];
            for (int i = 1; i < n; i++) { lo = Vector2.Min(lo, src[i]); hi = Vector2.Max(hi, src[i]); }
            if (hi.X < cullMin.X || hi.Y < cullMin.Y || lo.X > cullMax.X || lo.Y > cullMax.Y) return;
        }
        // The span points into bufA or bufB, so the sink must use or copy it before the next
        // polygon is emitted.
        sink.Fill(src.AsSpan(0, n), c);
    }

    /// <summary>A filled quad given directly in clip space (used for plain boxes).</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c2, Vector2 d, Color c)
    {
        // The corners must follow the perimeter. Emit applies pre here too, so they are in clip
        // space only while pre is the identity.
        quad[0] = a; quad[1] = b; quad[2] = c2; quad[3] = d;
        for (int i = 0; i < 4; i++) bufA[i] = quad[i];
        Emit(4, c);
    }
}

/// <summary>A sprite cut into convex polygons in its own units, at one scale.</summary>
public sealed class SpriteMesh
{
    public struct Polygon
    {
        /// <summary>
        /// Shape indexes the sprite's shapes; First and Count mark a run in Points.
        /// </summary>
        public int Shape, First, Count;
        public Vector2 Min, Max;
    }

    /// <summary>
    /// Grown by doubling, so only the first PointCount and PolygonCount entries are valid.
    /// </summary>
    public Vector2[] Points = new Vector2[64];
    public Polygon[] Polygons = new Polygon[16];
    public int PointCount, PolygonCount, ShapeCount;
    public float PixelsPerUnit;

    /// <summary>Bounds of every polygon, in sprite units.</summary>
    public Vector2 Min, Max;

    public void Clear()
    {
        // The arrays are kept for reuse. Min starts above Max so the first Add sets both; until
        // then the bounds are inverted and mean nothing.
        PointCount = PolygonCount = 0;
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
    }

    public void Add(int shape, ReadOnlySpan<Vector2> pts)
    {
        while (PointCount + pts.Length > Points.Length) Array.Resize(ref Points, Points.Length * 2);
        if (PolygonCount == Polygons.Length) Array.Resize(ref Polygons, Polygons.Length * 2);
        pts.CopyTo(Points.AsSpan(PointCount));
        // Needs at least one point, as an empty span would throw here.
        Vector2 lo = pts[0], hi = pts[0];
        foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        Min = Vector2.Min(Min, lo);
        Max = Vector2.Max(Max, hi);
        // First must be taken before PointCount moves past the new points.
        Polygons[PolygonCount++] = new Polygon { Shape = shape, First = PointCount, Count = pts.Length, Min = lo, Max = hi };
        PointCount += pts.Length;
    }

    public bool IsEmpty => PolygonCount == 0;
}
