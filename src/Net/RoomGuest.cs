using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Prattfeld.Engine;

namespace Prattfeld.Net;

public enum GuestState { Idle, Connecting, Joined, Refused, Lost, Left }

/// <summary>
/// A guest's side of a room: knocks, then sends its seat's input every frame and rebuilds the
/// host's frames. Every message from the host is bounded and checked; one that does not read
/// is dropped and counted, never trusted. Call <see cref="Poll"/> once per frame on the game's thread.
/// </summary>
public sealed class RoomGuest : ILiteNetEventListener, IDisposable
{
    /// <summary>A host that has said nothing for this long is gone (the guest says so within 3 s).</summary>
    public const int TimeoutMs = 2500;

    private readonly FrameDecoder decoder = new();
    private readonly string gameVersion;
    private readonly int protocol;
    private readonly LiteNetManager net;
    private readonly WireWriter msg = new(256);
    private readonly SeatFrame[] history = new SeatFrame[Limits.InputHistory];
    private readonly List<SoundCommand> sounds = new();
    private LiteNetPeer? host;
    private int historyCount;
    private uint inputFrame;
    private byte backPresses, navPresses, restarts;
    private string where = "";

    public RoomGuest(string gameVersion, int protocol = NetVersion.Protocol)
    {
        this.gameVersion = gameVersion;
        this.protocol = protocol;
        net = new LiteNetManager(this)
        {
            DisconnectTimeout = TimeoutMs,
            ReconnectDelay = 400,
            MaxConnectAttempts = 7,
            AutoRecycle = true,
            IPv6Enabled = true,
            // No datagram of ours is ever larger than this, whatever the path would carry.
            MtuOverride = Limits.Datagram,
        };
    }

    public GuestState State { get; private set; }

    /// <summary>One sentence when the room refused us, or the host went away.</summary>
    public string? Problem { get; private set; }

    /// <summary>Our slot (0 while watching).</summary>
    public int Seat { get; private set; }
    public string HostName { get; private set; } = "";
    public string Scene { get; private set; } = "";
    public List<string> ScenesSeen { get; } = new();

    /// <summary>The host's account of the match that ended, as JSON, or null.</summary>
    public string? ResultJson { get; private set; }
    public bool HostPaused { get; private set; }
    public string PauseNotice { get; private set; } = "";

    /// <summary>The newest frame rebuilt; replaced in place as newer ones arrive.</summary>
    public FrameSnapshot Current { get; private set; } = new();
    public bool HasFrame { get; private set; }

    /// <summary>The hash the host sent with <see cref="Current"/>, and whether ours matched it.</summary>
    public uint HostHash { get; private set; }
    public bool CurrentMatches { get; private set; }

    public int FramesDecoded { get; private set; }
    public int FramesDiffered { get; private set; }
    public int FramesDropped { get; private set; }
    public int BadMessages { get; private set; }

    /// <summary>Frames that arrived but could not be rebuilt (their baseline was gone, or they were damaged).</summary>
    public int BadFrames { get; private set; }
    public long BytesReceived { get; private set; }
    public int RoundTripMs => host?.RoundTripTime ?? 0;
    internal int LocalPort => net.LocalPort;

    /// <summary>The newest input frame of ours the host had used when it made <see cref="Current"/>.</summary>
    public uint HostUsedInput { get; private set; }
    public uint InputFrame => inputFrame;

    /// <summary>Sounds that arrived since the last <see cref="TakeSounds"/>.</summary>
    public List<SoundCommand> TakeSounds(List<SoundCommand> into) { into.AddRange(sounds); sounds.Clear(); return into; }

