using Akuru.Engine;

namespace Akuru.Game;

/// <summary>Pictures and sounds made once at start and shared by every scene.</summary>
public sealed class GameAssets
{
    public GameAssets(ITextRasterizer? text) => Text = text;

    public ITextRasterizer? Text { get; }
}
