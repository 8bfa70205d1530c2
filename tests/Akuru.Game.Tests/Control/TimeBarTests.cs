using Akuru.Game.Levels;

namespace Akuru.Game.Tests.Control;

[Collection(PlayStateCollection.Name)]
public class TimeBarTests
{
    /// <summary>
    /// Bonus seconds go on the bar too: it never refills, never runs dry while the clock still has seconds, and is
    /// empty when the clock is.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 100f })]
    [InlineData(9, new[] { 30f, 170f })]
    [InlineData(12, new[] { 5f })]
    [InlineData(20, new[] { 60f, 61f, 115f })]
    public void With_bonus_seconds_the_bar_empties_when_the_clock_does(int n, float[] bonusAt)
    {
        using var level = new LevelOne(level: n);
        var c = level.AnyController;
        level.Host.RunUntil(() => c.gamestart, 20);
        var start = c.timeLift;
        var bar = c.timecount.value;
        var paid = 0;
        while (!c.HasEnded)
        {
            if (paid < bonusAt.Length && start - c.timeLift + 10 * paid >= bonusAt[paid])
            {
                BonusBalloon.timebonus = true;
                paid++;
            }
            level.Host.Frame();
            c.timecount.value.ShouldBeLessThanOrEqualTo(bar + 1e-6f, "the bar never refills");
            bar = c.timecount.value;
            if (c.timeLift > 1.5f) bar.ShouldBeGreaterThan(0, $"{c.timeLift:0.0} s still on the clock");
        }
        paid.ShouldBe(bonusAt.Length);
        c.spendtime.ShouldBe(start + 10 * bonusAt.Length);
        c.timecount.value.ShouldBe(0, 0.001f);
    }
}
