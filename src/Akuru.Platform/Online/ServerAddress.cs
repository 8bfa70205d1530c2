using System.Net;

namespace Akuru.Platform.Online;

/// <summary>
/// The one rule for talking to a server: HTTPS, except to this machine (the embedded server listens on the
/// loopback over plain HTTP, and nothing leaves the machine there).
/// </summary>
public static class ServerAddress
{
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)));

    /// <summary>Throws <see cref="InsecureAddressException"/> for plain HTTP off the loopback or a non-web address.</summary>
    public static Uri Require(Uri address) =>
        IsAllowed(address) ? address : throw new InsecureAddressException(address);

    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// A value for an address: letters, digits and "-._~" stay as they are, everything else is percent-encoded,
    /// so any standard decoder gives back the same text ("+", "/" and "=" of Base64 included).
    /// </summary>
    public static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>The base address followed by a path, with no doubled slash.</summary>
    public static Uri Join(Uri baseAddress, string pathAndQuery) =>
        new(baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/') + pathAndQuery);
}

/// <summary>A server address the game will not use; the message names the scheme and host, never a query (it may hold a token).</summary>
public sealed class InsecureAddressException(Uri address)
    : Exception($"refusing {address.Scheme}://{address.Host}: servers off this machine are reached over HTTPS only");
