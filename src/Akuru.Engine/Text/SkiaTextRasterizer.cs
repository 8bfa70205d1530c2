using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Akuru.Engine;

/// <summary>
/// Shapes text with HarfBuzz (so Sinhala vowel signs reorder and conjuncts join) and draws it with Skia into a
/// texture of its own. Sinhala stretches use the Sinhala face, the rest the Latin one. One text at a time: a scene
/// loader's worker and the main thread may both ask, and the shaper and fonts are not safe to share at once.
/// </summary>
/// <remarks>
/// There is no cache here on purpose: a label frees its texture when its text changes, so two labels must never
/// share one. Labels already keep their picture until their content changes.
/// </remarks>
public sealed class SkiaTextRasterizer : ITextRasterizer, IDisposable
{
    /// <summary>Texture pixels per canvas pixel, so text stays sharp in a window larger than the canvas.</summary>
    public const float Density = 2f;

    private readonly Face sinhala, sinhalaBold, latin, latinBold;
    private readonly Face? symbols, keys;

    public SkiaTextRasterizer(FontFiles files)
    {
        sinhala = Face.Load(files.Sinhala, "AKURU_FONT_SINHALA", fakeBold: false);
        latin = Face.Load(files.Latin, "AKURU_FONT_LATIN", fakeBold: false);
        // Without a bold file the regular face is thickened, which reads better than no bold at all.
        sinhalaBold = files.SinhalaBold == files.Sinhala ? sinhala.AsFakeBold() : Face.Load(files.SinhalaBold, "AKURU_FONT_SINHALA_BOLD", false);
        latinBold = files.LatinBold == files.Latin ? latin.AsFakeBold() : Face.Load(files.LatinBold, "AKURU_FONT_LATIN_BOLD", false);
        symbols = files.Symbols is { } path ? Face.Load(path, "AKURU_FONT_SYMBOLS", fakeBold: false) : null;
        keys = files.Keys is { } keysPath ? Face.Load(keysPath, "AKURU_FONT_KEYS", fakeBold: false) : null;
    }

    /// <summary>Finds the fonts as <see cref="FontLocator"/> does and loads them.</summary>
    /// <exception cref="FontMissingException">A font file is missing.</exception>
    public static SkiaTextRasterizer FromSystem(Func<string, string?>? environment = null) =>
        new(new FontLocator(environment).Locate());

    private readonly Lock busy = new();

    public Sprite Rasterize(string text, TextStyle style)
    {
        lock (busy) return RasterizeAlone(text, style);
    }

