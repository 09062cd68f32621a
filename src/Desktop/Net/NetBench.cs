/*
 * Measures what streaming a scene costs in bytes and in encoding, decoding and hashing time, with
 * the whole round trip inside one loop. Run takes one scene or the built ones, gives each its own
 * runtime and temporary folder, and collects a row per scene for the table or JSON. Within a frame
 * the order matters: update, snapshot, particle paths, frame number, encode, hash, decode, then
 * the end of the frame. Encoder and decoder live as long as the scene, because later frames build
 * on earlier ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Headless;
using Prattfeld.Engine;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>
/// The stream's figures per scene, headless and without sockets: each frame is built, encoded
/// for one guest that acknowledges two frames later (a loopback round trip), decoded and
/// checked against the host's hash. Bots play every seat.
/// </summary>
public static class NetBench
{
    public const float DefaultSeconds = 8f;
    private const float WarmUpSeconds = 2f;
    private const int AckLag = 2;

    /// <summary>
    /// Rates are in bytes per second and times are median milliseconds per frame. Differed counts
    /// from the very first frame, while Frames counts only those after the warm-up. The JSON takes
    /// its property names from here, so a rename changes the output.
    /// </summary>
    public sealed record Row(string Scene, double MedianBps, double P99Bps, int Largest, int OverDatagram, double EncodeMs, double DecodeMs, double HashMs, int Differed, int Frames);

    public static int Run(string? scene, float seconds, bool json, TextWriter output)
    {
        var scenes = scene != null ? [scene] : Boot.BuiltScenes().ToList();
        var rows = new List<Row>();
        foreach (var s in scenes) rows.Add(Measure(s, seconds));
        if (json) WriteJson(rows, output);
        else WriteTable(rows, output);
        return 0;
    }

    private static Row Measure(string scene, float seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-netbench-" + Guid.NewGuid().ToString("N"));
        var o = new HostOptions { Scene = scene, Seconds = seconds };
        o.Settings.Add(new PreferenceSetting("PlayerNumers", 1));
        try
        {
            using var rt = HostSetup.CreateRuntime(o, folder, headless: true, Simulator.DefaultSeed);
            // The inner finally closes the store and log while the runtime still exists; the outer
            // one can then delete the folder they were writing to.
            try { return Measure(rt, scene, seconds); }
            finally { HostSetup.Close(rt); }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static Row Measure(GameRuntime rt, string scene, float seconds)
    {
        HostSetup.LoadStartScene(rt, scene);
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var builder = new FrameBuilder();
        var paths = new ParticleTracker();
        var snap = new FrameSnapshot();
        var frame = new ByteWriter(1 << 16);
        var encodeMs = new List<double>();
        var decodeMs = new List<double>();
        var hashMs = new List<double>();
        var perSecond = new List<double>();
        var acks = new Queue<long>();
        long acked = -1, second = 0, lastKey = -1;
        int largest = 0, over = 0, differed = 0, measured = 0;
        // Eight seconds give 120 warm-up frames and 600 in total, so 480 are measured.
        int warm = (int)(WarmUpSeconds * 60), total = warm + (int)(seconds * 60);
        var sw = new Stopwatch();
        for (int i = 1; i <= total; i++)
        {
            rt.Update(Simulator.FrameTime);
            builder.Build(rt, snap);
            paths.Apply(snap);
            snap.Frame = i;
            sw.Restart();
            frame.Clear();
            // The baseline passed in is the newest acknowledged frame, but never one older than
            // the last frame for which Encode returned true. If frame 1 returns true, frame 2
            // still has acked at -1 and so passes 1.
            if (enc.Encode(snap, null, acked >= lastKey ? acked : lastKey, frame, paths)) lastKey = i;
            sw.Stop();
            double e = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            ulong hash = SnapshotHash.Of(snap);
            sw.Stop();
            double hms = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var got = dec.Decode(frame.Written);
            sw.Stop();
            double d = sw.Elapsed.TotalMilliseconds;
            // Hashes the decoded snapshot with the same function as the source, so a mismatch
            // means the round trip changed something the hash covers.
            if (SnapshotHash.Of(got) != hash) differed++;
            rt.EndFrame();
            acks.Enqueue(i);
            // Holds acknowledgements back: frame 1 leaves the queue at the end of frame 3, so
            // frame 4 is the first encoded with it as acknowledged.
            if (acks.Count > AckLag) acked = acks.Dequeue();
            // Warm-up frames go through the full round trip too, which keeps both codec ends in
            // step; only their figures are dropped.
            if (i <= warm) continue;
            measured++;
            encodeMs.Add(e); decodeMs.Add(d); hashMs.Add(hms);
            // A frame message carries a header of ours besides the codec's bytes.
            int size = frame.Length + FrameHeader.Size;
            largest = Math.Max(largest, size);
            if (size > Limits.Datagram) over++;
            second += size;
            // Closes a one-second bucket after 60 measured frames. A trailing part of a second is
            // not added, so a run shorter than one second reports a rate of 0.
            if (measured % 60 == 0) { perSecond.Add(second); second = 0; }
        }
        return new Row(scene, NetFigures.Percentile(perSecond, 50), NetFigures.Percentile(perSecond, 99), largest, over,
            NetFigures.Percentile(encodeMs, 50), NetFigures.Percentile(decodeMs, 50), NetFigures.Percentile(hashMs, 50), differed, measured);
    }

    private static void WriteTable(List<Row> rows, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(ci, "{0,-22} {1,10} {2,10} {3,8} {4,7} {5,9} {6,9} {7,8} {8,6}", "scene", "KB/s med", "KB/s p99", "largest", ">1200", "enc ms", "dec ms", "hash ms", "diff"));
        foreach (var r in rows)
            output.WriteLine(string.Format(ci, "{0,-22} {1,10:F1} {2,10:F1} {3,8} {4,7} {5,9:F4} {6,9:F4} {7,8:F4} {8,6}",
                r.Scene, r.MedianBps / 1024, r.P99Bps / 1024, r.Largest, r.OverDatagram, r.EncodeMs, r.DecodeMs, r.HashMs, r.Differed));
    }

    private static void WriteJson(List<Row> rows, TextWriter output)
    {
        output.WriteLine(JsonSerializer.Serialize(rows, new JsonSerializerOptions { WriteIndented = true }));
    }
}
