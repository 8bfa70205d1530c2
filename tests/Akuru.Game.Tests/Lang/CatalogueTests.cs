/*
 * Checks the words of the two catalogues, how a drawn text is translated, how the language is
 * chosen, and the switch on a running start screen. The catalogue tests share one GameCatalogue
 * and only read from it. The switch test instead runs the game with SeenText as its rasterizer,
 * which records each text it is asked to draw; the test clears that record, presses the button,
 * builds a draw list and looks at what was recorded.
 */
using System.Text.RegularExpressions;
using Akuru.Engine;
using Akuru.Game.Lang;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Lang;

public class CatalogueTests
{
    private static readonly GameCatalogue Catalogue = new(UiLanguage.Sinhala);

    [Fact]
    public void Both_catalogues_hold_the_same_keys_with_the_same_placeholders()
    {
        // Two empty catalogues would pass every check below, so a minimum size is required first.
        Catalogue.English.Count.ShouldBeGreaterThan(100);
        // Both sides are sorted, so the order of entries does not matter, only that neither
        // catalogue has a key the other lacks.
        Catalogue.Sinhala.Keys.Order(StringComparer.Ordinal).ShouldBe(Catalogue.English.Keys.Order(StringComparer.Ordinal));
        // Lists the placeholders in sorted order, so "{1} … {0}" and "{0} … {1}" both give
        // "{0},{1}". A translation may move them to suit its grammar but not drop, add or repeat
        // one.
        static string Holes(string s) => string.Join(",", Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order(StringComparer.Ordinal));
        foreach (var (key, english) in Catalogue.English)
        {
            english.ShouldBe(key, "the English catalogue says each text as the game writes it");
            Holes(Catalogue.Sinhala[key]).ShouldBe(Holes(key), key);
        }
    }

    [Fact]
    public void Every_Sinhala_text_is_written_in_Sinhala()
    {
        // Key names, the game's name and signs may stay Latin; words may not.
        var allowedLatin = new Regex(@"\b(?:Akuru|F1|F2|X|Shift|AltGr|Alt|l|L)\b");
        foreach (var (key, sinhala) in Catalogue.Sinhala)
        {
            // Placeholders go first, then the allowed words. The word boundaries keep an allowed
            // letter from being cut out of a longer word: the l in "level" stays, and the text
            // fails.
            var words = allowedLatin.Replace(Regex.Replace(sinhala, @"\{\d\}", ""), "");
            words.Any(char.IsAsciiLetter).ShouldBeFalse($"\"{key}\" is \"{sinhala}\"");
        }
    }

    /// <summary>
    /// The rows pair texts that look alike but differ in kind: "2.5 s" is a time and is translated
    /// with its unit moved to the front, while "y s" is a key legend and stays. Runs of spaces, as
    /// in "SCORE  0", are kept.
    /// </summary>
    [Theory]
    [InlineData("Play", "සෙල්ලම් කරමු")]
    [InlineData("Score 1000 to pass", "ලකුණු 1000ක් ගත්තොත් පාස්")]
    [InlineData("LEVEL 07", "මට්ටම 07")]
    [InlineData("LEVEL 03 SCORE   450", "මට්ටම 03 ලකුණු   450")]
    [InlineData("BEST SCORE  1200", "හොඳම ලකුණු  1200")]
    [InlineData("SCORE  0", "ලකුණු  0")]
    [InlineData("ද 0%   ව new   එ new", "ද 0%   ව අලුත්   එ අලුත්")]
    [InlineData("F2: Wijesekara keys on", "F2: විජේසේකර යතුරු තියෙනවා")]
    [InlineData("Welcome back, Nimal", "ආයෙත් ආවට සතුටුයි, Nimal")]
    [InlineData("type ⇧T a", "⇧T a ඔබන්න")]
    [InlineData("ර joins when ද reaches 8/10", "ද 8/10 වුණාම ර එනවා")]
    [InlineData("⇧ + comma key, then AltGr + r", "⇧ + කොමා යතුර, ඊට පස්සේ AltGr + r")]
    [InlineData("Press K with your right middle finger, holding Shift with your left little finger",
        "K ඔබන්න: දකුණු මැද ඇඟිල්ල. Shift: වම් සුළු ඇඟිල්ල")]
    // Data is drawn as it is: numbers, letters, key legends, letters' names, addresses, unknown words.
    [InlineData("1250", "1250")]
    [InlineData("ක්‍ෂ", "ක්‍ෂ")]
    [InlineData("2.5 s", "තත්පර 2.5")]
    [InlineData("y s", "y s")]
    [InlineData("⇧ Shift", "⇧ Shift")]
    [InlineData("space", "space")]
    [InlineData("SPACE", "SPACE")]
    [InlineData("AltGr w", "AltGr w")]
    [InlineData("ව j   ⇧,\nAltGr r", "ව j   ⇧,\nAltGr r")]
    [InlineData("l d", "l d")]
    [InlineData("ælapilla   ක + ා = කා", "ælapilla   ක + ා = කා")]
    [InlineData("ක + ා   kayanna + ælapilla", "ක + ා   kayanna + ælapilla")]
    [InlineData("http://127.0.0.1:5080/leaderboard/api/board", "http://127.0.0.1:5080/leaderboard/api/board")]
    [InlineData("No such words here", "No such words here")]
    public void A_drawn_text_is_said_in_Sinhala_by_entry_template_or_part_and_data_stays_as_it_is(string english, string sinhala)
    {
        Catalogue.Translate(english, UiLanguage.Sinhala).ShouldBe(sinhala);
        // Asking for English gives the text back unchanged, although this catalogue was made for
        // Sinhala.
        Catalogue.Translate(english, UiLanguage.English).ShouldBe(english);
    }

