/*
 * Tests the glow that points the player to a key, the switch that turns it off, and the legends on
 * the on-screen keys. The glow tests build a scene through TwoBalloons, move the balloons by
 * writing to the static list baseClass.gamelist, and run a frame before reading the hint, which
 * works out its key again from the balloons' heights. The other tests go through the start screen
 * or level one, so they cover the wiring of the hint and its stored preference too.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.Core;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Input;

/// <summary>
/// The balloon lists are static, so these tests share a collection with the others that touch them;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class KeyHintTests
{
    /// <summary>
    /// Tag gives gamelist[0] the tag WA (U+0DC0) and gamelist[1] DA (U+0DAF), so both balloons must
    /// exist before it is called. The spawn interval of 100 seconds keeps further balloons away,
    /// and the second one is made by hand.
    /// </summary>
    private static (LetterScene s, KeyHint hint, GameObject keys) TwoBalloons()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 100; sp.maxseconds = 100; }).RunUntilBalloons(1);
        s.Spawner.cloneCreate();
        s.Tag("WA", "DA");
        var keys = OnScreenKeyboard.Build(s.Scene, s.Scene.Find("Canvas")!, s.Field, LetterSets.GlyphsOf(LetterSets.Set1Tags()), new Vector2(300, 960), 580, null);
        var hint = s.Scene.Add(new GameObject("keyHint")).AddComponent(new KeyHint { keys = keys });
        return (s, hint, keys);
    }

    [Fact]
    public void The_key_of_the_balloon_nearest_to_escaping_glows_and_the_glow_follows_when_another_rises_past_it()
    {
        var (s, hint, keys) = TwoBalloons();
        // Higher means nearer to escaping: 2 against -1 picks WA. Below, DA moves to 3, past the 2
        // of WA, and the glow has to change keys.
        baseClass.gamelist[0].Position = new Vector3(0, 2, 0);
        baseClass.gamelist[1].Position = new Vector3(1, -1, 0);
        s.Host.Frame();
        hint.Lit.ShouldBe("\u0DC0");
        var glow = keys.FindChild(OnScreenKeyboard.GlowName)!;
        glow.activeSelf.ShouldBeTrue();
        glow.LocalPosition.ShouldBe(OnScreenKeyboard.KeyOf(keys, "\u0DC0")!.LocalPosition);

        baseClass.gamelist[1].Position = new Vector3(1, 3, 0);
        s.Host.Frame();
        hint.Lit.ShouldBe("\u0DAF");
        glow.LocalPosition.ShouldBe(OnScreenKeyboard.KeyOf(keys, "\u0DAF")!.LocalPosition);

        // Popping both balloons leaves nothing to point at, so the hint must drop its key and hide
        // the glow.
        s.Type("\u0DAF").Type("\u0DC0");
        s.Host.Frame();
        hint.Lit.ShouldBeNull();
        glow.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void With_the_hint_switched_off_no_key_glows()
    {
        var (s, hint, keys) = TwoBalloons();
        // The preference is set before the second hint is added, and the first hint, which began
        // with the switch on, is destroyed so that it cannot light the shared glow.
        s.Host.Engine.Prefs.SetInt(PreferenceKeys.KeyHint, SoundSwitches.Off);
        var off = s.Scene.Add(new GameObject("keyHint off")).AddComponent(new KeyHint { keys = keys });
        hint.Destroy(hint);
        s.Host.Frame(2);
        off.Lit.ShouldBeNull();
        keys.FindChild(OnScreenKeyboard.GlowName)!.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void The_hint_switch_beside_the_sound_switches_is_stored_and_read_back_after_a_restart()
    {
        using var game = new StartUp().Open(SceneNames.StartScreen);
        game.ButtonOf("keyHint").sprite!.Name.ShouldBe("key hint on");
        game.Press("keyHint");
        game.Prefs.GetInt(PreferenceKeys.KeyHint).ShouldBe(SoundSwitches.Off);
        game.ButtonOf("keyHint").sprite!.Name.ShouldBe("key hint off");
        // The sound switches keep their own keys.
        game.Prefs.GetInt(PreferenceKeys.Sound).ShouldBe(0);
        game.Prefs.GetInt(PreferenceKeys.Music).ShouldBe(0);

        game.Restart().Open(SceneNames.StartScreen);
        game.ButtonOf("keyHint").sprite!.Name.ShouldBe("key hint off");
        // A second store opened on the same path shows that the choice reached the file and is not
        // just held by the running game.
        new PreferenceStore(game.Prefs.FilePath, new Log()).GetInt(PreferenceKeys.KeyHint).ShouldBe(SoundSwitches.Off);
        game.Press("keyHint");
        game.Prefs.GetInt(PreferenceKeys.KeyHint).ShouldBe(SoundSwitches.On);
    }

    [Fact]
    public void A_level_shows_each_key_s_legend_while_the_built_in_layout_is_on_and_none_when_it_is_off()
    {
        using var level = new LevelOne();
        var keys = level.Scene.Find("letterKeyboard")!;
        Legend(keys, "\u0DAF").ShouldBe("o");
        Legend(keys, "\u0D94").ShouldBe("\u21E7T");
        level.Host.Press(Key.F2);
        OnScreenKeyboard.KeyOf(keys, "\u0DAF")!.FindChild(OnScreenKeyboard.LegendName)!.activeSelf.ShouldBeFalse();
        level.Host.Press(Key.F2);
        Legend(keys, "\u0DAF").ShouldBe("o");
    }

    [Fact]
    public void In_level_1_the_key_of_the_rising_balloon_glows()
    {
        using var level = new LevelOne().UntilPlay();
        // The balloon must have risen above -4.5 before the hint is read; the extra frame lets the
        // hint see it there.
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && BalloonFall_01.gamelist[0].Position.Y > -4.5f, 20);
        level.Host.Frame();
        var glyph = LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag];
        level.Scene.Find("keyHint")!.GetComponent<KeyHint>()!.Lit.ShouldBe(glyph);
    }

    /// <summary>
    /// Gives null for a hidden legend, so a test that expects text also proves the legend is
    /// visible.
    /// </summary>
    private static string? Legend(GameObject keys, string glyph)
    {
        var legend = OnScreenKeyboard.KeyOf(keys, glyph)!.FindChild(OnScreenKeyboard.LegendName)!;
        return legend.activeSelf ? legend.GetComponent<Text>()!.text : null;
    }
}
