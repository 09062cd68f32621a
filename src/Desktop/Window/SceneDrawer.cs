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
/// With <see cref="KeepStill"/>, items that have not changed for a while are drawn once into a
/// picture of their own that is then shown as one quad: only what moves is filled every frame.
/// </summary>
public sealed unsafe class SceneDrawer : IPolygonSink, IDisposable
{
    // An item that changed this recently is drawn every frame, so the still picture is not
    // redrawn for something that is only pausing between moves.
    private const int StillAfterFrames = 10;
    // How often at most the still picture is redrawn to take in items that became still; a
    // still item that changes forces a redraw at once.
    private const int RefreshAfterFrames = 30;
    private const float Slack = 2f;  // pixels around an item's box, beyond its last filled pixel
    private const int MaxMeshes = 4096;

    private struct Box
    {
        public float X0, Y0, X1, Y1;
        public readonly bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public readonly bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    private struct Track
    {
        public DrawItem Item;
        public DrawClip Clip;
        public int PointsHash;
        public long ChangedAt, SeenAt;
    }

    private readonly Tessellator tess;
    private readonly TextDrawer text;
    private int activeClip;
    private Letterbox box;

    private readonly Dictionary<(int Id, int Scale), SpriteMesh> meshes = new();
    private readonly Dictionary<int, Track> tracks = new();
    private readonly Dictionary<int, int> stillIds = new();
    private readonly List<Box> open = new(64);
    private readonly List<int> gone = new();
    private Box[] bounds = new Box[256];
    private bool[] fromStill = new bool[256], candidate = new bool[256];
    private RenderTexture2D still;
    private bool stillLoaded;
    private long stillBuiltAt = -1;
    private EColor stillBackground;
    private long frameNo;
    private Matrix3x2 lastWorld, lastScreen;
    private int lastGlyphs = -1;

    public SceneDrawer(FontAtlas atlas)
    {
        tess = new Tessellator(this);
        text = new TextDrawer(atlas);
        Atlas = atlas;
    }

    public FontAtlas Atlas { get; }

    /// <summary>
    /// Keep a still picture of what does not change. Only without multisampling: the picture is
    /// drawn without it, and it must look exactly like drawing straight to the window.
    /// </summary>
    public bool KeepStill { get; set; }

    /// <summary>Times the still picture was drawn (a figure for the bench).</summary>
    public int StillRedraws { get; private set; }

    public void Dispose() => UnloadStill();

