/*
 * Turns a Sprite into bytes and back, with Write and Read as mirror images: both go through name,
 * size, shape count and then each shape in one fixed order. A flags byte in each shape tells Read
 * which optional fields follow, so a change to the order, a flag or a default must be made on both
 * sides together. The two Number methods carry coordinates, sizes and angles, while Compact
 * decides how a colour is sent. The class keeps no state between calls; the running point total
 * belongs to Read's caller.
 */
using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Sprites travel as their shapes, floats bit for bit, once per table epoch: a decoded sprite
/// draws exactly as the host's. Default-valued fields are left out, and a number that is a
/// whole count of thousandths, as our art's numbers mostly are, goes as that count.
/// </summary>
internal static class SpriteCodec
{
    /// <summary>
    /// These eight flags fill the single byte written per shape, so a ninth would need a wider
    /// field. FullColor picks between two encodings, as a colour is sent either way; the others
    /// mark a field as present.
    /// </summary>
    private const int HasCenter = 1, HasSize = 2, FullColor = 4, HasRotation = 8, HasCorner = 16, HasThickness = 32, HasPoints = 64, HasAngles = 128;

    public static void Write(ByteWriter w, Sprite? s)
    {
        if (s == null)
        {
            // Null takes the layout of an empty sprite, so a keeping Read returns a nameless
            // Sprite without shapes, not null.
            w.Text("");
            Number(w, 0); Number(w, 0);
            w.VarUInt(0);
            return;
        }
        // 64 UTF-16 units make at most 192 bytes of UTF-8, within the 256 that Read accepts.
        w.Text(s.Name.Length > 64 ? s.Name[..64] : s.Name);
        Number(w, s.Size.X); Number(w, s.Size.Y);
        var shapes = s.Shapes;
        // Shapes past the limit are dropped, because Read throws on a larger count; points are cut
        // the same way below.
        int n = Math.Min(shapes.Count, StreamLimits.Shapes);
        w.VarUInt(n);
        for (int i = 0; i < n; i++)
        {
            var sh = shapes[i];
            int flags = 0;
            if (sh.Center != Vector2.Zero) flags |= HasCenter;
            if (sh.Size != Vector2.Zero) flags |= HasSize;
            if (!Compact(sh.Color)) flags |= FullColor;
            if (sh.Rotation != 0) flags |= HasRotation;
            if (sh.Corner != 0) flags |= HasCorner;
            if (sh.Thickness != 0) flags |= HasThickness;
            // An empty array still sets the flag and sends a count of 0, so Read can tell it from
            // null.
            if (sh.Points != null) flags |= HasPoints;
            // The defaults 0 and 360 must match a0 and a1 in Read.
            if (sh.StartAngle != 0 || sh.EndAngle != 360f) flags |= HasAngles;
            w.Byte((int)sh.Kind);
            w.Byte(flags);
            if ((flags & HasCenter) != 0) { Number(w, sh.Center.X); Number(w, sh.Center.Y); }
            if ((flags & HasSize) != 0) { Number(w, sh.Size.X); Number(w, sh.Size.Y); }
            if ((flags & FullColor) != 0) { w.Float(sh.Color.R); w.Float(sh.Color.G); w.Float(sh.Color.B); w.Float(sh.Color.A); }
            else w.UInt32(Quant.Rgba(sh.Color));
            if ((flags & HasRotation) != 0) Number(w, sh.Rotation);
            if ((flags & HasCorner) != 0) Number(w, sh.Corner);
            if ((flags & HasThickness) != 0) Number(w, sh.Thickness);
            if ((flags & HasPoints) != 0)
            {
                var pts = sh.Points!;
                int m = Math.Min(pts.Length, StreamLimits.ShapePoints);
                w.VarUInt(m);
                for (int k = 0; k < m; k++) { Number(w, pts[k].X); Number(w, pts[k].Y); }
            }
            if ((flags & HasAngles) != 0) { Number(w, sh.StartAngle); Number(w, sh.EndAngle); }
        }
    }

