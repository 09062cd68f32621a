/*
 * Turns a drawn frame into bytes and back, with one encoder and one decoder that work as a pair.
 * Sprite shapes travel apart from frames: the encoder remembers which ids it has written, the
 * decoder collects them in its table, and frames then name sprites by id alone. Tables must
 * therefore arrive, and be read, before the frame that first uses them. The bytes carry no field
 * tags, so every read has to mirror the writes in order and width. The decoder holds counts to
 * fixed bounds and throws WireException on unknown kinds, leftover bytes or references outside the
 * frame.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>
/// The simplest honest codec: every frame whole, every number exact, each sprite's shapes once
/// per guest. No deltas, so its frames are large (they go reliable); it is the reference the
/// delta codec is checked against and the fallback when none is given.
/// </summary>
public sealed class PlainFrameCodec : IFrameCodec
{
    /// <summary>
    /// A new encoder has sent no sprites and a new decoder knows none, so start both together: an
    /// older encoder would skip shapes that a new decoder still lacks.
    /// </summary>
    public IFrameEncoder NewEncoder() => new Encoder();
    public IFrameDecoder NewDecoder() => new Decoder();

    // Bounds a decoder holds every count to.
    internal const int MaxItems = 8192, MaxPoints = 65536, MaxEllipses = 16384, MaxClips = 256;
    /// <summary>
    /// Only the text limit is also passed when writing. The encoder checks none of the counts, so
    /// raising what a frame may hold means raising these too.
    /// </summary>
    internal const int MaxText = 4096, MaxSpriteId = 1 << 20, MaxShapes = 1024, MaxShapePoints = 4096, MaxSprites = 8192;
    private const float Big = 1e6f;

    private sealed class Encoder : IFrameEncoder
    {
        /// <summary>
        /// Ids are never taken out, so a sprite whose shapes change under the same id is not sent
        /// again.
        /// </summary>
        private readonly HashSet<int> sent = new();

        private readonly List<int> fresh = new();

        /// <summary>
        /// Leaves the writer untouched when the frame brings no new sprite. Ids count as sent once
        /// gathered here, before anything is delivered, so the bytes written must reach the guest.
        /// </summary>
        public void WriteTables(FrameSnapshot frame, WireWriter w)
        {
            fresh.Clear();
            // Id 0 means no sprite, and ReadTables refuses it. Add returns false for a known id,
            // so items with sprites 5, 0, 5, 9 give 5 and 9; a later frame with 5 and 12 gives
            // only 12.
            foreach (ref readonly var it in frame.Items)
                if (it.SpriteId != 0 && sent.Add(it.SpriteId)) fresh.Add(it.SpriteId);
            if (fresh.Count == 0) return;
            w.Count(fresh.Count);
            foreach (int id in fresh)
            {
                w.Count(id);
                // An id without a sprite still gets a full record, with zero size and no shapes,
                // so the records after it stay aligned.
                var s = frame.Sprites.Get(id);
                w.String(s?.Name, 64);
                w.Float(s?.Size.X ?? 0); w.Float(s?.Size.Y ?? 0);
                var shapes = s?.Shapes;
                w.Count(shapes?.Count ?? 0);
                if (shapes == null) continue;
                foreach (var sh in shapes)
                {
                    w.Byte((byte)sh.Kind);
                    Vec(w, sh.Center); Vec(w, sh.Size); Col(w, sh.Color);
                    w.Float(sh.Rotation); w.Float(sh.Corner); w.Float(sh.Thickness); w.Float(sh.StartAngle); w.Float(sh.EndAngle);
                    w.Count(sh.Points?.Length ?? 0);
                    if (sh.Points != null) foreach (var p in sh.Points) Vec(w, p);
                }
            }
        }

        /// <summary>
        /// The baseline offered is ignored and the result is always -1; ReadFrame throws on a
        /// baseline of 0 or more.
        /// </summary>
        public long WriteFrame(FrameSnapshot f, long baseline, WireWriter w)
        {
            Col(w, f.Background); Vec(w, f.CameraPosition); w.Float(f.CameraSize); w.Float(f.Time);
            w.Count(f.ItemCount);
            foreach (ref readonly var it in f.Items)
            {
                w.Int(it.Id); w.Byte((byte)it.Kind);
                // Six switches share one byte: Screen, FlipY and Loop together give 1 + 4 + 8 =
                // 13. ReadFrame tests the same bits.
                w.Byte((byte)((it.Screen ? 1 : 0) | (it.FlipX ? 2 : 0) | (it.FlipY ? 4 : 0) | (it.Loop ? 8 : 0) | (it.WorldSpace ? 16 : 0) | (it.PreserveAspect ? 32 : 0)));
                var m = it.Matrix;
                w.Float(m.M11); w.Float(m.M12); w.Float(m.M21); w.Float(m.M22); w.Float(m.M31); w.Float(m.M32);
                Col(w, it.Color);
                // Shifted by one so that -1, no clip, travels as 0 and clip 3 as 4; the reader
                // subtracts it again.
                w.Count(it.Clip + 1); w.Count(it.SpriteId);
                // The flag keeps a null text apart from an empty one.
                w.Bool(it.Text != null);
                if (it.Text != null) w.String(it.Text, MaxText);
                w.Bool(it.SourceText != null);
                if (it.SourceText != null) w.String(it.SourceText, MaxText);
                w.Float(it.FontSize); w.Byte((byte)it.Align); Col(w, it.OutlineColor);
                Vec(w, it.Size); w.Float(it.Corner); w.Float(it.FillAmount); w.Byte((byte)it.FillMethod);
                w.Count(it.First); w.Count(it.Count); w.Float(it.Width);
            }
            w.Count(f.PointCount);
            foreach (var p in f.Points) Vec(w, p);
            w.Count(f.EllipseCount);
            foreach (var e in f.Ellipses) { Vec(w, e.Center); w.Float(e.Size); Col(w, e.Color); }
            w.Count(f.ClipCount);
            foreach (var c in f.Clips) { w.Bool(c.Screen); Vec(w, c.Min); Vec(w, c.Max); }
            return -1;
        }
    }

    private sealed class Decoder : IFrameDecoder
    {
        private readonly SpriteTable sprites = new();
        /// <summary>
        /// Reused between frames, so entries past the current point count are stale and only the
        /// counted part is handed on.
        /// </summary>
        private Vector2[] scratch = new Vector2[16];

        public bool HasBaseline(long frame) => false;

        /// <summary>
        /// Each sprite is stored as soon as it is read, so a throw midway leaves the earlier ones
        /// in the table.
        /// </summary>
        public void ReadTables(ReadOnlySpan<byte> data)
        {
            var r = new WireReader(data);
            int n = r.Count(MaxSprites);
            for (int i = 0; i < n; i++)
            {
                int id = r.Count(MaxSpriteId);
                if (id == 0) throw new WireException("sprite id 0");
                var name = r.String(64);
                var s = new Sprite(name, new Vector2(r.Finite(Big), r.Finite(Big)));
                int shapes = r.Count(MaxShapes);
                for (int k = 0; k < shapes; k++)
                {
                    var kind = (ShapeKind)r.Byte();
                    // Leans on Arc having the highest value: a kind numbered above it is refused
                    // until this check moves.
                    if (kind > ShapeKind.Arc) throw new WireException("unknown shape");
                    var c = RVec(ref r); var size = RVec(ref r); var col = RCol(ref r);
                    float rot = r.Finite(Big), corner = r.Finite(Big), th = r.Finite(Big), a0 = r.Finite(Big), a1 = r.Finite(Big);
                    int np = r.Count(MaxShapePoints);
                    Vector2[]? pts = null;
                    if (np > 0) { pts = new Vector2[np]; for (int p = 0; p < np; p++) pts[p] = RVec(ref r); }
                    AddShape(s, new Shape(kind, c, size, col, rot, corner, th, pts, a0, a1));
                }
                sprites.Put(id, s);
            }
            if (!r.AtEnd) throw new WireException("trailing bytes");
        }

        /// <summary>
        /// Fills the given snapshot in place after clearing it. A WireException can leave it half
        /// filled, so it must not be drawn then.
        /// </summary>
        public void ReadFrame(ReadOnlySpan<byte> data, long frame, long baseline, FrameSnapshot f)
        {
            if (baseline >= 0) throw new WireException("this codec writes whole frames only");
            var r = new WireReader(data);
            f.Clear();
            f.Sprites = sprites;
            f.Frame = frame;
            f.Background = RCol(ref r); f.CameraPosition = RVec(ref r); f.CameraSize = r.Finite(Big); f.Time = r.Finite(Big);
            int items = r.Count(MaxItems);
            for (int i = 0; i < items; i++)
            {
                ref var it = ref f.AddItem();
                it.Id = r.Int();
                var kind = r.Byte();
                if (kind > (byte)DrawKind.FocusRing) throw new WireException("unknown item kind");
                it.Kind = (DrawKind)kind;
                int flags = r.Byte();
                it.Screen = (flags & 1) != 0; it.FlipX = (flags & 2) != 0; it.FlipY = (flags & 4) != 0;
                it.Loop = (flags & 8) != 0; it.WorldSpace = (flags & 16) != 0; it.PreserveAspect = (flags & 32) != 0;
                // C# evaluates arguments left to right, which keeps these six reads in the order
                // WriteFrame used.
                it.Matrix = new Matrix3x2(r.Finite(Big), r.Finite(Big), r.Finite(Big), r.Finite(Big), r.Finite(Big), r.Finite(Big));
                it.Color = RCol(ref r);
                it.Clip = r.Count(MaxClips) - 1;
                it.SpriteId = r.Count(MaxSpriteId);
                if (r.Bool()) it.Text = r.String(MaxText);
                if (r.Bool()) it.SourceText = r.String(MaxText);
                it.FontSize = r.Finite(Big);
                var align = r.Byte();
                if (align > (byte)TextAlign.Right) throw new WireException("unknown alignment");
                it.Align = (TextAlign)align;
                it.OutlineColor = RCol(ref r);
                it.Size = RVec(ref r); it.Corner = r.Finite(Big); it.FillAmount = r.Finite(Big);
                var fill = r.Byte();
                if (fill > (byte)FillMethod.Radial360) throw new WireException("unknown fill");
                it.FillMethod = (FillMethod)fill;
                it.First = r.Count(MaxPoints); it.Count = r.Count(MaxPoints); it.Width = r.Finite(Big);
            }
            int points = r.Count(MaxPoints);
            // Grows at least twofold: from 16, a frame with 20 points gives 32 and one with 100
            // gives 100.
            if (scratch.Length < points) scratch = new Vector2[Math.Max(points, scratch.Length * 2)];
            for (int i = 0; i < points; i++) scratch[i] = RVec(ref r);
            f.AddPoints(scratch.AsSpan(0, points));
            int ellipses = r.Count(MaxEllipses);
            for (int i = 0; i < ellipses; i++) { ref var e = ref f.AddEllipse(); e.Center = RVec(ref r); e.Size = r.Finite(Big); e.Color = RCol(ref r); }
            int clips = r.Count(MaxClips);
            for (int i = 0; i < clips; i++) f.AddClip(new DrawClip { Screen = r.Bool(), Min = RVec(ref r), Max = RVec(ref r) });
            if (!r.AtEnd) throw new WireException("trailing bytes");
            // Every reference must land inside what arrived, so the drawer never indexes past a buffer.
            foreach (ref readonly var it in f.Items)
            {
                // A clip of -1 passes, as it refers to nothing.
                if (it.Clip >= f.ClipCount) throw new WireException("clip out of range");
                // First and Count index points for lines and ellipses for particles. Both lists
                // follow the items in the data, so this check has to wait until everything is
                // read. Other kinds get int.MaxValue and skip it.
                int limit = it.Kind == DrawKind.Line ? f.PointCount : it.Kind == DrawKind.Particles ? f.EllipseCount : int.MaxValue;
                // With 10 points and First 8, a Count of 2 passes and 3 throws. First may equal
                // the limit when Count is 0.
                if (limit != int.MaxValue && (it.First > limit || it.Count > limit - it.First)) throw new WireException("points out of range");
            }
        }
    }

    private static void AddShape(Sprite s, Shape sh)
    {
        // Sprite keeps its list private; its builders cover every kind, so rebuild through them.
        switch (sh.Kind)
        {
            // Must stay ahead of the plain Rect case, which would otherwise take outlines too and
            // draw them without their thickness.
            case ShapeKind.Rect when sh.Thickness > 0: s.RectOutline(sh.Center, sh.Size, sh.Color, sh.Thickness, sh.Corner); break;
            case ShapeKind.Rect: s.Rect(sh.Center, sh.Size, sh.Color, sh.Corner, sh.Rotation); break;
            // Size holds the full width while the round builders take a radius: a Size.X of 10
            // becomes 5.
            case ShapeKind.Circle: s.Circle(sh.Center, sh.Size.X / 2, sh.Color); break;
            case ShapeKind.Ellipse: s.Ellipse(sh.Center, sh.Size, sh.Color, sh.Rotation); break;
            case ShapeKind.Ring: s.Ring(sh.Center, sh.Size.X / 2, sh.Thickness, sh.Color); break;
            case ShapeKind.Arc: s.Arc(sh.Center, sh.Size.X / 2, sh.Thickness, sh.StartAngle, sh.EndAngle, sh.Color); break;
            case ShapeKind.Polygon: s.Polygon(sh.Color, sh.Points ?? []); break;
            case ShapeKind.Line: s.Polyline(sh.Color, sh.Thickness, sh.Points ?? []); break;
        }
    }

    private static void Vec(WireWriter w, Vector2 v) { w.Float(v.X); w.Float(v.Y); }
    private static void Col(WireWriter w, Color c) { w.Float(c.R); w.Float(c.G); w.Float(c.B); w.Float(c.A); }
    private static Vector2 RVec(ref WireReader r) => new(r.Finite(Big), r.Finite(Big));
    private static Color RCol(ref WireReader r) => new(r.Finite(Big), r.Finite(Big), r.Finite(Big), r.Finite(Big));
}
