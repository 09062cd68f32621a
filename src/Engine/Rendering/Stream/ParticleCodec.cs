namespace Prattfeld.Engine;

/// <summary>
/// Particles travel as their carried numbers: value, speed and acceleration of x, y, size and
/// the colour channels (see <see cref="ParticleTracker"/>). Both ends carry a particle on from
/// its baseline the same way; one that is where it was heading costs nothing but its share of a
/// run, the others send the differences. Exact, so every encoder of one frame, whatever its
/// baseline, gives its receivers the host's very picture.
/// </summary>
internal static class ParticleCodec
{
    private const int Tracks = ParticleTracker.Tracks;
    // BornOp: a newcomer in a slot the baseline gave to another, guessed as one born after it.
    // PickOp: one the baseline had elsewhere in its list (several died at once and the last ones took their places).
    // LateOp: against an older baseline, the particle was put back on course some frames ago and
    // carried on since: its numbers then go in coarse steps against the guess for that frame.
    private const int RunOp = 0x80, SkipOp = 0x81, LastOp = 0x82, FineOp = 0x83, BornOp = 0x84, PickOp = 0x85, LateOp = 0x86;
    private const int MaxLate = 63;

    /// <summary>Fine steps: positions and size in 1/2^20 of a unit (a fall's pull then holds for a second), colour channels in 1/256 of a level.</summary>
    public const float Fine = 1 << 20, ChannelFine = 255f * 256f;

    public static void Truth(in DrawEllipse e, ref Tracks t)
    {
        t[0].F = Quant.Q(e.Center.X, Fine);
        t[1].F = Quant.Q(e.Center.Y, Fine);
        t[2].F = Quant.Q(e.Size, Fine);
        t[3].F = Channel(e.Color.R);
        t[4].F = Channel(e.Color.G);
        t[5].F = Channel(e.Color.B);
        t[6].F = Channel(e.Color.A);
    }

    private static int Channel(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * ChannelFine);

    /// <summary>The floats a particle's carried numbers stand for; the host's and every receiver's alike.</summary>
    public static void Apply(in Tracks t, ref DrawEllipse e)
    {
        e.Center = new System.Numerics.Vector2(t[0].F / Fine, t[1].F / Fine);
        e.Size = t[2].F / Fine;
        e.Color = new Color(Level(t[3].F), Level(t[4].F), Level(t[5].F), Level(t[6].F));
    }

    private static float Level(int f) => Math.Clamp(f, 0, (int)ChannelFine) / ChannelFine;

    /// <summary>The guess for particle <paramref name="i"/>: its baseline one carried on, else the one before it without its speed.</summary>
    private static Tracks Guess(int i, int offset, QFrame cf, in QItem c, in QItem b, QFrame bf, long dist)
    {
        int j = i + offset;
        if (j < b.Count) return ParticleTracker.Carried(bf.Ellipses[b.First + j].T, dist);
        return Born(i, cf, c);
    }

    private static Tracks Born(int i, QFrame cf, in QItem c)
    {
        if (i == 0) return default;
        var g = cf.Ellipses[c.First + i - 1].T;
        g[0].V = g[1].V = 0;
        return g;
    }

    /// <summary>Roughly what a particle costs against a guess: enough to tell a newcomer from the one it replaced.</summary>
    private static int Cost(in Tracks g, in Tracks e)
    {
        int n = 0;
        for (int k = 0; k < Tracks; k++)
        {
            if (Same(g[k], e[k])) continue;
            Residuals(e[k], g[k], out long dA, out long dV, out long dF);
            n += 1 + Bits(dA) + Bits(dV / ParticleTracker.SpeedStep(k)) + Bits(dF / ParticleTracker.PlaceStep(k));
        }
        return n;
    }

    /// <summary>Whether every number that differs does so in the tracker's coarse steps (as its births and corrections do).</summary>
    private static bool Coarse(in Tracks g, in Tracks e)
    {
        for (int k = 0; k < Tracks; k++)
        {
            if (Same(g[k], e[k])) continue;
            Residuals(e[k], g[k], out _, out long dV, out long dF);
            if (dV % ParticleTracker.SpeedStep(k) != 0 || dF % ParticleTracker.PlaceStep(k) != 0) return false;
        }
        return true;
    }

