using System.Globalization;
using Akuru.Server.Security;
using Akuru.Server.Storage;

namespace Akuru.Server.Features.Boards;

/// <summary>The player looking at a page: known only when the address's token is a live token of its player id.</summary>
public static class Viewer
{
    public const int MostQueryLength = 128;

    public static async Task<long?> PlayerAsync(LeaderboardStore store, string? userId, string? token)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(token) || userId.Length > MostQueryLength || token.Length > AccessTokens.MaxLength) return null;
        if (!long.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        return await store.TokenOwnsPlayerAsync(AccessTokens.HashOf(token), id) ? id : null;
    }

    public static string LevelName(long level) =>
        level == Shared.Leaderboard.LeaderboardProtocol.FreeModeLevel ? "Free mode" : "Level " + level.ToString(CultureInfo.InvariantCulture);

    public static string Initials(string name)
    {
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var letters = parts.Take(2).Select(p => char.IsSurrogate(p[0]) && p.Length > 1 ? p[..2] : p[..1]);
        var text = string.Concat(letters).ToUpperInvariant();
        return text.Length == 0 ? "?" : text;
    }
}
