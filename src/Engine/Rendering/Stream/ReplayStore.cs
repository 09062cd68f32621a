using System.Globalization;

namespace Prattfeld.Engine;

/// <summary>
/// A recording kept in memory: the header and the chunks as the writer made them, in one buffer
/// that grows by doubling (so a match costs a handful of allocations, not one a chunk). Past its
/// byte limit the oldest chunks go; every chunk starts with a keyframe, so what stays still plays.
/// </summary>
public sealed class ReplayMemory : Stream
{
    private byte[] buffer = new byte[64 * 1024];
    private int length, headerLength = -1;
    private readonly List<int> chunkStarts = new(256);

    public ReplayMemory(long limit) => Limit = limit;

    public long Limit { get; }
    public long Bytes => length;
    public int ChunkCount => chunkStarts.Count;

    // The writer hands over the header first, then one whole chunk per write.
    public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> data)
    {
        if (headerLength >= 0)
        {
            while (chunkStarts.Count > 0 && length + data.Length > Limit)
            {
                // Drop the oldest chunk: move the rest down over it.
                int from = chunkStarts.Count > 1 ? chunkStarts[1] : length;
                int gone = from - headerLength;
                Buffer.BlockCopy(buffer, from, buffer, headerLength, length - from);
                length -= gone;
                chunkStarts.RemoveAt(0);
                for (int i = 0; i < chunkStarts.Count; i++) chunkStarts[i] -= gone;
            }
            chunkStarts.Add(length);
        }
        if (length + data.Length > buffer.Length)
        {
            long size = buffer.Length;
            while (size < length + data.Length) size *= 2;
            Array.Resize(ref buffer, (int)Math.Min(size, int.MaxValue));
        }
        data.CopyTo(buffer.AsSpan(length));
        length += data.Length;
        if (headerLength < 0) headerLength = length;
    }

    /// <summary>The header and the last <paramref name="lastChunks"/> chunks (all of them by default), as a replay file.</summary>
    public byte[] ToFile(int lastChunks = int.MaxValue)
    {
        if (headerLength < 0) return [];
        int first = Math.Max(0, chunkStarts.Count - lastChunks);
        int from = first < chunkStarts.Count ? chunkStarts[first] : length;
        var all = new byte[headerLength + (length - from)];
        buffer.AsSpan(0, headerLength).CopyTo(all);
        buffer.AsSpan(from, length - from).CopyTo(all.AsSpan(headerLength));
        return all;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Bytes;
    public override long Position { get => Bytes; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>The replays folder in the data folder: saved matches, the newest few kept.</summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    public const string Extension = ".replay";
    public const int Keep = 20;

    /// <summary>Writes the file as replays/DATE_GAME_WINNER.replay and drops the oldest beyond <see cref="Keep"/>; returns its path.</summary>
    public static string Save(string dataFolder, byte[] file, DateTime when, string game, string winner)
    {
        var dir = Path.Combine(dataFolder, Name);
        Directory.CreateDirectory(dir);
        string stem = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd_HH-mm-ss}_{1}_{2}", when, Clean(game), Clean(winner));
        var path = Path.Combine(dir, stem + Extension);
        for (int k = 2; File.Exists(path); k++) path = Path.Combine(dir, stem + "-" + k.ToString(CultureInfo.InvariantCulture) + Extension);
        // Written aside and moved in, so a half-written file never sits among the replays.
        var temp = path + ".part";
        File.WriteAllBytes(temp, file);
        File.Move(temp, path);
        Prune(dir);
        return path;
    }

    private static void Prune(string dir)
    {
        var files = Directory.GetFiles(dir, "*" + Extension);
        if (files.Length <= Keep) return;
        // Names start with the date, so name order is age order.
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string Clean(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-') chars[i] = '-';
        var t = new string(chars).Trim('-');
        return t.Length == 0 ? "match" : t.Length > 40 ? t[..40] : t;
    }
}
