using System.Net;
using System.Net.Sockets;

namespace Prattfeld.Net;

/// <summary>Reads what a player types: a host name or an IPv4/IPv6 address, with or without a port.</summary>
public static class RoomAddress
{
    /// <summary>Null and a sentence when the text is not an address we can use.</summary>
    public static IPEndPoint? Parse(string text, out string? problem)
    {
        problem = null;
        text = text.Trim();
        string host = text;
        int port = NetVersion.DefaultPort;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) { problem = $"Cannot read the address \"{text}\": a ']' is missing."; return null; }
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.StartsWith(':') && !TryPort(rest[1..], out port)) { problem = $"Cannot read the port in \"{text}\"."; return null; }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            int colon = text.IndexOf(':');
            host = text[..colon];
            if (!TryPort(text[(colon + 1)..], out port)) { problem = $"Cannot read the port in \"{text}\"."; return null; }
        }
        if (host.Length == 0) { problem = "Type the host's address first."; return null; }
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        try
        {
            // A name: the first address it has, IPv4 preferred (most home routers forward only that).
            var task = Dns.GetHostAddressesAsync(host);
            if (!task.Wait(TimeSpan.FromSeconds(3))) { problem = $"Could not look up \"{host}\" in time."; return null; }
            var all = task.Result;
            var pick = all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
            if (pick == null) { problem = $"\"{host}\" has no address."; return null; }
            return new IPEndPoint(pick, port);
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            problem = $"Could not find the computer \"{host}\".";
            return null;
        }
    }

    private static bool TryPort(string s, out int port) => int.TryParse(s, out port) && port is > 0 and <= 65535;
}
