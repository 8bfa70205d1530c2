using System.Globalization;
using Akuru.Server.Features.Registration;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Akuru.Server.Features.Scores;

/// <summary>
/// The bests the server holds for a player, for the player alone: the game compares them with the bests it
/// keeps and sends what the server lacks (say, what was earned before signing in).
/// </summary>
public static class PlayerBestsEndpoint
{
    public static IEndpointRouteBuilder MapPlayerBests(this IEndpointRouteBuilder app)
    {
        app.MapGet(LeaderboardProtocol.PlayerBestsPath, Bests);
        return app;
    }

    private static async Task<IResult> Bests(HttpContext http, GameKeys keys, LeaderboardStore store)
    {
        if (!keys.Accept(http.Request.Headers)) return GameReplies.Refused(401, "unknown game keys");
        var header = http.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        var token = header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : "";
        if (token.Length is 0 or > AccessTokens.MaxLength) return GameReplies.Refused(401, "the access token is missing");
        if (!long.TryParse(http.Request.Query[LeaderboardProtocol.UserIdQuery], NumberStyles.None, CultureInfo.InvariantCulture, out var playerId))
            return GameReplies.Refused(400, "user_id is required");
        if (!await store.TokenOwnsPlayerAsync(AccessTokens.HashOf(token), playerId)) return GameReplies.Refused(403, "the token does not belong to this player");
        var reply = new PlayerBests { Bests = [] };
        foreach (var row in await store.PlayerLevelsAsync(playerId)) reply.Bests[row.Level.ToString(CultureInfo.InvariantCulture)] = row.Score;
        return Results.Json(reply, PlayerBestsJson.Default.PlayerBests);
    }
}
