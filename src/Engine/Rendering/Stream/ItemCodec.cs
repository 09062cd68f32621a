namespace Prattfeld.Engine;

/// <summary>
/// How one item is written against the item it is compared with (its baseline, or a blank of its
/// kind when it is new): a mask of the fields that differ, then each of them as a small difference.
/// Encoder and decoder both go through here, so the two sides cannot drift apart.
/// </summary>
internal static class ItemCodec
{
    // The fields that change most often fit the mask's first byte.
    public const int Translation = 1, Angle = 2, Colour = 4, Elements = 8, Scale = 16, Text = 32, Fill = 64,
        Shear = 128, Flags = 256, Clip = 512, Sprite = 1024, Source = 2048, FontSize = 4096, Outline = 8192, Size = 16384, Corner = 32768,
        Width = 65536;
    public const int AllFields = (Width << 1) - 1;

    /// <summary>
    /// What a new item is written against: the last item of its kind earlier in the same frame
    /// (a panel's labels and images mostly share their looks and stand near each other), else a
    /// blank. Its motion and points are its own, so those start from nothing.
    /// </summary>
    public static QItem Template(int id, DrawKind kind, QFrame f, int[] lastOfKind)
    {
        int at = (int)kind < lastOfKind.Length ? lastOfKind[(int)kind] : -1;
        if (at < 0 || at >= f.ItemCount) return Blank(id, kind);
        var t = f.Items[at];
        t.Id = id;
        t.VTx = t.VTy = t.VAngle = 0;
        t.Steady = false;
        t.First = t.Count = 0;
        t.Index = -1;
        return t;
    }

    /// <summary>A new item is written against this: white, unscaled, unclipped, fully filled.</summary>
    public static QItem Blank(int id, DrawKind kind) => new()
    {
        Id = id, Kind = kind, Sx = (int)Quant.FineUnit, Sy = (int)Quant.FineUnit, Rgba = 0xFFFFFFFF, Clip = -1, Fill = (int)Quant.FillUnit,
    };

    /// <summary>
    /// Where the baseline item is heading <paramref name="step"/> frames on: place and angle carried
    /// on by its last motion, for an item whose motion has been steady. Items that move or turn
    /// steadily then cost nothing but a share of a run; ones that wobble are guessed to stand still.
    /// </summary>
    public static QItem Predict(in QItem b, int step)
    {
        var p = b;
        if (b.Steady) Carry(ref p, b, step);
        return p;
    }

    private static void Carry(ref QItem p, in QItem b, int step)
    {
        unchecked
        {
            p.Tx = b.Tx + b.VTx * step;
            p.Ty = b.Ty + b.VTy * step;
            p.Angle = (b.Angle + b.VAngle * step) & 0xFFFF;
        }
    }

    public static bool Moves(in QItem b) => b.Steady && (b.VTx | b.VTy | b.VAngle) != 0;

    /// <summary>The motion per frame an item made since its baseline, and whether carrying the baseline's on would have hit closer than its stillness; both ends work it out alike.</summary>
    public static void Motion(ref QItem c, in QItem b, int step, bool held)
    {
        if (step <= 0) { c.VTx = c.VTy = c.VAngle = 0; c.Steady = false; return; }
        // A frame the scene stood still in keeps what its items were doing for the next.
        if (held && c.Tx == b.Tx && c.Ty == b.Ty && c.Angle == b.Angle) { c.VTx = b.VTx; c.VTy = b.VTy; c.VAngle = b.VAngle; c.Steady = b.Steady; return; }
        var g = b;
        Carry(ref g, b, step);
        long still = Off(c, b), carried = Off(c, g);
        c.Steady = carried < still || (carried == still && b.Steady);
        unchecked
        {
            c.VTx = (int)(((long)c.Tx - b.Tx) / step);
            c.VTy = (int)(((long)c.Ty - b.Ty) / step);
            c.VAngle = (short)(ushort)(c.Angle - b.Angle) / step;
        }
    }

    /// <summary>A byte summing up every item's motion, sent with each delta: the one thing of a frame a receiver does not draw.</summary>
    public static int MotionCheck(QFrame f)
    {
        uint h = 0;
        for (int i = 0; i < f.ItemCount; i++)
        {
            ref var q = ref f.Items[i];
            h = unchecked(h * 31 + (uint)(q.VTx ^ (q.VTy << 7) ^ (q.VAngle << 14) ^ (q.Steady ? 1 << 30 : 0)));
        }
        return (int)((h ^ h >> 8 ^ h >> 16 ^ h >> 24) & 0xFF);
    }

