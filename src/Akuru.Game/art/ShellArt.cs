/*
 * Paints the start screen's round buttons once, when ShellArt is constructed, and keeps them as
 * sprites on a single atlas. For each button the constructor passes a colour set and an icon
 * function to Add, which has the button painted and puts the result in the atlas. ShellIcons
 * supplies those functions: each builds its shape from simple parts, joins or cuts them with path
 * operations, and returns a new SKPath that the caller has to dispose. The "off" pictures reuse
 * the "on" icon by running it through Crossed. Adding has to be finished before the atlas is
 * trimmed at the end of the constructor.
 */
using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The start screen's round buttons: music and sound switches in both states, the sound panel's tab, the
/// information, leaderboard, invitation, keyboard and close buttons. Interface sprites on one atlas page.
/// </summary>
public sealed class ShellArt
{
    private const float Ui = ArtBook.UiPixelsPerUnit;
    private readonly TextureAtlas ui = new("start screen art");

    public ShellArt()
    {
        MusicOn = Add(PanelButtonPainter.Blue, ShellIcons.Note, "music on");
        // The lambda gives the same centre to both calls, because Crossed draws its stroke about
        // (x, y) and has to line up with the icon. The inner path needs no disposal here, since
        // Crossed takes it over.
        MusicOff = Add(PanelButtonPainter.Blue, (x, y) => ShellIcons.Crossed(ShellIcons.Note(x, y), x, y), "music off");
        SoundOn = Add(PanelButtonPainter.Green, ShellIcons.Speaker, "sound on");
        SoundOff = Add(PanelButtonPainter.Green, (x, y) => ShellIcons.Crossed(ShellIcons.Speaker(x, y), x, y), "sound off");
        HintOn = Add(PanelButtonPainter.Purple, ShellIcons.LitKey, "key hint on");
        HintOff = Add(PanelButtonPainter.Purple, (x, y) => ShellIcons.Crossed(ShellIcons.LitKey(x, y), x, y), "key hint off");
        SoundTab = Add(PanelButtonPainter.Orange, ShellIcons.Mixer, "sound panel button");
        Info = Add(PanelButtonPainter.Purple, ShellIcons.Info, "information button");
        Trophy = Add(PanelButtonPainter.Orange, ShellIcons.Trophy, "leaderboard button");
        Invite = Add(PanelButtonPainter.Blue, ShellIcons.Envelope, "invite button");
        Keyboard = Add(PanelButtonPainter.Purple, ShellIcons.Keyboard, "keyboard button");
        Chart = Add(PanelButtonPainter.Green, ShellIcons.Chart, "my letters button");
        Close = Add(PanelButtonPainter.Orange, ShellIcons.Cross, "close button");
        // All its pictures are in: the pages shrink to what they hold.
        ui.Trim();
    }

    public Sprite MusicOn { get; }
    public Sprite MusicOff { get; }
    public Sprite SoundOn { get; }
    public Sprite SoundOff { get; }
    public Sprite HintOn { get; }
    public Sprite HintOff { get; }
    public Sprite SoundTab { get; }
    public Sprite Info { get; }
    public Sprite Trophy { get; }
    public Sprite Invite { get; }
    public Sprite Keyboard { get; }
    public Sprite Chart { get; }
    public Sprite Close { get; }

    public IReadOnlyList<Texture> Pages => ui.Pages;

    /// <summary>
    /// The icon comes as a function, not a finished path, so that the painter decides the centre it
    /// is drawn at.
    /// </summary>
    private Sprite Add(ButtonColours colours, Func<float, float, SKPath> icon, string name)
    {
        // The picture lives only for this call: it is disposed once the atlas has been given its
        // bitmap, and the sprite is what remains.
        using var picture = PanelButtonPainter.Round(colours, icon, Ui);
        return ui.Add(picture.Bitmap, picture.PixelsPerUnit, name);
    }
}

