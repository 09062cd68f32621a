/*
 * Checks the tessellator by measuring the polygons it emits instead of looking at pixels. The
 * tests put a Tessellator over a small IPolygonSink, set the transform first, then a clip or wedge
 * where needed, then draw a shape. AreaSink sums areas for comparison with geometry worked out by
 * hand, while PointSink keeps the corners so their position can be checked. Areas are in square
 * pixels, so one square unit at 100 pixels per unit counts as 10,000.
 */
using System.Numerics;
using Prattfeld.Desktop.Window;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Tests;

public class TessellatorTests
{
    /// <summary>Adds up the area of everything drawn.</summary>
    private sealed class AreaSink : IPolygonSink
    {
        /// <summary>
        /// Polygons that overlap are counted twice here, so an area test fails on overlap as well
        /// as on gaps.
        /// </summary>
        public float Area;
        public int Polygons;
        public void Fill(ReadOnlySpan<Vector2> p, Color color)
        {
            Polygons++;
            float a = 0;
            // Shoelace sum; the modulo joins the last corner to the first. For corners (0,0),
            // (2,0), (2,1), (0,1) the terms are 0, 2, 2, 0, and half of 4 gives the area 2.
            for (int i = 0; i < p.Length; i++) { var u = p[i]; var v = p[(i + 1) % p.Length]; a += u.X * v.Y - v.X * u.Y; }
            // The absolute value makes the winding direction irrelevant.
            Area += MathF.Abs(a) / 2f;
        }
    }

    private static (Tessellator tess, AreaSink sink) Make(float pixelsPerUnit = 100f)
    {
        var sink = new AreaSink();
        var tess = new Tessellator(sink);
        tess.SetTransform(Matrix3x2.Identity, Matrix3x2.CreateScale(pixelsPerUnit));
        return (tess, sink);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.0f, 0.0f)]
    public void A_horizontal_or_vertical_fill_draws_that_share_of_the_box(float fill, float share)
    {
        var size = new Vector2(2, 1);
        foreach (bool vertical in new[] { false, true })
        {
            var (tess, sink) = Make();
            // Must come before Rect, which is cut by it. A fresh tessellator per direction keeps
            // the first clip out of the second pass.
            if (vertical) tess.ClipVertical(size, fill); else tess.ClipHorizontal(size, fill);
            tess.Rect(Vector2.Zero, size, 0, 0, Color.White);
            Assert.Equal(share * 2f * 10_000f, sink.Area, 1f);
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1.0f)]
    public void A_radial_fill_draws_that_share_of_a_square(float fill)
    {
        var (tess, sink) = Make();
        // The share may be split over several wedges, so the square is drawn once per wedge and
        // the sink adds up the parts.
        for (int w = 0; w < Tessellator.WedgeCount(fill); w++)
        {
            tess.SetWedge(fill, w);
            tess.Rect(Vector2.Zero, new Vector2(2, 2), 0, 0, Color.White);
        }
        // A square's area is not spread evenly by angle, except in whole eighths.
        float expected = SquareSectorArea(fill) * 10_000f;
        // At 0.4 the sector holds about 1.637 of the 4 square units, not 1.6, because it reaches
        // past a corner.
        Assert.Equal(expected, sink.Area, expected * 0.01f + 1f);
    }

    [Fact]
    public void A_radial_fill_starts_at_the_top_and_turns_clockwise()
    {
        var sink = new PointSink();
        var tess = new Tessellator(sink);
        tess.SetTransform(Matrix3x2.Identity, Matrix3x2.Identity);
        tess.SetWedge(0.25f, 0);
        tess.Rect(Vector2.Zero, new Vector2(2, 2), 0, 0, Color.White);
        Assert.All(sink.Points, p => Assert.True(p.X >= -1e-4f && p.Y >= -1e-4f, $"{p} is outside the top-right quarter"));
    }

    [Fact]
    public void Circles_get_more_segments_when_drawn_bigger()
    {
        var (small, _) = Make(5f);
        var (big, _) = Make(400f);
        Assert.True(big.Segments(1f) > small.Segments(1f) * 3);
        // Size 2 means radius 1, or 400 pixels. The 1% margin allows for the area lost between
        // straight segments and the true circle.
        var (tess, sink) = Make(400f);
        tess.Ellipse(Vector2.Zero, new Vector2(2, 2), 0, Color.White);
        Assert.Equal(MathF.PI * 400 * 400, sink.Area, MathF.PI * 400 * 400 * 0.01f);
    }

    [Fact]
    public void Outlines_and_rings_cover_only_their_band()
    {
        var (tess, sink) = Make();
        tess.RectOutline(Vector2.Zero, new Vector2(2, 1), 0, 0.1f, 0, Color.White);
        // The band lies inside the box: 2 - 1.44 = 0.56 square units, or 5,600 square pixels.
        Assert.Equal((2f * 1f - 1.8f * 0.8f) * 10_000f, sink.Area, 5f);
        var (t2, s2) = Make(400f);
        t2.Arc(Vector2.Zero, 1f, 0.25f, 0, 360, Color.White);
        float ring = MathF.PI * (1f - 0.75f * 0.75f) * 160_000f;
        Assert.Equal(ring, s2.Area, ring * 0.01f);
    }

    [Fact]
    public void Transparent_shapes_draw_nothing()
    {
        var (tess, sink) = Make();
        tess.Shape(new Shape(ShapeKind.Circle, Vector2.Zero, Vector2.One, Color.Clear), Color.White);
        tess.Shape(new Shape(ShapeKind.Circle, Vector2.Zero, Vector2.One, Color.White), Color.White.WithAlpha(0));
        Assert.Equal(0, sink.Polygons);
    }

    private sealed class PointSink : IPolygonSink
    {
        public readonly List<Vector2> Points = new();
        /// <summary>
        /// The points are copied out because a span cannot be kept in a field.
        /// </summary>
        public void Fill(ReadOnlySpan<Vector2> p, Color color) { foreach (var v in p) Points.Add(v); }
    }

    /// <summary>Area of a 2x2 square swept clockwise from the top by a share of a full turn.</summary>
    private static float SquareSectorArea(float fill)
    {
        // Integrate numerically: fine angular steps, each a thin triangle to the square's edge.
        const int steps = 20_000;
        double area = 0, sweep = fill * 2 * Math.PI;
        for (int i = 0; i < steps; i++)
        {
            // Angles grow counter-clockwise from the X axis, so starting at a quarter turn and
            // subtracting sweeps clockwise from the top. The 0.5 samples the middle of the step.
            double a = Math.PI / 2 - sweep * (i + 0.5) / steps;
            // Distance from the centre to the edge of a square with half-side 1: 1 straight up,
            // about 1.414 towards a corner.
            double r = 1 / Math.Max(Math.Abs(Math.Cos(a)), Math.Abs(Math.Sin(a)));
            area += 0.5 * r * r * (sweep / steps);
        }
        return (float)area;
    }
}
