using System.Globalization;
using System.Security.Cryptography;
using Akuru.Server.Features.Boards;
using Akuru.Server.Features.Scores;
using Akuru.Server.Hosting;
using Akuru.Server.Pages;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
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

    /// <summary>The avatar the preview shows, in pixels: the size the preview tags announce.</summary>
    public const int ImageSize = 300;

    private static IResult Show(HttpRequest request, PayloadCipher cipher, ServerSettings settings, IServer server)
    {
        var site = SiteAddress(settings, server);
        var self = site + request.Path + request.QueryString;
        var play = Html.Text(settings.PlayAddress ?? LeaderboardProtocol.AllLevelsBoardPath + "?game_id=1");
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
                .Raw("<p class=\"note\">Learn the Sinhala letters by popping balloons.</p>")
                .Raw("<p><a class=\"play\" href=\"" + play + "\">Play Akuru</a></p></div></main>")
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
            .Raw("<p class=\"note\">Can you beat it? Learn the Sinhala letters by popping balloons.</p>")
            .Raw("<p><a class=\"play\" href=\"" + play + "\">Play Akuru</a></p></div></main>");
        var meta = Meta(title, description, self).ToList();
        if (shared.UserId.Length > 0 && shared.UserId.Length <= 19 && shared.UserId.All(char.IsAsciiDigit))
        {
            var size = ImageSize.ToString(CultureInfo.InvariantCulture);
            meta.Add(("og:image", $"{site}/social/graph/{shared.UserId}/picture?width={size}&height={size}"));
            meta.Add(("og:image:type", "image/png"));
            meta.Add(("og:image:width", size));
            meta.Add(("og:image:height", size));
            meta.Add(("og:image:alt", $"{who}'s Akuru picture"));
        }
        return html.Page(title, meta);
    }

    /// <summary>
    /// Where players reach this server: the configured public address, else the address it listens on. Never the
    /// request's Host header, which the sender chooses and would put any site into the preview.
    /// </summary>
    internal static string SiteAddress(ServerSettings settings, IServer server)
    {
        if (settings.PublicBaseAddress != null) return settings.PublicBaseAddress;
        var listening = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (listening == null || !Uri.TryCreate(listening, UriKind.Absolute, out var url)) return "http://localhost";
        // An address that listens everywhere names no host a reader could reach.
        var host = url.Host is "0.0.0.0" or "[::]" or "::" ? "localhost" : url.Host;
        return new UriBuilder(url.Scheme, host, url.Port).Uri.GetLeftPart(UriPartial.Authority);
    }

    private static IEnumerable<(string, string)> Meta(string title, string description, string url) =>
    [
        ("og:type", "website"), ("og:site_name", "Akuru"), ("og:title", title), ("og:description", description), ("og:url", url),
        ("twitter:card", "summary"), ("twitter:title", title), ("twitter:description", description),
    ];
}
