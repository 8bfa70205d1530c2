/*
 * Checks what surrounds the pages' content: preview tags, security headers, the icon and the
 * initials in avatars. Most tests fetch a page through GetAsync, which can send a false Host
 * header, and search the HTML with the patterns at the end of the class. Answers that Kestrel
 * writes before a request reaches the application are provoked over a raw socket, because
 * HttpClient would not send such requests.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Akuru.Server.Features.Boards;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

/// <summary>What link previews, browsers and phones make of the pages: their head, their headers, their icon.</summary>
public sealed partial class PageHeadTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    /// <summary>
    /// The path is resolved against the client's base address, so the host changes only the header
    /// and the request still reaches the test server.
    /// </summary>
    private async Task<(HttpResponseMessage Response, string Body)> GetAsync(string path, string? host = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (host != null) request.Headers.Host = host;
        var response = await server.Http.SendAsync(request);
        return (response, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Set by ShareLinkAsync and read afterwards for the expected picture address. xUnit makes a
    /// new instance for each test case, so the value lasts for one case.
    /// </summary>
    private string? socialId;

    /// <summary>A link to a kept result: a player who saved 2450 in level 3.</summary>
    private async Task<string> ShareLinkAsync()
    {
        // A second call in the same test reuses the player and does not sign up another.
        if (socialId == null)
        {
            var (id, token) = await server.PlayerAsync("Nimal", "Perera");
            (await server.UploadAsync(id, 3, 2450, token.TokenString)).Status.ShouldBe(200);
            socialId = token.UserId;
        }
        return server.Client.ShareLink(new SharePayload("3", "2450", socialId, "Nimal Perera")).PathAndQuery;
    }

    [Fact]
    public async Task A_share_page_previews_well_links_to_the_game_and_never_names_the_host_the_request_chose()
    {
        var (response, page) = await GetAsync(await ShareLinkAsync(), host: "attacker.example");

        response.StatusCode.ShouldBe(HttpStatusCode.OK);
        page.ShouldNotContain("attacker.example");
        var site = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        Meta(page, "property", "og:url").ShouldStartWith(site + LeaderboardProtocol.SharePath);
        Meta(page, "property", "og:image").ShouldBe(site + $"/social/graph/{socialId}/picture?width=300&height=300");
        Meta(page, "property", "og:image:width").ShouldBe("300");
        Meta(page, "property", "og:image:height").ShouldBe("300");
        Meta(page, "property", "og:image:alt").ShouldNotBeEmpty();
        // Twitter reads its cards from name=, not from Open Graph's property=.
        page.ShouldNotContain("property=\"twitter:");
        Meta(page, "name", "twitter:card").ShouldBe("summary");
        Meta(page, "name", "twitter:title").ShouldContain("2450");
        PlayLink().Match(page).Success.ShouldBeTrue("\"Play Akuru\" is a link");
    }

    [Fact]
    public async Task An_unreadable_share_link_still_offers_the_game()
    {
        var (response, page) = await GetAsync(LeaderboardProtocol.SharePath + "?a=not-a-payload", host: "attacker.example");

        response.StatusCode.ShouldBe(HttpStatusCode.BadRequest);
        page.ShouldNotContain("attacker.example");
        // The player who followed a broken link still gets a way to the game, even though the
        // status is 400.
        PlayLink().Match(page).Success.ShouldBeTrue();
    }

    /// <summary>
    /// Attribute arguments must be constants, so the word "share" is exchanged in the test for a
    /// link built at run time. The last case asks for a level that does not exist, so an error page
    /// is held to the same headers.
    /// </summary>
    [Theory]
    [InlineData("share")]
    [InlineData("/leaderboard/api/board?level=1&game_id=1")]
    [InlineData("/leaderboard/api/board/levels?game_id=1")]
    [InlineData("/leaderboard/api/board?level=99")]
    public async Task Pages_forbid_sniffing_and_referrers_and_allow_only_their_own_style(string path)
    {
        var (response, page) = await GetAsync(path == "share" ? await ShareLinkAsync() : path);

        response.Headers.GetValues("X-Content-Type-Options").ShouldBe(["nosniff"]);
        // Board addresses carry access tokens: a click away must not take them along.
        response.Headers.GetValues("Referrer-Policy").ShouldBe(["no-referrer"]);
        var policy = response.Headers.GetValues("Content-Security-Policy").Single();
        policy.ShouldContain("default-src 'none'");
        policy.ShouldContain("frame-ancestors 'none'");
        policy.ShouldNotContain("unsafe-inline");
        // The page's one style block is the one the policy lets through, or browsers would show it unstyled.
        var style = StyleBlock().Match(page).Groups[1].Value;
        // The hash covers the exact text between the style tags, encoded as UTF-8. One changed
        // space gives another hash, and the browser would then ignore the style.
        policy.ShouldContain($"style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(style)))}'");
        page.ShouldContain("<link rel=\"icon\" href=\"/favicon.svg\"");
    }

    /// <summary>Sends raw bytes on a connection of its own and reads everything the server answers until it closes.</summary>
    private async Task<string> RawAsync(string request)
    {
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var answer = new MemoryStream();
        // Reading ends when the server closes the connection. If it stays open for 20 seconds the
        // copy is cancelled and the test fails, so a request must end in something that makes the
        // server close.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await stream.CopyToAsync(answer, timeout.Token);
        return Encoding.ASCII.GetString(answer.ToArray());
    }

    /// <summary>
    /// A description for failure messages, the raw bytes to send and the status of the last answer.
    /// The long header and the long address must stay above the server's limits for their statuses
    /// to appear.
    /// </summary>
    public static TheoryData<string, string, int> KestrelsOwnAnswers => new()
    {
        { "a bad request line", "GARBAGE\r\n\r\n", 400 },
        { "a header without a colon", "GET /hello HTTP/1.1\r\nHost: x\r\nNoColonHere\r\n\r\n", 400 },
        { "a head too large", "GET /hello HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('b', 20_000) + "\r\n\r\n", 431 },
        { "an address too long", "GET /" + new string('a', 10_000) + " HTTP/1.1\r\nHost: x\r\n\r\n", 414 },
        { "an HTTP version it does not speak", "GET /hello HTTP/1.2\r\nHost: x\r\n\r\n", 505 },
        { "a good request, then a bad one on the same connection", "GET /hello HTTP/1.1\r\nHost: x\r\n\r\nGET /hello HTTP/1.1\r\nHost: x\r\nNoColonHere\r\n\r\n", 400 },
    };

    [Theory]
    [MemberData(nameof(KestrelsOwnAnswers))]
    public async Task The_answers_kestrel_writes_itself_carry_the_same_security_headers(string what, string request, int status)
    {
        var answer = await RawAsync(request);

        // Splits the raw answer into heads: the status, then the header lines up to the first
        // blank line. Singleline lets the second group run over several lines.
        var heads = Regex.Matches(answer, @"HTTP/1\.1 (\d{3})[^\r]*\r\n(.*?)\r\n\r\n", RegexOptions.Singleline);
        heads.Count.ShouldBeGreaterThan(0, what);
        // The last head counts: in the case of two requests the first answer is for the good one
        // and the second is the 400.
        int.Parse(heads[^1].Groups[1].Value).ShouldBe(status, what);
        foreach (Match head in heads)
        {
            var headers = head.Groups[2].Value;
            headers.ShouldContain("X-Content-Type-Options: nosniff", Case.Sensitive, what);
            headers.ShouldContain("Referrer-Policy: no-referrer", Case.Sensitive, what);
            headers.ShouldContain("Content-Security-Policy: default-src 'none'", Case.Sensitive, what);
            // A count of two would mean that the header was added twice to one answer.
            Regex.Matches(headers, "X-Content-Type-Options").Count.ShouldBe(1, what);
        }
    }

    [Fact]
    public async Task The_favicon_is_served_where_pages_and_browsers_look_for_it()
    {
        var (svg, body) = await GetAsync("/favicon.svg");
        svg.StatusCode.ShouldBe(HttpStatusCode.OK);
        svg.Content.Headers.ContentType!.MediaType.ShouldBe("image/svg+xml");
        body.ShouldStartWith("<svg");

        // A client that follows redirects would return the SVG and hide the redirect this test is
        // about.
        using var noRedirects = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
        using var ico = await noRedirects.GetAsync("/favicon.ico");
        ((int)ico.StatusCode).ShouldBeInRange(301, 308);
        ico.Headers.Location!.OriginalString.ShouldBe("/favicon.svg");
    }

    /// <summary>
    /// The first two words that have a letter give the initials. In the Sinhala name the first
    /// keeps its vowel sign and the third word is not used; the emoji is passed over and "ravi"
    /// gives a capital R. With no letter at all the result is "?".
    /// </summary>
    [Theory]
    [InlineData("Nimal Perera", "NP")]
    [InlineData("(Kamal) Silva", "KS")]
    [InlineData("'Sunil -Fernando", "SF")]
    [InlineData("\"Ann\" & Bob", "AB")]
    [InlineData("සුනිල් ද සිල්වා", "සුද")]
    [InlineData("😀 ravi", "R")]
    [InlineData("... !!!", "?")]
    [InlineData("", "?")]
    public void Avatar_initials_skip_punctuation_and_keep_a_letters_vowel_sign(string name, string initials)
    {
        Viewer.Initials(name).ShouldBe(initials);
    }

    /// <summary>
    /// Expects the attribute first and content right after it, and fails the test when no such tag
    /// exists. The value is decoded, so callers compare with a plain "&amp;" and not "&amp;amp;".
    /// </summary>
    private static string Meta(string page, string attribute, string key)
    {
        var match = Regex.Match(page, $"<meta {attribute}=\"{Regex.Escape(key)}\" content=\"([^\"]*)\">");
        match.Success.ShouldBeTrue($"no <meta {attribute}=\"{key}\">");
        return WebUtility.HtmlDecode(match.Groups[1].Value);
    }

    /// <summary>
    /// The href must not be empty, and the link's text must be exactly "Play Akuru".
    /// </summary>
    [GeneratedRegex("<a [^>]*href=\"[^\"]+\"[^>]*>Play Akuru</a>")]
    private static partial Regex PlayLink();

    /// <summary>
    /// Singleline lets the style run over several lines, and the lazy group stops at the first
    /// closing tag, so only the style's own text is hashed.
    /// </summary>
    [GeneratedRegex("<style>(.*?)</style>", RegexOptions.Singleline)]
    private static partial Regex StyleBlock();
}
