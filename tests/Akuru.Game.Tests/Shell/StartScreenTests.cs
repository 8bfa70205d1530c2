/*
 * Checks the way from the splash to the start screen, what that screen shows and opens, and the
 * way on to the modes and side screens. StartUp boots the game with fakes for the social layer,
 * the browser and the network, and the tests compare what those fakes recorded. Opening a scene
 * twice on one StartUp stays within one run, which matters for the greeting, as its flag is static
 * and cleared only by the constructor. Times are checked from both sides, just before and just
 * after the expected moment.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;

namespace Akuru.Game.Tests.Shell;

[Collection(PlayStateCollection.Name)]
public class StartScreenTests
{
    [Fact]
    public void The_splash_gives_way_to_the_start_screen_after_four_seconds_of_game_time()
    {
        using var game = new StartUp().Open(GameBoot.FirstScene);
        game.SceneName.ShouldBe(SceneNames.Splash);
        // 3.9 s falls short of the four seconds and the further 0.2 s passes them, so both an
        // early and a late change fail.
        game.Host.Run(3.9);
        game.SceneName.ShouldBe(SceneNames.Splash);
        game.Host.Run(0.2);
        game.SceneName.ShouldBe(SceneNames.StartScreen);
    }

    [Fact]
    public void The_splash_waits_in_game_time_so_a_stopped_clock_holds_it()
    {
        using var game = new StartUp().Open(SceneNames.Splash);
        // The host goes on stepping while game time stands still. Ten seconds of frames would be
        // plenty if the splash counted real time.
        game.Engine.Time.timeScale = 0;
        game.Host.Run(10);
        game.SceneName.ShouldBe(SceneNames.Splash);
        game.Engine.Time.timeScale = 1;
        game.Host.Run(4.1);
        game.SceneName.ShouldBe(SceneNames.StartScreen);
    }

    /// <summary>
    /// Null alone means that no player is known. An empty name still belongs to a returning player
    /// and is greeted, though nothing follows the comma.
    /// </summary>
    [Theory]
    [InlineData("Nimal", true, true)]
    [InlineData(null, true, false)]
    [InlineData("Nimal", false, false)]
    [InlineData("", true, true)]
    public void A_returning_player_with_a_network_is_greeted_by_first_name(string? name, bool online, bool greeted)
    {
        using var game = new StartUp(returningPlayer: name, online: online).Open(SceneNames.StartScreen);
        game.Shown("welcome").ShouldBe(greeted);
        // The text is filled in even when the greeting stays hidden. A null name joins as nothing,
        // leaving "Welcome back, ".
        game.Named("welcomeText").GetComponent<Text>()!.text.ShouldBe("Welcome back, " + name);
        welcomeScript.setwelcome.ShouldBe(greeted);
    }

    [Fact]
    public void The_greeting_shows_once_a_run_and_waits_for_a_network()
    {
        // Opening the screen offline must not use up the one greeting of the run.
        using var game = new StartUp(returningPlayer: "Nimal", online: false).Open(SceneNames.StartScreen);
        game.Shown("welcome").ShouldBeFalse();

        game.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Open(SceneNames.StartScreen);
        game.Shown("welcome").ShouldBeTrue();

        // The network is still there, so only the greeting already given can keep it hidden now.
        game.Open(SceneNames.StartScreen);
        game.Shown("welcome").ShouldBeFalse();
    }

    [Fact]
    public void The_version_label_shows_the_programs_version()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        // The number is the Application.version that StartUp sets at boot.
        game.Named("version").GetComponent<Text>()!.text.ShouldBe("Ver 1.2.3");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Nimal", false)]
    public void Play_opens_the_choice_and_asks_a_stranger_to_sign_in(string? name, bool prompted)
    {
        using var game = new StartUp(returningPlayer: name).Open(SceneNames.StartScreen);
        game.Shown("levelchoosepanel").ShouldBeFalse();
        game.Shown("fbconnect").ShouldBeFalse();

        // Click goes through the mouse position, unlike Press, so this also shows that the button
        // can be hit where it is drawn.
        game.Click("play").Host.Frame();

        game.Shown("levelchoosepanel").ShouldBeTrue();
        game.Shown("fbconnect").ShouldBe(prompted);
    }

    [Fact]
    public void The_choice_panel_leaves_the_greeting_in_sight_and_the_connect_prompt_clear_of_it()
    {
        using var game = new StartUp(returningPlayer: "Nimal").Open(SceneNames.StartScreen);
        game.Press("play");
        static RectF Drawn(GameObject o) => o.GetComponent<RawImage>()!.Rect;
        // The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 100
        // and 100 to 200 fail on 100 < 100. Bottom is the larger Y.
        bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        var greeting = Drawn(game.Named("welcome"));
        var panel = game.Named("levelchoosepanel");
        Overlap(greeting, Drawn(panel)).ShouldBeFalse();
        // The title has a rectangle of its own, so checking the panel's picture alone would not
        // cover it.
        Overlap(greeting, panel.FindChild("title")!.GetComponent<Text>()!.Rect).ShouldBeFalse();
        Overlap(Drawn(panel), Drawn(game.Named("fbconnect"))).ShouldBeFalse();
        Overlap(Drawn(panel), Drawn(game.Named("notice"))).ShouldBeFalse();
    }

    [Fact]
    public void The_social_buttons_reach_the_social_layer()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.Press("leaderbaord").Press("fbinvite").Press("play").Press("connect");
        game.Social.Asked.ShouldBe(["leaderboard", "invite: Come play this great game!", "connect"]);
    }

    [Fact]
    public void Without_the_online_layer_the_social_buttons_only_log_that_nobody_signed_in()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        // The constructor has registered the fake social layer; the reset takes it away after the
        // screen is built, so the presses must cope without it.
        ShellServices.Reset();
        game.Press("leaderbaord").Press("fbinvite");
        // One line for each of the two presses.
        game.Log.Recent.Count(l => l.Contains("not signed in")).ShouldBe(2);
    }

    [Fact]
    public void The_information_panel_opens_and_closes()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.Shown("infopanel").ShouldBeFalse();
        game.Press("info");
        game.Shown("infopanel").ShouldBeTrue();
        game.Press("infoclose");
        game.Shown("infopanel").ShouldBeFalse();
    }

    [Fact]
    public void Escape_on_the_start_screen_quits_the_game()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.Engine.Application.QuitRequested.ShouldBeFalse();
        game.Host.Press(Key.Escape);
        game.Engine.Application.QuitRequested.ShouldBeTrue();
    }

    /// <summary>
    /// The download folder is added after the whole path, with or without a closing slash. Plain
    /// relative joining would replace the last segment, turning /apps/keyboard into
    /// /apps/download/. A space is escaped as %20.
    /// </summary>
    [Theory]
    [InlineData("https://keys.example.lk", "https://keys.example.lk/download/")]
    [InlineData("https://keys.example.lk/", "https://keys.example.lk/download/")]
    [InlineData("https://example.lk/apps/keyboard", "https://example.lk/apps/keyboard/download/")]
    [InlineData("https://example.lk/a b", "https://example.lk/a%20b/download/")]
    public void The_keyboard_link_opens_the_download_page_of_the_set_site(string site, string page)
    {
        using var game = new StartUp(keyboardSite: site).Open(SceneNames.StartScreen);
        game.Press("info").Press("keyboardapp");
        game.Browser.Opened.ShouldBe([page]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a site")]
    public void A_keyboard_site_that_is_no_web_address_leaves_the_link_out_and_opens_nothing(string site)
    {
        using var game = new StartUp(keyboardSite: site).Open(SceneNames.StartScreen);
        game.Scene.FindAll("keyboardapp").ShouldBeEmpty();
        // With the button left out, the handler is called directly, to show that it refuses such a
        // site by itself too.
        game.One<welcomeScript>().getQuindle();
        game.Browser.Opened.ShouldBeEmpty();
        game.Log.Recent.ShouldContain(l => l.Contains("keyboard app's web site"));
    }

    [Theory]
    [InlineData("levelmode", SceneNames.LevelSelect)]
    [InlineData("freemode", SceneNames.FreeMode)]
    [InlineData("practicemode", SceneNames.Practice)]
    public void A_mode_button_resets_the_play_state_and_changes_scene_a_second_and_a_half_later_even_when_paused(string button, string scene)
    {
        using var game = new StartUp(returningPlayer: "Nimal").Open(SceneNames.StartScreen);
        game.Press("play");
        // Each counter starts away from zero, so the zeros after the press can only come from the
        // reset.
        score.gamescore = 700;
        score.gamescoreExt = new IntExt(700);
        FreeModeHit.balloonhitcount = 4;

        game.Press(button);
        (score.gamescore, score.gamescoreExt.get(), FreeModeHit.balloonhitcount).ShouldBe((0, 0, 0));
        game.Shown("going").ShouldBeTrue();
        // The button is disabled during the wait, so a second press cannot start another change.
        game.ButtonOf(button).interactable.ShouldBeFalse();
        // Stopping game time after the press shows that the delay runs on real time, unlike the
        // splash.
        game.Engine.Time.timeScale = 0;
        game.Host.Run(1.4);
        game.SceneName.ShouldBe(SceneNames.StartScreen);
        // 1.4 s and 0.15 s make 1.55 s, just past the second and a half.
        game.Host.Run(0.15);
        game.SceneName.ShouldBe(scene);
    }

    [Fact]
    public void The_direct_free_mode_way_resets_and_loads_at_once()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        score.gamescore = 300;
        score.gamescoreExt = new IntExt(300);
        game.One<welcomeScript>().restartfreemode();
        // A single frame is enough here, as this way has no delay.
        game.Host.Frame();
        game.SceneName.ShouldBe(SceneNames.FreeMode);
        score.gamescoreExt.get().ShouldBe(0);
    }

    [Fact]
    public void Every_scene_of_the_name_table_can_be_loaded()
    {
        using var game = new StartUp();
        foreach (var name in SceneNames.All)
        {
            game.Engine.Scenes.Has(name).ShouldBeTrue(name);
            game.Open(name);
            game.SceneName.ShouldBe(name);
        }
        // This is the opposite direction: a scene registered with the engine but absent from the
        // table fails as well. Demo is the one exception, and sorting makes the order of
        // registration irrelevant.
        game.Engine.Scenes.SceneNames.Except([SceneNames.Demo]).Order().ShouldBe(SceneNames.All.Order());
    }

    [Theory]
    [InlineData(SceneNames.Facebook, "connect")]
    [InlineData(SceneNames.GooglePlayGames, "leaderboard")]
    public void The_side_screens_offer_their_action_and_lead_back(string scene, string asked)
    {
        using var game = new StartUp().Open(scene);
        game.Press("action");
        game.Social.Asked.ShouldBe([asked]);
        // Escape leads back from a side screen, whereas on the start screen it asks to quit.
        game.Host.Press(Key.Escape).Frame();
        game.SceneName.ShouldBe(SceneNames.StartScreen);
    }
}
