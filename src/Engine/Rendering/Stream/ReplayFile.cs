using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Prattfeld.Engine;

/// <summary>What a recording says about itself.</summary>
public sealed class ReplayInfo
{
    public int FormatVersion { get; set; } = ReplayFile.FormatVersion;
    public string GameVersion { get; set; } = "";
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    public string Language { get; set; } = "";

    /// <summary>When it was made, as the recording machine's clock had it (ISO 8601).</summary>
    public string Created { get; set; } = "";

    /// <summary>A line for people, such as the game and its winner.</summary>
    public string Title { get; set; } = "";
    public List<KeyValuePair<string, string>> Settings { get; } = new();
}

/// <summary>A replay file that cannot be played at all: not one, or made by a newer game. One line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: a header (format and game version, scene, seed, settings), then chunks of
/// frames, each chunk starting with a keyframe (so seeking decodes a few seconds at most),
/// compressed and checksummed, so a damaged or cut file still plays up to the damage.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 4;
    public static ReadOnlySpan<byte> Magic => "PRATTREC"u8;
    internal const byte ChunkTag = (byte)'C', RawChunkTag = (byte)'R';
    internal const int MaxChunkBytes = 16 << 20;
    internal const int MaxFramesPerChunk = 100_000;
    internal const int MaxHeaderBytes = 1 << 20;

    public static byte[] Header(ReplayInfo info)
    {
        var w = new ByteWriter(256);
        w.Text(info.GameVersion);
        w.Text(info.Scene);
        w.VarInt(info.Seed);
        w.Text(info.Language);
        w.Text(info.Created);
        w.Text(info.Title);
        w.VarUInt(info.Settings.Count);
        foreach (var kv in info.Settings) { w.Text(kv.Key); w.Text(kv.Value); }
        var body = w.ToArray();
        var all = new ByteWriter(body.Length + 32);
        all.Bytes(Magic);
        all.VarUInt(FormatVersion);
        all.VarUInt(body.Length);
        all.Bytes(body);
        all.UInt32(Crc32.Of(body));
        return all.ToArray();
    }

    /// <summary>One chunk: frames as length-prefixed packets, deflated, with the checksum of what was deflated.</summary>
    public static byte[] Chunk(ReadOnlySpan<byte> frames, int frameCount)
    {
        var w = new ByteWriter(frames.Length / 2 + 64);
        WriteChunk(w, frames, frameCount, compress: true, null);
        return w.ToArray();
    }

    /// <summary>
    /// Appends a chunk to <paramref name="w"/>: deflated for a file, or as it is for a recording
    /// kept in memory (which then costs no allocation); <paramref name="scratch"/> is reused for the deflating.
    /// </summary>
    public static void WriteChunk(ByteWriter w, ReadOnlySpan<byte> frames, int frameCount, bool compress, MemoryStream? scratch)
    {
        ReadOnlySpan<byte> body = frames;
        if (compress)
        {
            var ms = scratch ?? new MemoryStream(frames.Length / 2 + 64);
            ms.SetLength(0);
            using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(frames);
            body = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        }
        w.Byte(compress ? ChunkTag : RawChunkTag);
        w.VarUInt(frameCount);
        w.VarUInt(frames.Length);
        w.VarUInt(body.Length);
        w.UInt32(Crc32.Of(frames));
        w.Bytes(body);
    }

    /// <summary>The same recording with every chunk deflated, for saving one that was kept in memory.</summary>
    public static byte[] Compressed(byte[] file)
    {
        var r = new ByteReader(file);
        r.Bytes(Magic.Length);
        r.Count(int.MaxValue, "format version");
        int n = r.Count(MaxHeaderBytes, "header length");
        r.Bytes(n);
        r.UInt32();
        var w = new ByteWriter(file.Length / 2 + 256);
        w.Bytes(file.AsSpan(0, r.Position));
        var scratch = new MemoryStream();
        while (!r.AtEnd)
        {
            int tag = r.Byte();
            int frames = r.Count(MaxFramesPerChunk, "frame count");
            int raw = r.Count(MaxChunkBytes, "chunk size");
            int packed = r.Count(MaxChunkBytes, "chunk size");
            uint crc = r.UInt32();
            var body = r.Bytes(packed);
            if (tag == RawChunkTag) WriteChunk(w, body, frames, compress: true, scratch);
            else
            {
                // Already deflated: copied as it is.
                w.Byte(tag);
                w.VarUInt(frames);
                w.VarUInt(raw);
                w.VarUInt(packed);
                w.UInt32(crc);
                w.Bytes(body);
            }
        }
        return w.ToArray();
    }

    /// <summary>
    /// Reads a whole recording. Throws <see cref="ReplayFormatException"/> when it is not one or
    /// is of a newer format; damage further on ends the frames there and is told in <see cref="ReplayData.Problem"/>.
    /// </summary>
    public static ReplayData Read(byte[] file)
    {
        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFormatException("This is not a Prattfeld replay.");
        var r = new ByteReader(file);
        r.Bytes(Magic.Length);
        var info = new ReplayInfo();
        try
        {
            int version = r.Count(int.MaxValue, "format version");
            if (version > FormatVersion)
                throw new ReplayFormatException($"This replay was made by a newer version of Prattfeld (replay format {version}; this one plays up to {FormatVersion}).");
            if (version < 1) throw new ReplayFormatException("This is not a Prattfeld replay.");
            // Frames of an older format are coded differently; they are not guessed at.
            if (version < FormatVersion)
                throw new ReplayFormatException($"This replay was made by an older version of Prattfeld (replay format {version}; this one plays format {FormatVersion}).");
            info.FormatVersion = version;
            int n = r.Count(MaxHeaderBytes, "header length");
            var body = r.Bytes(n);
            if (r.UInt32() != Crc32.Of(body)) throw new ReplayFormatException("This replay's header is damaged.");
            var h = new ByteReader(body);
            info.GameVersion = h.Text(256);
            info.Scene = h.Text(256);
            info.Seed = h.VarInt();
            info.Language = h.Text(64);
            info.Created = h.Text(64);
            info.Title = h.Text(1024);
            int settings = h.Count(4096, "setting count");
            for (int i = 0; i < settings; i++) info.Settings.Add(new(h.Text(256), h.Text(4096)));
        }
        catch (StreamFormatException)
        {
            throw new ReplayFormatException("This replay's header is damaged.");
        }

        var data = new ReplayData(info);
        var dec = new FrameDecoder(history: 2);
        while (!r.AtEnd)
        {
            int at = r.Position;
            try
            {
                int tag = r.Byte();
                if (tag != ChunkTag && tag != RawChunkTag) throw ByteReader.Fail("not a chunk", at);
                int frames = r.Count(MaxFramesPerChunk, "frame count");
                int raw = r.Count(MaxChunkBytes, "chunk size");
                int packed = r.Count(MaxChunkBytes, "chunk size");
                uint crc = r.UInt32();
                var bytes = r.Bytes(packed);
                if (tag == RawChunkTag && packed != raw) throw ByteReader.Fail("a plain chunk of the wrong size", at);
                var plain = tag == RawChunkTag ? bytes.ToArray() : Inflate(bytes, raw);
                if (Crc32.Of(plain) != crc) throw ByteReader.Fail("checksum does not match", at);
                data.AddChunk(plain, frames, dec);
            }
            catch (Exception ex) when (ex is StreamFormatException or InvalidDataException)
            {
                data.Problem = string.Format(CultureInfo.InvariantCulture,
                    "The replay is damaged from byte {0} on ({1}); it plays up to {2:0.0} s.", at, ex.Message, data.Duration);
                break;
            }
        }
        if (data.FrameCount == 0 && data.Problem == null) data.Problem = "The replay has no frames.";
        return data;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed, int raw)
    {
        var plain = new byte[raw];
        using var ms = new MemoryStream(packed.ToArray());
        using var z = new DeflateStream(ms, CompressionMode.Decompress);
        int got = 0;
        while (got < raw)
        {
            int k = z.Read(plain, got, raw - got);
            if (k == 0) throw new StreamFormatException("chunk shorter than it says");
            got += k;
        }
        if (z.ReadByte() >= 0) throw new StreamFormatException("chunk longer than it says");
        return plain;
    }
}

