using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>What one draw item is; the drawer switches on it.</summary>
public enum DrawKind : byte { Sprite, Image, Label, Line, Particles, FocusRing }

/// <summary>
/// One thing to draw, flattened out of its renderer. Plain data: the window, screenshots,
/// replays and network guests all draw these and never look at a live renderer.
/// </summary>
public struct DrawItem
{
    /// <summary>Stable across frames for the same renderer (focus rings get ids of their own).</summary>
    public int Id;
    public DrawKind Kind;

    /// <summary>True on a canvas (screen units); false in the world, seen through the frame's camera.</summary>
    public bool Screen;

    /// <summary>Local to world (or to canvas) units.</summary>
    public Matrix3x2 Matrix;
    public Color Color;

    /// <summary>Index into <see cref="FrameSnapshot.Clips"/>, or -1 when only the game area clips.</summary>
    public int Clip;

    // Sprite and image: the sprite table id (0: none, an image then draws a plain rectangle).
    public int SpriteId;
    public bool FlipX, FlipY;

    // Label.
    public string? Text;

    /// <summary>The label's text before translation, for a viewer in another language.</summary>
    public string? SourceText;
    public float FontSize;
    public TextAlign Align;
    public Color OutlineColor;

    /// <summary>Label: the fitting box. Image: its size. Focus ring: the button's hit size.</summary>
    public Vector2 Size;

    // Image.
    public float Corner;
    public float FillAmount;
    public FillMethod FillMethod;
    public bool PreserveAspect;

    // Line: points in <see cref="FrameSnapshot.Points"/>, already in world units when WorldSpace.
    public int First, Count;
    public float Width;
    public bool Loop;
    public bool WorldSpace;
    // Particles: ellipses in <see cref="FrameSnapshot.Ellipses"/> (First, Count), in world units.
}

/// <summary>A particle as it is drawn: centre, diameter and colour.</summary>
public struct DrawEllipse
{
    public Vector2 Center;
    public float Size;
    public Color Color;
}

/// <summary>A scroll view's clip: an axis-aligned rectangle in screen or world units.</summary>
public struct DrawClip
{
    public bool Screen;
    public Vector2 Min, Max;
}

/// <summary>
/// One drawn frame as data: the background, the camera, and the items in draw order (world by
/// sorting layer, order and creation; then canvases by sort order; focus rings last). Sprites
/// are referenced by id through <see cref="Sprites"/>. Buffers grow once and are reused, so
/// refilling a snapshot every frame allocates nothing after warm-up.
/// </summary>
public sealed class FrameSnapshot
{
    private DrawItem[] items = new DrawItem[256];
    private Vector2[] points = new Vector2[256];
    private DrawEllipse[] ellipses = new DrawEllipse[256];
    private DrawClip[] clips = new DrawClip[8];

    /// <summary>The frame number of the runtime that made it (frames since start).</summary>
    public long Frame;

    /// <summary>Unscaled game time in seconds when the frame was made.</summary>
    public float Time;

    public Color Background = Color.FromHex(0x203040);

    /// <summary>The camera's centre in world units and its orthographic half height.</summary>
    public Vector2 CameraPosition;
    public float CameraSize = RenderRegistry.HalfHeight;

    /// <summary>The sprites items refer to, by id; shared by every snapshot of one builder or decoder.</summary>
    public SpriteTable Sprites { get; set; } = new();

    public int ItemCount { get; private set; }
    public int PointCount { get; private set; }
    public int EllipseCount { get; private set; }
    public int ClipCount { get; private set; }

    public Span<DrawItem> Items => items.AsSpan(0, ItemCount);
    public Span<Vector2> Points => points.AsSpan(0, PointCount);
    public Span<DrawEllipse> Ellipses => ellipses.AsSpan(0, EllipseCount);
    public Span<DrawClip> Clips => clips.AsSpan(0, ClipCount);

    /// <summary>Maps world units to screen units (centre origin, y up, 10.8 high).</summary>
    public Matrix3x2 WorldToScreen
    {
        get
        {
            float k = RenderRegistry.HalfHeight / MathF.Max(0.01f, CameraSize);
            return Matrix3x2.CreateTranslation(-CameraPosition) * Matrix3x2.CreateScale(k);
        }
    }

