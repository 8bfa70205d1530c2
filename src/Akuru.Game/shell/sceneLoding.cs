using System.Collections;
using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Shell;

/// <summary>
/// Loads the next scene behind a loading panel whose bar shows the load's progress, and lets it in once it is
/// built in full.
/// </summary>
public sealed class sceneLoding : Behaviour
{
    public GameObject? canvas;
    public GameObject? lodingcanvas;
    public Slider? slidebar;
    public GameObject? backgroundmusic;
    public AsyncOperation? asyc;

    public override void Start() => lodingcanvas?.Hide();

    public void levelload(string lvls)
    {
        levelUnlock.DestroyBanner();
        canvas?.Hide();
        if (backgroundmusic?.GetComponent<AudioSource>() is { } music) music.volume = 0;
        lodingcanvas?.Show();
        destroyer.reset(Time);
        StartCoroutine(lodingscene(lvls));
    }

    public void levelselectload(string lvls) => levelload(lvls);

    public void infoPanelLoad(string lvls)
    {
        canvas?.Hide();
        lodingcanvas?.Show();
        destroyer.reset(Time);
        StartCoroutine(lodingscene(lvls));
    }

    public IEnumerator lodingscene(string lvl)
    {
        asyc = Begin(lvl);
        if (asyc == null) yield break;
        asyc.allowSceneActivation = false;
        while (!asyc.isDone)
        {
            if (slidebar != null) slidebar.value = asyc.progress;
            if (asyc.progress == AsyncOperation.HeldProgress)
            {
                if (slidebar != null) slidebar.value = 1;
                asyc.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    private AsyncOperation? Begin(string lvl)
    {
        try
        {
            return Game.Scenes.LoadSceneAsync(lvl);
        }
        catch (ArgumentException e)
        {
            // A button with a wrong scene name would otherwise leave the player under the loading panel for good.
            Game.Log.Error($"cannot load \"{lvl}\"", e);
            lodingcanvas?.Hide();
            canvas?.Show();
            return null;
        }
    }
}
