/*
 * Draws button pictures as vector shapes: a shaded face raised on a darker lip, with a white icon
 * on the round ones. The public methods size a picture, place the face inside its margin and have
 * Stand paint the body; the round ones then pass an icon outline to DrawShape, either built by
 * IconPath or supplied by the caller. Icon outlines are closed, fillable paths in canvas pixels
 * around a given centre, so one path serves for both shade and body. The polygon helpers at the
 * end round the corners of the triangular pieces. Nothing is cached: each call paints a new
 * picture that its caller must dispose.
 */
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>The three tones of a button: the lit top, the body and the lip it stands on.</summary>
internal readonly record struct ButtonColours(SKColor Top, SKColor Body, SKColor Bottom, SKColor Lip);

/// <summary>
/// Paints the panels' buttons in canvas pixels: round icon buttons and a wide pill, standing on a darker lip
/// with a gloss on top like the interface's orange button, each icon white with a soft shade under it.
/// </summary>
internal static class PanelButtonPainter
{
    /// <summary>
    /// The face alone: the lip is added below it, so the picture is 104 + 2 × 8 = 120 wide and 126
    /// tall.
    /// </summary>
    public const float RoundSize = 104;
    /// <summary>
    /// Unlike the round size, this height includes the lip, so the face is 84 - 6 = 78 tall.
    /// </summary>
    public const float WideWidth = 260, WideHeight = 84;
    /// <summary>
    /// The margin must hold the soft shadow, which is drawn 2 below the lip and spreads past its
    /// own outline.
    /// </summary>
    public const float Margin = 8, Lip = 6;

    /// <summary>
    /// In each palette the first three tones shade the face from top to bottom; the lip tone also
    /// colours the rim line and the shade under the icon.
    /// </summary>
    public static readonly ButtonColours Green = new(Ink.Hex(0x7EDBA8), Ink.Hex(0x52B788), Ink.Hex(0x2A9D8F), Ink.Hex(0x1D7468));
    public static readonly ButtonColours Orange = new(Ink.Hex(0xFFC48E), Ink.Hex(0xF4A261), Ink.Hex(0xE76F51), Ink.Hex(0xB24A33));
    public static readonly ButtonColours Blue = new(Ink.Hex(0x8ACBF7), Ink.Hex(0x4C9DE6), Ink.Hex(0x2C7BD6), Ink.Hex(0x1C5AA6));
    public static readonly ButtonColours Purple = new(Ink.Hex(0xC7A6F2), Ink.Hex(0x9B6FDB), Ink.Hex(0x7B4FC2), Ink.Hex(0x57348F));

    /// <summary>A spent button: it still shows where it was.</summary>
    public static readonly ButtonColours Grey = new(Ink.Hex(0xD5DBE3), Ink.Hex(0xB4BDC9), Ink.Hex(0x97A2B1), Ink.Hex(0x737E8E));

    /// <summary>
    /// Next has no case of its own in IconPath: it is drawn by the default branch, as a new value
    /// without a case would be.
    /// </summary>
    public enum Icon { Play, Restart, Home, Next, Grid, Share, Board }

    public static Picture Round(ButtonColours colours, Icon icon, float ppu)
    {
        var pic = new Picture(RoundSize + 2 * Margin, RoundSize + 2 * Margin + Lip, ppu);
        var body = new SKRect(Margin, Margin, Margin + RoundSize, Margin + RoundSize);
        Stand(pic.Canvas, body, RoundSize / 2, colours);
        DrawIcon(pic.Canvas, icon, body.MidX, body.MidY, colours);
        return pic;
    }

