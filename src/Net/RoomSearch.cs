/*
 * Asks for open rooms with one short unconnected datagram and keeps the answers that parse, keyed
 * by address. The constructor opens the socket, Ask or AskLocalNetwork sends the question, and
 * listings appear only through Poll, which runs the queued receive callback. WriteAnswer and
 * ReadAnswer are the two halves of one wire format, so their fields must change together and in
 * the same order.
 */
using System.Net;
using LiteNetLib;

namespace Prattfeld.Net;

/// <summary>What a room says about itself to a search.</summary>
public sealed record RoomListing(string HostName, int Port, bool NeedsCode, int OpenSeats, int Guests, string GameVersion, string Address);

/// <summary>
/// Finding rooms: a guest asks, rooms answer with a listing. The game asks the local network
/// (a broadcast on the default ports); tests ask named loopback addresses only.
/// </summary>
public sealed class RoomSearch : ILiteNetEventListener, IDisposable
{
    private static ReadOnlySpan<byte> Question => "PRTF?"u8;
    /// <summary>
    /// UInt writes the low byte first, so 0x50, 0x52, 0x46, 0x21 go out and spell the text in
    /// reading order.
    /// </summary>
    private const uint AnswerMagic = 0x21465250; // "PRF!"
    private readonly LiteNetManager net;
    private readonly Dictionary<string, RoomListing> found = new();

    public RoomSearch()
    {
        net = new LiteNetManager(this) { UnconnectedMessagesEnabled = true, IPv6Enabled = true };
        // Port 0 lets the system pick a free port, and answers come back to it.
        net.Start(0);
    }

    /// <summary>
    /// A live view of the dictionary, so finish enumerating it before the next Poll, which may add
    /// entries.
    /// </summary>
    public IReadOnlyCollection<RoomListing> Found => found.Values;

    internal static bool IsQuestion(ReadOnlySpan<byte> data) => data.SequenceEqual(Question);

    /// <summary>
    /// Appends to the writer without resetting it. The address is not sent, since ReadAnswer takes
    /// it from the sender.
    /// </summary>
    internal static void WriteAnswer(WireWriter w, RoomListing r)
    {
        w.UInt(AnswerMagic);
        w.UShort((ushort)NetVersion.Protocol);
        w.String(r.HostName, Limits.NameBytes);
        w.UShort((ushort)r.Port);
        w.Bool(r.NeedsCode);
        w.Byte((byte)r.OpenSeats);
        w.Byte((byte)r.Guests);
        w.String(r.GameVersion, Limits.VersionBytes);
    }

    internal static RoomListing? ReadAnswer(ReadOnlySpan<byte> data, IPEndPoint from)
    {
        try
        {
            var r = new WireReader(data);
            if (r.UInt() != AnswerMagic || r.UShort() != NetVersion.Protocol) return null;
            var name = r.String(Limits.NameBytes);
            int port = r.UShort();
            bool code = r.Bool();
            int open = Math.Min((int)r.Byte(), 4), guests = Math.Min((int)r.Byte(), Limits.MaxGuests);
            var version = r.String(Limits.VersionBytes);
            // The host comes from the datagram's sender, the port from the message. IPv6 needs
            // brackets to keep its own colons apart from the port's, as in [::1]:5000.
            var addr = from.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{from.Address}]:{port}" : $"{from.Address}:{port}";
            return new RoomListing(name, port, code, open, guests, version, addr);
        }
        catch (WireException) { return null; }
    }

    /// <summary>Asks these exact addresses (tests: loopback only).</summary>
    public void Ask(IEnumerable<IPEndPoint> where)
    {
        foreach (var ep in where) net.SendUnconnectedMessage(Question.ToArray(), ep);
    }

    /// <summary>Asks the local network on the default port and the few after it (the game's room list).</summary>
    public void AskLocalNetwork()
    {
        for (int p = NetVersion.DefaultPort; p < NetVersion.DefaultPort + 4; p++) net.SendBroadcast(Question.ToArray(), p);
    }

    public void Poll() => net.PollEvents();

    public void Dispose() => net.Stop();

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (found.Count >= 64) return;
        // RawData also holds the library's header, so only the user data slice is parsed.
        var r = ReadAnswer(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize), remoteEndPoint);
        // The key includes the announced port: two rooms on one machine stay separate, while a
        // repeated answer replaces the earlier one.
        if (r != null) found[r.Address] = r;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
