/*
 * Builds the warm-up screen that leads into level 1. Build lays out the sky, title, instruction
 * card, text field, balloons and keyboards, then ties them together through two callbacks on the
 * TryKeysBalloons component: popped rewrites the count line, and done reveals the well-done line
 * and starts ToLevelOne. That coroutine waits, calls FirstLevel.HandOver and then asks exits for
 * level 1. The class keeps no state of its own; the scene objects and the callbacks' closures hold
 * it.
 */
using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Learning;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>
/// Level 1's opening for a player who has never finished a level: the level's letters on slow balloons that wait,
/// the keys large beside the field, no clock and no score. Three pops, and level 1 itself begins.
/// </summary>
internal static class TryKeysScene
{
    public const string CountLabel = "tryKeysCount";
    /// <summary>How long the well-done line shows before level 1 opens, in real seconds.</summary>
    public const float WellDoneSeconds = 1.6f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Level;
        var (canvas, click, exits) = LevelKit.SkyScene(scene, assets);

        LevelKit.TitleAndBack(scene, canvas, look, exits, click, "Try the keys", size: 34, backIsCancel: false);

        var card = UiKit.Card(scene, canvas, "tryKeysCard", 300, 190, look, 540, 120).gameObject;
        // UiKit.Card takes clicks by default; this one only carries text, so clicks pass through
        // it.
        card.GetComponent<RawImage>()!.raycastTarget = false;
        UiKit.Label(scene, card, "how", 0, -22, "Type the letter on a balloon. Its keys are shown big, beside the box.", 22, UiKit.Ink, width: 500, height: 56).wrap = true;
        var count = UiKit.Label(scene, card, CountLabel, 0, 32, Counted(0), 24, UiKit.Navy, bold: true, width: 500);

        // One glyph list feeds both the balloons and the keyboards, so the two work from the same
        // letters.
        var glyphs = LetterSets.GlyphsOf(LetterSets.Set1Tags());
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);
        var pop = scene.Add(new GameObject("popSound")).AddComponent(new AudioSource { clip = assets.PopSound });
        var balloons = new TryKeysBalloons
        {
            originalObject = BalloonTemplate.Build(assets.Look),
            look = assets.Look,
            input = field,
            popSound = pop,
            letters = glyphs,
            judge = Input.TypingChain.Of(field),
        };
        // The keyboards take LiveLetters from the balloons object, so it has to be constructed
        // before this call, although it joins the scene only afterwards.
        LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite, balloons.LiveLetters);
        var steps = scene.Add(new GameObject("tryKeys")).AddComponent(balloons);
        var wellDone = UiKit.Label(scene, canvas, "wellDone", 300, 400, "Well done! Now level 1", 44, Color.White, bold: true, width: 540, height: 80);
        wellDone.outline = UiKit.Navy;
        wellDone.gameObject.Hide();
        balloons.popped = n => count.text = Counted(n);
        balloons.done = () =>
        {
            wellDone.gameObject.Show();
            steps.StartCoroutine(ToLevelOne(scene, exits));
        };
        ShellKit.PlayScene(scene, assets, () => 0);
    }

    /// <summary>
    /// The total comes from PopsToGo, so the wording follows that constant; Build shows Counted(0)
    /// before the first pop.
    /// </summary>
    private static string Counted(int pops) => $"Popped {pops} of {TryKeysBalloons.PopsToGo}: then level 1 begins";

    private static IEnumerator ToLevelOne(Scene scene, destroyer exits)
    {
        // Real time, so a slowed or stopped game clock does not hold the player here.
        yield return new WaitForSecondsRealtime(WellDoneSeconds);
        scene.Engine.Log.Info("keys tried; level 1 begins");
        FirstLevel.HandOver(scene.Engine);
        exits.Restartlevel(SceneNames.Level(1));
    }
}
