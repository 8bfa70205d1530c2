/*
 * Checks the results panel's GameOver component inside a booted level: which star pictures it
 * fills for a score, and that its decoration turns while game time stands still. The score lives
 * in static fields, so the class joins the play state collection, whose test classes xUnit does
 * not run in parallel with one another.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Control;

[Collection(PlayStateCollection.Name)]
public class GameOverTests
{
    [Theory]
    [InlineData(79, 2)]
    [InlineData(80, 3)]
    [InlineData(50, 2)]
    [InlineData(49, 1)]
    [InlineData(20, 1)]
    [InlineData(19, 0)]
    public void The_low_band_stars_change_only_pictures(int points, int filled)
    {
        using var level = new LevelOne();
        var panel = level.Scene.FindAll("levelcomplete").Single();
        var gameOver = panel.GetComponent<GameOver>()!;
        score.gamescoreExt = new IntExt(points);
        gameOver.StarFilling();
        var stars = new[] { gameOver.star1!, gameOver.star2!, gameOver.star3! }.Select(s => s.GetComponent<RawImage>()!).ToArray();
        stars.Count(s => s.texture == gameOver.fillStar).ShouldBe(filled);
        // The filled stars differ by texture alone; the images themselves stay disabled.
        stars.ShouldAllBe(s => !s.enabled);
    }

    [Fact]
    public void The_decoration_turns_while_the_panel_shows_with_time_stopped()
    {
        using var level = new LevelOne().UntilPlay();
        // With almost no time and no points left, two frames end the level and stop the clock.
        level.Controller.timeLift = 0.01f;
        level.Host.Frame(2);
        score.gamescoreExt.get().ShouldBeLessThan(1000);
        // Shown as a pass would show it: the decoration is on the complete panel.
        level.Scene.FindAll("levelcomplete").Single().Show();
        var glow = level.Scene.FindAll("levelanimation").Single();
        glow.Show();
        level.Host.Frame();
        var before = glow.LocalRotation;
        level.Host.Run(1);
        level.Engine.Time.timeScale.ShouldBe(0);
        (glow.LocalRotation - before).ShouldBe(GameOver.SpinDegreesPerSecond, 1f);
    }
}
