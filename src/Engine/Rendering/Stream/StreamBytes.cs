using System.Buffers.Binary;
using System.Text;

namespace Prattfeld.Engine;

/// <summary>A frame stream that cannot be read: cut short, damaged, or not one of ours. The only error a decoder throws.</summary>
public sealed class StreamFormatException(string message) : Exception(message);

/// <summary>A growing byte buffer for the encoder: varints, zigzag ints, raw floats. Grows once, then reused.</summary>
public sealed class ByteWriter
{
    private byte[] buf;

    public ByteWriter(int capacity = 4096) => buf = new byte[capacity];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => buf.AsSpan(0, Length);
    public void Clear() => Length = 0;

    /// <summary>Drops what was written after <paramref name="length"/>.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    public byte[] ToArray() => Written.ToArray();

    private void Room(int n)
    {
        if (Length + n <= buf.Length) return;
        int size = buf.Length * 2;
        while (size < Length + n) size *= 2;
        Array.Resize(ref buf, size);
    }

    public void Byte(int b)
    {
        Room(1);
        buf[Length++] = (byte)b;
    }

    public void Bytes(ReadOnlySpan<byte> b)
    {
        Room(b.Length);
        b.CopyTo(buf.AsSpan(Length));
        Length += b.Length;
    }

    public void VarUInt(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            buf[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buf[Length++] = (byte)v;
    }

    public void VarUInt(int v) => VarUInt((ulong)(uint)v);

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(Length), v);
        Length += 4;
    }

    public void Float(float f) => UInt32(BitConverter.SingleToUInt32Bits(f));

    /// <summary>Length-prefixed UTF-8.</summary>
    public void Text(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt(n);
        Room(n);
        Encoding.UTF8.GetBytes(s, buf.AsSpan(Length));
        Length += n;
    }

    /// <summary>Where the next byte goes, and a way to patch a 4-byte value written earlier.</summary>
    public int Position => Length;

    public void PatchUInt32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(at), v);
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; every read is bounds-checked and throws <see cref="StreamFormatException"/>.</summary>
public ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> data;
    private int pos;

    public ByteReader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }

    public readonly int Position => pos;
    public readonly int Remaining => data.Length - pos;
    public readonly bool AtEnd => pos >= data.Length;

    public static StreamFormatException Fail(string what, int at) => new($"{what} (at byte {at})");

    public byte Byte()
    {
        if (pos >= data.Length) throw Fail("cut short", pos);
        return data[pos++];
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || n > data.Length - pos) throw Fail("cut short", pos);
        var s = data.Slice(pos, n);
        pos += n;
        return s;
    }

    public ulong VarUInt64()
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            if (shift == 63 && b > 1) throw Fail("number too long", pos - 1);
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Fail("number too long", pos);
    }

    /// <summary>A count or an id, refused when it is above <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        int at = pos;
        ulong v = VarUInt64();
        if (v > (ulong)max) throw Fail($"{what} {v} is more than {max}", at);
        return (int)v;
    }

    public long VarInt64()
    {
        ulong u = VarUInt64();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A zigzag int that must fit 32 bits.</summary>
    public int VarInt()
    {
        int at = pos;
        long v = VarInt64();
        if (v < int.MinValue || v > int.MaxValue) throw Fail("number out of range", at);
        return (int)v;
    }

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));

    public float Float()
    {
        int at = pos;
        float f = BitConverter.UInt32BitsToSingle(UInt32());
        if (!float.IsFinite(f)) throw Fail("not a finite number", at);
        return f;
    }

    public string Text(int maxBytes)
    {
        int n = Count(maxBytes, "text length");
        int at = pos;
        var b = Bytes(n);
        _ = at;
        return Encoding.UTF8.GetString(b);
    }

    public void SkipText(int maxBytes) => Bytes(Count(maxBytes, "text length"));
}
