using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>Small line charts for "My letters": a soft grid, the line with its points, and the area under it.</summary>
internal static class ChartPainter
{
    /// <summary>
    /// <paramref name="values"/> from left to right (a null is a day with nothing to show: the line steps over it),
    /// scaled so <paramref name="top"/> reaches the top; <paramref name="width"/> × <paramref name="height"/> canvas pixels.
    /// </summary>
    public static Texture Line(IReadOnlyList<float?> values, float top, int width, int height, uint rgb, string name)
    {
        const float ppu = 2, pad = 8;
        using var picture = new Picture(width, height, ppu);
        var canvas = picture.Canvas;
        using (var grid = Ink.Stroke(Ink.Hex(0x1D3557, 40), 1))
            for (var k = 0; k <= 4; k++)
            {
                var y = pad + (height - 2 * pad) * k / 4f;
                canvas.DrawLine(pad, y, width - pad, y, grid);
            }
        var points = new List<SKPoint>();
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i] is not { } v) continue;
            var x = values.Count == 1 ? width / 2f : pad + (width - 2 * pad) * i / (values.Count - 1f);
            var y = height - pad - (height - 2 * pad) * Math.Clamp(top <= 0 ? 0 : v / top, 0, 1);
            points.Add(new SKPoint(x, y));
        }
        if (points.Count > 1)
        {
            using var area = new SKPathBuilder();
            area.MoveTo(points[0].X, height - pad);
            foreach (var p in points) area.LineTo(p);
            area.LineTo(points[^1].X, height - pad);
            area.Close();
            using var areaPath = area.Detach();
            using var fill = Ink.Fill(Ink.Hex(rgb, 60));
            canvas.DrawPath(areaPath, fill);
            using var line = new SKPathBuilder();
            line.MoveTo(points[0]);
            foreach (var p in points.Skip(1)) line.LineTo(p);
            using var linePath = line.Detach();
            using var stroke = Ink.Stroke(Ink.Hex(rgb), 3);
            canvas.DrawPath(linePath, stroke);
        }
        using (var dot = Ink.Fill(Ink.Hex(rgb)))
            foreach (var p in points) canvas.DrawCircle(p, points.Count > 40 ? 2 : 3.5f, dot);
        canvas.Flush();
        var bitmap = picture.Bitmap;
        var pixels = new byte[bitmap.Width * bitmap.Height * 4];
        var span = bitmap.GetPixelSpan();
        var row = bitmap.Width * 4;
        for (var y = 0; y < bitmap.Height; y++) span.Slice(y * bitmap.RowBytes, row).CopyTo(pixels.AsSpan(y * row));
        return new Texture(bitmap.Width, bitmap.Height, pixels, name);
    }
}
