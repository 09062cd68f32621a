using System.Text;
using System.Text.Json;
using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>
/// Our local analytics and attribution service: every event is recorded in the run's
/// analytics log (the headless summary reports it) and appended as one JSON line to
/// "analytics.jsonl" in the data folder. Sending never fails for the caller. The file is
/// written by a background writer, so a slow disk never holds up a frame.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";

    // Line readers trip over a byte-order mark at the start of the file.
    private static readonly UTF8Encoding NoBom = new(false);

    private readonly GameRuntime rt;
    private bool writeFailed;
    private volatile string? writeError; // set by the writer, reported on the game thread

    private Analytics(GameRuntime rt)
    {
        this.rt = rt;
        // Made while a scene is built: the JSON writer's first use and the writer thread cost
        // that frame, not the one in which a match ends and sends its first event.
        _ = ToJsonLine(new AnalyticsEvent("", AnalyticsService, "", "", 0), null, default);
        LineWriter.Shared.Start();
    }

    public static Analytics Current
    {
        get
        {
            var rt = GameRuntime.Current;
            var a = rt.Platform.Get<Analytics>();
            if (a == null) { a = new Analytics(rt); rt.Platform.Set(a); }
            return a;
        }
    }

    /// <summary>An analytics event with one parameter.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(new AnalyticsEvent(name, AnalyticsService, parameterName, parameterValue, rt.Time.TimeSinceStart), null);

    /// <summary>An attribution event with a map of values.</summary>
    public void SendAttribution(string name, IReadOnlyDictionary<string, string> values) =>
        Record(new AnalyticsEvent(name, AttributionService, "", "", rt.Time.TimeSinceStart), values);

    /// <summary>
    /// The service's readiness check. It completes on a worker thread, which only works out the
    /// log line; the line itself is written on the game thread, since the log is not shared.
    /// </summary>
    public void CheckDependencies()
    {
        var dispatcher = GameThread.Current;
        Readiness = Task.Run(CheckStatus).ContinueWith(t =>
        {
            int status = t.IsCompletedSuccessfully ? t.Result : -1;
            string line = status == 0
                ? "Analytics is ready."
                : "Could not resolve all analytics dependencies: " + status;
            dispatcher.Post(() => Debug.LogError(line));
        }, TaskScheduler.Default);
    }

    /// <summary>The last readiness check, done once its line is posted; how soon that is depends on the machine.</summary>
    internal Task? Readiness { get; private set; }

    // Our service needs nothing from the machine: it is always available.
    private static int CheckStatus() => 0;

    private void Record(AnalyticsEvent e, IReadOnlyDictionary<string, string>? values)
    {
        rt.Platform.Analytics.Record(e);
        ReportWriteError();
        var dir = rt.Platform.DataDirectory;
        if (dir == null || writeFailed) return;
        LineWriter.Shared.Append(Path.Combine(dir, FileName), ToJsonLine(e, values, rt.Platform.Clock.Now), this);
    }

    private void ReportWriteError()
    {
        var error = writeError;
        if (error == null || writeFailed) return;
        // A full or read-only disk must not stop the game; say it once.
        writeFailed = true;
        rt.Log.LogError("Analytics file could not be written: " + error);
    }

    /// <summary>Waits until every line sent so far is in its file (tests and shutdown).</summary>
    public static void Flush() => LineWriter.Shared.Flush();

    /// <summary>Appends lines to files on one background thread, in the order they were sent.</summary>
    private sealed class LineWriter
    {
        public static readonly LineWriter Shared = new();

        private readonly Queue<(string path, string line, Analytics owner)> queue = new();
        private readonly StringBuilder batch = new();
        private int unwritten;
        private Thread? thread;

        private LineWriter() =>
            // The thread is a background one; what is queued still reaches the disk at a normal exit.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();

        public void Append(string path, string line, Analytics owner)
        {
            lock (queue)
            {
                queue.Enqueue((path, line, owner));
                unwritten++;
                Start();
                Monitor.PulseAll(queue);
            }
        }

        public void Start()
        {
            lock (queue)
            {
                if (thread != null) return;
                thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer", Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }
        }

        public void Flush()
        {
            lock (queue)
            {
                while (unwritten > 0) Monitor.Wait(queue, 100);
            }
        }

        private void Run()
        {
            for (; ; )
            {
                string path;
                Analytics owner;
                int count = 0;
                lock (queue)
                {
                    while (queue.Count == 0) Monitor.Wait(queue);
                    // Every line for the same file that is waiting goes in one append.
                    (path, var line, owner) = queue.Dequeue();
                    batch.Clear().Append(line);
                    count = 1;
                    while (queue.Count > 0 && queue.Peek().path == path && queue.Peek().owner == owner)
                    {
                        batch.Append(queue.Dequeue().line);
                        count++;
                    }
                }
                try
                {
                    if (owner.writeError == null) File.AppendAllText(path, batch.ToString(), NoBom);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    owner.writeError = ex.Message;
                }
                lock (queue)
                {
                    unwritten -= count;
                    Monitor.PulseAll(queue);
                }
            }
        }
    }

    public static string ToJsonLine(AnalyticsEvent e, IReadOnlyDictionary<string, string>? values, DateTime when)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", when.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("at", Math.Round(e.At, 3));
            w.WriteString("service", e.Service);
            w.WriteString("name", e.Name);
            if (e.Service == AttributionService)
            {
                w.WriteBoolean("attribution", true);
                w.WriteStartObject("values");
                if (values != null) foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            else
            {
                w.WriteString("param", e.Param);
                w.WriteString("value", e.Value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