    // A count of thousandths, zigzagged and shifted left once; a lone 1 says four raw bytes follow.
    private const double Thousandths = 1000.0;
    private const long MaxCount = 1L << 40;

    private static void Number(ByteWriter w, float v)
    {
        double k = Math.Round(v * Thousandths);
        // The count is used only if the division Read performs gives v back. Negative zero would
        // return as plain zero and NaN fails the comparison, so both go raw.
        if (Math.Abs(k) < MaxCount && (float)(k / Thousandths) == v && !(v == 0 && float.IsNegative(v)))
        {
            long n = (long)k;
            // For example, -0.25 is count -250, zigzag 499, sent as 998 in two bytes instead of
            // five. The final shift keeps counts even, so none collides with the marker 1.
            w.VarUInt(((ulong)((n << 1) ^ (n >> 63))) << 1);
            return;
        }
        w.VarUInt(1);
        w.Float(v);
    }

    private static float Number(ref ByteReader r)
    {
        int at = r.Position;
        ulong u = r.VarUInt64();
        if (u == 1) return r.Float();
        // Counts under 2^40 in magnitude stay under 2^42 once zigzagged and shifted, so Write
        // produces no higher bits and no odd value but 1.
        if ((u & 1) != 0 || u >> 42 != 0) throw ByteReader.Fail("bad sprite number", at);
        ulong z = u >> 1;
        long n = (long)(z >> 1) ^ -(long)(z & 1);
        return (float)(n / Thousandths);
    }

    /// <summary>A colour whose channels are exact eighths of 255 travels in four bytes.</summary>
    private static bool Compact(Color c)
    {
        var q = Quant.Color(Quant.Rgba(c));
        return q.R == c.R && q.G == c.G && q.B == c.B && q.A == c.A;
    }

    /// <summary>Reads one sprite; with <paramref name="keep"/> false only checks and skips it. Points read are added to <paramref name="points"/>.</summary>
    public static Sprite? Read(ref ByteReader r, bool keep, ref int points)
    {
        string name = keep ? r.Text(256) : "";
        if (!keep) r.SkipText(256);
        var size = new Vector2(Number(ref r), Number(ref r));
        int n = r.Count(StreamLimits.Shapes, "shape count");
        var s = keep ? new Sprite(name, size) : null;
        for (int i = 0; i < n; i++)
        {
            int at = r.Position;
            int kind = r.Byte();
            if (kind > (int)ShapeKind.Arc) throw ByteReader.Fail($"unknown shape kind {kind}", at);
            int flags = r.Byte();
            var center = (flags & HasCenter) != 0 ? new Vector2(Number(ref r), Number(ref r)) : Vector2.Zero;
            var sz = (flags & HasSize) != 0 ? new Vector2(Number(ref r), Number(ref r)) : Vector2.Zero;
            var color = (flags & FullColor) != 0 ? new Color(r.Float(), r.Float(), r.Float(), r.Float()) : Quant.Color(r.UInt32());
            float rot = (flags & HasRotation) != 0 ? Number(ref r) : 0f;
            float corner = (flags & HasCorner) != 0 ? Number(ref r) : 0f;
            float thick = (flags & HasThickness) != 0 ? Number(ref r) : 0f;
            Vector2[]? pts = null;
            if ((flags & HasPoints) != 0)
            {
                int m = r.Count(StreamLimits.ShapePoints, "shape point count");
                // The total grows across calls that share the variable, and is checked before the
                // array is allocated, even when skipping.
                points += m;
                if (points > StreamLimits.TableShapePoints) throw ByteReader.Fail("too many sprite points", r.Position);
                if (keep) pts = new Vector2[m];
                for (int k = 0; k < m; k++)
                {
                    var p = new Vector2(Number(ref r), Number(ref r));
                    if (pts != null) pts[k] = p;
                }
            }
            float a0 = 0f, a1 = 360f;
            if ((flags & HasAngles) != 0) { a0 = Number(ref r); a1 = Number(ref r); }
            s?.Add(new Shape((ShapeKind)kind, center, sz, color, rot, corner, thick, pts, a0, a1));
        }
        return s;
    }
}
