/*
 * Checks the desktop social client: how graph queries become server paths, when callbacks run,
 * what a kept token does at Init, and how the browser launcher treats an address. The network
 * tests put DesktopSocialNetwork over a SocialClient, a TokenFile in a temporary folder and small
 * doubles, with RecordingHandler answering where a reply is needed. Order matters: a token is
 * saved before Init reads it, and results reach their callbacks in Update. The browser tests run
 * tiny system programs as the launcher and search the log for the address's query.
 */
using System.Net;
using Akuru.Engine;
using Akuru.Platform.Browser;
using Akuru.Platform.Social;
using Akuru.Platform.Tests.Online;

namespace Akuru.Platform.Tests.Social;

public sealed class SocialLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a token file left by
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-social-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Counts the calls and never answers the request, so a test can prove that the panel stayed
    /// closed.
    /// </summary>
    private sealed class NoPanel : ISignInPrompt
    {
        public int Shown { get; private set; }
        public void Show(SignInRequest request) => Shown++;
    }

    /// <summary>
    /// The separators ?, &amp; and = stay as they are while the parts between them are encoded: a
    /// comma becomes %2C, brackets %28 and %29. A leading slash and ".." steps are dropped, so
    /// "../../admin" cannot climb out of the graph path.
    /// </summary>
    [Theory]
    [InlineData("me?fields=first_name,id,email,last_name", "me?fields=first_name%2Cid%2Cemail%2Clast_name")]
    [InlineData("/app/scores?fields=score,user.limit(30)", "app/scores?fields=score%2Cuser.limit%2830%29")]
    [InlineData("57/picture?width=300&height=300", "57/picture?width=300&height=300")]
    [InlineData("../../admin?x=1", "admin?x=1")]
    [InlineData("a b/picture", "a%20b/picture")]
    public void Graph_queries_become_server_paths_with_every_part_percent_encoded(string query, string path) =>
        SocialClient.GraphPath(query).ShouldBe(path);

    [Fact]
    public void A_graph_request_sends_the_token_as_bearer_and_answers_only_in_update()
    {
        var handler = new RecordingHandler(_ => new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent("{\"first_name\":\"Nimal\",\"id\":\"42\",\"n\":5}", System.Text.Encoding.UTF8, "application/json"),
        });
        var file = new TokenFile(Path.Combine(folder, TokenFile.FileName));
        // Saved before Init, which logs in from this file. The expiry lies a day ahead, because an
        // outdated token would be dropped there.
        file.Save(new AccessToken("tok", "42", DateTimeOffset.UtcNow.AddDays(1), []));
        var social = new DesktopSocialNetwork(new SocialClient(new HttpClient(handler), new Uri("https://social.example.lk")), file, new NoPanel(), new RecordingBrowser(), new Log());
        social.Init();
        social.IsLoggedIn.ShouldBeTrue();
        GraphResult? reply = null;
        social.GraphRequest("me?fields=first_name,id", r => reply = r);
        // Waits for the request without calling Update. The handler records it before answering,
        // so the short sleep that follows gives the reply time to arrive; a callback run straight
        // from the network would show up in the null check.
        SpinWait.SpinUntil(() => handler.Requests.Count == 1, 5000);
        Thread.Sleep(50);
        reply.ShouldBeNull("callbacks wait for the frame's update");
        // Update is called inside the wait because the callback runs only there, and the reply may
        // not be in at the first call.
        SpinWait.SpinUntil(() => { social.Update(); return reply != null; }, 5000);
        reply!.ResultDictionary!["first_name"].ShouldBe("Nimal");
        // A whole number in the JSON comes back as a long, hence 5L.
        reply.ResultDictionary["n"].ShouldBe(5L);
        handler.Requests[0].Request.Headers.Authorization!.ToString().ShouldBe("Bearer tok");
        handler.Requests[0].Request.RequestUri!.PathAndQuery.ShouldBe("/social/graph/me?fields=first_name%2Cid");
    }

    [Fact]
    public void An_expired_kept_token_is_dropped_at_init()
    {
        var file = new TokenFile(Path.Combine(folder, TokenFile.FileName));
        // Already a minute past its expiry, so Init must both stay logged out and delete the file.
        file.Save(new AccessToken("old", "42", DateTimeOffset.UtcNow.AddMinutes(-1), []));
        var social = new DesktopSocialNetwork(new SocialClient(new HttpClient(), new Uri("https://social.example.lk")), file, new NoPanel(), new RecordingBrowser(), new Log());
        social.Init();
        social.IsLoggedIn.ShouldBeFalse();
        File.Exists(file.Path).ShouldBeFalse();
    }

    [Fact]
    public void A_login_before_init_fails_without_showing_the_panel()
    {
        var panel = new NoPanel();
        var social = new DesktopSocialNetwork(new SocialClient(new HttpClient(), new Uri("https://social.example.lk")),
            new TokenFile(Path.Combine(folder, TokenFile.FileName)), panel, new RecordingBrowser(), new Log());
        LoginResult? result = null;
        // Init is left out on purpose. The refusal still comes through the callback, after one
        // Update, and not as an exception.
        social.LogInWithReadPermissions(["public_profile"], r => result = r);
        social.Update();
        result!.Error.ShouldNotBeNull();
        panel.Shown.ShouldBe(0);
    }

    [Fact]
    public void The_scripted_network_delivers_in_update_and_records_what_it_was_asked()
    {
        var social = new ScriptedSocialNetwork();
        var initialised = false;
        social.Init(() => initialised = true);
        LoginResult? login = null;
        // Both requests are waiting at this point; the check before Update proves that neither
        // callback ran early, and a single Update then delivers the two.
        social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        (initialised, login).ShouldBe((false, null));
        social.Update();
        initialised.ShouldBeTrue();
        login!.AccessToken!.Permissions.ShouldBe(["public_profile", "email"]);
        social.IsLoggedIn.ShouldBeTrue();
        social.Logins.ShouldHaveSingleItem();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://board.example.lk/leaderboard/api/board?fb_token=secret")]
    public void The_browser_opens_no_local_file_and_no_plain_http_page_off_this_machine(string address)
    {
        var log = new Log();
        // /bin/true succeeds whatever it is given, so a false result can only come from the check
        // of the address.
        new XdgBrowser(log, launcher: "/bin/true").Open(new Uri(address)).ShouldBeFalse();
        log.Recent.ShouldAllBe(line => !line.Contains("secret"));
    }

    [Fact]
    public void A_missing_browser_program_is_logged_without_the_address_query()
    {
        var log = new Log();
        new XdgBrowser(log, launcher: "/nonexistent/akuru-browser").Open(new Uri("https://board.example.lk/leaderboard/api/board?fb_token=secret")).ShouldBeFalse();
        // Must hold first: the check on the next line would also pass on an empty log.
        log.Recent.ShouldNotBeEmpty();
        log.Recent.ShouldAllBe(line => !line.Contains("secret"));
    }

    /// <summary>
    /// The first two programs differ only in their exit code, 0 and 1, so the answer has to come
    /// from waiting for the launcher to end. The third cannot be started at all and counts as not
    /// shown.
    /// </summary>
    [Theory]
    [InlineData("/bin/true", true)]
    [InlineData("/bin/false", false)]
    [InlineData("/nonexistent/akuru-browser", false)]
    public async Task A_browser_that_gives_up_on_a_page_is_told_apart_from_one_that_shows_it(string launcher, bool shown)
    {
        var log = new Log();
        (await new XdgBrowser(log, launcher).OpenAsync(new Uri("https://board.example.lk/leaderboard/api/board?fb_token=secret"))).ShouldBe(shown);
        log.Recent.ShouldAllBe(line => !line.Contains("secret"));
        if (!shown) log.Recent.ShouldNotBeEmpty();
    }
}
