/*
 * Tables of phase transitions for levels and for free mode, checked on running scenes. Each test
 * brings its game into the starting phase, confirms it, takes a snapshot of clock or score, raises
 * one event and runs a second. It then checks the new phase together with what must follow from
 * it: the time scale, whether the clock moved, and which panels show. Time runs in Playing alone.
 * Events reach the controllers through calls, key presses, the input field or static counters, so
 * tests that share those statics sit in one collection.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Tests.FreeMode;

namespace Akuru.Game.Tests.Control;

/// <summary>
/// The phase through the real scenes: each game brought into a phase, one event, then a second of play; the phase
/// it is in and what ran in that second (the time scale, the clock, the panels on screen).
/// </summary>
[Collection(PlayStateCollection.Name)]
public class PhaseSceneTests
{
    public enum LevelEvent { Pause, FocusLost, TimeOut, FifteenthPop, Bonus, Escape }

    public enum FreeEvent { Pause, FocusLost, TenthMiss, Cloud, Escape }

    /// <summary>
    /// A pause does not shield against everything: the fifteenth pop still ends a paused level, and
    /// bonus seconds are still added. A time-out does nothing there, because the stopped clock
    /// cannot reach zero.
    /// </summary>
    [Theory]
    [InlineData(Phase.Intro, LevelEvent.Pause, Phase.Intro)]
    [InlineData(Phase.Intro, LevelEvent.FocusLost, Phase.Intro)]
    [InlineData(Phase.Intro, LevelEvent.TimeOut, Phase.Intro)]
    [InlineData(Phase.Intro, LevelEvent.FifteenthPop, Phase.Intro)]
    [InlineData(Phase.Intro, LevelEvent.Bonus, Phase.Intro)]
    [InlineData(Phase.Intro, LevelEvent.Escape, Phase.Intro)]
    [InlineData(Phase.Ready, LevelEvent.Pause, Phase.Ready)]
    [InlineData(Phase.Ready, LevelEvent.FocusLost, Phase.Ready)]
    [InlineData(Phase.Ready, LevelEvent.Escape, Phase.Ready)]
    [InlineData(Phase.Playing, LevelEvent.Pause, Phase.Paused)]
    [InlineData(Phase.Playing, LevelEvent.FocusLost, Phase.Paused)]
    [InlineData(Phase.Playing, LevelEvent.TimeOut, Phase.Ended)]
    [InlineData(Phase.Playing, LevelEvent.FifteenthPop, Phase.Ended)]
    [InlineData(Phase.Playing, LevelEvent.Bonus, Phase.Playing)]
    [InlineData(Phase.Playing, LevelEvent.Escape, Phase.Paused)]
    [InlineData(Phase.Paused, LevelEvent.Pause, Phase.Paused)]
    [InlineData(Phase.Paused, LevelEvent.FocusLost, Phase.Paused)]
    [InlineData(Phase.Paused, LevelEvent.TimeOut, Phase.Paused)]
    [InlineData(Phase.Paused, LevelEvent.FifteenthPop, Phase.Ended)]
    [InlineData(Phase.Paused, LevelEvent.Bonus, Phase.Paused)]
    [InlineData(Phase.Paused, LevelEvent.Escape, Phase.Paused)]
    [InlineData(Phase.Ended, LevelEvent.Pause, Phase.Ended)]
    [InlineData(Phase.Ended, LevelEvent.FocusLost, Phase.Ended)]
    [InlineData(Phase.Ended, LevelEvent.FifteenthPop, Phase.Ended)]
    [InlineData(Phase.Ended, LevelEvent.Bonus, Phase.Ended)]
    [InlineData(Phase.Ended, LevelEvent.Escape, Phase.Ended)]
    public void A_level_event_in_each_phase(Phase from, LevelEvent e, Phase to)
    {
        // The balloon goal is level 1's, bonus seconds are level 9's.
        using var level = new LevelOne(level: e == LevelEvent.Bonus ? 9 : 1);
        var c = level.AnyController;
        Bring(level, c, from);
        // Read after the setup, so that the time spent reaching the phase is left out of the
        // comparison.
        var before = c.timeLift;

        switch (e)
        {
            case LevelEvent.Pause: c.Pause(); break;
            case LevelEvent.FocusLost: level.Field.DeactivateInputField(); break;
            // This event changes the clock itself, so the expected starting value changes with it.
            case LevelEvent.TimeOut: c.timeLift = 0.01f; before = 0.01f; break;
            case LevelEvent.FifteenthPop: BalloonFall_01.ballooncount = 15; break;
            case LevelEvent.Bonus: BonusBalloon.timebonus = true; break;
            case LevelEvent.Escape: level.Host.Press(Key.Escape); break;
        }
        level.Host.Run(1);

        c.phase.Current.ShouldBe(to);
        level.Engine.Time.timeScale.ShouldBe(to == Phase.Playing ? 1 : 0);
        // The pattern covers Playing and Paused together, and only for the Bonus event. In Intro
        // and Ended the flag must add nothing.
        var bonus = e == LevelEvent.Bonus && from is Phase.Playing or Phase.Paused ? 10 : 0;
        // In play the second run is taken off: with a bonus the clock ends 10 - 1 = 9 above the
        // start. In other phases it must stand still, apart from a frame or so; a level that ends
        // by time-out is left out, since its clock ran down.
        if (to == Phase.Playing) c.timeLift.ShouldBe(before + bonus - 1, 0.1);
        else if (e != LevelEvent.TimeOut || to != Phase.Ended) c.timeLift.ShouldBe(before + bonus, 0.03);
        level.Shown("paused").ShouldBe(to == Phase.Paused);
        (level.Shown("levelcomplete") || level.Shown("lost")).ShouldBe(to == Phase.Ended);
    }

    /// <summary>
    /// Intro needs no case, as a new level starts in it. The closing check stops the test if the
    /// phase was not reached.
    /// </summary>
    private static void Bring(LevelOne level, LevelController c, Phase phase)
    {
        switch (phase)
        {
            case Phase.Ready:
                // Waits on the phase itself, because gamestart is still false in Ready.
                level.Host.RunUntil(() => c.phase.Current == Phase.Ready, 20);
                break;
            case Phase.Playing:
                level.Host.RunUntil(() => c.gamestart, 20);
                break;
            case Phase.Paused:
                level.Host.RunUntil(() => c.gamestart, 20);
                c.Pause();
                break;
            case Phase.Ended:
                level.Host.RunUntil(() => c.gamestart, 20);
                // Ends the level by time, which leaves the balloon goal untouched for the
                // FifteenthPop row.
                c.timeLift = 0.01f;
                level.Host.RunUntil(() => c.HasEnded, 2);
                break;
        }
        c.phase.Current.ShouldBe(phase);
    }

    [Theory]
    [InlineData(Phase.Intro, FreeEvent.Pause, Phase.Intro)]
    [InlineData(Phase.Intro, FreeEvent.FocusLost, Phase.Intro)]
    [InlineData(Phase.Intro, FreeEvent.Cloud, Phase.Intro)]
    [InlineData(Phase.Intro, FreeEvent.Escape, Phase.Intro)]
    [InlineData(Phase.Playing, FreeEvent.Pause, Phase.Paused)]
    [InlineData(Phase.Playing, FreeEvent.FocusLost, Phase.Paused)]
    [InlineData(Phase.Playing, FreeEvent.TenthMiss, Phase.Ended)]
    [InlineData(Phase.Playing, FreeEvent.Cloud, Phase.Bonus)]
    [InlineData(Phase.Playing, FreeEvent.Escape, Phase.Paused)]
    [InlineData(Phase.Paused, FreeEvent.Pause, Phase.Paused)]
    [InlineData(Phase.Paused, FreeEvent.FocusLost, Phase.Paused)]
    [InlineData(Phase.Paused, FreeEvent.TenthMiss, Phase.Ended)]
    [InlineData(Phase.Paused, FreeEvent.Cloud, Phase.Paused)]
    [InlineData(Phase.Paused, FreeEvent.Escape, Phase.Paused)]
    [InlineData(Phase.Bonus, FreeEvent.Pause, Phase.Bonus)]
    [InlineData(Phase.Bonus, FreeEvent.FocusLost, Phase.Bonus)]
    [InlineData(Phase.Bonus, FreeEvent.TenthMiss, Phase.Ended)]
    [InlineData(Phase.Bonus, FreeEvent.Cloud, Phase.Bonus)]
    [InlineData(Phase.Bonus, FreeEvent.Escape, Phase.Bonus)]
    [InlineData(Phase.Ended, FreeEvent.Pause, Phase.Ended)]
    [InlineData(Phase.Ended, FreeEvent.FocusLost, Phase.Ended)]
    [InlineData(Phase.Ended, FreeEvent.Cloud, Phase.Ended)]
    [InlineData(Phase.Ended, FreeEvent.Escape, Phase.Ended)]
    public void A_free_mode_event_in_each_phase(Phase from, FreeEvent e, Phase to)
    {
        using var game = new FreeModeGame();
        var c = game.Controller;
        // Intro again needs no step. The Escape helper in the Ended case lets ten balloons get
        // away and is unrelated to the Escape key event.
        switch (from)
        {
            case Phase.Playing: game.UntilPlay(); break;
            case Phase.Paused: game.UntilPlay(); c.Pause(); break;
            case Phase.Bonus: game.UntilPlay().PopCloud(); break;
            case Phase.Ended: game.UntilPlay().Escape(10).Host.Frame(2); break;
        }
        c.phase.Current.ShouldBe(from);
        // Read after the setup, so points from a cloud popped to reach Bonus are not counted as
        // the event's.
        var before = score.gamescore;

        switch (e)
        {
            case FreeEvent.Pause: c.Pause(); break;
            case FreeEvent.FocusLost: game.Field.DeactivateInputField(); break;
            case FreeEvent.TenthMiss:
                // The miss count is held in two forms, and both are set so that they agree when
                // the controller reads them.
                FreeModeHit.balloonhitcount = 10;
                FreeModeHit.balloonhitcountExt = new IntExt(10);
                break;
            case FreeEvent.Cloud: game.PopCloud(1); break;
            case FreeEvent.Escape: game.Host.Press(Key.Escape); break;
        }
        // One frame lets the event take effect before the clock is sampled. Otherwise the play
        // time of that frame would look like a clock still running after a pause.
        game.Host.Frame();
        var clock = c.palytime;
        game.Host.Run(1);

        c.phase.Current.ShouldBe(to);
        // Bonus stops time just as Paused and Ended do, so palytime, which counts upwards, may
        // grow only in Playing.
        game.Time.timeScale.ShouldBe(to == Phase.Playing ? 1 : 0);
        (c.palytime > clock).ShouldBe(to == Phase.Playing);
        // Only a cloud popped in play scores.
        score.gamescore.ShouldBe(before + (e == FreeEvent.Cloud && from == Phase.Playing ? 100 : 0));
        game.Shown("paused").ShouldBe(to == Phase.Paused);
        // The bonus objects and the static flag below must both follow the Bonus phase, including
        // being off again when the tenth miss ends the game from it.
        game.Cloud.bonusset.activeSelf.ShouldBe(to == Phase.Bonus);
        game.Shown("levelcomplete").ShouldBe(to == Phase.Ended);
        FreeModeTimeCount.videoAdsControlplay.ShouldBe(to == Phase.Bonus);
    }
}