    private Sprite RasterizeAlone(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var layout = Layout(text, style);
        var width = Math.Max(1, (int)MathF.Ceiling(layout.Width));
        var height = Math.Max(1, (int)MathF.Ceiling(layout.Height));

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            if (style.Outline is { } outline && style.OutlineWidth > 0)
            {
                using var stroke = new SKPaint
                {
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    StrokeJoin = SKStrokeJoin.Round,
                    StrokeWidth = 2 * style.OutlineWidth * Density,
                    Color = ToSkia(outline),
                };
                Draw(canvas, layout, stroke);
            }
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = ToSkia(style.Color) };
            Draw(canvas, layout, fill);
        }

        var pixels = new byte[width * height * 4];
        CopyPixels(bitmap, pixels);
        var texture = new Texture(width, height, pixels, "text:" + text);
        return new Sprite(texture, new RectI(0, 0, width, height), Density, text);
    }

    /// <summary>Lines shaped and placed in texture pixels, before anything is drawn.</summary>
    internal TextLayout Layout(string text, TextStyle style)
    {
        var size = style.Size * Density;
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(style), "text size must be positive");
        var (sinhalaFace, latinFace) = style.Bold ? (sinhalaBold, latinBold) : (sinhala, latin);
        if (style.KeyFace && keys != null) latinFace = keys;
        using var sinhalaFont = sinhalaFace.Font(size);
        using var latinFont = latinFace.Font(size);

        // One line box for every text of a size, whatever its letters, so labels of one size line up.
        var ascent = Math.Max(-sinhalaFont.Metrics.Ascent, -latinFont.Metrics.Ascent);
        var descent = Math.Max(sinhalaFont.Metrics.Descent, latinFont.Metrics.Descent);
        var lineHeight = ascent + descent;
        var pad = MathF.Ceiling((style.Outline.HasValue ? style.OutlineWidth : 0) * Density) + 2;

        var wrap = style.WrapWidth is { } w && w > 0 ? w * Density : float.PositiveInfinity;
        var lines = new List<ShapedLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            foreach (var line in Wrap(paragraph, wrap, sinhalaFace, latinFace, sinhalaFont, latinFont))
                lines.Add(line);

        var contentWidth = lines.Max(l => l.Advance);
        // Ink that pokes past the advance box (a wide vowel sign, a bold overhang) widens both sides alike,
        // so centred text stays centred.
        var overhang = 0f;
        foreach (var line in lines)
        {
            var x = AlignOffset(style.Align, contentWidth, line.Advance);
            overhang = Math.Max(overhang, Math.Max(-(x + line.InkLeft), x + line.InkRight - contentWidth));
        }
        var margin = pad + MathF.Ceiling(overhang);

        var placed = new List<PlacedLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var x = margin + AlignOffset(style.Align, contentWidth, lines[i].Advance);
            placed.Add(new PlacedLine(lines[i], x, pad + ascent + i * lineHeight));
        }
        return new TextLayout(placed, contentWidth + 2 * margin, lines.Count * lineHeight + 2 * pad, lineHeight);
    }

    private static float AlignOffset(TextAlign align, float content, float line) => align switch
    {
        TextAlign.Left => 0,
        TextAlign.Right => content - line,
        _ => (content - line) / 2,
    };

    private IEnumerable<ShapedLine> Wrap(string paragraph, float maxWidth, Face sinhalaFace, Face latinFace, SKFont sinhalaFont, SKFont latinFont)
    {
        ShapedLine Shape(string s) => ShapeLine(s, sinhalaFace, latinFace, sinhalaFont, latinFont, symbols);
        if (float.IsPositiveInfinity(maxWidth) || !paragraph.Contains(' '))
        {
            yield return Shape(paragraph);
            yield break;
        }
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            yield return Shape("");
            yield break;
        }
        var current = words[0];
        var shaped = Shape(current);
        for (var i = 1; i < words.Length; i++)
        {
            var candidate = current + " " + words[i];
            var tried = Shape(candidate);
            if (tried.Advance <= maxWidth)
            {
                current = candidate;
                shaped = tried;
                continue;
            }
            // A word longer than the width keeps a line of its own rather than being cut mid-letter.
            yield return shaped;
            current = words[i];
            shaped = Shape(current);
        }
        yield return shaped;
    }

    internal ShapedLine ShapeLine(string text, bool bold, float size)
    {
        var (s, l) = bold ? (sinhalaBold, latinBold) : (sinhala, latin);
        using var sf = s.Font(size);
        using var lf = l.Font(size);
        return ShapeLine(text, s, l, sf, lf, symbols);
    }

    private static ShapedLine ShapeLine(string text, Face sinhalaFace, Face latinFace, SKFont sinhalaFont, SKFont latinFont, Face? symbolFace)
    {
        using var symbolFont = symbolFace?.Font(latinFont.Size);
        var runs = new List<ShapedRun>();
        var x = 0f;
        var inkLeft = 0f;
        var inkRight = 0f;
        foreach (var run in ScriptRuns.Split(text))
        {
            var (face, font) = run.Sinhala ? (sinhalaFace, sinhalaFont)
                : run.Symbol && symbolFace != null ? (symbolFace, symbolFont!) : (latinFace, latinFont);
            var result = face.Shaper.Shape(text.Substring(run.Start, run.Length), font);
            var glyphs = new ushort[result.Codepoints.Length];
            var points = new SKPoint[glyphs.Length];
            for (var g = 0; g < glyphs.Length; g++)
            {
                glyphs[g] = (ushort)result.Codepoints[g];
                points[g] = new SKPoint(x + result.Points[g].X, result.Points[g].Y);
            }
            var widths = new float[glyphs.Length];
            var bounds = new SKRect[glyphs.Length];
            font.GetGlyphWidths(glyphs, widths, bounds);
            for (var g = 0; g < glyphs.Length; g++)
            {
                if (bounds[g].IsEmpty) continue;
                inkLeft = Math.Min(inkLeft, points[g].X + bounds[g].Left);
                inkRight = Math.Max(inkRight, points[g].X + bounds[g].Right);
            }
            runs.Add(new ShapedRun(face.Typeface, run.Sinhala, glyphs, points, font.Size, face.FakeBold));
            x += result.Width;
        }
        return new ShapedLine(runs, x, inkLeft, Math.Max(inkRight, x));
    }

    private static void Draw(SKCanvas canvas, TextLayout layout, SKPaint paint)
    {
        foreach (var line in layout.Lines)
            foreach (var run in line.Line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = new SKFont(run.Typeface, run.Size) { Edging = SKFontEdging.Antialias, Subpixel = true, Embolden = run.FakeBold };
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, font, run.Points);
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, line.X, line.Baseline, paint);
            }
    }

    private static void CopyPixels(SKBitmap bitmap, byte[] target)
    {
        var source = bitmap.GetPixelSpan();
        var row = bitmap.Width * 4;
        if (bitmap.RowBytes == row)
        {
            source[..target.Length].CopyTo(target);
            return;
        }
        for (var y = 0; y < bitmap.Height; y++)
            source.Slice(y * bitmap.RowBytes, row).CopyTo(target.AsSpan(y * row, row));
    }

    private static SKColor ToSkia(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var face in new[] { sinhala, sinhalaBold, latin, latinBold, symbols, keys }.OfType<Face>().Distinct()) face.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly bool ownsTypeface;

        private Face(SKTypeface typeface, SKShaper shaper, bool fakeBold, bool owns)
        {
            Typeface = typeface;
            Shaper = shaper;
            FakeBold = fakeBold;
            ownsTypeface = owns;
        }

        public SKTypeface Typeface { get; }
        public SKShaper Shaper { get; }
        public bool FakeBold { get; }

        public static Face Load(string path, string variable, bool fakeBold)
        {
            if (!File.Exists(path))
                throw new FontMissingException(path, variable, $"The font file {path} is not there. " +
                    $"Install the package {FontLocator.Package} (sudo apt-get install {FontLocator.Package}) or set {variable} to a font file.");
            // The NoDependencies build of Skia has no system fonts at all, so every face comes from its file.
            var typeface = SKTypeface.FromFile(path) ?? throw new FontMissingException(path, variable,
                $"The file {path} could not be read as a font. Set {variable} to a TrueType or OpenType file, " +
                $"or install the package {FontLocator.Package} (sudo apt-get install {FontLocator.Package}).");
            return new Face(typeface, new SKShaper(typeface), fakeBold, owns: true);
        }

        public Face AsFakeBold() => new(Typeface, Shaper, fakeBold: true, owns: false);

        public SKFont Font(float size) => new(Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Embolden = FakeBold };

        public void Dispose()
        {
            if (!ownsTypeface) return;
            Shaper.Dispose();
            Typeface.Dispose();
        }
    }
}

/// <summary>One shaped stretch of a line: glyph ids with their pen positions (texture pixels, from the line's origin).</summary>
internal sealed record ShapedRun(SKTypeface Typeface, bool Sinhala, ushort[] Glyphs, SKPoint[] Points, float Size, bool FakeBold);

/// <summary>A shaped line: its runs, its advance width and how far its ink reaches left and right of its origin.</summary>
internal sealed record ShapedLine(IReadOnlyList<ShapedRun> Runs, float Advance, float InkLeft, float InkRight);

internal sealed record PlacedLine(ShapedLine Line, float X, float Baseline);

internal sealed record TextLayout(IReadOnlyList<PlacedLine> Lines, float Width, float Height, float LineHeight);
