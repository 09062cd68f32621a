using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// The stream's precision, in one place: positions and sizes in 1/256 of a unit, angles in
/// 1/65536 of a turn, scales, line widths and font sizes in 1/4096, colours 8 bits a channel.
/// Both ends turn the whole numbers back into floats with the same functions, so the host that
/// draws the written-back values and every decoder draw the same picture.
/// </summary>
public static class Quant
{
    public const float PosUnit = 256f, FineUnit = 4096f, FillUnit = 65535f;


    private const float TurnsPerRadian = 65536f / (2f * MathF.PI);
    private const float Limit = 1 << 30;

    public static int Q(float v, float unit)
    {
        float x = v * unit;
        if (!(x > -Limit)) return x < 0 ? -(1 << 30) : 0; // NaN comes out as 0
        if (x >= Limit) return 1 << 30;
        return (int)MathF.Round(x);
    }

    public static float F(int q, float unit) => q / unit;

    public static uint Rgba(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static int Byte(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static Color Color(uint rgba) =>
        new((rgba & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, (rgba >> 24) / 255f);

    /// <summary>Splits the linear part into angle, two scales and a shear, so a turning item changes one number.</summary>
    public static void Matrix(in Matrix3x2 m, ref QItem q)
    {
        q.Tx = Q(m.M31, PosUnit);
        q.Ty = Q(m.M32, PosUnit);
        if (m.M12 == 0 && m.M21 == 0 && m.M11 >= 0)
        {
            // Unturned, as most items are: no trigonometry.
            q.Angle = 0;
            q.Shear = 0;
            q.Sx = Q(m.M11, FineUnit);
            q.Sy = Q(m.M22, FineUnit);
            return;
        }
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float a = sx > 1e-9f ? MathF.Atan2(m.M12, m.M11) : 0f;
        var (s, c) = MathF.SinCos(a);
        q.Angle = (int)MathF.Round(a * TurnsPerRadian) & 0xFFFF;
        q.Sx = Q(sx, FineUnit);
        q.Shear = Q(m.M21 * c + m.M22 * s, FineUnit);
        q.Sy = Q(-m.M21 * s + m.M22 * c, FineUnit);
    }

    public static Matrix3x2 Matrix(in QItem q)
    {
        if (q.Angle == 0 && q.Shear == 0)
            return new Matrix3x2(F(q.Sx, FineUnit), 0, 0, F(q.Sy, FineUnit), F(q.Tx, PosUnit), F(q.Ty, PosUnit));
        var (s, c) = MathF.SinCos(q.Angle / TurnsPerRadian);
        float sx = F(q.Sx, FineUnit), sy = F(q.Sy, FineUnit), sh = F(q.Shear, FineUnit);
        return new Matrix3x2(sx * c, sx * s, sh * c - sy * s, sh * s + sy * c, F(q.Tx, PosUnit), F(q.Ty, PosUnit));
    }
}

/// <summary>A draw item in the stream's whole numbers; what both ends compare against a baseline.</summary>
public struct QItem
{
    public int Id;
    public DrawKind Kind;
    public int Flags;
    public int Tx, Ty, Angle, Sx, Sy, Shear;
    /// <summary>How far the place and angle moved per frame since the item's baseline: the next frame's guess goes on from it.</summary>
    public int VTx, VTy, VAngle;
    /// <summary>Whether the last such guess came closer than standing still; only then is the next frame guessed on.</summary>
    public bool Steady;
    public uint Rgba;
    public int Clip;
    public int Sprite;
    public string? Text, Source;
    public int TextId, SourceId;
    public int FontSize;
    public uint Outline;
    public int SizeX, SizeY, Corner, Fill, Width;
    // Points or ellipses of this item, in its frame's arrays.
    public int First, Count;

    /// <summary>Decoder only: the baseline item this one is an unchanged copy of, or -1.</summary>
    public int Index;

    public const int Screen = 1, FlipX = 2, FlipY = 4, Loop = 8, WorldSpace = 16, PreserveAspect = 32;
    // Align and fill method ride in the flags too: two bits each.
    public const int AlignShift = 6, MethodShift = 8;
}

public struct QEllipse
{
    // Particles: the fine numbers of x, y and size (Rgba unused); see Tracks.
    public int X, Y, Size;
    public uint Rgba;

    /// <summary>Each of its numbers with where it is heading, which the next frame's guess goes on.</summary>
    public Tracks T;
}

/// <summary>One number of a particle as both ends carry it on: value, speed and (for positions) acceleration, finer than drawn.</summary>
public struct Track
{
    public int F, V, A;
}

/// <summary>A particle's centre x and y, size, and four colour channels.</summary>
[System.Runtime.CompilerServices.InlineArray(7)]
public struct Tracks
{
    private Track first;
}

public struct QClip
{
    public bool Screen;
    public int MinX, MinY, MaxX, MaxY;
}

/// <summary>
/// How much every frame of a history ring has room for. When a frame needs more, the whole ring
/// grows at once, with room to spare, instead of one frame after another for the ring's length.
/// </summary>
internal struct RingRoom
{
    private int items, points, ellipses;

    public void Fit(QFrame[] ring, QFrame f)
    {
        if (f.ItemCount <= items && f.PointCount / 2 <= points && f.EllipseCount <= ellipses) return;
        items = Math.Max(items, Room(f.ItemCount));
        points = Math.Max(points, Room(f.PointCount / 2));
        ellipses = Math.Max(ellipses, Room(f.EllipseCount));
        foreach (var h in ring) h.Reserve(items, points, ellipses);
    }

    private static int Room(int n) => n <= 0 ? 0 : (int)Math.Min(1L << 30, (long)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(n + n / 2)));
}

/// <summary>
/// One frame as the stream sees it: whole-number items, points, ellipses and clips, the header,
/// and how far into its table epoch the receiver is once it has this frame. Buffers are reused.
/// </summary>
public sealed class QFrame
{
    public QItem[] Items = new QItem[256];
    public int[] Points = new int[512];
    public QEllipse[] Ellipses = new QEllipse[256];
    public QClip[] Clips = new QClip[8];
    public int ItemCount, PointCount, EllipseCount, ClipCount;
    public long Frame = -1;
    public float Time;
    public uint Background;
    public int CamX, CamY, CamSize;

    /// <summary>Frames between this frame and its baseline (0 for a keyframe): the span its ellipses' motion covers.</summary>
    public int Step;

    /// <summary>Table definitions (strings, sprites) the receiver holds once it has decoded this frame.</summary>
    public int Known;

    /// <summary>Which keyframe's tables this frame belongs to.</summary>
    public int Epoch;

    /// <summary>Encoder only: whether any item has a motion to carry on (most menu frames have none).</summary>
    public bool Moving;

    /// <summary>Decoder only: the frame as floats, so unchanged items are copied rather than rebuilt.</summary>
    public FrameSnapshot? Snapshot;

    public bool Valid => Frame >= 0;

    public void Clear()
    {
        ItemCount = PointCount = EllipseCount = ClipCount = 0;
        Frame = -1;
        Time = 0;
        Background = 0;
        CamX = CamY = CamSize = 0;
        Step = 0;
        Known = 0;
        Epoch = 0;
        Moving = false;
    }

    public ref QItem AddItem()
    {
        if (ItemCount == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var q = ref Items[ItemCount++];
        q = default;
        return ref q;
    }

    public void AddPoint(int x, int y)
    {
        if (PointCount + 2 > Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[PointCount++] = x;
        Points[PointCount++] = y;
    }

    public ref QEllipse AddEllipse()
    {
        if (EllipseCount == Ellipses.Length) Array.Resize(ref Ellipses, Ellipses.Length * 2);
        return ref Ellipses[EllipseCount++];
    }

    public void AddClip(in QClip c)
    {
        if (ClipCount == Clips.Length) Array.Resize(ref Clips, Clips.Length * 2);
        Clips[ClipCount++] = c;
    }

    public void Reserve(int items, int points, int ellipses)
    {
        if (Items.Length < items) Array.Resize(ref Items, items);
        if (Points.Length < points * 2) Array.Resize(ref Points, points * 2);
        if (Ellipses.Length < ellipses) Array.Resize(ref Ellipses, ellipses);
        Snapshot?.Reserve(items, points, ellipses);
    }

    /// <summary>Makes this frame an empty one: the baseline a keyframe is written against.</summary>
    public void MakeEmpty()
    {
        Clear();
        Frame = 0;
        CamSize = Quant.Q(RenderRegistry.HalfHeight, Quant.FineUnit);
        Background = Quant.Rgba(Color.FromHex(0x203040));
    }
}
