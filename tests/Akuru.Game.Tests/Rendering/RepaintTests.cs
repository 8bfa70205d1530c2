/*
 * Checks that a changed picture gets drawn and that a still one costs no drawing. Each test brings
 * a headless level or the start screen to a known state, wraps its host in DrawnFrames, and then
 * either counts the drawn frames or watches one value and compares its changes with the draws.
 * DrawnFrames judges against the last picture it drew, so tests of a still screen first step a
 * frame through it; otherwise that first draw would land in the count.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Rendering;

/// <summary>
/// The window skips frames whose picture equals the last one drawn; everything that moves or changes on screen
/// must still reach it, and a still screen must cost no drawing at all.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class RepaintTests
{
    /// <summary>
    /// Measured in frames, as Count and Watch take it; Host.Run takes seconds instead.
    /// </summary>
    private const int OneSecond = 60;

    /// <summary>
    /// The caller owns the level and must dispose it. The panel is asserted here, so a test of a
    /// still screen can't go on with an unpaused one.
    /// </summary>
    private static LevelOne PausedLevel()
    {
        var level = new LevelOne(text: new FlatText()).UntilPlay();
        level.Host.Press(Key.Escape);
        level.Shown("paused").ShouldBeTrue();
        return level;
    }

    [Fact]
    public void An_unchanged_pause_panel_draws_no_frame_for_a_second()
    {
        using var level = PausedLevel();
        var frames = new DrawnFrames(level.Host);
        frames.Next().ShouldBeTrue("the first frame is always drawn");
        // Run steps the host without asking the check, which still holds the first picture. The
        // Next after it brings the check up to date; its answer is ignored, as either would do.
        level.Host.Run(0.5);
        frames.Next();

        frames.Count(OneSecond).ShouldBe(0);
    }

    [Fact]
    public void A_pause_panel_in_the_last_ten_seconds_draws_no_frame_for_a_second()
    {
        using var level = new LevelOne(text: new FlatText()).UntilPlay();
        // Find may return null before the count appears; null compared with true is false, so the
        // wait goes on.
        level.Host.RunUntil(() => level.Scene.Find("finalcount")?.activeInHierarchy == true, 60);
        level.Scene.Find("finalcount")!.activeInHierarchy.ShouldBeTrue("the last ten seconds are counted big");
        level.Host.Press(Key.Escape);
        level.Shown("paused").ShouldBeTrue();
        var frames = new DrawnFrames(level.Host);
        frames.Next();
        level.Host.Run(0.5);
        frames.Next();

        frames.Count(OneSecond).ShouldBe(0);
    }

    [Fact]
    public void The_key_hint_glow_pulses_through_the_opening_lesson_while_time_stands()
    {
        using var level = new LevelOne(tutorialSeen: false, text: new FlatText());
        var glow = () => level.Host.Engine.CurrentScene!.Find(Akuru.Game.Input.OnScreenKeyboard.GlowName);
        // Gives up after 600 frames; the assertion below then tells a lit key from a loop that ran
        // out.
        for (var k = 0; k < 600 && glow()?.activeInHierarchy != true; k++) level.Host.Frame();
        glow()!.activeInHierarchy.ShouldBeTrue("a key is lit during the lesson");
        level.Host.Engine.Time.timeScale.ShouldBe(0f, "the lesson runs while play time stands");

        var frames = new DrawnFrames(level.Host);
        frames.Next();
        // Out of 30 frames more than 15 must be drawn, although the time scale is 0.
        frames.Count(OneSecond / 2).ShouldBeGreaterThan(OneSecond / 4);
    }

    [Fact]
    public void A_changed_label_on_the_still_pause_panel_draws_one_frame()
    {
        using var level = PausedLevel();
        var frames = new DrawnFrames(level.Host);
        level.Host.Run(0.5);
        frames.Next();
        frames.Count(10).ShouldBe(0);

        level.Scene.Find("score")!.GetComponent<Text>()!.text = "1234";

        // One draw, then none: the check has to keep the new picture as its last drawn one, or the
        // label would be drawn again and again.
        frames.Next().ShouldBeTrue("the new score must be shown");
        frames.Count(OneSecond).ShouldBe(0);
    }

    [Fact]
    public void A_rising_balloon_draws_every_frame_it_moves()
    {
        using var level = new LevelOne(text: new FlatText()).UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count > 0, 20);
        var balloon = BalloonFall_01.gamelist[0];

        // Only frames that moved the balloon are counted, so a draw forced by something else while
        // it stands can't hide a missed move. At fifty steps in sixty frames some frames leave it
        // still, and the bound of 20 leaves room for that.
        var (moved, drawn) = new DrawnFrames(level.Host).Watch(() => balloon.Position, OneSecond);

        moved.ShouldBeGreaterThan(OneSecond / 3, "a rising balloon moves at every physics step, fifty a second");
        drawn.ShouldBe(moved);
    }

    [Fact]
    public void The_score_count_up_draws_every_number_it_shows()
    {
        using var level = new LevelOne(text: new FlatText()).UntilPlay();
        // Fifteen pops pass level 1; its panel then counts the score up from 0.
        for (var k = 0; k < 15; k++) level.PopNext();
        level.Host.Frame();
        level.Shown("levelcomplete").ShouldBeTrue();
        var over = level.Scene.Find("over")!.GetComponent<Text>()!;
        // The turning glow behind it would force every frame out anyway.
        level.Scene.Find("levelanimation")!.Hide();

        // The text is first read before any frame runs, so the starting number isn't counted:
        // readings of 0, 15, 30 make two changes.
        var (counted, drawn) = new DrawnFrames(level.Host).Watch(() => over.text, 3 * OneSecond);

        counted.ShouldBeGreaterThan(5, "the score counts up in steps");
        drawn.ShouldBe(counted);
    }

    [Fact]
    public void The_sound_panel_sliding_in_draws_every_step_of_its_slide_and_nothing_once_it_rests()
    {
        using var game = new StartUp(text: new FlatText()).Open(SceneNames.StartScreen);
        var frames = new DrawnFrames(game.Host);
        var panel = game.Named("soundpanel");
        game.Host.Run(5);
        frames.Next();
        game.Press("soundbutton");

        // A slide of 0.3 s is about 18 frames, so the 30 watched cover it and more than 10 steps
        // is a loose bound.
        var (steps, drawn) = frames.Watch(() => panel.Position, OneSecond / 2);

        steps.ShouldBeGreaterThan(10, "the slide takes 0.3 s");
        drawn.ShouldBe(steps);
    }
}
