using Akuru.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Akuru.Engine.Color;
using Texture = Akuru.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Akuru.Desktop;

/// <summary>
/// Draws the engine's frame with a sprite batch, in the window only where it changed since the last one. Engine
/// textures are uploaded on first use and again when their version changes; pictures the engine has disposed (or
/// dropped) are freed from the GPU a few frames later.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private const int SweepEveryFrames = 30;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly Dictionary<int, Uploaded> uploaded = new();
    private readonly List<int> gone = new();
    private readonly Dictionary<(int Id, int Version, RectI Source), bool> opaque = new();
    private RenderTarget2D? kept;
    // The frame's first quads that have stopped changing (sky, hills, still clouds), painted once into one
    // picture: a repaint copies it as a single opaque quad instead of blending every layer again.
    private RenderTarget2D? backdrop;
    private readonly StillLayers still = new();
    // The kept picture is behind the window's: the last frame went straight to the back buffer.
    private bool keptStale = true;
    private int framesSinceSweep;

    public MonoGameRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
    }

    /// <summary>Canvas to target pixels; the host sets it to the letterbox (window) or identity (capture).</summary>
    public Matrix Transform { get; set; } = Matrix.Identity;

    /// <summary>Target pixels the canvas covers; scenery drifting past its edges must not show in the bars.</summary>
    public Rectangle? Clip { get; set; }

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public int UploadedTextureCount => uploaded.Count;

    /// <summary>Draws the whole frame onto the current target, inside <see cref="Clip"/>.</summary>
    public void Render(DrawList frame)
    {
        SweepDisposed();
        if (Clip is { } clip) device.ScissorRectangle = clip;
        DrawCommands(frame, null);
    }

    /// <summary>
    /// Brings the window's picture, kept between frames in a target of the back buffer's size, up to
    /// <paramref name="frame"/> and copies it to the back buffer: only the damaged canvas rectangles are painted
    /// again unless <paramref name="whole"/>. Filling pixels is nearly all a software renderer's work, so a few
    /// balloons moving over a still screen cost a few balloons and one copy, not every layer of the screen.
    /// </summary>
    public void Present(DrawList frame, bool whole, IReadOnlyList<RectF> damage, int unchangedHead = 0)
    {
        SweepDisposed();
        var pp = device.PresentationParameters;
        if (kept == null || kept.Width != pp.BackBufferWidth || kept.Height != pp.BackBufferHeight)
        {
            kept?.Dispose();
            kept = NewTarget(pp.BackBufferWidth, pp.BackBufferHeight);
            keptStale = true;
        }
        var clip = Clip ?? new Rectangle(0, 0, kept.Width, kept.Height);
        var from = Backdrop(frame, unchangedHead, clip);
        // Even a frame changed all over is painted into the kept picture and copied: quad edges fall on other
        // pixel rows in a render target than in the back buffer, and every way of painting a frame must give the
        // same pixels (a repaint after an expose, a partial repaint, the capture).
        if (whole) keptStale = true;
        device.SetRenderTarget(kept);
        if (keptStale)
        {
            device.Clear(XnaColor.Black);
            Repaint(frame, clip, null, from);
            keptStale = false;
        }
        else
        {
            foreach (var d in damage)
            {
                var area = Rectangle.Intersect(ToTarget(d), clip);
                if (area.Width <= 0 || area.Height <= 0) continue;
                Repaint(frame, area, d, from);
            }
        }
        device.SetRenderTarget(null);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(kept, Vector2.Zero, XnaColor.White);
        batch.End();
    }

    private RenderTarget2D NewTarget(int width, int height) =>
        new(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>Paints <paramref name="area"/> (target pixels) of the frame, the still first quads from the backdrop.</summary>
    private void Repaint(DrawList frame, Rectangle area, RectF? within, int from)
    {
        device.ScissorRectangle = area;
        if (from > 0)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
            batch.Draw(backdrop!, area, area, XnaColor.White);
            batch.End();
        }
        DrawCommands(frame, within, from);
    }

    /// <summary>How many of the frame's first quads the backdrop holds, painting it again when it must.</summary>
    private int Backdrop(DrawList frame, int unchangedHead, Rectangle clip)
    {
        if (backdrop != null && (backdrop.Width != kept!.Width || backdrop.Height != kept.Height))
        {
            backdrop.Dispose();
            backdrop = null;
            still.Forget();
        }
        if (!still.Next(unchangedHead)) return still.Held;
        backdrop ??= NewTarget(kept!.Width, kept.Height);
        device.SetRenderTarget(backdrop);
        device.Clear(XnaColor.Black);
        device.ScissorRectangle = clip;
        DrawCommands(frame, null, 0, still.Held);
        device.SetRenderTarget(null);
        return still.Held;
    }

    /// <summary>A canvas rectangle in target pixels, grown to whole pixels.</summary>
    private Rectangle ToTarget(RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), Transform);
        var b = Vector2.Transform(new Vector2(r.Right, r.Bottom), Transform);
        var x = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        return new Rectangle(x, y, (int)MathF.Ceiling(MathF.Max(a.X, b.X)) - x, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) - y);
    }

    /// <summary>
    /// The frame's quads (those touching <paramref name="within"/>, when given) over its background. An opaque
    /// first layer over the whole canvas, such as the sky, hides the background and needs no blending.
    /// </summary>
    private void DrawCommands(DrawList frame, RectF? within, int from = 0, int to = int.MaxValue)
    {
        var commands = frame.Commands;
        var end = Math.Min(to, commands.Length);
        var first = from;
        var rasterizer = Clip != null || within != null ? Clipped : RasterizerState.CullNone;
        if (from == 0 && end > 0 && CoversCanvasOpaque(commands[0], frame))
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, rasterizer, null, Transform);
            Draw(commands[0]);
            batch.End();
            first = 1;
        }
        if (first >= end && from > 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer, null, Transform);
        // The bars outside the canvas stay the cleared black; the canvas gets the scene's background.
        if (first == 0) batch.Draw(white, new Rectangle(0, 0, frame.CanvasWidth, frame.CanvasHeight), Premultiply(frame.Background));
        for (var i = first; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            if (within is { } w && !Touches(RepaintCheck.Bounds(c), w)) continue;
            Draw(c);
        }
        batch.End();
    }

    private static bool Touches(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void Draw(in DrawCommand c)
    {
        if (c.Texture.IsDisposed || c.Source.Width <= 0 || c.Source.Height <= 0) return;
        var texture = GpuTexture(c.Texture);
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        // Origin is a point of the source; mirrored, that point sits at the other end of the drawn quad.
        var originX = (c.FlipX ? 1f - c.Origin.X : c.Origin.X) * c.Source.Width;
        var origin = new Vector2(originX, c.Origin.Y * c.Source.Height);
        var scale = new Vector2(c.Size.X / c.Source.Width, c.Size.Y / c.Source.Height);
        batch.Draw(texture, new Vector2(c.Position.X, c.Position.Y), source, Premultiply(c.Tint), c.Rotation,
            origin, scale, c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
    }

    /// <summary>An unturned, untinted quad of fully opaque pixels that covers the whole canvas.</summary>
    private bool CoversCanvasOpaque(in DrawCommand c, DrawList frame)
    {
        if (c.Rotation != 0 || c.Tint.A < 1 || c.Texture.IsDisposed || c.Source.Width <= 0 || c.Source.Height <= 0) return false;
        var left = c.Position.X - c.Origin.X * c.Size.X;
        var top = c.Position.Y - c.Origin.Y * c.Size.Y;
        if (left > 0 || top > 0 || left + c.Size.X < frame.CanvasWidth || top + c.Size.Y < frame.CanvasHeight) return false;
        var key = (c.Texture.Id, c.Texture.Version, c.Source);
        if (!opaque.TryGetValue(key, out var known)) opaque[key] = known = AllOpaque(c.Texture, c.Source);
        return known;
    }

    private static bool AllOpaque(Texture texture, RectI source)
    {
        if (texture.PixelsReleased) return false;
        var picture = texture.Current;
        var pixels = picture.Pixels;
        if (source.Right > picture.Width || source.Bottom > picture.Height || pixels.Length == 0) return false;
        for (var y = source.Y; y < source.Bottom; y++)
        {
            var at = (y * picture.Width + source.X) * 4 + 3;
            for (var x = 0; x < source.Width; x++, at += 4)
                if (pixels[at] != 255) return false;
        }
        return true;
    }

    /// <summary>Engine colours are straight; the blend expects premultiplied ones, like the pixels.</summary>
    public static XnaColor Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private Texture2D GpuTexture(Texture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var known))
        {
            // A released picture cannot change again: what the GPU holds stays right.
            var version = texture.Version;
            if (known.Version == version || texture.PixelsReleased) return known.Gpu;
            // The version first, then the picture: a change made in between is uploaded again next frame.
            var now = texture.Current;
            if (known.Gpu.Width != now.Width || known.Gpu.Height != now.Height)
            {
                known.Gpu.Dispose();
                uploaded.Remove(texture.Id);
                return GpuTexture(texture);
            }
            known.Gpu.SetData(now.Pixels);
            uploaded[texture.Id] = known with { Version = version };
            if (texture.FreeAfterUpload) texture.ReleasePixels();
            return known.Gpu;
        }
        var firstVersion = texture.Version;
        var picture = texture.Current;
        var gpu = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(picture.Pixels);
        if (texture.FreeAfterUpload) texture.ReleasePixels();
        uploaded[texture.Id] = new Uploaded(new WeakReference<Texture>(texture), gpu, firstVersion);
        return gpu;
    }

    private void SweepDisposed()
    {
        if (++framesSinceSweep < SweepEveryFrames) return;
        framesSinceSweep = 0;
        gone.Clear();
        foreach (var (id, u) in uploaded)
            if (!u.Source.TryGetTarget(out var t) || t.IsDisposed) gone.Add(id);
        foreach (var id in gone)
        {
            uploaded[id].Gpu.Dispose();
            uploaded.Remove(id);
        }
        if (gone.Count > 0 || opaque.Count > 256) opaque.Clear();
    }

    public void Dispose()
    {
        foreach (var u in uploaded.Values) u.Gpu.Dispose();
        uploaded.Clear();
        kept?.Dispose();
        backdrop?.Dispose();
        white.Dispose();
        batch.Dispose();
    }

    // Weak, so a picture dropped without Dispose is still freed.
    private readonly record struct Uploaded(WeakReference<Texture> Source, Texture2D Gpu, int Version);
}
