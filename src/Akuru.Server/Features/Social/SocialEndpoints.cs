/*
 * Maps the /social routes and answers them in JSON, apart from pictures and the empty reply to a
 * sign-out. SignUp and SignIn read a form, settle on an account and end in Issue, which makes the
 * access token. Me, Scores and AppRequest turn that token back into an account through
 * AccountAsync and answer 401 without one; Picture asks for no token. The handlers keep no state
 * of their own: accounts, tokens and scores go through LeaderboardStore, which is given a token's
 * hash and not the token.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Akuru.Server.Hosting;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Features.Social;

/// <summary>
/// The accounts that stand in for the phone's social network: sign up, sign in, sign out, and the graph
/// requests the game makes (its profile, the score list, pictures, app requests). Graph requests carry the
/// access token as "Authorization: Bearer …".
/// </summary>
public static partial class SocialEndpoints
{
    public const string Root = "/social";
    /// <summary>
    /// The error texts in SignUp spell out 60, 8 and 128, so they must change along with these.
    /// </summary>
    public const int MostNameLength = 60, MostEmailLength = 254, LeastPasswordLength = 8, MostPasswordLength = 128;

    public static IEndpointRouteBuilder MapSocial(this IEndpointRouteBuilder app)
    {
        // Set on the group, so it covers each route mapped from it below; where a handler needs an
        // account, it takes it from the Authorization header, not from a cookie.
        var social = app.MapGroup(Root).DisableAntiforgery();
        social.MapPost("/accounts", SignUp);
        social.MapPost("/sessions", SignIn);
        social.MapDelete("/sessions/current", SignOut);
        social.MapGet("/graph/me", Me);
        social.MapGet("/graph/app/scores", Scores);
        social.MapGet("/graph/{id}/picture", Picture);
        social.MapPost("/graph/me/apprequests", AppRequest);
        return app;
    }

    private static async Task<IResult> SignUp(HttpContext http, Forms forms, Passwords passwords, LeaderboardStore store, ServerSettings settings, TimeProvider clock, ILoggerFactory logs)
    {
        var form = await forms.ReadAsync(http.Request, http.RequestAborted);
        if (form == null) return Error(400, "the form is missing, malformed or too large");
        var first = Forms.One(form, "first_name", MostNameLength)?.Trim();
        var last = Forms.One(form, "last_name", MostNameLength)?.Trim();
        var email = NormalEmail(Forms.One(form, "email", MostEmailLength));
        var password = Forms.One(form, "password", MostPasswordLength);
        // An empty last name passes and a null one does not. A first name of spaces only has been
        // trimmed to nothing by now and is refused.
        if (string.IsNullOrEmpty(first) || last == null) return Error(400, "a first name is required, and each name may have at most 60 characters");
        if (email == null) return Error(400, "the e-mail address is not valid");
        // The password is not trimmed, here or in SignIn, so spaces at its ends count as part of
        // it.
        if (password == null || password.Length < LeastPasswordLength) return Error(400, "the password needs 8 to 128 characters");
        var account = await store.CreateAccountAsync(email, first, last, passwords.Hash(password));
        // Null from the store is the sign of a taken address. There is no separate look-up
        // beforehand, so two sign-ups at once are left to the store to decide between.
        if (account == null) return Error(409, "an account with this e-mail address exists already");
        logs.CreateLogger("Akuru.Server.Social").LogInformation("Account {AccountId} signed up", account.Id);
        return await Issue(account, store, settings, clock, 201);
    }

    /// <summary>
    /// The order matters: ask the guard, verify the password, then tell the guard how it went. Each
    /// refused password must reach FailedAsync and each accepted one SucceededAsync, since later
    /// waits are asked of the same guard with the same address and client.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext http, Forms forms, Passwords passwords, LeaderboardStore store, ServerSettings settings, TimeProvider clock,
        SignInGuard guard, ServerMetrics metrics, ILoggerFactory logs)
    {
        var form = await forms.ReadAsync(http.Request, http.RequestAborted);
        if (form == null) return Error(400, "the form is missing, malformed or too large");
        var email = NormalEmail(Forms.One(form, "email", MostEmailLength));
        var password = Forms.One(form, "password", MostPasswordLength) ?? "";
        var client = http.Connection.RemoteIpAddress;
        // Checked before the password is hashed: a held-back guess costs the server nothing.
        if (await guard.WaitBeforeAsync(email, client) is { Ticks: > 0 } wait)
        {
            metrics.SignIn("held_back");
            // Rounded up, so a wait of 0.2 s is announced as 1 and a client is never told to retry
            // after 0 seconds.
            var seconds = (long)Math.Ceiling(wait.TotalSeconds);
            http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return Error(429, $"too many failed sign-ins: try again in {seconds} s");
        }
        // A malformed address skips the store and then fails like an unknown one, with the same
        // 401. Verify has to stay first in the condition below, or the null account would
        // short-circuit it.
        var account = email == null ? null : await store.AccountByEmailAsync(email);
        // An unknown address still costs a hash, so timing does not tell which addresses have accounts.
        if (!passwords.Verify(password, account?.PasswordHash) || account == null)
        {
            await guard.FailedAsync(email, client);
            metrics.SignIn("failed");
            logs.CreateLogger("Akuru.Server.Social").LogInformation("A sign-in was refused");
            return Error(401, "the e-mail address or the password is wrong");
        }
        // email cannot be null here: an account is only looked up when there is an address.
        await guard.SucceededAsync(email!, client);
        metrics.SignIn("succeeded");
        return await Issue(account, store, settings, clock, 200);
    }

    private static async Task<IResult> SignOut(HttpContext http, LeaderboardStore store)
    {
        // Only the header's form is checked; the token is not looked up first, and the reply does
        // not say whether it was a live one.
        if (Bearer(http) is not { } token) return Error(401, "no access token");
        await store.RevokeTokenAsync(AccessTokens.HashOf(token));
        return Results.NoContent();
    }

    private static async Task<IResult> Me(HttpContext http, LeaderboardStore store)
    {
        if (await AccountAsync(http, store) is not { } account) return Error(401, "the access token is missing, unknown or expired");
        // Without fields the reply holds id and name. For "id, email,foo" the spaces are trimmed,
        // foo matches nothing and is left out, and no error is raised; names match by exact case.
        var asked = (http.Request.Query["fields"].ToString() is { Length: > 0 } f ? f : "id,name").Split(',', StringSplitOptions.TrimEntries);
        var reply = new Dictionary<string, string>();
        foreach (var field in asked)
        {
            var value = field switch
            {
                "id" => account.SocialId,
                "first_name" => account.FirstName,
                "last_name" => account.LastName,
                "name" => account.FullName,
                "email" => account.Email,
                _ => null,
            };
            if (value != null) reply[field] = value;
        }
        return Results.Json(reply);
    }

    private static async Task<IResult> Scores(HttpContext http, LeaderboardStore store)
    {
        if (await AccountAsync(http, store) is null) return Error(401, "the access token is missing, unknown or expired");
        // The number is read from text such as "score.limit(50)". limit(0) becomes 1 and
        // limit(5000) becomes 100, while limit(12345) has too many digits for the pattern and
        // falls back to 30, as does a missing limit.
        var limit = LimitPattern().Match(http.Request.Query["fields"].ToString()) is { Success: true } m
            && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, 100) : 30;
        var rows = await store.TotalsAsync(limit);
        return Results.Json(new { data = rows.Select(r => new { score = r.Score, user = new { id = r.SocialId, name = Pages.DisplayName.Clean(r.Name) } }) });
    }

    private static async Task<IResult> Picture(string id, HttpRequest request, LeaderboardStore store)
    {
        // NumberStyles.None allows digits only, so "-5", " 5" and "me" give 404, as does a number
        // too large for a long.
        if (id.Length > 32 || !long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var accountId)) return Error(404, "no such picture");
        // A missing or unreadable size becomes 300; a 0 gets through here and is raised to 16 by
        // Avatars.
        int Size(string name) => int.TryParse(request.Query[name], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 300;
        if (request.Query["type"] == "svg")
        {
            // An id without an account still gets a disc, made with an empty name. The PNG below
            // never asks the store, so it cannot tell whether the account exists.
            var account = await store.AccountByIdAsync(accountId);
            return Results.Text(Avatars.Svg(id, account?.FullName ?? "", Size("width")), "image/svg+xml");
        }
        return Results.File(Avatars.Png(id, Size("width"), Size("height")), "image/png");
    }

    private static async Task<IResult> AppRequest(HttpContext http, Forms forms, LeaderboardStore store, ServerSettings settings)
    {
        // The token is checked before the form is read, so a caller without an account does not
        // cost the reading of a body.
        if (await AccountAsync(http, store) is not { } account) return Error(401, "the access token is missing, unknown or expired");
        var form = await forms.ReadAsync(http.Request, http.RequestAborted);
        if (form == null) return Error(400, "the form is missing, malformed or too large");
        var message = Forms.One(form, "message", 500) ?? "";
        var to = Forms.One(form, "to", 1000) ?? "";
        var id = await store.AddAppRequestAsync(account.Id, message, to, settings.MostAppRequestsPerAccount, TimeSpan.FromDays(settings.AppRequestDays));
        // The store was given the list as sent; the reply splits it, so "1, 2,,3" comes back as 1,
        // 2 and 3.
        return Results.Json(new { request = id.ToString(CultureInfo.InvariantCulture), to = to.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) });
    }

    /// <summary>
    /// The reply is the one place the token itself appears, as the store gets its hash; a client
    /// that loses it must sign in again. Expiry is stored as a moment but sent as a duration: one
    /// day is 86400 in expires_in.
    /// </summary>
    private static async Task<IResult> Issue(AccountRow account, LeaderboardStore store, ServerSettings settings, TimeProvider clock, int status)
    {
        var token = AccessTokens.New();
        var lifetime = TimeSpan.FromDays(settings.TokenDays);
        await store.AddTokenAsync(AccessTokens.HashOf(token), account.Id, clock.GetUtcNow() + lifetime, settings.MostTokensPerAccount);
        return Results.Json(new
        {
            access_token = token,
            token_type = "bearer",
            expires_in = (long)lifetime.TotalSeconds,
            id = account.SocialId,
        }, statusCode: status);
    }

    /// <summary>
    /// Null covers both a missing or malformed header and a token the store does not accept, so
    /// callers give one 401 for all of these.
    /// </summary>
    private static async Task<AccountRow?> AccountAsync(HttpContext http, LeaderboardStore store) =>
        Bearer(http) is { } token ? await store.AccountOfTokenAsync(AccessTokens.HashOf(token)) : null;

    /// <summary>
    /// A missing header reads as an empty string and gives null. The length is limited before
    /// anything is hashed, so an overlong value never reaches the store.
    /// </summary>
    private static string? Bearer(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && header.Length - prefix.Length is > 0 and <= AccessTokens.MaxLength
            ? header[prefix.Length..].Trim()
            : null;
    }

    private static string? NormalEmail(string? email)
    {
        var e = email?.Trim().ToLowerInvariant();
        return e != null && EmailPattern().IsMatch(e) ? e : null;
    }

    private static IResult Error(int status, string message) => Results.Json(new { error = new { message, code = status } }, statusCode: status);

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"limit\((\d{1,4})\)")]
    private static partial Regex LimitPattern();
}
