/*
 * Checks level 8, where balloons keep arriving on a timer until a cap is reached. A test builds a
 * PerLetterScene, moves the game on through its Host, then reads the live balloons, the static
 * letter lists on Level_08_controll and the score. The waiting range decides what a test can see:
 * a few hundredths of a second fills the field quickly, while 100 seconds keeps further balloons
 * out of a test about typing.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.Tests.Levels;

/// <summary>Level 8's stream of per-letter balloons.</summary>
[Collection(PlayStateCollection.Name)]
public class PerLetterStreamTests
{
    /// <summary>
    /// A tag's position here is also the index of its list in Level_08_controll.LetterLists, so
    /// both have to keep the same order.
    /// </summary>
    private static readonly string[] Full = LetterSets.FullTags();

    /// <summary>
    /// With waits of at most 0.05 s, 80 balloons need roughly 4 s of play, well inside the 30 s
    /// limits used below.
    /// </summary>
    private static PerLetterScene Quick() => PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (0.02f, 0.05f));

    [Fact]
    public void Level_8_makes_80_balloons_and_then_no_more()
    {
        var s = Quick();
        var c = (Level_08_controll)s.Controller;
        s.Host.RunUntil(() => c.k == Level_08_controll.Cap, 30);
        s.Live().Count.ShouldBe(80);
        // Five more seconds is time for about a hundred further waits, so a stream that ignored
        // the cap would show here.
        s.Host.Run(5);
        c.k.ShouldBe(80);
        s.Live().Count.ShouldBe(80);
    }

    [Fact]
    public void Level_8_waits_between_one_and_a_half_and_two_seconds_by_default()
    {
        var s = PerLetterScene.Level8();
        s.Live().Count.ShouldBe(1);
        // 1.45 s is just short of the smallest wait of 1.5 s; the 0.6 s that follows brings the
        // total to 2.05 s, just past the longest wait of 2 s.
        s.Host.Run(1.45);
        s.Live().Count.ShouldBe(1);
        s.Host.Run(0.6);
        s.Live().Count.ShouldBe(2);
    }

    [Fact]
    public void Level_8_balloons_show_their_whole_lettered_picture_on_their_own_renderer_and_join_their_letters_list()
    {
        var s = Quick();
        s.Host.RunUntil(() => s.Live().Count >= 60, 30);
        foreach (var balloon in s.Live())
        {
            var k = Array.IndexOf(Full, balloon.tag);
            k.ShouldBeGreaterThanOrEqualTo(0);
            Level_08_controll.LetterLists[k].ShouldContain(balloon);
            var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
            renderers[0].sprite!.Name.ShouldBe("balloon " + LetterSets.BaseLetters[balloon.tag]);
            // The one-at-a-time levels put a separate letter sprite on this renderer; here the
            // letter is part of the balloon's picture, so it stays empty.
            renderers[2].sprite.ShouldBeNull();
        }
        s.Live().Select(b => b.tag).Distinct().Count().ShouldBeGreaterThan(15);
    }

    [Fact]
    public void Level_8_writes_the_right_screen_edge_at_start_and_spreads_its_balloons_across_a_band_clear_of_both_edges()
    {
        var s = PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (0.02f, 0.03f));
        var edge = s.Scene.MainCamera!.ScreenToWorldPoint(new System.Numerics.Vector3(600, 1024, 0)).X;
        s.Host.Engine.Log.Recent.ShouldContain(l => l.StartsWith("ballwidth " + edge.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var half = s.Controller.originalObject.GetComponent<SpriteRenderer>()!.bounds.size.X / 2;
        // The band ends where a balloon's outer side is still 0.9 units inside the screen edge,
        // hence half the width plus 0.9.
        s.Controller.maxwidth.ShouldBe(edge - (half + 0.9f), 1e-4f);

        s.Host.RunUntil(() => s.Live().Count >= 30, 10);
        var xs = s.Live().Select(b => b.Position.X).ToArray();
        xs.ShouldAllBe(x => MathF.Abs(x) <= s.Controller.maxwidth + 1e-4f);
        xs.Min().ShouldBeLessThan(-0.3f * s.Controller.maxwidth);
        xs.Max().ShouldBeGreaterThan(0.3f * s.Controller.maxwidth);
    }

    [Fact]
    public void Two_live_balloons_of_one_letter_pop_together_for_200_and_empty_its_list_and_the_field()
    {
        var s = PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (100f, 100f));
        // Takes the opening balloon out of its list without destroying it. Had it been a DA, it
        // would pop along with the two below and make the score 300.
        foreach (var b in s.Live().ToArray()) Level_08_controll.LetterLists[Array.IndexOf(Full, b.tag)].Remove(b);
        var one = s.BalloonOf(0);
        var two = s.BalloonOf(0);
        s.Type(LetterSets.BaseLetters["DA"]);

        Level_08_controll.DA_gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(200);
        score.gamescoreExt.get().ShouldBe(200);
        s.Score.text.ShouldBe("200");
        s.Field.text.ShouldBe("");
        foreach (var b in new[] { one, two })
        {
            b.GetComponent<SpriteRenderer>().ShouldBeNull();
            b.GetComponent<Collider2D>().ShouldBeNull();
            b.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(Level_08_controll.spriteAnimation);
        }
        s.Audio.Played.Count(p => p == "pop").ShouldBe(2);
    }

    [Fact]
    public void Typing_m_with_no_live_m_balloon_changes_no_score_and_empties_the_field()
    {
        var s = PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (100f, 100f));
        foreach (var list in Level_08_controll.LetterLists) list.Clear();
        s.Type(LetterSets.BaseLetters["MA"]);
        score.gamescore.ShouldBe(0);
        s.Field.text.ShouldBe("");
        s.Score.text.ShouldBe("0");
    }
}
