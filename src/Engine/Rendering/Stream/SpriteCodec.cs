using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Sprites travel as their shapes, floats bit for bit, once per table epoch: a decoded sprite
/// draws exactly as the host's. Default-valued fields are left out.
/// </summary>
internal static class SpriteCodec
{
    private const int HasCenter = 1, HasSize = 2, FullColor = 4, HasRotation = 8, HasCorner = 16, HasThickness = 32, HasPoints = 64, HasAngles = 128;

    public static void Write(ByteWriter w, Sprite? s)
    {
        if (s == null)
        {
            w.Text("");
            w.Float(0); w.Float(0);
            w.VarUInt(0);
            return;
        }
        w.Text(s.Name.Length > 64 ? s.Name[..64] : s.Name);
        w.Float(s.Size.X); w.Float(s.Size.Y);
        var shapes = s.Shapes;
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
            if (sh.Points != null) flags |= HasPoints;
            if (sh.StartAngle != 0 || sh.EndAngle != 360f) flags |= HasAngles;
            w.Byte((int)sh.Kind);
            w.Byte(flags);
            if ((flags & HasCenter) != 0) { w.Float(sh.Center.X); w.Float(sh.Center.Y); }
            if ((flags & HasSize) != 0) { w.Float(sh.Size.X); w.Float(sh.Size.Y); }
            if ((flags & FullColor) != 0) { w.Float(sh.Color.R); w.Float(sh.Color.G); w.Float(sh.Color.B); w.Float(sh.Color.A); }
            else w.UInt32(Quant.Rgba(sh.Color));
            if ((flags & HasRotation) != 0) w.Float(sh.Rotation);
            if ((flags & HasCorner) != 0) w.Float(sh.Corner);
            if ((flags & HasThickness) != 0) w.Float(sh.Thickness);
            if ((flags & HasPoints) != 0)
            {
                var pts = sh.Points!;
                int m = Math.Min(pts.Length, StreamLimits.ShapePoints);
                w.VarUInt(m);
                for (int k = 0; k < m; k++) { w.Float(pts[k].X); w.Float(pts[k].Y); }
            }
            if ((flags & HasAngles) != 0) { w.Float(sh.StartAngle); w.Float(sh.EndAngle); }
        }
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
        var size = new Vector2(r.Float(), r.Float());
        int n = r.Count(StreamLimits.Shapes, "shape count");
        var s = keep ? new Sprite(name, size) : null;
        for (int i = 0; i < n; i++)
        {
            int at = r.Position;
            int kind = r.Byte();
            if (kind > (int)ShapeKind.Arc) throw ByteReader.Fail($"unknown shape kind {kind}", at);
            int flags = r.Byte();
            var center = (flags & HasCenter) != 0 ? new Vector2(r.Float(), r.Float()) : Vector2.Zero;
            var sz = (flags & HasSize) != 0 ? new Vector2(r.Float(), r.Float()) : Vector2.Zero;
            var color = (flags & FullColor) != 0 ? new Color(r.Float(), r.Float(), r.Float(), r.Float()) : Quant.Color(r.UInt32());
            float rot = (flags & HasRotation) != 0 ? r.Float() : 0f;
            float corner = (flags & HasCorner) != 0 ? r.Float() : 0f;
            float thick = (flags & HasThickness) != 0 ? r.Float() : 0f;
            Vector2[]? pts = null;
            if ((flags & HasPoints) != 0)
            {
                int m = r.Count(StreamLimits.ShapePoints, "shape point count");
                points += m;
                if (points > StreamLimits.TableShapePoints) throw ByteReader.Fail("too many sprite points", r.Position);
                if (keep) pts = new Vector2[m];
                for (int k = 0; k < m; k++)
                {
                    var p = new Vector2(r.Float(), r.Float());
                    if (pts != null) pts[k] = p;
                }
            }
            float a0 = 0f, a1 = 360f;
            if ((flags & HasAngles) != 0) { a0 = r.Float(); a1 = r.Float(); }
            s?.Add(new Shape((ShapeKind)kind, center, sz, color, rot, corner, thick, pts, a0, a1));
        }
        return s;
    }
}
