/*
 * Turns one frame of engine state into raylib calls. Draw requests label text and updates the
 * atlas, sorts the active renderers into a world list and a screen list, and sends each through
 * DrawRenderer with the matrix for its list. Shapes go to the Tessellator, which calls back into
 * Fill with finished pixel polygons; labels go to the TextDrawer, which draws its own textured
 * glyphs. The scissor rectangle is shared state: SetClip changes it only when the scroll view
 * changes, and Draw closes it at the end.
 */
using System.Numerics;
using Prattfeld.Engine;
using Raylib_cs;
using EColor = Prattfeld.Engine.Color;
using Image = Prattfeld.Engine.Image;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Draws what the engine holds: world renderers through the main camera by sorting layer,
/// order and creation; then each canvas by its sort order, in screen units. Shapes are
/// tessellated at the window's resolution so they stay crisp at any size.
/// </summary>
public sealed unsafe class SceneDrawer : IPolygonSink
{
    private readonly Tessellator tess;
    private readonly TextDrawer text;
    /// <summary>
    /// Both lists are emptied and refilled by every Draw; they live in fields so their capacity
    /// carries over between frames.
    /// </summary>
    private readonly List<Renderer> world = new(256);
    private readonly List<Renderer> screen = new(256);
    /// <summary>
    /// The scroll view whose scissor is in force, or null for the whole game area. It has to match
    /// raylib's real scissor state, because SetClip skips its work when the two agree.
    /// </summary>
    private ScrollView? activeClip;
    /// <summary>
    /// The letterbox of the current Draw. BeginAreaClip and SetClip read it, so Draw stores it
    /// before any clipping starts.
    /// </summary>
    private Letterbox box;

    public SceneDrawer(FontAtlas atlas)
    {
        tess = new Tessellator(this);
        text = new TextDrawer(atlas);
        Atlas = atlas;
    }

    public FontAtlas Atlas { get; }

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> WorldOrder = static (a, b) =>
    {
        int c = a.SortingLayerOrder.CompareTo(b.SortingLayerOrder);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        // List.Sort is not stable, so Sequence settles ties; without it, renderers with equal
        // orders could swap places between frames.
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<Renderer> ScreenOrder = static (a, b) =>
    {
        // The null-forgiving marks hold because Draw puts a renderer in the screen list only after
        // checking that its Canvas is not null.
        int c = a.Canvas!.SortOrder.CompareTo(b.Canvas!.SortOrder);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Draw(GameRuntime rt, Letterbox lb)
    {
        box = lb;
        var all = rt.Rendering.Renderers;
        text.Prepare(all);
        // The size moves in steps of 8: a scale of 60 gives 60 * 0.75 / 8 = 5.625, rounded to 6,
        // so 48. Requests and size both come before Update, and layouts are measured only
        // afterwards, in text.Draw.
        Atlas.SetPixelSize(AtlasSizeFor(lb));
        Atlas.Update();

        world.Clear();
        screen.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsActiveAndEnabled) continue;
            // A renderer under a canvas that is inactive or disabled lands in neither list and is
            // not drawn; it must not fall through to the world pass.
            if (r.Canvas != null && r.Canvas.IsActiveAndEnabled) screen.Add(r);
            else if (r.Canvas == null) world.Add(r);
        }
        world.Sort(WorldOrder);
        screen.Sort(ScreenOrder);

        var cam = MainCamera(rt);
        var background = cam?.BackgroundColor ?? EColor.FromHex(0x203040);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = AreaPixels(lb);
        Raylib.DrawRectangle(area.x, area.y, area.w, area.h, TextDrawer.ToRay(background));

        // The game area clips everything, so nothing spills onto the bars.
        BeginAreaClip();
        var unitsToPixels = lb.UnitsToPixels;
        var worldToPixels = unitsToPixels;
        if (cam != null)
        {
            // An OrthographicSize equal to HalfHeight gives k = 1, and half of that gives k = 2,
            // twice as large on screen. The floor of 0.01 keeps a zero or negative size from
            // dividing by zero or mirroring the view.
            float k = RenderRegistry.HalfHeight / MathF.Max(0.01f, cam.OrthographicSize);
            var p = cam.Transform.Position2D;
            // System.Numerics multiplies row vectors, so this reads left to right: move the camera
            // to the origin, zoom, then map units to pixels.
            worldToPixels = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(k) * unitsToPixels;
        }
        for (int i = 0; i < world.Count; i++) DrawRenderer(world[i], worldToPixels);
        for (int i = 0; i < screen.Count; i++) DrawRenderer(screen[i], unitsToPixels);
        // Puts the game-area scissor back, so a scroll view left over from the last renderer
        // cannot cut the focus rings.
        SetClip(null, unitsToPixels);
        DrawFocus(rt, worldToPixels, unitsToPixels);
        Raylib.EndScissorMode();
    }

