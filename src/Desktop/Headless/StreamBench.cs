using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// What the frame stream costs per scene: building (with the particle paths), encoding and decoding a snapshot every frame
/// (as a network guest's stream: one keyframe, then deltas against the previous frame), the
/// bytes that makes at 60 frames a second, and the allocations of the three together: the median
/// frame's and the mean (which counts the frames that first meet a sprite, a text or a sound).
/// </summary>
public static class StreamBench
{
    private const float WarmUpSeconds = 2f;
    private const float MeasuredSeconds = 5f;

    public sealed record Figures(double BuildMs, double EncodeMs, double DecodeMs, double KBPerSecond, int MaxDeltaBytes, int KeyframeBytes, double BytesAllocatedPerFrame, double MedianBytesAllocated);

    public const string Header = " | build ms encode ms decode ms KB/s max delta keyframe alloc med/mean";

    public static string Columns(Figures? f) => f == null
        ? " | (not measured)"
        : string.Format(CultureInfo.InvariantCulture, " | {0,8:0.000} {1,9:0.000} {2,9:0.000} {3,4:0.0} {4,9} {5,8} {6,4:0}/{7:0}",
            f.BuildMs, f.EncodeMs, f.DecodeMs, f.KBPerSecond, f.MaxDeltaBytes, f.KeyframeBytes, f.MedianBytesAllocated, f.BytesAllocatedPerFrame);

    public static void WriteJson(Utf8JsonWriter w, Figures? f)
    {
        if (f == null) return;
        w.WriteStartObject("stream");
        w.WriteNumber("buildMs", Math.Round(f.BuildMs, 4));
        w.WriteNumber("encodeMs", Math.Round(f.EncodeMs, 4));
        w.WriteNumber("decodeMs", Math.Round(f.DecodeMs, 4));
        w.WriteNumber("kbPerSecond", Math.Round(f.KBPerSecond, 2));
        w.WriteNumber("maxDeltaBytes", f.MaxDeltaBytes);
        w.WriteNumber("keyframeBytes", f.KeyframeBytes);
        w.WriteNumber("bytesAllocatedPerFrame", Math.Round(f.BytesAllocatedPerFrame, 1));
        w.WriteNumber("medianBytesAllocated", f.MedianBytesAllocated);
        w.WriteEndObject();
    }

    /// <summary>Two runs on fresh runtimes; the first lets the compiler settle, the second is reported.</summary>
    public static Figures Measure(HostOptions o, string scene)
    {
        OneRun(o, scene);
        return OneRun(o, scene);
    }

    private static Figures OneRun(HostOptions o, string scene) => Bench.InScene(o, scene, (rt, _) => Run(rt));

    private static Figures Run(GameRuntime rt)
    {
        const float dt = Simulator.FrameTime;
        var builder = new FrameBuilder();
        var particles = new ParticleTracker();
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var f = new FrameSnapshot();
        var sounds = new FrameSounds();
        var got = new FrameSounds();
        var w = new ByteWriter(64 * 1024);
        int warm = (int)(WarmUpSeconds / dt), frames = (int)(MeasuredSeconds / dt);
        var build = new double[frames];
        var encode = new double[frames];
        var decode = new double[frames];
        var bytes = new int[frames];
        var allocs = new double[frames];
        int keyframe = 0, maxDelta = 0;
        long allocated = 0;
        for (int i = 0; i < warm + frames; i++)
        {
            rt.Update(dt);
            int k = i - warm;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            builder.Build(rt, f);
            particles.Apply(f);
            long t1 = Stopwatch.GetTimestamp();
            sounds.Fill(rt.Audio);
            w.Clear();
            bool key = enc.Encode(f, sounds, enc.LastFrame, w, particles);
            long t2 = Stopwatch.GetTimestamp();
            dec.Decode(w.Written, got);
            long t3 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            rt.EndFrame();
            if (i == 0) keyframe = w.Length;
            if (k < 0) continue;
            allocated += a1 - a0;
            allocs[k] = a1 - a0;
            build[k] = Ms(t1 - t0);
            encode[k] = Ms(t2 - t1);
            decode[k] = Ms(t3 - t2);
            bytes[k] = w.Length;
            if (key) keyframe = Math.Max(keyframe, w.Length);
            else maxDelta = Math.Max(maxDelta, w.Length);
        }
        // Bytes per second over each second of the run, and the median second.
        var perSecond = new List<double>();
        int span = (int)MathF.Round(1f / dt);
        for (int s = 0; s + span <= frames; s += span)
        {
            long sum = 0;
            for (int i = s; i < s + span; i++) sum += bytes[i];
            perSecond.Add(sum / 1024.0);
        }
        return new Figures(Median(build), Median(encode), Median(decode), Median(perSecond.ToArray()), maxDelta, keyframe, allocated / (double)frames, Median(allocs));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] v)
    {
        if (v.Length == 0) return 0;
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
