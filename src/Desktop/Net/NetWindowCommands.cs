using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>What the window does for `prattfeld host` without --headless.</summary>
public static class NetWindowCommands
{
    private const double WaitForGuestsSeconds = 20;

    public static void OpenRoom(GameRuntime rt, NetHostOptions n, bool loopbackOnly, TextWriter error)
    {
        var s = NetSession.OpenRoom(rt, new RoomOptions
        {
            Port = n.Port, LoopbackOnly = loopbackOnly, RoomCode = n.RoomCode, OpenSeats = n.Seats,
            GameVersion = NetFigures.GameVersion, HostName = NetSession.RoomName(rt), Discoverable = n.Discoverable,
        }, out var problem) ?? throw new UsageException(problem!);
        error.WriteLine($"room open on 127.0.0.1:{s.Host!.Port}");
        foreach (var a in s.Host.Addresses()) error.WriteLine("  friends type: " + a);
        error.Flush();
        // The first frame waits for the guests asked for, so both sides take their pictures of the same frames.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (s.Host.Guests.Count < n.WaitGuests && wait.Elapsed.TotalSeconds < WaitForGuestsSeconds)
        {
            s.Host.Poll();
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(5);
        }
    }
}
