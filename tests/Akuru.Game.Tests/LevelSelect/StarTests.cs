/*
 * Checks how many stars each level button shows for a given best score. Each case opens a new
 * screen with one best in the cache and counts the filled stars through
 * LevelSelectScreen.FilledStars. A new screen is needed for each score because the stars are
 * filled only when the screen opens, which the last test pins down.
 */
using Akuru.Game.Control;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.LevelSelect;

[Collection(PlayStateCollection.Name)]
public class StarTests
{
    [Theory]
    [InlineData(7, 2999, 0)]
    [InlineData(7, 3399, 1)]
    [InlineData(7, 3400, 2)]
    [InlineData(7, 5000, 3)]
    [InlineData(4, 2250, 1)]
    [InlineData(5, 2250, 0)]
    [InlineData(4, 3750, 2)]
    [InlineData(5, 3750, 2)]
    [InlineData(5, 4100, 3)]
    [InlineData(9, 19999, 2)]
    [InlineData(1, 2200, 3)]
    public void The_stars_under_a_button_follow_that_levels_best(int level, int best, int stars)
    {
        // The rows sit on the edges: for level 7, 3399 points give one star and 3400 give two.
        using var screen = new LevelSelectScreen(new Dictionary<int, int> { [level] = best });
        screen.FilledStars(level).ShouldBe(stars, "even a button that waits for its entrance has its stars from the start");
    }

    [Theory]
    [InlineData(12)]
    [InlineData(20)]
    public void Levels_11_to_20_take_their_star_thresholds_from_the_level_table(int level)
    {
        var row = LevelTable.Row(level);
        // One point below the first threshold gives no star, and reaching a threshold exactly
        // earns its star.
        foreach (var (best, stars) in new[] { (row.OneStar - 1, 0), (row.OneStar, 1), (row.TwoStars, 2), (row.ThreeStars, 3) })
        {
            using var screen = new LevelSelectScreen(new Dictionary<int, int> { [level] = best });
            screen.FilledStars(level).ShouldBe(stars, $"a best of {best}");
        }
    }

    [Fact]
    public void The_stars_are_filled_once_at_start_and_a_later_best_does_not_change_them()
    {
        using var screen = new LevelSelectScreen(new Dictionary<int, int> { [2] = 1500 });
        // The best changes after the stars were filled from 1500, so the count stays at the two
        // stars of the opening.
        DecriptData.HighScoreLevel02 = 2100;
        screen.AfterEntrance();
        screen.FilledStars(2).ShouldBe(2);
    }
}
