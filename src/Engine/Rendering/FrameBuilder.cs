using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Flattens what a runtime shows into a <see cref="FrameSnapshot"/>, once per drawn frame:
/// world renderers by sorting layer, order and creation; then canvas renderers by canvas sort
/// order, order and creation; then the mouse's and the focus's rings. Its lists and the
/// snapshot's buffers are reused, so a warmed-up builder allocates nothing.
/// </summary>
public sealed class FrameBuilder
{
    /// <summary>Ids of the two rings; renderer ids (creation numbers) start at 1, so these never clash.</summary>
    public const int HoverRingId = -1, FocusRingId = -2;

    private const float HoverAlpha = 0.45f;

    private readonly List<Renderer> world = new(256);
    private readonly List<Renderer> screen = new(256);
    private readonly List<(ScrollView View, bool Screen, int Index)> clipIndex = new(8);
    private Vector2[] linePoints = new Vector2[64];
    private int sincePrune;

    // Now and then the sprite table lets go of ids whose sprites are gone with their scene.
    private const int PruneEvery = 3600;

    public SpriteTable Sprites { get; } = new();

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> WorldOrder = static (a, b) =>
    {
        int c = a.SortingLayerOrder.CompareTo(b.SortingLayerOrder);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<Renderer> ScreenOrder = static (a, b) =>
    {
        int c = a.Canvas!.SortOrder.CompareTo(b.Canvas!.SortOrder);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>Refills the snapshot with the runtime's current frame.</summary>
    public void Build(GameRuntime rt, FrameSnapshot into)
    {
        into.Clear();
        if (++sincePrune >= PruneEvery) { sincePrune = 0; Sprites.Prune(); }
        into.Sprites = Sprites;
        into.Frame = rt.Time.FrameCount;
        into.Time = rt.Time.UnscaledTime;
        var cam = Camera.MainIn(rt.Rendering);
        if (cam != null)
        {
            into.Background = cam.BackgroundColor;
            into.CameraPosition = cam.Transform.Position2D;
            into.CameraSize = cam.OrthographicSize;
        }

        var all = rt.Rendering.Renderers;
        world.Clear();
        screen.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsActiveAndEnabled) continue;
            if (r.Canvas != null && r.Canvas.IsActiveAndEnabled) screen.Add(r);
            else if (r.Canvas == null) world.Add(r);
        }
        world.Sort(WorldOrder);
        screen.Sort(ScreenOrder);

        clipIndex.Clear();
        for (int i = 0; i < world.Count; i++) Add(into, world[i], false);
        for (int i = 0; i < screen.Count; i++) Add(into, screen[i], true);
        AddRings(rt, into);
        // Nothing of this frame's scene is held past the build.
        world.Clear();
        screen.Clear();
        clipIndex.Clear();
    }

    private void Add(FrameSnapshot f, Renderer r, bool onScreen)
    {
        switch (r)
        {
            case SpriteRenderer s:
                if (s.Sprite == null) return;
                ref var si = ref Begin(f, r, DrawKind.Sprite, onScreen);
                si.SpriteId = Sprites.IdOf(s.Sprite);
                si.FlipX = s.FlipX;
                si.FlipY = s.FlipY;
                break;
            case Image img:
                ref var ii = ref Begin(f, r, DrawKind.Image, onScreen);
                ii.SpriteId = Sprites.IdOf(img.Sprite);
                ii.Size = img.Size;
                ii.Corner = img.Corner;
                ii.FillAmount = img.FillAmount;
                ii.FillMethod = img.FillMethod;
                ii.PreserveAspect = img.PreserveAspect;
                break;
            case Label l:
                ref var li = ref Begin(f, r, DrawKind.Label, onScreen);
                li.Text = l.Text;
                li.SourceText = l.SourceText;
                li.FontSize = l.FontSize;
                li.Align = l.Align;
                li.OutlineColor = l.OutlineColor;
                li.Size = l.Box;
                break;
            case LineRenderer line:
                AddLine(f, line, onScreen);
                break;
            case ParticleEffect fx:
                AddParticles(f, fx, onScreen);
                break;
        }
    }