    /// <summary>Starts knocking; the answer arrives through <see cref="Poll"/>.</summary>
    public void Join(IPEndPoint at, string roomCode, int wantedSeat, string playerName)
    {
        where = at.ToString();
        if (!net.IsRunning) net.Start(0);
        msg.Reset();
        new JoinRequest(protocol, gameVersion, roomCode, wantedSeat, playerName).Write(msg);
        var w = new LiteNetLib.Utils.NetDataWriter();
        w.Put(msg.Buffer, 0, msg.Length);
        State = GuestState.Connecting;
        Problem = null;
        host = net.Connect(at, w);
        if (host == null) { State = GuestState.Lost; Problem = $"Could not reach {where}."; }
    }

    public void Poll() => net.PollEvents();

    /// <summary>This frame's input for our seat; sent with the last few frames and our newest decoded frame.</summary>
    public void SendInput(float horizontal, float vertical, bool action, bool back, NavigationKey nav = NavigationKey.None)
    {
        if (State != GuestState.Joined || host == null) return;
        inputFrame++;
        if (back) backPresses++;
        if (nav != NavigationKey.None) navPresses++;
        var f = new SeatFrame
        {
            Frame = inputFrame, H = SeatFrame.Quantise(horizontal), V = SeatFrame.Quantise(vertical), Action = action,
            BackPresses = backPresses, NavPresses = navPresses, Nav = (byte)nav,
        };
        for (int i = Math.Min(historyCount, history.Length - 1); i > 0; i--) history[i] = history[i - 1];
        history[0] = f;
        historyCount = Math.Min(historyCount + 1, history.Length);
        msg.Reset();
        // The newest frame the decoder holds; -1 after it had to start over asks the host for a keyframe.
        InputMessage.Write(msg, decoder.LastFrame, restarts, history.AsSpan(0, historyCount));
        host.Send(msg.Buffer, 0, msg.Length, DeliveryMethod.Unreliable);
        net.TriggerUpdate();
    }

    /// <summary>Asks for another seat (or to watch with <see cref="JoinRequest.Watch"/>).</summary>
    public void RequestSeat(int slot)
    {
        if (State != GuestState.Joined || host == null) return;
        host.Send([(byte)MessageKind.SeatRequest, (byte)slot], DeliveryMethod.ReliableOrdered);
    }

    public void Leave()
    {
        if (host != null && State == GuestState.Joined) host.Disconnect();
        State = GuestState.Left;
        for (int i = 0; i < 3; i++) { net.PollEvents(); Thread.Sleep(5); }
    }

    public void Dispose()
    {
        if (State == GuestState.Joined) Leave();
        net.Stop(true);
    }

