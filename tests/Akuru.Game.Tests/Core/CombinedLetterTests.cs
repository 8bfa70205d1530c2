/*
 * Tests the spawners of combined letters: the glyph sets they install, how they name balloons, and
 * which balloons a typed text pops. Most tests build a scene with CombinedLetterScene.Of, place
 * balloons by set index with Balloon, type a glyph, then read the shared list, the score and the
 * field. The list and score are static, so each test relies on the new scene starting them afresh.
 * Two tests instead tune the spawner to run by itself and judge what it drew.
 */
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class CombinedLetterTests
{
    /// <summary>
    /// Entries 12 and 13 of PiliAkuru_Easy both have this glyph, which is why typing it once pops
    /// balloons of both.
    /// </summary>
    private const string Ne = "\u0DB1\u0DDA";
    private const string BareNna = "\u0DAB";
    /// <summary>
    /// Begins with BareNna, so after the first character the field cannot yet tell which of the two
    /// is meant.
    /// </summary>
    private const string NnaU = "\u0DAB\u0DD4";

    public static TheoryData<string> Kinds => new() { nameof(MhapranaLetters), nameof(SanLetters), nameof(PiliAkuru_Easy), nameof(PiliAkuruHard) };

    private static CombinedLetterScene SceneOf(string kind, Action<NewLevelsBaseClass>? tune = null) => kind switch
    {
        nameof(MhapranaLetters) => CombinedLetterScene.Of<MhapranaLetters>(tune),
        nameof(SanLetters) => CombinedLetterScene.Of<SanLetters>(tune),
        nameof(PiliAkuru_Easy) => CombinedLetterScene.Of<PiliAkuru_Easy>(tune),
        _ => CombinedLetterScene.Of<PiliAkuruHard>(tune),
    };

    /// <summary>
    /// Must pair each kind with the same set as SceneOf does; in both, the last arm serves
    /// PiliAkuruHard.
    /// </summary>
    private static string[] SetOf(string kind) => kind switch
    {
        nameof(MhapranaLetters) => LetterSets.MhapranaLetters(),
        nameof(SanLetters) => LetterSets.SanLetters(),
        nameof(PiliAkuru_Easy) => LetterSets.PiliAkuru_Easy(),
        _ => LetterSets.PiliAkuruHard(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_spawner_installs_its_glyph_set_with_a_picture_for_every_entry(string kind)
    {
        var s = SceneOf(kind);
        var set = SetOf(kind);
        s.Spawner.letters.ShouldBe(set);
        s.Spawner.sprites.Count.ShouldBe(25);
        // The picture list has 25 places whatever the size of the set. A set of 20 glyphs would
        // fill places 0 to 19 and leave 20 to 24 null.
        for (var k = 0; k < 25; k++)
        {
            if (k < set.Length) s.Spawner.sprites[k]!.Name.ShouldBe("letter " + set[k]);
            else s.Spawner.sprites[k].ShouldBeNull();
        }
        s.Spawner.maxletterrandom.ShouldBe(set.Length - 1);
    }

    [Fact]
    public void Balloons_are_named_after_their_glyph_and_the_family_number_and_keep_the_template_tag()
    {
        // The scene sets createtime to 1000 to keep the spawner idle; the tuning runs after that
        // and lets it make balloons quickly.
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>(sp => { sp.createtime = 0; sp.minseconds = 0.05f; sp.maxseconds = 0.1f; });
        s.Host.RunUntil(() => NewLevelsBaseClass.gamelist.Count >= 40, 30);
        var set = LetterSets.PiliAkuru_Easy();
        foreach (var b in NewLevelsBaseClass.gamelist)
        {
            var glyph = NewLevelsBaseClass.GlyphOf(b.name);
            set.ShouldContain(glyph);
            b.name.ShouldBe(glyph + "_" + NewLevelsBaseClass.ListNumber);
            b.tag.ShouldBe(s.Spawner.originalObject.tag);
            // The third renderer in the balloon carries the letter picture, so the picture must
            // agree with the glyph in the name.
            b.GetComponentsInChildren<SpriteRenderer>()[2].sprite!.Name.ShouldBe("letter " + glyph);
        }
        baseClass.gamelist.ShouldBeEmpty();
    }

    [Fact]
    public void The_family_number_is_the_identity_of_a_list_that_is_never_replaced()
    {
        var list = NewLevelsBaseClass.gamelist;
        var s = CombinedLetterScene.Of<SanLetters>();
        NewLevelsBaseClass.gamelist.ShouldBeSameAs(list);
        // Balloon names end in this number, so putting another list in its place would change the
        // number and names already given would no longer match.
        NewLevelsBaseClass.ListNumber.ShouldBe(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(list));
        NewLevelsBaseClass.IsFamilyName(s.Balloon(0).name).ShouldBeTrue();
        foreach (var other in new[] { "ran", "ran1", "ran2", "obj3", "obj", "bonus", "level01" }) NewLevelsBaseClass.IsFamilyName(other).ShouldBeFalse();
    }

    [Fact]
    public void The_default_letter_range_never_draws_past_a_short_set()
    {
        // Index 24 fits the 25 picture places but not a shorter glyph set, so the draw must be
        // kept within the set itself.
        var s = CombinedLetterScene.Of<MhapranaLetters>(sp => { sp.maxletterrandom = 24; sp.createtime = 0; sp.minseconds = 0.05f; sp.maxseconds = 0.05f; });
        s.Host.RunUntil(() => NewLevelsBaseClass.gamelist.Count >= 30, 30);
        s.Log.Recent.ShouldNotContain(l => l.Contains("failed"));
        NewLevelsBaseClass.gamelist.ShouldAllBe(b => LetterSets.MhapranaLetters().Contains(NewLevelsBaseClass.GlyphOf(b.name)));
    }

    [Fact]
    public void Typing_ne_pops_the_balloons_of_both_its_entries_and_the_second_entry_meets_an_empty_field()
    {
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>();
        var first = s.Balloon(12);
        // Sits between the two matching balloons in the list, so removing its neighbours must
        // neither take it along nor stop the search early.
        var other = s.Balloon(0);
        var second = s.Balloon(13);
        s.Type(Ne);
        NewLevelsBaseClass.gamelist.ShouldBe(new[] { other });
        score.gamescore.ShouldBe(200);
        score.gamescoreExt.get().ShouldBe(200);
        s.Field.text.ShouldBe("");
        s.Score.text.ShouldBe("200");
        foreach (var b in new[] { first, second })
        {
            // The pop strips body and collider at once, while the object stays for its animation
            // and is destroyed within the 1.1 seconds run below.
            b.GetComponent<Rigidbody2D>().ShouldBeNull();
            b.GetComponent<Collider2D>().ShouldBeNull();
            b.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(NewLevelsBaseClass.spriteAnimation);
        }
        s.Audio.Played.Count(p => p == "pop").ShouldBe(2);
        s.Host.Run(1.1);
        first.IsDestroyed.ShouldBeTrue();
        second.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void The_bare_nna_pops_only_its_own_balloons_and_leaves_those_with_a_vowel_sign()
    {
        var s = CombinedLetterScene.Of<PiliAkuruHard>();
        var bare = s.Balloon(13);
        var withSign = s.Balloon(14);
        s.Type(BareNna);
        // ණ begins ණු, so the field holds it back a moment before telling the spawners.
        s.Host.Run(0.6);
        NewLevelsBaseClass.gamelist.ShouldBe(new[] { withSign });
        bare.GetComponent<Collider2D>().ShouldBeNull();
        // Only the bare balloon counts, 100; the one with the sign adds its own 100 after the
        // second text.
        score.gamescore.ShouldBe(100);
        s.Type(NnaU);
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(200);
    }

    [Theory]
    [InlineData(Ne + Ne)]
    public void A_text_that_is_not_exactly_one_glyph_of_the_set_pops_nothing(string typed)
    {
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>();
        s.Balloon(12);
        s.Score.text = "untouched";
        s.Type(typed);
        NewLevelsBaseClass.gamelist.Count.ShouldBe(1);
        score.gamescore.ShouldBe(0);
        // Only a pop empties the field; a text that matches nothing stays there, and the label is
        // not rewritten.
        s.Field.text.ShouldBe(typed);
        s.Score.text.ShouldBe("untouched");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Nothing_pops_while_the_time_scale_is_not_one(float scale)
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        s.Balloon(2);
        // Set after the balloon is made, so only the typing meets the changed scale. The 0.5 row
        // shows that slowed time blocks a pop just as stopped time does.
        s.Host.Engine.Time.timeScale = scale;
        s.Type(LetterSets.SanLetters()[2]);
        NewLevelsBaseClass.gamelist.Count.ShouldBe(1);
        score.gamescore.ShouldBe(0);
    }

    [Fact]
    public void A_balloon_renamed_without_the_family_ending_is_passed_over_without_a_failure()
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        var odd = s.Balloon(1);
        odd.name = LetterSets.SanLetters()[1];
        // Follows the renamed balloon in the list, so it pops only if the search gets past the
        // name that has no ending to split off.
        var ordinary = s.Balloon(1);
        s.Type(LetterSets.SanLetters()[1]);
        s.Log.Recent.ShouldNotContain(l => l.Contains("failed"));
        // Its name still starts with the glyph, so it pops with its sibling.
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
        ordinary.GetComponent<Collider2D>().ShouldBeNull();
        score.gamescore.ShouldBe(200);
    }

    [Fact]
    public void Popping_writes_both_pieces_of_each_visited_name_to_the_log()
    {
        var s = CombinedLetterScene.Of<MhapranaLetters>();
        s.Balloon(3);
        // Types entry 0 while the only balloon is entry 3: names are split and logged as they are
        // visited, whether or not they match.
        s.Type(LetterSets.MhapranaLetters()[0]);
        s.Log.Recent.ShouldContain("split [0] =" + LetterSets.MhapranaLetters()[3]);
        // Both pieces are logged with the same prefix, so only the text after it tells the glyph
        // from the number.
        s.Log.Recent.ShouldContain("split [0] =" + NewLevelsBaseClass.ListNumber);
    }
}
