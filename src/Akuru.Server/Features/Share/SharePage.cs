using System.Globalization;
using System.Security.Cryptography;
using Akuru.Server.Features.Boards;
using Akuru.Server.Features.Scores;
using Akuru.Server.Hosting;
using Akuru.Server.Pages;
using Akuru.Server.Storage;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Akuru.Server.Features.Share;

/// <summary>The page a shared result links to: the player's kept best for the link's level, with preview tags.</summary>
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

    private const string Pitch = "Learn the Sinhala letters by popping balloons.";

    /// <summary>
    /// The link's payload is made by the game with a key every copy of the game holds, so anyone can make one that
    /// says anything. It only says whose result to show and for which level: the name and the score shown are the
    /// ones this server keeps for that player, and a link to no kept result shows the game alone.
    /// </summary>
    private static async Task<IResult> Show(HttpRequest request, PayloadCipher cipher, LeaderboardStore store, ServerSettings settings, IServer server)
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
        if (shared == null) return Invitation("This share link cannot be read.", self, play, 400);

        var kept = int.TryParse(shared.Level, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && LeaderboardProtocol.IsKnownLevel(level)
            && shared.UserId.Length is > 0 and <= 19 && shared.UserId.All(char.IsAsciiDigit)
                ? await store.SharedResultAsync(shared.UserId, level)
                : null;
        if (kept == null) return Invitation("This result is not on the leaderboard.", self, play, 200);

        var who = DisplayName.Clean(kept.Name);
        var where = Viewer.LevelName(level);
        var score = kept.Score.ToString(CultureInfo.InvariantCulture);
        var title = $"{where}: {score} points in Akuru";
        var html = new Html().Raw("<header>Akuru</header><main><div class=\"card\">")
            .Raw("<p><span class=\"badge\">").Encoded(Viewer.Initials(kept.Name)).Raw("</span><bdi>").Encoded(who).Raw("</bdi></p>")
            .Raw("<p>").Encoded(where).Raw("</p><p class=\"score\">").Encoded(score).Raw("</p>")
            .Raw("<p class=\"note\">Can you beat it? ").Encoded(Pitch).Raw("</p>")
            .Raw("<p><a class=\"play\" href=\"" + play + "\">Play Akuru</a></p></div></main>");
        var meta = Meta(title, $"{where}: {score} points. Can you beat it? {Pitch}", self).ToList();
        var size = ImageSize.ToString(CultureInfo.InvariantCulture);
        meta.Add(("og:image", $"{site}/social/graph/{kept.SocialId}/picture?width={size}&height={size}"));
        meta.Add(("og:image:type", "image/png"));
        meta.Add(("og:image:width", size));
        meta.Add(("og:image:height", size));
        meta.Add(("og:image:alt", "The player's Akuru picture"));
        return html.Page(title, meta);
    }

    /// <summary>The page of a link with no result to show: the game's own words and the way to it, nothing of the link's.</summary>
    private static IResult Invitation(string why, string self, string play, int status) =>
        new Html().Raw("<header>Akuru</header><main><div class=\"card\"><p>").Encoded(why).Raw("</p>")
            .Raw("<p class=\"note\">").Encoded(Pitch).Raw("</p>")
            .Raw("<p><a class=\"play\" href=\"" + play + "\">Play Akuru</a></p></div></main>")
            .Page("Akuru", Meta("Akuru", Pitch, self), status: status);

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