    public static long Off(in QItem c, in QItem g) =>
        Math.Abs((long)c.Tx - g.Tx) + Math.Abs((long)c.Ty - g.Ty) + Math.Abs((long)(short)(ushort)(c.Angle - g.Angle));

    public static int Diff(in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        int m = 0;
        if (c.Tx != b.Tx || c.Ty != b.Ty) m |= Translation;
        if (c.Angle != b.Angle) m |= Angle;
        if (c.Sx != b.Sx || c.Sy != b.Sy) m |= Scale;
        if (c.Shear != b.Shear) m |= Shear;
        if (c.Rgba != b.Rgba) m |= Colour;
        if (c.Flags != b.Flags) m |= Flags;
        if (c.Clip != b.Clip) m |= Clip;
        if (c.Sprite != b.Sprite) m |= Sprite;
        if (c.TextId != b.TextId) m |= Text;
        if (c.SourceId != b.SourceId) m |= Source;
        if (c.FontSize != b.FontSize) m |= FontSize;
        if (c.Outline != b.Outline) m |= Outline;
        if (c.SizeX != b.SizeX || c.SizeY != b.SizeY) m |= Size;
        if (c.Corner != b.Corner) m |= Corner;
        if (c.Fill != b.Fill) m |= Fill;
        if (c.Width != b.Width) m |= Width;
        if (!SameElements(c, b, cf, bf)) m |= Elements;
        return m;
    }

    private static bool SameElements(in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        if (c.Count != b.Count) return false;
        if (c.Count == 0) return true;
        if (c.Kind == DrawKind.Line)
            return cf.Points.AsSpan(c.First * 2, c.Count * 2).SequenceEqual(bf.Points.AsSpan(b.First * 2, b.Count * 2));
        // Particles are always written, if only as a run of right guesses: both ends carry them on each frame.
        if (c.Kind == DrawKind.Particles) return false;
        return true;
    }

    public static void Write(ByteWriter w, int m, in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        w.VarUInt(m);
        WriteFields(w, m, c, b, cf, bf);
    }

    /// <summary>The fields of mask <paramref name="m"/>, when the mask itself went elsewhere.</summary>
    public static void WriteFields(ByteWriter w, int m, in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        if ((m & Translation) != 0) w.VarUInt(Pair(unchecked(c.Tx - b.Tx), unchecked(c.Ty - b.Ty)));
        if ((m & Angle) != 0) w.VarInt((short)(ushort)(c.Angle - b.Angle));
        if ((m & Scale) != 0) { w.VarInt(c.Sx - (long)b.Sx); w.VarInt(c.Sy - (long)b.Sy); }
        if ((m & Shear) != 0) w.VarInt(c.Shear - (long)b.Shear);
        if ((m & Colour) != 0) WriteColour(w, c.Rgba, b.Rgba);
        if ((m & Flags) != 0) w.VarUInt(c.Flags);
        if ((m & Clip) != 0) w.VarInt(c.Clip - (long)b.Clip);
        if ((m & Sprite) != 0) w.VarInt(c.Sprite - (long)b.Sprite);
        if ((m & Text) != 0) w.VarUInt(c.TextId);
        if ((m & Source) != 0) w.VarUInt(c.SourceId);
        if ((m & FontSize) != 0) w.VarInt(c.FontSize - (long)b.FontSize);
        if ((m & Outline) != 0) WriteColour(w, c.Outline, b.Outline);
        if ((m & Size) != 0) { w.VarInt(c.SizeX - (long)b.SizeX); w.VarInt(c.SizeY - (long)b.SizeY); }
        if ((m & Corner) != 0) w.VarInt(c.Corner - (long)b.Corner);
        if ((m & Fill) != 0) w.VarInt(c.Fill - (long)b.Fill);
        if ((m & Width) != 0) w.VarInt(c.Width - (long)b.Width);
        if ((m & Elements) != 0) WriteElements(w, c, b, cf, bf);
    }

    /// <summary>
    /// A move as one number, the bits of its two zigzagged halves interleaved: a small move in
    /// both directions, what a guessed-on item mostly leaves, then fits one byte instead of two.
    /// </summary>
    public static ulong Pair(int dx, int dy) => Spread(Zig(dx)) | Spread(Zig(dy)) << 1;

    public static void Unpair(ulong v, out int dx, out int dy)
    {
        dx = Unzig(Gather(v));
        dy = Unzig(Gather(v >> 1));
    }

