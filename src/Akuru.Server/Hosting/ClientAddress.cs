using System.Net;
using System.Net.Sockets;

namespace Akuru.Server.Hosting;

/// <summary>
/// What counts as one client for the rate limit, the connection limits and the logs: an IPv4 address, or a whole
/// IPv6 /64, which is what one subscriber is given; naming thousands of addresses of one /64 is still one client.
/// </summary>
public static class ClientAddress
{
    public const string Unknown = "unknown";

    public static string Key(IPAddress? address)
    {
        if (address == null) return Unknown;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes) + "/64";
    }
}
