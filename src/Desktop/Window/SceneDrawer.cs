using System.Numerics;
using Prattfeld.Engine;
using Raylib_cs;
using EColor = Prattfeld.Engine.Color;
using Image = Prattfeld.Engine.Image;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Draws a frame snapshot and nothing else: world items through the frame's camera, canvas
/// items in screen units, in the snapshot's order. Shapes are tessellated at the window's
/// resolution so they stay crisp at any size.
/// </summary>
public sealed unsafe class SceneDrawer : IPolygonSink
{
    private readonly Tessellator tess;
    private readonly TextDrawer text;
    private int activeClip;
    private Letterbox box;

    public SceneDrawer(FontAtlas atlas)
    {
        tess = new Tessellator(this);
        text = new TextDrawer(atlas);
        Atlas = atlas;
    }

    public FontAtlas Atlas { get; }

    public void Draw(FrameSnapshot f, Letterbox lb)
    {
        box = lb;
        text.Prepare(f);
        Atlas.SetPixelSize(AtlasSizeFor(lb));
        Atlas.Update();

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(lb);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(f.Background));

        // The game area clips everything, so nothing spills onto the bars.
        BeginAreaClip();
        var unitsToPixels = lb.UnitsToPixels;
        var worldToPixels = f.WorldToScreen * unitsToPixels;
        var items = f.Items;
        bool ringsStarted = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var view = it.Screen ? unitsToPixels : worldToPixels;
            if (it.Kind == DrawKind.FocusRing)
            {
                // Rings sit above every clip.
                if (!ringsStarted) { SetClip(f, -1, view); ringsStarted = true; }
                Ring(in it, view);
                continue;
            }
            SetClip(f, it.Clip, view);
            DrawItem(f, in it, view);
        }
        Raylib.EndScissorMode();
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
                DrawSprite(sprite, it.Color);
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

    private void DrawSprite(Sprite sprite, EColor tint)
    {
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            tess.Shape(in s, tint);
        }
    }

    private void DrawImage(FrameSnapshot f, in DrawItem img, Matrix3x2 m)
    {
        float fill = img.FillAmount;
        if (fill <= 0 || img.Color.A <= 0.001f) return;
        var size = img.Size;
        var sprite = f.Sprites.Get(img.SpriteId);
        var pre = Matrix3x2.Identity;
        if (sprite != null && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            var k = size / sprite.Size;
            if (img.PreserveAspect) k = new Vector2(MathF.Min(k.X, k.Y));
            pre = Matrix3x2.CreateScale(k);
        }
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
        if (sprite != null) DrawSprite(sprite, img.Color);
        else tess.Rect(Vector2.Zero, img.Size, img.Corner, 0, img.Color);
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
