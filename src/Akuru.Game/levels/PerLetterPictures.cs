using System.Numerics;
using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Levels;

/// <summary>
/// Whole lettered balloons: a body with its letter painted in, one picture each, for the balloons that carry
/// their letter on their own renderer. Made once per look and packed on one texture.
/// </summary>
internal static class PerLetterPictures
{
    private static readonly ConditionalWeakTable<BalloonLook, Dictionary<string, Sprite>> made = new();

    /// <summary>
    /// The picture of each glyph, its letter where <paramref name="letterAt"/> puts it on the body. Neighbouring
    /// letters of a set get different colours.
    /// </summary>
    public static Sprite[] For(BalloonLook look, IReadOnlyList<string> glyphs, Vector2 letterAt)
    {
        var known = made.GetOrCreateValue(look);
        lock (known)
        {
            var bodies = new[] { look.Red, look.Green, look.Yellow, look.Orange };
            var missing = glyphs.Where(g => !known.ContainsKey(g)).Distinct(StringComparer.Ordinal).ToArray();
            if (missing.Length > 0)
            {
                var atlas = new TextureAtlas("lettered balloons", PageSize(bodies, missing.Length));
                foreach (var glyph in missing)
                {
                    var k = IndexOf(glyphs, glyph);
                    known[glyph] = Compose(atlas, bodies[k % bodies.Length], look.Letter(glyph), letterAt, "balloon " + glyph);
                }
                // Complete: its pixels go once the renderer holds them.
                atlas.Trim();
            }
            return glyphs.Select(g => known[g]).ToArray();
        }
    }

    private static int IndexOf(IReadOnlyList<string> glyphs, string glyph)
    {
        for (var k = 0; k < glyphs.Count; k++)
            if (string.Equals(glyphs[k], glyph, StringComparison.Ordinal)) return k;
        return 0;
    }

    /// <summary>A square page just big enough for a grid of the pictures, so a level does not hold a huge texture.</summary>
    private static int PageSize(Sprite[] bodies, int count)
    {
        var w = bodies.Max(b => b.Source.Width) + 2 * TextureAtlas.Padding;
        var h = bodies.Max(b => b.Source.Height) + 2 * TextureAtlas.Padding;
        var columns = (int)Math.Ceiling(Math.Sqrt(count));
        var rows = (count + columns - 1) / columns;
        var side = Math.Max(columns * w, rows * h);
        return Math.Max(16, (side + 255) / 256 * 256);
    }

    /// <summary>The body with the letter laid over it, sampled where the letter would sit on the balloon.</summary>
    private static Sprite Compose(TextureAtlas atlas, Sprite body, Sprite letter, Vector2 letterAt, string name)
    {
        var src = body.Source;
        var w = src.Width;
        var h = src.Height;
        var pixels = new byte[w * h * 4];
        var bodyPixels = body.Texture.Pixels;
        for (var y = 0; y < h; y++)
            Array.Copy(bodyPixels, ((src.Y + y) * body.Texture.Width + src.X) * 4, pixels, y * w * 4, w * 4);

        var lw = letter.Source.Width;
        var lh = letter.Source.Height;
        Span<float> c = stackalloc float[4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Pixel centre in world units from the balloon's centre, then in the letter's pixels.
                var wx = (x + 0.5f - body.Pivot.X * w) / body.PixelsPerUnit;
                var wy = (body.Pivot.Y * h - (y + 0.5f)) / body.PixelsPerUnit;
                var lx = (wx - letterAt.X) * letter.PixelsPerUnit + letter.Pivot.X * lw - 0.5f;
                var ly = letter.Pivot.Y * lh - (wy - letterAt.Y) * letter.PixelsPerUnit - 0.5f;
                if (lx <= -1 || ly <= -1 || lx >= lw || ly >= lh) continue;
                Sample(letter, lx, ly, c);
                if (c[3] <= 0) continue;
                // Premultiplied "over": the letter, then what of the body shows through it.
                var at = (y * w + x) * 4;
                var keep = 1f - c[3] / 255f;
                for (var ch = 0; ch < 4; ch++)
                    pixels[at + ch] = (byte)Math.Clamp(MathF.Round(c[ch] + pixels[at + ch] * keep), 0, 255);
            }
        }
        return atlas.Add(pixels, w, h, body.PixelsPerUnit, name, body.Pivot);
    }

    /// <summary>Bilinear sample of a sprite's region at pixel-centre coordinates; outside it is clear.</summary>
    private static void Sample(Sprite sprite, float x, float y, Span<float> into)
    {
        into.Clear();
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        Add(sprite, x0, y0, (1 - fx) * (1 - fy), into);
        Add(sprite, x0 + 1, y0, fx * (1 - fy), into);
        Add(sprite, x0, y0 + 1, (1 - fx) * fy, into);
        Add(sprite, x0 + 1, y0 + 1, fx * fy, into);
    }

    private static void Add(Sprite sprite, int x, int y, float weight, Span<float> into)
    {
        var src = sprite.Source;
        if (weight <= 0 || x < 0 || y < 0 || x >= src.Width || y >= src.Height) return;
        var tex = sprite.Texture;
        var at = ((src.Y + y) * tex.Width + src.X + x) * 4;
        for (var ch = 0; ch < 4; ch++) into[ch] += tex.Pixels[at + ch] * weight;
    }
}
