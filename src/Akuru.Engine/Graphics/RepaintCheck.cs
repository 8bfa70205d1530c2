namespace Akuru.Engine;

/// <summary>
/// Says whether a frame's draw list would paint a different picture from the last one drawn, so a host can skip
/// drawing and presenting a frame that would look the same, and where on the canvas it differs, so a host that
/// keeps the last picture repaints only there. A picture whose pixels changed in place counts as a change
/// through its version. <see cref="Invalidate"/> forces the next frame out whole: the window lost its contents
/// (exposed, resized, refocused, switched to full screen).
/// </summary>
public sealed class RepaintCheck
{
    // Past this many separate places, or this share of the canvas, one repaint of everything is as cheap.
    private const int MaxDamageRects = 8;
    private const float WholeShare = 0.6f;
    // Linear filtering reaches a pixel beyond a quad's edge; rounding to whole pixels may add another.
    private const float Bleed = 2f;
    // Places this close together are repainted as one.
    private const float MergeGap = 8f;

    private DrawCommand[] last = new DrawCommand[256];
    private int[] lastVersions = new int[256];
    private int lastCount = -1;
    private Color lastBackground;
    private int lastWidth;
    private int lastHeight;
    private readonly List<RectF> damage = new();

    /// <summary>Frames let through since this check was made.</summary>
    public int Drawn { get; private set; }

    /// <summary>After a frame let through: true when all of it must be painted, not just <see cref="Damage"/>.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>After a frame let through and not <see cref="Whole"/>: the canvas rectangles it changed.</summary>
    public IReadOnlyList<RectF> Damage => damage;

    /// <summary>After a frame let through: how many of its first quads equal those of the frame drawn before it.</summary>
    public int UnchangedHead { get; private set; }

    public void Invalidate() => lastCount = -1;

    /// <summary>True when <paramref name="frame"/> must be drawn; it is then remembered as the last frame drawn.</summary>
    public bool NeedsDrawing(DrawList frame)
    {
        damage.Clear();
        UnchangedHead = 0;
        var commands = frame.Commands;
        if (lastCount < 0 || frame.CanvasWidth != lastWidth || frame.CanvasHeight != lastHeight || !frame.Background.Equals(lastBackground))
        {
            Whole = true;
            return Let(frame);
        }

        int n = commands.Length, m = lastCount;
        var head = 0;
        while (head < n && head < m && SameAt(commands, head, head)) head++;
        if (head == n && n == m) return false;
        UnchangedHead = head;
        var tail = 0;
        while (tail < n - head && tail < m - head && SameAt(commands, n - 1 - tail, m - 1 - tail)) tail++;

        // What lies between the unchanged head and tail changed: where it was and where it is now.
        int fresh = n - head - tail, old = m - head - tail;
        for (var k = 0; k < Math.Max(fresh, old); k++)
        {
            if (fresh == old && SameAt(commands, head + k, head + k)) continue;
            if (k < fresh) Add(Bounds(commands[head + k]), frame);
            if (k < old) Add(Bounds(last[head + k]), frame);
        }
        Whole = !Merge(frame);
        if (Whole) damage.Clear();
        return Let(frame);
    }

    private bool Let(DrawList frame)
    {
        Remember(frame);
        Drawn++;
        return true;
    }

    private bool SameAt(ReadOnlySpan<DrawCommand> commands, int now, int before) =>
        Same(in commands[now], in last[before]) && Stamp(commands[now].Texture) == lastVersions[before];

    /// <summary>The canvas pixels a quad can touch.</summary>
    public static RectF Bounds(in DrawCommand c)
    {
        var ox = (c.FlipX ? 1f - c.Origin.X : c.Origin.X) * c.Size.X;
        var oy = c.Origin.Y * c.Size.Y;
        float minX, minY, maxX, maxY;
        if (c.Rotation == 0)
        {
            (minX, minY) = (c.Position.X - ox, c.Position.Y - oy);
            (maxX, maxY) = (minX + c.Size.X, minY + c.Size.Y);
        }
        else
        {
            float cos = MathF.Cos(c.Rotation), sin = MathF.Sin(c.Rotation);
            (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (var corner = 0; corner < 4; corner++)
            {
                var x = (corner & 1) == 0 ? -ox : c.Size.X - ox;
                var y = (corner & 2) == 0 ? -oy : c.Size.Y - oy;
                var px = c.Position.X + x * cos - y * sin;
                var py = c.Position.Y + x * sin + y * cos;
                minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
                minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
            }
        }
        return new RectF(minX - Bleed, minY - Bleed, maxX - minX + 2 * Bleed, maxY - minY + 2 * Bleed);
    }

    private void Add(RectF r, DrawList frame)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
        {
            // A quad with no sensible place: repaint everything rather than guess.
            damage.Add(new RectF(0, 0, frame.CanvasWidth, frame.CanvasHeight));
            return;
        }
        var x = MathF.Max(0, MathF.Floor(r.X));
        var y = MathF.Max(0, MathF.Floor(r.Y));
        var right = MathF.Min(frame.CanvasWidth, MathF.Ceiling(r.Right));
        var bottom = MathF.Min(frame.CanvasHeight, MathF.Ceiling(r.Bottom));
        if (right > x && bottom > y) damage.Add(new RectF(x, y, right - x, bottom - y));
    }

    /// <summary>Joins places that touch or nearly do; false when repainting everything is simpler.</summary>
    private bool Merge(DrawList frame)
    {
        for (var joined = true; joined;)
        {
            joined = false;
            for (var i = 0; i < damage.Count && !joined; i++)
                for (var j = i + 1; j < damage.Count; j++)
                {
                    if (!Near(damage[i], damage[j])) continue;
                    damage[i] = Union(damage[i], damage[j]);
                    damage.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        var area = damage.Sum(d => d.Width * d.Height);
        return damage.Count <= MaxDamageRects && area < WholeShare * frame.CanvasWidth * frame.CanvasHeight;
    }

    private static bool Near(RectF a, RectF b) =>
        a.X <= b.Right + MergeGap && b.X <= a.Right + MergeGap && a.Y <= b.Bottom + MergeGap && b.Y <= a.Bottom + MergeGap;

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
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