    /// <summary>Glyphs are rasterised near the size most text is shown at, in steps so resizing rarely rebuilds.</summary>
    public static int AtlasSizeFor(Letterbox lb) => Math.Clamp((int)MathF.Round(lb.Scale * 0.75f / 8f) * 8, 32, 96);

    private static Camera? MainCamera(GameRuntime rt)
    {
        // Camera.Main is static, so this runtime is made current before it is read.
        rt.MakeCurrent();
        return Camera.Main;
    }

    private void DrawRenderer(Renderer r, Matrix3x2 viewToPixels)
    {
        SetClip(r.Clip, viewToPixels);
        var m = ToMatrix(r.Transform.LocalToWorld) * viewToPixels;
        // The determinant is the area scale of the combined matrix. Near zero the object is
        // squashed flat, so sprites, images and labels are skipped; lines and particles are not
        // tested, since they can be placed without the object's own matrix.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        switch (r)
        {
            case SpriteRenderer s when s.Sprite != null:
                if (MathF.Abs(det) < 1e-6f) return;
                var flip = Matrix3x2.CreateScale(s.FlipX ? -1 : 1, s.FlipY ? -1 : 1);
                tess.SetTransform(flip, m);
                DrawSprite(s.Sprite, s.Color);
                break;
            case Image img:
                if (MathF.Abs(det) < 1e-6f) return;
                DrawImage(img, m);
                break;
            case Label l:
                if (MathF.Abs(det) < 1e-6f) return;
                text.Draw(l, m);
                break;
            case LineRenderer line:
                tess.SetTransform(Matrix3x2.Identity, line.UseWorldSpace ? viewToPixels : m);
                tess.Polyline(line.Points, Vector2.Zero, line.Width, line.Loop, line.Color);
                break;
            case ParticleEffect fx:
                DrawParticles(fx, viewToPixels);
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

    private void DrawImage(Image img, Matrix3x2 m)
    {
        float fill = img.FillAmount;
        // Returning on an empty fill also means the wedge path below always has at least some
        // sweep to draw.
        if (fill <= 0 || img.Color.A <= 0.001f) return;
        var size = img.Size;
        var pre = Matrix3x2.Identity;
        if (img.Sprite != null && img.Sprite.Size.X > 0 && img.Sprite.Size.Y > 0)
        {
            // Stretches the sprite to the image's box. A 1 by 1 sprite in a 4 by 2 image gets k =
            // (4, 2), or (2, 2) with PreserveAspect, which fits it inside the box.
            var k = size / img.Sprite.Size;
            if (img.PreserveAspect) k = new Vector2(MathF.Min(k.X, k.Y));
            pre = Matrix3x2.CreateScale(k);
        }
        // SetTransform also drops old clips, so it must run before the fill clips are added. Those
        // clips apply after pre, which is why they are given the image's size and not the
        // sprite's.
        tess.SetTransform(pre, m);
        if (fill >= 0.999f || img.FillMethod != FillMethod.Radial360)
        {
            if (fill < 0.999f)
            {
                if (img.FillMethod == FillMethod.Horizontal) tess.ClipHorizontal(size, fill);
                else tess.ClipVertical(size, fill);
            }
            DrawImageBody(img);
            return;
        }
        // The whole body is drawn once per wedge, each time cut to a different slice: a fill of
        // 0.6 spans 216 degrees and takes three passes.
        int wedges = Tessellator.WedgeCount(fill);
        for (int w = 0; w < wedges; w++)
        {
            tess.SetWedge(fill, w);
            DrawImageBody(img);
        }
    }

    private void DrawImageBody(Image img)
    {
        if (img.Sprite != null) DrawSprite(img.Sprite, img.Color);
        else tess.Rect(Vector2.Zero, img.Size, img.Corner, 0, img.Color);
    }

    private void DrawParticles(ParticleEffect fx, Matrix3x2 viewToPixels)
    {
        tess.SetTransform(Matrix3x2.Identity, viewToPixels);
        var ps = fx.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            // A particle with no lifetime counts as finished, which avoids a division by zero and
            // gives it the end colour and end size.
            float t = p.Life > 0 ? p.Age / p.Life : 1f;
            var c = EColor.Lerp(fx.Color, fx.EndColor, t);
            float size = p.Size * (1f + (fx.EndSizeFactor - 1f) * t);
            if (size <= 0 || c.A <= 0.001f) continue;
            tess.Ellipse(p.Position, new Vector2(size), 0, c);
        }
    }

    private void DrawFocus(GameRuntime rt, Matrix3x2 worldToPixels, Matrix3x2 unitsToPixels)
    {
        var ui = rt.UI;
        // The mouse's button gets a quiet ring of its own, unless the focus ring already sits there.
        var h = ui.Hovered;
        if (h != null && h.IsActiveAndEnabled && !(ui.ShowFocus && h == ui.Focused)) Ring(h, 0.45f, worldToPixels, unitsToPixels);
        var b = ui.Focused;
        if (!ui.ShowFocus || b == null || !b.IsActiveAndEnabled) return;
        // The alpha swings between 0.30 and 1.00, so the ring never fades out completely.
        float pulse = 0.65f + 0.35f * MathF.Sin(rt.Time.UnscaledTime * 5f);
        Ring(b, pulse, worldToPixels, unitsToPixels);
    }

    private void Ring(Button b, float alpha, Matrix3x2 worldToPixels, Matrix3x2 unitsToPixels)
    {
        bool onCanvas = b.GetComponentInParent<Canvas>() != null;
        var m = ToMatrix(b.Transform.LocalToWorld) * (onCanvas ? unitsToPixels : worldToPixels);
        tess.SetTransform(Matrix3x2.Identity, m);
        var size = b.HitSize;
        // Dividing by pixels per unit keeps the ring 3 pixels thick and 6 pixels clear of the
        // button at any zoom; the check that follows guards that division.
        float px = tess.PixelsPerUnit;
        if (px < 1e-3f) return;
        float thickness = 3f / px, gap = 6f / px;
        var corner = MathF.Min(size.X, size.Y) * 0.3f + gap;
        tess.RectOutline(Vector2.Zero, size + new Vector2(gap * 2), corner, thickness, 0, EColor.White.WithAlpha(alpha));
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
        activeClip = null;
        var a = AreaPixels(box);
        Raylib.BeginScissorMode(a.x, a.y, a.w, a.h);
    }

    /// <summary>Scroll views clip their content to the viewport (its bounding box on screen).</summary>
    private void SetClip(ScrollView? clip, Matrix3x2 viewToPixels)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        if (clip == null) { BeginAreaClip(); return; }
        var m = ToMatrix(clip.Transform.LocalToWorld) * viewToPixels;
        var h = clip.Viewport / 2f;
        // All four corners are transformed because a rotated viewport's extremes may lie at any of
        // them. The box is then cut to the game area, and a viewport wholly outside it ends up
        // with zero width or height instead of a negative one.
        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
        var b = Vector2.Transform(new Vector2(h.X, h.Y), m);
        var c = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        var d = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        var area = AreaPixels(box);
        float x0 = MathF.Max(area.x, MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        float x1 = MathF.Min(area.x + area.w, MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        float y0 = MathF.Max(area.y, MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        float y1 = MathF.Min(area.y + area.h, MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        Raylib.BeginScissorMode((int)x0, (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
    }

    /// <summary>
    /// Keeps the x and y axes and the translation row, dropping everything that involves z.
    /// </summary>
    public static Matrix3x2 ToMatrix(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public void Fill(ReadOnlySpan<Vector2> pixels, EColor color)
    {
        // The span is pinned only for the duration of the native call. A fan from the first point
        // fills correctly because the tessellator delivers convex polygons.
        fixed (Vector2* p = pixels) Raylib.DrawTriangleFan(p, pixels.Length, TextDrawer.ToRay(color));
    }
}