    // ---- transport events ----

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => State = GuestState.Joined;

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (State == GuestState.Left) return;
        RefusalNote? note = null;
        if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0)
            note = RefusalNote.Read(info.AdditionalData.GetRemainingBytesSpan());
        bool wasJoined = State == GuestState.Joined;
        State = wasJoined ? GuestState.Lost : GuestState.Refused;
        if (note is { } n) Problem = n.Sentence(protocol, gameVersion);
        else Problem = info.Reason switch
        {
            DisconnectReason.Timeout when wasJoined => "The host stopped answering: the room is gone.",
            DisconnectReason.RemoteConnectionClose when wasJoined => "The host closed the room.",
            DisconnectReason.ConnectionRejected => "The host refused to let this copy in.",
            _ when wasJoined => "The connection to the host was lost.",
            _ => $"No room answered at {where}.",
        };
        if (note is { Reason: Refusal.Kicked or Refusal.HostClosed }) State = GuestState.Lost;
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
        BytesReceived += data.Length;
        if (data.Length == 0 || data.Length > Limits.ReliableMessage) { BadMessages++; return; }
        try
        {
            Read(data);
        }
        catch (WireException) { BadMessages++; }
    }

    private void Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data[1..]);
        switch ((MessageKind)data[0])
        {
            case MessageKind.Welcome:
                int seat = r.Byte();
                if (seat > PadSeats.Count) throw new WireException("no such seat");
                Seat = seat;
                HostName = r.String(Limits.NameBytes);
                break;
            case MessageKind.Audio:
                SoundMessage.Read(ref r, sounds, 512);
                break;
            case MessageKind.Paused:
                HostPaused = r.Bool();
                PauseNotice = r.String(Limits.NoticeBytes);
                break;
            case MessageKind.Scene:
                Scene = r.String(Limits.SceneBytes);
                if (ScenesSeen.Count < 256) ScenesSeen.Add(Scene);
                break;
            case MessageKind.Result:
                var text = r.String(Limits.ResultBytes);
                // Kept only when it is well-formed JSON: a hostile host's text is never echoed as structure.
                try { using var _ = System.Text.Json.JsonDocument.Parse(text); ResultJson = text; }
                catch (System.Text.Json.JsonException) { BadMessages++; }
                break;
            case MessageKind.Frame:
            case MessageKind.FrameLarge:
                ReadFrame(ref r);
                break;
            default:
                BadMessages++;
                break;
        }
    }

    private void ReadFrame(ref WireReader r)
    {
        uint hash = r.UInt();
        uint used = FrameHeader.UsedInput(r.UShort(), inputFrame);
        var packet = r.Rest();
        long number = NumberOf(packet);
        if (number < 0) { BadFrames++; return; }
        // Older than what we show (reordered, or a reliable keyframe overtaken by a delta): nothing to learn from it.
        if (HasFrame && number <= Current.Frame) { FramesDropped++; return; }
        // A delta whose baseline has not arrived yet (its keyframe is still on the reliable
        // channel) waits; handing it to the decoder would make it start over.
        long baseline = BaselineOf(packet);
        if (baseline >= 0 && !Holds(baseline)) { FramesDropped++; return; }
        FrameSnapshot got;
        try { got = decoder.Decode(packet); }
        catch (StreamFormatException)
        {
            // Damage the decoder caught: it starts over, and our next message asks for a keyframe.
            BadFrames++;
            decodedCount = 0;
            restarts++;
            return;
        }
        if (got.Frame != number) { BadFrames++; return; }
        if (FrameDecoder.IsKeyframe(packet)) decodedCount = 0;
        decoded[decodedCount++ % decoded.Length] = number;
        Current = got;
        HasFrame = true;
        HostHash = hash;
        HostUsedInput = used;
        FramesDecoded++;
        CurrentMatches = SnapshotHash.Short(got) == hash;
        if (!CurrentMatches)
        {
            // A frame that decoded but is not the host's (damaged on the way): nothing may lean on
            // it. Start over; our next ack says we hold nothing, and the host sends a keyframe.
            FramesDiffered++;
            decoder.Reset();
            decodedCount = 0;
            restarts++;
        }
    }

    // The frames the decoder holds as baselines: the newest ones since its last keyframe.
    private readonly long[] decoded = new long[48];
    private int decodedCount;

    private bool Holds(long frame)
    {
        int n = Math.Min(decodedCount, decoded.Length);
        for (int i = 0; i < n; i++) if (decoded[i] == frame) return true;
        return false;
    }

    /// <summary>The frame a delta packet leans on, -1 for a keyframe or a packet that does not say.</summary>
    /// <summary>The frame number a packet starts with, or -1 when it is not a frame of the stream.</summary>
    private static long NumberOf(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0 || (packet[0] != FrameEncoder.DeltaTag && packet[0] != FrameEncoder.KeyTag)) return -1;
        var r = new WireReader(packet[1..]);
        try
        {
            long frame = r.VarLong();
            return frame <= uint.MaxValue ? frame : -1;
        }
        catch (WireException) { return -1; }
    }

    private static long BaselineOf(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0 || packet[0] != FrameEncoder.DeltaTag) return -1;
        var r = new WireReader(packet[1..]);
        try
        {
            long frame = r.VarLong(), dist = r.VarLong();
            return dist > 0 && dist <= frame ? frame - dist : -1;
        }
        catch (WireException) { return -1; }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
