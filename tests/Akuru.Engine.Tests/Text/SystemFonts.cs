using Akuru.Engine;

namespace Akuru.Engine.Tests.Text;

/// <summary>One rasteriser over the machine's Noto fonts for a whole test class (loading faces is the slow part).</summary>
public sealed class SystemFonts : IDisposable
{
    public SkiaTextRasterizer Text { get; } = SkiaTextRasterizer.FromSystem();

    public void Dispose() => Text.Dispose();
}