    /// <summary>A round button with an icon of the caller's, given as one outline centred on (x, y).</summary>
    public static Picture Round(ButtonColours colours, Func<float, float, SKPath> icon, float ppu)
    {
        var pic = new Picture(RoundSize + 2 * Margin, RoundSize + 2 * Margin + Lip, ppu);
        var body = new SKRect(Margin, Margin, Margin + RoundSize, Margin + RoundSize);
        Stand(pic.Canvas, body, RoundSize / 2, colours);
        // The outline is disposed here after drawing, so the callback must hand over a path of its
        // own on each call, not a shared one.
        using var shape = icon(body.MidX, body.MidY);
        DrawShape(pic.Canvas, shape, body.MidY, colours);
        return pic;
    }

    /// <summary>A pill for a word on it (the lead's label goes over its face).</summary>
    public static Picture Wide(ButtonColours colours, float ppu)
    {
        var pic = new Picture(WideWidth + 2 * Margin, WideHeight + 2 * Margin, ppu);
        // The lip's height comes off the face, which runs from 8 to 86; the lip then reaches 92 in
        // a picture 100 tall.
        var body = new SKRect(Margin, Margin, Margin + WideWidth, Margin + WideHeight - Lip);
        Stand(pic.Canvas, body, body.Height / 2, colours);
        return pic;
    }

