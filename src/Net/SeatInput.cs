namespace Prattfeld.Net;

/// <summary>
/// One frame of a guest's seat: both axes (quantised to a signed byte), its action button,
/// and counters of its Start/Esc and menu presses, so a press survives lost and doubled packets.
/// </summary>
public struct SeatFrame
{
    public uint Frame;
    public sbyte H, V;
    public bool Action;
    public byte BackPresses;
    public byte NavPresses;
    public byte Nav;

    public static sbyte Quantise(float axis) => (sbyte)Math.Clamp(MathF.Round(Math.Clamp(float.IsFinite(axis) ? axis : 0, -1f, 1f) * 127f), -127, 127);

    /// <summary>The host's reading: clamped to [-1, 1] whatever arrived.</summary>
    public readonly float Horizontal => Math.Clamp(H / 127f, -1f, 1f);
    public readonly float Vertical => Math.Clamp(V / 127f, -1f, 1f);
}

/// <summary>The guest's input message: the newest frame it decoded, then its last few input frames, newest first.</summary>
public static class InputMessage
{
    /// <param name="restarts">How often the guest's decoder had to start over: a change asks the host for a keyframe.</param>
    public static void Write(WireWriter w, long ackFrame, byte restarts, ReadOnlySpan<SeatFrame> newestFirst)
    {
        w.Byte((byte)MessageKind.Input);
        w.UInt((uint)Math.Max(0, ackFrame + 1)); // 0: nothing decoded yet
        w.Byte(restarts);
        int n = Math.Min(newestFirst.Length, Limits.InputHistory);
        w.Byte((byte)n);
        for (int i = 0; i < n; i++)
        {
            var f = newestFirst[i];
            w.UInt(f.Frame); w.SByte(f.H); w.SByte(f.V);
            w.Byte((byte)(f.Action ? 1 : 0));
            w.Byte(f.BackPresses); w.Byte(f.NavPresses); w.Byte(f.Nav);
        }
    }

    /// <summary>Reads at most <see cref="Limits.InputHistory"/> frames into <paramref name="into"/>; returns how many, or -1 for a message that is not one.</summary>
    public static int Read(ReadOnlySpan<byte> data, out long ackFrame, out byte restarts, Span<SeatFrame> into)
    {
        ackFrame = -1;
        restarts = 0;
        if (data.Length > Limits.InputMessage) return -1;
        try
        {
            var r = new WireReader(data);
            if (r.Byte() != (byte)MessageKind.Input) return -1;
            ackFrame = (long)r.UInt() - 1;
            restarts = r.Byte();
            int n = r.Byte();
            if (n > Limits.InputHistory || n > into.Length) return -1;
            for (int i = 0; i < n; i++)
            {
                ref var f = ref into[i];
                f.Frame = r.UInt(); f.H = r.SByte(); f.V = r.SByte();
                int b = r.Byte();
                if (b > 1) return -1;
                f.Action = b == 1;
                f.BackPresses = r.Byte(); f.NavPresses = r.Byte(); f.Nav = r.Byte();
                if (f.Nav > 6) return -1;
            }
            return r.AtEnd ? n : -1;
        }
        catch (WireException) { return -1; }
    }
}
