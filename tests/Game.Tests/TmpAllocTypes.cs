/*
 * Measures how much memory a running scene allocates per frame and which types turn up most in the
 * runtime's allocation events. The test warms a scene up, switches the listener on, runs frames
 * for up to 25 s of real time, and reports through Assert.Fail, so the figures arrive as the
 * failure message.
 */
using System.Diagnostics.Tracing;
using Prattfeld.Engine;
namespace Prattfeld.Tests;
public class TmpAllocTypes
{
    private sealed class L : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Events from the warm-up are dropped here, because On is set only once measuring
            // starts.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var t = (string)e.Payload![i]!;
            // Runtime events can arrive on other threads, hence the lock. Each tick is a sample,
            // so the counts rank types rather than count objects.
            lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }

    [Theory]
    [InlineData("EngineBench")]
    [InlineData("Bumpercar")]
    [InlineData("RaceMap4")]
    [InlineData("SampleScene")]
    [InlineData("Sumo")]
    public void Types(string scene)
    {
        using var l = new L();
        using var rt = new GameRuntime(3);
        Boot.Configure(rt);
        rt.Preferences.SetInt("PlayerNumers", 1);
        rt.LoadFirstScene(scene);
        // Two simulated seconds of warm-up keep loading and first-use allocations out of the
        // figures.
        for (int i = 0; i < 120; i++) rt.Frame(1 / 60f);
        l.On = true;
        long a = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Frames run in batches of 60, and the loop ends early once a second scene enters the
        // history, as later frames would measure a different scene.
        while (sw.Elapsed.TotalSeconds < 25) { for (int i = 0; i < 60; i++) rt.Frame(1 / 60f); frames += 60; if (rt.Scenes.History.Count > 1) break; }
        l.On = false;
        var s = string.Join(", ", l.Types.OrderByDescending(k => k.Value).Take(12).Select(k => k.Key + "=" + k.Value));
        Assert.Fail($"{scene} {frames} frames {(GC.GetAllocatedBytesForCurrentThread() - a) / (double)frames:0.0} B/f; {s}");
    }
}
