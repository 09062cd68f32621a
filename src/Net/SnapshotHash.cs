using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>
/// A 64-bit hash of everything a frame shows, sent with each frame so a guest can tell whether
/// it rebuilt exactly the host's picture. Sprites count by their id, texts by their characters.
/// </summary>
public static class SnapshotHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 0x9E3779B97F4A7C15UL;

    public static ulong Of(FrameSnapshot f)
    {
        ulong h = Offset;
        Mix(ref h, f.Background);
        Mix(ref h, f.CameraPosition.X); Mix(ref h, f.CameraPosition.Y); Mix(ref h, f.CameraSize);
        foreach (ref readonly var it in f.Items)
        {
            Mix(ref h, (uint)it.Id);
            Mix(ref h, (uint)it.Kind | (it.Screen ? 0x100u : 0) | (it.FlipX ? 0x200u : 0) | (it.FlipY ? 0x400u : 0)
                | (it.Loop ? 0x800u : 0) | (it.WorldSpace ? 0x1000u : 0) | (it.PreserveAspect ? 0x2000u : 0)
                | ((uint)it.Align << 16) | ((uint)it.FillMethod << 24));
            Mix(ref h, it.Matrix);
            Mix(ref h, it.Color);
            Mix(ref h, (uint)it.Clip); Mix(ref h, (uint)it.SpriteId);
            Mix(ref h, it.Text); Mix(ref h, it.SourceText);
            Mix(ref h, it.FontSize); Mix(ref h, it.OutlineColor);
            Mix(ref h, it.Size.X); Mix(ref h, it.Size.Y);
            Mix(ref h, it.Corner); Mix(ref h, it.FillAmount); Mix(ref h, it.Width);
            Mix(ref h, (uint)it.Count);
            if (it.Kind == DrawKind.Line) foreach (var p in SafeSlice(f.Points, it.First, it.Count)) { Mix(ref h, p.X); Mix(ref h, p.Y); }
            if (it.Kind == DrawKind.Particles)
                foreach (var e in SafeSlice(f.Ellipses, it.First, it.Count)) { Mix(ref h, e.Center.X); Mix(ref h, e.Center.Y); Mix(ref h, e.Size); Mix(ref h, e.Color); }
        }
        foreach (var c in f.Clips) { Mix(ref h, c.Screen ? 1u : 0); Mix(ref h, c.Min.X); Mix(ref h, c.Min.Y); Mix(ref h, c.Max.X); Mix(ref h, c.Max.Y); }
        return h;
    }

    /// <summary>The hash folded to the 32 bits a frame carries: plenty to tell a wrong picture from the right one.</summary>
    public static uint Short(FrameSnapshot f)
    {
        ulong h = Of(f);
        return (uint)(h ^ h >> 32);
    }

    private static ReadOnlySpan<T> SafeSlice<T>(Span<T> s, int first, int count) =>
        first >= 0 && count >= 0 && first <= s.Length - count ? s.Slice(first, count) : ReadOnlySpan<T>.Empty;

    // One multiply and a rotation per word: cheap enough to hash every frame, and a change in any bit spreads.
    private static void Mix(ref ulong h, uint v) => h = System.Numerics.BitOperations.RotateLeft((h ^ v) * Prime, 29);

    // -0 and 0 draw the same; NaN and infinities count as 0, as a guest reads them.
    private static void Mix(ref ulong h, float f) => Mix(ref h, f == 0 || !float.IsFinite(f) ? 0u : BitConverter.SingleToUInt32Bits(f));

    private static void Mix(ref ulong h, Color c) { Mix(ref h, c.R); Mix(ref h, c.G); Mix(ref h, c.B); Mix(ref h, c.A); }

    private static void Mix(ref ulong h, Matrix3x2 m) { Mix(ref h, m.M11); Mix(ref h, m.M12); Mix(ref h, m.M21); Mix(ref h, m.M22); Mix(ref h, m.M31); Mix(ref h, m.M32); }

    private static void Mix(ref ulong h, string? s)
    {
        if (s == null) { Mix(ref h, 0xFFFFFFFFu); return; }
        Mix(ref h, (uint)s.Length);
        foreach (char ch in s) Mix(ref h, ch);
    }
}
