/*
 * Runs a headless game runtime, a room host and three guests on one thread over loopback, and
 * checks the frames the guests decode. Nothing here pumps the network in the background, so the
 * loops poll both ends by hand. Guests join before the scene loads; then each step sends guest
 * input, feeds it to the runtime, updates, and streams the resulting snapshot.
 */
using System.Net;
using Prattfeld.Desktop;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Net.Tests;

/// <summary>Real game scenes streamed to several guests at once: each rebuilds exactly the host's frames.</summary>
public sealed class SceneStreamTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Ghost")]
    [InlineData("TankMap1")]
    public void Three_guests_each_see_exactly_the_hosts_frames(string scene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-ss-" + Guid.NewGuid().ToString("N"));
        var o = new HostOptions { Scene = scene };
        o.Settings.Add(new PreferenceSetting("PlayerNumers", 4));
        var rt = HostSetup.CreateRuntime(o, folder, headless: true, defaultSeed: 2);
        // Port 0 lets the system pick a free port, so room.Port is read only after Open.
        var room = new RoomHost(new RoomOptions { Port = 0, LoopbackOnly = true, GameVersion = "t" });
        var guests = new List<RoomGuest>();
        try
        {
            Assert.Null(room.Open());
            room.Attach(rt.Input);
            for (int k = 2; k <= 4; k++)
            {
                var g = new RoomGuest("t");
                guests.Add(g);
                g.Join(new IPEndPoint(IPAddress.Loopback, room.Port), "", k, "G" + k);
            }
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Gives up after 5 seconds without failing here; a guest that never joined is caught
            // by the state assertion below.
            while (room.Guests.Count < 3 && sw.Elapsed.TotalSeconds < 5) { room.Poll(); foreach (var g in guests) g.Poll(); Thread.Sleep(2); }
            HostSetup.LoadStartScene(rt, scene);
            var builder = new FrameBuilder();
            var snap = new FrameSnapshot();
            for (int i = 0; i < 360; i++)
            {
                // Adding the seat shifts the sine, so guests steer differently: at i = 0, seat 2
                // sends about 0.91 and seat 3 about 0.14.
                foreach (var g in guests) { g.Poll(); g.SendInput(MathF.Sin(i * 0.1f + g.Seat), MathF.Cos(i * 0.07f), i % 20 == 0, false); }
                room.Poll();
                room.FeedInput(rt.Input);
                rt.Update(1 / 60f);
                builder.Build(rt, snap);
                room.SendFrame(snap, rt.Audio, rt.Scenes.Active.Name, false, "");
                rt.EndFrame();
                Thread.Sleep(1);
            }
            // Polls for roughly 40 ms more so frames still in transit can be decoded before
            // counting.
            for (int i = 0; i < 20; i++) { foreach (var g in guests) g.Poll(); Thread.Sleep(2); }
            foreach (var g in guests)
            {
                Assert.Equal(GuestState.Joined, g.State);
                // Demands over 200 of the 360 frames sent, which tolerates missed ones yet keeps
                // the zero counts below from passing on an empty stream.
                Assert.True(g.FramesDecoded > 200, $"seat {g.Seat}: {g.FramesDecoded} frames");
                Assert.Equal(0, g.FramesDiffered);
                Assert.Equal(0, g.BadFrames);
            }
            Assert.Empty(rt.Log.Exceptions);
        }
        finally
        {
            foreach (var g in guests) g.Dispose();
            room.Dispose();
            HostSetup.Close(rt);
            rt.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
