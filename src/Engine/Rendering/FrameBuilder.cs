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

    // The order of last frame, as positions in the registry's list, with the sort key and side
    // (0 not drawn, 1 world, 2 screen) each renderer had: while these stay the same, so does
    // the order, and the build skips the sort. No renderer is held from one frame to the next.
    private UInt128[] keys = new UInt128[256], lastKeys = new UInt128[256];
    private byte[] sides = new byte[256], lastSides = new byte[256];
    private int lastCount = -1;
    private UInt128[] sortKeys = new UInt128[256];
    private int[] worldOrder = new int[256], screenOrder = new int[256];
    private int worldCount, screenCount;
    private readonly List<(ScrollView View, bool Screen, int Index)> clipIndex = new(8);
    private Vector2[] linePoints = new Vector2[64];
    private int sincePrune;

    // Now and then the sprite table lets go of ids whose sprites are gone with their scene.
    private const int PruneEvery = 3600;

    public SpriteTable Sprites { get; } = new();

    // Items are sorted by one number each: (layer or canvas order, order) above the creation
    // number, so the sort compares plain numbers and calls no comparer.
    private static UInt128 Key(int primary, int order, long sequence) =>
        new(((ulong)(uint)(primary ^ int.MinValue) << 32) | (uint)(order ^ int.MinValue), (ulong)sequence);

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
        int n = all.Count;
        if (keys.Length < n) Grow(n);
        for (int i = 0; i < n; i++)
        {
            var r = all[i];
            byte side = 0;
            UInt128 key = default;
            if (r.IsActiveAndEnabled)
            {
                var canvas = r.Canvas;
                if (canvas == null) { side = 1; key = Key(r.SortingLayerOrder, r.SortingOrder, r.Sequence); }
                else if (canvas.IsActiveAndEnabled) { side = 2; key = Key(canvas.SortOrder, r.SortingOrder, r.Sequence); }
            }
            keys[i] = key;
            sides[i] = side;
        }
        if (!SameAsLast(n)) Sort(n);

        clipIndex.Clear();
        for (int i = 0; i < worldCount; i++) Add(into, all[worldOrder[i]], false);
        for (int i = 0; i < screenCount; i++) Add(into, all[screenOrder[i]], true);
        AddRings(rt, into);
        // Nothing of this frame's scene is held past the build.
        clipIndex.Clear();
    }

    private static int builders;
    private readonly int stamp = Interlocked.Increment(ref builders);

    /// <summary>The sprite's id in this builder's table; a table never renumbers a sprite, so the id can be kept on it.</summary>
    private int IdOf(Sprite? s)
    {
        if (s == null) return 0;
        long known = s.BuiltId;
        if ((int)(known >> 32) == stamp) return (int)known;
        int id = Sprites.IdOf(s);
        s.BuiltId = ((long)stamp << 32) | (uint)id;
        return id;
    }

    private bool SameAsLast(int n)
    {
        if (n != lastCount) return false;
        return keys.AsSpan(0, n).SequenceEqual(lastKeys.AsSpan(0, n)) && sides.AsSpan(0, n).SequenceEqual(lastSides.AsSpan(0, n));
    }

    /// <summary>Sorts each side by key (the creation number in it makes every key different) and keeps the keys for next frame.</summary>
    private void Sort(int n)
    {
        worldCount = Collect(n, 1, worldOrder);
        screenCount = Collect(n, 2, screenOrder);
        keys.AsSpan(0, n).CopyTo(lastKeys);
        sides.AsSpan(0, n).CopyTo(lastSides);
        lastCount = n;
    }

    private int Collect(int n, byte side, int[] order)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            if (sides[i] != side) continue;
            sortKeys[m] = keys[i];
            order[m++] = i;
        }
        Array.Sort(sortKeys, order, 0, m);
        return m;
    }

    private void Grow(int n)
    {
        int size = Math.Max(n, keys.Length * 2);
        keys = new UInt128[size];
        lastKeys = new UInt128[size];
        sides = new byte[size];
        lastSides = new byte[size];
        sortKeys = new UInt128[size];
        worldOrder = new int[size];
        screenOrder = new int[size];
        lastCount = -1;
    }

    private void Add(FrameSnapshot f, Renderer r, bool onScreen)
    {
        switch (r)
        {
            case SpriteRenderer s:
                if (s.Sprite == null) return;
                ref var si = ref Begin(f, r, DrawKind.Sprite, onScreen);
                si.SpriteId = IdOf(s.Sprite);
                si.FlipX = s.FlipX;
                si.FlipY = s.FlipY;
                break;
            case Image img:
                ref var ii = ref Begin(f, r, DrawKind.Image, onScreen);
                ii.SpriteId = IdOf(img.Sprite);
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