    /// <summary>
    /// The still picture has no alpha channel, like the window: a software renderer rounds
    /// blending a little differently into targets with one, and the picture must match exactly.
    /// </summary>
    private bool LoadStill(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return false;
        }
        still = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 },
        };
        return true;
    }

    private void UnloadStill()
    {
        if (!stillLoaded) return;
        Rlgl.UnloadFramebuffer(still.Id);
        Rlgl.UnloadTexture(still.Texture.Id);
        stillLoaded = false;
    }

    public void Draw(FrameSnapshot f, Letterbox lb)
    {
        box = lb;
        frameNo++;
        text.Prepare(f);
        Atlas.SetPixelSize(AtlasSizeFor(lb));
        Atlas.Update();
        var unitsToPixels = lb.UnitsToPixels;
        var worldToPixels = f.WorldToScreen * unitsToPixels;
        if (!KeepStill)
        {
            DrawDirect(f, unitsToPixels, worldToPixels);
            return;
        }

        int n = f.ItemCount;
        if (bounds.Length < n)
        {
            int size = Math.Max(n, bounds.Length * 2);
            bounds = new Box[size];
            fromStill = new bool[size];
            candidate = new bool[size];
        }
        TrackChanges(f, unitsToPixels, worldToPixels);
        var items = f.Items;
        for (int i = 0; i < n; i++) bounds[i] = BoundsOf(f, in items[i], items[i].Screen ? unitsToPixels : worldToPixels);

        bool valid = CheckStill(f);
        int stillCount = Candidates(f, out int newlyStill);
        bool redraw = valid ? newlyStill > 0 && frameNo - stillBuiltAt >= RefreshAfterFrames : stillCount > 0;
        if (!valid && !redraw) stillIds.Clear();
        if (redraw) DrawStill(f, unitsToPixels, worldToPixels);

        if (stillIds.Count > 0) ShowStill();
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var area = AreaPixels(lb);
            Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        }
        BeginAreaClip();
        for (int i = 0; i < n; i++)
        {
            if (fromStill[i] || bounds[i].IsEmpty) continue;
            ref readonly var it = ref items[i];
            var view = it.Screen ? unitsToPixels : worldToPixels;
            SetClip(f, it.Clip, view);
            DrawAny(f, in it, view);
        }
        Raylib.EndScissorMode();
    }

    private void DrawDirect(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(box);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        // The game area clips everything, so nothing spills onto the bars.
        BeginAreaClip();
        var items = f.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var view = it.Screen ? unitsToPixels : worldToPixels;
            SetClip(f, it.Clip, view);
            DrawAny(f, in it, view);
        }
        Raylib.EndScissorMode();
    }

    private void DrawAny(FrameSnapshot f, in DrawItem it, Matrix3x2 view)
    {
        if (it.Kind == DrawKind.FocusRing) Ring(in it, view);
        else DrawItem(f, in it, view);
    }

    // ---- what changed ----

    /// <summary>Notes per item id the last frame its look changed: its values, or the view it is seen through.</summary>
    private void TrackChanges(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        bool worldMoved = worldToPixels != lastWorld, screenMoved = unitsToPixels != lastScreen;
        bool glyphs = Atlas.Generation != lastGlyphs;
        lastWorld = worldToPixels;
        lastScreen = unitsToPixels;
        lastGlyphs = Atlas.Generation;
        var items = f.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(tracks, it.Id, out bool known);
            var clip = it.Clip >= 0 ? f.Clips[it.Clip] : default;
            int hash = it.Kind == DrawKind.Line ? PointsHash(f.Points.Slice(it.First, it.Count)) : 0;
            bool same = known && t.SeenAt == frameNo - 1
                && it.Kind != DrawKind.Particles
                && !(it.Screen ? screenMoved : worldMoved)
                && !(glyphs && it.Kind == DrawKind.Label)
                && hash == t.PointsHash
                && SameClip(clip, t.Clip)
                && Same(in it, in t.Item);
            if (!same) t.ChangedAt = frameNo;
            t.Item = it;
            t.Clip = clip;
            t.PointsHash = hash;
            t.SeenAt = frameNo;
        }
        if (frameNo % 300 == 0)
        {
            gone.Clear();
            foreach (var kv in tracks) if (kv.Value.SeenAt < frameNo - 300) gone.Add(kv.Key);
            foreach (var id in gone) tracks.Remove(id);
        }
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

    /// <summary>
    /// Whether the still picture still shows this frame's still items: each one there, unchanged
    /// since the picture was drawn, in the same order, and under nothing drawn before it that
    /// the picture leaves out. Marks which items the picture covers.
    /// </summary>
    private bool CheckStill(FrameSnapshot f)
    {
        var items = f.Items;
        bool valid = stillIds.Count > 0 && stillLoaded && f.Background == stillBackground
            && still.Texture.Width == box.WindowWidth && still.Texture.Height == box.WindowHeight;
        open.Clear();
        int matched = 0, last = -1;
        for (int i = 0; i < items.Length; i++)
        {
            fromStill[i] = false;
            if (bounds[i].IsEmpty) continue;
            int id = items[i].Id;
            if (valid && stillIds.TryGetValue(id, out int order))
            {
                if (tracks[id].ChangedAt <= stillBuiltAt && order > last && !UnderOpen(in bounds[i]))
                {
                    fromStill[i] = true;
                    last = order;
                    matched++;
                    continue;
                }
                valid = false;
            }
            open.Add(bounds[i]);
        }
        if (valid && matched == stillIds.Count) return true;
        for (int i = 0; i < items.Length; i++) fromStill[i] = false;
        return false;
    }

    /// <summary>The items a new still picture would hold: still long enough, and under nothing that moves.</summary>
    private int Candidates(FrameSnapshot f, out int newlyStill)
    {
        var items = f.Items;
        open.Clear();
        int count = 0;
        newlyStill = 0;
        for (int i = 0; i < items.Length; i++)
        {
            candidate[i] = false;
            if (bounds[i].IsEmpty) continue;
            if (frameNo - tracks[items[i].Id].ChangedAt >= StillAfterFrames && !UnderOpen(in bounds[i]))
            {
                candidate[i] = true;
                count++;
                if (!fromStill[i]) newlyStill++;
                continue;
            }
            open.Add(bounds[i]);
        }
        return count;
    }

    private bool UnderOpen(in Box b)
    {
        for (int k = 0; k < open.Count; k++) if (b.Overlaps(open[k])) return true;
        return false;
    }

    private void DrawStill(FrameSnapshot f, Matrix3x2 unitsToPixels, Matrix3x2 worldToPixels)
    {
        int w = box.WindowWidth, h = box.WindowHeight;
        if (stillLoaded && (still.Texture.Width != w || still.Texture.Height != h)) UnloadStill();
        if (!stillLoaded) stillLoaded = LoadStill(w, h);
        if (!stillLoaded) { stillIds.Clear(); return; }
        var items = f.Items;
        stillIds.Clear();
        Raylib.BeginTextureMode(still);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(box);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));
        BeginAreaClip();
        for (int i = 0; i < items.Length; i++)
        {
            fromStill[i] = candidate[i];
            if (!candidate[i]) continue;
            ref readonly var it = ref items[i];
            stillIds[it.Id] = stillIds.Count;
            var view = it.Screen ? unitsToPixels : worldToPixels;
            SetClip(f, it.Clip, view);
            DrawAny(f, in it, view);
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        stillBuiltAt = frameNo;
        stillBackground = f.Background;
        StillRedraws++;
    }

    /// <summary>Copies the still picture over the whole window, alpha and all, as if it had just been drawn there.</summary>
    private void ShowStill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, still.Texture.Width, -still.Texture.Height);
        Raylib.DrawTextureRec(still.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ---- where an item paints ----

    /// <summary>A pixel box holding every pixel the item fills; empty when it fills none.</summary>
    private Box BoundsOf(FrameSnapshot f, in DrawItem it, Matrix3x2 view)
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
        b.X0 = MathF.Max(b.X0, clip.X0);
        b.Y0 = MathF.Max(b.Y0, clip.Y0);
        b.X1 = MathF.Min(b.X1, clip.X1);
        b.Y1 = MathF.Min(b.Y1, clip.Y1);
        return b;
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
        float thickness = 3f / px, gap = 6f / px;
        var corner = MathF.Min(size.X, size.Y) * 0.3f + gap;
        tess.RectOutline(Vector2.Zero, size + new Vector2(gap * 2), corner, thickness, 0, it.Color);
    }

    /// <summary>The game area in whole pixels; the background and the clip use the same one so no seam shows.</summary>
    private static (int x, int y, int w, int h) AreaPixels(Letterbox lb)
    {
        int x0 = (int)MathF.Round(lb.Left), y0 = (int)MathF.Round(lb.Top);
        int x1 = (int)MathF.Round(lb.Left + lb.AreaWidth), y1 = (int)MathF.Round(lb.Top + lb.AreaHeight);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private void BeginAreaClip()
    {
        activeClip = -1;
        var a = AreaPixels(box);
        Raylib.BeginScissorMode(a.x, a.y, a.w, a.h);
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
        Raylib.BeginScissorMode((int)x0, (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
    }

    public static Matrix3x2 ToMatrix(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public void Fill(ReadOnlySpan<Vector2> pixels, EColor color)
    {
        fixed (Vector2* p = pixels) Raylib.DrawTriangleFan(p, pixels.Length, TextDrawer.ToRay(color));
    }
}
