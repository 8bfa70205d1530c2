/*
 * Holds a decoded screenshot and answers questions about its colours, so tests can judge a picture
 * without a stored reference image. The area questions all draw on Pixels, which clips the area to
 * the picture and reads through the indexer. Alpha is stored but takes no part in the answers.
 */
namespace Akuru.EndToEnd.Tests;

/// <summary>A screenshot as straight RGBA rows, top first, with the colour questions the tests ask of it.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public int DistinctColours(int left = 0, int top = 0, int? width = null, int? height = null)
    {
        var seen = new HashSet<int>();
        foreach (var (r, g, b) in Pixels(left, top, width, height)) seen.Add(r << 16 | g << 8 | b);
        return seen.Count;
    }

    /// <summary>How many vivid pixels fall in each of twelve 30° hue sectors (red = 0, yellow = 2, green = 4, blue = 8).</summary>
    public int[] VividHueSectors(int left = 0, int top = 0, int? width = null, int? height = null)
    {
        var sectors = new int[12];
        foreach (var (r, g, b) in Pixels(left, top, width, height))
        {
            var (hue, saturation, value) = Hsv(r, g, b);
            // Grey and dark pixels are left out because their hue means little. A hue of 95 falls
            // in sector 3; the remainder brings a hue rounded up to 360 back to sector 0.
            if (saturation >= 0.55 && value >= 0.45) sectors[(int)(hue / 30) % 12]++;
        }
        return sectors;
    }

    /// <summary>
    /// An area wholly outside the picture has no pixels and so counts as black.
    /// </summary>
    public bool IsBlack(int left, int top, int width, int height) =>
        Pixels(left, top, width, height).All(p => p.R < 8 && p.G < 8 && p.B < 8);

    /// <summary>
    /// The far edge is computed before clipping: left -10 with width 30 yields columns 0 to 19.
    /// </summary>
    public IEnumerable<(byte R, byte G, byte B)> Pixels(int left = 0, int top = 0, int? width = null, int? height = null)
    {
        var right = Math.Min(Width, left + (width ?? Width));
        var bottom = Math.Min(Height, top + (height ?? Height));
        for (var y = Math.Max(0, top); y < bottom; y++)
            for (var x = Math.Max(0, left); x < right; x++)
                yield return this[x, y];
    }

    public static (double Hue, double Saturation, double Value) Hsv(byte r8, byte g8, byte b8)
    {
        double r = r8 / 255.0, g = g8 / 255.0, b = b8 / 255.0;
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        var delta = max - min;
        // C#'s % keeps the sign, so reds leaning to blue come out negative: (255, 0, 128) gives
        // about -30, which the next line turns into 330.
        var hue = delta == 0 ? 0 : max == r ? 60 * ((g - b) / delta % 6) : max == g ? 60 * ((b - r) / delta + 2) : 60 * ((r - g) / delta + 4);
        if (hue < 0) hue += 360;
        return (hue, max == 0 ? 0 : delta / max, max);
    }
}
