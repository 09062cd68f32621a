using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Prattfeld.Engine;

namespace Prattfeld.Net;

/// <summary>How a room is opened.</summary>
public sealed class RoomOptions
{
    /// <summary>The port asked for; when it is taken, the next free one of the following few.</summary>
    public int Port = NetVersion.DefaultPort;

    /// <summary>Loopback only (tests, benchmarks) or every interface (the game).</summary>
    public bool LoopbackOnly;

    /// <summary>Empty: anyone with the address may knock.</summary>
    public string RoomCode = "";

    /// <summary>The slots a guest may take (1 to 4).</summary>
    public int[] OpenSeats = [2, 3, 4];

    public string GameVersion = "0";
    public string HostName = "Host";

    /// <summary>Answer room searches (on in the game; tests ask for it explicitly).</summary>
    public bool Discoverable;

    /// <summary>Milliseconds without a word before a guest counts as gone.</summary>
    public int TimeoutMs = 2500;
}

/// <summary>One guest as the host sees it.</summary>
public sealed class RoomGuestInfo
{
    internal RoomGuestInfo(LiteNetPeer peer, string name) { Peer = peer; Name = name; }

    internal readonly LiteNetPeer Peer;
    internal readonly FrameEncoder Encoder = new();
    internal readonly RateLimit Inputs = new(Limits.InputRate), Requests = new(Limits.RequestRate);
    internal readonly Queue<SeatFrame> Pending = new();
    internal uint LastInput;
    internal byte BackSeen, NavSeen;
    internal bool FirstInput = true;
    internal long Acked = -1;

    /// <summary>The last keyframe sent; it goes reliably, so deltas may lean on it before it is acknowledged.</summary>
    internal long LastKey = -1;
    internal byte Restarts;
    internal long SecondBytes;
    internal uint UsedInput;

    public int Id => Peer.Id;
    public string Name { get; }
    public string Address => Peer.ToString() ?? "";

    /// <summary>The slot the guest plays, or 0 while it watches.</summary>
    public int Seat { get; internal set; }

    public int PingMs => Peer.Ping;
    public long BytesSent { get; internal set; }
    public int LargestDatagram { get; internal set; }
    public List<long> BytesPerSecond { get; } = new();
    public int FramesSent { get; internal set; }
    public int ReliableFrames { get; internal set; }

    /// <summary>Host frames between an input's arrival and the frame that used it (one entry per used input).</summary>
    public List<int> InputWaits { get; } = new();
    internal readonly Queue<long> ArrivedAt = new();
    public int DroppedMessages { get; internal set; }
}

/// <summary>
/// A room: up to three guests on one UDP port. Call <see cref="Poll"/> and <see cref="FeedInput"/>
/// before each frame and <see cref="SendFrame"/> after it, all on the game's thread. Everything a
/// guest sends is checked and bounded; anything odd is dropped, never trusted.
/// </summary>
public sealed class RoomHost : ILiteNetEventListener, IDisposable
{
    private const int PortTries = 16;
    private const int SendPeriodMs = 1;
    private const int MaxSamples = 200_000;
    private readonly RoomOptions options;
    private readonly LiteNetManager net;
    private readonly List<RoomGuestInfo> guests = new();
    private readonly WireWriter msg = new(2048), frame = new(4096);
    private readonly ByteWriter encoded = new(4096);
    private readonly FrameSounds sounds = new();
    private readonly SeatFrame[] scratch = new SeatFrame[Limits.InputHistory];
    private readonly RateLimit searches = new(20);
    private long frameNumber;
    private long secondStart = Environment.TickCount64;
    private bool paused;
    private string notice = "";
    private string scene = "";

    public RoomHost(RoomOptions options)
    {
        this.options = options;
        net = new LiteNetManager(this)
        {
            DisconnectTimeout = options.TimeoutMs,
            UnconnectedMessagesEnabled = options.Discoverable,
            BroadcastReceiveEnabled = options.Discoverable,
            AutoRecycle = true,
            IPv6Enabled = true,
            // No datagram of ours is ever larger than this, whatever the path would carry.
            MtuOverride = Limits.Datagram,
            // The transport's thread sends what is queued every millisecond by itself: waking it
            // from the game's thread each frame cost more than encoding a guest's frame.
            UpdateTime = SendPeriodMs,
        };
    }

