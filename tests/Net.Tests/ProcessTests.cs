using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Prattfeld.Net.Tests;

/// <summary>A headless host or guest as a process of its own, on loopback.</summary>
internal sealed class Run : IDisposable
{
    private readonly Process p;
    private readonly Task<string> stdout;
    private readonly TaskCompletionSource<int> port = new();
    private readonly List<string> errors = new();

    public Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "prattfeld.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "prattfeld-net-tests", Guid.NewGuid().ToString("N"));
        p = Process.Start(info)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.Add(e.Data);
            const string open = "room open on 127.0.0.1:";
            if (e.Data.StartsWith(open, StringComparison.Ordinal)) port.TrySetResult(int.Parse(e.Data[open.Length..]));
        };
        p.BeginErrorReadLine();
        stdout = p.StandardOutput.ReadToEndAsync();
    }

    public int Port => port.Task.Wait(TimeSpan.FromSeconds(20)) ? port.Task.Result : throw new TimeoutException("the host never opened its room: " + Errors);

    public string Errors { get { lock (errors) return string.Join("\n", errors); } }

    public (int Exit, JsonElement Json) Finish(int seconds = 90)
    {
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); throw new TimeoutException("still running: " + Errors); }
        p.WaitForExit();
        var text = stdout.Result;
        return (p.ExitCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public void Dispose() { if (!p.HasExited) p.Kill(true); p.Dispose(); }

public static string FreePort()
{
    using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
    return ((IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString();
}
}

/// <summary>A whole match played by a guest process against a host process (the longest test: its own class, so it runs beside the others).</summary>
public sealed class GuestMatchTests
{
    [Fact]
    public void A_guests_scripted_player_wins_for_its_seat_seeing_exactly_the_hosts_frames_after_two_refusals()
    {
        using var host = new Run("host", "--headless", "--scene", "ColorDash", "--seed", "3", "--seconds", "64", "--port", Run.FreePort(),
            "--seats", "2", "--code", "PIZZA", "--wait", "1", "--json");
        string at = "127.0.0.1:" + host.Port;

        using (var wrong = new Run("join", at, "--headless", "--seat", "2", "--code", "PASTA", "--seconds", "1", "--json"))
        {
            var (exit, json) = wrong.Finish();
            Assert.Equal(3, exit);
            Assert.Equal("The host refused the room code: check it and try again.", json.GetProperty("problem").GetString());
        }
        using (var old = new Run("join", at, "--headless", "--code", "PIZZA", "--game-version", "0.0.9", "--seconds", "1", "--json"))
        {
            var (exit, json) = old.Finish();
            Assert.Equal(3, exit);
            Assert.Matches(@"^The host runs version .+ \(protocol 2\) and this copy runs version 0\.0\.9 \(protocol 2\); both need the same version\.$", json.GetProperty("problem").GetString());
        }

        using var guest = new Run("join", at, "--headless", "--seat", "2", "--code", "pizza", "--bot", "--seed", "1", "--seconds", "64", "--json");
        var (gExit, g) = guest.Finish();
        var (hExit, h) = host.Finish();
        Assert.Equal(0, gExit);
        Assert.Equal(0, hExit);
        Assert.Equal(0, h.GetProperty("exceptions").GetArrayLength());
        var result = h.GetProperty("result");
        Assert.Equal("ColorDash", result.GetProperty("scene").GetString());
        Assert.True(result.GetProperty("winners").EnumerateArray().Select(x => x.GetInt32()).SequenceEqual([2]), result.GetRawText() + "\n" + h.GetProperty("log").GetRawText() + "\n" + g.GetRawText());
        // The guest heard the same result and drew what the host drew.
        Assert.Equal(result.GetRawText(), g.GetProperty("result").GetRawText());
        Assert.Equal(2, g.GetProperty("seat").GetInt32());
        Assert.True(g.GetProperty("framesDrawn").GetInt32() > 2000);
        Assert.Equal(0, g.GetProperty("framesDiffered").GetInt32());
        Assert.True(g.GetProperty("sounds").GetInt32() > 10);
        var hostGuest = h.GetProperty("guests").EnumerateArray().Concat(h.GetProperty("departed").EnumerateArray()).First();
        // How soon input is used is a figure for netbench; here only that it is not held back for good
        // (a loaded machine can deschedule either process for a few frames).
        Assert.InRange(hostGuest.GetProperty("inputWaitFrames").GetProperty("median").GetDouble(), 0, 30);
        Assert.InRange(hostGuest.GetProperty("largestDatagram").GetInt32(), 1, 1200);
    }
}

/// <summary>Faults between processes: a guest that drops and comes back, a host that quits.</summary>
public sealed class ProcessFaultTests
{
    [Fact]
    public void A_guest_that_drops_mid_match_pauses_it_and_takes_its_seat_back()
    {
        using var host = new Run("host", "--headless", "--scene", "Sumo", "--seed", "2", "--seconds", "14", "--port", Run.FreePort(),
            "--seats", "2", "--wait", "1", "--json");
        string at = "127.0.0.1:" + host.Port;
        using (var first = new Run("join", at, "--headless", "--seat", "2", "--name", "Dana", "--seconds", "3", "--json"))
            Assert.Equal(0, first.Finish().Exit);
        Thread.Sleep(1000);
        using var back = new Run("join", at, "--headless", "--seat", "2", "--name", "Dana", "--seconds", "3", "--json");
        var (_, g) = back.Finish();
        var (_, h) = host.Finish();
        Assert.Equal(2, g.GetProperty("seat").GetInt32());
        Assert.Equal(0, g.GetProperty("framesDiffered").GetInt32());
        // A guest that quits says goodbye, but the host's next frame can reach it after it let go
        // of the room and come back as "no such peer" first: either way it left on its own.
        var log = h.GetProperty("log").EnumerateArray().Select(x => x.GetString()!.Replace("(PeerNotFound)", "(RemoteConnectionClose)")).ToList();
        Assert.Equal(["Dana joined on seat 2.", "Dana left (RemoteConnectionClose).", "Dana joined on seat 2.", "Dana left (RemoteConnectionClose)."], log);
        // The match stood still while the seat waited for its guest.
        Assert.InRange(h.GetProperty("pausedFrames").GetInt32(), 30, 14 * 60);
        Assert.Equal(0, h.GetProperty("exceptions").GetArrayLength());
    }

    [Fact]
    public void A_host_that_quits_is_reported_by_its_guest_within_three_seconds()
    {
        using var host = new Run("host", "--headless", "--scene", "MainMenu", "--seconds", "3", "--port", Run.FreePort(), "--wait", "1", "--json");
        string at = "127.0.0.1:" + host.Port;
        using var guest = new Run("join", at, "--headless", "--seconds", "30", "--json");
        var (hExit, _) = host.Finish();
        var sw = Stopwatch.StartNew();
        var (gExit, g) = guest.Finish();
        Assert.Equal(0, hExit);
        Assert.Equal(0, gExit);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 3);
        Assert.Equal("lost", g.GetProperty("state").GetString());
        Assert.Equal("The host closed the room.", g.GetProperty("problem").GetString());
    }
}