/// <summary>A recording in memory: its header and every frame it could read, with where the keyframes are.</summary>
public sealed class ReplayData(ReplayInfo info)
{
    private readonly List<byte[]> chunks = new();
    private readonly List<(int Chunk, int Offset, int Length, float Time, bool Key)> frames = new();

    public ReplayInfo Info { get; } = info;

    /// <summary>What went wrong while reading, or null; the frames before it are all there.</summary>
    public string? Problem { get; internal set; }

    public int FrameCount => frames.Count;
    public float StartTime => frames.Count > 0 ? frames[0].Time : 0;
    public float EndTime => frames.Count > 0 ? frames[^1].Time : 0;
    public float Duration => EndTime - StartTime;

    public float TimeOf(int frame) => frames[frame].Time;
    public bool IsKey(int frame) => frames[frame].Key;

    public ReadOnlySpan<byte> Packet(int frame)
    {
        var f = frames[frame];
        return chunks[f.Chunk].AsSpan(f.Offset, f.Length);
    }

    /// <summary>The last frame at or before <paramref name="time"/> (the first frame when none is).</summary>
    public int FrameAt(float time)
    {
        int lo = 0, hi = frames.Count - 1, best = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (frames[mid].Time <= time) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>The keyframe a decoder must start from to show <paramref name="frame"/>.</summary>
    public int KeyBefore(int frame)
    {
        for (int i = Math.Min(frame, frames.Count - 1); i > 0; i--) if (frames[i].Key) return i;
        return 0;
    }

    /// <summary>Adds a chunk's frames, each checked by decoding it, so a frame that will not decode ends the recording there.</summary>
    internal void AddChunk(byte[] plain, int count, FrameDecoder dec)
    {
        var r = new ByteReader(plain);
        int index = chunks.Count;
        chunks.Add(plain);
        for (int i = 0; i < count; i++)
        {
            int n = r.Count(ReplayFile.MaxChunkBytes, "frame length");
            int offset = r.Position;
            var packet = r.Bytes(n);
            if (i == 0 && !FrameDecoder.IsKeyframe(packet)) throw ByteReader.Fail("a chunk that does not start with a keyframe", offset);
            var f = dec.Decode(packet);
            frames.Add((index, offset, n, f.Time, FrameDecoder.IsKeyframe(packet)));
        }
        if (!r.AtEnd) throw ByteReader.Fail("bytes left over in a chunk", r.Position);
    }
}

/// <summary>
/// Records frames as a replay: listens to a runtime's frames, writes the header once and a chunk
/// every few seconds (each starting with a keyframe) to a stream, a file or memory.
/// </summary>
public sealed class ReplayWriter : IFrameListener, IDisposable
{
    /// <summary>Frames between keyframes: seeking never decodes more than this many.</summary>
    public const int KeyframeEvery = 180;

