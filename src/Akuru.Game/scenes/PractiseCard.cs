using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>The small card under a results panel that names the letters to practise, and the keys that type them.</summary>
internal static class PractiseCard
{
    public const int Width = 460, Height = 150;
    private const float Spacing = 140;

    /// <summary>Adds the card to <paramref name="panel"/>, <paramref name="y"/> canvas pixels below its centre.</summary>
    public static PractiseList Add(Scene scene, GameObject panel, LevelLook look, Sprite? keySprite, float y)
    {
        var card = UiKit.Card(scene, panel, "practise", 0, y, look, Width, Height).gameObject;
        var list = new PractiseList
        {
            heading = UiKit.Label(scene, card, "practiseHeading", 0, -46, PractiseList.Heading, 24, UiKit.Navy, bold: true, width: 420),
            letters = new Text[PractiseList.Shown],
            legends = new Text[PractiseList.Shown],
            caps = new Image[PractiseList.Shown],
        };
        for (var k = 0; k < PractiseList.Shown; k++)
        {
            var x = (k - (PractiseList.Shown - 1) / 2f) * Spacing;
            list.letters[k] = UiKit.Label(scene, card, $"practiseLetter{k + 1}", x, 4, "", 44, UiKit.Ink, bold: true, width: 130, height: 62);
            list.caps[k] = UiKit.Picture(scene, card, $"practiseCap{k + 1}", x, 46, keySprite, new Vector2(40, 34));
            list.legends[k] = UiKit.Label(scene, card, $"practiseKeys{k + 1}", x, 45, "", 19, UiKit.Ink, bold: true, width: 130);
        }
        return card.AddComponent(list);
    }
}
