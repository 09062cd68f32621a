/*
 * Runs a guest from its address to an exit code: it parses the address, knocks, plays at a fixed
 * pace, drains what is still arriving and prints one indented JSON report. Run drives the
 * RoomGuest by hand, so each of its loops must keep calling Poll for the state, the frames and the
 * result to move on. The latency, traffic and sound figures are gathered in Run's locals and
 * passed to Write, which reads the rest from the guest itself. A failed join prints the same
 * report with empty figures, so a reader of the output meets one shape either way.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Prattfeld.Engine;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>What `prattfeld join ADDRESS --headless` was asked for.</summary>
public sealed class NetJoinOptions
{
    public string Address = "";
    /// <summary>
    /// Sent as the wanted seat; 0 is also what the Play together page sends for "Any seat".
    /// </summary>
    public int Seat;
    public bool Bot;
    public int Seed = 1;
    public float Seconds = 10;
    public string RoomCode = "";
    public string Name = "Guest";
    public bool Json;

    /// <summary>For tests: announce a protocol we do not speak.</summary>
    public int Protocol = NetVersion.Protocol;
    /// <summary>
    /// Null means NetFigures.GameVersion is announced.
    /// </summary>
    public string? Version;
}

/// <summary>
/// A guest with no window: knocks, plays its seat (with --bot, a scripted player), rebuilds
/// every frame the host sends and checks it against the host's hash, then prints its figures.
/// </summary>
public static class NetJoinRun
{
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// Exit code for any join that does not reach Joined, silence from the host included.
    /// </summary>
    public const int Refused = 3;

    public static int Run(NetJoinOptions o, TextWriter output, TextWriter error)
    {
        var at = RoomAddress.Parse(o.Address, out var problem);
        if (at == null) { error.WriteLine(problem); return Cli.CommandLine.UsageError; }
        using var guest = new RoomGuest(o.Version ?? NetFigures.GameVersion, o.Protocol);
        var wall = Stopwatch.StartNew();
        guest.Join(at, o.RoomCode, o.Seat, o.Name);
        // Ends on an answer or after ten seconds; a timeout leaves the state at Connecting, which
        // the next check treats like a refusal.
        while (guest.State == GuestState.Connecting && wall.Elapsed.TotalSeconds < 10) { guest.Poll(); Thread.Sleep(5); }
        if (guest.State != GuestState.Joined)
        {
            var why = guest.Problem ?? $"No room answered at {at}.";
            error.WriteLine(why);
            Write(guest, 0, wall.Elapsed.TotalMilliseconds, [], [], 0, why, output);
            return Refused;
        }

        var bot = o.Bot ? new GuestBot(o.Seed) : null;
        var sentAt = new Dictionary<uint, int>();
        var inputToFrame = new List<double>();
        var receivedPerSecond = new List<double>();
        var sounds = new List<SoundCommand>();
        uint measuredUpTo = 0;
        long lastBytes = 0;
        int soundCount = 0;
        // The small subtraction keeps float error from adding a frame: 10 s gives about 600 -
        // 0.001, rounded up to 600. A part frame still counts, so 0.01 s gives 0.599 and one
        // frame.
        int frames = (int)MathF.Ceiling(o.Seconds / FrameTime - 1e-3f);
        var clock = Stopwatch.StartNew();
        int i = 0;
        for (; i < frames && guest.State == GuestState.Joined; i++)
        {
            NetFigures.Pace(clock, i, FrameTime);
            guest.Poll();
            // Without a bot a neutral input still goes out each frame, so the latency measurement
            // works either way.
            var (h, v, act) = bot?.Next() ?? (0f, 0f, false);
            guest.SendInput(h, v, act, back: false);
            sentAt[guest.InputFrame] = i;
            // The host frame that first used an input shows it: count the guest frames in between.
            uint used = guest.HostUsedInput;
            // The host's number can stay the same over several polls, so only an advance is
            // measured. An input sent at i = 10 and first seen used at i = 13 adds 3.
            if (used > measuredUpTo && sentAt.TryGetValue(used, out int sent))
            {
                inputToFrame.Add(i - sent);
                // Inputs the host passed over get no sample: a step from 5 to 8 measures 8 and
                // forgets 6 and 7 as well, which keeps the dictionary down to unanswered inputs.
                for (uint k = measuredUpTo + 1; k <= used; k++) sentAt.Remove(k);
                measuredUpTo = used;
            }
            soundCount += guest.TakeSounds(sounds).Count;
            sounds.Clear();
            // Samples fall at i = 59, 119 and so on; an unfinished last second gives none, so 150
            // frames yield two.
            if (i % 60 == 59) { receivedPerSecond.Add(guest.BytesReceived - lastBytes); lastBytes = guest.BytesReceived; }
        }
        // The match may have ended on the last frames: read what is still on its way.
        for (int k = 0; k < 20 && guest.State == GuestState.Joined && guest.ResultJson == null; k++) { guest.Poll(); Thread.Sleep(5); }
        wall.Stop();
        // A connection lost after joining is told in the report and on the error stream, while the
        // exit code stays 0.
        string? lost = guest.State == GuestState.Joined ? null : guest.Problem;
        if (lost != null) error.WriteLine(lost);
        Write(guest, i, wall.Elapsed.TotalMilliseconds, inputToFrame, receivedPerSecond, soundCount, lost, output);
        return 0;
    }

    private static void Write(RoomGuest g, int frames, double wallMs, List<double> inputToFrame, List<double> perSecond,
        int sounds, string? problem, TextWriter output)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("state", g.State.ToString().ToLowerInvariant());
            if (problem != null) w.WriteString("problem", problem);
            else w.WriteNull("problem");
            w.WriteNumber("seat", g.Seat);
            w.WriteString("host", g.HostName);
            w.WriteNumber("frames", frames);
            w.WriteNumber("framesDrawn", g.FramesDecoded);
            w.WriteNumber("framesDiffered", g.FramesDiffered);
            w.WriteNumber("framesSkipped", g.FramesDropped);
            w.WriteNumber("framesUndecodable", g.BadFrames);
            w.WriteNumber("badMessages", g.BadMessages);
            w.WriteNumber("bytesReceived", g.BytesReceived);
            NetFigures.WriteSpread(w, "bytesPerSecond", perSecond);
            NetFigures.WriteSpread(w, "inputToFrameFrames", inputToFrame);
            w.WriteNumber("roundTripMs", g.RoundTripMs);
            w.WriteNumber("sounds", sounds);
            w.WriteStartArray("scenes");
            foreach (var s in g.ScenesSeen) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WritePropertyName("result");
            // Parsed and written again so the result nests as JSON instead of becoming a quoted
            // string.
            if (g.ResultJson != null) { using var doc = JsonDocument.Parse(g.ResultJson); doc.RootElement.WriteTo(w); }
            else w.WriteNullValue();
            w.WriteNumber("wallMs", Math.Round(wallMs, 1));
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
    }
}