    private ref DrawItem Begin(FrameSnapshot f, Renderer r, DrawKind kind, bool onScreen)
    {
        ref var it = ref f.AddItem();
        it.Id = (int)r.Sequence;
        it.Kind = kind;
        it.Screen = onScreen;
        it.Matrix = ToMatrix(r.Transform.LocalToWorld);
        it.Color = r.Color;
        it.Clip = r.Clip == null ? -1 : ClipOf(f, r.Clip, onScreen);
        return ref it;
    }

    private void AddLine(FrameSnapshot f, LineRenderer line, bool onScreen)
    {
        var pts = line.Points;
        if (linePoints.Length < pts.Count) linePoints = new Vector2[Math.Max(pts.Count, linePoints.Length * 2)];
        for (int i = 0; i < pts.Count; i++) linePoints[i] = pts[i];
        int first = f.AddPoints(linePoints.AsSpan(0, pts.Count));
        ref var it = ref Begin(f, line, DrawKind.Line, onScreen);
        it.First = first;
        it.Count = pts.Count;
        it.Width = line.Width;
        it.Loop = line.Loop;
        it.WorldSpace = line.UseWorldSpace;
    }

    /// <summary>Particles go in as drawn: colour and size already carried along their lives; invisible ones are left out.</summary>
    private void AddParticles(FrameSnapshot f, ParticleEffect fx, bool onScreen)
    {
        ref var it = ref Begin(f, fx, DrawKind.Particles, onScreen);
        it.First = f.EllipseCount;
        var ps = fx.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float t = p.Life > 0 ? p.Age / p.Life : 1f;
            var c = Color.Lerp(fx.Color, fx.EndColor, t);
            float size = p.Size * (1f + (fx.EndSizeFactor - 1f) * t);
            if (size <= 0 || c.A <= 0.001f) continue;
            ref var e = ref f.AddEllipse();
            e.Center = p.Position;
            e.Size = size;
            e.Color = c;
        }
        it.Count = f.EllipseCount - it.First;
    }

    private void AddRings(GameRuntime rt, FrameSnapshot f)
    {
        var ui = rt.UI;
        // The mouse's button gets a quiet ring of its own, unless the focus ring already sits there.
        var h = ui.Hovered;
        if (h != null && h.IsActiveAndEnabled && !(ui.ShowFocus && h == ui.Focused)) Ring(f, h, HoverRingId, HoverAlpha);
        var b = ui.Focused;
        if (!ui.ShowFocus || b == null || !b.IsActiveAndEnabled) return;
        float pulse = 0.65f + 0.35f * MathF.Sin(rt.Time.UnscaledTime * 5f);
        Ring(f, b, FocusRingId, pulse);
    }

    private static void Ring(FrameSnapshot f, Button b, int id, float alpha)
    {
        ref var it = ref f.AddItem();
        it.Id = id;
        it.Kind = DrawKind.FocusRing;
        it.Screen = b.GetComponentInParent<Canvas>() != null;
        it.Matrix = ToMatrix(b.Transform.LocalToWorld);
        it.Color = Color.White.WithAlpha(alpha);
        it.Size = b.HitSize;
    }

    /// <summary>A scroll view's viewport as the axis-aligned box around it, in the units of the items it clips.</summary>
    private int ClipOf(FrameSnapshot f, ScrollView view, bool onScreen)
    {
        for (int i = 0; i < clipIndex.Count; i++)
            if (clipIndex[i].View == view && clipIndex[i].Screen == onScreen) return clipIndex[i].Index;
        var m = ToMatrix(view.Transform.LocalToWorld);
        var h = view.Viewport / 2f;
        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
        var b = Vector2.Transform(new Vector2(h.X, h.Y), m);
        var c = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        var d = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        var clip = new DrawClip
        {
            Screen = onScreen,
            Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
            Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)),
        };
        int index = f.AddClip(clip);
        clipIndex.Add((view, onScreen, index));
        return index;
    }

    public static Matrix3x2 ToMatrix(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
