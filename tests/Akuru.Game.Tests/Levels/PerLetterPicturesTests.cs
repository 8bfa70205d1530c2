/*
 * Checks the composed balloon pictures, in which a letter is painted onto a coloured body, by
 * reading single pixels. The looks use flat 8 × 8 bodies at one pixel per unit, so an offset in
 * units is also an offset in pixels and each expected colour can be worked out by hand.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Levels;

public class PerLetterPicturesTests
{
    /// <summary>
    /// Fills the texture with one colour, four bytes a pixel in the order red, green, blue, alpha.
    /// </summary>
    private static Sprite Solid(string name, int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[w * h * 4];
        for (var p = 0; p < w * h; p++) (pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]) = (r, g, b, a);
        return Sprite.Whole(new Texture(w, h, pixels, name), 1f, name);
    }

    /// <summary>
    /// The letter function ignores its glyph, so each balloon of a look gets the same letter
    /// picture and only the bodies differ.
    /// </summary>
    private static BalloonLook Look(Sprite letter) =>
        PlainAssets.Look() with
        {
            Red = Solid("red", 8, 8, 200, 0, 0),
            Green = Solid("green", 8, 8, 0, 200, 0),
            Yellow = Solid("yellow", 8, 8, 200, 200, 0),
            Orange = Solid("orange", 8, 8, 200, 100, 0),
            Letter = _ => letter,
        };

    private static (byte r, byte g, byte b, byte a) At(Sprite s, int x, int y)
    {
        // Adds the sprite's place in its texture, since a sprite may cover only part of it. For a
        // sprite at (0, 0) in a texture 8 wide, pixel (4, 1) starts at byte (8 + 4) × 4 = 48.
        var i = ((s.Source.Y + y) * s.Texture.Width + s.Source.X + x) * 4;
        var p = s.Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void A_lettered_balloon_shows_its_letter_where_the_balloon_carries_it_and_its_body_elsewhere()
    {
        var look = Look(Solid("white", 2, 2, 255, 255, 255));
        var picture = PerLetterPictures.For(look, new[] { "x" }, new Vector2(1, 2))[0];

        picture.Name.ShouldBe("balloon x");
        (picture.Source.Width, picture.Source.Height, picture.PixelsPerUnit, picture.Pivot).ShouldBe((8, 8, 1f, new Vector2(0.5f, 0.5f)));
        // One unit right and two up of the centre (4, 4): columns 4 and 5, rows 1 and 2.
        At(picture, 4, 1).ShouldBe(((byte)255, (byte)255, (byte)255, (byte)255));
        At(picture, 5, 2).ShouldBe(((byte)255, (byte)255, (byte)255, (byte)255));
        At(picture, 3, 3).ShouldBe(((byte)200, (byte)0, (byte)0, (byte)255));
        At(picture, 4, 4).ShouldBe(((byte)200, (byte)0, (byte)0, (byte)255));
    }

    [Fact]
    public void A_half_clear_letter_lets_half_the_body_through()
    {
        var look = Look(Solid("ink", 8, 8, 100, 100, 100, 128));
        var picture = PerLetterPictures.For(look, new[] { "x" }, Vector2.Zero)[0];
        var (r, g, b, a) = At(picture, 4, 4);
        ((double)r).ShouldBe(100 + 200 * 127 / 255.0, 1);
        ((double)g).ShouldBe(100, 1);
        ((double)a).ShouldBe(255, 1);
    }

    [Fact]
    public void Neighbouring_letters_get_different_colours_and_each_glyph_is_made_once_per_look()
    {
        var look = Look(Solid("white", 2, 2, 255, 255, 255));
        var glyphs = new[] { "a", "b", "c", "d", "e" };
        var pictures = PerLetterPictures.For(look, glyphs, Vector2.Zero);
        // Packs red and green into one number: red gives 200000, green 200, yellow 200200 and
        // orange 200100. The fifth balloon starts the cycle again with red. Pixel (0, 0) lies
        // outside the small centred letter, so it shows the body.
        pictures.Select(p => At(p, 0, 0).r * 1000 + At(p, 0, 0).g).ShouldBe(new[] { 200000, 200, 200200, 200100, 200000 });
        PerLetterPictures.For(look, glyphs, Vector2.Zero).ShouldBe(pictures);
    }
}
