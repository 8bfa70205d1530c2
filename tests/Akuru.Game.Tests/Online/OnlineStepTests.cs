/*
 * Checks single online steps of the game with the network replaced: a scripted social network
 * gives prepared answers, and an HTTP handler records posts and returns one fixed reply. The
 * constructor builds the client on that handler and boots level 1 with the online services
 * configured before the level starts. A test then sets the preferences, the token and the replies,
 * triggers a step, and runs frames by hand until the effect shows. Script must come after that
 * set-up, because the script acts on what it finds when it starts. Dispose takes the level down
 * and resets the static services for the next test.
 */
using System.Net;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Online;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.Progress;
using Akuru.Platform.Browser;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;

namespace Akuru.Game.Tests.Online;

/// <summary>The online steps against a scripted social network and a server that only records what it is sent.</summary>
[Collection(PlayStateCollection.Name)]
public class OnlineStepTests : IDisposable
{
    /// <summary>
    /// Sits under HttpClient as its handler, so requests end here and no socket is opened.
    /// </summary>
    private sealed class RecordingServer : HttpMessageHandler
    {
        /// <summary>
        /// Requests may arrive on pool threads, so adding takes a lock on the list. Tests read it
        /// without the lock, after waiting for the count.
        /// </summary>
        public List<(Uri Address, Dictionary<string, string> Form, HttpRequestMessage Request)> Posts { get; } = new();
        public string Reply { get; set; } = "{}";