    private static int Bits(long v) => 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)((v << 1) ^ (v >> 63)));

    private static bool Same(in Track a, in Track b) => a.F == b.F && a.V == b.V && a.A == b.A;

    private static bool Hits(in Tracks g, in Tracks e)
    {
        for (int k = 0; k < Tracks; k++) if (!Same(g[k], e[k])) return false;
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Write(ByteWriter w, in QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        long dist = Math.Max(1, cf.Frame - bf.Frame);
        // A burst's particles fall, fade and shrink alike: each pull, and past x and y each speed, goes against the one sent before it.
        Span<long> lastV = stackalloc long[Tracks], lastA = stackalloc long[Tracks];
        lastV.Clear();
        lastA.Clear();
        int run = 0, offset = 0;
        for (int i = 0; i < c.Count; i++)
        {
            ref var e = ref cf.Ellipses[c.First + i];
            var g = Guess(i, offset, cf, c, b, bf, dist);
            int src = i + offset < b.Count ? i + offset : -1;
            bool last = false, skipped = false;
            if (!Hits(g, e.T) && b.Count - 1 > i + offset)
            {
                // One that died left a gap the baseline's last one was moved into.
                var q = ParticleTracker.Carried(bf.Ellipses[b.First + b.Count - 1].T, dist);
                if (Hits(q, e.T))
                {
                    if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                    w.Byte(LastOp);
                    g = q;
                    src = b.Count - 1;
                    last = true;
                }
            }
            if (!last && !Hits(g, e.T))
            {
                // One that faded out leaves the list and the ones after it move up a place.
                for (int k = 1; k <= 3 && i + offset + k < b.Count; k++)
                {
                    var q = Guess(i, offset + k, cf, c, b, bf, dist);
                    if (!Hits(q, e.T)) continue;
                    if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                    w.Byte(SkipOp);
                    w.VarUInt(k);
                    offset += k;
                    g = q;
                    src = i + offset;
                    skipped = true;
                    break;
                }
            }
            if (!last && !Hits(g, e.T))
            {
                for (int j = 0; j < b.Count; j++)
                {
                    if (j == i + offset) continue;
                    var q = ParticleTracker.Carried(bf.Ellipses[b.First + j].T, dist);
                    if (!Hits(q, e.T)) continue;
                    if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                    w.Byte(PickOp);
                    w.VarInt(j - (long)(i + offset));
                    g = q;
                    src = j;
                    last = true;
                    break;
                }
            }
            bool born = false;
            if (!last && i + offset < b.Count && !Hits(g, e.T))
            {
                var q = Born(i, cf, c);
                bool coarseHere = Coarse(g, e.T), coarseBorn = Coarse(q, e.T);
                if (coarseBorn && (!coarseHere || Cost(q, e.T) < Cost(g, e.T)))
                {
                    if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
                    w.Byte(BornOp);
                    g = q;
                    src = -1;
                    born = true;
                }
            }
            int mask = 0;
            for (int k = 0; k < Tracks; k++) if (!Same(g[k], e.T[k])) mask |= 1 << k;
            if (mask == 0 && !born) { run++; continue; }
            if (run > 0) { w.Byte(RunOp); w.VarUInt(run); run = 0; }
            if (mask == 0) { w.Byte(0); continue; }
            // Pull first, then speed and place each against what the ones before imply: a
            // particle's second frame, which learns its speed, then sends that speed alone.
            // The tracker keeps those in coarse steps; numbers that are not go as they are.
            if (Coarse(g, e.T))
            {
                w.Byte(mask);
                WriteCoarse(w, mask, e.T, g, lastV, lastA);
                continue;
            }
            bool lateBirth = false;
            int late = 0;
            Tracks then = default, guessThen = default;
            if (dist > 1 && src >= 0 && !FindLate(bf.Ellipses[b.First + src].T, e.T, mask, dist, out late, out then, out guessThen)
                && !last && !skipped && i > 0 && FindLateBirth(cf.Ellipses[c.First + i - 1].T, e.T, dist, out late, out then, out guessThen))
            {
                // Taught its speeds after the baseline, as a newborn is, against the one before it.
                w.Byte(BornOp);
                lateBirth = true;
            }
            else if (dist > 1 && src < 0 && i > 0) lateBirth = FindLateBirth(cf.Ellipses[c.First + i - 1].T, e.T, dist, out late, out then, out guessThen);
            if (late > 0)
            {
                if (lateBirth)
                {
                    mask = 0;
                    for (int k = 0; k < Tracks; k++) if (!Same(then[k], guessThen[k])) mask |= 1 << k;
                    if (mask == 0) { w.Byte(LateOp); w.VarUInt(late); w.Byte(0); continue; }
                }
                w.Byte(LateOp);
                w.VarUInt(late);
                w.Byte(mask);
                WriteCoarse(w, mask, then, guessThen, lastV, lastA);
                continue;
            }
            w.Byte(FineOp);
            w.Byte(mask);
            for (int k = 0; k < Tracks; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                Residuals(e.T[k], g[k], out long dA, out long dV, out long dF);
                w.VarInt(dA);
                w.VarInt(dV);
                w.VarInt(dF);
            }
        }
        if (run > 0) { w.Byte(RunOp); w.VarUInt(run); }
    }

    private static void WriteCoarse(ByteWriter w, int mask, in Tracks e, in Tracks g, Span<long> lastV, Span<long> lastA)
    {
        for (int k = 0; k < Tracks; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            Residuals(e[k], g[k], out long dA, out long dV, out long dF);
            long f = dF / ParticleTracker.PlaceStep(k);
            ulong zf = (ulong)((f << 1) ^ (f >> 63));
            long sv = dV / ParticleTracker.SpeedStep(k);
            long rv = sv - lastV[k], ra = dA - lastA[k];
            lastA[k] = dA;
            if (k >= ParticleTracker.Moving) lastV[k] = sv;
            // Its two low bits say what follows: nothing, a speed, or a speed and a pull.
            int more = ra != 0 ? 2 : rv != 0 ? 1 : 0;
            w.VarUInt(zf << 2 | (uint)more);
            if (more > 0) w.VarInt(rv);
            if (more > 1) w.VarInt(ra);
        }
    }

    /// <summary>
    /// How many frames ago (under the baseline's distance) a single coarse correction would have
    /// left the particle where it is now, with its numbers then and the guess it was set against.
    /// </summary>
    private static bool FindLate(in Tracks baseT, in Tracks e, int mask, long dist, out int late, out Tracks then, out Tracks guessThen)
    {
        for (int m = 1; m < dist && m <= MaxLate; m++)
        {
            guessThen = ParticleTracker.Carried(baseT, dist - m);
            then = guessThen;
            bool ok = true;
            for (int k = 0; k < Tracks && ok; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                ref readonly var t = ref e[k];
                long v = t.V - (long)t.A * m, f = t.F - v * m - (long)t.A * (m * (m + 1L) / 2);
                ok = Math.Abs(v) <= 1L << 30 && Math.Abs(f) <= 1L << 30;
                then[k] = new Track { F = (int)f, V = (int)v, A = t.A };
            }
            if (ok && Coarse(guessThen, then) && Hits(ParticleTracker.Carried(then, m), e)) { late = m; return true; }
        }
        late = 0;
        then = guessThen = default;
        return false;
    }

    /// <summary>
    /// For one born after the baseline: how many frames ago its numbers stood, in coarse steps,
    /// against the one before it as that one was then, without its speed (as the tracker sets a
    /// newborn and its first speeds): a burst seen late, carried on since.
    /// </summary>
    private static bool FindLateBirth(in Tracks before, in Tracks e, long dist, out int late, out Tracks then, out Tracks guessThen)
    {
        for (int m = 1; m < dist && m <= MaxLate; m++)
        {
            guessThen = BornThen(before, m);
            then = Uncarry(e, m);
            if (Coarse(guessThen, then) && Hits(ParticleTracker.Carried(then, m), e)) { late = m; return true; }
        }
        late = 0;
        then = guessThen = default;
        return false;
    }

    /// <summary>The one before as it was <paramref name="m"/> frames ago, without its speed: the guess for one born or taught then.</summary>
    private static Tracks BornThen(in Tracks before, int m)
    {
        var g = Uncarry(before, m);
        g[0].V = g[1].V = 0;
        return g;
    }

    /// <summary>Numbers <paramref name="m"/> frames back along their path (clamped alike on both ends).</summary>
    private static Tracks Uncarry(in Tracks t, int m)
    {
        var u = t;
        for (int k = 0; k < Tracks; k++)
        {
            long v = t[k].V - (long)t[k].A * m;
            u[k].V = ParticleTracker.Clamp(v);
            u[k].F = ParticleTracker.Clamp(t[k].F - v * m - (long)t[k].A * (m * (m + 1L) / 2));
        }
        return u;
    }

    private static void Residuals(in Track e, in Track g, out long dA, out long dV, out long dF)
    {
        dA = e.A - (long)g.A;
        dV = e.V - (g.V + dA);
        dF = e.F - (g.F + ((long)e.V - g.V));
    }

    // Carried numbers stay within 2^30 either way, so even a difference of differences fits 34 bits.
    private static long Diff(ref ByteReader r)
    {
        int at = r.Position;
        long d = r.VarInt64();
        if (d < -(1L << 33) || d > 1L << 33) throw ByteReader.Fail("particle number out of range", at);
        return d;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Read(ref ByteReader r, ref QItem c, in QItem b, QFrame cf, QFrame bf)
    {
        int at = r.Position;
        int n = r.Count(StreamLimits.Ellipses, "ellipse count");
        if (cf.EllipseCount + n > StreamLimits.Ellipses) throw ByteReader.Fail("too many ellipses in the frame", at);
        long dist = Math.Max(1, cf.Frame - bf.Frame);
        // A burst's particles fall, fade and shrink alike: each pull, and past x and y each speed, goes against the one sent before it.
        Span<long> lastV = stackalloc long[Tracks], lastA = stackalloc long[Tracks];
        lastV.Clear();
        lastA.Clear();
        int run = 0, offset = 0;
        c.First = cf.EllipseCount;
        c.Count = n;
        for (int i = 0; i < n; i++)
        {
            int mask = 0;
            bool fromLast = false, fine = false, born = false;
            int picked = -1, late = 0;
            bool lateBirth = false;
            if (run == 0)
            {
                int mat = r.Position;
                int op = r.Byte();
                if (op == BornOp)
                {
                    if (i + offset >= b.Count) throw ByteReader.Fail("bad ellipse birth", mat);
                    born = true;
                    mat = r.Position;
                    op = r.Byte();
                }
                else if (op == PickOp)
                {
                    long j = i + offset + r.VarInt64();
                    if (j < 0 || j >= b.Count) throw ByteReader.Fail("bad ellipse pick", mat);
                    picked = (int)j;
                    mat = r.Position;
                    op = r.Byte();
                }
                else if (op == LastOp)
                {
                    if (b.Count - 1 <= i + offset) throw ByteReader.Fail("bad ellipse swap", mat);
                    fromLast = true;
                    mat = r.Position;
                    op = r.Byte();
                }
                else if (op == SkipOp)
                {
                    int k = r.Count(3, "ellipse skip");
                    if (k == 0 || i + offset + k >= b.Count) throw ByteReader.Fail("bad ellipse skip", mat);
                    offset += k;
                    mat = r.Position;
                    op = r.Byte();
                }
                if (born && op == 0) { }
                else if (op == RunOp && !born)
                {
                    run = r.Count(n - i, "ellipse run");
                    if (run == 0) throw ByteReader.Fail("empty ellipse run", mat);
                }
                else
                {
                    if (op == FineOp)
                    {
                        fine = true;
                        mat = r.Position;
                        op = r.Byte();
                    }
                    else if (op == LateOp)
                    {
                        late = r.Count(MaxLate, "late particle");
                        if (late == 0 || late >= dist) throw ByteReader.Fail("bad late particle", mat);
                        // One born (or taught its speeds) after the baseline goes against the one before it as that one was then.
                        lateBirth = born || (!fromLast && picked < 0 && i + offset >= b.Count);
                        if (lateBirth && i == 0) throw ByteReader.Fail("bad late particle", mat);
                        mat = r.Position;
                        op = r.Byte();
                        if (lateBirth && op == 0) op = -1;
                    }
                    if (op == -1) op = 0;
                    else if (op == 0 || op >= 1 << Tracks) throw ByteReader.Fail("bad ellipse fields", mat);
                    mask = op;
                }
            }
            QEllipse e = default;
            if (fromLast) picked = b.Count - 1;
            if (lateBirth) e.T = BornThen(cf.Ellipses[c.First + i - 1].T, late);
            else if (late > 0) e.T = ParticleTracker.Carried(bf.Ellipses[b.First + (picked >= 0 ? picked : i + offset)].T, dist - late);
            else e.T = picked >= 0 ? ParticleTracker.Carried(bf.Ellipses[b.First + picked].T, dist) : born ? Born(i, cf, c) : Guess(i, offset, cf, c, b, bf, dist);
            if (run > 0) run--;
            else
            {
                for (int k = 0; k < Tracks; k++)
                {
                    if ((mask & (1 << k)) == 0) continue;
                    ref var t = ref e.T[k];
                    long dA, dV, dF;
                    if (fine) { dA = Diff(ref r); dV = Diff(ref r); dF = Diff(ref r); }
                    else
                    {
                        int zat = r.Position;
                        ulong u = r.VarUInt64();
                        int more = (int)(u & 3);
                        if (u >> 37 != 0 || more == 3) throw ByteReader.Fail("particle number out of range", zat);
                        long z = (long)(u >> 2);
                        dF = ((z >> 1) ^ -(z & 1)) * ParticleTracker.PlaceStep(k);
                        long sv = (more > 0 ? Diff(ref r) : 0) + lastV[k];
                        dA = (more > 1 ? Diff(ref r) : 0) + lastA[k];
                        if (sv < -(1L << 33) || sv > 1L << 33 || dA < -(1L << 33) || dA > 1L << 33) throw ByteReader.Fail("particle number out of range", zat);
                        lastA[k] = dA;
                        if (k >= ParticleTracker.Moving) lastV[k] = sv;
                        dV = sv * ParticleTracker.SpeedStep(k);
                    }
                    int a = ParticleTracker.Clamp(t.A + dA);
                    int v = ParticleTracker.Clamp(t.V + dA + dV);
                    t.F = ParticleTracker.Clamp(t.F + ((long)v - t.V) + dF);
                    t.V = v;
                    t.A = a;
                }
                if (late > 0) e.T = ParticleTracker.Carried(e.T, late);
            }
            cf.AddEllipse() = e;
        }
        if (run > 0) throw ByteReader.Fail("ellipse run past the end", at);
    }
}
