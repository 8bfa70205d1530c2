/*
 * Plays attempts at a level and in free mode to their end and reads the list of letters to
 * practise from the results. The tests type letters or move balloons to the miss line, wait for
 * the end, then read the labels through Shown. They share static state such as baseClass.gamelist,
 * and the collection keeps them from running side by side.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.FreeMode;

namespace Akuru.Game.Tests.Progress;

[Collection(PlayStateCollection.Name)]
public sealed class PractiseListTests
{
    /// <summary>
    /// Objects of the same name may exist on several panels, so Single demands exactly one active.
    /// Empty rows are dropped, which makes the array's length the number of letters listed.
    /// </summary>
    private static string[] Shown(Scene scene, string name) =>
        Enumerable.Range(1, 3)
            .Select(k => scene.FindAll($"{name}{k}").Single(o => o.activeInHierarchy).GetComponent<Text>()!.text)
            .Where(t => t.Length > 0)
            .ToArray();

    [Fact]
    public void A_level_s_results_list_the_letters_that_got_away_with_their_keys_and_none_that_always_popped()
    {
        // Level 3 mixes බ න ම ක ව; ම (key u) and ක (key l) are never typed, ව is typed once and then left.
        string[] ignored = ["ම", "ක"];
        using var level = new LevelOne(level: 3);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        var vaPopped = false;
        // The condition does the playing: each time it is asked, it types what should pop and then
        // reports whether the level has ended.
        level.Host.RunUntil(() =>
        {
            // Walks a copy, so a balloon that leaves the list when its letter is typed cannot
            // upset the loop.
            foreach (var balloon in baseClass.gamelist.ToArray())
            {
                var glyph = LetterSets.BaseLetters[balloon.tag];
                if (balloon.IsDestroyed || balloon.Position.Y < -4.5f || ignored.Contains(glyph)) continue;
                if (glyph == "ව" && vaPopped) continue;
                // Set before typing, so every later ව is skipped and gets away.
                vaPopped |= glyph == "ව";
                level.Host.Type(glyph);
            }
            return level.AnyController.HasEnded;
        }, 60);
        level.Host.Run(0.5);

        var letters = Shown(level.Scene, "practiseLetter");
        // ම and ක have no pops at all and take the first two places in either order. ව has one
        // pop, so it can only come third, and only if another one escaped.
        letters.Take(2).ShouldBe(ignored, ignoreOrder: true);
        letters.ShouldNotContain("බ");
        letters.ShouldNotContain("න");
        if (letters.Length == 3) letters[2].ShouldBe("ව");
        var keys = Shown(level.Scene, "practiseKeys");
        keys.Take(2).ShouldBe(letters.Take(2).Select(l => l == "ම" ? "u" : "l"));
        level.Scene.FindAll("practiseHeading").Single(o => o.activeInHierarchy).GetComponent<Text>()!.text.ShouldBe("Letters to practise");
        // What the panel shows is on disk.
        File.ReadAllText(Path.Combine(level.Folder, "letters.json")).ShouldContain("\"letter\": \"ම\"");
    }

    [Fact]
    public void Free_mode_s_game_over_lists_the_three_lowest_letters_more_misses_first()
    {
        using var game = new FreeModeGame().UntilPlay();
        // Full set: 0 ද, 1 ව, 4 ට, 5 ය. ව pops once and escapes twice; ට escapes three times; ද and ය once each.
        game.BalloonOf(1);
        game.Type("ව");
        // One balloon at a time goes to the miss line, with a frame for the game to count it.
        foreach (var index in new[] { 1, 1, 4, 4, 4, 0, 5, 6, 7, 8 })
        {
            game.BalloonOf(index, LevelScene.MissLineY);
            game.Host.Frame();
        }
        game.Host.RunUntil(() => game.Shown("levelcomplete"), 10);
        game.Host.Run(0.5);

        // ට, ද and ය never popped, and three misses put ට first. Of the letters missed once, those
        // with the lowest indexes are listed. ව stays out despite two misses, because it popped
        // once in three tries.
        Shown(game.Scene, "practiseLetter").ShouldBe(["ට", "ද", "ය"]);
        Shown(game.Scene, "practiseKeys").ShouldBe(["g", "o", "h"]);
    }

    [Fact]
    public void An_attempt_with_nothing_wrong_says_so_instead_of_listing_letters()
    {
        using var level = new LevelOne().UntilPlay();
        for (var k = 0; k < 15; k++) level.PopNext();
        level.Host.Run(0.5);
        level.Shown("levelcomplete").ShouldBeTrue();
        Shown(level.Scene, "practiseLetter").ShouldBeEmpty();
        level.Scene.FindAll("practiseHeading").Single(o => o.activeInHierarchy).GetComponent<Text>()!.text.ShouldBe("Every letter popped. Well done!");
    }
}
