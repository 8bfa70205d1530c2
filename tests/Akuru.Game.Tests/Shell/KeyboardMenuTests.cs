/*
 * Drives the start screen, level list, pause panel and account screen with key presses and checks
 * where the keyboard ring goes, what Escape closes and when it quits. Start screen tests go
 * through the helpers Ring, Key and TabTo, the last two returning the game so that calls can be
 * chained; the level and online tests press keys on their hosts directly. The ring is read from
 * Ui.KeyboardCurrent, which is null when nothing holds it.
 */
using Akuru.Engine;
using Akuru.Game.Online;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.Online;

namespace Akuru.Game.Tests.Shell;

/// <summary>The menus played with the keyboard alone.</summary>
[Collection(PlayStateCollection.Name)]
public class KeyboardMenuTests
{
    private static string? Ring(StartUp game) => game.Engine.Ui.KeyboardCurrent?.gameObject.name;

    /// <summary>
    /// This method's name hides the Key type in expressions here, which is why the key values are
    /// written Engine.Key.Tab and so on.
    /// </summary>
    private static StartUp Key(StartUp game, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        game.Host.Press(key, modifiers);
        return game;
    }

    /// <summary>Tabs until the ring is on <paramref name="name"/>, failing when a whole round does not find it.</summary>
    private static StartUp TabTo(StartUp game, string name)
    {
        // Presses nothing if the ring is already there. The limit of 40 ends the search for a name
        // that is never reached, and the assertion then reports it.
        for (var i = 0; i < 40 && Ring(game) != name; i++) Key(game, Engine.Key.Tab);
        Ring(game).ShouldBe(name);
        return game;
    }

    /// <summary>
    /// The closing array lists panels from the top down, the order in which Escape must close them.
    /// With no returning player, the first Escape closes fbconnect, the second levelchoosepanel,
    /// and the third quits.
    /// </summary>
    [Theory]
    [InlineData("Nimal", "play", new[] { "levelchoosepanel" })]
    [InlineData(null, "play", new[] { "fbconnect", "levelchoosepanel" })] // the sign-in prompt lies over the choice
    [InlineData("Nimal", "info", new[] { "infopanel" })]
    public void Escape_closes_the_panels_of_the_start_screen_one_at_a_time_and_then_quits(string? player, string opener, string[] closing)
    {
        using var game = new StartUp(returningPlayer: player).Open(SceneNames.StartScreen);
        game.Press(opener);
        foreach (var panel in closing) game.Shown(panel).ShouldBeTrue();
        foreach (var panel in closing)
        {
            Key(game, Engine.Key.Escape);
            game.Shown(panel).ShouldBeFalse();
            // Checked after each panel, so an Escape that closes a panel and also quits is caught.
            game.Engine.Application.QuitRequested.ShouldBeFalse();
        }
        Key(game, Engine.Key.Escape);
        game.Engine.Application.QuitRequested.ShouldBeTrue();
    }

    [Fact]
    public void Escape_on_the_level_list_goes_back_to_the_start_screen()
    {
        using var game = new StartUp().Open(SceneNames.LevelSelect);
        // Two frames pass before the scene name is read, giving the change of scene time to
        // happen.
        Key(game, Engine.Key.Escape).Host.Frame(2);
        game.SceneName.ShouldBe(SceneNames.StartScreen);
        game.Engine.Application.QuitRequested.ShouldBeFalse();
    }

    [Fact]
    public void Tab_and_Enter_go_from_the_start_screen_through_the_choice_into_level_one()
    {
        using var game = new StartUp(returningPlayer: "Nimal").Open(SceneNames.StartScreen);
        Key(TabTo(game, "play"), Engine.Key.Enter).Host.Frame();
        game.Shown("levelchoosepanel").ShouldBeTrue();
        // The ring follows into the panel that opened, onto its first choice.
        Ring(game).ShouldBe("levelmode");
        Key(game, Engine.Key.Space).Host.RunUntil(() => game.SceneName == SceneNames.LevelSelect, 5);
        game.Host.Run(1.2); // the tiles come in
        Ring(game).ShouldBe("level01");
        Key(game, Engine.Key.Right);
        Ring(game).ShouldBe("level01"); // level 2 is locked: nothing to the right takes the ring
        Key(game, Engine.Key.Enter).Host.RunUntil(() => game.SceneName == SceneNames.Level(1), 10);
    }

