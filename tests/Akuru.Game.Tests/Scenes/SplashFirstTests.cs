/*
 * Checks how scenes behave while part of the art is still being painted. GameAssets.Later takes
 * the splash's pictures at once and the rest as a task, which the tests leave open, complete or
 * fail to see who waits and who gets the error.
 */
using Akuru.Engine;
using Akuru.Game.Tests.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Scenes;

/// <summary>The splash needs only its own pictures; every other scene waits until the rest are painted.</summary>
[Collection(PlayStateCollection.Name)]
public class SplashFirstTests
{
    /// <summary>
    /// Turns a load that hangs into a failed test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task The_splash_opens_before_the_rest_of_the_pictures_exist_and_the_start_screen_waits_for_them()
    {
        var full = PlainAssets.Assets();
        // Keeps SetResult from running the waiting code inline on the test's own thread.
        var rest = new TaskCompletionSource<GameAssets>(TaskCreationOptions.RunContinuationsAsynchronously);
        var assets = GameAssets.Later(full.Look, full.Sky, full.Clouds, rest.Task);
        var engine = GameBoot.Create(new EngineServices { Seed = 3 }, assets, BestScoreStoreTests.TestCipher);

        // A splash that waited for the rest would time out here.
        await Task.Run(() => engine.Scenes.LoadNow(SceneNames.Splash)).WaitAsync(Limit);
        assets.Complete.IsCompleted.ShouldBeFalse();

        // Runs on another thread because LoadNow is expected to block here; it must still be
        // waiting after 300 ms, and finish once the rest is set.
        var start = Task.Run(() => engine.Scenes.LoadNow(SceneNames.StartScreen));
        (await Task.WhenAny(start, Task.Delay(300))).ShouldNotBe(start, "the start screen opened without its pictures");
        rest.SetResult(full);
        await start.WaitAsync(Limit);
        engine.CurrentScene!.name.ShouldBe(SceneNames.StartScreen);
        assets.Level.ShouldBeSameAs(full.Level);
    }

    [Fact]
    public void A_painter_that_failed_is_reported_by_the_scene_that_needed_its_pictures()
    {
        var full = PlainAssets.Assets();
        var assets = GameAssets.Later(full.Look, full.Sky, full.Clouds, Task.FromException<GameAssets>(new InvalidOperationException("painter broke")));

        // Reading the property brings out the painter's own exception, not an AggregateException
        // around it.
        Should.Throw<InvalidOperationException>(() => _ = assets.Level).Message.ShouldBe("painter broke");
    }
}
