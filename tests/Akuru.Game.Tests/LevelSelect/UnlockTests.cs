/*
 * Checks when level buttons open, and how buttons 2 to 10 make their entrance. A level depends on
 * the best score of the level before it, which the tests put in the cache either before the screen
 * opens or while it runs. IsOpen looks at the button, its picture and its lock together, so a
 * half-opened button counts as closed. The entrance tests step the engine frame by frame and read
 * activeSelf and positions.
 */
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.LevelSelect;

[Collection(PlayStateCollection.Name)]
public class UnlockTests
{
    [Theory]
    [InlineData(2, 1000, true)]
    [InlineData(2, 999, false)]
    [InlineData(9, 6000, true)]
    [InlineData(9, 5999, false)]
    [InlineData(11, 7500, true)]
    [InlineData(12, 10000, true)]
    [InlineData(12, 9999, false)]
    [InlineData(12, 7000, false)]
    [InlineData(13, 7000, true)]
    [InlineData(20, 4000, true)]
    [InlineData(20, 3999, false)]
    public void A_level_opens_when_the_best_of_the_level_before_reaches_its_threshold(int level, int bestBefore, bool open)
    {
        // Only the level before gets a best. For level 12 that is level 11, where 10000 opens it
        // and 9999 does not.
        using var screen = new LevelSelectScreen(new Dictionary<int, int> { [level - 1] = bestBefore }).AfterEntrance();
        screen.IsOpen(level).ShouldBe(open);
        // The tested level itself has a best of 0, so its successor stays shut. Level 20 has no
        // successor to ask about.
        if (level < 20) screen.IsOpen(level + 1).ShouldBeFalse("only the best before a level opens it");
    }

    [Fact]
    public void Each_level_opens_at_the_pass_score_of_the_level_before()
    {
        int[] opens = [1000, 1000, 1200, 2250, 2600, 2800, 3000, 6000, 7000, 7500, 10000, 7000, 3000, 3500, 3000, 3250, 3000, 3500, 4000];
        // The range covers levels 2 to 20, so the first number belongs to level 2 and the
        // eleventh, 10000, to level 12.
        Enumerable.Range(2, 19).Select(levelUnlock.Threshold).ShouldBe(opens);
    }

    [Fact]
    public void With_an_empty_store_only_level_1_is_open_and_buttons_2_to_10_come_in_one_by_one_still_locked()
    {
        using var screen = new LevelSelectScreen();
        screen.IsOpen(1).ShouldBeTrue();
        for (var n = 2; n <= 10; n++) screen.Tile(n).activeSelf.ShouldBeFalse($"button {n} waits for its entrance");
        for (var n = 11; n <= 20; n++)
        {
            screen.Tile(n).activeSelf.ShouldBeTrue($"button {n} shows from the start");
            screen.ButtonOf(n).interactable.ShouldBeFalse();
        }

        var appeared = new List<(int Level, double At)>();
        // The time limit ends the loop if a button never comes in; the list is then short and the
        // order check fails.
        while (appeared.Count < 9 && screen.Engine.Time.time < 2)
        {
            screen.Host.Frame();
            // Each button is noted once, at the time of the first frame in which it is active.
            for (var n = 2; n <= 10; n++)
                if (screen.Tile(n).activeSelf && appeared.All(a => a.Level != n)) appeared.Add((n, screen.Engine.Time.time));
        }

        appeared.Select(a => a.Level).ShouldBe(Enumerable.Range(2, 9));
        appeared[0].At.ShouldBeInRange(0.1, 0.14);
        // Pairs each button with the next, so nine times give eight gaps of about 0.1 seconds.
        appeared.Zip(appeared.Skip(1), (a, b) => b.At - a.At).ShouldAllBe(gap => gap > 0.08 && gap < 0.12);
        screen.AfterEntrance();
        // Coming in does not unlock: after the entrance, levels 2 to 20 all still have their lock.
        for (var n = 2; n <= 20; n++)
        {
            screen.IsOpen(n).ShouldBeFalse();
            screen.Lock(n).ShouldNotBeNull();
        }
    }

    [Fact]
    public void A_best_reached_while_the_screen_is_open_opens_the_next_level_at_once_and_it_never_locks_again()
    {
        using var screen = new LevelSelectScreen().AfterEntrance();
        screen.IsOpen(4).ShouldBeFalse();

        // 1200 on level 3 is exactly what level 4 needs, and one frame is enough for the open
        // screen to notice.
        DecriptData.HighScoreLevel03 = 1200;
        screen.Host.Frame();
        screen.IsOpen(4).ShouldBeTrue();

        // Taking the best away again must not close a button that has already opened.
        DecriptData.HighScoreLevel03 = 0;
        screen.Host.Frame(5);
        screen.IsOpen(4).ShouldBeTrue();
    }

    [Fact]
    public void The_entrance_carries_the_whole_tile_and_leaves_it_where_the_scene_put_it()
    {
        using var screen = new LevelSelectScreen();
        // Tile 20 has no entrance, so its position serves as a check that the movement touches
        // only the tiles coming in.
        var rest = screen.Tile(20).Position;
        var tile = screen.Tile(2);
        screen.Host.RunUntil(() => tile.activeSelf, 1);
        // The number is a child of the tile. An equal X in mid-entrance shows that the whole tile
        // moves, not just its picture.
        var number = tile.FindChild("number")!;
        (number.Position.X - tile.Position.X).ShouldBe(0, 0.001);
        tile.Position.X.ShouldBeGreaterThan(600, "the first frame shows it where its entrance starts, off the screen");
        screen.AfterEntrance();
        // The tile ends in the second column of the scene's layout, within 0.001.
        tile.Position.X.ShouldBe(Akuru.Game.Scenes.LevelSelectScene.Columns[1], 0.001);
        screen.Tile(20).Position.ShouldBe(rest);
    }
}
