/*
 * Clicks the buttons of the level-select screen at their real positions and checks which scene
 * follows. Each test first puts 700 points in the running score, so a reset can be told from a
 * score left alone. Opening a level must clear the score and remove the banner, a locked button
 * must change nothing, and the back button removes the banner but keeps the score.
 */
using System.Numerics;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.LevelSelect;

[Collection(PlayStateCollection.Name)]
public class LevelButtonTests
{
    /// <summary>
    /// The score lives in two places, a plain int and an IntExt, so both are set to the same value.
    /// </summary>
    private static void HoldScore(int points)
    {
        score.gamescore = points;
        score.gamescoreExt = new IntExt(points);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1000)]
    [InlineData(9, 6000)]
    public void Clicking_an_open_level_button_starts_that_level_with_the_score_reset_and_the_banner_gone(int level, int bestBefore)
    {
        // Level 1 needs no earlier best. For level 3 the dictionary gives level 2 its 1000 points.
        // The entrance must be over, since buttons 2 to 10 are inactive until then.
        using var screen = new LevelSelectScreen(level > 1 ? new Dictionary<int, int> { [level - 1] = bestBefore } : null).AfterEntrance();
        var banner = screen.Banner;
        HoldScore(700);
        var at = screen.Tile(level).Position;

        screen.Host.Click(new Vector2(at.X, at.Y));
        // The level comes in through the loading panel, a few frames later.
        screen.Host.RunUntil(() => screen.Engine.Scenes.Current!.name != SceneNames.LevelSelect, 5);

        screen.Engine.Scenes.Current!.name.ShouldBe(SceneNames.Level(level));
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((0, 0));
        banner.Destroys.ShouldBe(1);
        levelUnlock.nativeExpressAdView.ShouldBeNull();
    }

    [Fact]
    public void Clicking_a_locked_level_button_does_nothing()
    {
        // With every best at 0, level 5 is locked.
        using var screen = new LevelSelectScreen().AfterEntrance();
        HoldScore(700);
        var at = screen.Tile(5).Position;

        screen.Host.Click(new Vector2(at.X, at.Y));
        screen.Host.Frame();

        screen.Engine.Scenes.Current!.name.ShouldBe(SceneNames.LevelSelect);
        score.gamescore.ShouldBe(700);
        screen.Banner.Destroys.ShouldBe(0);
    }

    [Fact]
    public void The_back_button_opens_the_start_screen_without_a_reset_and_takes_the_banner_away()
    {
        using var screen = new LevelSelectScreen();
        HoldScore(700);
        var back = screen.Scene.FindAll("back").ShouldHaveSingleItem().Position;

        screen.Host.Click(new Vector2(back.X, back.Y));
        // One frame is enough here, unlike the way into a level, which passes through the loading
        // panel.
        screen.Host.Frame();

        screen.Engine.Scenes.Current!.name.ShouldBe(SceneNames.StartScreen);
        score.gamescore.ShouldBe(700);
        screen.Banner.Destroys.ShouldBe(1);
    }
}
