/*
 * Checks the levels that bring balloons one at a time, 6 and 7, and the gravity range they share
 * as a rule with level 8. A test takes the live balloon from a PerLetterScene, types its glyph or
 * lets it escape, and then steps a frame, because the next balloon is made by a per-frame check
 * and not by the pop or the miss itself. An escape asks for that balloon through a static flag,
 * Level_06_hit.hit for level 6, which the check clears again. Scores and letter lists are static
 * too, so expected totals count from a freshly built scene.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Levels;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, since scores, hit
/// flags and letter lists are static and parallel tests would change each other's values.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class PerLetterTests
{
    /// <summary>
    /// The order matters: an index in this array picks the matching list in
    /// Level_06_controll.LetterLists and the letter given to BalloonOf.
    /// </summary>
    private static readonly string[] Set12 = LetterSets.Set1And2Tags();
    private static readonly string[] Set2W3 = LetterSets.Set2W3Tags();

    [Fact]
    public void Level_6_typing_the_balloons_letter_pops_it_scores_100_and_brings_the_next_balloon_on_the_next_frame()
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        var glyph = s.GlyphOf(balloon);
        s.Type(glyph);

        // The score is kept twice, as a plain number and inside an IntExt, and both have to move
        // together.
        score.gamescore.ShouldBe(100);
        score.gamescoreExt.get().ShouldBe(100);
        s.Score.text.ShouldBe("100");
        s.Field.text.ShouldBe("");
        balloon.GetComponent<Rigidbody2D>().ShouldBeNull();
        balloon.GetComponent<Collider2D>().ShouldBeNull();
        balloon.GetComponent<SpriteRenderer>().ShouldBeNull();
        balloon.GetComponentsInChildren<SpriteRenderer>().ShouldNotContain(r => r.sprite != null && r.sprite.Name.StartsWith("letter", StringComparison.Ordinal));
        balloon.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(Level_06_controll.spriteAnimation);
        s.Audio.Played.Count(p => p == "pop").ShouldBe(1);

        // The popped object still exists at this point and plays its animation, but it is out of
        // its letter list, so Only finds just the new balloon. It is gone 1.1 s later.
        s.Host.Frame();
        var next = s.Only();
        next.ShouldNotBe(balloon);
        Set12.ShouldContain(next.tag);
        s.Host.Run(1.1);
        balloon.IsDestroyed.ShouldBeTrue();
    }

    [Theory]
    [InlineData("DA")]
    [InlineData("GA")]
    [InlineData("LA")]
    public void Level_6_an_escaping_balloon_costs_25_in_both_copies_shows_at_least_0_and_brings_the_next(string tag)
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        // The letter drawn is random, so the balloon is given the tag under test. Its list entry
        // has to move as well, or the tag and the list would disagree and the miss could leave the
        // balloon behind in a list.
        balloon.tag = tag;
        Level_06_controll.LetterLists.Single(l => l.Contains(balloon)).Remove(balloon);
        Level_06_controll.LetterLists[Array.IndexOf(Set12, tag)].Add(balloon);

        s.Escape(balloon);

        score.gamescore.ShouldBe(-25);
        score.gamescoreExt.get().ShouldBe(-25);
        // The score itself goes below zero; only the label stops at 0.
        s.Score.text.ShouldBe("0");
        Level_06_controll.LetterLists.ShouldAllBe(l => !l.Contains(balloon));
        s.Host.Frame();
        Level_06_hit.hit.ShouldBeFalse();
        s.Only().ShouldNotBe(balloon);
        s.Host.Run(0.3);
        balloon.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void Level_6_an_object_tagged_01_costs_25_and_brings_no_balloon()
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        var thing = s.Thing(Level_06_hit.PenaltyTag);
        s.Escape(thing);
        s.Host.Frame(2);

        score.gamescore.ShouldBe(-25);
        score.gamescoreExt.get().ShouldBe(-25);
        Level_06_hit.hit.ShouldBeFalse();
        // The penalty object costs points but does not raise the flag, so the balloon already in
        // play stays the only one.
        s.Only().ShouldBe(balloon);
        s.Host.Run(0.3);
        thing.IsDestroyed.ShouldBeTrue();
    }

    [Theory]
    [InlineData("BA")]
    [InlineData("Untagged")]
    [InlineData("Heart")]
    public void Level_6_an_object_with_another_tag_passes_the_miss_area_untouched(string tag)
    {
        var s = PerLetterScene.Level6();
        var thing = s.Thing(tag);
        s.Escape(thing);
        s.Host.Run(0.5);

        score.gamescore.ShouldBe(0);
        thing.IsDestroyed.ShouldBeFalse();
        s.Live().Count.ShouldBe(1);
    }

    [Fact]
    public void Level_6_a_pop_and_an_escape_together_bring_two_balloons()
    {
        var s = PerLetterScene.Level6();
        var first = s.Only();
        // The second balloon must carry another letter, or typing would pop both. It takes index
        // 0, or index 1 when the first balloon already has index 0.
        var second = s.BalloonOf(Array.IndexOf(Set12, first.tag) == 0 ? 1 : 0);
        // Starting on the miss line makes it escape in the same frame that answers the pop, so two
        // requests for a balloon meet.
        second.Position = new System.Numerics.Vector3(0, Akuru.Game.Scenes.LevelScene.MissLineY, 0);
        s.Type(s.GlyphOf(first));
        s.Host.Frame();

        score.gamescore.ShouldBe(100 - 25);
        // One balloon answers the pop and one the escape; if the two requests were merged into
        // one, only a single balloon would be live.
        s.Live().Count.ShouldBe(2);
        s.Live().ShouldNotContain(first);
        s.Live().ShouldNotContain(second);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Level_7_with_the_default_range_always_starts_with_a(int seed)
    {
        var s = PerLetterScene.Level7(seed);
        // Five seeds give the same letter, which shows that the first balloon does not hang on the
        // random draw.
        s.Only().tag.ShouldBe("AA");
    }

    [Fact]
    public void Level_7_later_balloons_come_from_all_thirteen_letters()
    {
        var s = PerLetterScene.Level7();
        var seen = new HashSet<string>();
        // An even draw would bring each of the thirteen letters about 23 times in 300 turns,
        // enough to see them all. 300 pops at 100 points also give the 30000 checked at the end.
        for (var n = 0; n < 300; n++)
        {
            s.Type(s.GlyphOf(s.Only()));
            s.Host.Frame();
            seen.Add(s.Only().tag);
        }
        seen.ShouldBe(Set2W3, ignoreOrder: true);
        score.gamescore.ShouldBe(30000);
    }

    [Fact]
    public void Level_7_escapes_ask_for_the_next_balloon_through_its_own_flag()
    {
        var s = PerLetterScene.Level7();
        var balloon = s.Only();
        s.Escape(balloon);
        // Read before the next frame, while a request would still be standing, so a miss that
        // raised level 6's flag by mistake would be caught.
        Level_06_hit.hit.ShouldBeFalse();
        s.Host.Frame();
        s.Only().ShouldNotBe(balloon);
        score.gamescore.ShouldBe(-25);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void A_one_at_a_time_balloon_is_coloured_and_lettered_after_its_draw(int level)
    {
        var s = level == 6 ? PerLetterScene.Level6() : PerLetterScene.Level7();
        var c = (OneAtATimeController)s.Controller;
        c.Balloonsprites.Select(b => b!.Name).ShouldBe(new[] { "red", "green", "yellow", "orange" });
        for (var n = 0; n < 40; n++)
        {
            var balloon = s.Only();
            var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
            c.Balloonsprites.ShouldContain(renderers[0].sprite);
            // The letter sprite has to match the glyph of the balloon's tag, because the tag
            // decides what must be typed.
            renderers[2].sprite!.Name.ShouldBe("letter " + s.GlyphOf(balloon));
            s.Type(s.GlyphOf(balloon));
            s.Host.Frame();
        }
    }

    [Fact]
    public void A_letter_of_the_set_with_no_live_balloon_empties_the_field_and_brings_no_balloon()
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        var other = Set12.First(t => t != balloon.tag);
        // A marker text: finding "0" afterwards proves that the label was written again although
        // the score did not change.
        s.Score.text = "untouched";
        s.Type(LetterSets.BaseLetters[other]);
        s.Host.Frame();

        s.Field.text.ShouldBe("");
        score.gamescore.ShouldBe(0);
        s.Score.text.ShouldBe("0");
        s.Only().ShouldBe(balloon);
        ((OneAtATimeController)s.Controller).clonedestroy.ShouldBeFalse();
    }

    [Theory]
    [InlineData("\u0DB6")]
    [InlineData("d")]
    public void A_text_that_is_no_glyph_of_the_set_stays_in_the_field(string typed)
    {
        var s = PerLetterScene.Level6();
        // Here the marker has to survive, since a text outside the set must not reach the scoring
        // at all.
        s.Score.text = "untouched";
        s.Type(typed);
        s.Field.text.ShouldBe(typed);
        s.Score.text.ShouldBe("untouched");
        s.Live().Count.ShouldBe(1);
    }

    [Fact]
    public void While_paused_a_correct_letter_pops_nothing_and_stays_in_the_field()
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        // A time scale of 0 is the paused state. The typed text is then left alone, unlike a
        // letter of the set during play, which empties the field.
        s.Time.timeScale = 0;
        s.Type(s.GlyphOf(balloon));
        s.Field.text.ShouldBe(s.GlyphOf(balloon));
        score.gamescore.ShouldBe(0);
        s.Live().ShouldBe(new[] { balloon });
    }

    [Fact]
    public void The_per_frame_check_makes_the_next_balloon_while_paused_too()
    {
        var s = PerLetterScene.Level6();
        s.Time.timeScale = 0;
        // Raising the flag by hand stands for an escape without removing any balloon, so the old
        // one and the new one make two.
        Level_06_hit.hit = true;
        s.Host.Frame();
        Level_06_hit.hit.ShouldBeFalse();
        s.Live().Count.ShouldBe(2);
    }

    [Theory]
    [InlineData(6, -0.07f, -0.06f)]
    [InlineData(7, -0.09f, -0.08f)]
    [InlineData(8, -0.1f, -0.05f)]
    public void Balloons_rise_with_a_gravity_scale_from_the_levels_range(int level, float low, float high)
    {
        // Only level 8 has a waiting range to shorten, so the setup tests the controller's type
        // before it writes one.
        var s = new PerLetterScene(level switch { 6 => () => new Level_06_controll(), 7 => () => new Level_07_controll(), _ => () => new Level_08_controll() },
            PerLetterWiring.MissArea<level_08_hit>, c => { if (c is Level_08_controll e) (e.minseconds, e.maxseconds) = (0.02f, 0.05f); });
        for (var n = 0; n < 30; n++)
        {
            // A negative gravity scale turns gravity round, so the body rises; a value nearer to
            // zero rises more slowly.
            foreach (var b in s.Live()) b.GetComponent<Rigidbody2D>()!.gravityScale.ShouldBeInRange(low, high);
            // Levels 6 and 7 need a pop before they bring another balloon to measure. Level 8
            // brings its own on the timer.
            if (s.Controller is OneAtATimeController) s.Type(s.GlyphOf(s.Live()[0]));
            s.Host.Frame();
        }
        // The range check inside the loop passes when there are no balloons, so this makes sure
        // there were some to measure.
        s.Live().Count.ShouldBeGreaterThan(0);
    }
}
