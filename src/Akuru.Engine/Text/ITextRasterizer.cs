namespace Akuru.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>How a text looks. Sizes are canvas pixels.</summary>
public sealed record TextStyle(float Size, Color Color, bool Bold = false, TextAlign Align = TextAlign.Center)
{
    /// <summary>Wrap lines at this width; null keeps one line.</summary>
    public float? WrapWidth { get; init; }
    public Color? Outline { get; init; }
    public float OutlineWidth { get; init; }
    /// <summary>Latin in the key-cap face, where l, I and 1 differ, when there is one.</summary>
    public bool KeyFace { get; init; }
}

/// <summary>
/// Shapes and rasterises text (Sinhala and Latin) into a texture. The returned sprite's size is in canvas pixels;
/// its texture may be finer (several texture pixels per canvas pixel) so text stays crisp when the window is larger.
/// </summary>
public interface ITextRasterizer
{
    Sprite Rasterize(string text, TextStyle style);
}
