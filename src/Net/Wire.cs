using System.Buffers.Binary;
using System.Text;

namespace Prattfeld.Net;

/// <summary>A message that does not read as one of ours: too short, a count or length out of bounds.</summary>
public sealed class WireException(string message) : Exception(message);

/// <summary>
/// Reads a received message. Every read checks what is left first, and every count and length
/// is checked against a bound the caller names, so no datagram can make us read past its end
/// or allocate more than the bound.
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int pos;

    public readonly int Remaining => data.Length - pos;
    public readonly bool AtEnd => pos == data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining) throw new WireException("message ends early");
        var s = data.Slice(pos, n);
        pos += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public sbyte SByte() => (sbyte)Take(1)[0];
    public bool Bool() => Byte() != 0;
    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A number within ±limit; NaN and infinities read as 0 (they draw nothing either way), anything larger is refused.</summary>
    public float Finite(float limit)
    {
        float f = Float();
        if (!float.IsFinite(f)) return 0;
        if (MathF.Abs(f) > limit) throw new WireException("number out of range");
        return f;
    }

    /// <summary>A count or index up to <paramref name="max"/>, written as a variable-length number.</summary>
    public int Count(int max)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (v > (uint)max) throw new WireException("count out of range");
                return (int)v;
            }
        }
        throw new WireException("count too long");
    }

    /// <summary>An unsigned variable-length number of up to 62 bits (as the frame stream writes them).</summary>
    public long VarLong()
    {
        ulong v = 0;
        for (int shift = 0; shift < 63; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v > long.MaxValue / 2 ? throw new WireException("number out of range") : (long)v;
        }
        throw new WireException("number too long");
    }

    /// <summary>A UTF-8 string of at most <paramref name="maxBytes"/> bytes.</summary>
    public string String(int maxBytes)
    {
        int n = Count(maxBytes);
        return n == 0 ? "" : Encoding.UTF8.GetString(Take(n));
    }

    public ReadOnlySpan<byte> Bytes(int maxBytes) => Take(Count(maxBytes));

    public ReadOnlySpan<byte> Rest() => Take(Remaining);
}

/// <summary>Builds a message to send; one writer is reused for every message, so sending allocates nothing.</summary>
public sealed class WireWriter(int capacity = 1500)
{
    private byte[] buf = new byte[capacity];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => buf.AsSpan(0, Length);
    public byte[] Buffer => buf;

    public WireWriter Reset() { Length = 0; return this; }

    private Span<byte> Grow(int n)
    {
        if (Length + n > buf.Length) Array.Resize(ref buf, Math.Max(buf.Length * 2, Length + n));
        var s = buf.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Byte(byte v) => Grow(1)[0] = v;
    public void SByte(sbyte v) => Grow(1)[0] = (byte)v;
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public void UShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v);
    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
    public void UInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v);
    public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), v);
    public void ULong(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);

    public void Count(int v)
    {
        uint u = (uint)v;
        while (u >= 0x80) { Byte((byte)(u | 0x80)); u >>= 7; }
        Byte((byte)u);
    }

    /// <summary>Writes at most <paramref name="maxBytes"/> bytes of the string, cut on a character boundary.</summary>
    public void String(string? s, int maxBytes)
    {
        s ??= "";
        int n = Encoding.UTF8.GetByteCount(s);
        while (n > maxBytes && s.Length > 0) { s = s[..^1]; n = Encoding.UTF8.GetByteCount(s); }
        Count(n);
        Encoding.UTF8.GetBytes(s, Grow(n));
    }

    public void Bytes(ReadOnlySpan<byte> b) { Count(b.Length); b.CopyTo(Grow(b.Length)); }

    public void Raw(ReadOnlySpan<byte> b) => b.CopyTo(Grow(b.Length));
}
