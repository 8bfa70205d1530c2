using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class TextFitTests
{
    /// <summary>Every character is 10 canvas pixels wide and the line 20 high.</summary>
    private sealed class BlockRasterizer : ITextRasterizer
    {
        public Sprite Rasterize(string text, TextStyle style) => Sprite.Whole(new Texture(10 * text.Length, 20), 1);
    }

    [Theory]
    [InlineData("abcdefgh", true, 40, 10)]   // 80 wide in a 40 box: drawn at half size
    [InlineData("abcdefgh", false, 80, 20)]  // without the fit it runs past its box
    [InlineData("ab", true, 20, 20)]         // a text that fits is never drawn larger
    public void A_text_that_shrinks_to_fit_is_drawn_inside_its_box(string text, bool fit, float width, float height)
    {
        var engine = new GameEngine(new EngineServices { Seed = 1, AudioDevice = new SilentAudioDevice(), TextRasterizer = new BlockRasterizer() });
        engine.Scenes.Register("test", s =>
        {
            var canvas = s.Add(new GameObject("canvas"));
            canvas.AddComponent(new Canvas());
            s.Add(new GameObject("label") { LocalPosition = new Vector3(100, 100, 0) }, canvas)
                .AddComponent(new Akuru.Engine.Text { text = text, size = new Vector2(40, 30), shrinkToFit = fit });
        });
        engine.Scenes.LoadNow("test");
        var list = new DrawList();
        engine.BuildDrawList(list);
        list.Count.ShouldBe(1);
        var drawn = list.Commands[0];
        drawn.Size.ShouldBe(new Vector2(width, height));
        drawn.Position.ShouldBe(new Vector2(100, 100));
    }

    /// <summary>Doubles every word ("ab" says "abab"), as a longer language would.</summary>
    private sealed class LongerWords : ITextCatalogue
    {
        public int Version { get; set; }
        public bool On { get; set; } = true;
        public List<string> Asked { get; } = new();

        public string Translate(string text)
        {
            Asked.Add(text);
            return On ? text + text : text;
        }
    }

    [Theory]
    [InlineData("abcd", false, 40, 10)]    // said longer (80 wide) in a 40 box: drawn at half size
    [InlineData("ab", false, 40, 20)]      // said longer and still fits: its own size
    [InlineData("abcd", true, 40, 20)]     // data drawn as written, never asked about
    public void A_label_is_drawn_in_the_catalogue_s_words_and_a_longer_one_fits_its_box(string text, bool verbatim, float width, float height)
    {
        var catalogue = new LongerWords();
        var engine = new GameEngine(new EngineServices { Seed = 1, AudioDevice = new SilentAudioDevice(), TextRasterizer = new BlockRasterizer() }) { Catalogue = catalogue };
        engine.Scenes.Register("test", s =>
        {
            var canvas = s.Add(new GameObject("canvas"));
            canvas.AddComponent(new Canvas());
            s.Add(new GameObject("label") { LocalPosition = new Vector3(100, 100, 0) }, canvas)
                .AddComponent(new Akuru.Engine.Text { text = text, size = new Vector2(40, 30), verbatim = verbatim });
        });
        engine.Scenes.LoadNow("test");
        var list = new DrawList();
        engine.BuildDrawList(list);
        list.Commands[0].Size.ShouldBe(new Vector2(width, height));
        catalogue.Asked.Count.ShouldBe(verbatim ? 0 : 1);

        // The same language again asks nothing more; another one draws the label again in it.
        engine.BuildDrawList(list);
        catalogue.Asked.Count.ShouldBe(verbatim ? 0 : 1);
        (catalogue.On, catalogue.Version) = (false, 1);
        engine.BuildDrawList(list);
        catalogue.Asked.Count.ShouldBe(verbatim ? 0 : 2);
        list.Commands[0].Size.ShouldBe(new Vector2(Math.Min(40, 10 * text.Length), 20));
    }
}
