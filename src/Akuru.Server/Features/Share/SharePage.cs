using System.Globalization;
using System.Security.Cryptography;
using Akuru.Server.Features.Boards;
using Akuru.Server.Features.Scores;
using Akuru.Server.Hosting;
using Akuru.Server.Pages;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Akuru.Server.Features.Share;

/// <summary>The page a shared result links to: it decrypts the link's payload and shows whose score it was, with preview tags.</summary>
public static class SharePage
{
    public const int MostPayloadLength = 2048;

    public static IEndpointRouteBuilder MapShare(this IEndpointRouteBuilder app)
    {
        // Routing takes the address with or without its closing slash.
        app.MapGet(LeaderboardProtocol.SharePath, Show);
        return app;
    }

    private static IResult Show(HttpRequest request, PayloadCipher cipher, ServerSettings settings)
    {
        var self = (settings.PublicBaseAddress ?? request.Scheme + "://" + request.Host.Value) + request.Path + request.QueryString;
        var a = request.Query[LeaderboardProtocol.ShareQuery];
        SharePayload? shared = null;
        if (a.Count == 1 && a[0] is { Length: > 0 and <= MostPayloadLength } text)
        {
            try { shared = SharePayload.Parse(cipher.Decrypt(text)); }
            catch (Exception e) when (e is FormatException or CryptographicException) { }
        }
        if (shared == null)
        {
            return new Html().Raw("<header>Akuru</header><main><div class=\"card\"><p>This share link cannot be read.</p>")
                .Raw("<p class=\"note\">Play Akuru and learn the Sinhala letters!</p></div></main>")
                .Page("Akuru", Meta("Akuru", "Learn the Sinhala letters by popping balloons.", self), status: 400);
        }

        var who = shared.User.Trim().Length > 0 ? shared.User.Trim() : "A player";
        var where = int.TryParse(shared.Level, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && LeaderboardProtocol.IsKnownLevel(level)
            ? Viewer.LevelName(level)
            : "Level " + shared.Level;
        var title = $"{who} scored {shared.Score} in Akuru";
        var description = $"{where}: {shared.Score} points. Learn the Sinhala letters by popping balloons.";
        var html = new Html().Raw("<header>Akuru</header><main><div class=\"card\">")
            .Raw("<p><span class=\"badge\">").Encoded(Viewer.Initials(who)).Raw("</span>").Encoded(who).Raw("</p>")
            .Raw("<p>").Encoded(where).Raw("</p><p class=\"score\">").Encoded(shared.Score).Raw("</p>")
            .Raw("<p class=\"note\">Can you beat it? Play Akuru and learn the Sinhala letters.</p></div></main>");
        var meta = Meta(title, description, self).ToList();
        if (shared.UserId.Length > 0 && shared.UserId.All(char.IsAsciiDigit))
            meta.Add(("og:image", (settings.PublicBaseAddress ?? request.Scheme + "://" + request.Host.Value) + "/social/graph/" + shared.UserId + "/picture?width=300&height=300"));
        return html.Page(title, meta);
    }

    private static IEnumerable<(string, string)> Meta(string title, string description, string url) =>
    [
        ("og:type", "website"), ("og:site_name", "Akuru"), ("og:title", title), ("og:description", description), ("og:url", url),
        ("twitter:card", "summary"), ("twitter:title", title), ("twitter:description", description),
    ];
}
