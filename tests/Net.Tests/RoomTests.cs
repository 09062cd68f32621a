using System.Net;
using System.Net.Sockets;
using Prattfeld.Engine;

namespace Prattfeld.Net.Tests;

public sealed class RoomTests
{
    [Fact]
    public void A_guest_takes_a_seat_sees_the_hosts_frames_and_plays_its_slot()
    {
        using var loop = new Loop();
        var g = loop.Join(seat: 3, name: "Bea");
        Assert.Equal(GuestState.Joined, g.State);
        Assert.Equal(3, g.Seat);
        Assert.True(loop.Input.Remote.IsRemote(3));
        Assert.Equal("Bea", loop.Input.Remote.NameOf(3));

        loop.Until(() => g.FramesDecoded >= 30, 5);
        Assert.Equal(0, g.FramesDiffered);
        Assert.Equal(loop.Frame.ItemCount, g.Current.ItemCount);
        Assert.Equal("Score {0}", g.Current.Items[1].SourceText);
        Assert.NotNull(g.Current.Sprites.Get(g.Current.Items[0].SpriteId));

        // Its input arrives under slot 3's names, clamped, and a short tap still lands.
        g.SendInput(5f, -0.5f, action: true, back: false);
        loop.Until(() => loop.Input.GetButton("Action3"), 3);
        Assert.Equal(1f, loop.Input.GetAxis("Horizontal3"));
        Assert.Equal(-0.5f, loop.Input.GetAxis("Vertical3"), 2);
        // Its Esc/Start arrives as the host's back press (it opens the host's pause menu, as a pad's Start does).
        Assert.False(loop.Input.BackPressed);
        g.SendInput(0, 0, action: false, back: true);
        loop.Until(() => !loop.Input.GetButton("Action3") && loop.Input.BackPressed, 3);
    }

    [Fact]
    public void A_guest_that_asks_for_nothing_gets_the_first_open_seat_and_a_fourth_is_turned_away()
    {
        using var loop = new Loop();
        var a = loop.Join();
        var b = loop.Join(seat: JoinRequest.Watch);
        var c = loop.Join();
        var d = loop.Join();
        Assert.Equal(2, a.Seat);
        Assert.Equal(0, b.Seat);
        Assert.Equal(3, c.Seat);
        Assert.Equal(GuestState.Refused, d.State);
        Assert.Equal("The room is full: it takes at most 3 guests.", d.Problem);
    }

    [Fact]
    public void A_watcher_takes_a_seat_when_the_host_gives_it_or_when_it_asks_for_a_free_one()
    {
        using var loop = new Loop();
        var w = loop.Join(seat: JoinRequest.Watch, name: "Wes");
        Assert.Equal(0, w.Seat);
        Assert.True(loop.Host.GiveSeat(loop.Host.Guests[0].Id, 3, loop.Input));
        loop.Until(() => w.Seat == 3, 3);
        Assert.True(loop.Input.Remote.IsRemote(3));
        Assert.False(loop.Host.GiveSeat(loop.Host.Guests[0].Id, 1, loop.Input)); // not an open seat

        w.RequestSeat(JoinRequest.Watch);
        loop.Until(() => w.Seat == 0, 3);
        Assert.False(loop.Input.Remote.IsRemote(3));
        w.RequestSeat(4);
        loop.Until(() => w.Seat == 4, 3);
    }

    [Theory]
    [InlineData("wrong code", "1.0", NetVersion.Protocol, "The host refused the room code: check it and try again.")]
    [InlineData("", "1.0", NetVersion.Protocol, "The host refused the room code: check it and try again.")]
    [InlineData("PIZZA", "0.9", NetVersion.Protocol, "The host runs version 1.0 (protocol 2) and this copy runs version 0.9 (protocol 2); both need the same version.")]
    [InlineData("PIZZA", "1.0", 99, "The host runs version 1.0 (protocol 2) and this copy runs version 1.0 (protocol 99); both need the same version.")]
    public void Refusals_say_why_in_one_sentence(string code, string version, int protocol, string sentence)
    {
        using var loop = new Loop(code: "PIZZA");
        var g = loop.Join(code: code, version: version, protocol: protocol);
        Assert.Equal(GuestState.Refused, g.State);
        Assert.Equal(sentence, g.Problem);
        Assert.Empty(loop.Host.Guests);
    }

    [Fact]
    public void The_room_code_is_not_case_sensitive()
    {
        using var loop = new Loop(code: "PIZZA");
        Assert.Equal(GuestState.Joined, loop.Join(code: " pizza ").State);
    }

