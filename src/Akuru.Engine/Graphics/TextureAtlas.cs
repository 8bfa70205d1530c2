using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Akuru.Engine;

/// <summary>
/// Packs many small pictures into a few large textures, so the renderer can draw a whole scene's art from one
/// texture in one batch. Packing follows a skyline (shelves whose floor may step), which keeps a tall picture
/// such as the sky from leaving the rest of its shelf empty.
/// </summary>
/// <remarks>
/// Each picture gets <see cref="Padding"/> pixels of its own edge copied around it, so linear filtering at the
/// border samples the picture itself and not a neighbour. Every add changes a page, which the renderer then
/// uploads again whole: fill an atlas at start or at scene build, not while playing.
/// </remarks>
public sealed class TextureAtlas
{
    public const int DefaultPageSize = 2048;
    public const int Padding = 2;

    private readonly List<Page> pages = new();
    private readonly string name;

    public TextureAtlas(string name = "atlas", int pageSize = DefaultPageSize)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "an atlas page must be at least 16 pixels");
        this.name = name;
        PageSize = pageSize;
    }

    public int PageSize { get; }
    public IReadOnlyList<Texture> Pages => pages.Select(p => p.Texture).ToList();

    /// <summary>Copies a bitmap in (any colour type; it is converted to premultiplied RGBA).</summary>
    public Sprite Add(SKBitmap bitmap, float pixelsPerUnit, string spriteName = "", Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var width = bitmap.Width;
        var height = bitmap.Height;
        if (bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType == SKAlphaType.Premul && bitmap.RowBytes == width * 4)
            return Add(bitmap.GetPixelSpan(), width, height, pixelsPerUnit, spriteName, pivot);

        var converted = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(converted, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (pixmap == null || !pixmap.ReadPixels(info, pin.AddrOfPinnedObject(), width * 4))
                throw new ArgumentException("the bitmap could not be converted to RGBA", nameof(bitmap));
        }
        finally { pin.Free(); }
        return Add(converted, width, height, pixelsPerUnit, spriteName, pivot);
    }

    /// <summary>Copies a region of another texture in, keeping its scale and pivot when given a sprite.</summary>
    public Sprite Add(Sprite sprite, string? spriteName = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var src = sprite.Source;
        var pixels = new byte[src.Width * src.Height * 4];
        var texture = sprite.Texture;
        for (var y = 0; y < src.Height; y++)
            texture.Pixels.AsSpan(((src.Y + y) * texture.Width + src.X) * 4, src.Width * 4).CopyTo(pixels.AsSpan(y * src.Width * 4));
        return Add(pixels, src.Width, src.Height, sprite.PixelsPerUnit, spriteName ?? sprite.Name, sprite.Pivot);
    }

    /// <summary>Copies premultiplied RGBA8 rows (from the top) in.</summary>
    public Sprite Add(ReadOnlySpan<byte> premultipliedRgba, int width, int height, float pixelsPerUnit, string spriteName = "", Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture must have a size");
        if (premultipliedRgba.Length < width * height * 4) throw new ArgumentException("pixel buffer is smaller than the size", nameof(premultipliedRgba));
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (w > PageSize || h > PageSize)
            throw new ArgumentException($"a {width}×{height} picture does not fit an atlas page of {PageSize}", nameof(width));

        var (page, x, y) = Place(w, h);
        Blit(page.Texture, premultipliedRgba, width, height, x + Padding, y + Padding);
        page.Texture.MarkChanged();
        return new Sprite(page.Texture, new RectI(x + Padding, y + Padding, width, height), pixelsPerUnit, spriteName, pivot);
    }

    /// <summary>
    /// Cuts each page down to the part its pictures use, for an atlas whose pictures are all in: a page of a few
    /// buttons need not keep a 2048-pixel square in memory, nor make the renderer keep one. Pictures added later
    /// go to a fresh page. Unless <paramref name="keepPixels"/>, a trimmed page's pixels are let go once the
    /// renderer holds them; keep them where something still paints from the pictures.
    /// </summary>
    public void Trim(bool keepPixels = false)
    {
        foreach (var page in pages) page.Trim(!keepPixels);
    }

    private (Page page, int x, int y) Place(int w, int h)
    {
        foreach (var page in pages)
            if (page.TryPlace(w, h, out var x, out var y)) return (page, x, y);
        var fresh = new Page(new Texture(PageSize, PageSize, name: $"{name}#{pages.Count}"));
        pages.Add(fresh);
        if (!fresh.TryPlace(w, h, out var fx, out var fy)) throw new InvalidOperationException("an empty page refused a picture that fits it");
        return (fresh, fx, fy);
    }

    /// <summary>Writes the picture at (x, y) and smears its outermost pixels into the padding around it.</summary>
    private static void Blit(Texture page, ReadOnlySpan<byte> src, int width, int height, int x, int y)
    {
        var stride = page.Width * 4;
        var dst = page.Pixels;
        var row = width * 4;
        for (var r = 0; r < height; r++)
        {
            var at = (y + r) * stride + x * 4;
            src.Slice(r * row, row).CopyTo(dst.AsSpan(at, row));
            for (var p = 1; p <= Padding; p++)
            {
                dst.AsSpan(at, 4).CopyTo(dst.AsSpan(at - p * 4, 4));
                dst.AsSpan(at + row - 4, 4).CopyTo(dst.AsSpan(at + row - 4 + p * 4, 4));
            }
        }
        var padded = (width + 2 * Padding) * 4;
        var left = (x - Padding) * 4;
        for (var p = 1; p <= Padding; p++)
        {
            dst.AsSpan(y * stride + left, padded).CopyTo(dst.AsSpan((y - p) * stride + left, padded));
            dst.AsSpan((y + height - 1) * stride + left, padded).CopyTo(dst.AsSpan((y + height - 1 + p) * stride + left, padded));
        }
    }

    /// <summary>One texture packed bottom-left along a skyline: the top edge of what is placed so far.</summary>
    private sealed class Page(Texture texture)
    {
        private readonly List<Segment> skyline = new() { new Segment(0, 0, texture.Width) };

        public Texture Texture { get; } = texture;

        public void Trim(bool freeAfterUpload)
        {
            var used = skyline.Where(s => s.Y > 0).ToList();
            if (used.Count == 0) return;
            var height = used.Max(s => s.Y);
            var width = used.Max(s => s.X + s.Width);
            Texture.CropTo(width, height);
            Texture.FreeAfterUpload = freeAfterUpload;
            // Nothing more fits on a trimmed page.
            skyline.Clear();
            skyline.Add(new Segment(0, height, width));
        }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            var bestIndex = -1;
            x = y = 0;
            long bestWaste = long.MaxValue;
            var bestTop = int.MaxValue;
            for (var i = 0; i < skyline.Count; i++)
            {
                if (!Fits(i, w, h, out var top, out var waste)) continue;
                // Least space lost under the picture first, then the lowest top edge: keeps the page dense.
                if (waste < bestWaste || (waste == bestWaste && top + h < bestTop))
                {
                    bestWaste = waste;
                    bestTop = top + h;
                    bestIndex = i;
                    x = skyline[i].X;
                    y = top;
                }
            }
            if (bestIndex < 0) return false;
            Raise(bestIndex, x, y + h, w);
            return true;
        }

        private bool Fits(int index, int w, int h, out int top, out long waste)
        {
            top = 0;
            waste = 0;
            var x = skyline[index].X;
            if (x + w > Texture.Width) return false;
            var left = w;
            var j = index;
            for (; left > 0; j++)
            {
                top = Math.Max(top, skyline[j].Y);
                if (top + h > Texture.Height) return false;
                left -= skyline[j].Width;
            }
            left = w;
            for (var k = index; k < j; k++)
            {
                var span = Math.Min(left, skyline[k].Width);
                waste += (long)(top - skyline[k].Y) * span;
                left -= span;
            }
            return true;
        }

        private void Raise(int index, int x, int y, int w)
        {
            skyline.Insert(index, new Segment(x, y, w));
            var end = x + w;
            for (var k = index + 1; k < skyline.Count;)
            {
                var s = skyline[k];
                if (s.X >= end) break;
                var cut = end - s.X;
                if (cut >= s.Width) { skyline.RemoveAt(k); continue; }
                skyline[k] = s with { X = s.X + cut, Width = s.Width - cut };
                break;
            }
            for (var k = 0; k + 1 < skyline.Count;)
            {
                if (skyline[k].Y == skyline[k + 1].Y)
                {
                    skyline[k] = skyline[k] with { Width = skyline[k].Width + skyline[k + 1].Width };
                    skyline.RemoveAt(k + 1);
                }
                else k++;
            }
        }
    }

    private readonly record struct Segment(int X, int Y, int Width);
}
