/*
 * Checks the music and sound switches, the spoken welcome and the choice of result clips. A switch
 * is stored as an integer, 1 for off and 2 for on, and an absent or unknown value counts as on.
 * The tests press a button, look at the store and the audio, and use Restart to boot again on the
 * same file and see the choice read back. Music is switched at its own source, while effects are
 * silenced by pausing the listener, which the music source ignores.
 */
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;

namespace Akuru.Game.Tests.Shell;

[Collection(PlayStateCollection.Name)]
public class SoundTests
{
    private static Sprite? Picture(StartUp game, string button) => game.ButtonOf(button).sprite;

    [Theory]
    [InlineData(null, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_stored_music_switch_sets_the_start_screen_where_absent_counts_as_on(int? stored, bool on)
    {
        using var game = new StartUp();
        // The constructor has already booted the game, so the value goes into the live store, and
        // Restart then saves it and boots again to have it read. A null case leaves the key
        // absent.
        if (stored is int v) game.Prefs.SetInt(PreferenceKeys.Music, v);
        game.Restart().Open(SceneNames.StartScreen);

        SavingData.ismusicplay.ShouldBe(on);
        Picture(game, "Music")!.Name.ShouldBe(on ? "music on" : "music off");
        var music = game.SourceOf(ShellKit.MusicName);
        music.isPlaying.ShouldBe(on);
        music.volume.ShouldBe(on ? 0.25f : 0);
    }

    [Fact]
    public void Switching_music_off_is_stored_and_read_back_after_a_restart_and_one_press_turns_it_on_again()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.Press("Music");
        game.Prefs.GetInt(PreferenceKeys.Music).ShouldBe(1);
        game.SourceOf(ShellKit.MusicName).volume.ShouldBe(0);

        game.Restart().Open(SceneNames.StartScreen);
        SavingData.ismusicplay.ShouldBeFalse();
        Picture(game, "Music")!.Name.ShouldBe("music off");
        game.SourceOf(ShellKit.MusicName).isPlaying.ShouldBeFalse();

        game.Press("Music");
        game.Prefs.GetInt(PreferenceKeys.Music).ShouldBe(2);
        Picture(game, "Music")!.Name.ShouldBe("music on");
        // Turned on, it is heard at once, not only from the next screen on.
        game.SourceOf(ShellKit.MusicName).isPlaying.ShouldBeTrue();
        game.SourceOf(ShellKit.MusicName).volume.ShouldBe(0.25f);
        // A second store opened on the same path reads the file itself. The test calls no Save
        // after the last press, so the 2 must have been written by the game.
        new PreferenceStore(game.Prefs.FilePath, new Log()).GetInt(PreferenceKeys.Music).ShouldBe(2);
    }

    [Fact]
    public void Switching_sound_off_silences_every_effect_in_every_scene_while_the_music_plays_on()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.Press("soundss");
        game.Prefs.GetInt(PreferenceKeys.Sound).ShouldBe(1);
        Picture(game, "soundss")!.Name.ShouldBe("sound off");
        game.Host.Frame();
        game.Engine.Audio.pause.ShouldBeTrue();
        // The listener pause would stop the music too; this flag is what exempts it.
        game.SourceOf(ShellKit.MusicName).ignoreListenerPause.ShouldBeTrue();

        // Restart builds a new engine, so a pause seen in the level must come from the stored 1
        // and not from the earlier press.
        game.Restart().Open(SceneNames.Level(3));
        SavingData.issoundssplay.ShouldBeFalse();
        game.Host.Frame();
        game.Engine.Audio.pause.ShouldBeTrue();
        game.SourceOf(ShellKit.MusicName).ignoreListenerPause.ShouldBeTrue();
        game.SourceOf(ShellKit.MusicName).isPlaying.ShouldBeTrue();

        game.Open(SceneNames.StartScreen).Press("soundss");
        game.Prefs.GetInt(PreferenceKeys.Sound).ShouldBe(2);
        game.Engine.Audio.pause.ShouldBeFalse();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_switch_holding_a_value_that_means_nothing_counts_as_on_is_logged_and_kept(int stored)
    {
        using var game = new StartUp();
        game.Prefs.SetInt(PreferenceKeys.Music, stored);
        game.Restart();
        SavingData.ismusicplay.ShouldBeTrue();
        game.Log.Recent.ShouldContain(l => l.Contains("\"music\"") && l.Contains("counts as on"));
        // Reading an unknown value must not overwrite it: 7 is treated as on but remains 7 in the
        // store.
        game.Prefs.GetInt(PreferenceKeys.Music).ShouldBe(stored);
    }

    [Fact]
    public void Siya_speaks_the_welcome_only_on_the_very_first_start_and_the_social_buttons_wait_for_him()
    {
        // With voiceHeard false the constructor leaves the Voice key unset, which is what marks a
        // first start.
        using var game = new StartUp(voiceHeard: false).Open(SceneNames.StartScreen);
        game.Shown("siyadoris").ShouldBeTrue();
        game.Shown("leaderbaord").ShouldBeFalse();
        game.Shown("fbinvite").ShouldBeFalse();
        game.SourceOf("can").volume.ShouldBe(0.9f);
        game.PlayedCount("Speech").ShouldBe(1);
        // The key is already set while he is still speaking, so quitting halfway through does not
        // bring the speech back.
        game.Prefs.GetInt(PreferenceKeys.Voice).ShouldBe(1);

        // He speaks for 20 s, then walks out and is gone 0.2 s later.
        game.Host.Run(19.9);
        // FindAll is used because Named, and so Shown, insists on exactly one match and would fail
        // once he is gone.
        game.Scene.FindAll("siyadoris").ShouldNotBeEmpty();
        // 19.9 s and 0.4 s make 20.3 s, just past the 20.2 s at which he has left.
        game.Host.Run(0.4);
        game.Scene.FindAll("siyadoris").ShouldBeEmpty();
        // His leaving does not bring the buttons back in this run; they appear at the next start.
        game.Shown("leaderbaord").ShouldBeFalse();

        game.Restart().Open(SceneNames.StartScreen);
        game.Shown("siyadoris").ShouldBeFalse();
        game.Shown("leaderbaord").ShouldBeTrue();
        game.Shown("fbinvite").ShouldBeTrue();
        game.SourceOf("can").volume.ShouldBe(0);
        game.Host.Run(2);
        // Restart keeps the same recording device, so this count spans both runs, and 1 means the
        // second start added no speech.
        game.PlayedCount("Speech").ShouldBe(1);
    }

    [Fact]
    public void The_sound_panel_slides_in_and_out()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        var panel = game.Named("soundpanel");
        var outside = panel.Position.X;
        // The panel rests beyond the right edge of the screen, so hidden here is a matter of
        // position, not of being inactive.
        outside.ShouldBeGreaterThan(game.Engine.Screen.width);
        game.Press("soundbutton").Host.Run(0.5);
        panel.Position.X.ShouldBeLessThan(game.Engine.Screen.width - 40);
        game.Press("soundbutton").Host.Run(0.5);
        panel.Position.X.ShouldBe(outside, 0.01);
    }

