/*
 * Builds a one-card menu whose buttons call straight into the destroyer component, which holds the
 * scene changes. The best score takes another path: a DecriptData component is added to the scene,
 * and BestOfLevelOne copies its static score into a label on each frame. The two share only that
 * static value, so neither needs a reference to the other.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>The menu: the game's name and the ways into level 1, free mode and the level list.</summary>
internal static class StartCardScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        var canvas = LevelKit.Canvas(scene);
        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = assets.Level.ClickSound });

        // The positions below count from the card's centre with negative y upwards; at 600 high
        // the card reaches from -300 to 300.
        var card = UiKit.Card(scene, canvas, "startcard", 300, 470, assets.Level, 480, 600).gameObject;
        var title = UiKit.Label(scene, card, "title", 0, -210, "අකුරු", 96, UiKit.Navy, bold: true, width: 440, height: 150);
        UiKit.Animate(title.gameObject, UiKit.Pulse("title", 2.4f, 0.03f));
        UiKit.Label(scene, card, "name", 0, -115, "Akuru", 40, UiKit.Ink, bold: true);
        UiKit.Label(scene, card, "about", 0, -70, "Pop the balloons, learn the letters", 24, UiKit.Navy, width: 440);
        UiKit.TextButton(scene, card, "play", 0, 45, assets.Level.WideButton, new Vector2(260, 84), "Play", exits.restartlevel_01, click);
        UiKit.TextButton(scene, card, "freemode", 0, 140, assets.Level.WideButton, new Vector2(260, 84), "Free mode", exits.restartfreemode, click);
        UiKit.IconButton(scene, card, "levels", 0, 212, assets.Level.LevelsButton, 84, exits.levelselectScene, click);
        UiKit.Label(scene, card, "levelsLabel", 0, 266, "Levels", 22, UiKit.Navy, bold: true, width: 200);
        // Starts empty and sits in the gap between the tagline and Play, so a player without a
        // score sees no hole in the layout.
        UiKit.Label(scene, card, "best", 0, -25, "", 22, UiKit.Ink, width: 440).gameObject.AddComponent(new BestOfLevelOne());
    }
}

/// <summary>Shows the stored best of level 1 on the start card, once the loader has run.</summary>
internal sealed class BestOfLevelOne : Behaviour
{
    public override void Update()
    {
        // Must sit on the same object as a Text, as Build arranges.
        var label = GetComponent<Text>()!;
        // Read every frame, so the score appears whenever it gets loaded, whichever component runs
        // first; zero counts as no score and shows nothing.
        label.text = DecriptData.HighScoreLevel01 > 0 ? $"{SavingData.bestscoreText}  {DecriptData.HighScoreLevel01}" : "";
    }
}
