/*
 * Runs one scene headlessly from host options and writes a JSON report of the run. Run picks the
 * data folder, creates the runtime and hands both to Simulate, which loads the scene, steps a
 * fixed number of frames and then calls WriteSummary. Teardown goes in reverse: the runtime is
 * closed and disposed before a temporary folder is deleted. WriteSummary only reads state the
 * runtime has gathered, such as scene history, preferences and logs, so it has to be called while
 * the runtime is still open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>Runs a scene with no window and no audio on fixed 1/60 s frames and reports what happened.</summary>
public static class Simulator
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultSeed = 1;

    /// <summary>The fresh folder this thread's last run used, so a test can check it is gone.</summary>
    [ThreadStatic] internal static string? LastTempFolder;

    public static int Run(HostOptions o, TextWriter output)
    {
        string? tempFolder = null;
        string folder;
        if (o.DataDir != null) folder = Path.GetFullPath(o.DataDir);
        else
        {
            // A fresh folder, so a simulation never touches the player's profile.
            tempFolder = Path.Combine(Path.GetTempPath(), "prattfeld-sim-" + Guid.NewGuid().ToString("N"));
            folder = tempFolder;
            LastTempFolder = tempFolder;
        }
        try
        {
            // Started before the runtime is created, so the reported wallMs covers setup, scene
            // loading and saving preferences as well as the frames.
            var wall = Stopwatch.StartNew();
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, DefaultSeed);
            try
            {
                return Simulate(rt, o, wall, output);
            }
            finally
            {
                HostSetup.Close(rt);
            }
        }
        finally
        {
            // Only the folder made here is deleted; one named by DataDir stays. If the folder was
            // never created, Delete throws DirectoryNotFoundException, which the IOException catch
            // absorbs.
            if (tempFolder != null)
            {
                try { Directory.Delete(tempFolder, recursive: true); }
                catch (IOException) { /* A leftover temp folder is harmless. */ }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    private static int Simulate(GameRuntime rt, HostOptions o, Stopwatch wall, TextWriter output)
    {
        var watch = new MatchWatch(rt);
        HostSetup.SeatLikeTheHub(rt.Preferences, o.Scene);
        HostSetup.LoadStartScene(rt, o.Scene);
        var monkey = o.Monkey ? new Monkey(o.Seed ?? DefaultSeed, o.MonkeyMayLeave) : null;
        // Rounds up to whole frames: 0.01 s is 0.6 of a frame and gives 1. The small subtraction
        // keeps float error from adding a frame, so 60.00001 still gives 60; zero seconds gives 0
        // frames.
        int frames = (int)MathF.Ceiling(o.Seconds / FrameTime - 1e-3f);
        // Recording.Start stores the active scene's name in the replay, so the start scene has to
        // be loaded first.
        var recording = Recording.Start(rt, o, o.Seed ?? DefaultSeed);
        for (int i = 0; i < frames; i++)
        {
            // Input goes in before the frame that consumes it.
            monkey?.Feed(rt, FrameTime);
            rt.Frame(FrameTime);
        }
        Recording.Stop(rt, recording);
        rt.Preferences.Save();
        wall.Stop();
        WriteSummary(rt, frames, wall.Elapsed.TotalMilliseconds, output, watch);
        return 0;
    }

    /// <summary>
    /// The JSON is built in memory and written out in one go, so an exception in any section leaves
    /// the output untouched.
    /// </summary>
    public static void WriteSummary(GameRuntime rt, int frames, double wallMs, TextWriter output, MatchWatch? watch = null)
    {
        using var stream = new MemoryStream();
        // This inner block disposes the writer, which flushes it, before the stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("scenes");
            foreach (var (at, name, index) in rt.Scenes.History)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("buildIndex", index);
                WriteNumber(w, "at", at);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartObject("preferences");
            var prefs = rt.Preferences.Snapshot();
            var keys = new List<string>(prefs.Keys);
            // Ordinal order keeps reports comparable whatever the snapshot's own order or the
            // machine's culture.
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                switch (prefs[k])
                {
                    case int i: w.WriteNumber(k, i); break;
                    case float f: WriteNumber(w, k, f); break;
                    // Takes everything else, null included, which becomes an empty string.
                    case var v: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();

            w.WriteStartArray("analytics");
            foreach (var e in rt.Platform.Analytics.Events)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("service", e.Service);
                w.WriteString("param", e.Param);
                w.WriteString("value", e.Value);
                WriteNumber(w, "at", e.At);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("errors");
            foreach (var line in rt.Log.Errors) w.WriteStringValue(line);
            w.WriteEndArray();

            w.WriteStartArray("exceptions");
            foreach (var ex in rt.Log.Exceptions) w.WriteStringValue(ex);
            w.WriteEndArray();

            // Write must leave the writer inside the root object, since more properties follow.
            if (watch != null) watch.Write(w);
            w.WriteNumber("frames", frames);
            // The time actually stepped, not the time asked for: a request of 0.01 s reports
            // 0.0167.
            WriteNumber(w, "simulatedSeconds", frames * FrameTime);
            w.WriteNumber("wallMs", Math.Round(wallMs, 1));
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    // JSON has no NaN or infinity; such a value is reported as text rather than lost.
    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        // Rounding happens as a double, which drops the float's tail: 0.1f is written as 0.1, not
        // 0.10000000149.
        if (float.IsFinite(value)) w.WriteNumber(name, Math.Round(value, 4));
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }
}
