/*
 * Checks the large key hint beside the typing field and the legends of the on-screen keyboard in a
 * level run on the headless host. Play waits until the level has started, Hint finds the
 * component, and Caps and Words turn what it shows into strings that a test can compare. The tests
 * on legend size and on look-alike letters measure real drawn text through one shared rasterizer.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Input;

[Collection(PlayStateCollection.Name)]
public class BigKeyHintTests
{
    /// <summary>
    /// Created on first use, so tests that only read labels don't load system fonts.
    /// </summary>
    private static readonly Lazy<SkiaTextRasterizer> text = new(() => SkiaTextRasterizer.FromSystem());

    private static LevelOne Play(LevelOne level)
    {
        level.Host.RunUntil(() => level.AnyController.gamestart, 30);
        return level;
    }

    private static BigKeyHint Hint(LevelOne level) => level.Scene.Find(BigKeyHint.ObjectName)!.GetComponent<BigKeyHint>()!;

    /// <summary>
    /// A key cap keeps its text in a child named label, while a joining word such as + or then is a
    /// text object itself, hence the fallback. Destroyed children are skipped so that caps of an
    /// earlier letter don't count.
    /// </summary>
    private static string Caps(BigKeyHint hint) => string.Join("|",
        hint.gameObject.FindChild(BigKeyHint.CapsName)!.Children.Where(o => !o.IsDestroyed)
            .Select(o => o.FindChild("label")?.GetComponent<Text>()?.text ?? o.GetComponent<Text>()!.text));

    private static string Words(BigKeyHint hint) => hint.gameObject.FindChild(BigKeyHint.WordsName)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(1, "උ", "⇧|+|W", "⇧ + W")]
    [InlineData(1, "ද", "o", "")]
    [InlineData(1, "ග", ".", "full stop key")]
    [InlineData(11, "ඛ", "⇧|+|L", "⇧ + L")]
    [InlineData(15, "හෝ", "y|then|AltGr|+|s", "y, then AltGr + s")]
    [InlineData(15, "ගා", ".|then|d", "full stop key, then d")]
    [InlineData(20, "ළේ", "⇧|+|,|then|AltGr|+|r", "⇧ + comma key, then AltGr + r")]
    public void The_glowing_letter_s_keys_show_large_beside_the_field_as_caps_and_in_words(int level, string glyph, string caps, string words)
    {
        using var game = Play(new LevelOne(level: level));
        var hint = Hint(game);
        // Replaces the source of the lit letter, so the case doesn't depend on which letter the
        // level asks for.
        hint.lit = () => glyph;
        game.Host.Frame();
        hint.Showing.ShouldBe(glyph);
        Caps(hint).ShouldBe(caps);
        Words(hint).ShouldBe(words);
        // Beside the field, clear of it, and on the screen.
        var field = game.Field.Rect;
        // The position is the hint's centre, so this lets its left edge reach at most 10 units
        // into the field.
        hint.gameObject.LocalPosition.X.ShouldBeGreaterThan(field.Right + BigKeyHint.Width / 2 - 10);
        (hint.gameObject.LocalPosition.X + BigKeyHint.Width / 2).ShouldBeLessThanOrEqualTo(600);
    }

    [Fact]
    public void It_follows_the_key_hint_and_goes_when_the_built_in_layout_is_switched_off()
    {
        using var game = Play(new LevelOne());
        var hint = Hint(game);
        var keyHint = game.Scene.Find("keyHint")!.GetComponent<KeyHint>()!;
        game.Host.RunUntil(() => keyHint.Lit != null, 10);
        game.Host.Frame();
        hint.Showing.ShouldBe(keyHint.Lit);
        // Joins the caps with + only, so it matches a letter typed in one stroke, without a then.
        Caps(hint).ShouldBe(string.Join("|+|", KeyCapText.Caps(KeyLegend.For(keyHint.Lit!)!)));
        game.Host.Press(Key.F2).Frame(2);
        hint.Showing.ShouldBeNull();
        hint.gameObject.FindChild(BigKeyHint.CapsName)!.Children.Where(o => !o.IsDestroyed).ShouldBeEmpty();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(20)]
    public void Every_on_screen_legend_prints_at_fourteen_pixels_or_more_in_the_key_face_and_fits_its_key(int level)
    {
        using var game = Play(new LevelOne(level: level, text: text.Value));
        var keys = game.Scene.Find("letterKeyboard")!.Children.Where(k => k.name.StartsWith("key ", StringComparison.Ordinal)).ToArray();
        // Without this, a changed name prefix would leave the loop empty and the test would pass
        // unchecked.
        keys.ShouldNotBeEmpty();
        foreach (var key in keys)
        {
            var legend = key.FindChild(OnScreenKeyboard.LegendName)!.GetComponent<Text>()!;
            legend.fontSize.ShouldBeGreaterThanOrEqualTo(14, key.name);
            legend.keyFace.ShouldBeTrue(key.name);
            // With shrinking on, the text could be drawn smaller than the fontSize checked above.
            legend.shrinkToFit.ShouldBeFalse(key.name);
            var drawn = text.Value.Rasterize(legend.text, new TextStyle(legend.fontSize, legend.color, legend.bold) { KeyFace = true }).Size;
            drawn.X.ShouldBeLessThanOrEqualTo(key.GetComponent<Button>()!.size.X - 4, $"{key.name}: {legend.text}");
            drawn.Y.ShouldBeLessThanOrEqualTo(legend.size.Y + 4, $"{key.name}: {legend.text}");
        }
    }

    [Theory]
    [InlineData("l", "I")]
    [InlineData("l", "1")]
    [InlineData("I", "1")]
    public void The_key_face_tells_l_from_I_and_1(string a, string b)
    {
        Path.GetFileName(new FontLocator().Locate().Keys).ShouldBe("DejaVuSansMono-Bold.ttf");
        // Ink of one letter, as a set of pixels: the key face gives every letter the same box, so they line up.
        HashSet<int> Ink(string s)
        {
            var texture = text.Value.Rasterize(s, new TextStyle(40, Color.Black, true) { KeyFace = true }).Texture;
            // Takes the fourth byte of each pixel, its alpha, and counts it as ink when more than
            // half opaque.
            return Enumerable.Range(0, texture.Width * texture.Height).Where(p => texture.Pixels[p * 4 + 3] > 128).ToHashSet();
        }
        var (first, second) = (Ink(a), Ink(b));
        // Counts the pixels found in only one of the letters. With 100 and 90 pixels sharing 80,
        // 30 differ out of a union of 110, about 0.27, which passes the 0.2 limit.
        var differ = first.Count + second.Count - 2 * first.Intersect(second).Count();
        ((double)differ / first.Union(second).Count()).ShouldBeGreaterThan(0.2, $"{differ} of {first.Union(second).Count()}");
    }
}