    private static uint Zig(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int Unzig(uint u) => (int)(u >> 1) ^ -(int)(u & 1);

    private static ulong Spread(uint v)
    {
        ulong x = v;
        x = (x | x << 16) & 0x0000FFFF0000FFFFUL;
        x = (x | x << 8) & 0x00FF00FF00FF00FFUL;
        x = (x | x << 4) & 0x0F0F0F0F0F0F0F0FUL;
        x = (x | x << 2) & 0x3333333333333333UL;
        x = (x | x << 1) & 0x5555555555555555UL;
        return x;
    }

    private static uint Gather(ulong x)
    {
        x &= 0x5555555555555555UL;
        x = (x | x >> 1) & 0x3333333333333333UL;
        x = (x | x >> 2) & 0x0F0F0F0F0F0F0F0FUL;
        x = (x | x >> 4) & 0x00FF00FF00FF00FFUL;
        x = (x | x >> 8) & 0x0000FFFF0000FFFFUL;
        x = (x | x >> 16) & 0x00000000FFFFFFFFUL;
        return (uint)x;
    }

    /// <summary>A mask of the channels that moved, then each one's difference.</summary>
    private static void WriteColour(ByteWriter w, uint c, uint b)
    {
        int mask = 0;
        for (int k = 0; k < 4; k++) if (((c >> (8 * k)) & 0xFF) != ((b >> (8 * k)) & 0xFF)) mask |= 1 << k;
        w.Byte(mask);
        for (int k = 0; k < 4; k++)
            if ((mask & (1 << k)) != 0) w.VarInt((int)((c >> (8 * k)) & 0xFF) - (int)((b >> (8 * k)) & 0xFF));
    }

    private static uint ReadColour(ref ByteReader r, uint b)
    {
        int at = r.Position;
        int mask = r.Byte();
        if (mask > 15) throw ByteReader.Fail("bad colour mask", at);
        uint c = b;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            int v = (int)((b >> (8 * k)) & 0xFF) + r.VarInt();
            if (v < 0 || v > 255) throw ByteReader.Fail("colour out of range", at);
            c = (c & ~(0xFFu << (8 * k))) | (uint)v << (8 * k);
        }
        return c;
    }

    // A line's points are written against the baseline's from a shift (a trail that dropped its
    // oldest point is one shift away), past its end against the point before. An ellipse is
    // written against where its baseline one was heading; a run of exact guesses costs two bytes.
    private static void WriteElements(ByteWriter w, in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        w.VarUInt(c.Count);
        if (c.Kind == DrawKind.Line)
        {
            // Runs of points that sit where guessed, each followed by one that does not.
            int shift = Shift(c, b, cf, bf);
            w.VarUInt(shift);
            int run = 0;
            for (int i = 0; i < c.Count; i++)
            {
                int at = (c.First + i) * 2;
                PointGuess(i, shift, cf.Points, at, b, bf, out int px, out int py);
                if (cf.Points[at] == px && cf.Points[at + 1] == py) { run++; continue; }
                w.VarUInt(run);
                run = 0;
                w.VarInt(cf.Points[at] - (long)px);
                w.VarInt(cf.Points[at + 1] - (long)py);
            }
            if (run > 0) w.VarUInt(run);
        }
        else if (c.Kind == DrawKind.Particles) ParticleCodec.Write(w, c, b, cf, bf);
    }


    /// <summary>The shift (0 to 8) that lines the most points up with the baseline's, looked for only when the first does not.</summary>
    private static int Shift(in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        if (b.Count == 0 || c.Count == 0) return 0;
        int x = cf.Points[c.First * 2], y = cf.Points[c.First * 2 + 1];
        for (int s = 0; s <= 8 && s < b.Count; s++)
            if (bf.Points[(b.First + s) * 2] == x && bf.Points[(b.First + s) * 2 + 1] == y) return s;
        return 0;
    }

    private static void PointGuess(int i, int shift, int[] cur, int at, in QItem b, QFrame bf, out int px, out int py)
    {
        int j = i + shift;
        if (j < b.Count) { px = bf.Points[(b.First + j) * 2]; py = bf.Points[(b.First + j) * 2 + 1]; }
        else if (i > 0) { px = cur[at - 2]; py = cur[at - 1]; }
        else px = py = 0;
    }

