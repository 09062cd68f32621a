using System.Globalization;

namespace Prattfeld.Engine;

/// <summary>
/// A recording kept in memory: the header and the chunks as the writer made them. Past its byte
/// limit the oldest chunks go (every chunk starts with a keyframe, so what stays still plays).
/// </summary>
public sealed class ReplayMemory : Stream
{
    private readonly List<byte[]> chunks = new();
    private byte[] header = [];
    private long chunkBytes;

    public ReplayMemory(long limit) => Limit = limit;

    public long Limit { get; }
    public long Bytes => header.Length + chunkBytes;
    public int ChunkCount => chunks.Count;

    // The writer hands over the header first, then one whole chunk per write.
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (header.Length == 0) { header = buffer.ToArray(); return; }
        chunks.Add(buffer.ToArray());
        chunkBytes += buffer.Length;
        while (chunks.Count > 1 && Bytes > Limit)
        {
            chunkBytes -= chunks[0].Length;
            chunks.RemoveAt(0);
        }
    }

    /// <summary>The header and the last <paramref name="lastChunks"/> chunks (all of them by default), as a replay file.</summary>
    public byte[] ToFile(int lastChunks = int.MaxValue)
    {
        int first = Math.Max(0, chunks.Count - lastChunks);
        long size = header.Length;
        for (int i = first; i < chunks.Count; i++) size += chunks[i].Length;
        var all = new byte[size];
        header.CopyTo(all, 0);
        long at = header.Length;
        for (int i = first; i < chunks.Count; i++)
        {
            chunks[i].CopyTo(all, at);
            at += chunks[i].Length;
        }
        return all;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Bytes;
    public override long Position { get => Bytes; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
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
