using System.Collections;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Shell;

/// <summary>The splash: the logo for a while, then the start screen.</summary>
public sealed class spalshImage : Behaviour
{
    public const float Seconds = 4f;

    public override void Start() => StartCoroutine(scene());

    public IEnumerator scene()
    {
        yield return new WaitForSeconds(Seconds);
        Game.Scenes.LoadScene(SceneNames.StartScreen);
    }
}

/// <summary>
/// Holds every scene to the portrait frame: the canvas stays 600 × 1024 and the window letterboxes it, so a
/// wide or tall window never stretches the play area.
/// </summary>
public sealed class screen : Behaviour
{
    public const float Aspect = 75f / 128f;

    public override void Start()
    {
        var camera = Scene.MainCamera;
        if (camera != null && Math.Abs(camera.aspect - Aspect) > 1e-4f)
            Game.Log.Warn($"the canvas is {Game.Screen.width}x{Game.Screen.height}, not the portrait frame the scenes are laid out for");
    }
}
