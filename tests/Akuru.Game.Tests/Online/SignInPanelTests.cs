/*
 * Drives the sign-in panel as a player would, from filled fields to either an error line or a
 * closed panel. Each test gets its stage from PanelUp, fills and submits the form, then reads the
 * error text or the social state. What the panel refuses by itself is read straight after Submit,
 * while anything the server must answer is awaited with Until.
 */
using Akuru.Engine;
using Akuru.Game.Online;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Online;

/// <summary>The sign-in panel over the game's own server.</summary>
[Collection(PlayStateCollection.Name)]
public class SignInPanelTests
{
    /// <summary>
    /// The social layer is started and the hooks connected before the wait, and the stage comes
    /// back with the panel already showing. The caller owns it and must dispose of it.
    /// </summary>
    private static async Task<OnlineStage> PanelUp()
    {
        var stage = await OnlineStage.StartAsync();
        stage.Social.Init();
        new OnlineHooks().Connect();
        stage.Until(() => stage.Overlay.Showing, "the sign-in panel");
        return stage;
    }

    private static string Error(OnlineStage stage) => stage.Scene.Find("error")!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(true, "Nimal", "", "nimal@example.org", "a long pass phrase", "Please give your first and last name.")]
    [InlineData(true, " ", "Perera", "nimal@example.org", "a long pass phrase", "Please give your first and last name.")]
    [InlineData(false, "", "", "nimal", "a long pass phrase", "Please give your e-mail address.")]
    [InlineData(false, "", "", "@example.org", "a long pass phrase", "Please give your e-mail address.")]
    [InlineData(false, "", "", "nimal@", "a long pass phrase", "Please give your e-mail address.")]
    [InlineData(false, "", "", "nimal@example.org", "", "Please give your password.")]
    public async Task What_the_player_left_out_is_asked_for_before_anything_is_sent(bool newAccount, string first, string last, string email, string password, string asked)
    {
        await using var stage = await PanelUp();
        // Only the new-account cases use the two names. The switch is pressed and a frame run
        // before those fields are filled.
        if (newAccount)
        {
            stage.Scene.Find("switch")!.GetComponent<Button>()!.Press();
            stage.Host.Frame();
            stage.Fill("firstName", first);
            stage.Fill("lastName", last);
        }
        stage.Fill("email", email);
        stage.Fill("password", password);
        stage.Overlay.Submit();
        // No frame is run between Submit and this check, so the sentence must come from the
        // panel's own look at the fields.
        Error(stage).ShouldBe(asked);
        stage.Host.Frame(3);
        stage.Overlay.Showing.ShouldBeTrue();
        stage.Social.IsLoggedIn.ShouldBeFalse();
    }

    [Fact]
    public async Task A_one_letter_name_before_the_at_sign_goes_to_the_server_which_answers()
    {
        await using var stage = await PanelUp();
        stage.SignIn("n@example.org", "a long pass phrase");
        // The opening words tell the server's answer from the panel's own sentences, which begin
        // with "Please give".
        stage.Until(() => Error(stage).StartsWith("The e-mail", StringComparison.Ordinal), "the server's answer");
        Error(stage).ShouldBe("The e-mail address or the password is wrong.");
    }

    [Fact]
    public async Task A_second_press_while_the_account_is_being_made_makes_no_second_one()
    {
        await using var stage = await PanelUp();
        stage.SignUp("Nimal", "Perera", "nimal@example.org", "a long pass phrase");
        // This second submit follows at once, before the test waits for any answer to the first.
        stage.Overlay.Submit();
        stage.Until(() => !stage.Overlay.Showing, "the panel closing");
        // The panel closing is not the end of it: the player id is awaited separately, so both
        // steps are over before the log is read.
        stage.Until(() => stage.Level.Prefs.GetString(PreferenceKeys.PlayerId).Length > 0, "the registration");
        stage.Social.IsLoggedIn.ShouldBeTrue();
        stage.Level.Log.Recent.ShouldNotContain(l => l.Contains("exists already", StringComparison.Ordinal));
    }
}
