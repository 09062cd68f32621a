using System.Numerics;
using System.Runtime.InteropServices;
using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>
/// A 64-bit hash of everything a frame shows, sent with each frame so a guest can tell whether
/// it rebuilt exactly the host's picture. Sprites count by their id, texts by their characters.
/// The host takes it once per guest per frame, so it is written for speed: two words per step,
/// in two lanes that do not wait on each other.
/// </summary>
public static class SnapshotHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 0x9E3779B97F4A7C15UL, Prime2 = 0xC2B2AE3D27D4EB4FUL;

    private struct Lanes
    {
        public ulong A, B;

        public void Mix(ulong a, ulong b)
        {
            A = BitOperations.RotateLeft((A ^ a) * Prime, 29);
            B = BitOperations.RotateLeft((B ^ b) * Prime2, 31);
        }

        public readonly ulong Result => BitOperations.RotateLeft(A, 17) ^ (B * Prime) ^ (B >> 29);
    }

    // Compiled fully optimised from the first call: the game never calls it often enough in a
    // burst for the runtime's tiers to get it there, and the first tiers run it six times slower.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static ulong Of(FrameSnapshot f)
    {
        var h = new Lanes { A = Offset, B = Offset ^ Prime2 };
        h.Mix(Bits(f.Background.R, f.Background.G), Bits(f.Background.B, f.Background.A));
        h.Mix(Bits(f.CameraPosition.X, f.CameraPosition.Y), Bits(f.CameraSize, 0));
        foreach (ref readonly var it in f.Items)
        {
            uint flags = (uint)it.Kind | (it.Screen ? 0x100u : 0) | (it.FlipX ? 0x200u : 0) | (it.FlipY ? 0x400u : 0)
                | (it.Loop ? 0x800u : 0) | (it.WorldSpace ? 0x1000u : 0) | (it.PreserveAspect ? 0x2000u : 0)
                | ((uint)it.Align << 16) | ((uint)it.FillMethod << 24);
            var m = it.Matrix;
            h.Mix((ulong)(uint)it.Id << 32 | flags, Bits(m.M11, m.M12));
            h.Mix(Bits(m.M21, m.M22), Bits(m.M31, m.M32));
            h.Mix(Bits(it.Color.R, it.Color.G), Bits(it.Color.B, it.Color.A));
            h.Mix((ulong)(uint)it.Clip << 32 | (uint)it.SpriteId, (ulong)(uint)it.Count << 32 | Bit(it.FontSize));
            // Most items are sprites: their label and image fields are all zero and mix as such.
            if (it.Kind != DrawKind.Sprite || it.Text != null || it.SourceText != null)
            {
                Mix(ref h, it.Text);
                // Most labels show their source text as it is: that is said in one step.
                if (string.Equals(it.Text, it.SourceText, StringComparison.Ordinal)) h.Mix(0x5A5A, 0xA5A5);
                else Mix(ref h, it.SourceText);
                h.Mix(Bits(it.OutlineColor.R, it.OutlineColor.G), Bits(it.OutlineColor.B, it.OutlineColor.A));
            }
            h.Mix(Bits(it.Size.X, it.Size.Y), Bits(it.Corner, it.FillAmount) ^ (ulong)Bit(it.Width) << 16);
            if (it.Kind == DrawKind.Line)
                foreach (var p in SafeSlice(f.Points, it.First, it.Count)) h.Mix(Bits(p.X, p.Y), 0x51);
            if (it.Kind == DrawKind.Particles)
                foreach (var e in SafeSlice(f.Ellipses, it.First, it.Count))
                {
                    h.Mix(Bits(e.Center.X, e.Center.Y), Bits(e.Size, e.Color.R));
                    h.Mix(Bits(e.Color.G, e.Color.B), Bit(e.Color.A));
                }
        }
        foreach (var c in f.Clips) { h.Mix(Bits(c.Min.X, c.Min.Y), Bits(c.Max.X, c.Max.Y)); h.Mix(c.Screen ? 1u : 0, 0x43); }
        return h.Result;
    }

    /// <summary>The hash folded to the 32 bits a frame carries: plenty to tell a wrong picture from the right one.</summary>
    public static uint Short(FrameSnapshot f)
    {
        ulong h = Of(f);
        return (uint)(h ^ h >> 32);
    }

    private static ReadOnlySpan<T> SafeSlice<T>(Span<T> s, int first, int count) =>
        first >= 0 && count >= 0 && first <= s.Length - count ? s.Slice(first, count) : ReadOnlySpan<T>.Empty;

    // -0 and 0 draw the same; NaN and infinities count as 0, as a guest reads them.
    private static uint Bit(float f) => f == 0 || !float.IsFinite(f) ? 0u : BitConverter.SingleToUInt32Bits(f);

    private static ulong Bits(float a, float b) => (ulong)Bit(a) << 32 | Bit(b);

    private static void Mix(ref Lanes h, string? s)
    {
        if (s == null) { h.Mix(0xFFFFFFFFu, 0xFFFFFFFFu); return; }
        var words = MemoryMarshal.Cast<char, ulong>(s.AsSpan());
        for (int i = 0; i + 1 < words.Length; i += 2) h.Mix(words[i], words[i + 1]);
        ulong tail = words.Length % 2 == 1 ? words[^1] : 0;
        foreach (char ch in s.AsSpan(words.Length * 4)) tail = tail << 16 ^ ch;
        h.Mix(tail, (ulong)s.Length);
    }
}
