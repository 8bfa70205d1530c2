namespace Akuru.Engine;

/// <summary>
/// Says whether a frame's draw list would paint a different picture from the last one drawn, so a host can skip
/// drawing and presenting a frame that would look the same. A picture whose pixels changed in place counts as a
/// change through its version. <see cref="Invalidate"/> forces the next frame out: the window lost its
/// contents (exposed, resized, refocused, switched to full screen).
/// </summary>
public sealed class RepaintCheck
{
    private DrawCommand[] last = new DrawCommand[256];
    private int[] lastVersions = new int[256];
    private int lastCount = -1;
    private Color lastBackground;
    private int lastWidth;
    private int lastHeight;

    /// <summary>Frames let through since this check was made.</summary>
    public int Drawn { get; private set; }

    public void Invalidate() => lastCount = -1;

    /// <summary>True when <paramref name="frame"/> must be drawn; it is then remembered as the last frame drawn.</summary>
    public bool NeedsDrawing(DrawList frame)
    {
        if (SameAsLast(frame)) return false;
        Remember(frame);
        Drawn++;
        return true;
    }

    private bool SameAsLast(DrawList frame)
    {
        var commands = frame.Commands;
        if (lastCount != commands.Length || frame.CanvasWidth != lastWidth || frame.CanvasHeight != lastHeight
            || !frame.Background.Equals(lastBackground)) return false;
        for (var i = 0; i < commands.Length; i++)
            if (!Same(in commands[i], in last[i]) || Stamp(commands[i].Texture) != lastVersions[i]) return false;
        return true;
    }

    private void Remember(DrawList frame)
    {
        var commands = frame.Commands;
        if (last.Length < commands.Length)
        {
            last = new DrawCommand[commands.Length * 2];
            lastVersions = new int[commands.Length * 2];
        }
        commands.CopyTo(last);
        for (var i = 0; i < commands.Length; i++) lastVersions[i] = Stamp(commands[i].Texture);
        // Keeping the last frame's textures alive until the next draw is harmless; clearing the rest lets the
        // pictures of a closed scene go.
        Array.Clear(last, commands.Length, Math.Max(0, lastCount - commands.Length));
        lastCount = commands.Length;
        lastBackground = frame.Background;
        lastWidth = frame.CanvasWidth;
        lastHeight = frame.CanvasHeight;
    }

    // A disposed picture is no longer drawn, so disposing one changes the frame as much as repainting it.
    private static int Stamp(Texture t) => t.IsDisposed ? int.MinValue : t.Version;

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source
        && a.Position == b.Position && a.Size == b.Size && a.Origin == b.Origin && a.Rotation == b.Rotation
        && a.Tint.Equals(b.Tint) && a.FlipX == b.FlipX;
}