    private readonly Stream output;
    private readonly bool ownsOutput;
    private readonly FrameEncoder encoder = new(history: 2);
    private readonly ByteWriter packet = new(16 * 1024);
    private readonly ByteWriter chunk = new(256 * 1024);
    private readonly ByteWriter framed = new(64 * 1024);
    private readonly MemoryStream? deflating;
    private readonly bool compress;
    private int chunkFrames;
    private bool closed;

    /// <param name="compress">Deflate the chunks (a file); a recording kept in memory skips it and allocates nothing per chunk.</param>
    public ReplayWriter(Stream output, ReplayInfo info, bool ownsOutput = true, bool compress = true)
    {
        this.output = output;
        this.ownsOutput = ownsOutput;
        this.compress = compress;
        if (compress) deflating = new MemoryStream(64 * 1024);
        output.Write(ReplayFile.Header(info));
        output.Flush();
    }

    public static ReplayWriter ToFile(string path, ReplayInfo info)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new ReplayWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), info);
    }

    public long FramesWritten { get; private set; }

    public void OnFrame(FrameSnapshot frame, FrameSounds sounds, ParticleTracker? paths = null)
    {
        if (closed) return;
        bool key = chunkFrames >= KeyframeEvery || FramesWritten == 0;
        if (key && chunkFrames > 0) FlushChunk();
        packet.Clear();
        bool wroteKey = encoder.Encode(frame, sounds, key ? -1 : encoder.LastFrame, packet, paths);
        // The encoder may start afresh by itself (a new scene); a chunk then starts with that keyframe.
        if (wroteKey && chunkFrames > 0)
        {
            FlushChunk();
        }
        chunk.VarUInt(packet.Length);
        chunk.Bytes(packet.Written);
        chunkFrames++;
        FramesWritten++;
    }

    private void FlushChunk()
    {
        if (chunkFrames == 0) return;
        framed.Clear();
        ReplayFile.WriteChunk(framed, chunk.Written, chunkFrames, compress, deflating);
        output.Write(framed.Written);
        output.Flush();
        chunk.Clear();
        chunkFrames = 0;
    }

    /// <summary>Writes what is pending; the file is complete after this.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        FlushChunk();
        if (ownsOutput) output.Dispose();
    }

    public void Dispose() => Close();
}

/// <summary>The usual CRC-32 (as zip and PNG use), for the file's chunks.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
