using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Rendering;

/// <summary>
/// The words on buttons, ribbons and cards stand out at least 4.5 times from what is behind them (or from their
/// outline, which is what rings them), measured on the real art.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class TextContrastTests
{
    private static readonly Lazy<SkiaTextRasterizer> text = new(() => SkiaTextRasterizer.FromSystem());
    private static readonly Lazy<GameAssets> assets = new(() => ProceduralAssets.Make(text.Value));

    public static TheoryData<string> Screens() => new(SceneNames.StartScreen, SceneNames.LevelSelect, SceneNames.Level(1),
        SceneNames.Level(12), SceneNames.FreeMode, SceneNames.Practice, SceneNames.Facebook);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_on_a_button_ribbon_or_card_reads_at_4_5_to_1(string screen)
    {
        destroyer.reset(new Time());
        var engine = GameBoot.Create(new EngineServices { Seed = 3, TextRasterizer = text.Value }, assets.Value, Progress.BestScoreStoreTests.TestCipher);
        GameBoot.Start(engine, screen);
        var host = new HeadlessHost(engine);
        host.Frame();

        var weak = new List<string>();
        var measured = 0;
        foreach (var root in host.Scene.Roots)
            foreach (var label in root.GetComponentsInChildren<Text>())
            {
                if (string.IsNullOrWhiteSpace(label.text) || label.color.A < 0.05f) continue;
                var behind = label.outline is { } outline ? outline : Behind(label);
                if (behind is not { } ground)
                {
                    // Over the open sky, whose blue runs from dark to pale behind drifting clouds, words need an outline.
                    weak.Add($"\"{label.text}\" ({label.gameObject.name}) stands on the sky with no outline");
                    continue;
                }
                var ratio = Contrast(Over(label.color, ground), ground);
                measured++;
                if (ratio < 4.5) weak.Add($"\"{label.text}\" ({label.gameObject.name}) {ratio:0.00}:1");
            }
        measured.ShouldBeGreaterThan(0);
        weak.ShouldBeEmpty();
    }

    /// <summary>The colour at the label's centre of the nearest picture drawn before it (its parents', and what its parents drew first).</summary>
    private static Color? Behind(Text label)
    {
        var centre = label.Rect.Center;
        foreach (var g in DrawnBefore(label))
        {
            var (texture, source) = g switch
            {
                Button { sprite: { } s } => (s.Texture, s.Source),
                Image { sprite: { } s } => (s.Texture, s.Source),
                RawImage { texture: { } t } => (t, new RectI(0, 0, t.Width, t.Height)),
                _ => (null, default),
            };
            if (texture == null || texture.Pixels.Length == 0 || !g.Rect.Contains(centre)) continue;
            var u = (centre.X - g.Rect.X) / g.Rect.Width;
            var v = (centre.Y - g.Rect.Y) / g.Rect.Height;
            var x = Math.Clamp(source.X + (int)(u * source.Width), 0, texture.Width - 1);
            var y = Math.Clamp(source.Y + (int)(v * source.Height), 0, texture.Height - 1);
            var i = (y * texture.Width + x) * 4;
            var a = texture.Pixels[i + 3] / 255f;
            if (a < 0.5f) continue; // a see-through part: what shows is further back
            var tint = g.color;
            return new Color(texture.Pixels[i] / 255f / a * tint.R, texture.Pixels[i + 1] / 255f / a * tint.G, texture.Pixels[i + 2] / 255f / a * tint.B);
        }
        return null;
    }

    /// <summary>Pictures drawn before a label, the last drawn first: earlier siblings' and then each parent's, upwards.</summary>
    private static IEnumerable<Graphic> DrawnBefore(Text label)
    {
        for (var node = label.gameObject; node.Parent is { } parent; node = parent)
        {
            var siblings = parent.Children;
            for (var k = siblings.ToList().IndexOf(node) - 1; k >= 0; k--)
            {
                if (!siblings[k].activeSelf) continue;
                foreach (var g in Enumerable.Reverse(siblings[k].GetComponentsInChildren<Graphic>())) yield return g;
            }
            foreach (var g in parent.Components.OfType<Graphic>()) yield return g;
        }
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
