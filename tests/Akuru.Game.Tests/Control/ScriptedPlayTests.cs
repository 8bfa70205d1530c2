/*
 * Plays levels 1 to 20 with a fixed seed and requires the three-star score once the level has
 * ended. In each frame the test takes one balloon from LiveBalloons, turns it into its glyph with
 * GlyphOf, puts that in the field and steps the host. The loop stops when the controller reports
 * the end or the frame limit runs out.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.Tests.Control;

/// <summary>A quick player plays each level through: every star must be within reach in the level's time.</summary>
[Collection(PlayStateCollection.Name)]
public class ScriptedPlayTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_quick_player_reaches_three_stars_before_the_level_ends(int level)
    {
        using var run = new LevelOne(seed: 11, level: level);
        var controller = run.AnyController;
        // Bonus balloons lengthen a level by about half for a player who pops them all.
        var limit = (int)((LevelTable.Row(level).Time * 2 + 30) * 60);
        // With a Time of 60 the limit is (60 * 2 + 30) * 60 = 9000 frames; a level still running
        // then fails the HasEnded check below.
        for (var frame = 0; frame < limit && !controller.HasEnded; frame++)
        {
            var visible = LiveBalloons().FirstOrDefault(b => b.Position.Y > -4.4f && !b.IsDestroyed);
            if (visible != null && run.Engine.Time.timeScale == 1)
            {
                run.Field.text = "";
                run.Field.Insert(GlyphOf(visible));
            }
            run.Host.Frame();
        }
        controller.HasEnded.ShouldBeTrue();
        var points = score.gamescoreExt.get();
        points.ShouldBeGreaterThanOrEqualTo(LevelTable.Row(level).ThreeStars, $"level {level} gave a quick player only {points}");
    }

    /// <summary>
    /// The order matters, because the caller takes the first visible balloon: bonus balloons are
    /// popped before the others.
    /// </summary>
    private static IEnumerable<GameObject> LiveBalloons() =>
        BonusBalloon.gamelist.Concat(baseClass.gamelist).Concat(BalloonFall_01.gamelist).Concat(balloonFsll_02.gamelist).Concat(NewLevelsBaseClass.gamelist)
            .Concat(LiveLists.PerLetter().SelectMany(list => list));

    private static string GlyphOf(GameObject balloon) =>
        NewLevelsBaseClass.IsFamilyName(balloon.name) ? NewLevelsBaseClass.GlyphOf(balloon.name) : LetterSets.BaseLetters[balloon.tag];
}
