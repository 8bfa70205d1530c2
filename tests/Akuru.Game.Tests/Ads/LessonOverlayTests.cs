/*
 * Plays the house ads' lesson video on a test stage and checks what is drawn, what the ad listener
 * hears and what happens to the game beneath. The overlay tests begin with Showing, which returns
 * with the video already up, then move time on with Host.Run or Host.Frame, press the close button
 * and read the listener's Heard list. Outcomes are read only after the close, because the listener
 * is told nothing before then. The later tests need no stage: they read the lesson table in
 * HouseAdBook and compare it with the game's letter sets, keys and recorded voice lines.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Core;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>The house ads' rewarded video, drawn by the game over the scene: a letter lesson with a countdown and a close button.</summary>
[Collection(PlayStateCollection.Name)]
public class LessonOverlayTests
{
    /// <summary>
    /// Returns with the lesson drawn and one frame old. The listener handed out is the one in place
    /// when the video was asked for; after a scene load stage.Listener can be another, so a test
    /// that needs both must keep this one.
    /// </summary>
    private static AdStage Showing(out RecordingListener listener, AdsSettings? settings = null)
    {
        // Null settings are passed straight on, and the tests that do so expect a reward of 500.
        var stage = new AdStage(houseAds: true, settings);
        stage.Host.Run(1);
        listener = stage.Listener;
        // A refused request fails here, so a later check for an empty Heard list can't pass merely
        // because no video was up.
        listener.Ads.showVideo().ShouldBeTrue();
        stage.Host.Frame();
        return stage;
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(8.0)]
    [InlineData(14.8)]
    public void Closing_the_lesson_early_grants_nothing(double watched)
    {
        var stage = Showing(out var listener);
        // The longest case, 14.8 s, stops just short of the 15 s the countdown starts from, so
        // even a nearly finished lesson counts as closed early.
        stage.Host.Run(watched);
        stage.ClickClose();
        stage.Host.Frame(2);
        listener.Heard.ShouldBe(["closed"]);
        stage.Overlay!.Current.ShouldBeNull();
        stage.Drawn("lessonAd").ShouldBeNull();
    }

    [Fact]
    public void A_lesson_watched_to_the_end_grants_the_units_reward_when_it_is_closed()
    {
        var stage = Showing(out var listener);
        // 15.2 s is just past the 15 s countdown. The star shows the reward is earned, while the
        // listener still hears nothing until the close.
        stage.Host.Run(15.2);
        listener.Heard.ShouldBeEmpty("the reward is told when the video closes");
        stage.Drawn("rewardStar").ShouldNotBeNull();
        stage.ClickClose();
        stage.Host.Frame(2);
        listener.Heard.ShouldBe(["rewarded 500"]);
    }

    [Fact]
    public void The_lesson_teaches_one_letter_its_romanised_name_and_its_key_with_the_seconds_counting_down()
    {
        var stage = Showing(out _);
        var lesson = stage.Drawn("lessonAd")!;
        // The first lesson in the table is the one a fresh stage shows, so the expected glyph,
        // name and key come from there and not from fixed text.
        var first = HouseAdBook.LessonOf(HouseAdBook.Lessons[0])!;
        lesson.FindChild("letter")!.GetComponent<Text>()!.text.ShouldBe(first.Glyph);
        stage.Drawn("countdown")!.FindChild("seconds")!.GetComponent<Text>()!.text.ShouldBe("15");
        stage.Drawn("name").ShouldBeNull("the name comes in after the letter");

        stage.Host.Run(6);
        // 15 s less the 6 s just run leaves 9.
        stage.Drawn("countdown")!.FindChild("seconds")!.GetComponent<Text>()!.text.ShouldBe("9");
        stage.Drawn("name")!.FindChild("romanised")!.GetComponent<Text>()!.text.ShouldBe(first.Name);
        // Key holds strokes parted by spaces, so a key of "l d" must give two caps, "l" then "d",
        // in the order of the children.
        stage.Drawn("key")!.Children.Where(c => c.name == "cap").Select(c => c.FindChild("letter")!.GetComponent<Text>()!.text)
            .ShouldBe(first.Key.Split(' '), "the caps are written as the on-screen keys write them, so w never reads as ⇧W");
        stage.Drawn("adClose").ShouldNotBeNull("a video can be closed at any time");
    }

    [Fact]
    public void After_the_key_the_whole_keyboard_takes_the_letters_place_with_its_key_lit_and_its_finger_named()
    {
        var stage = Showing(out _);
        var first = HouseAdBook.LessonOf(HouseAdBook.Lessons[0])!;
        stage.Host.Run(6);
        stage.Drawn("lessonKeyboard").ShouldBeNull("the keyboard comes after the key");
        stage.Drawn("stage").ShouldNotBeNull();

        // 6 s and 3 s more make 9 s: the key is showing at the first point and the keyboard has
        // replaced the letter by the second.
        stage.Host.Run(3);
        stage.Drawn("stage").ShouldBeNull("the keyboard takes the letter's place");
        var picture = stage.Drawn("lessonKeyboard")!.FindChild(Akuru.Game.Input.KeyboardPicture.ObjectName)!.GetComponent<Akuru.Game.Input.KeyboardPicture>()!;
        // Only the first stroke is compared, as a glyph may need several and the picture is read
        // at one moment.
        var first_key = Akuru.Game.Input.KeyStrokes.Of(first.Glyph)[0];
        picture.Lit.ShouldBe(first_key);
        // The expected caption takes the first stroke, drops the shift arrow and lowers the case,
        // so "⇧T" would read "Press t with your ". The finger's name after that is left open.
        picture.Caption.ShouldStartWith($"Press {first.Key.Split(' ')[0].TrimStart('\u21E7').ToLowerInvariant()} with your ");
    }

    [Fact]
    public void While_the_lesson_shows_the_game_is_held_at_time_scale_0_clicks_do_not_reach_the_scene_and_the_time_scale_comes_back()
    {
        var stage = Showing(out _);
        stage.Engine.Time.timeScale.ShouldBe(0);
        // The same point is clicked again after the close, where it counts one press. That proves
        // the spot is clickable and that the overlay is what stopped this click.
        stage.Host.Click(new Vector2(300, 600));
        stage.Presses.ShouldBe(0);
        // Stands in for game code that sets the scale while the video is up; one frame later the
        // overlay must have put it back to 0.
        stage.Engine.Time.timeScale = 1;
        stage.Host.Frame();
        stage.Engine.Time.timeScale.ShouldBe(0, "a routine that starts the game again waits for the ad");

        stage.ClickClose();
        stage.Host.Frame(2);
        stage.Engine.Time.timeScale.ShouldBe(1);
        stage.Host.Click(new Vector2(300, 600));
        stage.Presses.ShouldBe(1);
    }

    [Fact]
    public void The_lesson_stays_drawn_over_a_scene_loaded_while_it_shows_and_its_end_goes_to_the_last_listener()
    {
        // Loading the next scene replaces the stage's listener, so this one belongs to the scene
        // that is left behind and must hear nothing.
        var stage = Showing(out var gone);
        stage.Engine.Scenes.LoadScene("there");
        stage.Host.Frame(2);
        stage.Drawn("lessonAd").ShouldNotBeNull();
        // The frames already run and these 15 s take the lesson to its end, so the close is a
        // rewarded one. The scene load must not have restarted the countdown.
        stage.Host.Run(15);
        stage.ClickClose();
        stage.Host.Frame(2);
        gone.Heard.ShouldBeEmpty();
        stage.Listener.Heard.ShouldBe(["rewarded 500"], "the last request's listener hears the next close");
        stage.Drawn("lessonAd").ShouldBeNull();
    }

    [Fact]
    public void Every_letter_of_the_game_and_every_vowel_sign_has_a_lesson_base_letters_first()
    {
        var taught = HouseAdBook.Lessons.Select(a => HouseAdBook.LessonOf(a)!.Glyph).ToList();
        // Compares order as well as content: the first 22 lessons must follow the full letter set
        // exactly.
        taught.Take(22).ShouldBe(LetterSets.GlyphsOf(LetterSets.FullTags()));
        // A list equal to its own distinct form has no repeats, so no glyph has two lessons.
        taught.ShouldBe(taught.Distinct());
        foreach (var glyph in LetterSets.AllGlyphs()) taught.ShouldContain(glyph);
        foreach (var sign in new[] { "\u0DCF", "\u0DD2", "\u0DD4", "\u0DD9", "\u0DDA", "\u0DDB", "\u0DDC", "\u0DDD", "\u0DDE" })
            taught.ShouldContain(sign);
        // IndexOf gives -1 for a missing glyph, which would pass on the left side; the loop above
        // has already shown that the sign is there.
        taught.IndexOf("\u0DCF").ShouldBeLessThan(taught.IndexOf("\u0D9A\u0DCF"), "a sign is taught before the letters that carry it");
        // Single throws unless exactly one lesson has this id, so the lookup by id in the next
        // test is unambiguous.
        HouseAdBook.Lessons.Single(a => a.Id == "lesson:KA").ShouldNotBeNull();
        // An ad that is not a lesson gives null, which is how callers tell the two kinds apart.
        HouseAdBook.LessonOf(HouseAdBook.Banners[0]).ShouldBeNull();
    }

    [Theory]
    [InlineData("lesson:AA", "\u0D85", "a", "w", "ayanna")]
    [InlineData("lesson:EE", "\u0D91", "e", "t", "eyanna")]
    [InlineData("lesson:KA", "\u0D9A", "ka", "l", "kayanna")]
    [InlineData("lesson:O", "\u0D94", "o", "\u21E7T", "oyanna")]
    [InlineData("lesson:\u0D9B", "\u0D9B", "kha", "\u21E7L", "mahāprāṇa kayanna")]
    [InlineData("lesson:\u0DCF", "\u0DCF", "ā", "d", "ælapilla   ග + ා = ගා")]
    [InlineData("lesson:\u0DDB", "\u0DDB", "ai", "AltGr e", "kombu deka   ක + ෛ = කෛ")]
    [InlineData("lesson:\u0D9A\u0DCF", "\u0D9A\u0DCF", "kā", "l d", "ක + ා   kayanna + ælapilla")]
    [InlineData("lesson:\u0DB6\u0DF2", "\u0DB6\u0DF2", "br̥̄", "n ⇧D ⇧D", "බ + ෲ   bayanna + diga gætapilla")]
    public void A_lesson_names_its_letter_with_the_romanisation_and_keys_the_game_uses_everywhere(string id, string glyph, string name, string keys, string about)
    {
        // The rows cover a plain key, a shifted one marked with an arrow, an AltGr one and letters
        // of several strokes. For example කා is typed "l d": l for ක, then d for ා.
        var lesson = HouseAdBook.LessonOf(HouseAdBook.Lessons.Single(a => a.Id == id))!;
        lesson.Glyph.ShouldBe(glyph);
        lesson.Name.ShouldBe(name);
        lesson.Key.ShouldBe(keys);
        lesson.About.ShouldBe(about);
    }

    [Fact]
    public void Every_lesson_is_spoken_and_a_vowel_sign_by_its_name_since_a_sign_alone_has_no_sound()
    {
        // Maps each voice line's key to the text that is spoken.
        var recorded = Akuru.Game.Tests.Shell.VoiceTests.Recorded();
        foreach (var ad in HouseAdBook.Lessons)
        {
            var glyph = HouseAdBook.LessonOf(ad)!.Glyph;
            recorded.ShouldContainKey(Akuru.Game.Shell.VoiceBook.LetterLine(glyph), $"the lesson of {glyph} is silent");
            var spoken = recorded[Akuru.Game.Shell.VoiceBook.LetterLine(glyph)];
            // A text longer than two characters can't be the bare sign, so it must hold more, such
            // as the name. Other letters must open with the glyph, a full stop and a space.
            if (HouseAdBook.VowelSigns.Contains(glyph)) spoken.Length.ShouldBeGreaterThan(2, $"{glyph} is spoken as itself");
            else spoken.ShouldStartWith(glyph + ". ", customMessage: $"{glyph} says its sound, then its name");
        }
    }
}
