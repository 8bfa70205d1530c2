/*
 * Loads levels 5 to 8 whole through LevelOne and checks what a player meets: the right controller,
 * miss area and spawners, a letter not hidden by the input field, and, in level 8, several balloon
 * families living side by side. Tests wait with RunUntil for a balloon to appear and then read the
 * static live lists.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Levels;

/// <summary>The level scenes 5 to 8 as a player gets them.</summary>
[Collection(PlayStateCollection.Name)]
public class PerLetterSceneTests
{
    /// <summary>
    /// Columns are the level, its per-letter controller (null for none), its miss area, and whether
    /// it has a spawner derived from baseClass.
    /// </summary>
    public static TheoryData<int, Type?, Type, bool> Scenes() => new()
    {
        { 5, null, typeof(Level05_hit), true },
        { 6, typeof(Level_06_controll), typeof(Level_06_hit), false },
        { 7, typeof(Level_07_controll), typeof(Level_07_hit), false },
        { 8, typeof(Level_08_controll), typeof(level_08_hit), true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_level_holds_its_controller_its_miss_area_and_its_spawners(int levelNumber, Type? controller, Type missArea, bool risingBalloons)
    {
        using var level = new LevelOne(level: levelNumber);
        var behaviours = level.Scene.Roots.SelectMany(r => r.Components).ToArray();
        // Compares the whole list of controllers, so a second one would fail as well as a wrong
        // one; for level 5 the list must be empty.
        behaviours.OfType<PerLetterController>().Select(c => c.GetType()).ShouldBe(controller == null ? Array.Empty<Type>() : new[] { controller });
        level.Scene.Find("missLine")!.Components.Select(c => c.GetType()).ShouldContain(missArea);
        behaviours.OfType<baseClass>().Any().ShouldBe(risingBalloons);
        behaviours.OfType<BonusBalloon>().Any().ShouldBe(levelNumber == 8);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void A_one_at_a_time_balloon_shows_its_whole_letter_above_the_field_from_the_start(int levelNumber)
    {
        using var level = new LevelOne(level: levelNumber);
        // Adds up the lists of all the per-letter classes, so the test need not know which level's
        // lists are in use.
        level.Host.RunUntil(() => LiveLists.PerLetter().Sum(l => l.Count) == 1, 10);
        var balloon = LiveLists.PerLetter().SelectMany(l => l).Single();
        var cam = level.Scene.MainCamera!;
        // In these balloons the letter is the third renderer; a bonus balloon has its badge there
        // and its letter one further on.
        var letter = balloon.GetComponentsInChildren<SpriteRenderer>()[2].gameObject;
        // Half the greatest letter height below the centre is as low as any letter's ink can
        // reach, so the check holds for whichever letter was drawn.
        var lowestInk = letter.Position - new Vector3(0, Akuru.Game.Art.LetterPainter.MaxHeight / 2, 0);
        // Screen y grows upwards and canvas y downwards, so the height is turned round before the
        // two are compared. A smaller value then means higher up.
        var inkOnCanvas = Screen.Default.height - cam.WorldToScreenPoint(lowestInk).Y;
        var field = level.Field;
        var fieldTop = field.gameObject.Position.Y - field.size.Y / 2;
        inkOnCanvas.ShouldBeLessThan(fieldTop);
    }

    [Fact]
    public void In_level_8_a_rising_balloons_letter_still_pops_it_though_the_per_letter_controller_empties_the_field()
    {
        using var level = new LevelOne(level: 8);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        level.Host.RunUntil(() => baseClass.gamelist.Count > 0, 10);
        var balloon = baseClass.gamelist[0];
        var k = Array.IndexOf(LetterSets.FullTags(), balloon.tag);
        // Empties the per-letter list for the same letter, so the typed glyph can be answered only
        // by the rising balloon's own spawner. The index works because LetterLists follows the
        // order of FullTags.
        Level_08_controll.LetterLists[k].Clear();

        level.Field.Insert(LetterSets.BaseLetters[balloon.tag]);
        level.Host.Frame();

        baseClass.gamelist.ShouldNotContain(balloon);
        // The missing collider shows that the balloon was popped and not merely dropped from the
        // list.
        balloon.GetComponent<Collider2D>().ShouldBeNull();
        level.Field.text.ShouldBe("");
    }

    [Fact]
    public void Level_8_has_balloons_of_every_family_in_the_sky_once_play_runs()
    {
        using var level = new LevelOne(level: 8);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // Waits for the bonus family alone; by the time its first balloon is up, the other two
        // families must already have some.
        level.Host.RunUntil(() => BonusBalloon.gamelist.Count > 0, 20);
        baseClass.gamelist.ShouldNotBeEmpty();
        LiveLists.PerLetter().Sum(l => l.Count).ShouldBeGreaterThan(0);
    }
}
