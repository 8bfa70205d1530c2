/*
 * Builds the logo screen and supplies the floating balloon that the start screen reuses. Build
 * sets up camera, sky and the spalshImage component, then three balloons in the world and the
 * words on a canvas. Each balloon is a body with its string and letter as children, so the Bobbing
 * on the body moves all of them together.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Shell;

namespace Akuru.Game.Scenes;

/// <summary>The logo: three balloons carrying අ, ක and ර over the sky, the game's name under them.</summary>
internal static class SplashScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("screen")).AddComponent(new screen());
        scene.Add(new GameObject("spalshImage")).AddComponent(new spalshImage());

        var look = assets.Look;
        (Sprite body, string glyph, Vector3 at, float bob)[] balloons =
        [
            (look.Orange, "අ", new Vector3(-1.55f, 1.9f, 0), 0f),
            (look.Green, "ක", new Vector3(0, 2.45f, 0), 0.9f),
            (look.Yellow, "ර", new Vector3(1.55f, 1.9f, 0), 1.8f),
        ];
        // The phases 0, 0.9 and 1.8 keep the three from swaying in step.
        foreach (var (body, glyph, at, bob) in balloons) Balloon(scene, look, body, glyph, at, bob);

        var canvas = LevelKit.Canvas(scene);
        var title = UiKit.Label(scene, canvas, "title", 300, 600, "අකුරු", 140, UiKit.Navy, bold: true, width: 560, height: 220);
        title.outline = Color.White;
        UiKit.Label(scene, canvas, "name", 300, 720, "Akuru", 52, Color.White, bold: true).outline = UiKit.Navy;
        UiKit.Label(scene, canvas, "about", 300, 780, "Learn the Sinhala letters", 30, UiKit.Navy, bold: true, width: 540);
    }

    /// <summary>A balloon with its letter and string that floats gently where it is put.</summary>
    public static void Balloon(Scene scene, BalloonLook look, Sprite body, string glyph, Vector3 at, float phase, float scale = 1f)
    {
        // String and letter are children and take on this scale, so their offsets below are given
        // for full size.
        var balloon = scene.Add(new GameObject("logoBalloon") { LocalPosition = at, LocalScale = new Vector2(scale) });
        balloon.AddComponent(new SpriteRenderer { sprite = body, sortingOrder = 10 });
        // Sorting orders 9, 10 and 11 put the string behind the body and the letter before it; a
        // look without a string just leaves it out.
        if (look.String != null)
            scene.Add(new GameObject(BalloonTemplate.StringName) { LocalPosition = new Vector3(0, -0.68f, 0) }, balloon)
                .AddComponent(new SpriteRenderer { sprite = look.String, sortingOrder = 9 });
        scene.Add(new GameObject("letter") { LocalPosition = new Vector3(0, 0.02f, 0) }, balloon)
            .AddComponent(new SpriteRenderer { sprite = look.Letter(glyph), sortingOrder = 11 });
        balloon.AddComponent(new Bobbing { phase = phase });
    }
}

/// <summary>Lets a logo balloon float gently up and down on its string.</summary>
internal sealed class Bobbing : Behaviour
{
    public float phase;
    private Vector3 rest;

    /// <summary>
    /// Taken once the balloon has been placed; a position set later is overwritten by the next
    /// Update.
    /// </summary>
    public override void Start() => rest = gameObject.LocalPosition;

    public override void Update()
    {
        // Unscaled time keeps the balloons moving while timeScale is 0.
        var t = (float)Time.unscaledTime + phase;
        // Left alone, the balloons come to rest where they hang.
        var k = Engine?.Calm.Level ?? 1f;
        // Computed from the rest position each frame, so nothing drifts. At full level the balloon
        // moves 0.12 units either way about every 3.7 seconds and tilts 3 degrees about every 4.8;
        // at level 0 both are zero.
        gameObject.LocalPosition = rest + new Vector3(0, k * 0.12f * MathF.Sin(t * 1.7f), 0);
        gameObject.LocalRotation = k * 3f * MathF.Sin(t * 1.3f);
    }
}
