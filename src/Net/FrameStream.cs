using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>
/// The header the room puts before each encoded frame: a hash of what the host shows, and the
/// newest input frame of this guest the host had used. The frame itself (its number first) is
/// the engine's stream format: a keyframe, or a delta against the guest's newest acknowledged frame.
/// Every byte here is paid 60 times a second per guest, so it is kept short.
/// </summary>
internal static class FrameHeader
{
    public const int Size = 1 + 4 + 2;

    public static void Write(WireWriter w, bool large, uint hash, uint usedInput)
    {
        w.Byte((byte)(large ? MessageKind.FrameLarge : MessageKind.Frame));
        w.UInt(hash);
        // The guest knows how far it has counted: the low bits say which of its recent frames this is.
        w.UShort((ushort)usedInput);
    }

    /// <summary>The input frame the low bits stand for: the latest one at or before what the guest has sent.</summary>
    public static uint UsedInput(ushort low, uint sent) => sent - (ushort)(sent - low);
}

/// <summary>Sound commands on the reliable channel, so a lost frame never loses a sound.</summary>
internal static class SoundMessage
{
    public const int MaxCommands = 64, ClipBytes = 64;

    /// <summary>Volumes go as the game set them: each guest's own music and effects settings apply on its side.</summary>
    public static void Write(WireWriter w, FrameSounds sounds)
    {
        w.Byte((byte)MessageKind.Audio);
        int n = Math.Min(sounds.Count, MaxCommands);
        w.Count(n);
        for (int i = 0; i < n; i++)
        {
            var c = sounds.Commands[i];
            w.Byte((byte)c.Kind);
            w.Count(c.Source);
            w.String(c.Clip, ClipBytes);
            w.Float(c.Volume);
            w.Float(c.Pitch);
            w.Byte((byte)((c.Loop ? 1 : 0) | (c.Music ? 2 : 0)));
        }
    }

    public static void Read(ref WireReader r, List<SoundCommand> into, int cap)
    {
        int n = r.Count(MaxCommands);
        for (int i = 0; i < n; i++)
        {
            int kind = r.Byte();
            if (kind > (int)AudioCommandKind.Volume) throw new WireException("unknown sound command");
            var c = new SoundCommand
            {
                Kind = (AudioCommandKind)kind,
                Source = r.Count(1 << 24),
                Clip = r.String(ClipBytes),
                Volume = Math.Clamp(r.Finite(100), 0, 1),
                Pitch = Math.Clamp(r.Finite(100), 0.05f, 4f),
            };
            int flags = r.Byte();
            if (flags > 3) throw new WireException("unknown sound flags");
            c.Loop = (flags & 1) != 0;
            c.Music = (flags & 2) != 0;
            if (c.Clip!.Length == 0) c.Clip = null;
            if (into.Count < cap) into.Add(c);
        }
    }
}