    /// <summary>
    /// Paints back to front: shadow, lip, face, gloss, rim. The lip is the face's own shape moved
    /// down, so only its lower edge shows, and the face must come after it.
    /// </summary>
    private static void Stand(SKCanvas c, SKRect body, float r, ButtonColours colours)
    {
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 75), 3f)) c.DrawRoundRect(PanelPainter.Shift(body, 0, Lip + 2), r, r, shadow);
        using (var lip = Ink.Fill(colours.Lip)) c.DrawRoundRect(PanelPainter.Shift(body, 0, Lip), r, r, lip);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { colours.Top, colours.Body, colours.Bottom }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        // The gloss keeps clear of the sides by 12% of the width, at most 14: 12.48 on a round
        // button, 14 on the pill.
        var inset = Math.Min(14f, body.Width * 0.12f);
        var gloss = new SKRect(body.Left + inset, body.Top + 5, body.Right - inset, body.Top + body.Height * 0.46f);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                   new[] { SKColors.White.WithAlpha(125), SKColors.White.WithAlpha(15) }, SKShaderTileMode.Clamp)))
        {
            var gr = Math.Min(gloss.Height / 2, r - inset * 0.6f);
            c.DrawRoundRect(gloss, Math.Max(gr, gloss.Height / 2), gloss.Height / 2, shine);
        }
        // The rim goes last so that it lies over the edges of both the face and the gloss.
        using (var edge = Ink.Stroke(colours.Lip.WithAlpha(150), 1.5f)) c.DrawRoundRect(body, r, r, edge);
    }

    private static void DrawIcon(SKCanvas c, Icon icon, float x, float y, ButtonColours colours)
    {
        using var shape = IconPath(icon, x, y);
        DrawShape(c, shape, y, colours);
        // The door is painted over the finished white house, since the outline is a single solid
        // shape without a hole; its foot at y + 20 meets the foot of the walls.
        if (icon == Icon.Home)
            using (var door = Ink.Fill(Ink.Mix(colours.Body, colours.Bottom, 0.4f)))
                c.DrawRoundRect(new SKRect(x - 5.5f, y + 5, x + 5.5f, y + 20), 3, 3, door);
    }

    /// <summary>
    /// Here y must be the icon's centre, because the white gradient spans 24 either side of it;
    /// beyond that the end colours simply continue.
    /// </summary>
    private static void DrawShape(SKCanvas c, SKPath shape, float y, ButtonColours colours)
    {
        using (var shade = Ink.Soft(colours.Lip.WithAlpha(150), 1.6f))
        {
            // The shift applies to the shade only; without the restore the white shape would move
            // down with it and cover it.
            c.Save();
            c.Translate(0, 2.5f);
            c.DrawPath(shape, shade);
            c.Restore();
        }
        using (var white = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, y - 24), new SKPoint(0, y + 24),
                   new[] { SKColors.White, Ink.Hex(0xEEF3F8) }, SKShaderTileMode.Clamp)))
            c.DrawPath(shape, white);
    }

    /// <summary>Each icon as one filled outline, so its shade and its body match exactly.</summary>
    private static SKPath IconPath(Icon icon, float x, float y)
    {
        switch (icon)
        {
            case Icon.Play:
            {
                // Centred on its area, not its box, so it looks centred in the circle.
                using var tri = PanelPainterShapes.RoundedPolygon(new[]
                    { new SKPoint(x - 14, y - 21), new SKPoint(x + 23, y), new SKPoint(x - 14, y + 21) }, 6);
                // The rounded triangle is disposed on leaving this block, so the caller gets a
                // copy that it owns.
                return new SKPath(tri);
            }
            case Icon.Restart:
            {
                const float r = 20;
                using var arc = new SKPathBuilder();
                // Angles run clockwise from the right, so the arc goes from -60 through 290
                // degrees to 230, leaving a 70-degree gap at the top.
                arc.AddArc(new SKRect(x - r, y - r, x + r, y + r), -60, 290);
                using var arcPath = arc.Detach();
                using var stroke = Ink.Stroke(SKColors.White, 9f);
                stroke.StrokeCap = SKStrokeCap.Round;
                // DrawShape fills its path, and a bare arc would fill as a solid segment; the
                // stroke is therefore turned into an outline 9 wide first.
                using var ring = stroke.GetFillPath(arcPath) ?? throw new InvalidOperationException("the arrow ring could not be outlined");
                // The head sits on the arc's far end and points on round it, clockwise, toward the gap.
                var end = 230 * MathF.PI / 180;
                var at = new SKPoint(x + r * MathF.Cos(end), y + r * MathF.Sin(end));
                // The unit tangent in the clockwise direction: at 230 degrees it is about (0.77,
                // -0.64), right and up, into the gap.
                var along = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
                var outward = new SKPoint(MathF.Cos(end), MathF.Sin(end));
                // The head's base is 26 across, against the ring's 9, and starts 2 behind the
                // arc's end so the two overlap; its tip lies 15 ahead.
                using var head = PanelPainterShapes.RoundedPolygon(new[]
                {
                    new SKPoint(at.X + outward.X * 13 - along.X * 2, at.Y + outward.Y * 13 - along.Y * 2),
                    new SKPoint(at.X + along.X * 15, at.Y + along.Y * 15),
                    new SKPoint(at.X - outward.X * 13 - along.X * 2, at.Y - outward.Y * 13 - along.Y * 2),
                }, 2.5f);
                // The union merges both into one outline. If it fails, the ring is returned
                // without its head.
                return ring.Op(head, SKPathOp.Union) ?? new SKPath(ring);
            }
            case Icon.Grid:
            {
                // Four tiles: the level-select screen's buttons in small.
                using var b = new SKPathBuilder();
                // Tile centres lie 11 from the middle and each tile reaches 9 from its centre, so
                // tiles are 18 wide with a gap of 4.
                foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                    b.AddRoundRect(new SKRect(x + dx * 11 - 9, y + dy * 11 - 9, x + dx * 11 + 9, y + dy * 11 + 9), 4, 4);
                return b.Detach();
            }
            case Icon.Share:
            {
                // Three dots joined from one: passing a result on.
                var a = new SKPoint(x - 15, y);
                var b1 = new SKPoint(x + 14, y - 16);
                var b2 = new SKPoint(x + 14, y + 16);
                using var lines = new SKPathBuilder();
                lines.MoveTo(a);
                lines.LineTo(b1);
                lines.MoveTo(a);
                lines.LineTo(b2);
                using var linePath = lines.Detach();
                using var stroke = Ink.Stroke(SKColors.White, 5f);
                using var joined = stroke.GetFillPath(linePath) ?? throw new InvalidOperationException("the share lines could not be outlined");
                using var dots = new SKPathBuilder();
                dots.AddCircle(a.X, a.Y, 9);
                dots.AddCircle(b1.X, b1.Y, 9);
                dots.AddCircle(b2.X, b2.Y, 9);
                using var dotPath = dots.Detach();
                // If the union fails, the dots are returned without their joining lines.
                return joined.Op(dotPath, SKPathOp.Union) ?? new SKPath(dotPath);
            }
            case Icon.Board:
            {
                // A podium: the leaderboard.
                using var b = new SKPathBuilder();
                // The columns share a base at y + 20 and stand 22, 40 and 14 tall, with the
                // highest in the middle.
                b.AddRoundRect(new SKRect(x - 24, y - 2, x - 9, y + 20), 3, 3);
                b.AddRoundRect(new SKRect(x - 8, y - 20, x + 8, y + 20), 3, 3);
                b.AddRoundRect(new SKRect(x + 9, y + 6, x + 24, y + 20), 3, 3);
                return b.Detach();
            }
            case Icon.Home:
            {
                using var roof = PanelPainterShapes.RoundedPolygon(new[]
                    { new SKPoint(x, y - 24), new SKPoint(x + 26, y - 1), new SKPoint(x - 26, y - 1) }, 4);
                using var b = new SKPathBuilder();
                b.AddRoundRect(new SKRect(x - 17, y - 6, x + 17, y + 20), 4, 4);
                // The chimney's foot must stay inside the roof: at x + 16 the slope is at about y
                // - 9.8, and the chimney reaches down to y - 8.
                b.AddRoundRect(new SKRect(x + 9, y - 22, x + 16, y - 8), 2, 2);
                using var walls = b.Detach();
                return roof.Op(walls, SKPathOp.Union) ?? new SKPath(roof);
            }
            default:
            {
                using var b = new SKPathBuilder();
                b.MoveTo(x - 19, y);
                // The shaft stops 3 short of the tip at x + 18, so the thick strokes of the head
                // cover its end.
                b.LineTo(x + 15, y);
                b.MoveTo(x + 2, y - 15);
                b.LineTo(x + 18, y);
                b.LineTo(x + 2, y + 15);
                using var lines = b.Detach();
                using var stroke = Ink.Stroke(SKColors.White, 10f);
                return stroke.GetFillPath(lines) ?? throw new InvalidOperationException("the arrow could not be outlined");
            }
        }
    }
}

