using System.Security.Cryptography;
using System.Text;
using Akuru.Server.Hosting;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Security;

/// <summary>Checks the three header values a game request carries, in constant time.</summary>
public sealed class GameKeys(ServerSettings settings)
{
    // Hashed first, so the comparison also takes the same time whatever the length of what was sent.
    private readonly byte[] apiKey = Hash(settings.ApiKey), authKey = Hash(settings.AuthKey), installId = Hash(settings.InstallId);

    public bool Accept(IHeaderDictionary headers)
    {
        var ok = Same(headers, LeaderboardProtocol.ApiKeyHeader, apiKey);
        ok &= Same(headers, LeaderboardProtocol.AuthKeyHeader, authKey);
        ok &= Same(headers, LeaderboardProtocol.InstallIdHeader, installId);
        return ok;
    }

    private static bool Same(IHeaderDictionary headers, string name, byte[] expected)
    {
        var values = headers[name];
        var sent = values.Count == 1 ? values[0] ?? "" : "";
        return CryptographicOperations.FixedTimeEquals(Hash(sent), expected) && values.Count == 1;
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
