namespace Prattfeld.Engine;

public enum LogLevel { Normal, Error }

public readonly record struct LogLine(LogLevel Level, string Text, float At);

/// <summary>Where log lines end up besides the in-memory capture (a file in the data folder).</summary>
public interface ILogWriter
{
    void Write(LogLine line);
}

/// <summary>
/// The engine's log: normal and error lines, captured for headless summaries. Safe to call
/// from another thread (a service's completion callback may log from one).
/// </summary>
public sealed class GameLog(GameRuntime rt)
{
    private readonly List<LogLine> lines = new();
    private readonly List<string> exceptions = new();
    private readonly object gate = new();

    public ILogWriter? Writer { get; set; }
    public int Capacity { get; set; } = 10_000;
    public IReadOnlyList<LogLine> Lines => lines;
    public IReadOnlyList<string> Exceptions => exceptions;

    public void Log(string text) => Add(LogLevel.Normal, text);
    public void LogError(string text) => Add(LogLevel.Error, text);

    public void Exception(Exception ex)
    {
        lock (gate) if (exceptions.Count < 100) exceptions.Add(ex.ToString());
        Add(LogLevel.Error, "Exception: " + ex.GetType().Name + ": " + ex.Message);
    }

    /// <summary>The error-level texts so far (a copy).</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            var list = new List<string>();
            lock (gate) foreach (var l in lines) if (l.Level == LogLevel.Error) list.Add(l.Text);
            return list;
        }
    }

    public bool Contains(string text)
    {
        lock (gate) foreach (var l in lines) if (l.Text == text) return true;
        return false;
    }

    private void Add(LogLevel level, string text)
    {
        text ??= "";
        var line = new LogLine(level, text, rt.Time.TimeSinceStart);
        lock (gate) if (lines.Count < Capacity) lines.Add(line);
        try { Writer?.Write(line); }
        catch (Exception) { /* A broken log file must not stop the game. */ }
    }
}

/// <summary>Static access to the log, as game code writes it.</summary>
public static class Debug
{
    public static void Log(string text) => GameRuntime.Current.Log.Log(text);
    public static void LogError(string text) => GameRuntime.Current.Log.LogError(text);
}
