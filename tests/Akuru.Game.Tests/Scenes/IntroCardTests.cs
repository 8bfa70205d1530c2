using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Scenes;

/// <summary>The level-name card with the real art and fonts: its letters must fit between the ribbon and the goal line.</summary>
[Collection(PlayStateCollection.Name)]
public class IntroCardTests
{
    private static readonly Lazy<SkiaTextRasterizer> text = new(() => SkiaTextRasterizer.FromSystem());
    private static readonly Lazy<GameAssets> assets = new(() => ProceduralAssets.Make(text.Value));

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    // Styled as the label draws itself.
    private static Sprite Render(Text label) => text.Value.Rasterize(label.text,
        new TextStyle(label.fontSize, label.color, label.bold, label.alignment) { WrapWidth = label.wrap ? label.size.X : null });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_s_card_fits_its_letters_between_the_ribbon_and_the_goal_and_inside_the_card(int level)
    {
        destroyer.reset(new Time());
        var engine = GameBoot.Create(new EngineServices { Seed = 3, TextRasterizer = text.Value }, assets.Value, Progress.BestScoreStoreTests.TestCipher);
        // A player who has finished a level, so level 1 opens with its card.
        engine.Prefs.SetInt("levelfinished", 1);
        GameBoot.Start(engine, SceneNames.Level(level));
        var host = new HeadlessHost(engine);
        host.Frame();
        var card = host.Scene.Find("levelNamepanel")!;
        var body = card.GetComponent<RawImage>()!.size - new System.Numerics.Vector2(2 * assets.Value.Level.CardMargin);
        var ribbon = card.FindChild("ribbon")!;
        var letters = card.FindChild("letters")!.GetComponent<Text>()!;
        var goal = card.FindChild("goal")!.GetComponent<Text>()!;
        var shown = Render(letters).Size;
        var goalShown = Render(goal).Size;

        var lettersTop = letters.gameObject.LocalPosition.Y - shown.Y / 2;
        var lettersBottom = letters.gameObject.LocalPosition.Y + shown.Y / 2;
        var ribbonBottom = ribbon.LocalPosition.Y + ribbon.GetComponent<RawImage>()!.size.Y / 2;
        var goalTop = goal.gameObject.LocalPosition.Y - goalShown.Y / 2;
        var goalBottom = goal.gameObject.LocalPosition.Y + goalShown.Y / 2;
        var report = $"level {level}: letters {lettersTop:0}..{lettersBottom:0} x {shown.X:0}, ribbon ends {ribbonBottom:0}, goal {goalTop:0}..{goalBottom:0}, body {body.X:0}x{body.Y:0}, size {letters.fontSize}";

        lettersTop.ShouldBeGreaterThanOrEqualTo(ribbonBottom, report);
        lettersBottom.ShouldBeLessThanOrEqualTo(goalTop, report);
        goalBottom.ShouldBeLessThanOrEqualTo(body.Y / 2, report);
        shown.X.ShouldBeLessThanOrEqualTo(body.X - 20, report);
        // Rows of even length: no lone glyph left on a row of its own.
        var rowLengths = letters.text.Split('\n').Select(r => r.Split(' ').Length).ToArray();
        (rowLengths.Max() - rowLengths.Min()).ShouldBeLessThanOrEqualTo(1, report);
        // Each glyph of the level appears on the card once.
        letters.text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).ShouldBe(
            letters.text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Distinct(StringComparer.Ordinal));
        // The card, ribbon included, stays clear of the clock bar above and the text field below.
        (card.LocalPosition.Y + ribbon.LocalPosition.Y - 55).ShouldBeGreaterThan(130, report);
        var field = host.Scene.Find("InputField")!;
        (card.LocalPosition.Y + body.Y / 2).ShouldBeLessThan(field.LocalPosition.Y - field.GetComponent<InputField>()!.size.Y / 2, report);
    }
}