/// <summary>Outlines the panel painters share.</summary>
internal static class PanelPainterShapes
{
    /// <summary>A closed polygon whose corners are rounded by a quadratic through each, cut back by <paramref name="round"/>.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> corners, float round)
    {
        using var b = new SKPathBuilder();
        for (var i = 0; i < corners.Count; i++)
        {
            // Adding the count before the remainder keeps the index from going negative: corner 0
            // of 3 takes corner 2 as its predecessor.
            var prev = corners[(i + corners.Count - 1) % corners.Count];
            var at = corners[i];
            var next = corners[(i + 1) % corners.Count];
            var from = Toward(at, prev, round);
            var to = Toward(at, next, round);
            if (i == 0) b.MoveTo(from);
            else b.LineTo(from);
            // The corner itself is only the control point, so the curve bends toward it without
            // touching it. Closing the path draws the last side back to the first corner's start.
            b.QuadTo(at, to);
        }
        b.Close();
        return b.Detach();
    }

    public static SKPoint Toward(SKPoint from, SKPoint to, float distance)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        // The cap keeps the cuts from both ends of a side from meeting: with a side of 10 and a
        // distance of 6, each cut is 4.5 and 1 stays straight. Coinciding points give 0, which
        // avoids dividing by zero.
        var t = length <= 0 ? 0 : Math.Min(0.45f, distance / length);
        return new SKPoint(from.X + dx * t, from.Y + dy * t);
    }
}
