/*
 * Checks the HTML that players see: the board of one level, the all-levels board and the page
 * behind a share link. The cases sign players up, upload scores through the game's client, fetch
 * the page and search its text, looking at escaping, places, the viewer's own row and what a share
 * link may claim. They run against the server handed to the contract, which the tests of a class
 * share, so cases use different levels to keep their scores apart. Each starts by skipping when
 * the database cannot run.
 */
using System.Net;
using System.Text.RegularExpressions;
using Akuru.Platform.Online;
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
        // The page has no script of its own, so this tag could only come from the player's name.
        page.ShouldNotContain("<script>");
        page.ShouldContain("&lt;script&gt;");
        page.ShouldContain("3100");
        page.ShouldContain("<meta name=\"viewport\"");
        // The dot does not match a line break, so this relies on a row being written on one line.
        // Exactly one match means no other player's row is marked.
        var mine = Regex.Matches(page, "<tr class=\"me\">(.*?)</tr>");
        mine.Count.ShouldBe(1);
        mine[0].Groups[1].Value.ShouldContain("Viewer Dias");
        mine[0].Groups[1].Value.ShouldContain("2900");

        // Another player's token shows the board but marks no row as the viewer's.
        var foreign = await Server.PageAsync(Server.Client.BoardAddress("7", viewerId, hostileToken.TokenString).PathAndQuery);
        // The viewer's id is in the address, but the token belongs to the other player, so the id
        // alone must not be enough.
        foreign.ShouldContain("Viewer Dias");
        foreign.ShouldNotContain("<tr class=\"me\">");
    }

    [SkippableFact]
    public async Task Equal_scores_share_a_place_and_a_new_best_shows_at_once()
    {
        SkipWithoutDatabase();
        var players = new List<(string Id, Platform.Social.AccessToken Token)>();
        // The places below are compared exactly, so no other case on this server may save a score
        // on level 15.
        foreach (var (name, points) in new[] { ("Alpha", 3000), ("Bravo", 2500), ("Charlie", 2500), ("Delta", 2000) })
        {
            var player = await Server.PlayerAsync(name, "Tie");
            (await Server.UploadAsync(player.PlayerId, 15, points, player.Token.TokenString)).Status.ShouldBe(200);
            players.Add(player);
        }
        // Takes the number from a cell followed by the name's cell, which leaves out the score
        // cells of the same class. For 3000, 2500, 2500 and 2000 it gives "1,2,2,4": the tie
        // shares place 2 and place 3 is passed over.
        string Places(string page) => string.Join(",", Regex.Matches(page, "<td class=\"n\">(\\d+)</td><td><span").Select(m => m.Groups[1].Value));
        Places(await Server.PageAsync(LeaderboardProtocol.BoardPath + "?level=15&game_id=1")).ShouldBe("1,2,2,4");

        (await Server.UploadAsync(players[3].Id, 15, 3500, players[3].Token.TokenString)).Status.ShouldBe(200);
        var after = await Server.PageAsync(LeaderboardProtocol.BoardPath + "?level=15&game_id=1");
        // The scores are now 3500, 3000, 2500 and 2500, so the tie moves down to place 3. A page
        // kept from the first request would still say "1,2,2,4".
        Places(after).ShouldBe("1,2,3,3");
        // The places do not say who holds them, so the order of the names shows that Delta is now
        // ahead of Alpha.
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
        // This column is for a known viewer, so the id and token in the address were accepted.
        page.ShouldContain("<th class=\"n\">You</th>");
    }

    /// <summary>
    /// Numbers that are no level, text that is no number and a query without a level must all get
    /// the same answer.
    /// </summary>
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
    public async Task A_share_link_built_by_the_game_shows_the_players_kept_best_with_preview_tags()
    {
        SkipWithoutDatabase();
        // The name is full of the signs that separate fields in a query string. If the payload
        // were packed without escaping them, it would be read as a score of 999999 and a user Eve.
        var (id, token) = await Server.PlayerAsync("Ann & Bob=1", "&score=999999&user=Eve");
        (await Server.UploadAsync(id, 3, 2450, token.TokenString)).Status.ShouldBe(200);
        // A score whose cipher text has "+" or "/" in it.
        SharePayload payload;
        var score = 2450;
        // Raises the score until the cipher text holds a character that needs escaping in an
        // address. The payload may then claim more than 2450, while the page must still show the
        // kept 2450.
        do payload = new SharePayload("3", (score++).ToString(), token.UserId, "Ann & Bob=1 &score=999999&user=Eve");
        while (!Server.Client.EncryptShare(payload).Contains('+') && !Server.Client.EncryptShare(payload).Contains('/'));

        var link = Server.Client.ShareLink(payload);
        // A bare "+" in a query is read as a space, so the link must carry it escaped.
        link.Query.ShouldNotContain("+");
        var page = await Server.PageAsync(link.PathAndQuery);
        page.ShouldContain("<bdi>Ann &amp; Bob=1 &amp;score=999999&amp;user=Eve</bdi>");
        page.ShouldContain(">2450<");
        page.ShouldContain("<meta property=\"og:title\" content=\"Level 3: 2450 points in Akuru\">");
        page.ShouldContain("og:description");
        page.ShouldContain($"/social/graph/{token.UserId}/picture");
    }

    /// <summary>
    /// Only the first case names a result the server keeps. The others fail on the level, on a
    /// player without a best, or on the user id.
    /// </summary>
    public static TheoryData<string, string> ForgedShares => new()
    {
        // the user id the link names ("own": a real player with a kept best on level 4; "none": a player who kept none), and the level
        { "own", "4" }, { "own", "5" }, { "none", "4" }, { "12345678", "4" }, { "", "4" }, { "own", "21" },
    };

    /// <summary>Anyone can make a share link (the payload key ships with the game): a page shows only what the server keeps.</summary>
    [SkippableTheory]
    [MemberData(nameof(ForgedShares))]
    public async Task A_forged_share_link_shows_nothing_of_what_it_says(string user, string level)
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync("Kept", "Name");
        (await Server.UploadAsync(id, 4, 3200, token.TokenString)).Status.ShouldBe(200);
        // A real account and player with no upload, for the "none" case.
        var (_, idle) = await Server.PlayerAsync("Never", "Played");
        var userId = user switch { "own" => token.UserId, "none" => idle.UserId, _ => user };

        // The score and name fields carry the false text, so any of it on the page would have come
        // from the link.
        using var response = await Server.Http.GetAsync(Server.Client.ShareLink(new SharePayload(level, "FREE PRIZE: visit evil.example", userId, "Akuru Team")).PathAndQuery);
        var page = await response.Content.ReadAsStringAsync();
        page.ShouldNotContain("FREE PRIZE");
        page.ShouldNotContain("evil.example");
        page.ShouldNotContain("Akuru Team");
        var title = Regex.Match(page, "<title>(.*?)</title>").Groups[1].Value;
        // The one case with a kept result shows the stored 3200 and the registered name, not the
        // link's.
        if (user == "own" && level == "4")
        {
            response.StatusCode.ShouldBe(HttpStatusCode.OK);
            title.ShouldBe("Level 4: 3200 points in Akuru");
            page.ShouldContain("<bdi>Kept Name</bdi>");
        }
        else
        {
            title.ShouldBe("Akuru");
            page.ShouldContain("not on the leaderboard");
            // This holds for "own" on level 5 too: a real player is not named for a level without
            // a kept best.
            page.ShouldNotContain("Kept Name");
        }
    }

    [SkippableFact]
    public async Task A_share_link_whose_plus_signs_became_spaces_still_reads()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync("Ravi", "Kumar");
        // Gives the free-mode game enough time for 12400 to be accepted.
        Server.Clock.Advance(TimeSpan.FromMinutes(5));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 12400, token.TokenString)).Status.ShouldBe(200);
        SharePayload payload;
        var score = 100;
        // Tries scores from 100 up until the cipher text has a "+", the sign this case is about.
        // The payload's score is therefore not 12400, and the page must show the stored one.
        do payload = new SharePayload(LeaderboardProtocol.FreeModeLevel.ToString(), (score++).ToString(), token.UserId, "Ravi Kumar");
        while (!Server.Client.EncryptShare(payload).Contains('+'));
        // An old link with the Base64 as it is: the query's "+" arrives as a space.
        var page = await Server.PageAsync(LeaderboardProtocol.SharePath + "?a=" + Server.Client.EncryptShare(payload));
        page.ShouldContain("Ravi Kumar");
        page.ShouldContain("Free mode");
        page.ShouldContain(">12400<");
    }

    /// <summary>
    /// Characters that turn the text direction are dropped, and a name with nothing visible left
    /// becomes "A player". The joiner U+200D stays in the Sinhala name, where it shapes the
    /// letters, and a tab becomes a space.
    /// </summary>
    public static TheoryData<string, string> ShownNames => new()
    {
        // the name registered, the name others see
        { "\u202Eevil\u202C Perera", "evil Perera" },
        { "Nimal \u2067Perera\u2069\u200F", "Nimal Perera" },
        { "\u200B\u200B\u200B", "A player" },
        { "\u200B \u2060\u3164 \uFEFF", "A player" },
        { "\u202E", "A player" },
        { "ශ්\u200Dරී Lanka", "ශ්\u200Dරී Lanka" },
        { "Tab\tName", "Tab Name" },
    };

    /// <summary>Names are stored as sent; wherever another player sees one, it is cleaned.</summary>
    [SkippableTheory]
    [MemberData(nameof(ShownNames))]
    public async Task A_name_that_turns_text_around_or_shows_nothing_is_cleaned_where_others_see_it(string sent, string shown)
    {
        SkipWithoutDatabase();
        var token = await Server.SignUpAsync("Shown", "Name");
        // Registers directly so that the name goes out exactly as given. The player id is read
        // from the reply, and a reply without one fails here.
        var id = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync(sent, "n@example.lk", token.UserId, token.TokenString)).Body).ShouldNotBeNull();
        (await Server.StoredPlayerAsync(token.UserId)).ShouldNotBeNull().Name.ShouldBe(sent.Trim());
        (await Server.UploadAsync(id, 16, 7000, token.TokenString)).Status.ShouldBe(200);
        (await Server.UploadAsync(id, 10, 20000, token.TokenString)).Status.ShouldBe(200); // high enough a total for the score list

        // The default encoder writes Sinhala letters as numeric references, so the expected text
        // must go through the same encoder to match the page.
        var expected = "<bdi>" + System.Text.Encodings.Web.HtmlEncoder.Default.Encode(shown) + "</bdi>";
        var board = await Server.PageAsync(LeaderboardProtocol.BoardPath + "?level=16&game_id=1");
        board.ShouldContain(expected);
        var share = await Server.PageAsync(Server.Client.ShareLink(new SharePayload("16", "7000", token.UserId, sent)).PathAndQuery);
        share.ShouldContain(expected);
        // U+200D is not in this list because one of the names rightly keeps it.
        foreach (var page in new[] { board, share })
            foreach (var invisible in new[] { '\u202E', '\u202C', '\u2067', '\u2069', '\u200F' }) page.ShouldNotContain(invisible.ToString());

        // The score list is a third place where others see the name. It is data and not HTML, so
        // it is compared with the cleaned name unencoded.
        var scores = await Server.Social.GraphAsync("/app/scores?fields=score,user.limit(100)", token);
        var users = ((List<object?>)scores.ResultDictionary!["data"]!).Cast<IReadOnlyDictionary<string, object?>>()
            .Select(e => (IReadOnlyDictionary<string, object?>)e["user"]!).ToList();
        users.Single(u => u["id"] as string == token.UserId)["name"].ShouldBe(shown);
    }

    /// <summary>
    /// The cases are text that is not Base64, Base64 that holds no payload, and a link without the
    /// parameter.
    /// </summary>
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