    [Fact]
    public void Nobody_at_the_address_is_said_in_a_few_seconds()
    {
        // A port nobody listens on: bind one, note it, let it go.
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var g = new RoomGuest("1.0");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        g.Join(new IPEndPoint(IPAddress.Loopback, port), "", 0, "Ann");
        while (g.State == GuestState.Connecting && sw.Elapsed.TotalSeconds < 10) { g.Poll(); Thread.Sleep(10); }
        Assert.Equal(GuestState.Refused, g.State);
        Assert.Equal($"No room answered at 127.0.0.1:{port}.", g.Problem);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 6);
    }

    [Fact]
    public void A_busy_port_moves_the_room_to_the_next_free_one()
    {
        using var first = new Loop(port: 47770);
        using var second = new Loop(port: first.Host.Port);
        Assert.Equal(first.Host.Port + 1, second.Host.Port);
    }

    [Fact]
    public void A_dropped_guest_leaves_its_seat_waiting_and_can_take_it_back()
    {
        using var loop = new Loop();
        var g = loop.Join(seat: 2);
        loop.Input.Pads.SetSeated(2, true);
        loop.Until(() => g.FramesDecoded > 5, 3);
        // Vanish without a word: the socket just stops.
        g.Dispose();
        loop.Guests.Remove(g);
        loop.Until(() => loop.Input.Remote.IsDropped(2), 5);
        Assert.True(loop.Input.Pads.IsWaiting(2));
        Assert.Equal("Ann", loop.Input.Remote.NameOf(2));

        var back = loop.Join(seat: 2);
        Assert.Equal(2, back.Seat);
        Assert.True(loop.Input.Remote.IsRemote(2));
        Assert.False(loop.Input.Pads.IsWaiting(2));
    }

    [Fact]
    public void A_local_pad_takes_a_dropped_guests_seat_with_A()
    {
        using var loop = new Loop();
        var g = loop.Join(seat: 2);
        loop.Input.Pads.SetSeated(2, true);
        loop.Input.Pads.Connect(2); // a pad that plays slot 3
        loop.Input.Pads.SetSeated(3, false);
        g.Dispose();
        loop.Guests.Remove(g);
        loop.Until(() => loop.Input.Remote.IsDropped(2), 5);
        Assert.True(loop.Input.Pads.OfferA(2));
        loop.Step();
        Assert.Null(loop.Input.Remote.NameOf(2));
        Assert.False(loop.Input.Remote.IsRemote(2));
    }

    [Fact]
    public void A_host_that_closes_or_vanishes_is_reported_within_three_seconds()
    {
        var loop = new Loop();
        var g = loop.Join();
        loop.Until(() => g.FramesDecoded > 3, 3);
        loop.Host.Dispose();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (g.State == GuestState.Joined && sw.Elapsed.TotalSeconds < 5) { g.Poll(); Thread.Sleep(10); }
        Assert.Equal(GuestState.Lost, g.State);
        Assert.Equal("The host closed the room.", g.Problem);
        g.Dispose();

        using var silent = new Loop();
        var h = silent.Join();
        silent.Until(() => h.FramesDecoded > 3, 3);
        // The host stops answering without a goodbye (its process froze or its cable was pulled).
        silent.Host.Vanish();
        sw.Restart();
        while (h.State == GuestState.Joined && sw.Elapsed.TotalSeconds < 5) { h.Poll(); Thread.Sleep(10); }
        Assert.Equal(GuestState.Lost, h.State);
        Assert.Equal("The host stopped answering: the room is gone.", h.Problem);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 3);
    }

    [Fact]
    public void The_host_can_send_a_guest_away()
    {
        using var loop = new Loop();
        var g = loop.Join(seat: 4);
        loop.Host.Kick(loop.Host.Guests[0].Id, loop.Input);
        loop.Until(() => g.State != GuestState.Joined, 3);
        Assert.Equal("The host sent you out of the room.", g.Problem);
        Assert.False(loop.Input.Remote.IsRemote(4));
        Assert.False(loop.Input.Pads.IsWaiting(4));
    }

    [Fact]
    public void Room_search_finds_a_room_on_loopback()
    {
        var host = new RoomHost(new RoomOptions { Port = 0, LoopbackOnly = true, Discoverable = true, HostName = "Cleo", RoomCode = "X" });
        Assert.Null(host.Open());
        using var search = new RoomSearch();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (search.Found.Count == 0 && sw.Elapsed.TotalSeconds < 3)
        {
            search.Ask([new IPEndPoint(IPAddress.Loopback, host.Port)]);
            for (int i = 0; i < 10; i++) { host.Poll(); search.Poll(); Thread.Sleep(5); }
        }
        var room = Assert.Single(search.Found);
        Assert.Equal("Cleo", room.HostName);
        Assert.True(room.NeedsCode);
        Assert.Equal(3, room.OpenSeats);
        Assert.Equal($"127.0.0.1:{host.Port}", room.Address);
        host.Dispose();
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1:4777")]
    [InlineData("127.0.0.1:5000", "127.0.0.1:5000")]
    [InlineData("::1", "[::1]:4777")]
    [InlineData("[::1]:5001", "[::1]:5001")]
    [InlineData("localhost:5002", "127.0.0.1:5002")]
    public void Addresses_read_as_players_type_them(string text, string expected)
    {
        var ep = RoomAddress.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(expected, ep!.ToString());
    }

    [Theory]
    [InlineData("127.0.0.1:99999", "Cannot read the port in \"127.0.0.1:99999\".")]
    [InlineData("[::1", "Cannot read the address \"[::1\": a ']' is missing.")]
    [InlineData("  ", "Type the host's address first.")]
    public void Bad_addresses_get_a_sentence(string text, string sentence)
    {
        Assert.Null(RoomAddress.Parse(text, out var problem));
        Assert.Equal(sentence, problem);
    }
}
