/*
 * Floods both ends of a network room with broken input and checks that they stay up, within time
 * and memory limits. Junk makes random bytes, and Mutate damages real messages taken from
 * GuestSamples and HostSamples. The first test attacks a host that already has an honest guest,
 * with EvilPeer as the attacker; the second connects a RoomGuest to an EvilHost. Nothing arrives
 * unless both ends are polled, so the sending loops keep stopping to give them a turn.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Prattfeld.Engine;
using Random = System.Random;

namespace Prattfeld.Net.Tests;

/// <summary>
/// Hostile bytes at a host and at a guest, on loopback only: raw datagrams at their sockets,
/// and mutated messages from a peer that got through the handshake. Nothing may crash or hang,
/// memory stays bounded, and the room still works for an honest guest afterwards.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper log)
{
    /// <summary>
    /// Together these make the hundred thousand in the test names: half go in as raw datagrams,
    /// half over an accepted connection.
    /// </summary>
    private const int RawDatagrams = 50_000, Messages = 50_000;

    [Fact]
    public void A_host_survives_a_hundred_thousand_hostile_datagrams()
    {
        using var loop = new Loop();
        var honest = loop.Join(seat: 2, name: "Honest");
        // The honest guest is already playing before the baseline is measured, so its own memory
        // is not counted as growth.
        loop.Play(0.2);
        long before = Memory();
        // A fixed seed repeats the same bytes on each run, though their arrival can still vary
        // with timing.
        var random = new Random(11);
        var sw = Stopwatch.StartNew();

        // Raw datagrams at the room's port: random, and mutations of a real knock.
        var knock = new WireWriter();
        // One valid join request serves twice: damaged copies go to the raw socket, and the intact
        // bytes let EvilPeer in.
        new JoinRequest(NetVersion.Protocol, "1.0", "", 0, "Mallory").Write(knock);
        using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            for (int i = 0; i < RawDatagrams; i++)
            {
                raw.Send(i % 2 == 0 ? Junk(random) : Mutate(random, knock.Span.ToArray()), loop.At);
                // A step every 500 sends lets the host work through the flood while it is still
                // coming in.
                if (i % 500 == 0) loop.Step();
            }

        // A peer that knocked properly, then sends mutated and random messages of every kind.
        var samples = GuestSamples();
        using (var evil = new EvilPeer(loop.At, knock.Span.ToArray()))
        {
            // Connecting needs answers from the host, so the host's step is passed in and runs
            // inside the wait.
            evil.WaitConnected(() => loop.Step());
            for (int i = 0; i < Messages; i++)
            {
                var m = i % 3 == 0 ? Junk(random) : Mutate(random, samples[random.Next(samples.Count)]);
                // Junk and cutting can both produce an empty array, so one zero byte is sent in
                // its place.
                if (m.Length == 0) m = [0];
                evil.Send(m, i % 7 == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                if (i % 200 == 0) { loop.Step(); evil.Poll(); }
            }
            // The last packets may still be on their way, so both ends get about 60 milliseconds
            // more before anything is measured.
            for (int i = 0; i < 30; i++) { loop.Step(); evil.Poll(); Thread.Sleep(2); }
        }
        log.WriteLine($"host: {sw.ElapsedMilliseconds} ms, dropped {loop.Host.UnknownDropped} unknown messages, memory +{(Memory() - before) / 1024} KB");
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 60);
        // Memory may also shrink, hence the open lower bound; growth is limited to 64 MiB.
        Assert.InRange(Memory() - before, long.MinValue, 64L << 20);
        // The honest guest must still be there, so the lower bound is 1 rather than 0.
        Assert.InRange(loop.Host.Guests.Count, 1, Limits.MaxGuests);
        // However many inputs a peer sends, no more than 16 may wait for each guest.
        foreach (var g in loop.Host.Guests) Assert.InRange(g.Pending.Count, 0, 16);
        foreach (float v in new[] { loop.Input.GetAxis("Horizontal1"), loop.Input.GetAxis("Vertical1"), loop.Input.GetAxis("Horizontal2") })
            Assert.InRange(v, -1f, 1f);

        // The honest guest still plays.
        int shown = honest.FramesDecoded;
        loop.Play(0.5);
        Assert.Equal(GuestState.Joined, honest.State);
        Assert.True(honest.FramesDecoded > shown);
        Assert.Equal(0, honest.FramesDiffered);
    }

    [Fact]
    public void A_guest_survives_a_hundred_thousand_hostile_datagrams()
    {
        var samples = HostSamples();
        using var evilHost = new EvilHost();
        using var guest = new RoomGuest("1.0");
        guest.Join(new IPEndPoint(IPAddress.Loopback, evilHost.Port), "", 0, "Victim");
        var sw = Stopwatch.StartNew();
        // Both ends must be polled for the handshake to finish, and the five-second limit turns a
        // stuck join into a failed assertion instead of a hang.
        while (guest.State == GuestState.Connecting && sw.Elapsed.TotalSeconds < 5) { guest.Poll(); evilHost.Poll(); Thread.Sleep(2); }
        // EvilHost has sent no message yet, so the accepted connection alone makes the guest
        // Joined.
        Assert.Equal(GuestState.Joined, guest.State);
        long before = Memory();
        var random = new Random(12);
        // The time limit below covers the attack, not the join.
        sw.Restart();
        for (int i = 0; i < Messages; i++)
        {
            var m = i % 4 == 0 ? Junk(random) : Mutate(random, samples[random.Next(samples.Count)]);
            if (m.Length == 0) m = [0];
            evilHost.Send(m, i % 5 == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
            // The guest also keeps sending input, so its outgoing side runs under the flood as
            // well.
            if (i % 100 == 0) { evilHost.Poll(); guest.Poll(); guest.SendInput(0, 0, false, false); }
        }
        using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            // These datagrams go straight to the guest's own port from a socket that is not its
            // host.
            var to = new IPEndPoint(IPAddress.Loopback, guest.LocalPort);
            for (int i = 0; i < RawDatagrams; i++)
            {
                raw.Send(Junk(random), to);
                if (i % 500 == 0) guest.Poll();
            }
        }
        for (int i = 0; i < 50; i++) { evilHost.Poll(); guest.Poll(); Thread.Sleep(2); }
        log.WriteLine($"guest: {sw.ElapsedMilliseconds} ms, {guest.BadMessages} bad messages, {guest.BadFrames} bad frames, {guest.FramesDecoded} frames decoded, memory +{(Memory() - before) / 1024} KB");
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 60);
        Assert.InRange(Memory() - before, long.MinValue, 64L << 20);
        // This guards the test itself: if the messages never reached the guest's parser, few would
        // be rejected and the other checks would prove little.
        Assert.True(guest.BadMessages + guest.BadFrames > 1000);
        // Whatever the damaged messages carried, the seat must stay within 0 to 4 and no more than
        // 512 sounds may be waiting.
        Assert.InRange(guest.Seat, 0, 4);
        Assert.InRange(guest.TakeSounds(new()).Count, 0, 512);
    }

    /// <summary>
    /// Garbage and finalisable objects are cleared first, so the difference between two readings
    /// reflects what is still held.
    /// </summary>
    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Lengths run from 0 to 1399, because the upper bound of Next is exclusive.
    /// </summary>
    private static byte[] Junk(Random r)
    {
        var b = new byte[r.Next(0, 1400)];
        r.NextBytes(b);
        return b;
    }

    /// <summary>A real message with a few bytes flipped, cut short, or grown by junk.</summary>
    private static byte[] Mutate(Random r, byte[] real)
    {
        // The samples are reused for thousands of rounds, so the damage is done to a copy.
        var b = (byte[])real.Clone();
        switch (r.Next(4))
        {
            case 0:
                // Flips one to four single bits; two flips can hit the same bit and cancel out. An
                // empty array is returned as it is.
                for (int k = 0, n = 1 + r.Next(4); k < n && b.Length > 0; k++) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            // The cut can fall anywhere from 0 to the full length, so the result may be empty or
            // unchanged.
            case 1: return b.AsSpan(0, r.Next(b.Length + 1)).ToArray();
            case 2:
                var grown = new byte[b.Length + r.Next(1, 64)];
                b.CopyTo(grown, 0);
                r.NextBytes(grown.AsSpan(b.Length));
                return grown;
            default:
                // The first byte is usually kept, since in the samples it can be the MessageKind
                // and a wrong one may end parsing early. One time in three it is replaced too, to
                // try other kinds.
                if (b.Length > 1) b[1 + r.Next(b.Length - 1)] = (byte)r.Next(256);
                if (b.Length > 0 && r.Next(3) == 0) b[0] = (byte)r.Next(256);
                return b;
        }
    }

    private static List<byte[]> GuestSamples()
    {
        var list = new List<byte[]>();
        var w = new WireWriter();
        var frames = new SeatFrame[Limits.InputHistory];
        // Fills the whole input history with the newest frame first: 100, 99, 98 and so on.
        for (int i = 0; i < frames.Length; i++) frames[i] = new SeatFrame { Frame = (uint)(100 - i), H = 127, V = -127, Action = true, BackPresses = 3 };
        InputMessage.Write(w, 50, 0, frames);
        list.Add(w.Span.ToArray());
        list.Add([(byte)MessageKind.SeatRequest, 3]);
        list.Add([(byte)MessageKind.SeatRequest, JoinRequest.Watch]);
        return list;
    }

    /// <summary>Real host messages: a keyframe and deltas of a moving scene, sounds, seats, pause, a result.</summary>
    private static List<byte[]> HostSamples()
    {
        var list = new List<byte[]>();
        var enc = new FrameEncoder();
        var snap = new FrameSnapshot();
        var bytes = new ByteWriter();
        var w = new WireWriter();
        var sprite = Sprite.Box("box", Vector2.One, Color.Blue).Circle(Vector2.Zero, 0.3f, Color.Red);
        for (int f = 1; f <= 6; f++)
        {
            snap.Clear();
            snap.Frame = f;
            for (int k = 0; k < 5; k++)
            {
                // The item is taken by reference, so these writes land in the snapshot and not in
                // a copy.
                ref var it = ref snap.AddItem();
                it.Id = k + 1; it.Kind = k == 4 ? DrawKind.Label : DrawKind.Sprite; it.SpriteId = snap.Sprites.IdOf(sprite);
                it.Text = k == 4 ? "Score " + f : null; it.SourceText = it.Text;
                // Item 0 stays put while item 3 moves 0.3 a frame, and the label's text changes
                // each time, so the deltas have different kinds of change to carry.
                it.Matrix = Matrix3x2.CreateTranslation(f * 0.1f * k, 0); it.Color = Color.White;
            }
            bytes.Clear();
            // Frame 1 has no base and passes -1, which makes it the keyframe; frame 2 builds on 1,
            // frame 3 on 2, and so on. The header's first flag must agree with this.
            enc.Encode(snap, null, f - 1 >= 1 ? f - 1 : -1, bytes);
            w.Reset();
            FrameHeader.Write(w, f == 1, SnapshotHash.Short(snap), (uint)f);
            w.Raw(bytes.Written);
            // The writer is reset and reused for the next message, so the bytes are copied out
            // now.
            list.Add(w.Span.ToArray());
        }
        var sounds = new FrameSounds();
        ref var s = ref sounds.Add();
        s.Kind = AudioCommandKind.Play; s.Source = 4; s.Clip = "coin"; s.Volume = 1; s.Pitch = 1;
        w.Reset(); SoundMessage.Write(w, sounds); list.Add(w.Span.ToArray());
        w.Reset(); w.Byte((byte)MessageKind.Welcome); w.Byte(2); w.String("Host", 48); list.Add(w.Span.ToArray());
        w.Reset(); w.Byte((byte)MessageKind.Paused); w.Bool(true); w.String("Paused", 400); list.Add(w.Span.ToArray());
        w.Reset(); w.Byte((byte)MessageKind.Scene); w.String("Sumo", 64); list.Add(w.Span.ToArray());
        w.Reset(); w.Byte((byte)MessageKind.Result); w.String("{\"winners\":[2]}", 4096); list.Add(w.Span.ToArray());
        return list;
    }

    /// <summary>A client that knocks with the given bytes and then says whatever it is told to.</summary>
    private sealed class EvilPeer : ILiteNetEventListener, IDisposable
    {
        private readonly LiteNetManager net;
        private readonly LiteNetPeer peer;
        private bool connected;

        public EvilPeer(IPEndPoint at, byte[] knock)
        {
            net = new LiteNetManager(this);
            // Port 0 lets the system choose a free port, and the loopback addresses keep the
            // traffic on this machine.
            net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            var w = new LiteNetLib.Utils.NetDataWriter();
            w.Put(knock);
            peer = net.Connect(at, w)!;
        }

        public void WaitConnected(Action step)
        {
            var sw = Stopwatch.StartNew();
            // LiteNetLib raises its events inside PollEvents, so connected can change only while
            // this loop polls.
            while (!connected && sw.Elapsed.TotalSeconds < 5) { step(); net.PollEvents(); Thread.Sleep(2); }
            Assert.True(connected);
        }

        public void Send(byte[] m, DeliveryMethod how)
        {
            // LiteNetLib splits large messages on reliable channels but throws on an unreliable
            // one above the packet limit, so anything over 1000 bytes is sent reliably. Once the
            // peer has been disconnected, messages are dropped quietly and the loop carries on.
            if (peer.ConnectionState == ConnectionState.Connected) peer.Send(m, how == DeliveryMethod.Unreliable && m.Length > 1000 ? DeliveryMethod.ReliableOrdered : how);
        }

        public void Poll() => net.PollEvents();
        public void Dispose() => net.Stop();
        public void OnPeerConnected(LiteNetPeer p) => connected = true;
        public void OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info) => connected = false;
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
        public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
        public void OnMessageDelivered(LiteNetPeer p, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
    }

    /// <summary>A "host" that lets anyone in and then sends whatever it is told to.</summary>
    private sealed class EvilHost : ILiteNetEventListener, IDisposable
    {
        private readonly LiteNetManager net;
        /// <summary>
        /// Null until a guest has connected; until then Send does nothing.
        /// </summary>
        private LiteNetPeer? guest;

        public EvilHost()
        {
            net = new LiteNetManager(this);
            net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        }

        public int Port => net.LocalPort;

        public void Send(byte[] m, DeliveryMethod how)
        {
            // Sequenced messages cannot be split either, so large ones take the reliable channel
            // here too.
            if (guest is { ConnectionState: ConnectionState.Connected })
                guest.Send(m, how == DeliveryMethod.Sequenced && m.Length > 1000 ? DeliveryMethod.ReliableOrdered : how);
        }

        public void Poll() => net.PollEvents();
        public void Dispose() => net.Stop();
        public void OnPeerConnected(LiteNetPeer p) => guest = p;
        public void OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
        /// <summary>
        /// The request's data is never looked at, so the guest gets in whatever it sent.
        /// </summary>
        public void OnConnectionRequest(LiteConnectionRequest request) => request.Accept();
        public void OnMessageDelivered(LiteNetPeer p, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
    }
}
