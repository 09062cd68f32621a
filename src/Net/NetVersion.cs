namespace Prattfeld.Net;

/// <summary>The versions a host and a guest must agree on before anything else is said.</summary>
public static class NetVersion
{
    /// <summary>Bumped whenever a message's layout changes.</summary>
    public const int Protocol = 2;

    public const int DefaultPort = 4777;
}
