/*
 * Checks the words shown on a level's opening card, in the level list and under the switches of
 * the sound panel. Each test opens its own screen, finds objects by name and compares their text;
 * the switch test also measures where the label stands. Names and words are literals, so renaming
 * an object or rewording a label means changing the test as well.
 */
using Akuru.Engine;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.LevelSelect;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Scenes;

[Collection(PlayStateCollection.Name)]
public class HeadingsAndLabelsTests
{
    /// <summary>
    /// The rows step over the changes of group: 11 and 12 share their words, 13 has its own, and 15
    /// and 20 share the last.
    /// </summary>
    [Theory]
    [InlineData(1, "Base letters")]
    [InlineData(11, "Aspirated letters")]
    [InlineData(12, "Aspirated letters")]
    [InlineData(13, "Nasal letters")]
    [InlineData(15, "Letters with vowel signs")]
    [InlineData(20, "Letters with vowel signs")]
    public void A_level_s_card_says_under_its_number_what_the_level_holds(int level, string holds)
    {
        using var game = new LevelOne(level: level);
        var card = game.Scene.Find("levelNamepanel")!;
        card.FindChild("title")!.GetComponent<Text>()!.text.ShouldBe($"LEVEL {level}");
        card.FindChild("holds")!.GetComponent<Text>()!.text.ShouldBe(holds);
    }

    [Fact]
    public void The_level_list_heads_levels_11_to_20_with_what_they_hold()
    {
        using var screen = new LevelSelectScreen();
        screen.Scene.Find("baseLetters")!.FindChild("heading")!.GetComponent<Text>()!.text.ShouldBe("Base letters");
        screen.Scene.Find("combinedLetters")!.FindChild("heading")!.GetComponent<Text>()!.text.ShouldBe("Aspirated, nasal and vowel-sign letters");
    }

    [Theory]
    [InlineData("Music", "musicLabel", "Music")]
    [InlineData("soundss", "soundLabel", "Sounds")]
    [InlineData("keyHint", "keyHintLabel", "Key hint")]
    public void Each_switch_of_the_sound_panel_has_a_short_label_under_it(string button, string label, string words)
    {
        using var game = new StartUp().Open("StartScreen");
        var switchButton = game.Named(button);
        var text = game.Named(label);
        text.GetComponent<Text>()!.text.ShouldBe(words);
        // As a child of the panel, the label moves along when the panel slides.
        text.Parent.ShouldBe(game.Named("soundpanel"));
        text.LocalPosition.X.ShouldBe(switchButton.LocalPosition.X);
        // Just under the picture, before the next one.
        var below = text.LocalPosition.Y - switchButton.LocalPosition.Y;
        // Y grows downwards, so a positive distance lies below the switch. For a picture 60 high,
        // the label's position must be 30 to 50 below the switch's.
        below.ShouldBeInRange(switchButton.GetComponent<Button>()!.size.Y / 2, switchButton.GetComponent<Button>()!.size.Y / 2 + 20);
    }
}
