using System.Net;
using System.Numerics;
using Prattfeld.Desktop;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Net;
using Prattfeld.Engine;

namespace Prattfeld.Net.Tests;

/// <summary>The guest's window side: any of its keyboard zones, and its mouse as a stick, play its one seat.</summary>
public sealed class GuestSessionTests
{
    [Fact]
    public void Any_zone_and_a_mouse_drag_play_the_guests_seat_and_a_short_click_is_its_action()
    {
        using var loop = new Loop(version: NetFigures.GameVersion);
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-gs-" + Guid.NewGuid().ToString("N"));
        var rt = HostSetup.CreateRuntime(new HostOptions(), folder, headless: true, defaultSeed: 1);
        try
        {
            var session = NetSession.Join(rt, loop.At, "", 3, "Gus");
            rt.Input.SetAxis("Horizontal4", -1); // the guest's numpad zone
            Pump(loop, rt, session, () => loop.Input.GetAxis("Horizontal3") < -0.9f);
            rt.Input.SetAxis("Horizontal4", 0);

            rt.Input.Pointer = new PointerState { Position = Vector2.Zero, Pressed = true, Held = true };
            session.GuestFrame(rt);
            rt.Input.Pointer = new PointerState { Position = new Vector2(0, 2f), Held = true };
            Pump(loop, rt, session, () => loop.Input.GetAxis("Vertical3") > 0.9f);

            rt.Input.Pointer = new PointerState { Position = new Vector2(3, 3), Pressed = true, Held = true };
            session.GuestFrame(rt);
            rt.Input.Pointer = new PointerState { Position = new Vector2(3, 3), Released = true };
            Pump(loop, rt, session, () => loop.Input.GetButton("Action3"));
            Assert.Equal(0, loop.Input.GetAxis("Horizontal3"));
        }
        finally
        {
            NetSession.End(rt);
            HostSetup.Close(rt);
            rt.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Pump(Loop loop, GameRuntime rt, NetSession session, Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < 5, "the host never saw it");
            session.GuestFrame(rt);
            loop.Step();
            Thread.Sleep(2);
        }
    }
}
