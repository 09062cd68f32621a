using System.Numerics;
using Prattfeld.Engine;
using Raylib_cs;
using EColor = Prattfeld.Engine.Color;
using Image = Prattfeld.Engine.Image;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Draws a frame snapshot and nothing else: world items through the frame's camera, canvas
/// items in screen units, in the snapshot's order. Shapes are tessellated at the window's
/// resolution so they stay crisp at any size; each sprite is cut into polygons once per scale.
/// With <see cref="KeepFrame"/>, two pictures are kept: the last frame (the window itself where
/// it holds its last frame, else a render texture copied to the window each frame), and a
/// still picture of the items that have not changed for a while (floors, walls, panels, the hub
/// behind a dialog). Each frame draws again only the boxes where something changed (by id and
/// value against the last frame): the still picture there, then the other items that reach
/// into the box, in order. The picture is the same, pixel for pixel, as drawing the frame whole.
/// </summary>
public sealed unsafe partial class SceneDrawer : IPolygonSink, IDisposable
{
    private const float Slack = 2f;  // pixels around an item's box, beyond its last filled pixel
    private const int MaxMeshes = 4096;
    private const int MaxDirty = 12;
    // Past this many polygon pairs, two sprites are compared by box only.
    private const int MaxPolygonPairs = 4096;
    // Past this share of the window, drawing it all at once is cheaper than piece by piece.
    private const float WholeShare = 0.55f;
    private const float MergeGap = 16f;  // pixels: nearby changes are drawn as one box
    // An item that changed this recently is not put in the still picture, so the picture is
    // not redrawn for something only pausing between moves.
    private const int StillAfterFrames = 10;
    private const int MaxStillWait = 600;
    // A big sprite that has moved costs more to mend the picture for: it waits longer.
    private const int BigStillAfterFrames = 40;

    private struct Box
    {
        public float X0, Y0, X1, Y1;
        public readonly bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public readonly bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public readonly float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

        public static Box Intersect(in Box a, in Box b) =>
            new() { X0 = MathF.Max(a.X0, b.X0), Y0 = MathF.Max(a.Y0, b.Y0), X1 = MathF.Min(a.X1, b.X1), Y1 = MathF.Min(a.Y1, b.Y1) };

        public static Box Union(in Box a, in Box b) =>
            a.IsEmpty ? b : b.IsEmpty ? a : new Box { X0 = MathF.Min(a.X0, b.X0), Y0 = MathF.Min(a.Y0, b.Y0), X1 = MathF.Max(a.X1, b.X1), Y1 = MathF.Max(a.Y1, b.Y1) };

        public readonly bool Near(in Box o, float gap) => X0 - gap < o.X1 && o.X0 - gap < X1 && Y0 - gap < o.Y1 && o.Y0 - gap < Y1;
    }

    private struct Track
    {
        public DrawItem Item;
        public DrawClip Clip;
        public int PointsHash;
        public long SeenAt, ChangedAt;
        public int StillWait;  // frames still before joining the still picture, when more than the usual
        public bool Moved;  // changed since it was first drawn
        public int Index;
        public Box Bounds, PrevBounds;
        // The mesh the item was drawn with and its mapping, to mark its old place polygon by polygon.
        public SpriteMesh? Mesh, PrevMesh;
        public int MeshPolygons, PrevMeshPolygons;
        public Matrix3x2 ToPixels, PrevToPixels;

        /// <summary>The mesh of the last frame, while it still holds the polygons drawn then.</summary>
        public readonly SpriteMesh? LastMesh => Mesh != null && Mesh.PolygonCount == MeshPolygons ? Mesh : null;

        public readonly SpriteMesh? PrevLastMesh => PrevMesh != null && PrevMesh.PolygonCount == PrevMeshPolygons ? PrevMesh : null;
    }

    private readonly Tessellator tess;
    private readonly TextDrawer text;
    private int activeClip;
    private Letterbox box;

    private readonly Dictionary<(int Id, int Scale), SpriteMesh> meshes = new();
    private readonly Dictionary<int, Track> tracks = new();
    private bool removedAny, lastBusy;
    private readonly List<int> gone = new();
    private Box[] bounds = new Box[256];
    private bool keptValid;
    private (int, int) keptSize;
    private readonly HashSet<int> belowSet = new();
    // Boxes of the still picture to draw again: merged ones, and runs along big sprites' polygons
    // (drawing a box again is the same however often, so these may overlap).
    private readonly List<Box> repairs = new(MaxDirty + 1);
    private readonly List<Box> repairRuns = new(64);
    private const int MaxRepairRuns = 512;
    private const int MaskedRepairRuns = 8;
    private bool belowValid;
    // Items this frame that are not in the still picture, by index, in order.
    private readonly List<int> open = new(64);
    private bool[] inBelow = new bool[256];
    // Per item this frame: its sprite's mesh and the mesh-to-pixels matrix, for a closer look
    // at shapes whose box is mostly empty (an arena's rim).
    private SpriteMesh?[] meshOf = new SpriteMesh?[256];
    // Per item this frame: a pixel box it fills with solid colour, or empty.
    private Box[] covers = new Box[256];
    private Matrix3x2[] meshToPixels = new Matrix3x2[256];
    private EColor belowBackground;
    private EColor keptBackground;
    private long frameNo;
    private Matrix3x2 lastWorld, lastScreen;
    private int lastGlyphs = -1;
    // The box the current pass may touch: scissors are cut down to it.
    private (int X0, int Y0, int X1, int Y1) pass;

