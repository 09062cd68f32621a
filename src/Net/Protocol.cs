namespace Prattfeld.Net;

/// <summary>The first byte of every message after the handshake.</summary>
public enum MessageKind : byte
{
    // Host to guest, reliable and ordered.
    Welcome = 1,     // the guest's seat (0: watching) and the seat names
    Tables = 2,      // sprite and string definitions the next frames refer to
    Audio = 3,       // the frame's sound commands
    Paused = 4,      // the host's pause state and its notice
    Scene = 5,       // the host loaded another scene
    FrameLarge = 6,  // a frame too large for one datagram
    // Host to guest, unreliable and sequenced.
    Frame = 7,
    // Host to guest, reliable: the result of a match that ended, as the host's JSON summary has it.
    Result = 8,
    // Guest to host.
    Input = 20,      // unreliable: the last input frames, the newest decoded frame, Start/Esc
    SeatRequest = 21 // reliable: take a seat (or watch)
}

/// <summary>Why a host refused a guest; sent with the refusal and turned into one sentence on the guest.</summary>
public enum Refusal : byte { None, Version, RoomCode, Full, NotOurs, Kicked, HostClosed }

/// <summary>Bounds every side keeps to: a message outside them is dropped.</summary>
public static class Limits
{
    public const int MaxGuests = 3;
    public const int NameBytes = 48;
    public const int CodeBytes = 24;
    public const int VersionBytes = 32;
    public const int NoticeBytes = 400;
    public const int SceneBytes = 64;
    public const int ResultBytes = 4096;

    /// <summary>The largest datagram we put on the wire (well under a typical internet MTU).</summary>
    public const int Datagram = 1200;

    /// <summary>A guest's input message: its header and up to <see cref="InputHistory"/> frames.</summary>
    public const int InputMessage = 80;
    public const int InputHistory = 6;

    /// <summary>Input messages a guest may send per second before the rest are dropped (it sends 60).</summary>
    public const int InputRate = 120;

    /// <summary>Reliable requests (seat changes) a guest may send per second.</summary>
    public const int RequestRate = 4;

    /// <summary>The largest reliable message a guest accepts (a big keyframe or table).</summary>
    public const int ReliableMessage = 256 * 1024;
}

/// <summary>What a guest says when it knocks: who it is and what it speaks.</summary>
public sealed record JoinRequest(int Protocol, string GameVersion, string RoomCode, int WantedSeat, string PlayerName)
{
    public const uint Magic = 0x46545250; // "PRTF"

    /// <summary>Seat 0: any free seat; <see cref="Watch"/>: no seat, only watch.</summary>
    public const int Watch = 255;

    public void Write(WireWriter w)
    {
        w.UInt(Magic);
        w.UShort((ushort)Protocol);
        w.String(GameVersion, Limits.VersionBytes);
        w.String(RoomCode, Limits.CodeBytes);
        w.Byte((byte)WantedSeat);
        w.String(PlayerName, Limits.NameBytes);
    }

    /// <summary>Null for anything that is not a join request of ours.</summary>
    public static JoinRequest? Read(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            if (r.UInt() != Magic) return null;
            int protocol = r.UShort();
            // A guest of another protocol may lay out the rest differently: read only what every version keeps.
            if (protocol != NetVersion.Protocol) return new JoinRequest(protocol, r.Remaining > 0 ? SafeString(ref r) : "?", "", 0, "");
            var version = r.String(Limits.VersionBytes);
            var code = r.String(Limits.CodeBytes);
            int seat = r.Byte();
            var name = r.String(Limits.NameBytes);
            return new JoinRequest(protocol, version, code, seat, name);
        }
        catch (WireException) { return null; }
    }

    private static string SafeString(ref WireReader r)
    {
        try { return r.String(Limits.VersionBytes); }
        catch (WireException) { return "?"; }
    }
}

/// <summary>The host's answer to a refused guest: why, and the host's own versions.</summary>
public readonly record struct RefusalNote(Refusal Reason, int HostProtocol, string HostVersion)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Reason);
        w.UShort((ushort)HostProtocol);
        w.String(HostVersion, Limits.VersionBytes);
    }

    public static RefusalNote? Read(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            var reason = (Refusal)r.Byte();
            if (reason is < Refusal.Version or > Refusal.HostClosed) return null;
            return new RefusalNote(reason, r.UShort(), r.String(Limits.VersionBytes));
        }
        catch (WireException) { return null; }
    }

    /// <summary>One sentence for the guest's screen.</summary>
    public string Sentence(int ourProtocol, string ourVersion) => Reason switch
    {
        Refusal.Version => $"The host runs version {HostVersion} (protocol {HostProtocol}) and this copy runs version {ourVersion} (protocol {ourProtocol}); both need the same version.",
        Refusal.RoomCode => "The host refused the room code: check it and try again.",
        Refusal.Full => $"The room is full: it takes at most {Limits.MaxGuests} guests.",
        Refusal.Kicked => "The host sent you out of the room.",
        Refusal.HostClosed => "The host closed the room.",
        _ => "The host refused to let this copy in.",
    };
}
