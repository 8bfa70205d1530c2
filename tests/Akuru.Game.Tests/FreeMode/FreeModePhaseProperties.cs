/*
 * Drives free mode through sequences of steps and checks the same rules after each step. CsCheck
 * generates 60 arrays of 1 to 30 random steps, and a theory replays fixed ones. Both go through
 * Replay, which starts a fresh game, performs each step with Play and then compares the clock, the
 * offer and, after the end, a snapshot of the final state. Scores and miss counts are static, so
 * the samples run on one thread.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Scenes;
using CsCheck;

namespace Akuru.Game.Tests.FreeMode;

/// <summary>
/// Free mode played by a random player: clouds, escaping balloons (the last ones in one frame with a cloud),
/// pauses, lost focus, spaces, the offer's buttons and a video that rewards or closes, in any order.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class FreeModePhaseProperties
{
    public enum Step { Frame, Cloud, Miss, LastMisses, CloudWithLastMiss, Escape, FocusLost, Resume, Space, CloseOffer, VideoLoads, VideoRewards, VideoCloses }

    private static void Play(FreeModeGame game, Step step)
    {
        switch (step)
        {
            case Step.Frame: game.Host.Frame(); break;
            case Step.Cloud: game.PopCloud(2); break;
            case Step.Miss: game.Escape(); break;
            // As many balloons escape as the player has left to lose, so 3 left means 3 in one
            // physics step. The count is 0 or below once the game has ended, and Max still sends
            // one.
            case Step.LastMisses: game.Escape(Math.Max(1, FreeModeHit.startballooncount)); break;
            case Step.CloudWithLastMiss:
                // PopCloud would run a frame of its own, so the cloud is made and its letter
                // queued by hand. The single frame at the end then handles the pop and the last
                // misses together.
                game.CloudOf(0);
                game.Engine.Input.TypeText("ද");
                for (var k = 0; k < Math.Max(1, FreeModeHit.startballooncount); k++) game.BalloonOf(5 + k % 10, LevelScene.MissLineY);
                game.Host.Frame();
                break;
            case Step.Escape: game.Host.Press(Key.Escape); break;
            case Step.FocusLost: game.Field.DeactivateInputField(); game.Host.Frame(); break;
            case Step.Resume: game.Controller.ResumeGame(); game.Host.Frame(); break;
            case Step.Space: game.Space(); break;
            case Step.CloseOffer: game.Cloud.bonusClose(); game.Host.Frame(); break;
            case Step.VideoLoads: game.Video.Fill(); break;
            case Step.VideoRewards: game.Video.Reward(2); game.Video.Close(); game.Host.Frame(); break;
            case Step.VideoCloses: game.Video.Close(); game.Host.Frame(); break;
        }
    }

    [Fact]
    public void Time_runs_only_in_play_and_once_the_game_has_ended_nothing_starts_it_again() =>
        Gen.Enum<Step>().Array[1, 30].Sample(Replay, iter: 60, threads: 1);

    // Runs the property once found wrong, kept as they were shrunk.
    [Theory]
    [InlineData(Step.Cloud, Step.Space, Step.CloseOffer)]
    [InlineData(Step.Cloud, Step.VideoCloses, Step.CloseOffer)]
    [InlineData(Step.Cloud, Step.VideoRewards, Step.CloseOffer)]
    [InlineData(Step.CloudWithLastMiss, Step.Space, Step.Space, Step.Resume)]
    [InlineData(Step.VideoLoads, Step.CloudWithLastMiss, Step.Space, Step.VideoRewards, Step.Space)]
    public void Runs_once_found_wrong(params Step[] steps) => Replay(steps);

    private static void Replay(Step[] steps)
    {
        using var game = new FreeModeGame().UntilPlay();
        var c = game.Controller;
        (float Clock, int Misses, int Left, int Score)? end = null;
        foreach (var step in steps)
        {
            Play(game, step);
            // Checked after every step, so a pause, offer or ending that leaves time running fails
            // at the step that caused it.
            game.Time.timeScale.ShouldBe(c.phase.Current == Phase.Playing ? 1 : 0, $"after {step} in {c.phase.Current}");
            FreeModeTimeCount.videoAdsControlplay.ShouldBe(c.phase.Current == Phase.Bonus);
            if (c.phase.Current != Phase.Bonus) new[] { game.Cloud.bonusset, game.Cloud.bonusgeted, game.Cloud.bonuslose }.ShouldAllBe(p => !p.activeSelf);
            if (end is { } was)
            {
                c.phase.Current.ShouldBe(Phase.Ended, $"after {step}");
                (c.palytime, FreeModeHit.balloonhitcount, FreeModeHit.startballooncount, score.gamescore).ShouldBe(was, $"after {step}");
                game.Shown("paused").ShouldBeFalse();
                game.Shown("levelcomplete").ShouldBeTrue();
            }
            else if (c.HasEnded)
            {
                // Taken after the step that ended the game, so the comparison above starts with
                // the following step.
                end = (c.palytime, FreeModeHit.balloonhitcount, FreeModeHit.startballooncount, score.gamescore);
            }
        }
    }
}
