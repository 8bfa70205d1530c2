using Akuru.Engine;

namespace Akuru.Game.Tests.Rendering;

/// <summary>Steps a headless game frame by frame and says which frames the window host would draw.</summary>
internal sealed class DrawnFrames(HeadlessHost host)
{
    private readonly RepaintCheck check = new();
    private readonly DrawList list = new();

    /// <summary>Runs one frame; true when its picture differs from the last one drawn.</summary>
    public bool Next()
    {
        host.Frame();
        host.Engine.BuildDrawList(list);
        return check.NeedsDrawing(list);
    }

    /// <summary>How many of the next <paramref name="frames"/> frames are drawn.</summary>
    public int Count(int frames) => Enumerable.Range(0, frames).Count(_ => Next());

    /// <summary>
    /// Runs frames, noting each where <paramref name="probe"/> read a new value: those frames show something new
    /// and must be drawn. Returns how many showed it, and how many of them were drawn.
    /// </summary>
    public (int Changed, int Drawn) Watch(Func<object?> probe, int frames)
    {
        var seen = probe();
        var (changed, drawn) = (0, 0);
        for (var k = 0; k < frames; k++)
        {
            var draws = Next();
            var now = probe();
            if (Equals(now, seen)) continue;
            seen = now;
            changed++;
            if (draws) drawn++;
        }
        return (changed, drawn);
    }
}

/// <summary>
/// Labels as blank pictures of one size whatever they say, so only the new picture itself tells a changed text
/// apart, as it must when a count goes from 15 to 30.
/// </summary>
internal sealed class FlatText : ITextRasterizer
{
    public Sprite Rasterize(string text, TextStyle style) =>
        Sprite.Whole(new Texture(40, Math.Max(1, (int)style.Size), null, text), 1f, text);
}
