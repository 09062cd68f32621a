/*
 * Runs a real room host and a real guest against each other on one thread, in wall-clock time, and
 * reports traffic, input delay, freezes and recovery after a burst of loss. Run measures a scene
 * twice, first on the direct link and then through the relay. Both ends make progress only when
 * polled, so the join loop and the frame loop must keep polling the two of them. The guest joins
 * before the scene loads, and its input comes from a seeded bot.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Headless;
using Prattfeld.Engine;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>
/// The stream as a guest lives it: a host and a guest in one process at 60 real frames a
/// second, straight on loopback or through the lossy relay (5 % loss, 80 ± 20 ms, a few doubles
/// and reorders, and a 300 ms loss burst half way). Loopback addresses only.
/// </summary>
public static class NetBenchLive
{
    public static readonly string[] DefaultScenes = ["MainMenu", "ColorDash", "TankMap1", "Ninja"];
    /// <summary>
    /// The fixed seed belongs to the relay's faults; wall-clock timing still varies from run to
    /// run.
    /// </summary>
    private static readonly RelayFaults Lossy = new(Drop: 0.05, DelayMs: 80, JitterMs: 20, Duplicate: 0.02, Reorder: 0.02, Seed: 5);
    private const double WarmSeconds = 1.5, BurstMs = 300;

    /// <summary>
    /// The two input-to-frame figures count loop frames, not milliseconds. A negative RecoveryMs
    /// means no recovery was recorded, as on the direct link where no burst happens, and the table
    /// prints it as a dash.
    /// </summary>
    public sealed record Row(string Scene, string Link, double MedianBps, double P99Bps, int LargestDatagram, double HostMsPerGuest,
        double InputWaitMedian, double InputToFrameMedian, double InputToFrameP99, int RoundTripMs, double LongestFreezeMs, double RecoveryMs, int Differed, int Shown);

    public static int Run(string? scene, float seconds, TextWriter output)
    {
        var rows = new List<Row>();
        foreach (var s in scene != null ? [scene] : DefaultScenes)
        {
            rows.Add(Measure(s, seconds, null));
            rows.Add(Measure(s, seconds, Lossy));
        }
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(ci, "{0,-12} {1,-9} {2,9} {3,9} {4,8} {5,9} {6,9} {7,10} {8,8} {9,10} {10,9} {11,5} {12,6}",
            "scene", "link", "KB/s med", "KB/s p99", "largest", "host ms", "input→use", "input→seen", "rtt ms", "freeze ms", "recover", "diff", "shown"));
        foreach (var r in rows)
            output.WriteLine(string.Format(ci, "{0,-12} {1,-9} {2,9:F1} {3,9:F1} {4,8} {5,9:F4} {6,9:F0} {7,5:F0}/{8,-4:F0} {9,8} {10,10:F0} {11,9} {12,5} {13,6}",
                r.Scene, r.Link, r.MedianBps / 1024, r.P99Bps / 1024, r.LargestDatagram, r.HostMsPerGuest, r.InputWaitMedian, r.InputToFrameMedian, r.InputToFrameP99,
                r.RoundTripMs, r.LongestFreezeMs, r.RecoveryMs < 0 ? "-" : r.RecoveryMs.ToString("F0", ci), r.Differed, r.Shown));
        return 0;
    }

    private static Row Measure(string scene, float seconds, RelayFaults? faults)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-netlive-" + Guid.NewGuid().ToString("N"));
        var o = new HostOptions { Scene = scene, Seconds = seconds };
        // Two human seats, because the guest asks for seat 2 below.
        o.Settings.Add(new PreferenceSetting("PlayerNumers", 2));
        try
        {
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, Simulator.DefaultSeed);
            try { return Measure(rt, scene, seconds, faults); }
            finally { HostSetup.Close(rt); }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static Row Measure(GameRuntime rt, string scene, float seconds, RelayFaults? faults)
    {
        // Port 0 lets the system pick a free port, so the real one is read from the room after
        // Open.
        using var room = new RoomHost(new RoomOptions { Port = 0, LoopbackOnly = true, OpenSeats = [2], GameVersion = NetFigures.GameVersion });
        if (room.Open() is { } problem) throw new UsageException(problem);
        room.Attach(rt.Input);
        var at = new IPEndPoint(IPAddress.Loopback, room.Port);
        using var relay = faults != null ? new LossyRelay(at, faults) : null;
        using var guest = new RoomGuest(NetFigures.GameVersion);
        guest.Join(relay?.EndPoint ?? at, "", 2, "Bench");
        var wait = Stopwatch.StartNew();
        // Gives up after five seconds. The run then goes on without a guest, and the host-side
        // guest figures come out as 0.
        while (room.Guests.Count == 0 && wait.Elapsed.TotalSeconds < 5) { room.Poll(); guest.Poll(); Thread.Sleep(2); }
        HostSetup.LoadStartScene(rt, scene);
        var builder = new FrameBuilder();
        // Particles travel as smooth paths, as in the window and in recordings.
        var paths = new ParticleTracker();
        var snap = new FrameSnapshot();
        var bot = new GuestBot(3);
        var hostMs = new List<double>();
        var inputToFrame = new List<double>();
        // Maps an input's number to the loop index at which it was sent, until the host reports
        // having used it.
        var sentAt = new Dictionary<uint, int>();
        uint measuredUpTo = 0;
        double lastNew = -1, longest = 0, burstEnd = -1, recovery = -1;
        long lastFrame = -1, burstFrame = -1;
        int frames = (int)(seconds * 60);
        var clock = Stopwatch.StartNew();
        var tick = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            NetFigures.Pace(clock, i, 1.0 / 60);
            double t = clock.Elapsed.TotalSeconds;
            // The burst starts at the middle frame. With 300 ms, burstFrame lies 18 frames past
            // the room's current number, so only a frame from about the burst's end or later can
            // count as recovery.
            if (relay != null && i == frames / 2) { relay.Blackout((int)BurstMs); burstEnd = t + BurstMs / 1000; burstFrame = room.FrameNumber + (long)(BurstMs / 1000 * 60); }
            guest.Poll();
            var (h, v, act) = bot.Next();
            guest.SendInput(h, v, act, back: false);
            sentAt[guest.InputFrame] = i;
            // Polling and feeding come before the update, so input that has already arrived takes
            // effect in this frame.
            room.Poll();
            room.FeedInput(rt.Input);
            rt.Update(Simulator.FrameTime);
            builder.Build(rt, snap);
            paths.Apply(snap);
            tick.Restart();
            room.SendFrame(snap, rt.Audio, rt.Scenes.Active.Name, rt.Time.TimeScale == 0, "", paths);
            tick.Stop();
            hostMs.Add(tick.Elapsed.TotalMilliseconds);
            rt.EndFrame();
            // The second poll can pick up the frame just sent; without it, that frame would be
            // seen one loop later at the earliest.
            guest.Poll();
            if (guest.HasFrame && guest.Current.Frame != lastFrame)
            {
                lastFrame = guest.Current.Frame;
                // Covers the burst and the half second after it: a burst starting at 4.0 s
                // excludes gaps that end before 4.8 s. This keeps the deliberate outage out of the
                // longest freeze, while lastNew still moves on.
                bool inBurst = burstEnd > 0 && t > burstEnd - BurstMs / 1000 && t < burstEnd + 0.5;
                if (t > WarmSeconds && lastNew > 0 && !inBurst) longest = Math.Max(longest, t - lastNew);
                lastNew = t;
                // Taken once, at the first new frame that is late enough and that the guest
                // reports as matching. The value is the time since the burst ended.
                if (burstEnd > 0 && recovery < 0 && lastFrame >= burstFrame && guest.CurrentMatches) recovery = t - burstEnd;
            }
            uint used = guest.HostUsedInput;
            // Only the newest used input gives a sample. If the number jumps from 9 to 12, input
            // 12 is timed and 10 to 12 are all removed, so skipped inputs do not pile up. The
            // lookup also proves that the number was really sent, which bounds the loop.
            if (used > measuredUpTo && sentAt.TryGetValue(used, out int sent))
            {
                if (t > WarmSeconds) inputToFrame.Add(i - sent);
                for (uint k = measuredUpTo + 1; k <= used; k++) sentAt.Remove(k);
                measuredUpTo = used;
            }
        }
        var g = room.Guests.Count > 0 ? room.Guests[0] : null;
        // The first entry is left out of the rates. A guest that is gone by the end gives an empty
        // list, for which Percentile returns 0.
        var perSecond = g?.BytesPerSecond.Skip(1).Select(b => (double)b).ToList() ?? [];
        return new Row(scene, faults == null ? "loopback" : "lossy", NetFigures.Percentile(perSecond, 50), NetFigures.Percentile(perSecond, 99),
            g?.LargestDatagram ?? 0, NetFigures.Percentile(hostMs, 50), NetFigures.Percentile(g?.InputWaits.Select(x => (double)x).ToList() ?? [], 50),
            NetFigures.Percentile(inputToFrame, 50), NetFigures.Percentile(inputToFrame, 99), guest.RoundTripMs, longest * 1000, recovery * 1000,
            guest.FramesDiffered, guest.FramesDecoded);
    }
}
