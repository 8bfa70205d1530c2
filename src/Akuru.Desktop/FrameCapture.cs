/*
 * Save draws a frame's list into a temporary render target, reads the pixels back and hands them
 * to WritePng, which encodes them with Skia. The renderer is borrowed: its transform and clip are
 * swapped for the drawing and put back afterwards.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Akuru.Desktop;

/// <summary>Draws one frame at exactly canvas size off screen and saves it as a PNG.</summary>
public static class FrameCapture
{
    public static void Save(GraphicsDevice device, MonoGameRenderer renderer, Akuru.Engine.DrawList frame, string path)
    {
        using var target = new RenderTarget2D(device, frame.CanvasWidth, frame.CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None);
        var transform = renderer.Transform;
        var clip = renderer.Clip;
        device.SetRenderTarget(target);
        try
        {
            device.Clear(Color.Black);
            renderer.Transform = Matrix.Identity;
            renderer.Clip = new Rectangle(0, 0, frame.CanvasWidth, frame.CanvasHeight);
            renderer.Render(frame);
        }
        finally
        {
            // Runs even when drawing throws, and unbinds the target before GetData reads it.
            device.SetRenderTarget(null);
            renderer.Transform = transform;
            renderer.Clip = clip;
        }

        // Four bytes a pixel: an 800x480 canvas takes 1,536,000.
        var pixels = new byte[frame.CanvasWidth * frame.CanvasHeight * 4];
        target.GetData(pixels);
        WritePng(pixels, frame.CanvasWidth, frame.CanvasHeight, path);
    }

    /// <summary>Premultiplied RGBA rows, top first, to a PNG file.</summary>
    public static void WritePng(byte[] rgba, int width, int height, string path)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        // The copy length comes from the array, so rgba must hold exactly width * height * 4
        // bytes, without row padding.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Resolving the path first gives a bare name such as shot.png the current directory as its
        // folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
