using System.Security.Cryptography;
using System.Text;

namespace Akuru.Server.Security;

/// <summary>
/// Opaque random access tokens. The database keeps only each token's SHA-256, so a copy of it gives no one a
/// working token.
/// </summary>
public static class AccessTokens
{
    public const int MaxLength = 128;

    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