        /// <summary>
        /// Reads the body as a form: pairs are cut at "&amp;", then at the first "=" only, so a
        /// later "=" stays in the value. Both halves are decoded, which turns "%2B" back into "+".
        /// An empty body gives an empty form, and a repeated field name would throw. Fields are
        /// added in the order they were sent, which the tests on Form.Keys rely on.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
            var form = body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
                .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""));
            // The game's one question (the bests the server holds) is answered, not counted among the posts.
            if (request.Method == HttpMethod.Post) lock (Posts) Posts.Add((request.RequestUri!, form, request));
            // The HTTP status is 200 whatever Reply says, so a refusal can be played only through
            // the JSON in the body.
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Reply) };
        }
    }

    /// <summary>
    /// Nothing has to listen at this address, since the handler takes the requests; it matters only
    /// as the start of the addresses compared below.
    /// </summary>
    private static readonly Uri Base = new("http://127.0.0.1:5099/");
    private readonly RecordingServer server = new();
    /// <summary>
    /// Starts out initialised, so sharing and signing in work at once; tests of a cold start set
    /// this to false before they add the script.
    /// </summary>
    private readonly ScriptedSocialNetwork social = new() { IsInitialized = true };
    private readonly RecordingBrowser browser = new();
    private readonly LevelOne level;

    private readonly LeaderboardClient client;

    /// <summary>
    /// The client has to exist before Boot, whose callback hands it to the online services while
    /// the level is being set up. xUnit makes a new instance for each test, so posts and logins
    /// start empty.
    /// </summary>
    public OnlineStepTests()
    {
        client = new LeaderboardClient(new HttpClient(server), new LeaderboardSettings
        {
            BaseAddress = Base, ShareBaseAddress = Base, ApiKey = OnlineStage.ApiKey, AuthKey = OnlineStage.AuthKey, InstallId = OnlineStage.InstallId,
            Cipher = BestScoreStoreTests.TestCipher,
        });
        level = Boot(1);
    }

    /// <summary>
    /// Levels booted here share the social network, client and browser. The online services are
    /// static, so the level booted last is the one they are bound to.
    /// </summary>
    private LevelOne Boot(int n) => new(level: n, beforeStart: engine => OnlineServices.Configure(engine, social, client, browser));

    public void Dispose()
    {
        level.Dispose();
        OnlineServices.Reset();
    }

    /// <summary>
    /// Signed in takes two things: a token on the social network and a player id in the
    /// preferences. An empty playerId gives an account that is not registered yet. The token holds
    /// "+", "/" and "=", so a missing escape shows up in the form and query checks, and it does not
    /// expire.
    /// </summary>
    private void SignedIn(string playerId = "57")
    {
        social.CurrentAccessToken = new AccessToken("token+/=", "9", DateTimeOffset.MaxValue, ["public_profile"]);
        level.Prefs.SetString(PreferenceKeys.PlayerId, playerId);
    }

    /// <summary>
    /// Runs up to 400 frames with a 2 ms sleep after each, at least 0.8 s in all, so that HTTP work
    /// on other threads can finish. The final check makes a condition that never came fail here and
    /// not in a later line.
    /// </summary>
    private void Settle(Func<bool> done)
    {
        for (var k = 0; k < 400 && !done(); k++)
        {
            level.Host.Frame();
            Thread.Sleep(2);
        }
        done().ShouldBeTrue();
    }

    /// <summary>
    /// Undoes the client's encryption with the same cipher settings, so payloads can be compared as
    /// readable text.
    /// </summary>
    private static string Plain(string encrypted)
    {
        var c = BestScoreStoreTests.TestCipher;
        return ScoreCipher.Decrypt(encrypted, c.Password, c.SaltBytes, c.InitVectorBytes)!;
    }

    /// <summary>
    /// The frame lets the script start, and its start may sign in and register by itself.
    /// Preferences, token and replies must therefore be in place before this call.
    /// </summary>
    private FBtextScript Script()
    {
        var script = level.Scene.Add(new GameObject("FBtextScript")).AddComponent(new FBtextScript());
        level.Host.Frame();
        return script;
    }

    [Fact]
    public void Without_a_sign_in_nothing_is_uploaded_and_no_page_opens()
    {
        // A player id alone is not enough: with no token the upload, the board page and the
        // registration must all stay silent.
        level.Prefs.SetString(PreferenceKeys.PlayerId, "57");
        level.AnyController.StartCoroutine(FBtextScript.sendHighScoreToLeaderBoard("3", "2450"));
        LeaderboardPages.Open(level.Engine, "7");
        var script = Script();
        script.StartCoroutine(script.Upload());
        // Nothing is expected, so there is no condition to wait for; a fixed five frames give a
        // wrong request the chance to appear.
        level.Host.Frame(5);
        server.Posts.ShouldBeEmpty("the server registers nobody without the account's token, so none is asked");
        browser.Opened.ShouldBeEmpty();
    }

    /// <summary>
    /// The payload joins its parts with underscores and closes with a dot: a leading 1, player 57,
    /// level 12 and best 8800 give "1_57_12_8800.". The second case is the free-mode board, level
    /// 5000.
    /// </summary>
    [Theory]
    [InlineData("12", "8800", "1_57_12_8800.")]
    [InlineData("5000", "15000", "1_57_5000_15000.")]
    public void An_upload_posts_the_encrypted_payload_and_the_token_with_the_three_keys(string lvl, string best, string plain)
    {
        SignedIn();
        level.AnyController.StartCoroutine(FBtextScript.sendHighScoreToLeaderBoard(lvl, best));
        Settle(() => server.Posts.Count == 1);
        var (address, form, request) = server.Posts[0];
        address.AbsolutePath.ShouldBe("/leaderboard/api2.0/score/save");
        // Exactly these two fields in this order; the keys travel as headers, not in the form.
        form.Keys.ShouldBe(["q", "fb_token"]);
        Plain(form["q"]).ShouldBe(plain);
        form["fb_token"].ShouldBe("token+/=");
        request.Headers.GetValues("api-key").Single().ShouldBe(OnlineStage.ApiKey);
        request.Headers.GetValues("auth-key").Single().ShouldBe(OnlineStage.AuthKey);
        request.Headers.GetValues("iid").Single().ShouldBe(OnlineStage.InstallId);
        // The token opens the player's account data, so it must not be written to the log.
        level.Log.Recent.ShouldNotContain(l => l.Contains("token+/=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bonus_letter_typed_a_moment_before_time_out_pays_nothing_after_the_end_so_labels_cache_store_and_upload_agree()
    {
        SignedIn();
        // A second level is booted over the first and takes over the online services; it is
        // disposed before the test's own level.
        using var nine = Boot(9);
        // SignedIn wrote the player id to the first level's preferences; this level has its own
        // store and needs it too.
        nine.Prefs.SetString(PreferenceKeys.PlayerId, "57");
        var c = nine.AnyController;
        nine.Host.RunUntil(() => c.gamestart, 20);
        nine.Host.RunUntil(() => BonusBalloon.gamelist.Count > 0, 30);
        var bonus = BonusBalloon.gamelist[0];
        // Well above the pass score of 7000, so a few misses still leave a pass and its upload.
        score.gamescore = 9000;
        // The score is kept twice, as a plain number and as an IntExt. Both are set, as the end of
        // the level is checked against both.
        score.gamescoreExt = new IntExt(9000);
        // Time runs out 0.2 s later, before the bonus pays its 100 after 0.3 s.
        c.timeLift = 0.2f;
        // The text to type is looked up by the balloon's tag, so the test works whichever bonus
        // letter came.
        nine.Host.Type(LetterSets.BaseLetters[bonus.tag]);
        nine.Host.RunUntil(() => c.HasEnded, 2);
        var atEnd = score.gamescoreExt.get();
        // The same wait as Settle, which cannot be used because it steps the other level's frames.
        // A missing post is caught by Single further down.
        for (var k = 0; k < 400 && server.Posts.Count == 0; k++)
        {
            nine.Host.Frame();
            Thread.Sleep(2);
        }
        // Three more seconds of game time, far past the 0.3 s after which the bonus would have
        // paid its 100.
        nine.Host.Run(3);

        score.gamescore.ShouldBe(atEnd);
        score.gamescoreExt.get().ShouldBe(atEnd);
        nine.Label("over").ShouldBe($"SCORE  {atEnd}");
        nine.Label("bestScore").ShouldBe($"BEST SCORE  {atEnd}");
        DecriptData.HighScoreLevel09.ShouldBe(atEnd);
        // The stored text is encrypted under a key that ends in the preference's name, and repeats
        // that name before the score, so a value copied to another level's entry would not match.
        SavingData.AES.Decrypt(nine.Prefs.GetString("level_09"), SavingData.encripKey + "level_09", null, null).ShouldBe($"level_09{atEnd}");
        Plain(server.Posts.Single().Form["q"]).ShouldBe($"1_57_9_{atEnd}.");
        BonusBalloon.gamelist.ShouldNotContain(bonus);
        BonusBalloon.timebonus.ShouldBeFalse();
        c.spendtime.ShouldBe(180f);
    }

    /// <summary>
    /// The larger of the cached best and the final score goes up: 1200 beats 0, a cached 2500 stays
    /// above 1200, and an equal score gives 2500 again.
    /// </summary>
    [Theory]
    [InlineData(0, 1200, "1200")]
    [InlineData(2500, 1200, "2500")]
    [InlineData(2500, 2500, "2500")]
    public void A_level_end_uploads_what_the_best_label_shows(int cached, int final, string uploaded)
    {
        SignedIn();
        DecriptData.HighScoreLevel01 = cached;
        score.gamescore = final;
        score.gamescoreExt = new IntExt(final);
        // Ends the level directly with the final score, with no play needed; the cache and both
        // copies of the score must be set before it.
        level.AnyController.gamelostOrGameComplete(final);
        Settle(() => server.Posts.Count == 1);
        Plain(server.Posts[0].Form["q"]).ShouldBe($"1_57_1_{uploaded}.");
    }

    [Fact]
    public void The_level_7_board_opens_with_level_game_player_and_token_in_that_order_and_the_boards_look()
    {
        SignedIn();
        LeaderboardPages.Open(level.Engine, "7");
        var (address, options) = browser.Opened.ShouldHaveSingleItem();
        address.AbsolutePath.ShouldBe("/leaderboard/api/board");
        // The token "token+/=" must arrive escaped: "+" as %2B, "/" as %2F and "=" as %3D. A bare
        // "+" in a query is commonly read as a space.
        address.Query.ShouldBe("?level=7&game_id=1&user_id=57&fb_token=token%2B%2F%3D");
        options.ShouldBe(BrowserOptions.Leaderboard);
    }

    [Fact]
    public void A_profile_is_kept_and_registered_and_a_failed_registration_reply_with_an_id_still_gives_the_id()
    {
        SignedIn("");
        social.GraphReplies[FBtextScript.ProfileQuery] = new GraphResult(null, "{}",
            new Dictionary<string, object?> { ["first_name"] = "F", ["last_name"] = "L", ["id"] = "77", ["email"] = "f@example.org" });
        // Success is false and the code is 409, yet the nested response carries the id 314 of the
        // known account. The id is what counts, so a player who registers again gets the same one.
        server.Reply = """{"Status":{"success":false,"code":409,"description":"known","response":{"user_id":"314"}}}""";
        var script = Script();
        script.ShowUI();
        Settle(() => level.Prefs.GetString(PreferenceKeys.PlayerId) == "314");
        (level.Prefs.GetString("name"), level.Prefs.GetString("fbname"), level.Prefs.GetString("fbId")).ShouldBe(("F", "F L", "77"));
        var form = server.Posts.ShouldHaveSingleItem().Form;
        // Registration sends its fields readable, unlike a score, whose payload is encrypted in
        // "q".
        form.Keys.ShouldBe(["name", "email", "fb_id", "fb_token"]);
        (form["name"], form["email"], form["fb_id"], form["fb_token"]).ShouldBe(("F L", "f@example.org", "77", "token+/="));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"Status":{"response":{"user_id":""}}}""")]
    public void A_registration_reply_without_an_id_keeps_the_one_before(string reply)
    {
        SignedIn("12");
        // The reply has no last name, so the full name is stored as "F " with the joining space
        // left at its end, as checked below.
        social.GraphReplies[FBtextScript.ProfileQuery] = new GraphResult(null, "{}", new Dictionary<string, object?> { ["first_name"] = "F" });
        server.Reply = reply;
        Script().ShowUI();
        Settle(() => server.Posts.Count == 1);
        // The post is recorded before its reply is returned, so a few more frames are run for the
        // reply to be handled before the id is checked.
        level.Host.Frame(3);
        level.Prefs.GetString(PreferenceKeys.PlayerId).ShouldBe("12");
        // The profile is in the file already: a next start greets the player though the registration gave nothing.
        var kept = new PreferenceStore(Path.Combine(level.Folder, "prefs.json"), new Log());
        (kept.GetString(PreferenceKeys.FirstName), kept.GetString(PreferenceKeys.FullName)).ShouldBe(("F", "F "));
    }

    /// <summary>
    /// The text is trimmed, its first letter raised and a stop added unless it already ends in "."
    /// or "?". Sinhala has no capitals, so that text only gains the stop, and an empty message
    /// stays empty instead of becoming a lone stop.
    /// </summary>
    [Theory]
    [InlineData("the e-mail address or the password is wrong", "The e-mail address or the password is wrong.")]
    [InlineData("  already a sentence.  ", "Already a sentence.")]
    [InlineData("why not?", "Why not?")]
    [InlineData("the server cannot be reached (HttpRequestException)", "The server cannot be reached (HttpRequestException).")]
    [InlineData("ශ්‍රී", "ශ්‍රී.")]
    [InlineData("", "")]
    public void A_message_on_a_panel_starts_with_a_capital_letter_and_ends_with_one_stop(string message, string line) =>
        OnlineHooks.Lines.Sentence(message).ShouldBe(line);

    [Theory]
    [InlineData(null, "Your invitation is on its way to your friends.")]
    [InlineData("the server answered 500", "The invitation could not be sent. The server answered 500.")]
    public void An_invitation_tells_the_player_whether_it_went(string? error, string told)
    {
        SignedIn();
        // A request id is given only on success; the failing case has an error text and no id.
        social.AppRequestAnswer = new AppRequestResult(error, false, error == null ? "1" : null, []);
        var lines = new List<string>();
        new OnlineHooks().InviteFriends("Come play", lines.Add);
        level.Host.Frame(2);
        social.AppRequests.ShouldBe(["Come play"]);
        // The first line comes before the answer is known, the second once it is; an error text is
        // turned into a sentence of its own.
        lines.ShouldBe(["Sending your invitation…", told]);
    }

    /// <summary>
    /// The address told on failure ends at the path, without the player id and token that the
    /// opened address carries, because this text is shown on the screen.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Opening the leaderboard in your browser…" })]
    [InlineData(false, new[] { "Opening the leaderboard in your browser…", "Your browser could not be opened. The leaderboard is at\nhttp://127.0.0.1:5099/leaderboard/api/board/levels" })]
    public void The_leaderboard_button_says_it_is_opening_and_later_only_whether_the_browser_failed(bool opens, string[] told)
    {
        var failing = new RecordingBrowser(opens);
        // Configured again with the same client but another browser, before the hooks are used,
        // since they reach the browser through the static services.
        OnlineServices.Configure(level.Engine, social, OnlineServices.Leaderboard, failing);
        SignedIn();
        var lines = new List<string>();
        new OnlineHooks().OpenLeaderboard(lines.Add);
        Settle(() => lines.Count >= told.Length);
        // Time for a late word that must not come.
        for (var k = 0; k < 40; k++)
        {
            level.Host.Frame();
            Thread.Sleep(5);
        }
        lines.ShouldBe(told);
        // One attempt and no retry; the recording browser keeps the address even when it is set to
        // fail.
        failing.Opened.ShouldHaveSingleItem();
    }

    [Fact]
    public void A_profile_reply_with_an_error_stores_nothing_and_registers_nobody()
    {
        SignedIn("");
        // An error with no data, as from an expired token: the profile must be neither stored nor
        // posted.
        social.GraphReplies[FBtextScript.ProfileQuery] = new GraphResult("expired", "", null);
        Script().ShowUI();
        level.Host.Frame(5);
        level.Prefs.GetString("fbId").ShouldBe("");
        server.Posts.ShouldBeEmpty();
    }

    [Fact]
    public void A_start_with_no_social_id_kept_does_nothing_on_the_network()
    {
        // With no social id in the preferences the start must not even initialise the network, so
        // the flag has to stay false.
        social.IsInitialized = false;
        Script();
        level.Host.Frame(5);
        (social.IsInitialized, social.Logins.Count, social.GraphQueries.Count).ShouldBe((false, 0, 0));
    }

    /// <summary>
    /// A kept social id says the player signed in before, and the missing player id says the
    /// registration never finished. The start then runs the whole chain: login, profile query,
    /// registration, and the id 5 from the reply.
    /// </summary>
    [Fact]
    public void A_start_with_a_kept_social_id_and_no_player_id_signs_in_reads_the_profile_and_registers()
    {
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        social.GraphReplies[FBtextScript.ProfileQuery] = new GraphResult(null, "{}", new Dictionary<string, object?> { ["first_name"] = "F", ["id"] = "77" });
        server.Reply = """{"Status":{"success":true,"response":{"user_id":"5"}}}""";
        Script();
        Settle(() => level.Prefs.GetString(PreferenceKeys.PlayerId) == "5");
        // A start asks for two permissions; sharing also asks for user_friends.
        social.Logins.ShouldHaveSingleItem().ShouldBe(["public_profile", "email"]);
    }

    /// <summary>
    /// The shared text names level, score, social id and full name. A negative free-mode score
    /// keeps its sign, and the level is 5000 from FreeModeTimeCount.BoardLevel.
    /// </summary>
    [Theory]
    [InlineData(12400, "level=5000&score=12400&userid=77&user=F L")]
    [InlineData(-75, "level=5000&score=-75&userid=77&user=F L")]
    public void Sharing_before_a_sign_in_asks_for_three_permissions_and_then_shares_the_encrypted_result(int points, string plain)
    {
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        level.Prefs.SetString(PreferenceKeys.FullName, "F L");
        score.gamescoreExt = new IntExt(points);
        facebookShareControll.levelno = FreeModeTimeCount.BoardLevel;
        facebookShareControll.fbshare();
        Settle(() => social.Shared.Count == 1);
        social.Logins.ShouldHaveSingleItem().ShouldBe(["public_profile", "email", "user_friends"]);
        var link = social.Shared[0];
        link.AbsolutePath.ShouldBe("/apps/orvexa/fb/");
        var query = link.Query;
        query.ShouldStartWith("?a=");
        // The first three characters are "?a="; what follows is unescaped and then decrypted.
        Plain(Uri.UnescapeDataString(query[3..])).ShouldBe(plain);
    }

    /// <summary>
    /// Only an error stops the share. A cancelled login without one still shares, and with no
    /// account stored the user id and name are left empty in the text.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("the network said no", false, false)]
    public void A_login_before_a_share_that_ends_without_an_error_shares_even_when_cancelled(string? error, bool cancelled, bool shares)
    {
        social.LoginAnswer = _ => new LoginResult(error, cancelled, null);
        score.gamescoreExt = new IntExt(2450);
        facebookShareControll.levelno = "3";
        facebookShareControll.fbshare();
        level.Host.Frame(3);
        social.Logins.ShouldHaveSingleItem();
        social.Shared.Count.ShouldBe(shares ? 1 : 0);
        if (shares) Plain(Uri.UnescapeDataString(social.Shared[0].Query[3..])).ShouldBe("level=3&score=2450&userid=&user=");
    }

    [Fact]
    public void A_shared_link_carries_the_encrypted_text_with_plus_slash_and_equals_escaped_so_the_page_gets_it_whole()
    {
        SignedIn();
        score.gamescoreExt = new IntExt(2450);
        facebookShareControll.levelno = "3";
        // Names are tried until the encrypted text holds all three characters that an address would garble.
        var c = BestScoreStoreTests.TestCipher;
        // Builds the expected text with the client's cipher settings. Equal input gives equal
        // output here, which the comparisons below depend on.
        string Encrypted(string name) => ScoreCipher.Encrypt("level=3&score=2450&userid=77&user=" + name, c.Password, c.SaltBytes, c.InitVectorBytes);
        // Appends 0, 1, 2 and so on to the name until the encrypted text has "+" and "/" in it and
        // ends in "="; First throws if none of the 2000 names does.
        var name = Enumerable.Range(0, 2000).Select(n => "Kamala Silva " + n).First(n => Encrypted(n) is var e && e.Contains('+') && e.Contains('/') && e.EndsWith('='));
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        level.Prefs.SetString(PreferenceKeys.FullName, name);

        facebookShareControll.fbshare();
        level.Host.Frame(2);
        var query = social.Shared.ShouldHaveSingleItem().Query;
        var sent = query[3..];
        sent.ShouldNotContain('+');
        sent.ShouldNotContain('/');
        sent.ShouldNotContain('=');
        // The escapes are written out by hand, so the check does not lean on the same escaping
        // routine as the code it tests.
        sent.ShouldBe(Encrypted(name).Replace("+", "%2B").Replace("/", "%2F").Replace("=", "%3D"));
        // What a server reads from the query: the exact encrypted text, not "+" turned into a space.
        var read = System.Web.HttpUtility.ParseQueryString(query)["a"];
        read.ShouldBe(Encrypted(name));
        Plain(read!).ShouldBe("level=3&score=2450&userid=77&user=" + name);
    }

    [Fact]
    public void A_start_whose_initialisation_finds_a_user_logged_in_reads_no_profile_and_registers_nobody()
    {
        // The token is there before the initialisation, as when the network restores an earlier
        // session.
        social.IsInitialized = false;
        social.CurrentAccessToken = new AccessToken("token", "77", DateTimeOffset.MaxValue, ["public_profile"]);
        // No player id yet: even so, a user the initialisation finds logged in is left as is.
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        Script();
        level.Host.Frame(5);
        social.IsInitialized.ShouldBeTrue();
        // The app is reported as active even though no login follows.
        social.Activations.ShouldBeGreaterThan(0);
        (social.Logins.Count, social.GraphQueries.Count, server.Posts.Count).ShouldBe((0, 0, 0));
        level.Prefs.GetString(PreferenceKeys.PlayerId).ShouldBe("");
    }

    /// <summary>
    /// Neither a login nor a share may start, even though a level number is set.
    /// </summary>
    [Fact]
    public void Sharing_while_the_network_is_not_initialised_does_nothing()
    {
        social.IsInitialized = false;
        facebookShareControll.levelno = "1";
        facebookShareControll.fbshare();
        level.Host.Frame(3);
        (social.Logins.Count, social.Shared.Count).ShouldBe((0, 0));
    }

    [Fact]
    public void The_start_screens_hooks_greet_a_known_player_sign_in_and_open_every_levels_board()
    {
        var hooks = new OnlineHooks();
        hooks.ReturningPlayerName.ShouldBeNull();
        level.Prefs.SetString(PreferenceKeys.FirstName, "Nimal");
        // A first name alone does not make a known player; the greeting needs the social id as
        // well, which the next step adds.
        hooks.ReturningPlayerName.ShouldBeNull();
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        hooks.ReturningPlayerName.ShouldBe("Nimal");

        // Without a sign-in the board button signs in first; nothing opens.
        hooks.OpenLeaderboard();
        level.Host.Frame(2);
        social.Logins.ShouldHaveSingleItem();
        browser.Opened.ShouldBeEmpty();

        SignedIn();
        hooks.OpenLeaderboard();
        var (address, options) = browser.Opened.ShouldHaveSingleItem();
        // The page of all levels takes no level parameter, unlike the board of a single level.
        address.PathAndQuery.ShouldBe("/leaderboard/api/board/levels?game_id=1&user_id=57&fb_token=token%2B%2F%3D");
        options.ShouldBe(BrowserOptions.Leaderboard);

        hooks.InviteFriends("Come play");
        social.AppRequests.ShouldBe(["Come play"]);
    }

    /// <summary>
    /// Both preferences are still stored, so the null comes from the services being gone: the hooks
    /// must cope with that and not throw.
    /// </summary>
    [Fact]
    public void After_the_online_reset_the_hooks_know_nobody()
    {
        level.Prefs.SetString(PreferenceKeys.FirstName, "Nimal");
        level.Prefs.SetString(PreferenceKeys.SocialId, "77");
        OnlineServices.Reset();
        new OnlineHooks().ReturningPlayerName.ShouldBeNull();
    }

    [Fact]
    public void The_account_screen_lists_the_friends_scores_once_signed_in_and_each_reply_replaces_the_rows()
    {
        SignedIn();
        // The list is handed to the scripted reply by reference, so removing an entry later
        // changes what the next query returns.
        var data = new List<object?>
        {
            new Dictionary<string, object?> { ["score"] = 8800L, ["user"] = new Dictionary<string, object?> { ["id"] = "3", ["name"] = "Kamala" } },
            new Dictionary<string, object?> { ["score"] = 2450L, ["user"] = new Dictionary<string, object?> { ["id"] = "4", ["name"] = "Sunil" } },
        };
        social.GraphReplies[FBtextScript.ScoresQuery] = new GraphResult(null, "{}", new Dictionary<string, object?> { ["data"] = data });
        level.Host.Load(Akuru.Game.Scenes.SceneNames.Facebook);
        level.Host.Frame(3);
        var list = level.Scene.Find("scoreScroll")!;
        list.Children.Select(r => (r.FindChild("name")!.GetComponent<Text>()!.text, r.FindChild("score")!.GetComponent<Text>()!.text))
            .ShouldBe([("Kamala", "8800"), ("Sunil", "2450")]);
        // Y grows downwards, so the second friend stands below the first, in the order of the
        // reply.
        list.Children[1].LocalPosition.Y.ShouldBeGreaterThan(list.Children[0].LocalPosition.Y);
        // The picture is asked for by the friend's id from the row's data, here 3 for Kamala.
        social.GraphQueries.ShouldContain("3/picture?width=300&height=300");
        level.Scene.Find("card").ShouldBeNull();

        data.RemoveAt(1);
        level.Scene.Find("FBtextScript")!.GetComponent<FBtextScript>()!.ScoreQuery();
        level.Host.Frame(3);
        // One row and not three: the earlier rows are cleared before the new reply is laid out.
        list.Children.Count.ShouldBe(1);
    }

    /// <summary>
    /// The corner is cut to at most 100 pixels a side: 300 by 300 becomes 100 by 100, while 60 by
    /// 40 stays whole and is not scaled up. Width 0 stands for bytes that are no picture, which
    /// must give null and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(60, 40, "60x40")]
    [InlineData(300, 300, "100x100")]
    public void An_avatar_is_at_most_the_pictures_100_pixel_corner_and_no_picture_gives_none(int width, int height, string? size)
    {
        byte[] bytes;
        if (width == 0) bytes = "not a picture"u8.ToArray();
        else
        {
            using var bitmap = new SkiaSharp.SKBitmap(width, height);
            bitmap.Erase(SkiaSharp.SKColors.SeaGreen);
            using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            bytes = png.ToArray();
        }
        var sprite = Pictures.Corner(bytes, 100, "avatar");
        (sprite == null ? null : $"{sprite.Texture.Width}x{sprite.Texture.Height}").ShouldBe(size);
    }
}