    public int Port => net.LocalPort;
    public bool IsOpen => net.IsRunning;
    public IReadOnlyList<RoomGuestInfo> Guests => guests;

    /// <summary>Guests that left, kept for the summary (bounded).</summary>
    public List<RoomGuestInfo> Departed { get; } = new();
    public long FrameNumber => frameNumber;
    public int UnknownDropped { get; private set; }
    public event Action<string>? Said;

    /// <summary>Opens the room on the asked port or the next free one; null when it opened, else one sentence why not.</summary>
    public string? Open()
    {
        var v4 = options.LoopbackOnly ? IPAddress.Loopback : IPAddress.Any;
        var v6 = options.LoopbackOnly ? IPAddress.IPv6Loopback : IPAddress.IPv6Any;
        for (int i = 0; i < PortTries; i++)
        {
            int port = options.Port == 0 ? 0 : options.Port + i;
            if (port > 65535) break;
            if (net.Start(v4, v6, port)) return null;
            if (options.Port == 0) break;
        }
        return $"Could not open a room: ports {options.Port} to {options.Port + PortTries - 1} are all taken.";
    }

    /// <summary>The addresses a friend can type to reach this room.</summary>
    public List<string> Addresses()
    {
        var list = new List<string>();
        if (options.LoopbackOnly) { list.Add($"127.0.0.1:{Port}"); list.Add($"[::1]:{Port}"); return list; }
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal) continue;
                    list.Add(ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]:{Port}" : $"{ip}:{Port}");
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        if (list.Count == 0) list.Add($"127.0.0.1:{Port}");
        return list;
    }

    public bool IsSeatOpen(int slot) => Array.IndexOf(options.OpenSeats, slot) >= 0 && SeatHolder(slot) == null;

    private RoomGuestInfo? SeatHolder(int slot)
    {
        foreach (var g in guests) if (g.Seat == slot) return g;
        return null;
    }

    /// <summary>Reads what arrived; keep calling while the room is open.</summary>
    public void Poll() => net.PollEvents();

    /// <summary>
    /// Writes each seated guest's input into the slot names its seat uses, one input frame per
    /// host frame (so a tap shorter than a frame still lands), and keeps the seats in step with
    /// the game: a dropped seat a local pad took is no longer the guest's.
    /// </summary>
    public void FeedInput(InputState input)
    {
        for (int slot = 1; slot <= PadSeats.Count; slot++)
        {
            if (!input.Remote.TakenLocally(slot, input)) continue;
            input.Remote.Free(slot, input);
            Said?.Invoke($"A local pad took seat {slot}.");
        }
        foreach (var g in guests)
        {
            if (g.Seat == 0) continue;
            if (!input.Remote.IsRemote(g.Seat))
            {
                // The seat was taken by a local pad while this guest was away: it watches now.
                if (input.Remote.NameOf(g.Seat) == null && !input.Remote.IsDropped(g.Seat)) { g.Seat = 0; Welcome(g); }
                continue;
            }
            // Far behind (a burst arrived at once): skip to the newest few, so lag never builds up.
            while (g.Pending.Count > 3) { g.Pending.Dequeue(); g.ArrivedAt.Dequeue(); }
            if (!g.Pending.TryDequeue(out var f)) continue;
            long arrived = g.ArrivedAt.Dequeue();
            // Kept for the summary, bounded: an evening-long room must not grow without end.
            if (g.InputWaits.Count < MaxSamples) g.InputWaits.Add((int)(frameNumber - arrived));
            g.UsedInput = f.Frame;
            input.SetAxis(SlotInput.HorizontalAxis(g.Seat), f.Horizontal);
            input.SetAxis(SlotInput.VerticalAxis(g.Seat), f.Vertical);
            input.SetButton(SlotInput.ActionButton(g.Seat), f.Action);
            if (f.BackPresses != g.BackSeen) { g.BackSeen = f.BackPresses; input.BackPressed = true; input.AnyInput = true; }
            if (f.NavPresses != g.NavSeen) { g.NavSeen = f.NavPresses; if (f.Nav != 0) input.Navigation = (NavigationKey)f.Nav; }
        }
    }

    /// <summary>
    /// Sends the frame (and its sounds) to every guest, each as a change from the newest frame
    /// it acknowledged. The encoder quantises the snapshot in place, so the host's own window
    /// draws exactly what the guests draw; call it before drawing.
    /// </summary>
    public void SendFrame(FrameSnapshot snap, AudioSystem? audio, string sceneName, bool isPaused, string pauseNotice, ParticleTracker? paths = null)
    {
        frameNumber++;
        snap.Frame = frameNumber;
        if (audio != null) sounds.Fill(audio);
        else sounds.Clear();
        bool sceneChanged = sceneName != scene;
        scene = sceneName;
        bool pauseChanged = isPaused != paused || pauseNotice != notice;
        paused = isPaused; notice = pauseNotice;
        uint hash;
        foreach (var g in guests)
        {
            if (sceneChanged) SendReliable(g, w => { w.Byte((byte)MessageKind.Scene); w.String(scene, Limits.SceneBytes); });
            if (pauseChanged) SendReliable(g, w => { w.Byte((byte)MessageKind.Paused); w.Bool(paused); w.String(notice, Limits.NoticeBytes); });
            if (sounds.Count > 0)
            {
                msg.Reset();
                SoundMessage.Write(msg, sounds);
                Send(g, msg, DeliveryMethod.ReliableOrdered);
            }
            encoded.Clear();
            long baseline = g.Acked >= g.LastKey ? g.Acked : g.LastKey;
            bool key = g.Encoder.Encode(snap, null, baseline, encoded, paths);
            if (key) g.LastKey = frameNumber;
            // The hash is of the frame as this guest's encoder left it (quantised, and without
            // what its tables could not carry): exactly what this guest's decoder rebuilds.
            hash = SnapshotHash.Short(snap);
            int fit = Math.Min(Limits.Datagram, g.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced));
            // Keyframes always go reliably: the deltas after them lean on them before they are acknowledged.
            bool large = key || FrameHeader.Size + encoded.Length > fit;
            frame.Reset();
            FrameHeader.Write(frame, large, hash, g.UsedInput);
            frame.Raw(encoded.Written);
            g.FramesSent++;
            // Too big for one datagram: sent reliably, split by the transport, never dropped.
            if (large) g.ReliableFrames++;
            Send(g, frame, large ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        }
        long now = Environment.TickCount64;
        if (now - secondStart >= 1000)
        {
            secondStart = now;
            foreach (var g in guests) { if (g.BytesPerSecond.Count < MaxSamples) g.BytesPerSecond.Add(g.SecondBytes); g.SecondBytes = 0; }
        }
    }

    private void SendReliable(RoomGuestInfo g, Action<WireWriter> write)
    {
        msg.Reset();
        write(msg);
        Send(g, msg, DeliveryMethod.ReliableOrdered);
    }

    private void Send(RoomGuestInfo g, WireWriter w, DeliveryMethod how)
    {
        g.Peer.Send(w.Buffer, 0, w.Length, how);
        g.BytesSent += w.Length;
        g.SecondBytes += w.Length;
        // A longer message leaves in fragments of at most the path's size (held to 1,200 bytes).
        g.LargestDatagram = Math.Max(g.LargestDatagram, Math.Min(w.Length, g.Peer.Mtu));
    }

    /// <summary>Tells every guest how the match ended (text the guest shows or reports as it is).</summary>
    public void SendResult(string json)
    {
        foreach (var g in guests) SendReliable(g, w => { w.Byte((byte)MessageKind.Result); w.String(json, Limits.ResultBytes); });
    }

    /// <summary>Sends a guest away; its seat goes back to the room (local again until another guest takes it).</summary>
    public void Kick(int guestId, InputState? input)
    {
        var g = guests.Find(x => x.Id == guestId);
        if (g == null) return;
        msg.Reset();
        new RefusalNote(Refusal.Kicked, NetVersion.Protocol, options.GameVersion).Write(msg);
        if (g.Seat != 0 && input != null) input.Remote.Free(g.Seat, input);
        guests.Remove(g);
        g.Peer.Disconnect(msg.Buffer, 0, msg.Length);
        Said?.Invoke($"{g.Name} was sent out of the room.");
    }

    /// <summary>Gives a watching guest a seat that is open (the host lets it).</summary>
    public bool GiveSeat(int guestId, int slot, InputState input)
    {
        var g = guests.Find(x => x.Id == guestId);
        if (g == null || !IsSeatOpen(slot) || input.Remote.IsDropped(slot)) return false;
        TakeSeat(g, slot, input);
        return true;
    }

    private InputState? inputForSeats;

    /// <summary>The input whose remote seats this room fills; set before the first guest arrives.</summary>
    public void Attach(InputState input) => inputForSeats = input;

    private void TakeSeat(RoomGuestInfo g, int slot, InputState input)
    {
        if (g.Seat != 0 && g.Seat != slot) input.Remote.Free(g.Seat, input);
        g.Seat = slot;
        if (slot != 0) input.Remote.Seat(slot, g.Name, input);
        g.Pending.Clear(); g.ArrivedAt.Clear();
        Welcome(g);
    }

    private void Welcome(RoomGuestInfo g)
    {
        msg.Reset();
        msg.Byte((byte)MessageKind.Welcome);
        msg.Byte((byte)g.Seat);
        msg.String(options.HostName, Limits.NameBytes);
        Send(g, msg, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Closes the socket without a goodbye, as a host that crashed or lost its cable (for tests).</summary>
    internal void Vanish() => net.Stop(false);

    public void Dispose()
    {
        if (!net.IsRunning) return;
        msg.Reset();
        new RefusalNote(Refusal.HostClosed, NetVersion.Protocol, options.GameVersion).Write(msg);
        net.DisconnectAll(msg.Buffer, 0, msg.Length);
        // Give the goodbye a moment to leave before the socket closes.
        for (int i = 0; i < 5; i++) { net.PollEvents(); Thread.Sleep(10); }
        net.Stop(true);
    }

    // ---- transport events (run inside Poll, on the game's thread) ----

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        var ask = JoinRequest.Read(request.Data.RawData.AsSpan(request.Data.UserDataOffset, request.Data.UserDataSize));
        Refusal why = Refusal.None;
        if (ask == null) why = Refusal.NotOurs;
        else if (ask.Protocol != NetVersion.Protocol || ask.GameVersion != options.GameVersion) why = Refusal.Version;
        else if (options.RoomCode.Length > 0 && !string.Equals(ask.RoomCode.Trim(), options.RoomCode, StringComparison.OrdinalIgnoreCase)) why = Refusal.RoomCode;
        else if (guests.Count >= Limits.MaxGuests) why = Refusal.Full;
        if (why == Refusal.NotOurs) { request.RejectForce(); return; }
        if (why != Refusal.None)
        {
            msg.Reset();
            new RefusalNote(why, NetVersion.Protocol, options.GameVersion).Write(msg);
            request.Reject(msg.Buffer, 0, msg.Length);
            Said?.Invoke($"Refused a guest at {request.RemoteEndPoint}: {why}.");
            return;
        }
        var peer = request.Accept();
        int slot = ChooseSeat(ask!.WantedSeat);
        var name = PlayerName.Clean(ask.PlayerName);
        var g = new RoomGuestInfo(peer, name.Length > 0 ? name : PlayerName.Default(slot, guests.Count + 1));
        peer.Tag = g;
        guests.Add(g);
        if (inputForSeats != null) TakeSeat(g, slot, inputForSeats);
        else { g.Seat = 0; Welcome(g); }
        Said?.Invoke($"{g.Name} joined" + (g.Seat > 0 ? $" on seat {g.Seat}." : " to watch."));
    }

    private int ChooseSeat(int wanted)
    {
        if (wanted == JoinRequest.Watch) return 0;
        var input = inputForSeats;
        // A seat whose guest dropped waits for that guest: offer it to a newcomer only when asked by number.
        if (wanted is >= 1 and <= PadSeats.Count && Array.IndexOf(options.OpenSeats, wanted) >= 0 && SeatHolder(wanted) == null) return wanted;
        foreach (var s in options.OpenSeats)
            if (SeatHolder(s) == null && (input == null || !input.Remote.IsDropped(s))) return s;
        return 0;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not RoomGuestInfo g || !guests.Remove(g)) return;
        if (Departed.Count < 32) Departed.Add(g);
        if (g.Seat != 0 && inputForSeats != null)
        {
            // Gone mid-match is a pulled pad: the seat waits for its guest (or a local pad).
            inputForSeats.Remote.Drop(g.Seat, inputForSeats);
        }
        Said?.Invoke($"{g.Name} left ({info.Reason}).");
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not RoomGuestInfo g) return;
        var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
        if (data.Length == 0) { g.DroppedMessages++; return; }
        switch ((MessageKind)data[0])
        {
            case MessageKind.Input when g.Inputs.Allow():
                ReadInput(g, data);
                break;
            case MessageKind.SeatRequest when g.Requests.Allow() && data.Length == 2:
                int want = data[1];
                if (inputForSeats != null)
                {
                    if (want == JoinRequest.Watch) TakeSeat(g, 0, inputForSeats);
                    else if (want is >= 1 and <= PadSeats.Count && (IsSeatOpen(want) || (inputForSeats.Remote.IsDropped(want) && inputForSeats.Remote.NameOf(want) == g.Name)))
                        TakeSeat(g, want, inputForSeats);
                    else Welcome(g);
                }
                break;
            default:
                g.DroppedMessages++;
                UnknownDropped++;
                break;
        }
    }

    private void ReadInput(RoomGuestInfo g, ReadOnlySpan<byte> data)
    {
        int n = InputMessage.Read(data, out long ack, out byte restarts, scratch);
        if (n < 0) { g.DroppedMessages++; return; }
        // Acknowledgements only move forward and never past what was sent; a guest that holds
        // nothing (its decoder started over) asks for a keyframe.
        // Only a newer count counts: a late, reordered message must not ask again.
        if ((sbyte)(restarts - g.Restarts) > 0)
        {
            // The guest's decoder started over: nothing it held before counts, the next frame is a keyframe.
            g.Restarts = restarts;
            g.Acked = -1;
            g.LastKey = -1;
        }
        else if (ack > g.Acked && ack <= frameNumber) g.Acked = ack;
        // Oldest first, only frames newer than the last one taken; the rest are repeats.
        for (int i = n - 1; i >= 0; i--)
        {
            var f = scratch[i];
            if (!g.FirstInput && f.Frame <= g.LastInput) continue;
            if (!g.FirstInput && f.Frame - g.LastInput > 100_000) continue; // a leap no real guest makes
            g.FirstInput = false;
            g.LastInput = f.Frame;
            if (g.Pending.Count >= 16) { g.Pending.Dequeue(); g.ArrivedAt.Dequeue(); }
            g.Pending.Enqueue(f);
            g.ArrivedAt.Enqueue(frameNumber);
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (!options.Discoverable || !searches.Allow()) return;
        var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
        if (!RoomSearch.IsQuestion(data)) return;
        msg.Reset();
        RoomSearch.WriteAnswer(msg, new RoomListing(options.HostName, Port, options.RoomCode.Length > 0, OpenSeatCount(), guests.Count, options.GameVersion, ""));
        net.SendUnconnectedMessage(msg.Buffer, 0, msg.Length, remoteEndPoint);
    }

    private int OpenSeatCount()
    {
        int n = 0;
        foreach (var s in options.OpenSeats) if (SeatHolder(s) == null) n++;
        return n;
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
