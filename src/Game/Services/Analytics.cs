using System.Text;
using System.Text.Json;
using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>
/// Our local analytics and attribution service: every event is recorded in the run's
/// analytics log (the headless summary reports it) and appended as one JSON line to
/// "analytics.jsonl" in the data folder. Sending never fails for the caller.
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

    private Analytics(GameRuntime rt) => this.rt = rt;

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
        Task.Run(CheckStatus).ContinueWith(t =>
        {
            int status = t.IsCompletedSuccessfully ? t.Result : -1;
            string line = status == 0
                ? "Analytics is ready."
                : "Could not resolve all analytics dependencies: " + status;
            dispatcher.Post(() => Debug.LogError(line));
        }, TaskScheduler.Default);
    }

    // Our service needs nothing from the machine: it is always available.
    private static int CheckStatus() => 0;

    private void Record(AnalyticsEvent e, IReadOnlyDictionary<string, string>? values)
    {
        rt.Platform.Analytics.Record(e);
        var dir = rt.Platform.DataDirectory;
        if (dir == null || writeFailed) return;
        try
        {
            File.AppendAllText(Path.Combine(dir, FileName), ToJsonLine(e, values, rt.Platform.Clock.Now), NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; say it once.
            writeFailed = true;
            rt.Log.LogError("Analytics file could not be written: " + ex.Message);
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
