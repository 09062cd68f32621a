/*
 * Checks replay recording and reading against frames drawn by a shared show. Record writes a
 * replay into memory and returns the bytes, the chunk offsets and a copy of each frame; the tests
 * then read it whole, alter its header or chunks, and compare what is left with what was drawn.
 * The last test records into a size-limited memory store instead, and checks what it keeps, trims
 * and compresses.
 */
namespace Prattfeld.Engine.Tests.Rendering;

public class ReplayFileTests
{
    /// <summary>Ten seconds of frames, so the file holds several chunks; and where each chunk starts.</summary>
    // Held for the test's length: the host's sprite table holds its sprites only weakly.
    private readonly FrameStreamTests.Show show = new();

    private (byte[] file, List<int> chunkStarts, List<FrameSnapshot> drawn) Record(int frames = 600)
    {
        var ms = new MemoryStream();
        var info = new ReplayInfo { GameVersion = "1.2.3", Scene = "Show", Seed = 9, Language = "de-DE", Title = "Show — Red won" };
        info.Settings.Add(new("PlayerNumers", "2"));
        var drawn = new List<FrameSnapshot>();
        var starts = new List<int>();
        using (var w = new ReplayWriter(ms, info, ownsOutput: false))
        {
            // No frame has been written yet, so this length is the end of the header and starts[0]
            // is where the first chunk begins.
            starts.Add((int)ms.Length);
            var f = new FrameSnapshot();
            var sounds = new FrameSounds();
            for (int n = 0; n < frames; n++)
            {
                // The picture repeats every 90 frames, while Frame and Time, set after Fill, go on
                // rising: n = 299 gives frame 300 at 5 seconds.
                show.Fill(f, n % 90);
                f.Frame = n + 1;
                f.Time = (n + 1) / 60f;
                long before = ms.Length;
                w.OnFrame(f, sounds);
                // The stream grows only on frames where the writer puts out data, so the new
                // length is where the next chunk will start.
                if (ms.Length != before) starts.Add((int)ms.Length);
                // The snapshot f is refilled on each pass, so the list needs its own copy;
                // otherwise all entries would show the last frame.
                var copy = new FrameSnapshot();
                copy.CopyFrom(f);
                drawn.Add(copy);
            }
        }
        // Taken after the writer is disposed, so that anything it writes on closing is included.
        return (ms.ToArray(), starts, drawn);
    }

    [Fact]
    public void A_recording_reads_back_frame_for_frame_and_seeks_from_keyframes()
    {
        var (file, _, drawn) = Record();
        var data = ReplayFile.Read(file);
        Assert.Null(data.Problem);
        Assert.Equal("Show", data.Info.Scene);
        Assert.Equal(9, data.Info.Seed);
        Assert.Equal("1.2.3", data.Info.GameVersion);
        Assert.Equal("Show — Red won", data.Info.Title);
        Assert.Equal(new KeyValuePair<string, string>("PlayerNumers", "2"), Assert.Single(data.Info.Settings));
        Assert.Equal(drawn.Count, data.FrameCount);

        // From the keyframe before any frame, decoding forward gives that frame.
        foreach (int target in new[] { 0, 179, 180, 181, 437, drawn.Count - 1 })
        {
            // A new decoder for each target, so nothing decoded for an earlier target can help a
            // later one.
            var dec = new FrameDecoder();
            FrameSnapshot? f = null;
            int key = data.KeyBefore(target);
            Assert.True(target - key < ReplayWriter.KeyframeEvery);
            for (int i = key; i <= target; i++) f = dec.Decode(data.Packet(i));
            var d = FrameCompare.Difference(drawn[target], f!);
            Assert.True(d == null, d);
        }
        // Index 299 holds the frame stamped 300 / 60 = 5 seconds. The small addition keeps float
        // rounding from landing the lookup one frame earlier.
        Assert.Equal(300, data.FrameAt(5.0f + 1e-4f) + 1);
    }

