using System.Globalization;
using Akuru.Server.Hosting;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Features.Registration;

/// <summary>The category of the registration's log lines.</summary>
public sealed class Registrations;

/// <summary>
/// Player registration: a social id gets a player id, the same one every time it registers again. The header keys
/// ship inside the game and social ids are small numbers, so a registration also carries the caller's own live
/// access token, and only the account that token belongs to can be registered or renamed.
/// </summary>
public static class RegistrationEndpoints
{
    public const int MostNameLength = 120, MostEmailLength = 254, MostSocialIdLength = 64;

    public static IEndpointRouteBuilder MapRegistration(this IEndpointRouteBuilder app)
    {
        app.MapPost(LeaderboardProtocol.RegistrationPath, Register).DisableAntiforgery();
        return app;
    }

    private static async Task<IResult> Register(HttpContext http, GameKeys keys, Forms forms, LeaderboardStore store, ILogger<Registrations> log)
    {
        if (!keys.Accept(http.Request.Headers)) return GameReplies.Refused(401, "unknown game keys");
        var form = await forms.ReadAsync(http.Request, http.RequestAborted);
        if (form == null) return GameReplies.Refused(400, "the form is missing, malformed or too large");
        var name = Forms.One(form, LeaderboardProtocol.NameField, MostNameLength);
        var email = Forms.One(form, LeaderboardProtocol.EmailField, MostEmailLength);
        var socialId = Forms.One(form, LeaderboardProtocol.SocialIdField, MostSocialIdLength);
        if (name == null || email == null || string.IsNullOrWhiteSpace(socialId))
            return GameReplies.Refused(400, "name, email and fb_id are required, each once and not too long");
        var token = Forms.One(form, LeaderboardProtocol.TokenField, AccessTokens.MaxLength);
        if (string.IsNullOrEmpty(token)) return GameReplies.Refused(401, "fb_token is required: the access token of the account being registered");
        var account = await store.AccountOfTokenAsync(AccessTokens.HashOf(token));
        if (account == null) return GameReplies.Refused(401, "the access token is unknown or expired");
        if (!string.Equals(account.SocialId, socialId.Trim(), StringComparison.Ordinal))
        {
            log.LogWarning("A registration for another account than its token's was refused");
            return GameReplies.Refused(403, "the access token belongs to another account");
        }
        var (id, created) = await store.RegisterAsync(socialId.Trim(), name.Trim(), email.Trim());
        log.LogInformation("Player {PlayerId} {Outcome}", id, created ? "registered" : "registered again");
        return GameReplies.Ok(created ? "registered" : "already registered", id.ToString(CultureInfo.InvariantCulture));
    }
}
