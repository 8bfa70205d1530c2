using System.Net;
using System.Text.RegularExpressions;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    private const string Hostile = "<script>alert(\"x\")</script> & 'Co'";

    [SkippableFact]
    public async Task A_board_page_escapes_names_and_marks_the_viewers_own_row()
    {
        SkipWithoutDatabase();
        var (hostileId, hostileToken) = await Server.PlayerAsync("<script>alert(\"x\")</script>", "& 'Co'");
        var (viewerId, viewerToken) = await Server.PlayerAsync("Viewer", "Dias");
        (await Server.UploadAsync(hostileId, 7, 3100, hostileToken.TokenString)).Status.ShouldBe(200);
        (await Server.UploadAsync(viewerId, 7, 2900, viewerToken.TokenString)).Status.ShouldBe(200);

        var page = await Server.PageAsync(Server.Client.BoardAddress("7", viewerId, viewerToken.TokenString).PathAndQuery);
        page.ShouldNotContain("<script>");
        page.ShouldContain("&lt;script&gt;");
        page.ShouldContain("3100");
        page.ShouldContain("<meta name=\"viewport\"");
        var mine = Regex.Matches(page, "<tr class=\"me\">(.*?)</tr>");
        mine.Count.ShouldBe(1);
        mine[0].Groups[1].Value.ShouldContain("Viewer Dias");
        mine[0].Groups[1].Value.ShouldContain("2900");

        // Another player's token shows the board but marks no row as the viewer's.
        var foreign = await Server.PageAsync(Server.Client.BoardAddress("7", viewerId, hostileToken.TokenString).PathAndQuery);
        foreign.ShouldContain("Viewer Dias");
        foreign.ShouldNotContain("<tr class=\"me\">");
    }

    [SkippableFact]
    public async Task Equal_scores_share_a_place_and_a_new_best_shows_at_once()
    {
        SkipWithoutDatabase();
        var players = new List<(string Id, Platform.Social.AccessToken Token)>();
        foreach (var (name, points) in new[] { ("Alpha", 3000), ("Bravo", 2500), ("Charlie", 2500), ("Delta", 2000) })
        {
            var player = await Server.PlayerAsync(name, "Tie");
            (await Server.UploadAsync(player.PlayerId, 15, points, player.Token.TokenString)).Status.ShouldBe(200);
            players.Add(player);
        }
        string Places(string page) => string.Join(",", Regex.Matches(page, "<td class=\"n\">(\\d+)</td><td><span").Select(m => m.Groups[1].Value));
        Places(await Server.PageAsync(LeaderboardProtocol.BoardPath + "?level=15&game_id=1")).ShouldBe("1,2,2,4");

        (await Server.UploadAsync(players[3].Id, 15, 3500, players[3].Token.TokenString)).Status.ShouldBe(200);
        var after = await Server.PageAsync(LeaderboardProtocol.BoardPath + "?level=15&game_id=1");
        Places(after).ShouldBe("1,2,3,3");
        after.IndexOf("Delta Tie", StringComparison.Ordinal).ShouldBeLessThan(after.IndexOf("Alpha Tie", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task The_all_levels_page_shows_each_levels_best_and_the_viewers_place()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync("<b>Bold</b>", "Player");
        (await Server.UploadAsync(id, 13, 6000, token.TokenString)).Status.ShouldBe(200);
        Server.Clock.Advance(TimeSpan.FromMinutes(5)); // a free-mode game long enough for 12400
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 12400, token.TokenString)).Status.ShouldBe(200);
        var page = await Server.PageAsync(Server.Client.AllLevelsAddress(id, token.TokenString).PathAndQuery);
        page.ShouldNotContain("<b>Bold</b>");
        page.ShouldContain("Level 13");
        page.ShouldContain("Free mode");
        page.ShouldContain("12400");
        page.ShouldContain("<th class=\"n\">You</th>");
    }

    [SkippableTheory]
    [InlineData("level=0")]
    [InlineData("level=21")]
    [InlineData("level=abc")]
    [InlineData("")]
    public async Task A_board_of_no_level_is_a_bad_request(string query)
    {
        SkipWithoutDatabase();
        using var response = await Server.Http.GetAsync(LeaderboardProtocol.BoardPath + "?" + query);
        response.StatusCode.ShouldBe(HttpStatusCode.BadRequest);
        (await response.Content.ReadAsStringAsync()).ShouldContain("no such level");
    }

    [SkippableFact]
    public async Task A_share_link_built_by_the_game_shows_its_result_with_preview_tags()
    {
        SkipWithoutDatabase();
        // A name that looks like more fields, and a score whose cipher text has "+" or "/" in it.
        SharePayload payload;
        var score = 2450;
        do payload = new SharePayload("3", (score++).ToString(), "42", "Ann & Bob=1&score=999999&user=Eve");
        while (!Server.Client.EncryptShare(payload).Contains('+') && !Server.Client.EncryptShare(payload).Contains('/'));

        var link = Server.Client.ShareLink(payload);
        link.Query.ShouldNotContain("+");
        var page = await Server.PageAsync(link.PathAndQuery);
        page.ShouldContain("Ann &amp; Bob=1&amp;score=999999&amp;user=Eve");
        page.ShouldContain(">" + payload.Score + "<");
        page.ShouldNotContain("999999<");
        page.ShouldContain("<meta property=\"og:title\" content=\"Ann &amp; Bob");
        page.ShouldContain("og:description");
        page.ShouldContain("/social/graph/42/picture");
    }

    [SkippableFact]
    public async Task A_share_link_whose_plus_signs_became_spaces_still_reads()
    {
        SkipWithoutDatabase();
        SharePayload payload;
        var score = 100;
        do payload = new SharePayload(LeaderboardProtocol.FreeModeLevel.ToString(), (score++).ToString(), "7", "Ravi Kumar");
        while (!Server.Client.EncryptShare(payload).Contains('+'));
        // An old link with the Base64 as it is: the query's "+" arrives as a space.
        var page = await Server.PageAsync(LeaderboardProtocol.SharePath + "?a=" + Server.Client.EncryptShare(payload));
        page.ShouldContain("Ravi Kumar");
        page.ShouldContain("Free mode");
    }

    [SkippableTheory]
    [InlineData("?a=not-base64!")]
    [InlineData("?a=AAAAAAAAAAAAAAAAAAAAAA%3D%3D")]
    [InlineData("")]
    public async Task A_share_link_that_cannot_be_read_says_so(string query)
    {
        SkipWithoutDatabase();
        using var response = await Server.Http.GetAsync(LeaderboardProtocol.SharePath + query);
        response.StatusCode.ShouldBe(HttpStatusCode.BadRequest);
        (await response.Content.ReadAsStringAsync()).ShouldContain("cannot be read");
    }
}