    public SceneDrawer(FontAtlas atlas)
    {
        tess = new Tessellator(this);
        text = new TextDrawer(atlas);
        Atlas = atlas;
    }

    public FontAtlas Atlas { get; }

    /// <summary>
    /// Keep the frame and redraw only what changed. Only without multisampling: the kept
    /// pictures are not multisampled, so they would not match a multisampled window.
    /// </summary>
    public bool KeepFrame { get; set; }

    // Figures for the bench: frames drawn whole or in pieces, and the still picture's upkeep.
    /// <summary>The last frame's time spent finding what changed (before any drawing), in milliseconds.</summary>
    public double FindMs { get; private set; }

    public int WholeFrames { get; private set; }
    public int PartFrames { get; private set; }
    public int BelowRedraws { get; private set; }
    public int BelowRepairs { get; private set; }

    /// <summary>Pixels drawn again in pieces, summed over frames.</summary>
    public double PartPixels { get; private set; }

    public void Dispose()
    {
        Unload(ref keptRt, ref keptLoaded);
        Unload(ref belowRt, ref belowLoaded);
        keptValid = belowValid = false;
        belowSet.Clear();
    }

    public void Draw(FrameSnapshot f, Letterbox lb)
    {
        box = lb;
        frameNo++;
        long findStart = System.Diagnostics.Stopwatch.GetTimestamp();
        FindMs = 0;
        text.Prepare(f);
        Atlas.SetPixelSize(AtlasSizeFor(lb));
        Atlas.Update();
        var unitsToPixels = lb.UnitsToPixels;
        var worldToPixels = f.WorldToScreen * unitsToPixels;
        int w = lb.WindowWidth, h = lb.WindowHeight;
        pass = (0, 0, w, h);
        // The very first frame is drawn whole so the window shows up without waiting for the kept pictures.
        if (!KeepFrame || frameNo == 1 || !Load(ref belowRt, ref belowLoaded, w, h, stencil: true) || (!WindowKeeps && !Load(ref keptRt, ref keptLoaded, w, h, stencil: true)))
        {
            DrawWhole(f, unitsToPixels, worldToPixels, null);
            keptValid = false;
            return;
        }
        if (keptSize != (w, h)) { keptSize = (w, h); keptValid = belowValid = false; belowSet.Clear(); stencilStale = true; }

        int n = f.ItemCount;
        if (bounds.Length < n)
        {
            int size = Math.Max(n, bounds.Length * 2);
            bounds = new Box[size];
            inBelow = new bool[size];
            meshOf = new SpriteMesh?[size];
            covers = new Box[size];
            meshToPixels = new Matrix3x2[size];
        }
        var items = f.Items;
        for (int i = 0; i < n; i++)
        {
            meshOf[i] = null;
            var view = items[i].Screen ? unitsToPixels : worldToPixels;
            bounds[i] = BoundsOf(f, in items[i], view, i);
            covers[i] = bounds[i].IsEmpty ? default : SolidBox(f, in items[i], view);
        }
        bool collect = false;
        FindChanges(f, unitsToPixels, worldToPixels, ref collect);
        float changed = DirtyArea(w, h);
        bool busy = changed > WholeShare * w * h;
        bool whole = busy || !keptValid || f.Background != keptBackground;
        // While most of the window changes frame after frame (a moving camera), keeping the
        // frame in a texture is wasted work: it is kept again once a frame changes less.
        bool keepThis = WindowKeeps || !(busy && lastBusy);
        lastBusy = busy;
        var frameTarget = WindowKeeps || !keepThis ? Target.Window : Target.Kept;

        bool belowWhole = UpdateBelow(f);
        FindMs = System.Diagnostics.Stopwatch.GetElapsedTime(findStart).TotalMilliseconds;
        if (belowWhole)
        {
            // The still items alone, over the background: the picture changed boxes start from.
            Bind(Target.Below);
            DrawWhole(f, unitsToPixels, worldToPixels, onlyBelow: true);
            belowValid = true;
            belowBackground = f.Background;
            BelowRedraws++;
            Bind(frameTarget);
            Show(in belowRt, 0, 0, w, h);
            DrawItems(f, unitsToPixels, worldToPixels, skipBelow: true, cull: null);
            WholeFrames++;
        }
        else
        {
            if (repairs.Count + repairRuns.Count > 0)
            {
                // Items that joined or left the still picture: draw those boxes of it again.
                Bind(Target.Below);
                foreach (var r in repairs) RepairBelow(f, in r, unitsToPixels, worldToPixels);
                // Many runs (wave marks strewn over the water joining or leaving) are drawn in
                // one pass held to them by the stencil: a pass each would cost more than the drawing.
                if (repairRuns.Count > MaskedRepairRuns) RepairBelowMasked(f, unitsToPixels, worldToPixels);
                else foreach (var r in repairRuns) RepairBelow(f, in r, unitsToPixels, worldToPixels);
                pass = (0, 0, w, h);
            }
            Bind(frameTarget);
            if (whole)
            {
                if (belowValid)
                {
                    Show(in belowRt, 0, 0, w, h);
                    DrawItems(f, unitsToPixels, worldToPixels, skipBelow: true, cull: null);
                }
                else DrawWhole(f, unitsToPixels, worldToPixels, null);
                WholeFrames++;
            }
            else
            {
                // Where the changes fill little of their boxes (a swelling ring, marks strewn
                // over the water), the stencil keeps the boxes' drawing to the changed pixels.
                float boxes = 0;
                foreach (var d in dirty) boxes += d.Area;
                bool masked = !marksOverflow && changed < StencilShare * boxes;
                if (masked) BeginStencil(marks);
                bool any = false;
                foreach (var d in dirty)
                {
                    if (!DrawPart(f, d, unitsToPixels, worldToPixels)) continue;
                    any = true;
                    var (x0, y0, x1, y1) = Pixels(d);
                    PartPixels += Math.Max(0, x1 - x0) * (double)Math.Max(0, y1 - y0);
                }
                pass = (0, 0, w, h);
                if (masked) EndStencil();
                if (any) PartFrames++;
            }
        }
        if (frameTarget == Target.Kept)
        {
            Bind(Target.Window);
            CopyToWindow(in keptRt);
        }
        Bind(Target.Window);
        keptValid = keepThis;
        keptBackground = f.Background;
    }

