/*
 * Exercises the scene loader from the level select screen. Each test boots a game through StartUp,
 * begins a load by a click, through sceneLoding or straight through the engine, and then steps
 * frames to watch the panel, the bar, the music and the scene name. The scores are static, so the
 * class shares PlayStateCollection with the other tests that touch them.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;

namespace Akuru.Game.Tests.Shell;

[Collection(PlayStateCollection.Name)]
public class LoaderTests
{
    [Fact]
    public void A_level_button_loads_through_the_panel_whose_bar_reaches_one_before_the_level_shows()
    {
        using var game = new StartUp().Open(SceneNames.LevelSelect);
        game.Host.Run(1);
        // Non-zero scores are planted so that the zeros read after the click prove a reset.
        score.gamescore = 900;
        score.gamescoreExt = new IntExt(900);
        var bar = game.Named("slidebar").GetComponent<Slider>()!;
        game.Shown("lodingcanvas").ShouldBeFalse();

        game.Click("level01").Host.Frame();
        game.Shown("lodingcanvas").ShouldBeTrue();
        game.Named("Canvas").activeSelf.ShouldBeFalse();
        game.SourceOf(ShellKit.MusicName).volume.ShouldBe(0);
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((0, 0));

        var values = new List<float>();
        var barWhenSwitched = -1f;
        // The bar is read inside the event because the loop below samples only after whole frames.
        // If the event never fires, -1 remains and the last check fails.
        game.Engine.Scenes.SceneLoaded += _ => barWhenSwitched = bar.value;
        var loader = game.One<sceneLoding>();
        // The cap of 300 frames makes a stuck load fail on the scene name instead of hanging.
        while (game.SceneName == SceneNames.LevelSelect && values.Count < 300)
        {
            game.Host.Frame();
            values.Add(bar.value);
        }
        game.SceneName.ShouldBe(SceneNames.Level(1));
        loader.asyc!.isDone.ShouldBeTrue();
        loader.asyc.progress.ShouldBe(1f);
        // Equality with its own sorted copy means the bar never moved back; repeated values are
        // allowed.
        values.ShouldBe(values.Order().ToList());
        barWhenSwitched.ShouldBe(1f);
    }

    [Fact]
    public void The_loader_holds_a_built_scene_at_point_nine_until_it_lets_it_in()
    {
        using var game = new StartUp().Open(SceneNames.LevelSelect);
        var loader = game.One<sceneLoding>();
        var op = game.Engine.Scenes.LoadSceneAsync(SceneNames.Level(2));
        op.allowSceneActivation = false;
        // The five extra frames show that the load stays held, not just that it passes through
        // this value.
        game.Host.RunUntil(() => op.progress == AsyncOperation.HeldProgress, 5).Frame(5);
        game.SceneName.ShouldBe(SceneNames.LevelSelect);
        op.isDone.ShouldBeFalse();
        op.allowSceneActivation = true;
        game.Host.Frame(2);
        game.SceneName.ShouldBe(SceneNames.Level(2));
        loader.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void The_information_way_leaves_the_banner_and_the_music_alone()
    {
        using var game = new StartUp().Open(SceneNames.LevelSelect);
        game.Host.Run(1);
        var banner = game.Ads.Banners.ShouldHaveSingleItem();
        game.One<sceneLoding>().infoPanelLoad(SceneNames.StartScreen);
        // The level button takes this volume to 0; this way keeps the playing level of 0.25.
        game.SourceOf(ShellKit.MusicName).volume.ShouldBe(0.25f);
        banner.Destroys.ShouldBe(0);
        game.Host.RunUntil(() => game.SceneName == SceneNames.StartScreen, 5);
    }

    [Fact]
    public void A_wrong_scene_name_brings_the_screen_back_and_is_logged()
    {
        using var game = new StartUp().Open(SceneNames.LevelSelect);
        game.One<sceneLoding>().levelload("level_21");
        game.Host.Frame(3);
        game.SceneName.ShouldBe(SceneNames.LevelSelect);
        game.Named("Canvas").activeSelf.ShouldBeTrue();
        game.Shown("lodingcanvas").ShouldBeFalse();
        game.Log.Recent.ShouldContain(l => l.Contains("cannot load \"level_21\""));
    }
}
