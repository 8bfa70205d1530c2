using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Scenes;

namespace Akuru.Game.Progress;

/// <summary>
/// The one reset of the play state, and the buttons of the result and pause panels that lead out of a level.
/// </summary>
public sealed class destroyer : Behaviour
{
    /// <summary>Puts the play state back before a level or free mode starts. Best scores and preferences stay.</summary>
    public static void reset(Time time)
    {
        time.timeScale = 1;
        score.gamescore = 0;
        score.gamescoreExt = new IntExt();
        BalloonFall_01.gamelist.Clear();
        Hit.balloonhit = false;
        BalloonFall_01.ballooncount = 0;
        balloonFsll_02.ballooncount = 0;
        balloonFsll_02.gamelist.Clear();
        baseClass.gamelist.Clear();
    }

    public void Restartlevel(string level)
    {
        reset(Time);
        Game.Scenes.LoadScene(level);
    }

    public void restartlevel_01() => Restartlevel(SceneNames.Level(1));

    public void nextlevel(string level)
    {
        reset(Time);
        Game.Scenes.LoadScene(level);
    }

    public void levelselectScene()
    {
        Time.timeScale = 1;
        Game.Scenes.LoadScene(SceneNames.LevelSelect);
    }

    public void MainMenuLoad()
    {
        Time.timeScale = 1;
        Game.Scenes.LoadScene(SceneNames.StartScreen);
    }
}
