/*
 * Runs the published game under a virtual display and judges it from outside, by its exit code,
 * its log, a captured picture and the answers of the HTTP server it hosts. The class fixture
 * supplies the published build, and a test starts its own GameRun from it, or passes it on to
 * LevelOneTests for the played level. The account test depends on order: the server's address
 * comes from the log, the account must exist before signing in, and the profile request carries
 * the token that the sign-in returned.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Akuru.EndToEnd.Tests;

/// <summary>The program as it is installed, compiled ahead of time, with its own leaderboard server inside.</summary>
[Collection(GameCollection.Name)]
public sealed partial class NativeProgramTests(PublishedGame game, ITestOutputHelper output) : IClassFixture<PublishedGame>
{
    /// <summary>
    /// Bounds the wait for the server's log line and, as the client's timeout, a single HTTP
    /// request, not the account test as a whole.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [NeedsToolsFact("xvfb-run")]
    public void The_native_program_opens_on_the_splash_then_the_start_screen_and_runs_its_own_server()
    {
        // No scene is named, so the game follows its own opening order, which the log checks below
        // rely on.
        using var run = GameRun.OnVirtualDisplay(game, "--capture", "out.png", "--seconds", "6");
        run.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, run.Output);
        var log = run.Log;
        // IndexOf gives -1 for a missing line, so the splash is checked on its own first; with -1
        // here, a start screen at position 0 or later would pass the order check without any
        // splash.
        var splash = log.IndexOf("scene \"splash\" loaded", StringComparison.Ordinal);
        splash.ShouldBeGreaterThanOrEqualTo(0, run.Output);
        log.IndexOf("scene \"StartScreen\" loaded", StringComparison.Ordinal).ShouldBeGreaterThan(splash, run.Output);
        log.ShouldContain("leaderboard server running in the game at http://127.0.0.1:", customMessage: run.Output);
        log.ShouldNotContain("playing offline", customMessage: run.Output);
        // A window that stayed one flat colour would count 1, so more than 500 colours means a
        // picture was really drawn.
        PngReader.Load(Path.Combine(run.Home, "out.png")).DistinctColours().ShouldBeGreaterThan(500);
    }

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void The_native_program_plays_level_one_by_keys_to_a_saved_best() => LevelOneTests.PlayByKeys(game, output);

    [NeedsToolsFact("xvfb-run")]
    public async Task An_account_signs_up_and_signs_in_against_the_native_programs_own_server()
    {
        // Started without a time limit or capture, since the game has to stay up to answer the
        // requests below.
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen");
        var line = run.WaitForLogLine(l => l.Contains("leaderboard server running in the game at ", StringComparison.Ordinal), Limit);
        line.ShouldNotBeNull(run.Output);
        var server = new Uri(ServerAddress().Match(line).Groups[1].Value);
        using var http = new HttpClient { BaseAddress = server, Timeout = Limit };

        var form = new Dictionary<string, string> { ["first_name"] = "Nimal", ["last_name"] = "Perera", ["email"] = "nimal@example.org", ["password"] = "eight-or-more" };
        var signUp = await http.PostAsync("/social/accounts", new FormUrlEncodedContent(form));
        // The body is read before the check so that a refusal shows the server's own explanation.
        signUp.StatusCode.ShouldBe(HttpStatusCode.Created, await signUp.Content.ReadAsStringAsync());

        var signIn = await http.PostAsync("/social/sessions", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "nimal@example.org", ["password"] = "eight-or-more" }));
        signIn.StatusCode.ShouldBe(HttpStatusCode.OK);
        var session = JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!;
        session["token_type"]!.GetValue<string>().ShouldBe("bearer");
        var token = session["access_token"]!.GetValue<string>();
        token.ShouldNotBeNullOrEmpty();

        using var me = new HttpRequestMessage(HttpMethod.Get, "/social/graph/me?fields=id,name,email");
        me.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var profile = JsonNode.Parse(await (await http.SendAsync(me)).Content.ReadAsStringAsync())!;
        profile["name"]!.GetValue<string>().ShouldBe("Nimal Perera");
        profile["email"]!.GetValue<string>().ShouldBe("nimal@example.org");
        // The same id in the profile and in the sign-in answer ties the token to the account that
        // signed in.
        profile["id"]!.GetValue<string>().ShouldBe(session["id"]!.GetValue<string>());

        // The email is the one that just signed in, so only the password can be the reason for the
        // refusal; the code is expected both as HTTP status and inside the JSON body.
        var wrong = await http.PostAsync("/social/sessions", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "nimal@example.org", ["password"] = "not-the-one" }));
        wrong.StatusCode.ShouldBe(HttpStatusCode.Unauthorized);
        JsonNode.Parse(await wrong.Content.ReadAsStringAsync())!["error"]!["code"]!.GetValue<int>().ShouldBe(401);
        output.WriteLine($"signed in against {server}");
    }

    /// <summary>
    /// The port is captured as digits because it is known only from the log; the group ends there
    /// or at one slash, leaving out any text that follows.
    /// </summary>
    [GeneratedRegex(@"at (http://127\.0\.0\.1:\d+/?)")]
    private static partial Regex ServerAddress();
}
