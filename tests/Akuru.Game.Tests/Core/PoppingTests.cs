/*
 * Checks what happens when the player types a letter: live balloons carrying that letter leave
 * baseClass.gamelist, score 100 each, lose their physics and picture, play the pop and vanish a
 * second later. Each test builds a LetterScene, gives its balloons known tags, types into the
 * field and then reads the list, the score and the label. The list and the score are static, so
 * the class belongs to the play-state collection, whose test classes xUnit runs one after another.
 */
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class PoppingTests
{
    private const string DA = "\u0DAF";

    /// <summary>
    /// Builds a scene with exactly two balloons. Waits of 100 seconds keep the spawner from adding
    /// a third while a test runs, and the tags are set last because Tag needs both balloons to
    /// exist.
    /// </summary>
    private static LetterScene TwoBalloons(string first, string second)
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 100; sp.maxseconds = 100; sp.createtime = 0; });
        s.RunUntilBalloons(1);
        // A second balloon right behind the first in the list.
        s.Spawner.i = 0;
        s.Spawner.j = 1;
        s.Spawner.cloneCreate();
        return s.Tag(first, second);
    }

    [Fact]
    public void Two_balloons_of_one_letter_pop_together_and_score_200()
    {
        var s = TwoBalloons("DA", "DA");
        // Copied before typing, because the pop empties the list and the checks below still need
        // the objects.
        var balloons = baseClass.gamelist.ToArray();
        s.Type(DA);
        baseClass.gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(200);
        score.gamescoreExt.get().ShouldBe(200);
        s.Field.text.ShouldBe("");
        s.Score.text.ShouldBe("200");
        foreach (var b in balloons)
        {
            b.GetComponent<Rigidbody2D>().ShouldBeNull();
            b.GetComponent<Collider2D>().ShouldBeNull();
            b.GetComponent<SpriteRenderer>().ShouldBeNull();
            b.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(baseClass.spriteAnimation);
            b.GetComponentInChildren<ParticleSystem>()!.isPlaying.ShouldBeTrue();
        }
        s.Audio.Played.Count(p => p == "pop").ShouldBe(2);
    }

    [Fact]
    public void Only_the_balloons_of_the_typed_letter_pop()
    {
        var s = TwoBalloons("WA", "DA");
        var wa = baseClass.gamelist[0];
        s.Type(DA);
        baseClass.gamelist.ShouldBe(new[] { wa });
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_letter_of_the_set_with_no_live_balloon_stays_in_the_field_and_costs_nothing()
    {
        var s = TwoBalloons("WA", "WA");
        // A marker text: its change to "0" shows that the letter was accepted and the label
        // rewritten although nothing popped.
        s.Score.text = "untouched";
        s.Type(DA);
        baseClass.gamelist.Count.ShouldBe(2);
        score.gamescore.ShouldBe(0);
        s.Field.text.ShouldBe(DA);
        s.Score.text.ShouldBe("0");
    }

    /// <summary>
    /// The cases are a doubled glyph, one Sinhala letter outside the set and a Latin letter. The
    /// label keeping its marker shows that the typing was ignored before any scoring.
    /// </summary>
    [Theory]
    [InlineData("\u0DAF\u0DAF")]
    [InlineData("\u0D9A")]
    [InlineData("d")]
    public void A_text_that_is_not_exactly_one_glyph_of_the_set_does_nothing_at_all(string typed)
    {
        var s = TwoBalloons("DA", "DA");
        s.Score.text = "untouched";
        s.Type(typed);
        baseClass.gamelist.Count.ShouldBe(2);
        s.Score.text.ShouldBe("untouched");
        score.gamescore.ShouldBe(0);
    }

    [Fact]
    public void Nothing_pops_while_the_time_scale_is_not_one()
    {
        var s = TwoBalloons("DA", "DA");
        s.Host.Engine.Time.timeScale = 0;
        s.Type(DA);
        baseClass.gamelist.Count.ShouldBe(2);
        // Half speed is tried as well as zero, so a check for "not stopped" would not be enough.
        s.Host.Engine.Time.timeScale = 0.5f;
        // Emptied so that a letter left from the first try cannot be the reason why the second
        // pops nothing.
        s.Field.text = "";
        s.Type(DA);
        baseClass.gamelist.Count.ShouldBe(2);
    }

    [Fact]
    public void A_popped_balloon_stays_for_one_second_and_cannot_pop_again()
    {
        var s = TwoBalloons("DA", "WA");
        var popped = baseClass.gamelist[0];
        var y = popped.Position.Y;
        s.Type(DA);
        s.Host.Run(0.5);
        popped.IsDestroyed.ShouldBeFalse();
        popped.Position.Y.ShouldBe(y);
        // Typed while the popped balloon is still in the scene; the score stays at 100 because it
        // has already left the list.
        s.Type(DA);
        score.gamescore.ShouldBe(100);
        s.Host.Run(0.6);
        popped.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void In_set_2b_typing_AA_pops_every_AA_balloon_once()
    {
        // AA stands at both ends of this set, so a walk over the set meets it twice. Two AA
        // balloons must still give 200, not 400.
        var s = new LetterScene(() => new Level05_objectControll(), LetterSets.GlyphsOf(LetterSets.Set2bTags()),
            sp => { sp.minseconds = 100; sp.maxseconds = 100; });
        s.RunUntilBalloons(1);
        s.Spawner.cloneCreate();
        s.Spawner.cloneCreate();
        s.Tag("AA", "AA", "SA");
        s.Type("\u0D85");
        score.gamescore.ShouldBe(200);
        baseClass.gamelist.Single().tag.ShouldBe("SA");
    }

    [Fact]
    public void A_balloon_already_gone_from_the_scene_is_skipped_and_dropped()
    {
        var s = TwoBalloons("DA", "DA");
        s.Scene.Destroy(baseClass.gamelist[0]);
        s.Host.Frame();
        s.Type(DA);
        // One live balloon gives 100; the destroyed one adds nothing, yet its entry leaves the
        // list too.
        score.gamescore.ShouldBe(100);
        baseClass.gamelist.ShouldBeEmpty();
    }
}