    [Fact]
    public void In_a_level_Tab_and_Space_stay_with_typing_and_the_pause_panel_is_walked_with_the_keys()
    {
        using var level = new LevelOne().UntilPlay();
        // These keys would move or use the ring in a menu; during play they must leave the ring
        // off, the field focused and the game unpaused.
        foreach (var key in new[] { Engine.Key.Tab, Engine.Key.Down, Engine.Key.Enter })
            level.Host.Press(key);
        level.Engine.Ui.KeyboardCurrent.ShouldBeNull();
        level.Field.isFocused.ShouldBeTrue();
        level.Shown("paused").ShouldBeFalse();

        level.Host.Press(Engine.Key.Escape);
        level.Shown("paused").ShouldBeTrue();
        // Stops at the first Tab that reaches resume, so the number of buttons before it doesn't
        // matter, up to ten presses.
        for (var i = 0; i < 10 && level.Engine.Ui.KeyboardCurrent?.gameObject.name != "resume"; i++) level.Host.Press(Engine.Key.Tab);
        level.Engine.Ui.KeyboardCurrent!.gameObject.name.ShouldBe("resume");
        level.Host.Press(Engine.Key.Enter);
        level.Host.Run(0.5);
        // A time scale of 1 shows that play runs again, not just that the panel has gone.
        level.Engine.Time.timeScale.ShouldBe(1);
        level.Field.isFocused.ShouldBeTrue();
        level.Engine.Ui.KeyboardCurrent.ShouldBeNull(); // typing again: no ring
    }

    [Fact]
    public void The_sound_switches_slide_in_within_reach_and_Space_turns_the_music_off()
    {
        using var game = new StartUp(returningPlayer: "Nimal").Open(SceneNames.StartScreen);
        // Half a second lets the panel slide in before Tab looks for its switches.
        Key(TabTo(game, "soundbutton"), Engine.Key.Enter).Host.Run(0.5);
        Key(TabTo(game, "Music"), Engine.Key.Space);
        // The stored 1 stands for music turned off, not on.
        game.Prefs.GetInt("music").ShouldBe(1);
    }

    [Fact]
    public async Task On_the_account_screen_the_first_Escape_closes_the_pending_sign_in_and_the_next_leaves()
    {
        await using var stage = await OnlineStage.StartAsync();
        stage.Social.Init();
        new OnlineHooks().Connect();
        stage.Until(() => stage.Overlay.Showing, "the sign-in panel");
        // The sign-in panel is opened before the scene changes, so the wait below also proves that
        // it is showing on the new screen.
        stage.Host.Engine.Scenes.LoadScene(SceneNames.Facebook);
        stage.Until(() => stage.Scene.name == SceneNames.Facebook && stage.Overlay.Showing, "the account screen with the panel");

        // Tab walks the form, fields and buttons alike.
        stage.Host.Engine.Ui.Focused!.gameObject.name.ShouldBe("email");
        stage.Host.Press(Engine.Key.Tab);
        stage.Host.Engine.Ui.Focused!.gameObject.name.ShouldBe("password");
        stage.Host.Press(Engine.Key.Tab);
        // The fields are read from Focused, but the button from KeyboardCurrent, the ring.
        stage.Host.Engine.Ui.KeyboardCurrent!.gameObject.name.ShouldBe("submit");

        // The first Escape must drop the pending prompt as well as hide the panel, yet stay on
        // this screen; only the next one leaves.
        stage.Host.Press(Engine.Key.Escape).Frame(2);
        stage.Overlay.Showing.ShouldBeFalse();
        OnlineServices.Prompt.Pending.ShouldBeNull();
        stage.Scene.name.ShouldBe(SceneNames.Facebook);

        stage.Host.Press(Engine.Key.Escape).Frame(2);
        stage.Scene.name.ShouldBe(SceneNames.StartScreen);
    }
}
