/*
 * Plays the start screen's account, invitation and leaderboard buttons against a live server, and
 * reads the outcome from what is on screen and in the preferences. StartScreen builds the stage
 * and loads the scene; Press clicks a button and runs a frame, while Shown and Notice read the
 * result. Answers that come over HTTP arrive some frames later, so they are awaited with Until
 * before the exact text is checked.
 */
using Akuru.Engine;
using Akuru.Game.Online;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;

namespace Akuru.Game.Tests.Online;

/// <summary>The start screen over the real social layer: the game's own server and client through a real HTTP host.</summary>
[Collection(PlayStateCollection.Name)]
public class StartScreenOnlineTests
{
    /// <summary>
    /// With browserOpens false the stage's browser refuses to open pages, which leads to the
    /// written-out address.
    /// </summary>
    private static async Task<OnlineStage> StartScreen(bool browserOpens = true)
    {
        var stage = await OnlineStage.StartAsync(browserOpens: browserOpens);
        // This flag is static and outlives a scene, so it is cleared before the load; otherwise an
        // earlier test's welcome could decide what shows.
        welcomeScript.setwelcome = false;
        // Siya's first welcome has been heard: the board and invite buttons show.
        stage.Level.Prefs.SetInt(PreferenceKeys.Voice, 1);
        stage.Host.Load(SceneNames.StartScreen);
        stage.Host.Frame();
        return stage;
    }

    /// <summary>
    /// The name must match exactly one object, so a missing or doubled one fails the test instead
    /// of reading as hidden. A parent that is switched off also counts as not shown.
    /// </summary>
    private static bool Shown(OnlineStage stage, string name) => stage.Scene.FindAll(name).ShouldHaveSingleItem().activeInHierarchy;
    /// <summary>
    /// A missing notice gives a fixed text rather than an exception, so Until can poll this before
    /// any notice exists.
    /// </summary>
    private static string Notice(OnlineStage stage) => stage.Scene.Find("noticeText")?.GetComponent<Text>()?.text ?? "<no notice>";
    private static void Press(OnlineStage stage, string button)
    {
        stage.Scene.Find(button)!.GetComponent<Button>()!.Press();
        stage.Host.Frame();
    }

    [Fact]
    public async Task A_kept_account_with_an_empty_first_name_is_greeted_and_not_asked_to_sign_in_again()
    {
        await using var stage = await StartScreen();
        Press(stage, "play");
        Press(stage, "connect");
        stage.SignUp("Nimal", "Perera", "nimal@example.org", "a long pass phrase");
        var prefs = stage.Level.Prefs;
        // The registration must have finished before the preferences are altered, so that what is
        // changed below is a complete, kept account.
        stage.Until(() => prefs.GetString(PreferenceKeys.PlayerId).Length > 0, "the registration");
        prefs.GetString(PreferenceKeys.SocialId).ShouldNotBeEmpty();
        prefs.SetString(PreferenceKeys.FirstName, "");

        // The first load may have set the static flag, so it is cleared again to make the second
        // load behave like a new start.
        welcomeScript.setwelcome = false;
        stage.Host.Load(SceneNames.StartScreen);
        stage.Host.Frame();
        Shown(stage, "welcome").ShouldBeTrue();
        // With an empty name the greeting keeps its comma and trailing space.
        stage.Scene.Find("welcomeText")!.GetComponent<Text>()!.text.ShouldBe("Welcome back, ");
        Press(stage, "play");
        Shown(stage, "levelchoosepanel").ShouldBeTrue();
        // The social id is still kept, so an empty first name alone must not bring the connect
        // prompt back.
        Shown(stage, "fbconnect").ShouldBeFalse();
    }

    [Fact]
    public async Task Creating_an_account_from_the_play_prompt_puts_the_prompt_away_and_says_who_is_signed_in()
    {
        await using var stage = await StartScreen();
        Press(stage, "play");
        Shown(stage, "fbconnect").ShouldBeTrue();
        Press(stage, "connect");

        // A wrong sign-in first: the server's answer reaches the panel as a sentence.
        stage.SignIn("nobody@example.org", "not the password");
        // The component is held across the wait, so the answer has to appear in this same Text
        // object.
        var error = stage.Scene.Find("error")!.GetComponent<Text>()!;
        stage.Until(() => error.text.Contains("wrong", StringComparison.Ordinal), "the refusal");
        error.text.ShouldBe("The e-mail address or the password is wrong.");

        // The panel is still up after the refusal, and the account is made from there without
        // pressing connect again.
        stage.SignUp("Nimal", "Perera", "nimal@example.org", "a long pass phrase");
        stage.Until(() => stage.Scene.Find("notice") != null, "the signed-in line");
        Notice(stage).ShouldBe("Signed in as Nimal Perera");
        Shown(stage, "fbconnect").ShouldBeFalse();
        Shown(stage, "levelchoosepanel").ShouldBeTrue();

        Press(stage, "fbinvite");
        stage.Until(() => Notice(stage) == "Your invitation is on its way to your friends.", "the invitation's answer");

        Press(stage, "leaderbaord");
        // Exactly one page may have been opened by now. AbsolutePath leaves out host and query, so
        // only the route is checked.
        stage.Browser.Opened.ShouldHaveSingleItem().Address.AbsolutePath.ShouldBe("/leaderboard/api/board/levels");
        Notice(stage).ShouldBe("Opening the leaderboard in your browser…");
    }

    [Fact]
    public async Task A_leaderboard_page_the_browser_cannot_open_is_named_on_screen_without_the_token()
    {
        await using var stage = await StartScreen(browserOpens: false);
        Press(stage, "leaderbaord");
        Notice(stage).ShouldBe("Sign in first; the leaderboard opens after that.");
        stage.SignUp("Kamala", "Silva", "kamala@example.org", "another pass phrase");
        // The earlier notice asked for a sign-in, so waiting for the new opening words shows that
        // it has been replaced.
        stage.Until(() => Notice(stage).StartsWith("Signed in as", StringComparison.Ordinal), "the sign-in");

        Press(stage, "leaderbaord");
        stage.Until(() => Notice(stage).StartsWith("Your browser", StringComparison.Ordinal), "the browser's failure");
        Notice(stage).ShouldBe("Your browser could not be opened. The leaderboard is at");
        var address = stage.Scene.Find("noticeDetail")!.GetComponent<Text>()!;
        // The whole text is compared, so anything added after the path, such as a query, would
        // fail.
        address.text.ShouldBe(stage.Server.BaseAddress + "leaderboard/api/board/levels");
        address.text.ShouldNotContain(OnlineServices.TokenText!);
    }
}
