/*
 * Covers the practice step that comes before level 1 for a new player: when it appears, how it
 * behaves and what makes it go away for good. LevelOne boots the level, Step finds the practice
 * component and Pop plays it by typing the tags of its live balloons. The object tryKeys marks the
 * practice step and TimeCount marks the level proper, so the tests tell the two phases apart by
 * which of them is in the scene.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Learning;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Learning;

[Collection(PlayStateCollection.Name)]
public class TryKeysTests
{
    private static TryKeysBalloons Step(LevelOne game) => game.Scene.Find("tryKeys")!.GetComponent<TryKeysBalloons>()!;

    /// <summary>Types the letter of each waiting balloon in turn until <paramref name="pops"/> have popped.</summary>
    private static void Pop(LevelOne game, int pops)
    {
        // The component is fetched once and kept, because the step's object leaves the scene after
        // the last pop while the count must still be read.
        var step = Step(game);
        // The argument is a running total, not a number to add: Pop(game, 2) followed by Pop(game,
        // 3) pops just one more balloon.
        while (step.Pops < pops)
        {
            game.Host.RunUntil(() => step.Live.Any(b => !b.IsDestroyed && b.Position.Y > -3), 20);
            // The frame after the key lets the game handle it before Pops is read again.
            game.Host.Type(step.Live.First(b => !b.IsDestroyed).tag).Frame();
        }
    }

    [Theory]
    // What the player has done before, and whether level 1 opens with the keys tried first.
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1200, false)]
    public void Level_1_opens_with_the_keys_tried_first_only_for_a_player_who_never_finished_a_level(bool finished, int bestOfLevel3, bool tryFirst)
    {
        // The best score is set before the level starts, since the choice of opening is made then.
        // In the third row 1200 points on level 3 are enough to skip the step, although no level
        // is marked as finished.
        using var game = new LevelOne(finishedALevel: finished, beforeStart: _ => DecriptData.Level(3) = bestOfLevel3);
        game.Scene.name.ShouldBe("level_1");
        (game.Scene.Find("tryKeys") != null).ShouldBe(tryFirst);
        (game.Scene.Find("TimeCount") != null).ShouldBe(!tryFirst);
        // The score cache is static and would carry this best into the next test.
        DecriptData.Level(3) = 0;
    }

    [Fact]
    public void The_step_has_no_clock_and_no_score_its_balloons_wait_and_the_big_hint_shows_their_keys()
    {
        using var game = new LevelOne(finishedALevel: false);
        game.Scene.Find("timeText").ShouldBeNull();
        game.Scene.Find("score").ShouldBeNull();
        game.Scene.Find("tryKeysCard")!.FindChild("tryKeysCount")!.GetComponent<Text>()!.text.ShouldBe("Popped 0 of 3: then level 1 begins");
        // Run far longer than a balloon needs to rise. Both must then hang between 1.2 and 1.4
        // with no escape recorded, which shows that they wait for the player.
        game.Host.Run(60);
        var step = Step(game);
        step.Live.Count.ShouldBe(2);
        step.Live.ShouldAllBe(b => b.Position.Y >= 1.2f && b.Position.Y < 1.4f);
        LetterProgress.Book.All.Sum(r => r.Escapes).ShouldBe(0);
        var hint = game.Scene.Find(Akuru.Game.Input.BigKeyHint.ObjectName)!.GetComponent<Akuru.Game.Input.BigKeyHint>()!;
        hint.Showing.ShouldNotBeNull();
        // The hint may name either of the two waiting balloons, so the test asks only that its key
        // belongs to one of them.
        step.Live.Select(b => b.tag).ShouldContain(hint.Showing);
    }

    [Fact]
    public void Three_pops_end_the_step_and_level_1_then_runs_as_ever_and_once_it_ends_the_step_never_comes_back()
    {
        using var game = new LevelOne(finishedALevel: false);
        Pop(game, 2);
        game.Scene.Find("tryKeysCard")!.FindChild("tryKeysCount")!.GetComponent<Text>()!.text.ShouldBe("Popped 2 of 3: then level 1 begins");
        Pop(game, 3);
        game.Scene.Find("wellDone")!.GetComponent<Text>()!.text.ShouldBe("Well done! Now level 1");
        game.Host.RunUntil(() => game.Scene.Find("TimeCount") != null, 5);

        // Level 1 itself: its 45 s clock, its count from nothing and its score from 0.
        game.Controller.timeLift.ShouldBe(45);
        // These counters are static, so pops made during practice would show up here if they
        // leaked into the level.
        Akuru.Game.Core.BalloonFall_01.ballooncount.ShouldBe(0);
        Akuru.Game.Core.score.gamescore.ShouldBe(0);
        game.Scene.Find("tryKeys").ShouldBeNull();
        game.UntilPlay();
        // 50 seconds outlast the 45 second clock, so the level ends by itself.
        game.Host.Run(50);
        game.Controller.HasEnded.ShouldBeTrue();
        game.Host.Frame();
        game.Prefs.GetInt("levelfinished").ShouldBe(1);

        // Loading the level again in the same game shows that the stored levelfinished value of 1
        // keeps the step away.
        game.Host.Load("level_1");
        game.Host.Frame();
        game.Scene.Find("tryKeys").ShouldBeNull();
        game.Scene.Find("TimeCount").ShouldNotBeNull();
    }

    [Fact]
    public void Leaving_level_1_before_it_ends_brings_the_step_back_next_time()
    {
        using var game = new LevelOne(finishedALevel: false);
        Pop(game, 3);
        // Level 1 has begun but not ended. Three pops alone therefore do not retire the step;
        // finishing the level does.
        game.Host.RunUntil(() => game.Scene.Find("TimeCount") != null, 5);
        game.Host.Load("levelSelect");
        game.Host.Load("level_1");
        game.Host.Frame();
        game.Scene.Find("tryKeys").ShouldNotBeNull();
    }
}
