/*
 * Checks what happens when an object enters the miss area at the top of a combined-letter scene:
 * its effect on the live lists, both score copies, the label and the log. Objects get there in
 * three ways: Intruder creates one inside the area, Escape moves a balloon into it, and one test
 * lets a balloon rise by itself.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class CombinedLetterMissTests
{
    private const string FamilyName = "family";

    [Theory]
    [InlineData(FamilyName)]
    [InlineData("ran")]
    [InlineData("bonus")]
    [InlineData("ran2")]
    [InlineData("obj3")]
    [InlineData("obj")]
    [InlineData("ran1")]
    [InlineData("cloud")]
    public void An_escaping_object_costs_a_miss_leaves_every_live_list_and_goes(string name)
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        // An attribute cannot hold the result of a call, so the FamilyName row is turned into a
        // glyph plus the family ending here.
        var obj = s.Intruder(name == FamilyName ? LetterSets.SanLetters()[0] + NewLevelsBaseClass.NameEnding : name);
        // In every list at once, so a list left holding the destroyed object shows.
        foreach (var list in new[] { NewLevelsBaseClass.gamelist, baseClass.gamelist, BonusBalloon.gamelist, Level_08_controll.LetterLists.First() })
            list.Add(obj);

        s.Host.Frame(2);

        LiveLists.All().ShouldAllBe(list => !list.Contains(obj));
        score.gamescore.ShouldBe(-25);
        score.gamescoreExt.get().ShouldBe(-25);
        // The miss is counted and the lists are cleared first, while the object itself lives a
        // little longer. Running more frames before this line could let it be destroyed and break
        // the check.
        obj.IsDestroyed.ShouldBeFalse();
        s.Host.Run(0.3);
        obj.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void A_Heart_entering_the_area_is_only_logged()
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        var heart = s.Intruder("ran", Hit_objectDetect.SpareTag);
        baseClass.gamelist.Add(heart);
        // A marker text, so that any write to the label shows, even one that would write the same
        // score.
        s.Score.text = "untouched";
        s.Host.Run(0.5);
        heart.IsDestroyed.ShouldBeFalse();
        baseClass.gamelist.ShouldContain(heart);
        score.gamescore.ShouldBe(0);
        s.Score.text.ShouldBe("untouched");
        s.Log.Recent.ShouldContain(l => l.StartsWith("hit object ran ", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_object_that_reaches_the_area_is_logged_with_the_classic_list_number()
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        s.Intruder("obj");
        s.Host.Frame(2);
        // The number is the identity hash of the list object, so it matches only while the same
        // list instance is in use.
        s.Log.Recent.ShouldContain("hit object obj " + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(baseClass.gamelist));
    }

    [Fact]
    public void A_balloon_that_rises_into_the_area_costs_25_on_both_copies_and_the_label_stays_at_zero()
    {
        var s = CombinedLetterScene.Of<MhapranaLetters>();
        var balloon = s.Balloon(4);
        s.Host.RunUntil(() => balloon.IsDestroyed, 120);
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(-25);
        score.gamescoreExt.get().ShouldBe(-25);
        s.Score.text.ShouldBe("0");
        // The balloon is gone, so typing its glyph must not earn anything back.
        s.Type(LetterSets.MhapranaLetters()[4]);
        score.gamescore.ShouldBe(-25);
    }

    [Fact]
    public void Three_pops_and_one_miss_leave_both_copies_at_275()
    {
        var s = CombinedLetterScene.Of<PiliAkuru_Easy>();
        var set = LetterSets.PiliAkuru_Easy();
        s.Balloon(0);
        s.Balloon(5);
        s.Balloon(21);
        var missed = s.Balloon(9);
        s.Type(set[0]).Type(set[5]).Type(set[21]);
        s.Escape(missed);
        // Three pops at 100 each less one miss at 25: 300 - 25 = 275.
        score.gamescore.ShouldBe(275);
        score.gamescoreExt.get().ShouldBe(275);
        s.Score.text.ShouldBe("275");
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
    }

    [Fact]
    public void A_popped_balloon_has_no_collider_left_for_the_area_to_catch()
    {
        var s = CombinedLetterScene.Of<SanLetters>();
        var balloon = s.Balloon(6);
        s.Type(LetterSets.SanLetters()[6]);
        // Moved while the popped balloon may still be playing its animation; a collider left on it
        // would bring the score to 75.
        s.Escape(balloon);
        score.gamescore.ShouldBe(100);
    }
}
