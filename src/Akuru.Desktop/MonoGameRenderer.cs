using Akuru.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Akuru.Engine.Color;
using Texture = Akuru.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Akuru.Desktop;

/// <summary>
/// Draws the engine's frame with one sprite batch. Engine textures are uploaded on first use and again when their
/// version changes; pictures the engine has disposed (or dropped) are freed from the GPU a few frames later.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private const int SweepEveryFrames = 30;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly Dictionary<int, Uploaded> uploaded = new();
    private readonly List<int> gone = new();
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

    public void Render(DrawList frame)
    {
        SweepDisposed();
        if (Clip is { } clip) device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
            DepthStencilState.None, Clip != null ? Clipped : RasterizerState.CullNone, null, Transform);

        // The bars outside the canvas stay the cleared black; the canvas gets the scene's background.
        batch.Draw(white, new Rectangle(0, 0, frame.CanvasWidth, frame.CanvasHeight), Premultiply(frame.Background));

        foreach (ref readonly var c in frame.Commands)
        {
            if (c.Texture.IsDisposed || c.Source.Width <= 0 || c.Source.Height <= 0) continue;
            var texture = GpuTexture(c.Texture);
            var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
            // Origin is a point of the source; mirrored, that point sits at the other end of the drawn quad.
            var originX = (c.FlipX ? 1f - c.Origin.X : c.Origin.X) * c.Source.Width;
            var origin = new Vector2(originX, c.Origin.Y * c.Source.Height);
            var scale = new Vector2(c.Size.X / c.Source.Width, c.Size.Y / c.Source.Height);
            batch.Draw(texture, new Vector2(c.Position.X, c.Position.Y), source, Premultiply(c.Tint), c.Rotation,
                origin, scale, c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
        }
        batch.End();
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
            if (known.Version == texture.Version) return known.Gpu;
            known.Gpu.SetData(texture.Pixels);
            uploaded[texture.Id] = known with { Version = texture.Version };
            return known.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        uploaded[texture.Id] = new Uploaded(new WeakReference<Texture>(texture), gpu, texture.Version);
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
    }

    public void Dispose()
    {
        foreach (var u in uploaded.Values) u.Gpu.Dispose();
        uploaded.Clear();
        white.Dispose();
        batch.Dispose();
    }

    // Weak, so a picture dropped without Dispose is still freed.
    private readonly record struct Uploaded(WeakReference<Texture> Source, Texture2D Gpu, int Version);
}
