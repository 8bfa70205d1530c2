using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Navigation;

[Collection(PlayStateCollection.Name)]
public class NavigationTests
{
    private static destroyer Exits(LevelOne level) => level.Scene.Find("destroyer")!.GetComponent<destroyer>()!;

    [Theory]
    [InlineData(1499, "level_1")]
    [InlineData(1500, "level_5")]
    public void The_next_level_button_leads_on_only_from_its_threshold(int bestOfLevel4, string sceneAfter)
    {
        using var level = new LevelOne();
        DecriptData.HighScoreLevel04 = bestOfLevel4;
        score.gamescore = 300;
        score.gamescoreExt = new IntExt(300);
        Exits(level).ToLevel_05();
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe(sceneAfter);
        if (sceneAfter == "level_5") score.gamescore.ShouldBe(0);
        else score.gamescore.ShouldBe(300);
    }

    [Fact]
    public void Reset_twice_leaves_the_same_state_as_once()
    {
        using var level = new LevelOne().UntilPlay();
        level.PopNext();
        BalloonFall_01.ballooncount = 7;
        Hit.balloonhit = true;
        level.Engine.Time.timeScale = 0;
        destroyer.reset(level.Engine.Time);
        var once = (score.gamescore, score.gamescoreExt.get(), BalloonFall_01.ballooncount, Hit.balloonhit, BalloonFall_01.gamelist.Count, baseClass.gamelist.Count, level.Engine.Time.timeScale);
        destroyer.reset(level.Engine.Time);
        (score.gamescore, score.gamescoreExt.get(), BalloonFall_01.ballooncount, Hit.balloonhit, BalloonFall_01.gamelist.Count, baseClass.gamelist.Count, level.Engine.Time.timeScale)
            .ShouldBe(once);
        once.ShouldBe((0, 0, 0, false, 0, 0, 1f));
    }

    [Fact]
    public void The_main_menu_from_a_paused_level_opens_unpaused_and_keeps_the_score_until_the_next_start()
    {
        using var level = new LevelOne().UntilPlay();
        level.PopNext();
        level.Controller.Pause();
        Exits(level).MainMenuLoad();
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe("StartScreen");
        level.Engine.Time.timeScale.ShouldBe(1);
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_button_whose_handler_fails_is_logged_and_the_game_goes_on()
    {
        using var level = new LevelOne();
        var button = level.Scene.FindAll("next").Single().GetComponent<Akuru.Engine.Button>()!;
        button.RemoveAllListeners();
        button.AddListener(() => throw new InvalidOperationException("broken button"));
        button.gameObject.Parent!.Show();
        level.Host.Click(new System.Numerics.Vector2(button.gameObject.Position.X, button.gameObject.Position.Y));
        level.Log.Recent.ShouldContain(l => l.Contains("broken button"));
        level.Host.Frame();
    }
}
