using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>
/// Turns the host's frames into bytes for one guest. It keeps what it sent, so a frame can be
/// written as a change from any recent frame the guest has acknowledged.
/// </summary>
public interface IFrameEncoder
{
    /// <summary>Appends the definitions (sprites, strings) the guest lacks for this frame; they travel reliably, ahead of it.</summary>
    void WriteTables(FrameSnapshot frame, WireWriter reliable);

    /// <summary>Writes the frame against <paramref name="baseline"/> (a frame number), or whole; returns the baseline used, -1 for a keyframe.</summary>
    long WriteFrame(FrameSnapshot frame, long baseline, WireWriter into);
}

/// <summary>The guest's side: rebuilds the host's frames. Throws <see cref="WireException"/> on anything it cannot trust.</summary>
public interface IFrameDecoder
{
    void ReadTables(ReadOnlySpan<byte> data);

    /// <summary>Decodes a frame written against <paramref name="baseline"/> (-1: a keyframe) into <paramref name="into"/>.</summary>
    void ReadFrame(ReadOnlySpan<byte> data, long frame, long baseline, FrameSnapshot into);

    /// <summary>Whether the frame a delta is written against is still held.</summary>
    bool HasBaseline(long frame);
}

/// <summary>Makes the encoder and decoder pairs; the host makes one encoder per guest.</summary>
public interface IFrameCodec
{
    IFrameEncoder NewEncoder();
    IFrameDecoder NewDecoder();
}

/// <summary>A sound command as it crosses the wire: the clip by name, the source by a number of the host's.</summary>
public readonly record struct SoundCommand(AudioCommandKind Kind, int Source, string Clip, float Volume, float Pitch, bool Loop, bool Music);

/// <summary>The codec both sides use; one place to change it.</summary>
public static class FrameCodecs
{
    public static IFrameCodec Default => new PlainFrameCodec();
}