    /// <summary>Reads the fields <paramref name="c"/> (already a copy of its baseline) differs in; elements are appended to <paramref name="cf"/>.</summary>
    public static void Read(ref ByteReader r, ref QItem c, in QItem b, QFrame cf, QFrame bf, FrameDecoder tables, int mask = -1)
    {
        int at = r.Position;
        int m = mask;
        if (m < 0)
        {
            ulong mu = r.VarUInt64();
            if (mu > AllFields) throw ByteReader.Fail("unknown item fields", at);
            m = (int)mu;
        }
        unchecked
        {
            if ((m & Translation) != 0)
            {
                Unpair(r.VarUInt64(), out int dx, out int dy);
                c.Tx = b.Tx + dx;
                c.Ty = b.Ty + dy;
            }
            if ((m & Angle) != 0) c.Angle = (b.Angle + r.VarInt()) & 0xFFFF;
            if ((m & Scale) != 0) { c.Sx = b.Sx + r.VarInt(); c.Sy = b.Sy + r.VarInt(); }
            if ((m & Shear) != 0) c.Shear = b.Shear + r.VarInt();
            if ((m & Colour) != 0) c.Rgba = ReadColour(ref r, b.Rgba);
            if ((m & Flags) != 0) c.Flags = r.Count(1023, "item flags");
            if ((m & Clip) != 0) c.Clip = b.Clip + r.VarInt();
            if ((m & Sprite) != 0) c.Sprite = b.Sprite + r.VarInt();
            if ((m & Text) != 0) c.TextId = r.Count(StreamLimits.Strings, "text id");
            if ((m & Source) != 0) c.SourceId = r.Count(StreamLimits.Strings, "text id");
            if ((m & FontSize) != 0) c.FontSize = b.FontSize + r.VarInt();
            if ((m & Outline) != 0) c.Outline = ReadColour(ref r, b.Outline);
            if ((m & Size) != 0) { c.SizeX = b.SizeX + r.VarInt(); c.SizeY = b.SizeY + r.VarInt(); }
            if ((m & Corner) != 0) c.Corner = b.Corner + r.VarInt();
            if ((m & Fill) != 0) c.Fill = b.Fill + r.VarInt();
            if ((m & Width) != 0) c.Width = b.Width + r.VarInt();
        }
        if (((c.Flags >> QItem.AlignShift) & 3) > (int)TextAlign.Right || ((c.Flags >> QItem.MethodShift) & 3) > (int)FillMethod.Radial360)
            throw ByteReader.Fail("bad item flags", at);
        if (c.Clip < -1 || c.Clip >= cf.ClipCount) throw ByteReader.Fail($"clip {c.Clip} not in the frame", at);
        if (c.Sprite != 0 && !tables.HasSprite(c.Sprite)) throw ByteReader.Fail($"sprite {c.Sprite} was never sent", at);
        if (c.TextId > tables.StringCount || c.SourceId > tables.StringCount) throw ByteReader.Fail("text id was never sent", at);
        c.Text = tables.StringOf(c.TextId);
        c.Source = tables.StringOf(c.SourceId);
        if ((m & Elements) != 0) ReadElements(ref r, ref c, b, cf, bf);
        else CopyElements(ref c, b, cf, bf);
    }

    private static void ReadElements(ref ByteReader r, ref QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        int at = r.Position;
        if (c.Kind == DrawKind.Line)
        {
            int n = r.Count(StreamLimits.Points, "point count");
            if (cf.PointCount / 2 + n > StreamLimits.Points) throw ByteReader.Fail("too many points in the frame", at);
            int shift = r.Count(8, "point shift");
            c.First = cf.PointCount / 2;
            c.Count = n;
            int i = 0;
            while (i < n)
            {
                int run = r.Count(n - i, "point run");
                for (int k = 0; k < run; k++, i++)
                {
                    PointGuess(i, shift, cf.Points, cf.PointCount, b, bf, out int gx, out int gy);
                    cf.AddPoint(gx, gy);
                }
                if (i == n) break;
                PointGuess(i, shift, cf.Points, cf.PointCount, b, bf, out int px, out int py);
                unchecked { cf.AddPoint(px + r.VarInt(), py + r.VarInt()); }
                i++;
            }
        }
        else if (c.Kind == DrawKind.Particles) ParticleCodec.Read(ref r, ref c, b, cf, bf);
        else throw ByteReader.Fail("points on an item that has none", at);
    }

    /// <summary>An item whose points did not change takes its baseline's, copied into this frame.</summary>
    public static void CopyElements(ref QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        c.Count = b.Count;
        if (b.Count == 0) { c.First = 0; return; }
        // A hostile stream could point many items at one long line.
        if (cf.PointCount / 2 + b.Count > StreamLimits.Points || cf.EllipseCount + b.Count > StreamLimits.Ellipses)
            throw new StreamFormatException("too many points in the frame");
        if (c.Kind == DrawKind.Line)
        {
            c.First = cf.PointCount / 2;
            for (int i = 0; i < b.Count; i++) cf.AddPoint(bf.Points[(b.First + i) * 2], bf.Points[(b.First + i) * 2 + 1]);
        }
        else
        {
            c.First = cf.EllipseCount;
            for (int i = 0; i < b.Count; i++)
            {
                ref var e = ref cf.AddEllipse();
                e = bf.Ellipses[b.First + i];
            }
        }
    }
}