/// <summary>The start screen's icons, each one filled outline about 50 canvas pixels across, centred on (x, y).</summary>
internal static class ShellIcons
{
    public static SKPath Note(float x, float y)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(x - 24, y + 6, x - 6, y + 20));
        b.AddOval(new SKRect(x + 4, y + 2, x + 22, y + 16));
        // The stems run down into the heads and up into the beam, so the union leaves no seam
        // between them.
        b.AddRect(new SKRect(x - 10, y - 18, x - 5, y + 12));
        b.AddRect(new SKRect(x + 18, y - 22, x + 23, y + 8));
        using var heads = b.Detach();
        using var beam = PanelPainterShapes.RoundedPolygon(new[]
            { new SKPoint(x - 10, y - 18), new SKPoint(x + 23, y - 24), new SKPoint(x + 23, y - 14), new SKPoint(x - 10, y - 8) }, 1.5f);
        // Op gives null when it fails, and the icon then goes without its beam. The fallback has
        // to be a copy, because heads is disposed on return; the other icons follow the same
        // pattern.
        return heads.Op(beam, SKPathOp.Union) ?? new SKPath(heads);
    }

    public static SKPath Speaker(float x, float y)
    {
        using var body = PanelPainterShapes.RoundedPolygon(new[]
        {
            new SKPoint(x - 24, y - 9), new SKPoint(x - 13, y - 9), new SKPoint(x + 1, y - 22),
            new SKPoint(x + 1, y + 22), new SKPoint(x - 13, y + 9), new SKPoint(x - 24, y + 9),
        }, 2.5f);
        using var arcs = new SKPathBuilder();
        // Angles are in degrees, clockwise from the right, so -50 with a sweep of 100 is an arc
        // centred on due right, facing away from the cone.
        arcs.AddArc(new SKRect(x - 10, y - 12, x + 14, y + 12), -50, 100);
        using var small = arcs.Detach();
        using var arcs2 = new SKPathBuilder();
        // The two arcs cross the middle line at x + 14 and x + 24. With a stroke 5 wide their
        // edges lie at 16.5 and 21.5, which leaves a gap of 5 between the waves.
        arcs2.AddArc(new SKRect(x - 18, y - 22, x + 24, y + 22), -50, 100);
        using var large = arcs2.Detach();
        // Only the stroke's geometry is used, to turn the open arcs into filled outlines that Op
        // can join; the white never reaches the icon.
        using var stroke = Ink.Stroke(SKColors.White, 5f);
        stroke.StrokeCap = SKStrokeCap.Round;
        using var wave1 = stroke.GetFillPath(small) ?? new SKPath();
        using var wave2 = stroke.GetFillPath(large) ?? new SKPath();
        using var waves = wave1.Op(wave2, SKPathOp.Union) ?? new SKPath(wave1);
        return body.Op(waves, SKPathOp.Union) ?? new SKPath(body);
    }

    /// <summary>The icon struck through, with a gap cut round the stroke so it reads on a white icon.</summary>
    public static SKPath Crossed(SKPath icon, float x, float y)
    {
        // Takes ownership of the icon and disposes it, so the caller must not use that path
        // afterwards.
        using (icon)
        {
            // The gap on each side of the stroke is half the difference of the widths: (13 - 6) /
            // 2 = 3.5.
            using var wide = Line(x - 24, y - 24, x + 24, y + 24, 13f);
            using var thin = Line(x - 24, y - 24, x + 24, y + 24, 6f);
            // The wide line has to be cut before the thin one is added; the other way round, the
            // cut would remove the stroke as well.
            using var cut = icon.Op(wide, SKPathOp.Difference) ?? new SKPath(icon);
            return cut.Op(thin, SKPathOp.Union) ?? new SKPath(cut);
        }
    }

    /// <summary>A key cap with a spark over its corner: the next-key hint.</summary>
    public static SKPath LitKey(float x, float y)
    {
        using var b = new SKPathBuilder();
        // The three squares share the centre (x - 5, y + 5), off to the lower left to leave the
        // upper right for the spark. Sides of 36, 24 and 14 give a ring 6 thick and a gap of 5
        // round the cap's top.
        b.AddRoundRect(new SKRect(x - 23, y - 13, x + 13, y + 23), 7, 7);
        using var outer = b.Detach();
        using var i = new SKPathBuilder();
        i.AddRoundRect(new SKRect(x - 17, y - 7, x + 7, y + 17), 4, 4);
        using var inner = i.Detach();
        using var ring = outer.Op(inner, SKPathOp.Difference) ?? new SKPath(outer);
        using var t = new SKPathBuilder();
        t.AddRoundRect(new SKRect(x - 12, y - 2, x + 2, y + 12), 2.5f, 2.5f);
        using var top = t.Detach();
        using var key = ring.Op(top, SKPathOp.Union) ?? new SKPath(ring);
        var points = new SKPoint[8];
        for (var k = 0; k < 8; k++)
        {
            // Alternating long and short radii turn eight points into a four-pointed star.
            var r = k % 2 == 0 ? 11f : 3.5f;
            // Steps of 45 degrees starting at -90, which is straight up as y runs down: point 0
            // lands at (x + 17, y - 28).
            var a = k * MathF.PI / 4 - MathF.PI / 2;
            points[k] = new SKPoint(x + 17 + r * MathF.Cos(a), y - 17 + r * MathF.Sin(a));
        }
        using var spark = PanelPainterShapes.RoundedPolygon(points, 1f);
        return key.Op(spark, SKPathOp.Union) ?? new SKPath(key);
    }

    /// <summary>Three faders at different heights: the sound settings.</summary>
    public static SKPath Mixer(float x, float y)
    {
        using var b = new SKPathBuilder();
        // Knob centres as offsets from y, positive being lower. There must be one for each of the
        // three tracks, and within about 17 of zero to keep a knob 10 tall on its track.
        float[] knobs = [6, -10, 2];
        for (var k = 0; k < 3; k++)
        {
            // Puts the tracks at x - 17, x and x + 17; knobs 15 wide then stay 2 apart.
            var cx = x + (k - 1) * 17;
            b.AddRoundRect(new SKRect(cx - 2.5f, y - 22, cx + 2.5f, y + 22), 2.5f, 2.5f);
            b.AddRoundRect(new SKRect(cx - 7.5f, y + knobs[k] - 5, cx + 7.5f, y + knobs[k] + 5), 3, 3);
        }
        using var parts = b.Detach();
        return Simplify(parts);
    }

    /// <summary>Three rising bars on a base line: how the letters are going.</summary>
    public static SKPath Chart(float x, float y)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x - 22, y + 4, x - 10, y + 20), 2.5f, 2.5f);
        b.AddRoundRect(new SKRect(x - 6, y - 8, x + 6, y + 20), 2.5f, 2.5f);
        b.AddRoundRect(new SKRect(x + 10, y - 22, x + 22, y + 20), 2.5f, 2.5f);
        // The base starts 1 below the bars' common foot at y + 20, so a thin slit keeps it apart
        // from them.
        b.AddRoundRect(new SKRect(x - 26, y + 21, x + 26, y + 25), 2, 2);
        using var parts = b.Detach();
        return Simplify(parts);
    }

    public static SKPath Info(float x, float y)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y - 17, 6);
        b.AddRoundRect(new SKRect(x - 5.5f, y - 6, x + 5.5f, y + 23), 3, 3);
        // The upper serif sticks out only to the left, its right end hidden inside the stem, while
        // the lower one shows on both sides.
        b.AddRoundRect(new SKRect(x - 11, y - 6, x + 3, y - 1), 2, 2);
        b.AddRoundRect(new SKRect(x - 11, y + 18, x + 11, y + 23), 2, 2);
        using var parts = b.Detach();
        return Simplify(parts);
    }

    public static SKPath Trophy(float x, float y)
    {
        using var cup = PanelPainterShapes.RoundedPolygon(new[]
            { new SKPoint(x - 19, y - 22), new SKPoint(x + 19, y - 22), new SKPoint(x + 15, y - 2), new SKPoint(x, y + 6), new SKPoint(x - 15, y - 2) }, 4);
        using var b = new SKPathBuilder();
        // The stem starts inside the cup's point and ends 1 inside the base, so the three join
        // without a seam.
        b.AddRect(new SKRect(x - 4, y + 2, x + 4, y + 14));
        b.AddRoundRect(new SKRect(x - 15, y + 13, x + 15, y + 22), 3, 3);
        using var foot = b.Detach();
        using var h = new SKPathBuilder();
        // From 90 degrees, the bottom, clockwise through the left to the top; the right handle
        // mirrors it by starting at -90.
        h.AddArc(new SKRect(x - 28, y - 20, x - 10, y - 2), 90, 180);
        using var left = h.Detach();
        using var h2 = new SKPathBuilder();
        h2.AddArc(new SKRect(x + 10, y - 20, x + 28, y - 2), -90, 180);
        using var right = h2.Detach();
        using var stroke = Ink.Stroke(SKColors.White, 4.5f);
        using var handleL = stroke.GetFillPath(left) ?? new SKPath();
        using var handleR = stroke.GetFillPath(right) ?? new SKPath();
        using var body = cup.Op(foot, SKPathOp.Union) ?? new SKPath(cup);
        // Parts are joined one at a time, each falling back to the shape so far, so a failed step
        // loses one handle and not the whole trophy.
        using var one = body.Op(handleL, SKPathOp.Union) ?? new SKPath(body);
        return one.Op(handleR, SKPathOp.Union) ?? new SKPath(one);
    }

    public static SKPath Envelope(float x, float y)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x - 25, y - 17, x + 25, y + 17), 4, 4);
        using var sheet = b.Detach();
        using var flap = new SKPathBuilder();
        flap.MoveTo(x - 23, y - 14);
        flap.LineTo(x, y + 4);
        flap.LineTo(x + 23, y - 14);
        using var fold = flap.Detach();
        using var stroke = Ink.Stroke(SKColors.White, 4f);
        stroke.StrokeJoin = SKStrokeJoin.Round;
        using var crease = stroke.GetFillPath(fold) ?? new SKPath();
        // The crease is cut out, not added, so the button's colour shows through it as the fold
        // line.
        return sheet.Op(crease, SKPathOp.Difference) ?? new SKPath(sheet);
    }

    public static SKPath Keyboard(float x, float y)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x - 27, y - 17, x + 27, y + 17), 5, 5);
        using var board = b.Detach();
        using var k = new SKPathBuilder();
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 5; col++)
            {
                // The second row is shifted by 2.5 like staggered keys. Its last key ends at x +
                // 23.8, still inside the board's edge at x + 27.
                var left = x - 22 + col * 9.2f + (row == 1 ? 2.5f : 0);
                var top = y - 12 + row * 8.5f;
                k.AddRoundRect(new SKRect(left, top, left + 6.5f, top + 6), 1.2f, 1.2f);
            }
        k.AddRoundRect(new SKRect(x - 14, y + 6, x + 14, y + 12), 1.5f, 1.5f);
        using var keys = k.Detach();
        return board.Op(keys, SKPathOp.Difference) ?? new SKPath(board);
    }

    public static SKPath Cross(float x, float y)
    {
        using var a = Line(x - 16, y - 16, x + 16, y + 16, 9f);
        using var c = Line(x + 16, y - 16, x - 16, y + 16, 9f);
        return a.Op(c, SKPathOp.Union) ?? new SKPath(a);
    }

    /// <summary>
    /// Returns a filled capsule, since path operations work on areas and a bare line has none.
    /// Round caps carry it half the width past both ends.
    /// </summary>
    private static SKPath Line(float x0, float y0, float x1, float y1, float width)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        b.LineTo(x1, y1);
        using var line = b.Detach();
        using var stroke = Ink.Stroke(SKColors.White, width);
        stroke.StrokeCap = SKStrokeCap.Round;
        return stroke.GetFillPath(line) ?? new SKPath();
    }

    /// <summary>
    /// Merges overlapping parts into one outline with no inner edges, or copies them if that fails.
    /// The caller still owns and disposes the parts.
    /// </summary>
    private static SKPath Simplify(SKPath parts) => parts.Simplify() ?? new SKPath(parts);
}
