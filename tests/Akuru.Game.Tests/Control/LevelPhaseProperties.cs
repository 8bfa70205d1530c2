/*
 * Plays random sequences of one to 25 steps against a real level scene and checks the same rules
 * after each of them. Play turns a Step into key presses, controller calls or writes to the static
 * balloon and bonus counters, then advances the host so that the controller reacts before anything
 * is checked. The property then compares the phase with the time scale, the panels and the clock.
 * Once the level has ended, its clock and bar are frozen as the reference for the steps that
 * follow.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using CsCheck;

namespace Akuru.Game.Tests.Control;

/// <summary>
/// A level played by a random player from its first frame: Escape, a lost focus, the resume button, bonus seconds,
/// the last seconds running out, the balloon goal, and the level-complete panel's buttons, in any order.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class LevelPhaseProperties
{
    public enum Step { Frames, Second, Escape, FocusLost, Resume, Pause, Bonus, LastSeconds, Goal, VideoButton }

    private static void Play(LevelOne level, LevelController c, Step step)
    {
        switch (step)
        {
            case Step.Frames: level.Host.Frame(3); break;
            case Step.Second: level.Host.Run(1); break;
            case Step.Escape: level.Host.Press(Key.Escape); break;
            case Step.FocusLost: level.Field.DeactivateInputField(); level.Host.Frame(); break;
            case Step.Resume: c.ResumeGame(); level.Host.Frame(); break;
            case Step.Pause: c.Pause(); level.Host.Frame(); break;
            case Step.Bonus: BonusBalloon.timebonus = true; level.Host.Frame(); break;
            case Step.LastSeconds:
                // The clock gets there only by running, as if the level had been played that long.
                if (c.phase.Current == Phase.Playing) c.timeLift = Math.Min(c.timeLift, 0.5f);
                // One second outlasts the half second left, so a step taken in play runs the clock
                // out.
                level.Host.Run(1);
                break;
            // Level 1 reads the first counter and level 2 the second, so both are set and the step
            // need not know the level.
            case Step.Goal: BalloonFall_01.ballooncount = 15; balloonFsll_02.ballooncount = 15; level.Host.Frame(); break;
            case Step.VideoButton: c.showVideo(); level.Host.Frame(); break;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Time_runs_only_in_play_and_an_ended_level_stays_ended(int n)
    {
        // The flag lets samples start in the intro as well as in play. One thread is required
        // because the steps write static fields shared by all levels.
        Gen.Select(Gen.Bool, Gen.Enum<Step>().Array[1, 25]).Sample((fromPlay, steps) =>
        {
            using var level = new LevelOne(level: n);
            var c = level.AnyController;
            if (fromPlay) level.Host.RunUntil(() => c.gamestart, 20);
            (float Left, float Bar)? end = null;
            foreach (var step in steps)
            {
                Play(level, c, step);
                var phase = c.phase.Current;
                level.Engine.Time.timeScale.ShouldBe(phase == Phase.Playing ? 1 : 0, $"after {step} in {phase}");
                level.Shown("paused").ShouldBe(phase == Phase.Paused, $"after {step}");
                c.gamestart.ShouldBe(phase is not (Phase.Intro or Phase.Ready) || c.HasEnded);
                // The step that ends the level only records the reference; comparison begins with
                // the next one, and it is exact, so not even one frame of clock may pass.
                if (end is { } was)
                {
                    phase.ShouldBe(Phase.Ended, $"after {step}");
                    (c.timeLift, c.timecount.value).ShouldBe(was, $"after {step}");
                    (level.Shown("levelcomplete") || level.Shown("lost")).ShouldBeTrue();
                }
                else if (c.HasEnded)
                {
                    end = (c.timeLift, c.timecount.value);
                }
            }
        }, iter: 40, threads: 1);
    }
}
