/*
 * Holds the leaderboard's score bounds against the running game. One half compares the constants
 * and rows of ScoreBounds and FreeModeBound with the values the game itself plays by, so changing
 * a number on one side alone fails here. The other half plays whole games frame by frame as a
 * flawless typist and compares the score that results with the bound for that level or time. The
 * score and the balloon lists are static and shared by the game's classes, which is why the class
 * belongs to the play state collection.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.FreeMode;
using Akuru.Platform.Ads;
using Akuru.Shared.Leaderboard;

namespace Akuru.Game.Tests.Online;

/// <summary>
/// The leaderboard refuses scores above a level's bound, so the bound must follow the game: its clocks, its
/// spawners, its bonuses and its points, and no real play may ever go past it.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class ScoreBoundsTests
{
    /// <summary>
    /// Range takes a start and a count, so this gives levels 1 to 20, both included.
    /// </summary>
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Fact]
    public void The_bounds_use_the_games_own_points_and_bonus_pace()
    {
        ScoreBounds.LetterPoints.ShouldBe(score.letterValue);
        ScoreBounds.MissPoints.ShouldBe(score.worngLetter);
        ScoreBounds.TimeBonusPointsPerSecond.ShouldBe(score.oneSceonescore);
        ScoreBounds.BonusPace.ShouldBe(new SpawnPace(BonusRow.Standard.FirstAfter, BonusRow.Standard.MinWait));
        ScoreBounds.DefaultVideoReward.ShouldBe(AdsSettings.Default.LevelCompleteReward);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_levels_bound_row_agrees_with_its_table_row_and_scene_setup(int level)
    {
        var bound = ScoreBounds.Row(level);
        var rules = LevelTable.Row(level);

        bound.Level.ShouldBe(level);
        bound.Time.ShouldBe(rules.Time);
        // A goal counts only where the table row has a BalloonCount; without one the bound must
        // hold null, whatever BalloonGoal says.
        bound.BalloonGoal.ShouldBe(rules.BalloonCount != null ? rules.BalloonGoal : null);
        bound.BonusBalloons.ShouldBe(rules.Bonus != null);
        // Together with the line before, this also forces the table's Bonus and TimeBonus to agree
        // with each other.
        bound.BonusBalloons.ShouldBe(rules.TimeBonus);
        // The row keeps a maker, not a controller, so one is built here just to look at its type.
        // A row without a maker gives an empty list, and the bound must then say false and a cap
        // of 0.
        var controllers = rules.PerLetter is { } perLetter ? [perLetter.Make()] : new List<PerLetterController>();
        bound.OneAtATime.ShouldBe(controllers.Any(c => c is OneAtATimeController));
        bound.StreamCap.ShouldBe(controllers.Any(c => c is Level_08_controll) ? Level_08_controll.Cap : 0);
        // Spawner paces are compared only for levels with neither a balloon goal nor one-at-a-time
        // play. The list comparison is ordered, so the bound must name the spawners in the table's
        // order.
        if (bound.BalloonGoal == null && !bound.OneAtATime)
            bound.Spawners.ShouldBe(rules.Spawners.Select(s => new SpawnPace(s.CreateTime, s.MinSeconds)).ToList());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_perfect_play_with_the_video_bonus_stays_within_the_bound(int level)
    {
        using var run = new LevelOne(seed: 23, level: level);
        var controller = run.AnyController;
        // A frame limit at 60 frames a second with 30 seconds to spare: a longest play of 100 s
        // gives 7,800 frames. A level that never ends stops here and fails on HasEnded instead of
        // hanging.
        var limit = (int)(ScoreBounds.LongestPlay(ScoreBounds.Row(level)) * 60 + 30 * 60);
        for (var frame = 0; frame < limit && !controller.HasEnded; frame++)
        {
            // Every balloon on screen, bonus ones included, is popped the moment it shows.
            var visible = LiveBalloons().FirstOrDefault(b => b.Position.Y > -5.5f && !b.IsDestroyed);
            if (visible != null && run.Engine.Time.timeScale == 1)
            {
                // The field is emptied first so that it holds nothing but the one glyph when
                // Insert runs.
                run.Field.text = "";
                run.Field.Insert(GlyphOf(visible));
            }
            run.Host.Frame();
        }
        controller.HasEnded.ShouldBeTrue();
        // The video reward is added by hand on top of the played score, and the same reward is
        // handed to the bound below.
        var points = score.gamescoreExt.get() + (long)AdsSettings.Default.LevelCompleteReward;
        points.ShouldBeLessThanOrEqualTo(ScoreBounds.Highest(level, AdsSettings.Default.LevelCompleteReward), $"level {level}");
        ScoreBounds.IsPlausible(level, points, AdsSettings.Default.LevelCompleteReward).ShouldBeTrue();
    }

    /// <summary>
    /// Bonus balloons stand first, so FirstOrDefault picks them ahead of any letter balloon on
    /// screen.
    /// </summary>
    private static IEnumerable<GameObject> LiveBalloons() =>
        BonusBalloon.gamelist.Concat(baseClass.gamelist).Concat(BalloonFall_01.gamelist).Concat(balloonFsll_02.gamelist).Concat(NewLevelsBaseClass.gamelist)
            .Concat(LiveLists.PerLetter().SelectMany(list => list));

    /// <summary>
    /// A family balloon carries its glyph in its name; any other is looked up by its tag.
    /// </summary>
    private static string GlyphOf(GameObject balloon) =>
        NewLevelsBaseClass.IsFamilyName(balloon.name) ? NewLevelsBaseClass.GlyphOf(balloon.name) : LetterSets.BaseLetters[balloon.tag];

    [Fact]
    public void Free_modes_bound_follows_the_free_mode_scenes_own_pace()
    {
        FreeModeBound.BalloonStart.ShouldBe(FreeModeScene.BalloonStart);
        FreeModeBound.FirstWait.ShouldBe(FreeModeScene.BalloonWait);
        FreeModeBound.WaitStep.ShouldBe(FreeModeBalloonControll.CreateTimeStep);
        FreeModeBound.ShortestWait.ShouldBe(FreeModeBalloonControll.MinCreateTime);
        FreeModeBound.SpeedUpTimes.ShouldBe(FreeModeBalloonControll.SpeedUpTimes);
        FreeModeBound.CloudPace.ShouldBe(new SpawnPace(FreeModeScene.CloudFirst, FreeModeScene.CloudMinWait));
        ScoreBounds.Lowest(LeaderboardProtocol.FreeModeLevel).ShouldBe(0);
    }

    /// <summary>
    /// Every balloon and cloud popped the frame it shows, every cloud offer passed at once, for four minutes from the
    /// scene's start: the score stays within what the server allows for the time seen, and not far below it.
    /// </summary>
    [Fact]
    public void A_flawless_free_mode_game_stays_within_the_bound_of_its_time()
    {
        using var game = new FreeModeGame(seed: 31);
        const int frames = 4 * 60 * 60;
        // These glyphs run parallel to Set1Tags, so a cloud's tag index there picks the key to
        // type.
        var clouds = LetterSets.GlyphsOf(LetterSets.Set1Tags());
        for (var frame = 0; frame < frames; frame++)
        {
            if (game.Controller.gamestart && game.Time.timeScale == 0)
                game.Host.Type(" "); // a cloud's offer, then its outcome: straight back to play
            else if (game.Time.timeScale == 1)
            {
                var cloud = BonusCloudMovement.gamelist.FirstOrDefault(c => !c.IsDestroyed);
                var balloon = FreeModeBalloonControll.Lists.SelectMany(l => l).FirstOrDefault(b => !b.IsDestroyed);
                // One key goes in per frame, and a live cloud is taken before any balloon.
                if (cloud != null) game.Host.Type(clouds[Array.IndexOf(LetterSets.Set1Tags(), cloud.tag)]);
                else if (balloon != null) game.Host.Type(FreeModeBalloonControll.Glyphs[FreeModeBalloonControll.Tags.ToList().IndexOf(balloon.tag)]);
            }
            game.Host.Frame();
        }
        game.Controller.gameover.ShouldBeFalse("a flawless player loses no balloon");
        var seconds = frames / 60.0;
        long points = score.gamescoreExt.get();
        points.ShouldBeLessThanOrEqualTo(FreeModeBound.Highest(seconds));
        // The lower limit catches a bound that has grown too loose: with a bound of 1,000 the
        // score must be above 900.
        points.ShouldBeGreaterThan(FreeModeBound.Highest(seconds) * 9 / 10, "the bound is what such a player reaches, not far above");
    }
}
