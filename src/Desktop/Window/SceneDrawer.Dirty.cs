using System.Numerics;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Where the picture changed this frame, kept three ways: a few boxes that are drawn again (old
/// and new places of changed items, merged when near); the exact changed boxes within them,
/// polygon by polygon for big sprites (a swelling ring marks its band, not the box around it),
/// which the stencil can hold the drawing to; and a grid of small tiles those mark, which
/// tells how much of the window really changed.
/// </summary>
public sealed partial class SceneDrawer
{
    private const int Tile = 16;  // pixels
    // A changed sprite bigger than this (in pixels) marks its polygons one by one instead of its box.
    private const float BigItemArea = 96f * 96f;

    private const int MaxMarks = 2048;
    private const float RunArea = 4f * Tile * Tile;  // pixels: polygons taken together up to this box
    // With the changes filling less than this share of their boxes, the boxes are drawn masked.
    private const float StencilShare = 0.5f;

    private bool[] tiles = [];
    private int tileCols, tileRows, markedTiles;
    private readonly List<Box> dirty = new(MaxDirty + 1);
    private readonly List<Box> marks = new(256);
    private bool marksOverflow;

    private void ClearDirty(int w, int h)
    {
        tileCols = (w + Tile - 1) / Tile;
        tileRows = (h + Tile - 1) / Tile;
        if (tiles.Length < tileCols * tileRows) tiles = new bool[tileCols * tileRows];
        else Array.Clear(tiles, 0, tileCols * tileRows);
        markedTiles = 0;
        dirty.Clear();
        marks.Clear();
        marksOverflow = false;
    }

    /// <summary>Notes an exact changed box: in the grid and for the stencil.</summary>
    private void MarkExact(in Box b)
    {
        if (b.IsEmpty) return;
        if (marks.Count < MaxMarks) marks.Add(b);
        else marksOverflow = true;
        int c0 = Math.Max(0, (int)MathF.Floor(b.X0) / Tile), c1 = Math.Min(tileCols - 1, (int)MathF.Ceiling(b.X1 - 1) / Tile);
        int r0 = Math.Max(0, (int)MathF.Floor(b.Y0) / Tile), r1 = Math.Min(tileRows - 1, (int)MathF.Ceiling(b.Y1 - 1) / Tile);
        for (int r = r0; r <= r1; r++)
        {
            int row = r * tileCols;
            for (int c = c0; c <= c1; c++)
            {
                if (tiles[row + c]) continue;
                tiles[row + c] = true;
                markedTiles++;
            }
        }
    }

    /// <summary>
    /// Where a sprite's polygons lie, in pixels, as boxes within a box. Neighbouring polygons of
    /// one shape are taken together while their box stays small: a ring's band becomes a chain
    /// of boxes along it.
    /// </summary>
    private static void PolygonRuns(SpriteMesh mesh, Matrix3x2 toPixels, in Box within, List<Box> into)
    {
        var run = default(Box);
        int shape = -1;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ref readonly var poly = ref mesh.Polygons[p];
            var b = Around(poly.Min, poly.Max, toPixels);
            if (poly.Shape == shape && !run.IsEmpty)
            {
                var u = Box.Union(run, b);
                if (u.Area <= RunArea) { run = u; continue; }
            }
            AddClipped(into, in run, in within);
            run = b;
            shape = poly.Shape;
        }
        AddClipped(into, in run, in within);
    }

    private static void AddClipped(List<Box> into, in Box b, in Box within)
    {
        var c = Box.Intersect(in b, in within);
        if (!c.IsEmpty) into.Add(c);
    }

    private readonly List<Box> runs = new(256);

    private void MarkPolygons(SpriteMesh mesh, Matrix3x2 toPixels, in Box within)
    {
        runs.Clear();
        PolygonRuns(mesh, toPixels, in within, runs);
        foreach (var r in runs) MarkExact(in r);
    }

    /// <summary>An item's old or new place: its polygons when it is a big sprite, else its box.</summary>
    private void MarkItem(in Box bounds, SpriteMesh? mesh, Matrix3x2 toPixels)
    {
        if (bounds.IsEmpty) return;
        AddBox(dirty, bounds);
        if (mesh != null && bounds.Area > BigItemArea) MarkPolygons(mesh, toPixels, in bounds);
        else MarkExact(in bounds);
    }

    /// <summary>The share of the window marked changed.</summary>
    private float DirtyArea(int w, int h) => MathF.Min(markedTiles * (float)(Tile * Tile), w * (float)h);
}