    public void Clear()
    {
        ItemCount = PointCount = EllipseCount = ClipCount = 0;
        Frame = 0;
        Time = 0;
        Background = Color.FromHex(0x203040);
        CameraPosition = Vector2.Zero;
        CameraSize = RenderRegistry.HalfHeight;
    }

    public ref DrawItem AddItem()
    {
        if (ItemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var it = ref items[ItemCount++];
        it = default;
        it.Clip = -1;
        return ref it;
    }

    /// <summary>Appends points and returns the index of the first.</summary>
    public int AddPoints(ReadOnlySpan<Vector2> ps)
    {
        int first = PointCount;
        while (PointCount + ps.Length > points.Length) Array.Resize(ref points, points.Length * 2);
        ps.CopyTo(points.AsSpan(PointCount));
        PointCount += ps.Length;
        return first;
    }

    public ref DrawEllipse AddEllipse()
    {
        if (EllipseCount == ellipses.Length) Array.Resize(ref ellipses, ellipses.Length * 2);
        return ref ellipses[EllipseCount++];
    }

    public int AddClip(in DrawClip c)
    {
        if (ClipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[ClipCount] = c;
        return ClipCount++;
    }

    /// <summary>Grows the buffers to hold at least this much, so a ring of snapshots grows all at once rather than one a frame.</summary>
    public void Reserve(int itemCount, int pointCount, int ellipseCount)
    {
        if (items.Length < itemCount) Array.Resize(ref items, itemCount);
        if (points.Length < pointCount) Array.Resize(ref points, pointCount);
        if (ellipses.Length < ellipseCount) Array.Resize(ref ellipses, ellipseCount);
    }

    /// <summary>Copies another snapshot into this one (buffers reused; the sprite table is shared).</summary>
    public void CopyFrom(FrameSnapshot o)
    {
        Clear();
        Frame = o.Frame;
        Time = o.Time;
        Background = o.Background;
        CameraPosition = o.CameraPosition;
        CameraSize = o.CameraSize;
        Sprites = o.Sprites;
        for (int i = 0; i < o.ItemCount; i++) AddItem() = o.items[i];
        AddPoints(o.Points);
        for (int i = 0; i < o.EllipseCount; i++) AddEllipse() = o.ellipses[i];
        for (int i = 0; i < o.ClipCount; i++) AddClip(o.clips[i]);
    }
}

/// <summary>
/// Sprite ids for snapshots: each sprite instance gets one id the first time it is drawn and
/// keeps it. Ids handed out by <see cref="IdOf"/> hold their sprite weakly, so a table that
/// lives across scene loads keeps no old scene's art alive; sprites a decoder puts in are held.
/// </summary>
public sealed class SpriteTable
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, IdBox> ids = new();
    private readonly Dictionary<int, WeakReference<Sprite>> seen = new();
    private readonly Dictionary<int, Sprite> held = new();
    private int next;

    private sealed class IdBox(int v) { public readonly int Value = v; }

    /// <summary>The highest id handed out or put in; ids run from 1.</summary>
    public int Count => next;

    /// <summary>The sprite's id, giving it one if it has none yet (0 for no sprite).</summary>
    public int IdOf(Sprite? s)
    {
        if (s == null) return 0;
        if (ids.TryGetValue(s, out var box)) return box.Value;
        int id = ++next;
        ids.Add(s, new IdBox(id));
        seen[id] = new WeakReference<Sprite>(s);
        return id;
    }

    /// <summary>Registers a sprite under a known id (a decoder rebuilding the host's table).</summary>
    public void Put(int id, Sprite s)
    {
        held[id] = s;
        if (id > next) next = id;
    }

    public Sprite? Get(int id)
    {
        if (id == 0) return null;
        if (held.TryGetValue(id, out var s)) return s;
        return seen.TryGetValue(id, out var w) && w.TryGetTarget(out s) ? s : null;
    }

    /// <summary>Drops the entries whose sprites are gone (call now and then, e.g. on scene loads).</summary>
    public void Prune()
    {
        List<int>? dead = null;
        foreach (var kv in seen) if (!kv.Value.TryGetTarget(out _)) (dead ??= new()).Add(kv.Key);
        if (dead != null) foreach (var id in dead) seen.Remove(id);
    }

    /// <summary>Forgets everything a decoder put in (a new keyframe rebuilds it).</summary>
    public void ClearHeld() => held.Clear();
}