    [Fact]
    public void The_first_win_ever_gets_the_intro_clip_and_later_ones_a_take_with_the_loss_of_the_same_number()
    {
        using var game = new StartUp().Open(SceneNames.Level(1));
        // The clip is chosen when the level opens, not when it is won: the intro is assigned and
        // its key stored before any play.
        game.SourceOf("WinAudio").clip!.Name.ShouldBe("First win");
        game.Prefs.GetInt(PreferenceKeys.Intro).ShouldBe(1);

        var wins = new HashSet<string>();
        for (var k = 0; k < 40; k++)
        {
            game.Open(SceneNames.Level(1));
            var win = game.SourceOf("WinAudio").clip!.Name;
            var lost = game.SourceOf("lostAudio").clip!.Name;
            win.ShouldStartWith("Win ");
            // The slice drops "Win " and keeps the rest, so "Win 3" must be paired with "Lose 3".
            lost.ShouldBe("Lose " + win["Win ".Length..]);
            game.SourceOf("goodscoreSound").clip!.Name.ShouldStartWith("Good score ");
            wins.Add(win);
        }
        // Every take can come up, the last ones too.
        wins.Count.ShouldBe(7);
    }

    [Theory]
    [InlineData("lost", "lostAudio")]
    [InlineData("levelcomplete", "WinAudio")]
    public void A_level_plays_its_result_sound_when_its_result_panel_shows(string panel, string sound)
    {
        using var game = new StartUp().Open(SceneNames.Level(4));
        game.Host.Frame();
        var clip = game.SourceOf(sound).clip!.Name;
        // The zero beforehand shows that opening the level does not play the clip, so the later 1
        // comes from the panel.
        game.PlayedCount(clip).ShouldBe(0);
        game.Named(panel).Show();
        game.Host.Frame(3);
        game.PlayedCount(clip).ShouldBe(1);
    }

    [Fact]
    public void Audio_with_no_sound_device_neither_crashes_nor_stops_the_game()
    {
        var device = new NoSoundDevice();
        using var game = new StartUp(device: device, voiceHeard: false).Open(SceneNames.Splash);
        // This passes the four-second splash; the later 1.6 s passes the second and a half a mode
        // button waits.
        game.Host.Run(4.2);
        game.SceneName.ShouldBe(SceneNames.StartScreen);
        game.Host.Run(1);
        // Two presses switch the music off and on again, so sound is wanted again after the device
        // has failed.
        game.Press("Music").Press("Music").Press("play").Press("levelmode");
        game.Host.Run(1.6);
        game.SceneName.ShouldBe(SceneNames.LevelSelect);
        // After the first failure the device is not asked again, however many sounds come due, and
        // so there is one log line too.
        device.Tries.ShouldBe(1);
        game.Log.Recent.Count(l => l.Contains("going on without sound")).ShouldBe(1);
    }

    /// <summary>A machine without sound: every voice it is asked for fails, as OpenAL does there.</summary>
    private sealed class NoSoundDevice : IAudioDevice
    {
        public int Tries;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            // Counted before the throw, so that failed requests are included.
            Tries++;
            throw new InvalidOperationException("no audio hardware");
        }
    }
}
