/*
 * Checks what happens when a balloon reaches the miss line: 25 points go, it leaves the live
 * lists, and it is destroyed shortly after. The first tests use a small PerLetterScene and make
 * balloons by hand; those for levels 5 and 8 to 10 load a whole level through LevelOne and move a
 * spawned balloon onto the line. The live lists, the score and the escape flags are static, so one
 * balloon can sit in several lists, and a catch or a pop has to clear it from them all.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Levels;

/// <summary>Misses in levels 5 to 8, and pops that come after them.</summary>
[Collection(PlayStateCollection.Name)]
public class PerLetterMissTests
{
    private static readonly string DA = LetterSets.BaseLetters["DA"];

    /// <summary>
    /// Gaps of 100 seconds keep the controller from adding balloons during a test, beyond the first
    /// one it makes as the scene starts.
    /// </summary>
    private static PerLetterScene StillLevel8() => PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (100f, 100f));

    [Fact]
    public void A_caught_balloon_leaves_every_live_list_it_is_in_so_a_later_pop_finds_nothing()
    {
        var s = StillLevel8();
        var balloon = s.BalloonOf(0);
        // As if another spawner had listed it too.
        baseClass.gamelist.Add(balloon);
        BonusBalloon.gamelist.Add(balloon);

        s.Escape(balloon);
        score.gamescore.ShouldBe(-25);
        LiveLists.All().ShouldAllBe(list => !list.Contains(balloon));

        // The balloon leaves the lists at the catch itself but is destroyed a little later, so the
        // two are checked apart.
        s.Host.Run(0.3);
        balloon.IsDestroyed.ShouldBeTrue();
        s.Type(DA);
        score.gamescore.ShouldBe(-25);
        score.gamescoreExt.get().ShouldBe(-25);
        s.Audio.Played.ShouldNotContain("pop");
        // A letter that matches no balloon is still cleared from the field.
        s.Field.text.ShouldBe("");
    }

    [Fact]
    public void A_destroyed_balloon_left_in_a_letters_list_is_neither_popped_nor_paid_for()
    {
        var s = StillLevel8();
        // Drops whatever the controller has already put there, so the list holds exactly the two
        // balloons made next.
        Level_08_controll.DA_gamelist.Clear();
        var gone = s.BalloonOf(0);
        var live = s.BalloonOf(0);
        s.Scene.Destroy(gone);
        s.Host.Frame();
        gone.IsDestroyed.ShouldBeTrue();
        // Destroying an object does not take it off the list, which leaves a dead entry ahead of
        // the live one.
        Level_08_controll.DA_gamelist.ShouldContain(gone);

        s.Type(DA);
        // The dead entry comes first yet earns nothing: 100 points and one sound are for the live
        // balloon, and both entries are gone afterwards.
        score.gamescore.ShouldBe(100);
        score.gamescoreExt.get().ShouldBe(100);
        s.Score.text.ShouldBe("100");
        s.Audio.Played.Count(p => p == "pop").ShouldBe(1);
        Level_08_controll.DA_gamelist.ShouldBeEmpty();
        live.GetComponent<Collider2D>().ShouldBeNull();
    }

    [Fact]
    public void A_popped_balloon_leaves_the_other_live_lists_too()
    {
        var s = StillLevel8();
        var balloon = s.BalloonOf(0);
        baseClass.gamelist.Add(balloon);
        s.Type(DA);
        LiveLists.All().ShouldAllBe(list => !list.Contains(balloon));
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_level_6_balloon_caught_at_the_top_leaves_its_list_and_any_other()
    {
        var s = PerLetterScene.Level6();
        var balloon = s.Only();
        baseClass.gamelist.Add(balloon);
        s.Escape(balloon);
        LiveLists.All().ShouldAllBe(list => !list.Contains(balloon));
        s.Type(s.GlyphOf(balloon));
        score.gamescore.ShouldBe(-25);
    }

    [Fact]
    public void Level_5_lets_a_heart_through_and_charges_a_miss_for_a_balloon()
    {
        using var level = new LevelOne(level: 5);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        level.Scene.Find("missLine")!.GetComponent<Level05_hit>().ShouldNotBeNull();
        level.Host.RunUntil(() => baseClass.gamelist.Count > 0, 10);
        var balloon = baseClass.gamelist[0];
        var heart = level.Scene.Add(new GameObject("heart") { tag = Hit_objectDetect.SpareTag });
        // No gravity, so the heart stays on the miss line where it is put and is not merely
        // passing through.
        heart.AddComponent(new Rigidbody2D { gravityScale = 0 });
        heart.AddComponent(new CircleCollider2D());

        heart.Position = new Vector3(0, LevelScene.MissLineY, 0);
        level.Host.Run(0.5);
        heart.IsDestroyed.ShouldBeFalse();
        score.gamescore.ShouldBe(0);

        var before = score.gamescore;
        balloon.Position = new Vector3(0, LevelScene.MissLineY, 0);
        level.Host.Frame(2);
        // The heart left the score at 0, so the balloon brings it to -25, in both the plain score
        // and its IntExt copy.
        score.gamescore.ShouldBe(before - 25);
        score.gamescoreExt.get().ShouldBe(before - 25);
        baseClass.gamelist.ShouldNotContain(balloon);
        level.Host.Run(0.3);
        balloon.IsDestroyed.ShouldBeTrue();
    }

    /// <summary>
    /// Only level 8 has the "perLetter" kind, as levels 9 and 10 are tested with just the bonus and
    /// letter spawners.
    /// </summary>
    public static TheoryData<int, string> BonusLevelEscapers() => new()
    {
        { 8, "bonus" }, { 8, "letters" }, { 8, "perLetter" }, { 9, "bonus" }, { 9, "letters" }, { 10, "bonus" }, { 10, "letters" },
    };

    [Theory]
    [MemberData(nameof(BonusLevelEscapers))]
    public void In_levels_8_to_10_any_escaping_balloon_costs_25_and_leaves_every_live_list(int n, string kind)
    {
        using var level = new LevelOne(level: n);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // Worked out anew on each call, because the letter list that gets the first balloon is not
        // known beforehand. First throws when all of them are empty, so the wait below uses Any
        // for that kind.
        List<GameObject> List() => kind switch
        {
            "bonus" => BonusBalloon.gamelist,
            "letters" => baseClass.gamelist,
            _ => Level_08_controll.LetterLists.First(l => l.Count > 0),
        };
        level.Host.RunUntil(() => kind == "perLetter" ? Level_08_controll.LetterLists.Any(l => l.Count > 0) : List().Count > 0, 30);
        // Kept in a variable so that the balloon is taken from the very list that was found
        // filled.
        var list = List();
        var balloon = list[0];
        // Points on the board, so the label shows the charge.
        score.gamescore = 300;
        // The score is held twice, and both forms must start at 300 for both to read 275 after the
        // charge.
        score.gamescoreExt = new IntExt(300);

        balloon.Position = new Vector3(0, LevelScene.MissLineY, 0);
        level.Host.Frame(2);

        score.gamescore.ShouldBe(275);
        score.gamescoreExt.get().ShouldBe(275);
        LiveLists.All().ShouldAllBe(l => !l.Contains(balloon));
        level.Label("score").ShouldBe("275");
    }

    [Fact]
    public void The_navigation_reset_empties_every_letters_list_and_clears_both_escape_flags()
    {
        // Gaps of 0.02 to 0.03 seconds soon give more than ten balloons spread over the letter
        // lists.
        var s = PerLetterScene.Level8(c => (c.minseconds, c.maxseconds) = (0.02f, 0.03f));
        s.Host.RunUntil(() => s.Live().Count > 10, 10);
        // A level 8 controller fills only its own lists, so those of levels 6 and 7 get a balloon
        // by hand; otherwise the reset would have nothing to empty there.
        foreach (var list in Level_06_controll.LetterLists.Concat(Level_07_controll.LetterLists)) list.Add(s.Live()[0]);
        Level_06_hit.hit = true;
        Level_07_hit.hit = true;

        destroyer.reset(s.Time);

        LiveLists.PerLetter().ShouldAllBe(list => list.Count == 0);
        Level_06_hit.hit.ShouldBeFalse();
        Level_07_hit.hit.ShouldBeFalse();
    }
}
