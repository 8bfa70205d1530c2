/*
 * Drives DesktopSocialNetwork against a running server, with a scripted sign-in panel and a
 * recording browser in place of a person. Calls on the network report through callbacks, so each
 * test starts one, lets RunUntil pump Update until the callback has set a local variable, and then
 * checks the result. The tests share one SQLite server but keep their token files in separate
 * subfolders, so a sign-in kept by one is not found by another.
 */
using Akuru.Engine;
using Akuru.Platform.Browser;
using Akuru.Platform.Social;

namespace Akuru.Server.Tests;

/// <summary>The game's social layer, end to end against the real server: the sign-in panel is a script.</summary>
public sealed class SocialLayerTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    /// <summary>
    /// Show starts the script and returns without waiting for it; the task stays in Answering. An
    /// asynchronous script can therefore go on submitting answers while the test pumps Update.
    /// </summary>
    private sealed class ScriptedPanel(Func<SignInRequest, Task> answer) : ISignInPrompt
    {
        public List<string?> Errors { get; } = new();
        public Task? Answering { get; private set; }
        public void Show(SignInRequest request) => Answering = answer(request);
    }

    /// <summary>
    /// Calls Update about every 5 ms, as a game loop would, until done holds or 20 seconds of real
    /// time pass. The limit uses the system clock because the server's TestClock moves only when
    /// told to. The final check turns a timeout into a failure.
    /// </summary>
    private static void RunUntil(ISocialNetwork social, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            social.Update();
            Thread.Sleep(5);
        }
        done().ShouldBeTrue("timed out");
    }

    [Fact]
    public void Signing_up_through_the_panel_keeps_a_private_token_reads_the_profile_and_logging_out_forgets_it()
    {
        var email = $"panel{Guid.NewGuid():N}@example.lk";
        // Declared before it is assigned because the script refers to the panel itself. The script
        // runs only on Show, by which time the variable is set.
        ScriptedPanel? panel = null;
        panel = new ScriptedPanel(async request =>
        {
            // No account has this address yet, so the first answer must fail. The second creates
            // the account through the same request, which shows that a refusal leaves the request
            // open.
            panel!.Errors.Add(await request.SubmitAsync(new SignInAnswer(email, "bad")));
            panel.Errors.Add(await request.SubmitAsync(new SignInAnswer(email, "long enough", NewAccount: true, FirstName: "Chamari", LastName: "Atapattu")));
        });
        var file = new TokenFile(Path.Combine(server.Folder, "player", TokenFile.FileName));
        var log = new Log();
        var social = new DesktopSocialNetwork(server.Social, file, panel, new RecordingBrowser(), log, server.Clock);

        var initialised = false;
        social.Init(() => initialised = true);
        RunUntil(social, () => initialised);
        social.IsLoggedIn.ShouldBeFalse();

        LoginResult? login = null;
        social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        RunUntil(social, () => login != null);
        login!.Error.ShouldBeNull();
        panel.Errors.Count.ShouldBe(2);
        panel.Errors[0].ShouldNotBeNull("a wrong sign-in is told to the panel, which may try again");
        panel.Errors[1].ShouldBeNull();
        social.IsLoggedIn.ShouldBeTrue();
        social.CurrentAccessToken!.Permissions.ShouldBe(["public_profile", "email"]);
        // Only the owner may read or write the token file (0600) or enter its folder (0700).
        // GetUnixFileMode throws on Windows, so this test needs a Unix system.
        File.GetUnixFileMode(file.Path).ShouldBe(UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.GetUnixFileMode(Path.GetDirectoryName(file.Path)!).ShouldBe(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        GraphResult? me = null;
        social.GraphRequest("me?fields=first_name,id,email,last_name", r => me = r);
        RunUntil(social, () => me != null);
        me!.ResultDictionary!["first_name"].ShouldBe("Chamari");

        // A new start finds the kept sign-in.
        var restarted = new DesktopSocialNetwork(server.Social, file, panel, new RecordingBrowser(), log, server.Clock);
        // There is no pumping here: the kept token must be loaded by the time Init returns.
        restarted.Init();
        restarted.CurrentAccessToken!.TokenString.ShouldBe(social.CurrentAccessToken!.TokenString);

        social.LogOut();
        social.IsLoggedIn.ShouldBeFalse();
        File.Exists(file.Path).ShouldBeFalse();
        // The second network still holds its token after the first one logs out, so it can supply
        // the text to search the log for.
        log.Recent.ShouldAllBe(line => !line.Contains(restarted.CurrentAccessToken!.TokenString) && !line.Contains("long enough"));
    }

    [Fact]
    public void A_cancelled_panel_ends_the_login_with_no_error_and_no_token()
    {
        var social = new DesktopSocialNetwork(server.Social, new TokenFile(Path.Combine(server.Folder, "cancel", TokenFile.FileName)),
            new ScriptedPanel(request => { request.Cancel(); return Task.CompletedTask; }), new RecordingBrowser(), new Log(), server.Clock);
        social.Init();
        LoginResult? login = null;
        social.LogInWithReadPermissions(["public_profile"], r => login = r);
        RunUntil(social, () => login != null);
        // One comparison covers the whole result: no token, the cancelled flag set, no error.
        login!.ShouldBe(new LoginResult(null, true, null));
        social.IsLoggedIn.ShouldBeFalse();
    }

    [Fact]
    public void Sharing_opens_the_share_link_in_the_browser()
    {
        var browser = new RecordingBrowser();
        // Neither Init nor a sign-in comes before the share, and the panel would give no answer,
        // so sharing has to work while signed out.
        var social = new DesktopSocialNetwork(server.Social, new TokenFile(Path.Combine(server.Folder, "share", TokenFile.FileName)),
            new ScriptedPanel(_ => Task.CompletedTask), browser, new Log(), server.Clock);
        var link = server.Client.ShareLink(new Shared.Leaderboard.SharePayload("5000", "12400", "1", "A B"));
        ShareResult? shared = null;
        social.ShareLink(link, callback: r => shared = r);
        RunUntil(social, () => shared != null);
        shared!.Error.ShouldBeNull();
        // ShouldHaveSingleItem also fails when the link is opened twice.
        browser.Opened.ShouldHaveSingleItem().Address.ShouldBe(link);
    }
}
