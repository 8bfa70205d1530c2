namespace Akuru.Engine;

/// <summary>
/// A picture held in CPU memory as premultiplied RGBA8 bytes. The renderer uploads it on first use
/// and again whenever <see cref="Version"/> changes; the engine itself never touches a GPU.
/// </summary>
/// <remarks>
/// Art is painted behind the splash while the splash is drawn, so a page may be cropped on one thread while the
/// renderer uploads it on another: the size and the bytes change together, as one <see cref="Image"/>.
/// </remarks>
public sealed class Texture : IDisposable
{
    private static int nextId;
    private Image image;

    /// <summary>A size with its bytes, which always belong together.</summary>
    public sealed record Image(int Width, int Height, byte[] Pixels);

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture must have a size");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        image = new Image(width, height, pixels);
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width => Current.Width;
    public int Height => Current.Height;
    /// <summary>Premultiplied RGBA, row after row from the top.</summary>
    public byte[] Pixels => Current.Pixels;

    /// <summary>The size and bytes as they are now, read together: what a renderer on another thread uploads.</summary>
    public Image Current => Volatile.Read(ref image);
    /// <summary>Raised by whoever changes <see cref="Pixels"/>, so the renderer knows to upload again.</summary>
    public int Version => Volatile.Read(ref version);
    private int version;
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Set by an owner whose picture is complete: once the renderer has its own copy, the bytes here are let go
    /// (<see cref="Pixels"/> is then empty), so a picture on screen is not kept twice.
    /// </summary>
    public bool FreeAfterUpload { get; set; }

    public bool PixelsReleased { get; private set; }

    /// <summary>Called by the renderer once it holds the picture, when <see cref="FreeAfterUpload"/> is set.</summary>
    public void ReleasePixels()
    {
        if (!FreeAfterUpload) throw new InvalidOperationException($"{Name}: its pixels are still needed");
        Volatile.Write(ref image, image with { Pixels = Array.Empty<byte>() });
        PixelsReleased = true;
    }

    public void MarkChanged() => Interlocked.Increment(ref version);

    /// <summary>Keeps only the top-left <paramref name="width"/> × <paramref name="height"/> pixels; the rest was never used.</summary>
    internal void CropTo(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height) throw new ArgumentOutOfRangeException(nameof(width), "a crop must fit the texture");
        if (width == Width && height == Height) return;
        var was = Current;
        var kept = new byte[width * height * 4];
        for (var row = 0; row < height; row++) Array.Copy(was.Pixels, row * was.Width * 4, kept, row * width * 4, width * 4);
        Volatile.Write(ref image, new Image(width, height, kept));
        MarkChanged();
    }

    /// <summary>A standalone copy of a sprite's region, for elements that show whole textures.</summary>
    public static Texture FromSprite(Sprite sprite)
    {
        var src = sprite.Source;
        if (sprite.Texture.PixelsReleased) throw new InvalidOperationException($"{sprite.Name}: its page's pixels now live only in the renderer");
        var tex = new Texture(src.Width, src.Height, null, sprite.Name);
        var from = sprite.Texture.Pixels;
        for (var row = 0; row < src.Height; row++)
            Array.Copy(from, ((src.Y + row) * sprite.Texture.Width + src.X) * 4, tex.Pixels, row * src.Width * 4, src.Width * 4);
        return tex;
    }

    public void Dispose() => IsDisposed = true;
}

/// <summary>An integer rectangle in texture or canvas pixels.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}
