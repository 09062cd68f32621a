/*
 * Hosts a room without a window, plays a scene in real time for a set length and writes a JSON
 * report. Run prepares a temporary data folder and runtime, Host opens the room, waits for guests
 * and drives the frames, and Write turns the collected figures into the report. The room does its
 * network work when polled, so each waiting or frame loop polls it on this same thread. The port
 * line and any opening problem go to the error writer, which leaves the output writer with the
 * report alone.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Headless;
using Prattfeld.Engine;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>What `prattfeld host --headless` was asked for.</summary>
public sealed class NetHostOptions
{
    public int Port = NetVersion.DefaultPort;
    public int[] Seats = [2, 3, 4];
    public string RoomCode = "";
    /// <summary>
    /// How many guests to wait for before the scene loads; 0 starts at once.
    /// </summary>
    public int WaitGuests;
    public bool Discoverable;
    public bool Json;
}

/// <summary>
/// A room with no window: runs the scene on real-time 1/60 s frames (guests are other
/// processes), streams every frame to the guests and prints what it measured. Loopback only.
/// </summary>
public static class NetHostRun
{
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// When this runs out the match starts with whoever has joined, even nobody.
    /// </summary>
    private const double WaitForGuestsSeconds = 20;

    public static int Run(HostOptions o, NetHostOptions n, TextWriter output, TextWriter error)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-host-" + Guid.NewGuid().ToString("N"));
        // Guests need human seats: unless told otherwise, seat humans up to the highest open seat.
        if (!o.Settings.Exists(s => s.Key == "PlayerNumers") && n.Seats.Length > 0)
            o.Settings.Add(new PreferenceSetting("PlayerNumers", n.Seats.Max()));
        try
        {
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, Simulator.DefaultSeed);
            // Close has to come before the runtime is disposed and before the outer finally
            // deletes the folder, since it still saves the store and ends the log.
            try { return Host(rt, o, n, output, error); }
            finally { HostSetup.Close(rt); }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int Host(GameRuntime rt, HostOptions o, NetHostOptions n, TextWriter output, TextWriter error)
    {
        using var room = new RoomHost(new RoomOptions
        {
            Port = n.Port, LoopbackOnly = true, RoomCode = n.RoomCode, OpenSeats = n.Seats,
            GameVersion = NetFigures.GameVersion, HostName = "Headless host", Discoverable = n.Discoverable,
        });
        var problem = room.Open();
        // Exit code 3 means the room could not be opened. No scene has been loaded by then and no
        // report is written.
        if (problem != null) { error.WriteLine(problem); return 3; }
        room.Attach(rt.Input);
        var said = new List<string>();
        // Keeps the first 200 lines and drops later ones, so a talkative room cannot grow the
        // report without bound.
        room.Said += line => { if (said.Count < 200) said.Add(line); };
        // The port goes out first, on its own line, so a test or a guest knows where to knock.
        error.WriteLine($"room open on 127.0.0.1:{room.Port}");
        // Flushed so that a process reading this through a pipe gets the port before the wait
        // below begins.
        error.Flush();

        var wait = Stopwatch.StartNew();
        while (room.Guests.Count < n.WaitGuests && wait.Elapsed.TotalSeconds < WaitForGuestsSeconds)
        {
            room.Poll();
            Thread.Sleep(5);
        }

        // Created before the scene loads, so it is already in place when the match begins.
        var watch = new MatchWatch(rt);
        HostSetup.LoadStartScene(rt, o.Scene);
        var builder = new FrameBuilder();
        // Particles travel as smooth paths, as in the window and in recordings.
        var paths = new ParticleTracker();
        var snap = new FrameSnapshot();
        var sendCost = new List<double>();
        // Rounds a part frame up, but takes off a thousandth first so that float error does not
        // add a frame: 10 s stays at 600 even if the division lands just above it. 0.01 s gives 1
        // frame, and 0 s gives none.
        int frames = (int)MathF.Ceiling(o.Seconds / FrameTime - 1e-3f);
        bool resultSent = false;
        int pausedFrames = 0;
        var clock = Stopwatch.StartNew();
        var wall = Stopwatch.StartNew();
        var tick = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            NetFigures.Pace(clock, i, FrameTime);
            room.Poll();
            room.FeedInput(rt.Input);
            rt.Update(FrameTime);
            builder.Build(rt, snap);
            paths.Apply(snap);
            // Times SendFrame alone; building the snapshot and its paths is not part of the cost.
            tick.Restart();
            room.SendFrame(snap, rt.Audio, rt.Scenes.Active.Name, rt.Time.TimeScale == 0, "", paths);
            tick.Stop();
            // The cost is shared out evenly: 0.9 ms with three guests is recorded as 0.3 ms.
            // Frames with no guests are skipped, which also avoids dividing by zero.
            if (room.Guests.Count > 0) sendCost.Add(tick.Elapsed.TotalMilliseconds / room.Guests.Count);
            if (rt.Time.TimeScale == 0) pausedFrames++;
            rt.EndFrame();
            // The result goes out once, in the first frame where the watch has one. The loop then
            // runs on to its full length.
            if (!resultSent && watch.Result != null)
            {
                resultSent = true;
                room.SendResult(ResultJson(watch));
            }
        }
        // Let the last frames and the result leave before the goodbye.
        for (int i = 0; i < 10; i++) { room.Poll(); Thread.Sleep(5); }
        // The wall time includes the ten closing polls, so it runs somewhat past the last frame.
        wall.Stop();
        // The room is still open here, so guests who stayed are listed under guests and those who
        // left earlier under departed.
        Write(rt, room, watch, frames, pausedFrames, wall.Elapsed.TotalMilliseconds, sendCost, said, output);
        return 0;
    }

    /// <summary>
    /// The watch writes properties into an object that is already open, so it gets a temporary one,
    /// from which only the value of "result" is taken. A missing property would throw; the caller
    /// asks only once Result is set.
    /// </summary>
    private static string ResultJson(MatchWatch watch)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            watch.Write(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(ms.ToArray());
        // GetRawText returns a string of its own, so it stays valid after the document is
        // disposed.
        return doc.RootElement.GetProperty("result").GetRawText();
    }

    private static void Write(GameRuntime rt, RoomHost room, MatchWatch watch, int frames, int pausedFrames, double wallMs, List<double> sendCost, List<string> said, TextWriter output)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the stream before that
        // could cut the JSON short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("port", room.Port);
            w.WriteNumber("frames", frames);
            w.WriteNumber("pausedFrames", pausedFrames);
            w.WriteNumber("wallMs", Math.Round(wallMs, 1));
            w.WriteStartArray("scenes");
            foreach (var (_, name, _) in rt.Scenes.History) w.WriteStringValue(name);
            w.WriteEndArray();
            // Adds the watch's own properties to this same object, so new names written here must
            // not clash with them.
            watch.Write(w);
            NetFigures.WriteSpread(w, "hostMsPerGuestFrame", sendCost);
            w.WriteStartArray("guests");
            foreach (var g in room.Guests) WriteGuest(w, g);
            w.WriteEndArray();
            w.WriteStartArray("departed");
            foreach (var g in room.Departed) WriteGuest(w, g);
            w.WriteEndArray();
            w.WriteStartArray("log");
            foreach (var line in said) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("errors");
            foreach (var line in rt.Log.Errors) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("exceptions");
            foreach (var ex in rt.Log.Exceptions) w.WriteStringValue(ex);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
    }

    /// <summary>
    /// Shared by the present and the departed guests, so both lists keep the same shape.
    /// </summary>
    private static void WriteGuest(Utf8JsonWriter w, RoomGuestInfo g)
    {
        w.WriteStartObject();
        w.WriteString("name", g.Name);
        w.WriteNumber("seat", g.Seat);
        w.WriteNumber("framesSent", g.FramesSent);
        w.WriteNumber("reliableFrames", g.ReliableFrames);
        w.WriteNumber("bytesSent", g.BytesSent);
        NetFigures.WriteSpread(w, "bytesPerSecond", g.BytesPerSecond.Select(b => (double)b).ToList());
        w.WriteNumber("largestDatagram", g.LargestDatagram);
        NetFigures.WriteSpread(w, "inputWaitFrames", g.InputWaits.Select(x => (double)x).ToList());
        w.WriteNumber("droppedMessages", g.DroppedMessages);
        w.WriteEndObject();
    }
}