    private (int X0, int Y0, int X1, int Y1) Pixels(in Box d) =>
        (Math.Max(0, (int)MathF.Floor(d.X0)), Math.Max(0, (int)MathF.Floor(d.Y0)),
         Math.Min(box.WindowWidth, (int)MathF.Ceiling(d.X1)), Math.Min(box.WindowHeight, (int)MathF.Ceiling(d.Y1)));

    /// <summary>Clears to the bars and the background, then draws the items (all, or only those in the still picture).</summary>
    private void DrawWhole(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels, bool? onlyBelow)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(box);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        if (onlyBelow == true) DrawItems(f, unitsToPixels, worldToPixels, skipBelow: false, cull: null, onlyBelow: true);
        else DrawItems(f, unitsToPixels, worldToPixels, skipBelow: false, cull: null);
    }

    /// <summary>Draws items in order inside the game area; optionally only those reaching into a box.</summary>
    private void DrawItems(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels, bool skipBelow, Box? cull, bool onlyBelow = false, int from = 0)
    {
        // The game area clips everything, so nothing spills onto the bars.
        BeginAreaClip();
        var items = f.Items;
        bool marks = KeepFrame && items.Length <= inBelow.Length;
        for (int i = from; i < items.Length; i++)
        {
            if (marks && skipBelow && inBelow[i]) continue;
            if (marks && onlyBelow && !inBelow[i]) continue;
            if (cull is { } c && !bounds[i].Overlaps(c)) continue;
            ref readonly var it = ref items[i];
            var view = it.Screen ? unitsToPixels : worldToPixels;
            if (cull is { } pc && solids.Count > 0 && Pieces(i, in pc))
            {
                // Drawn once in each piece left showing, held to it: each pixel still once.
                var whole = pass;
                foreach (var p in pieces)
                {
                    pass = ((int)p.X0, (int)p.Y0, (int)p.X1, (int)p.Y1);
                    activeClip = int.MinValue;
                    SetClip(f, it.Clip, view);
                    tess.CullTo(new Vector2(p.X0 - 1, p.Y0 - 1), new Vector2(p.X1 + 1, p.Y1 + 1));
                    DrawAny(f, in it, view);
                }
                pass = whole;
                activeClip = int.MinValue;
                tess.CullTo(new Vector2(pc.X0 - 1, pc.Y0 - 1), new Vector2(pc.X1 + 1, pc.Y1 + 1));
                continue;
            }
            SetClip(f, it.Clip, view);
            DrawAny(f, in it, view);
        }
        EndScissor();
    }

    /// <summary>Draws one changed box again: from the still picture (or the background) up, every other item reaching into it, in order.</summary>
    private bool DrawPart(FrameSnapshot f, in Box d, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        var (x0, y0, x1, y1) = Pixels(in d);
        if (x1 <= x0 || y1 <= y0) return false;
        pass = (x0, y0, x1, y1);
        var part = new Box { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
        // A solid panel over the whole box hides everything before it: start there.
        int start = 0;
        var items0 = f.Items;
        for (int i = items0.Length - 1; i >= 0; i--)
        {
            if (!covers[i].IsEmpty && covers[i].X0 <= x0 && covers[i].Y0 <= y0 && covers[i].X1 >= x1 && covers[i].Y1 >= y1) { start = i; break; }
        }
        if (start > 0 && !inBelow[start])
        {
            // Changes wholly under the panel do not show: nothing from it up changed here.
            if (!removedAny && !ChangedFrom(f, start, in part)) return false;
            tess.CullTo(new Vector2(x0 - 1, y0 - 1), new Vector2(x1 + 1, y1 + 1));
            FindSolids(f, in part, skipBelow: false, start);
            DrawItems(f, unitsToPixels, worldToPixels, skipBelow: false, cull: part, from: start);
            solids.Clear();
            tess.StopCulling();
            return true;
        }
        bool fromBelow = belowValid;
        FindSolids(f, in part, fromBelow, 0);
        if (fromBelow) ShowBelow(in part);
        else
        {
            // The black bars and the background, inside this box only; drawn, as clearing
            // would not heed the stencil.
            ScissorPixels(x0, y0, x1 - x0, y1 - y0);
            var area = AreaPixels(box);
            Raylib.DrawRectangle(0, 0, box.WindowWidth, box.WindowHeight, Raylib_cs.Color.Black);
            Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        }
        // Big shapes reach into many boxes: only their pieces inside this one are filled.
        tess.CullTo(new Vector2(x0 - 1, y0 - 1), new Vector2(x1 + 1, y1 + 1));
        DrawItems(f, unitsToPixels, worldToPixels, skipBelow: fromBelow, cull: part);
        solids.Clear();
        tess.StopCulling();
        return true;
    }

    private bool ChangedFrom(FrameSnapshot f, int start, in Box part)
    {
        var items = f.Items;
        for (int i = start; i < items.Length; i++)
            if (bounds[i].Overlaps(part) && tracks[items[i].Id].ChangedAt == frameNo) return true;
        return false;
    }

    // ---- the still picture ----

    /// <summary>
    /// Keeps the still picture's items up to date: an item that has not changed for a while and
    /// lies under nothing outside the picture joins it; one that changed, went, or now lies under
    /// such a thing leaves it. Notes the boxes of the picture to draw again; true when it is
    /// simpler to draw the picture whole.
    /// </summary>
    private bool UpdateBelow(FrameSnapshot f)
    {
        var items = f.Items;
        repairs.Clear();
        repairRuns.Clear();
        bool full = !belowValid || f.Background != belowBackground;
        open.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            inBelow[i] = false;
            int id = items[i].Id;
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(tracks, id);
            bool was = belowSet.Contains(id);
            if (bounds[i].IsEmpty)
            {
                if (was) { belowSet.Remove(id); Repair(in t.PrevBounds, t.PrevLastMesh, t.PrevToPixels); }
                continue;
            }
            // A member stays while it does not change; a newcomer must have kept still a while.
            int wait = Math.Max(t.StillWait, t.Moved && bounds[i].Area > BigItemArea ? BigStillAfterFrames : StillAfterFrames);
            bool still = frameNo - t.ChangedAt >= (was ? 1 : wait);
            if (still && !UnderOpen(i))
            {
                inBelow[i] = true;
                if (!was) { belowSet.Add(id); Repair(in bounds[i], meshOf[i], meshToPixels[i]); }
                continue;
            }
            if (was)
            {
                belowSet.Remove(id);
                Repair(in t.PrevBounds, t.PrevLastMesh, t.PrevToPixels);
                // Something that keeps moving now and then (water stepping along) waits longer
                // each time before it joins again, so the picture is not mended over and over.
                t.StillWait = Math.Min(Math.Max(t.StillWait, StillAfterFrames) * 2, MaxStillWait);
            }
            open.Add(i);
        }
        gone.Clear();
        foreach (int id in belowSet)
        {
            if (tracks.TryGetValue(id, out var t) && t.SeenAt == frameNo) continue;
            gone.Add(id);
            if (t.SeenAt > 0) Repair(in t.Bounds, t.LastMesh, t.ToPixels);
            else full = true;
        }
        foreach (int id in gone) belowSet.Remove(id);
        if (!full)
        {
            float area = 0;
            foreach (var r in repairs) area += r.Area;
            foreach (var r in repairRuns) area += r.Area;
            full = area > WholeShare * box.WindowWidth * box.WindowHeight;
        }
        if (full) { repairs.Clear(); repairRuns.Clear(); }
        return full;
    }

    /// <summary>
    /// Notes an item's place in the still picture to draw again: a big sprite (an arena's wall
    /// joining or leaving) along its polygons, which cover far less than its box.
    /// </summary>
    private void Repair(in Box bounds, SpriteMesh? mesh, Matrix3x2 toPixels)
    {
        if (bounds.IsEmpty) return;
        if (mesh != null && bounds.Area > BigItemArea)
        {
            int before = repairRuns.Count;
            PolygonRuns(mesh, toPixels, in bounds, repairRuns);
            if (repairRuns.Count <= MaxRepairRuns) return;
            repairRuns.RemoveRange(before, repairRuns.Count - before);
        }
        AddBox(repairs, bounds);
    }

    /// <summary>Draws one box of the still picture again: the background and the picture's items in it.</summary>
    private void RepairBelow(FrameSnapshot f, in Box r, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        var (x0, y0, x1, y1) = Pixels(in r);
        if (x1 <= x0 || y1 <= y0) return;
        pass = (x0, y0, x1, y1);
        ScissorPixels(x0, y0, x1 - x0, y1 - y0);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(box);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        tess.CullTo(new Vector2(x0 - 1, y0 - 1), new Vector2(x1 + 1, y1 + 1));
        DrawItems(f, unitsToPixels, worldToPixels, skipBelow: false, cull: new Box { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 }, onlyBelow: true);
        tess.StopCulling();
        BelowRepairs++;
    }

    /// <summary>Draws the still picture again along all the repair runs at once, through the stencil.</summary>
    private void RepairBelowMasked(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        var u = default(Box);
        foreach (var r in repairRuns) u = Box.Union(u, r);
        var (x0, y0, x1, y1) = Pixels(in u);
        if (x1 <= x0 || y1 <= y0) return;
        BeginStencil(repairRuns);
        pass = (x0, y0, x1, y1);
        // Drawn, not cleared: clearing would not heed the stencil.
        ScissorPixels(x0, y0, x1 - x0, y1 - y0);
        var area = AreaPixels(box);
        Raylib.DrawRectangle(0, 0, box.WindowWidth, box.WindowHeight, Raylib_cs.Color.Black);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        tess.CullTo(new Vector2(x0 - 1, y0 - 1), new Vector2(x1 + 1, y1 + 1));
        DrawItems(f, unitsToPixels, worldToPixels, skipBelow: false, cull: new Box { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 }, onlyBelow: true);
        tess.StopCulling();
        EndStencil();
        BelowRepairs++;
    }

    /// <summary>
    /// Whether an item may touch a pixel of an earlier item outside the still picture (then it
    /// cannot be in the picture either). Two sprites are compared polygon by polygon: a wall
    /// round an arena has a box as big as the arena but touches little of it.
    /// </summary>
    private readonly List<Box> openRuns = new(256);

    private bool UnderOpen(int i)
    {
        ref readonly var b = ref bounds[i];
        var mi = meshOf[i];
        for (int k = 0; k < open.Count; k++)
        {
            int j = open[k];
            if (!b.Overlaps(bounds[j])) continue;
            if (mi == null) return true;
            var mj = meshOf[j];
            if (mj == null)
            {
                if (MeshReaches(mi, meshToPixels[i], bounds[j])) return true;
                continue;
            }
            if (mi.PolygonCount * mj.PolygonCount > MaxPolygonPairs)
            {
                // Too many pairs: the other sprite's polygons taken in runs (marks strewn over
                // the water have a box as big as the window but lie only here and there).
                openRuns.Clear();
                PolygonRuns(mj, meshToPixels[j], in b, openRuns);
                foreach (var r in openRuns)
                    if (MeshReaches(mi, meshToPixels[i], in r)) return true;
                continue;
            }
            for (int q = 0; q < mj.PolygonCount; q++)
            {
                ref readonly var poly = ref mj.Polygons[q];
                var pb = Around(poly.Min, poly.Max, meshToPixels[j]);
                if (pb.Overlaps(b) && pb.Overlaps(bounds[j]) && MeshReaches(mi, meshToPixels[i], pb)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether any polygon of a mesh may reach into a pixel box.</summary>
    private static bool MeshReaches(SpriteMesh mesh, Matrix3x2 toPixels, in Box box)
    {
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ref readonly var poly = ref mesh.Polygons[p];
            if (Around(poly.Min, poly.Max, toPixels).Overlaps(box)
                && PolygonReaches(mesh.Points.AsSpan(poly.First, poly.Count), toPixels, in box)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a convex polygon reaches into a box: it does not when one of its edges has the
    /// whole box on its outer side. A big band's bounding box covers much it never fills (the
    /// rim round an arena), and this keeps such shapes in the still picture.
    /// </summary>
    private static bool PolygonReaches(ReadOnlySpan<Vector2> pts, Matrix3x2 toPixels, in Box box)
    {
        int n = pts.Length;
        if (n < 3) return true;
        Span<Vector2> px = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        var mid = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            px[i] = Vector2.Transform(pts[i], toPixels);
            mid += px[i];
        }
        mid /= n;
        for (int i = 0; i < n; i++)
        {
            var a = px[i];
            var e = px[(i + 1) % n] - a;
            if (e.LengthSquared() < 1e-8f) continue;
            float inside = Cross(e, mid - a);
            if (MathF.Abs(inside) < 1e-6f) continue;
            // Every corner strictly outside this edge: separated.
            if (Outside(e, a, box.X0, box.Y0, inside) && Outside(e, a, box.X1, box.Y0, inside)
                && Outside(e, a, box.X0, box.Y1, inside) && Outside(e, a, box.X1, box.Y1, inside)) return false;
        }
        return true;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        static bool Outside(Vector2 e, Vector2 a, float x, float y, float inside) => Cross(e, new Vector2(x, y) - a) * inside < 0;
    }

    private void DrawAny(FrameSnapshot f, in DrawItem it, Matrix3x2 view)
    {
        if (it.Kind == DrawKind.FocusRing) Ring(in it, view);
        else DrawItem(f, in it, view);
    }

    // ---- what changed ----

    /// <summary>
    /// Compares every item with the last frame's item of the same id (its values, the view it is
    /// seen through, its place in the order) and collects where the picture changed: the old and
    /// the new box of each changed item, and the old box of each item gone.
    /// </summary>
    private void FindChanges(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels, ref bool whole)
    {
        ClearDirty(box.WindowWidth, box.WindowHeight);
        bool worldMoved = worldToPixels != lastWorld, screenMoved = unitsToPixels != lastScreen;
        bool glyphs = Atlas.Generation != lastGlyphs;
        lastWorld = worldToPixels;
        lastScreen = unitsToPixels;
        lastGlyphs = Atlas.Generation;
        var items = f.Items;
        int lastIndex = -1;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(tracks, it.Id, out bool known);
            var clip = it.Clip >= 0 ? f.Clips[it.Clip] : default;
            // Lines by their points; sprites by their shape count, as art can be added to after it is first drawn.
            int hash = it.Kind == DrawKind.Line ? PointsHash(f.Points.Slice(it.First, it.Count))
                : it.SpriteId != 0 ? f.Sprites.Get(it.SpriteId)?.Shapes.Count ?? -1 : 0;
            known &= t.SeenAt == frameNo - 1;
            // An item that moved past another in the order changes the picture where they meet.
            bool inOrder = known && t.Index > lastIndex;
            bool same = known && inOrder
                && !(it.Kind == DrawKind.Particles && it.Count > 0)
                && !(it.Screen ? screenMoved : worldMoved)
                && !(glyphs && it.Kind == DrawKind.Label)
                && hash == t.PointsHash
                && SameClip(clip, t.Clip)
                && Same(in it, in t.Item);
            if (!same)
            {
                t.ChangedAt = frameNo;
                t.Moved |= known;
                // The old place by polygons only while the mesh is the one it was drawn with.
                if (known && !whole) MarkItem(in t.Bounds, hash == t.PointsHash && t.Mesh?.PolygonCount == t.MeshPolygons ? t.Mesh : null, t.ToPixels);
                if (!whole) MarkItem(in bounds[i], meshOf[i], meshToPixels[i]);
            }
            if (known) lastIndex = t.Index;
            t.Item = it;
            t.Clip = clip;
            t.PointsHash = hash;
            t.SeenAt = frameNo;
            t.Index = i;
            t.PrevBounds = known ? t.Bounds : bounds[i];
            t.Bounds = bounds[i];
            t.PrevMesh = known ? t.Mesh : meshOf[i];
            t.PrevMeshPolygons = known ? t.MeshPolygons : meshOf[i]?.PolygonCount ?? 0;
            t.PrevToPixels = known ? t.ToPixels : meshToPixels[i];
            t.Mesh = meshOf[i];
            t.MeshPolygons = t.Mesh?.PolygonCount ?? 0;
            t.ToPixels = meshToPixels[i];
        }
        // Items gone since the last frame leave their old place to be drawn again.
        gone.Clear();
        removedAny = false;
        foreach (var kv in tracks)
        {
            if (kv.Value.SeenAt == frameNo) continue;
            if (kv.Value.SeenAt == frameNo - 1)
            {
                removedAny = true;
                if (!whole) MarkItem(kv.Value.Bounds, null, default);
            }
            if (kv.Value.SeenAt < frameNo - 1) gone.Add(kv.Key);
        }
        foreach (var id in gone) tracks.Remove(id);
    }

    /// <summary>Adds a changed box, merging it with boxes it touches or nears, keeping their number small.</summary>
    private static void AddBox(List<Box> dirty, Box b)
    {
        if (b.IsEmpty) return;
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int k = 0; k < dirty.Count; k++)
            {
                if (!dirty[k].Near(b, MergeGap)) continue;
                b = Box.Union(dirty[k], b);
                dirty.RemoveAt(k);
                merged = true;
                break;
            }
        }
        if (dirty.Count < MaxDirty) { dirty.Add(b); return; }
        // Too many: fold it into the box that grows least.
        int best = 0;
        float growth = float.MaxValue;
        for (int k = 0; k < dirty.Count; k++)
        {
            float g = Box.Union(dirty[k], b).Area - dirty[k].Area;
            if (g < growth) { growth = g; best = k; }
        }
        var u = Box.Union(dirty[best], b);
        dirty.RemoveAt(best);
        AddBox(dirty, u);
    }

    private static bool SameClip(in DrawClip a, in DrawClip b) => a.Screen == b.Screen && a.Min == b.Min && a.Max == b.Max;

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && a.Screen == b.Screen && a.Matrix == b.Matrix && a.Color == b.Color
        && (a.Clip < 0) == (b.Clip < 0)
        && a.SpriteId == b.SpriteId && a.FlipX == b.FlipX && a.FlipY == b.FlipY
        && a.Text == b.Text && a.FontSize == b.FontSize && a.Align == b.Align && a.OutlineColor == b.OutlineColor
        && a.Size == b.Size && a.Corner == b.Corner && a.FillAmount == b.FillAmount && a.FillMethod == b.FillMethod
        && a.PreserveAspect == b.PreserveAspect && a.Count == b.Count && a.Width == b.Width && a.Loop == b.Loop
        && a.WorldSpace == b.WorldSpace;

    private static int PointsHash(ReadOnlySpan<Vector2> ps)
    {
        var h = new HashCode();
        foreach (var p in ps) { h.Add(p.X); h.Add(p.Y); }
        return h.ToHashCode();
    }

    // ---- where an item paints ----

    /// <summary>A pixel box holding every pixel the item fills; empty when it fills none.</summary>
    private Box BoundsOf(FrameSnapshot f, in DrawItem it, Matrix3x2 view, int index)
    {
        var m = it.Matrix * view;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        Box b;
        switch (it.Kind)
        {
            case DrawKind.Sprite:
            {
                var sprite = f.Sprites.Get(it.SpriteId);
                if (sprite == null || MathF.Abs(det) < 1e-6f || it.Color.A <= 0.001f) return default;
                var pre = Matrix3x2.CreateScale(it.FlipX ? -1 : 1, it.FlipY ? -1 : 1);
                tess.SetTransform(pre, m);
                var mesh = MeshFor(it.SpriteId, sprite);
                if (mesh.IsEmpty) return default;
                meshOf[index] = mesh;
                meshToPixels[index] = pre * m;
                b = Around(mesh.Min, mesh.Max, pre * m);
                break;
            }
            case DrawKind.Image:
            {
                if (MathF.Abs(det) < 1e-6f || it.FillAmount <= 0 || it.Color.A <= 0.001f) return default;
                var sprite = f.Sprites.Get(it.SpriteId);
                if (sprite == null)
                {
                    b = Around(-it.Size / 2f, it.Size / 2f, m);
                    break;
                }
                var pre = ImageScale(sprite, in it);
                tess.SetTransform(pre, m);
                var mesh = MeshFor(it.SpriteId, sprite);
                if (mesh.IsEmpty) return default;
                meshOf[index] = mesh;
                meshToPixels[index] = pre * m;
                b = Around(mesh.Min, mesh.Max, pre * m);
                break;
            }
            case DrawKind.Label:
                if (MathF.Abs(det) < 1e-6f || !text.Extent(in it, out var lo, out var hi)) return default;
                b = Around(lo, hi, m);
                break;
            case DrawKind.Line:
            {
                if (it.Count < 2 || it.Width <= 0 || it.Color.A <= 0.001f) return default;
                var ps = f.Points.Slice(it.First, it.Count);
                Vector2 lo2 = ps[0], hi2 = ps[0];
                foreach (var p in ps) { lo2 = Vector2.Min(lo2, p); hi2 = Vector2.Max(hi2, p); }
                var r = new Vector2(it.Width);
                b = Around(lo2 - r, hi2 + r, it.WorldSpace ? view : m);
                break;
            }
            case DrawKind.Particles:
            {
                if (it.Count == 0) return default;
                var es = f.Ellipses.Slice(it.First, it.Count);
                var lo3 = new Vector2(float.MaxValue);
                var hi3 = new Vector2(float.MinValue);
                foreach (var e in es)
                {
                    var r = new Vector2(e.Size / 2f);
                    lo3 = Vector2.Min(lo3, e.Center - r);
                    hi3 = Vector2.Max(hi3, e.Center + r);
                }
                b = Around(lo3, hi3, view);
                break;
            }
            case DrawKind.FocusRing:
            {
                float px = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
                if (px < 1e-3f || it.Color.A <= 0.001f) return default;
                var half = it.Size / 2f + new Vector2(10f / px);
                b = Around(-half, half, m);
                break;
            }
            default:
                return default;
        }
        // Nothing lands outside the clip (the game area, or a scroll view's viewport).
        var clip = ClipPixels(f, it.Clip, view);
        return Box.Intersect(in b, in clip);
    }

    /// <summary>
    /// The box a plain opaque picture (a panel, a dimmer at full strength) surely fills, inside
    /// its rounded corners and a pixel in from its edges; empty for anything else.
    /// </summary>
    private Box SolidBox(FrameSnapshot f, in DrawItem it, Matrix3x2 view)
    {
        if (it.Kind != DrawKind.Image || it.SpriteId != 0 || it.Clip >= 0 || it.Color.A < 0.999f || it.FillAmount < 0.999f) return default;
        var m = it.Matrix * view;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return default;
        var half = it.Size / 2f - new Vector2(MathF.Max(0, it.Corner));
        if (half.X <= 0 || half.Y <= 0) return default;
        var b = Around(-half, half, m);
        // Around pads outwards; come in by that and a pixel more.
        float k = Slack + 1f;
        var area = AreaPixels(box);
        return new Box
        {
            X0 = MathF.Max(b.X0 + k, area.x), Y0 = MathF.Max(b.Y0 + k, area.y),
            X1 = MathF.Min(b.X1 - k, area.x + area.w), Y1 = MathF.Min(b.Y1 - k, area.y + area.h),
        };
    }

    private static Box Around(Vector2 lo, Vector2 hi, Matrix3x2 m)
    {
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        var c = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        var d = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Box { X0 = min.X - Slack, Y0 = min.Y - Slack, X1 = max.X + Slack, Y1 = max.Y + Slack };
    }

    private Box ClipPixels(FrameSnapshot f, int clip, Matrix3x2 view)
    {
        var area = AreaPixels(box);
        var r = new Box { X0 = area.x, Y0 = area.y, X1 = area.x + area.w, Y1 = area.y + area.h };
        if (clip < 0) return r;
        ref readonly var c = ref f.Clips[clip];
        var a = Vector2.Transform(c.Min, view);
        var b = Vector2.Transform(c.Max, view);
        r.X0 = MathF.Max(r.X0, MathF.Min(a.X, b.X));
        r.X1 = MathF.Min(r.X1, MathF.Max(a.X, b.X) + 1);
        r.Y0 = MathF.Max(r.Y0, MathF.Min(a.Y, b.Y));
        r.Y1 = MathF.Min(r.Y1, MathF.Max(a.Y, b.Y) + 1);
        return r;
    }

    /// <summary>The sprite cut at the tessellator's current scale, cut once and kept.</summary>
    private SpriteMesh MeshFor(int spriteId, Sprite sprite)
    {
        // The scale decides how finely curves are cut; neighbouring scales (a turning sprite's
        // rounding noise) share one mesh.
        int scale = BitConverter.SingleToInt32Bits(tess.PixelsPerUnit) >> 8;
        if (meshes.TryGetValue((spriteId, scale), out var mesh) && mesh.ShapeCount == sprite.Shapes.Count) return mesh;
        if (mesh == null && meshes.Count >= MaxMeshes) meshes.Clear();
        mesh ??= new SpriteMesh();
        tess.Record(sprite, mesh);
        meshes[(spriteId, scale)] = mesh;
        return mesh;
    }

    /// <summary>Glyphs are rasterised near the size most text is shown at, in steps so resizing rarely rebuilds.</summary>
    public static int AtlasSizeFor(Letterbox lb) => Math.Clamp((int)MathF.Round(lb.Scale * 0.75f / 8f) * 8, 32, 96);

    private void DrawItem(FrameSnapshot f, in DrawItem it, Matrix3x2 viewToPixels)
    {
        var m = it.Matrix * viewToPixels;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        switch (it.Kind)
        {
            case DrawKind.Sprite:
                var sprite = f.Sprites.Get(it.SpriteId);
                if (sprite == null || MathF.Abs(det) < 1e-6f) return;
                var flip = Matrix3x2.CreateScale(it.FlipX ? -1 : 1, it.FlipY ? -1 : 1);
                tess.SetTransform(flip, m);
                tess.DrawMesh(MeshFor(it.SpriteId, sprite), sprite, it.Color);
                break;
            case DrawKind.Image:
                if (MathF.Abs(det) < 1e-6f) return;
                DrawImage(f, in it, m);
                break;
            case DrawKind.Label:
                if (MathF.Abs(det) < 1e-6f) return;
                text.Draw(in it, m);
                break;
            case DrawKind.Line:
                tess.SetTransform(Matrix3x2.Identity, it.WorldSpace ? viewToPixels : m);
                tess.Polyline(f.Points.Slice(it.First, it.Count), Vector2.Zero, it.Width, it.Loop, it.Color);
                break;
            case DrawKind.Particles:
                tess.SetTransform(Matrix3x2.Identity, viewToPixels);
                var es = f.Ellipses.Slice(it.First, it.Count);
                for (int i = 0; i < es.Length; i++) tess.Ellipse(es[i].Center, new Vector2(es[i].Size), 0, es[i].Color);
                break;
        }
    }

    private void DrawImage(FrameSnapshot f, in DrawItem img, Matrix3x2 m)
    {
        float fill = img.FillAmount;
        if (fill <= 0 || img.Color.A <= 0.001f) return;
        var size = img.Size;
        var sprite = f.Sprites.Get(img.SpriteId);
        var pre = sprite != null ? ImageScale(sprite, in img) : Matrix3x2.Identity;
        tess.SetTransform(pre, m);
        if (fill >= 0.999f || img.FillMethod != FillMethod.Radial360)
        {
            if (fill < 0.999f)
            {
                if (img.FillMethod == FillMethod.Horizontal) tess.ClipHorizontal(size, fill);
                else tess.ClipVertical(size, fill);
            }
            DrawImageBody(sprite, in img);
            return;
        }
        int wedges = Tessellator.WedgeCount(fill);
        for (int w = 0; w < wedges; w++)
        {
            tess.SetWedge(fill, w);
            DrawImageBody(sprite, in img);
        }
    }

    private void DrawImageBody(Sprite? sprite, in DrawItem img)
    {
        if (sprite != null) tess.DrawMesh(MeshFor(img.SpriteId, sprite), sprite, img.Color);
        else tess.Rect(Vector2.Zero, img.Size, img.Corner, 0, img.Color);
    }

    /// <summary>Fits a sprite's nominal size into an image's size.</summary>
    private static Matrix3x2 ImageScale(Sprite sprite, in DrawItem img)
    {
        if (sprite.Size.X <= 0 || sprite.Size.Y <= 0) return Matrix3x2.Identity;
        var k = img.Size / sprite.Size;
        if (img.PreserveAspect) k = new Vector2(MathF.Min(k.X, k.Y));
        return Matrix3x2.CreateScale(k);
    }

    private void Ring(in DrawItem it, Matrix3x2 viewToPixels)
    {
        var m = it.Matrix * viewToPixels;
        tess.SetTransform(Matrix3x2.Identity, m);
        var size = it.Size;
        float px = tess.PixelsPerUnit;
        if (px < 1e-3f) return;
        float thickness = 3f / px, gap = 6f / px, edge = 2f / px;
        var corner = MathF.Min(size.X, size.Y) * 0.3f + gap;
        // A dark edge on both sides of the light ring keeps it seen on light faces too.
        var dark = new Engine.Color(0.08f, 0.1f, 0.18f, it.Color.A * 0.85f);
        tess.RectOutline(Vector2.Zero, size + new Vector2((gap + edge) * 2), corner + edge, thickness + edge * 2, 0, dark);
        tess.RectOutline(Vector2.Zero, size + new Vector2(gap * 2), corner, thickness, 0, it.Color);
    }

    /// <summary>The game area in whole pixels; the background and the clip use the same one so no seam shows.</summary>
    private static (int x, int y, int w, int h) AreaPixels(Letterbox lb)
    {
        // The edges are rounded, not the width: Left 10.4 with AreaWidth 100.4 gives edges 10 and
        // 111, so 101 pixels, and the right side stays on its own rounded edge.
        int x0 = (int)MathF.Round(lb.Left), y0 = (int)MathF.Round(lb.Top);
        int x1 = (int)MathF.Round(lb.Left + lb.AreaWidth), y1 = (int)MathF.Round(lb.Top + lb.AreaHeight);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private void BeginAreaClip()
    {
        activeClip = -1;
        var a = AreaPixels(box);
        Scissor(a.x, a.y, a.x + a.w, a.y + a.h);
    }

    /// <summary>Clips to a pixel box, within the box the current pass may touch.</summary>
    private void Scissor(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(x0, pass.X0);
        y0 = Math.Max(y0, pass.Y0);
        x1 = Math.Min(x1, pass.X1);
        y1 = Math.Min(y1, pass.Y1);
        ScissorPixels(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Scroll views clip their content to the viewport (its bounding box on screen).</summary>
    private void SetClip(FrameSnapshot f, int clip, Matrix3x2 viewToPixels)
    {
        if (clip == activeClip) return;
        if (clip < 0) { BeginAreaClip(); return; }
        activeClip = clip;
        ref readonly var c = ref f.Clips[clip];
        var a = Vector2.Transform(c.Min, viewToPixels);
        var b = Vector2.Transform(c.Max, viewToPixels);
        var area = AreaPixels(box);
        float x0 = MathF.Max(area.x, MathF.Min(a.X, b.X));
        float x1 = MathF.Min(area.x + area.w, MathF.Max(a.X, b.X));
        float y0 = MathF.Max(area.y, MathF.Min(a.Y, b.Y));
        float y1 = MathF.Min(area.y + area.h, MathF.Max(a.Y, b.Y));
        int ix0 = (int)x0, iy0 = (int)y0;
        Scissor(ix0, iy0, ix0 + Math.Max(0, (int)(x1 - x0)), iy0 + Math.Max(0, (int)(y1 - y0)));
    }

    /// <summary>
    /// Keeps the x and y axes and the translation row, dropping everything that involves z.
    /// </summary>
    public static Matrix3x2 ToMatrix(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public void Fill(ReadOnlySpan<Vector2> pixels, EColor color)
    {
        QuadFill.Fill(pixels, TextDrawer.ToRay(color));
    }
}
