namespace Prattfeld.Engine;

/// <summary>
/// Particles travel against where they were heading. Each of a particle's numbers (x, y, size,
/// four colour channels) is guessed by both ends from its last value, speed and, for positions,
/// acceleration; a run of particles that are exactly where guessed costs two bytes, the others
/// send the difference. Exact, so every encoder of one frame, whatever its baseline, gives its
/// receivers the host's very picture. Particles fly straight or fall, so once the
/// <see cref="ParticleTracker"/> has put them on smooth paths most guesses are right.
/// </summary>
internal static class ParticleCodec
{
    private const int Tracks = 7, Moving = 2;
    private const int RunOp = 0x80, SkipOp = 0x81;

    /// <summary>Fine steps a particle's numbers travel in: positions and size in 1/4096 of a unit, colour channels in 1/64 of a level.</summary>
    public const float Fine = 4096f, ChannelFine = 255f * 64f;

    public static void SetTruth(ref QEllipse q, in DrawEllipse e)
    {
        q.T[0].F = Quant.Q(e.Center.X, Fine);
        q.T[1].F = Quant.Q(e.Center.Y, Fine);
        q.T[2].F = Quant.Q(e.Size, Fine);
        q.T[3].F = Channel(e.Color.R);
        q.T[4].F = Channel(e.Color.G);
        q.T[5].F = Channel(e.Color.B);
        q.T[6].F = Channel(e.Color.A);
    }

    private static int Channel(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * ChannelFine);

    /// <summary>The floats a particle's fine numbers stand for; the host's and every receiver's alike.</summary>
    public static void Apply(in QEllipse q, ref DrawEllipse e)
    {
        e.Center = new System.Numerics.Vector2(q.T[0].F / Fine, q.T[1].F / Fine);
        e.Size = q.T[2].F / Fine;
        e.Color = new Color(Math.Clamp(q.T[3].F, 0, (int)ChannelFine) / ChannelFine, Math.Clamp(q.T[4].F, 0, (int)ChannelFine) / ChannelFine,
            Math.Clamp(q.T[5].F, 0, (int)ChannelFine) / ChannelFine, Math.Clamp(q.T[6].F, 0, (int)ChannelFine) / ChannelFine);
    }

    /// <summary>The guess for particle <paramref name="i"/>: its baseline one carried on, else the one before it (same place and fall, no speed yet).</summary>
    private static Tracks Guess(int i, int offset, QFrame cf, in QItem c, in QItem b, QFrame bf, long dist)
    {
        int j = i + offset;
        Tracks g;
        if (j < b.Count)
        {
            g = bf.Ellipses[b.First + j].T;
            for (int k = 0; k < Tracks; k++)
            {
                ref var t = ref g[k];
                long f = t.F + t.V * dist + t.A * (dist * (dist + 1) / 2);
                t.V = Clamp(t.V + (long)t.A * dist);
                t.F = Clamp(f);
            }
        }
        else if (i > 0)
        {
            g = cf.Ellipses[c.First + i - 1].T;
            g[0].V = g[1].V = 0;
        }
        else g = default;
        return g;
    }

    private static int Clamp(long v) => (int)Math.Clamp(v, -(1L << 30), 1L << 30);

    private static bool Hits(in Tracks g, in QEllipse e)
    {
        for (int k = 0; k < Tracks; k++) if (g[k].F != e.T[k].F) return false;
        return true;
    }

    /// <summary>What it did since its baseline one: the speed and acceleration the next guess goes on.</summary>
    private static void Motion(ref QEllipse e, int j, in QItem b, QFrame bf, long dist)
    {
        bool had = j < b.Count;
        for (int k = 0; k < Tracks; k++)
        {
            ref var t = ref e.T[k];
            if (!had) { t.V = 0; t.A = 0; continue; }
            ref var p = ref bf.Ellipses[b.First + j].T[k];
            int v = Clamp(((long)t.F - p.F) / dist);
            t.A = k < Moving ? Clamp(((long)v - p.V) / dist) : 0;
            t.V = v;
        }
    }

    public static void Write(ByteWriter w, in QItem c, in QItem b, QFrame cf, QFrame bf, Span<DrawEllipse> host)
    {
        long dist = Math.Max(1, cf.Frame - bf.Frame);
        int run = 0, offset = 0;
        for (int i = 0; i < c.Count; i++)
        {
            ref var e = ref cf.Ellipses[c.First + i];
            var g = Guess(i, offset, cf, c, b, bf, dist);
            if (!Hits(g, e))
            {
                // A particle that died leaves the list and the ones after it move up a place.
                for (int k = 1; k <= 3 && i + offset + k < b.Count; k++)
                {
                    var q = Guess(i, offset + k, cf, c, b, bf, dist);
                    if (!Hits(q, e)) continue;
                    if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                    w.Byte(SkipOp);
                    w.VarUInt(k);
                    offset += k;
                    g = q;
                    break;
                }
            }
            int mask = 0;
            for (int k = 0; k < Tracks; k++) if (g[k].F != e.T[k].F) mask |= 1 << k;
            if (mask == 0) run++;
            else
            {
                if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                w.Byte(mask);
                for (int k = 0; k < Tracks; k++)
                    if ((mask & (1 << k)) != 0) w.VarInt(e.T[k].F - (long)g[k].F);
            }
            Motion(ref e, i + offset, b, bf, dist);
            Draw(ref e);
            if (i < host.Length) Apply(e, ref host[i]);
        }
        if (run > 0) { w.Byte(RunOp); w.VarUInt(run); }
    }

    /// <summary>The 8-bit numbers the item compare and the drawer's colour use.</summary>
    private static void Draw(ref QEllipse e)
    {
        e.X = e.T[0].F;
        e.Y = e.T[1].F;
        e.Size = e.T[2].F;
        e.Rgba = 0;
    }

    public static void Read(ref ByteReader r, ref QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        int at = r.Position;
        int n = r.Count(StreamLimits.Ellipses, "ellipse count");
        if (cf.EllipseCount + n > StreamLimits.Ellipses) throw ByteReader.Fail("too many ellipses in the frame", at);
        long dist = Math.Max(1, cf.Frame - bf.Frame);
        int run = 0, offset = 0;
        c.First = cf.EllipseCount;
        c.Count = n;
        for (int i = 0; i < n; i++)
        {
            int mask = 0;
            if (run == 0)
            {
                int mat = r.Position;
                int op = r.Byte();
                if (op == SkipOp)
                {
                    int k = r.Count(3, "ellipse skip");
                    if (k == 0 || i + offset + k >= b.Count) throw ByteReader.Fail("bad ellipse skip", mat);
                    offset += k;
                    mat = r.Position;
                    op = r.Byte();
                }
                if (op == RunOp)
                {
                    run = r.Count(n - i, "ellipse run");
                    if (run == 0) throw ByteReader.Fail("empty ellipse run", mat);
                }
                else if (op == 0 || op >= 1 << Tracks) throw ByteReader.Fail("bad ellipse fields", mat);
                else mask = op;
            }
            QEllipse e = default;
            e.T = Guess(i, offset, cf, c, b, bf, dist);
            if (run > 0) run--;
            else
            {
                for (int k = 0; k < Tracks; k++)
                    if ((mask & (1 << k)) != 0) e.T[k].F = Clamp(e.T[k].F + (long)r.VarInt());
            }
            Motion(ref e, i + offset, b, bf, dist);
            Draw(ref e);
            cf.AddEllipse() = e;
        }
        if (run > 0) throw ByteReader.Fail("ellipse run past the end", at);
    }
}