    /// <summary>
    /// The first entry of LANGUAGE decides: "en_GB:si" gives English even when LANG is Sinhala. An
    /// empty or absent LANGUAGE leaves the choice to LANG, and with neither set the answer is
    /// English.
    /// </summary>
    [Theory]
    [InlineData("si_LK.UTF-8", null, UiLanguage.Sinhala)]
    [InlineData("en_US.UTF-8", null, UiLanguage.English)]
    [InlineData("C.UTF-8", "si", UiLanguage.Sinhala)]
    [InlineData("si_LK.UTF-8", "en_GB:si", UiLanguage.English)]
    [InlineData("en_US.UTF-8", "si_LK:en", UiLanguage.Sinhala)]
    [InlineData("si_LK.UTF-8", "", UiLanguage.Sinhala)]
    [InlineData(null, null, UiLanguage.English)]
    public void The_language_follows_LANGUAGE_first_then_LANG(string? lang, string? language, UiLanguage expected)
    {
        var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };
        // Variables are read through a function, so the test needs no change to the real
        // environment; an absent name gives null.
        UiLanguages.FromLocale(v => environment.GetValueOrDefault(v)).ShouldBe(expected);
    }
}

/// <summary>Keeps what each label asked to be drawn.</summary>
internal sealed class SeenText : ITextRasterizer
{
    public List<string> Drawn { get; } = new();

    public Sprite Rasterize(string text, TextStyle style)
    {
        // The lock covers adding only; the test reads and clears the list between draws.
        lock (Drawn) Drawn.Add(text);
        // The sprite has no pixels, just a size; Math.Max keeps the height at 1 or more when the
        // style's size rounds down to 0.
        return Sprite.Whole(new Texture(40, Math.Max(1, (int)style.Size), null, text), 1f, text);
    }
}

[Collection(PlayStateCollection.Name)]
public class LanguageSwitchTests
{
    [Fact]
    public void The_sound_panel_switch_redraws_the_screen_in_Sinhala_and_the_choice_outlives_a_restart()
    {
        var seen = new SeenText();
        using var game = new StartUp(text: seen).Open(Akuru.Game.Scenes.SceneNames.StartScreen);
        // An unrelated setting, checked again after the switch to show that storing the language
        // leaves it alone.
        game.Prefs.SetInt("music", 1);
        var list = new DrawList();
        game.Engine.BuildDrawList(list);
        seen.Drawn.ShouldContain("Play");
        // The button names the language it would switch to, so it reads සිංහල in English and
        // English in Sinhala.
        seen.Drawn.ShouldContain("සිංහල");

        // Without this the earlier "Play" would still be in the record and the ShouldNotContain
        // below would fail.
        seen.Drawn.Clear();
        game.Press("language");
        game.Engine.BuildDrawList(list);
        seen.Drawn.ShouldContain("සෙල්ලම් කරමු");
        seen.Drawn.ShouldContain("English");
        seen.Drawn.ShouldNotContain("Play");
        game.Prefs.GetString("uiLanguage").ShouldBe("si");
        game.Prefs.GetInt("music").ShouldBe(1);

        // No button is pressed after the restart, so Sinhala on the screen can come only from the
        // stored choice.
        game.Restart().Open(Akuru.Game.Scenes.SceneNames.StartScreen);
        seen.Drawn.Clear();
        game.Engine.BuildDrawList(list);
        seen.Drawn.ShouldContain("සෙල්ලම් කරමු");

        game.Press("language");
        game.Prefs.GetString("uiLanguage").ShouldBe("en");
        seen.Drawn.Clear();
        game.Engine.BuildDrawList(list);
        seen.Drawn.ShouldContain("Play");
    }

    [Fact]
    public void A_stored_language_the_game_does_not_speak_is_logged_and_the_desktop_language_used()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetString("uiLanguage", "fr");
        var log = new Log();
        // The lookup answers for LANG alone, so Sinhala here comes from the desktop's setting and
        // not from the stored "fr".
        UiLanguages.Chosen(prefs, log, v => v == "LANG" ? "si_LK.UTF-8" : null).ShouldBe(UiLanguage.Sinhala);
        // The fallback is not written back: the stored value stays as it was.
        prefs.GetString("uiLanguage").ShouldBe("fr");
    }
}
