/*
 * Tests how typed text is judged against the letters in play: it pops a balloon, waits because a
 * longer letter may follow, or counts as a mistake. Mistakes subscribes to the static event
 * TypingChain.MistakeMade and keeps each report, a pair of the text typed and the letter meant.
 * Tests type into a scene, let game time run, then read the reports, the field and the score. The
 * final class checks the note that shows a mistake to the player.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Tests.Core;
using Akuru.Game.Tests.Levels;

namespace Akuru.Game.Tests.Input;

/// <summary>Keeps the mistakes the game reports while a test runs.</summary>
internal sealed class Mistakes : IDisposable
{
    public List<TypingMistake> Seen { get; } = new();

    /// <summary>
    /// The event is static, so a recorder that is not disposed would go on collecting from later
    /// tests. Removal works with a fresh delegate because delegates with the same target and method
    /// are equal.
    /// </summary>
    public Mistakes() => TypingChain.MistakeMade += Seen.Add;

    public void Dispose() => TypingChain.MistakeMade -= Seen.Add;
}

/// <summary>
/// Score, balloon lists and the mistake event are static, so these tests must not run beside others
/// that use them.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class MistakeTests
{
    private const string Da = "\u0DAF", Wa = "\u0DC0", Ra = "\u0DBB";
    /// <summary>
    /// Both longer letters begin with the bare one, which makes it ambiguous until the next key or
    /// a delay settles it.
    /// </summary>
    private const string BareNna = "\u0DAB", NnaU = "\u0DAB\u0DD4", NnaI = "\u0DAB\u0DD2";

    /// <summary>
    /// Long spawn intervals keep the scene at two balloons, WA at height -2 and DA at 1, so DA is
    /// the letter meant when the typed text resembles neither.
    /// </summary>
    private static LetterScene TwoBalloons()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 100; sp.maxseconds = 100; }).RunUntilBalloons(1);
        s.Spawner.cloneCreate();
        s.Tag("WA", "DA");
        // ද is nearer the top, so nearer to escaping.
        baseClass.gamelist[0].Position = new Vector3(0, -2, 0);
        baseClass.gamelist[1].Position = new Vector3(1, 1, 0);
        return s;
    }

    [Fact]
    public void A_letter_that_pops_nothing_is_counted_shown_against_the_balloon_nearest_escaping_and_cleared_after_0_4_s()
    {
        using var mistakes = new Mistakes();
        var s = TwoBalloons();
        s.Type(Ra);
        mistakes.Seen.ShouldBe([new TypingMistake(Ra, Da)]);
        s.Field.text.ShouldBe(Ra);
        // The two runs straddle the limit: 0.3 seconds is before 0.4 and the text is still shown,
        // while 0.45 in all is past it.
        s.Host.Run(0.3);
        s.Field.text.ShouldBe(Ra);
        s.Host.Run(0.15);
        s.Field.text.ShouldBe("");
        score.gamescore.ShouldBe(0);
        baseClass.gamelist.Count.ShouldBe(2);
    }

    [Fact]
    public void Keys_pressed_before_play_starts_neither_pile_up_nor_cost_the_first_key_of_play()
    {
        using var mistakes = new Mistakes();
        using var level = new Tests.Control.LevelOne();
        var glyph = LetterSets.GlyphsOf(LetterSets.Set1Tags())[0];
        // Five keys arrive while the time scale is 0, yet the field holds one glyph, so a new key
        // replaces the one before it. The first frame of play then empties the field.
        for (var k = 0; k < 5; k++) level.Field.Insert(glyph);
        level.Engine.Time.timeScale.ShouldBe(0);
        level.Field.text.ShouldBe(glyph);
        level.UntilPlay().Host.Frame();
        level.Field.text.ShouldBe("");
        level.Host.RunUntil(() => Akuru.Game.Levels.LiveLists.Letters(level.Scene).Any(), 20);
        var live = Akuru.Game.Levels.LiveLists.Letters(level.Scene).First();
        // The letter is taken from what is live, as the test cannot know which one comes. Neither
        // the early keys nor this one may be reported as a mistake.
        level.Field.Insert(live.Glyph);
        level.Host.Run(0.6);
        Akuru.Game.Levels.LiveLists.Letters(level.Scene).ShouldNotContain(l => l.Balloon == live.Balloon);
        score.gamescore.ShouldBeGreaterThan(0);
        mistakes.Seen.ShouldBeEmpty();
    }

    [Fact]
    public void The_next_key_counts_even_before_the_mistake_is_cleared()
    {
        using var mistakes = new Mistakes();
        var s = TwoBalloons();
        s.Type(Ra);
        s.Host.Run(0.1);
        // At 0.1 seconds the wrong letter is still in the field, so the new key has to replace it;
        // appended to it, Wa would match no balloon.
        s.Type(Wa);
        score.gamescore.ShouldBe(100);
        mistakes.Seen.Count.ShouldBe(1);
    }

    [Fact]
    public void The_letter_meant_is_one_that_begins_the_same_way_before_one_nearer_the_top()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>();
        var kaa = s.Balloon(9);
        var tii = s.Balloon(19);
        // A shared beginning outweighs height: the typed U+0D9A U+0DD2 starts like balloon 9,
        // U+0D9A U+0DCF, which is therefore meant although balloon 19 is five units higher.
        kaa.Position = new Vector3(0, -3, 0);
        tii.Position = new Vector3(0, 2, 0);
        s.Type("\u0D9A\u0DD2");
        mistakes.Seen.ShouldBe([new TypingMistake("\u0D9A\u0DD2", "\u0D9A\u0DCF")]);
    }

    [Fact]
    public void A_letter_that_begins_a_longer_one_in_play_still_waits_before_it_pops()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        var bare = s.Balloon(13);
        s.Balloon(14);
        s.Type(BareNna);
        // A popped balloon is recognised by its missing collider. It is still there after 0.3
        // seconds and gone after 0.6, so the wait ends between the two.
        s.Host.Run(0.3);
        bare.GetComponent<Collider2D>().ShouldNotBeNull();
        s.Host.Run(0.3);
        bare.GetComponent<Collider2D>().ShouldBeNull();
        score.gamescore.ShouldBe(100);
        mistakes.Seen.ShouldBeEmpty();
    }

    [Fact]
    public void A_waiting_letter_counts_at_once_when_the_next_key_begins_another_letter()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        var bare = s.Balloon(13);
        s.Balloon(14);
        var mai = s.Balloon(12);
        // No letter in play continues the bare one with U+0DB8, so the wait ends at once: the
        // first balloon pops and U+0DB8 stays as the beginning of balloon 12.
        s.Type(BareNna).Type("\u0DB8");
        bare.GetComponent<Collider2D>().ShouldBeNull();
        s.Field.text.ShouldBe("\u0DB8");
        s.Type("\u0DDB");
        mai.GetComponent<Collider2D>().ShouldBeNull();
        score.gamescore.ShouldBe(200);
        mistakes.Seen.ShouldBeEmpty();
    }

    [Fact]
    public void A_bare_nna_pops_at_once_when_no_longer_letter_in_play_begins_with_it()
    {
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        var bare = s.Balloon(13);
        // Balloon 7 does not begin with the bare letter, so there is nothing to wait for and no
        // time has to run.
        s.Balloon(7);
        s.Type(BareNna);
        bare.GetComponent<Collider2D>().ShouldBeNull();
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_beginning_of_a_letter_in_play_is_no_mistake_and_waits_for_the_rest()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        s.Balloon(14);
        s.Type(BareNna);
        // One second is longer than both the wait before a pop and the 0.4 seconds a mistake
        // stays, so the text is neither popped nor cleared.
        s.Host.Run(1);
        s.Field.text.ShouldBe(BareNna);
        mistakes.Seen.ShouldBeEmpty();
        s.Type("\u0DD4");
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_wrong_sign_after_a_beginning_is_a_mistake()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        s.Balloon(14);
        s.Type(BareNna).Type("\u0DD2");
        // The report holds the whole text, beginning and wrong sign together, not just the last
        // key.
        mistakes.Seen.ShouldBe([new TypingMistake(NnaI, NnaU)]);
        s.Host.Run(0.5);
        s.Field.text.ShouldBe("");
    }

    [Fact]
    public void A_letter_in_canonical_pieces_pops_its_balloon()
    {
        using var mistakes = new Mistakes();
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>();
        s.Balloon(12);
        // U+0DD9 followed by U+0DCA is the canonical decomposition of U+0DDA, so the pieces must
        // compare equal to the composed letter. On the way there, no piece may count as a mistake.
        s.Type("\u0DB1").Type("\u0DD9").Type("\u0DCA");
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(100);
        mistakes.Seen.ShouldBeEmpty();
    }

    [Fact]
    public void A_space_is_no_mistake()
    {
        using var mistakes = new Mistakes();
        var s = TwoBalloons();
        s.Type(" ");
        s.Host.Run(0.5);
        mistakes.Seen.ShouldBeEmpty();
    }

    [Fact]
    public void Nothing_is_judged_while_the_game_is_held()
    {
        using var mistakes = new Mistakes();
        var s = TwoBalloons();
        // With the time scale at 0 the text stays in the field unjudged, even after a second of
        // running.
        s.Host.Engine.Time.timeScale = 0;
        s.Type(Ra);
        s.Host.Run(1);
        mistakes.Seen.ShouldBeEmpty();
        s.Field.text.ShouldBe(Ra);
    }

    [Fact]
    public void A_letter_of_a_per_letter_level_with_none_in_play_is_a_mistake_though_the_level_empties_the_field()
    {
        using var mistakes = new Mistakes();
        var s = PerLetterScene.Level7();
        var live = s.GlyphOf(s.Only());
        var other = s.Controller.Glyphs.First(g => g != live);
        // The level empties the field itself, so the report has to carry the typed letter and
        // cannot rely on reading the field afterwards.
        s.Type(other);
        mistakes.Seen.ShouldBe([new TypingMistake(other, live)]);
        score.gamescore.ShouldBe(0);
    }
}

[Collection(PlayStateCollection.Name)]
public class MistakeNoteTests
{
    [Fact]
    public void A_mistake_shows_the_letter_typed_beside_the_one_meant_with_its_name_and_keys_and_the_field_flashes()
    {
        using var level = new Akuru.Game.Tests.Control.LevelOne().UntilPlay();
        // With exactly one balloon in play, its letter is the one that can be meant, so the note's
        // content is predictable.
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1, 20);
        var live = LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag];
        var wrong = LetterSets.GlyphsOf(LetterSets.Set1Tags()).First(g => g != live);
        // The resting colour is read before the mistake, so the test can show both that the field
        // changes and that it returns to the same colour once the note is hidden.
        var calm = level.Field.color;
        level.Host.Type(wrong);
        var note = level.Scene.Find("mistakeNote")!;
        note.activeSelf.ShouldBeTrue();
        Part(note, "typed").ShouldBe(wrong);
        Part(note, "meant").ShouldBe(live);
        Part(note, "latin").ShouldBe(LetterNames.Romanised(live));
        Part(note, "keys").ShouldBe("type " + KeyLegend.For(live));
        level.Field.color.ShouldNotBe(calm);
        level.Host.Run(2);
        note.activeSelf.ShouldBeFalse();
        level.Field.color.ShouldBe(calm);
    }

    private static string Part(GameObject note, string name) => note.FindChild(name)!.GetComponent<Text>()!.text;
}
