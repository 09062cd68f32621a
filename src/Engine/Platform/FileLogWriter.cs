using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Prattfeld.Engine;

/// <summary>
/// Appends log lines ("time level text") to prattfeld.log in the data folder. Error lines
/// reach the file at once; normal lines are flushed at least every second. When the file
/// grows past the limit it becomes prattfeld.log.1 and a new one starts. A disk that
/// refuses writes silences the file, never the game.
/// </summary>
public sealed class FileLogWriter : ILogWriter, IDisposable
{
    public const string FileName = "prattfeld.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly IClock clock;
    private readonly long maxBytes;
    private readonly Stopwatch sinceFlush = Stopwatch.StartNew();
    private readonly StringBuilder line = new(256);
    private StreamWriter? writer;
    private long length;
    private bool broken;

    public FileLogWriter(string dataDir, IClock? clock = null, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.Combine(dataDir, FileName);
        this.clock = clock ?? new SystemClock();
        this.maxBytes = Math.Max(1024, maxBytes);
        lock (gate) OpenWriter(dataDir);
    }

    public string FilePath { get; }

    public void Write(LogLine entry)
    {
        lock (gate)
        {
            if (broken || writer == null) return;
            try
            {
                line.Clear();
                line.Append(clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                line.Append(entry.Level == LogLevel.Error ? " ERROR " : " INFO  ");
                // Continuation lines are indented so every entry still starts with its time.
                line.Append(entry.Text.ReplaceLineEndings("\n    "));
                line.Append('\n');
                var text = line.ToString();
                writer.Write(text);
                length += Encoding.UTF8.GetByteCount(text);
                if (entry.Level == LogLevel.Error || sinceFlush.Elapsed >= FlushInterval) FlushLocked();
                if (length >= maxBytes) Rotate();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Break();
            }
        }
    }

    /// <summary>Pushes buffered lines to the file (the host calls it now and then and at exit).</summary>
    public void Flush()
    {
        lock (gate)
        {
            try { FlushLocked(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { Break(); }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* nothing left to tell */ }
            writer = null;
            broken = true;
        }
    }

    private void FlushLocked()
    {
        writer?.Flush();
        sinceFlush.Restart();
    }

    private void Rotate()
    {
        writer!.Dispose();
        writer = null;
        File.Move(FilePath, FilePath + ".1", overwrite: true);
        OpenWriter(Path.GetDirectoryName(FilePath)!);
    }

    private void OpenWriter(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            length = stream.Length;
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 8192) { AutoFlush = false };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Break();
        }
    }

    private void Break()
    {
        broken = true;
        try { writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* already failing */ }
        writer = null;
    }
}
