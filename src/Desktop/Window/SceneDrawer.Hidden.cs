using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Inside a box drawn again, what a later opaque rectangle paints over anyway need not be drawn:
/// the hills behind a scrolling floor, most of a backdrop under a panel. An item wholly under
/// such rectangles is skipped; one partly under is drawn only in the pieces of its box left
/// showing. Exact, as the later fill overwrites every one of those pixels.
/// </summary>
public sealed partial class SceneDrawer
{
    private struct Solid
    {
        public int Owner;
        public Box Box;
    }

    private readonly List<Solid> solids = new(64);
    // Per mesh, which of its polygons are plain axis-aligned rectangles (found once per cut).
    private readonly Dictionary<SpriteMesh, (int Polygons, int Points, List<int> Rects)> rectPolys = new();
    private const int MaxRectMeshes = 512;

    /// <summary>Notes the opaque rectangles, inside this box, of the items from <paramref name="from"/> drawn in it.</summary>
    private void FindSolids(FrameSnapshot f, in Box part, bool skipBelow, int from)
    {
        solids.Clear();
        var items = f.Items;
        for (int k = from; k < items.Length; k++)
        {
            if (skipBelow && inBelow[k]) continue;
            if (!bounds[k].Overlaps(part)) continue;
            if (!covers[k].IsEmpty) { AddSolid(k, in covers[k], in part); continue; }
            ref readonly var it = ref items[k];
            var mesh = meshOf[k];
            if (it.Kind != DrawKind.Sprite || mesh == null || it.Clip >= 0 || it.Color.A < 0.999f) continue;
            var m = meshToPixels[k];
            if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) continue;
            var sprite = f.Sprites.Get(it.SpriteId);
            if (sprite == null) continue;
            foreach (int p in RectsOf(mesh))
            {
                ref readonly var poly = ref mesh.Polygons[p];
                if (sprite.Shapes[poly.Shape].Color.A * it.Color.A < 0.999f) continue;
                var a = Vector2.Transform(poly.Min, m);
                var b = Vector2.Transform(poly.Max, m);
                // A pixel in from the true edges, so every pixel kept is surely filled.
                var r = new Box
                {
                    X0 = MathF.Min(a.X, b.X) + 1, Y0 = MathF.Min(a.Y, b.Y) + 1,
                    X1 = MathF.Max(a.X, b.X) - 1, Y1 = MathF.Max(a.Y, b.Y) - 1,
                };
                AddSolid(k, in r, in part);
            }
        }
    }

    private void AddSolid(int owner, in Box b, in Box part)
    {
        var c = Box.Intersect(in b, in part);
        if (!c.IsEmpty) solids.Add(new Solid { Owner = owner, Box = c });
    }

    private List<int> RectsOf(SpriteMesh mesh)
    {
        if (rectPolys.TryGetValue(mesh, out var e) && e.Polygons == mesh.PolygonCount && e.Points == mesh.PointCount) return e.Rects;
        if (rectPolys.Count >= MaxRectMeshes) rectPolys.Clear();
        var rects = e.Rects ?? new List<int>();
        rects.Clear();
        for (int p = 0; p < mesh.PolygonCount; p++)
            if (IsRect(mesh, in mesh.Polygons[p])) rects.Add(p);
        rectPolys[mesh] = (mesh.PolygonCount, mesh.PointCount, rects);
        return rects;
    }

    /// <summary>Four corners of its own bounds, each step along one axis only.</summary>
    private static bool IsRect(SpriteMesh mesh, in SpriteMesh.Polygon poly)
    {
        if (poly.Count != 4 || poly.Max.X <= poly.Min.X || poly.Max.Y <= poly.Min.Y) return false;
        const float eps = 1e-5f;
        for (int i = 0; i < 4; i++)
        {
            var p = mesh.Points[poly.First + i];
            var q = mesh.Points[poly.First + (i + 1) % 4];
            bool px = MathF.Abs(p.X - poly.Min.X) < eps || MathF.Abs(p.X - poly.Max.X) < eps;
            bool py = MathF.Abs(p.Y - poly.Min.Y) < eps || MathF.Abs(p.Y - poly.Max.Y) < eps;
            if (!px || !py) return false;
            bool sameX = MathF.Abs(p.X - q.X) < eps, sameY = MathF.Abs(p.Y - q.Y) < eps;
            if (sameX == sameY) return false;
        }
        return true;
    }

    private const int MaxPieces = 4;
    private const float MinSavedArea = 64f * 64f;  // pixels
    private readonly List<Box> pieces = new(MaxPieces * 2);

    /// <summary>
    /// The whole-pixel boxes of item i's box in this pass that later solids leave showing: cut
    /// where one spans a box edge to edge, a band across the middle making two. None when
    /// nothing of it shows; false when nothing was cut.
    /// </summary>
    private bool Pieces(int i, in Box part) => Pieces(in bounds[i], i, in part);

    /// <summary>The same for a box under every solid from item <paramref name="after"/> on.</summary>
    private bool Pieces(in Box of, int after, in Box part)
    {
        pieces.Clear();
        var c = new Box
        {
            X0 = MathF.Max(MathF.Floor(of.X0), part.X0), Y0 = MathF.Max(MathF.Floor(of.Y0), part.Y0),
            X1 = MathF.Min(MathF.Ceiling(of.X1), part.X1), Y1 = MathF.Min(MathF.Ceiling(of.Y1), part.Y1),
        };
        if (c.IsEmpty) return true;
        pieces.Add(c);
        bool cut = false;
        foreach (var s in solids)
        {
            if (s.Owner <= after) continue;
            ref readonly var r = ref s.Box;
            // The rows (or columns) the solid surely fills whole.
            float ry0 = MathF.Ceiling(r.Y0), ry1 = MathF.Floor(r.Y1), rx0 = MathF.Ceiling(r.X0), rx1 = MathF.Floor(r.X1);
            for (int k = pieces.Count - 1; k >= 0; k--)
            {
                var p = pieces[k];
                if (r.X0 <= p.X0 && r.X1 >= p.X1 && ry0 < p.Y1 && ry1 > p.Y0 && ry1 > ry0)
                {
                    bool above = ry0 > p.Y0, below = ry1 < p.Y1;
                    if (above && below && pieces.Count >= MaxPieces) continue;
                    pieces.RemoveAt(k);
                    if (above) pieces.Add(p with { Y1 = ry0 });
                    if (below) pieces.Add(p with { Y0 = ry1 });
                    cut = true;
                }
                else if (r.Y0 <= p.Y0 && r.Y1 >= p.Y1 && rx0 < p.X1 && rx1 > p.X0 && rx1 > rx0)
                {
                    bool left = rx0 > p.X0, right = rx1 < p.X1;
                    if (left && right && pieces.Count >= MaxPieces) continue;
                    pieces.RemoveAt(k);
                    if (left) pieces.Add(p with { X1 = rx0 });
                    if (right) pieces.Add(p with { X0 = rx1 });
                    cut = true;
                }
            }
            if (pieces.Count == 0) break;
        }
        if (!cut || pieces.Count == 0) return cut;
        // Each piece costs a scissor change and a flush of the batch: worth it for big savings only.
        float showing = 0;
        foreach (var p in pieces) showing += p.Area;
        return c.Area - showing >= MinSavedArea;
    }

    /// <summary>The still picture, shown only where the solids drawn next leave it showing.</summary>
    private void ShowBelow(in Box part)
    {
        if (solids.Count == 0 || !Pieces(in part, -1, in part))
        {
            Show(in belowRt, (int)part.X0, (int)part.Y0, (int)part.X1, (int)part.Y1);
            return;
        }
        foreach (var p in pieces) Show(in belowRt, (int)p.X0, (int)p.Y0, (int)p.X1, (int)p.Y1);
    }
}
