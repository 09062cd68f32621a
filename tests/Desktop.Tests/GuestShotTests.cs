using Prattfeld.Desktop.Net;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Tests;

public class GuestShotTests
{
    [Fact]
    public void The_guest_shoots_the_host_frame_the_host_shoots_at_every_shot_time()
    {
        // The window steps 1/60 s frames for --shots; its clock is summed in floats and drifts.
        float[] shots = [2f, 10f, 20f, 33.3f, 45f, 59.99f];
        using var rt = new GameRuntime(1);
        var encoder = new FrameEncoder();
        var decoder = new FrameDecoder();
        var packet = new ByteWriter();
        var host = new long[shots.Length];
        var guest = new long[shots.Length];
        int hostNext = 0, guestNext = 0;
        while (guestNext < shots.Length && rt.Time.FrameCount < 4000)
        {
            rt.Update(1 / 60f);
            // The host window's own rule, on its runtime's clock.
            while (hostNext < shots.Length && NetWindow.ShotDue(rt.Time.UnscaledTime, shots[hostNext])) host[hostNext++] = rt.Time.FrameCount;
            // The guest sees the frame only as it comes out of the stream.
            packet.Clear();
            encoder.Encode(rt.Frames.Capture(rt), null, encoder.LastFrame, packet);
            var seen = decoder.Decode(packet.Written);
            while (guestNext < shots.Length && NetWindow.ShotDue(seen.Time, shots[guestNext])) guest[guestNext++] = seen.Frame;
            rt.EndFrame();
        }
        Assert.Equal(host, guest);
    }
}
