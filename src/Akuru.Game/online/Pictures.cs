using System.Numerics;
using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Online;

/// <summary>Pictures that come over the network, such as a player's avatar.</summary>
internal static class Pictures
{
    /// <summary>
    /// The bottom-left <paramref name="size"/> × <paramref name="size"/> pixels of an encoded picture (all of it
    /// when smaller), pivot at its bottom-left corner; null when the bytes are no picture.
    /// </summary>
    public static Sprite? Corner(byte[] encoded, int size, string name)
    {
        // Decode(bytes) throws on bytes no codec knows; a reply that is no picture just gives no avatar.
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        using var decoded = SKBitmap.Decode(codec);
        if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var w = Math.Min(size, decoded.Width);
        var h = Math.Min(size, decoded.Height);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(decoded);
            canvas.DrawImage(image, new SKRect(0, decoded.Height - h, w, decoded.Height), new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear));
        }
        var texture = new Texture(w, h, bitmap.Bytes, name);
        return new Sprite(texture, new RectI(0, 0, w, h), w, name, new Vector2(0, 1));
    }
}