    public static TheoryData<string, string> Unreadable() => new()
    {
        { "not a replay", "not a Prattfeld replay" },
        { "empty", "not a Prattfeld replay" },
        { "newer format", "newer version" },
        { "damaged header", "header is damaged" },
        { "cut in the header", "header is damaged" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_no_replay_gets_one_line(string what, string says)
    {
        var (file, _, _) = Record(30);
        // The edits are placed relative to the magic bytes: the version byte follows them
        // directly, the damaged byte lies four further on, and the cut leaves three bytes after
        // them. XOR with a non-zero mask guarantees that the byte really changes.
        byte[] bad = what switch
        {
            "not a replay" => "PNG\r\n and then some"u8.ToArray(),
            "empty" => [],
            "newer format" => With(file, ReplayFile.Magic.Length, (byte)(ReplayFile.FormatVersion + 1)),
            "damaged header" => With(file, ReplayFile.Magic.Length + 4, (byte)(file[ReplayFile.Magic.Length + 4] ^ 0x20)),
            _ => file[..(ReplayFile.Magic.Length + 3)],
        };
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bad));
        Assert.Contains(says, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    public static TheoryData<string> Damage() => new() { "cut in a chunk", "flipped byte in a chunk", "junk after the last chunk", "cut after the header" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_plays_up_to_the_damage_and_says_where(string what)
    {
        var (file, starts, drawn) = Record();
        Assert.True(starts.Count >= 4, "the recording should have several chunks");
        // Indexes count from zero, so three whole chunks lie before this offset and the damage
        // falls in the fourth.
        int third = starts[3];
        byte[] bad = what switch
        {
            "cut in a chunk" => file[..(third + 40)],
            "flipped byte in a chunk" => With(file, third + 60, (byte)(file[third + 60] ^ 0x04)),
            "junk after the last chunk" => [.. file, .. "garbage"u8],
            _ => file[..starts[0]],
        };
        var data = ReplayFile.Read(bad);
        Assert.NotNull(data.Problem);
        // Chunks before the damage count in full: three of them give 3 * KeyframeEvery frames.
        // Trailing junk costs no frames, and a file cut at the header's end has none.
        int expected = what switch
        {
            "junk after the last chunk" => drawn.Count,
            "cut after the header" => 0,
            _ => 3 * ReplayWriter.KeyframeEvery,
        };
        Assert.Equal(expected, data.FrameCount);
        if (expected > 0)
        {
            Assert.Contains("byte", data.Problem);
            // The invariant culture keeps the decimal point, so the check does not depend on the
            // machine's language.
            Assert.Contains(data.Duration.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", data.Problem);
        }
    }

    [Fact]
    public void A_recording_kept_in_memory_keeps_its_newest_chunks_and_saves_deflated()
    {
        var mem = new ReplayMemory(limit: 200_000);
        var f = new FrameSnapshot();
        using (var w = new ReplayWriter(mem, new ReplayInfo { Scene = "Show" }, ownsOutput: false, compress: false))
            for (int n = 0; n < 900; n++)
            {
                show.Fill(f, n % 90);
                f.Frame = n + 1;
                f.Time = (n + 1) / 60f;
                w.OnFrame(f, new FrameSounds());
            }
        Assert.True(mem.Bytes <= 200_000, $"{mem.Bytes} bytes kept");
        var kept = ReplayFile.Read(mem.ToFile());
        Assert.Null(kept.Problem);
        // The newest frames are all there, from a keyframe on.
        Assert.Equal(900 / 60f, kept.EndTime, 3);
        // Dropping old chunks must leave a keyframe first, because decoding can only start from
        // one.
        Assert.True(kept.IsKey(0));
        Assert.True(kept.FrameCount < 900);

        var last = ReplayFile.Read(mem.ToFile(lastChunks: 2));
        Assert.Equal(kept.EndTime, last.EndTime);
        // An upper bound, not an exact count, since the newest chunk may hold fewer frames than a
        // full one.
        Assert.True(last.FrameCount <= 2 * ReplayWriter.KeyframeEvery);

        var packed = ReplayFile.Compressed(mem.ToFile());
        Assert.True(packed.Length < mem.Bytes, "deflated is smaller");
        var again = ReplayFile.Read(packed);
        Assert.Equal(kept.FrameCount, again.FrameCount);
        // Compression may change only how packets are stored, so each one must come back byte for
        // byte.
        for (int i = 0; i < kept.FrameCount; i++) Assert.True(kept.Packet(i).SequenceEqual(again.Packet(i)));
    }

    /// <summary>
    /// Changes one byte in a copy and leaves the caller's array as it was.
    /// </summary>
    private static byte[] With(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }
}
