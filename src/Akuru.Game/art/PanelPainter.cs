/*
 * Draws the game's panels, ribbon, stars, bar, bell, clock and bubble as vector shapes, each into
 * a fresh Picture whose canvas is scaled by the ppu passed in, so the coordinates here stay in
 * design units at any resolution. A painter lays its shapes from back to front, usually shadow,
 * body, inner light and then edge, because later shapes cover earlier ones. It returns the Picture
 * undisposed: the caller owns it and must dispose it once the pixels are copied, as SelectArt does
 * with its stars. Calls share nothing but constants and read-only values, so painters can run in
 * any order, and nothing is cached. The helpers that return paths or paints likewise leave
 * disposal to their caller.
 */
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// Paints the level's panels and what sits on them (cards, the title ribbon, stars, the time bar, the bell, the
/// speech bubble) in canvas pixels, light from the top left like the rest of the interface.
/// </summary>
internal static class PanelPainter
{
    /// <summary>Room kept round a card's body for its shadow, in canvas pixels on every side.</summary>
    public const float CardMargin = 24;
    /// <summary>
    /// An upper limit, not a fixed radius: Card lowers it when the card is too small to hold it.
    /// </summary>
    public const float CardRadius = 30;

    /// <summary>
    /// The height has to hold the hanging tails: their lowest point is 20 + 64 + 18 + 4 = 106, so a
    /// larger TailDrop or BandDepth needs a taller ribbon.
    /// </summary>
    public const float RibbonWidth = 460, RibbonHeight = 110;
    /// <summary>
    /// Tips reach 56 units from the centre, which leaves about 6 for edge and shadow. SelectArt
    /// divides by this size to get its scale, 2 * 30 / 124 or about 0.48, so changing it rescales
    /// the star inside the small textures.
    /// </summary>
    public const float StarSize = 124;
    public const float TwinkleSize = 64;
    public const float TimeBarWidth = 440, TimeBarHeight = 30;
    public const float BellWidth = 84, BellHeight = 90;
    public const float ClockSize = 56;
    public const float BubbleWidth = 420, BubbleHeight = 180;

    /// <summary>The ribbon's band, bowed up in its middle: room for a title's words.</summary>
    public static readonly SKRect RibbonText = new(BandInset + 12, BandTop - BandBow, RibbonWidth - BandInset - 12, BandTop + BandDepth - BandBow);

    /// <summary>
    /// BandBow is the real rise of the band at its middle, while TitleRibbon sets its curve's
    /// control point at twice that. RibbonText is built from the same four values, so the words'
    /// area follows the band: x from 96 to 364, y from 13 to 77.
    /// </summary>
    private const float BandInset = 84, BandTop = 20, BandDepth = 64, BandBow = 7;

    /// <summary>Where the words go inside the speech bubble, from its top-left, in canvas pixels.</summary>
    public static readonly SKRect BubbleText = new(30, 22, 390, 130);

    private static readonly SKColor Navy = Ink.Hex(0x1D3557);
    private static readonly SKColor Gold = Ink.Hex(0xFFD166);

    /// <summary>
    /// The picture is larger than the card asked for: 300 by 200 gives 348 by 248 units, with the
    /// body's corner at (24, 24). Whoever places it must allow for CardMargin on each side.
    /// </summary>
    public static Picture Card(float width, float height, float ppu)
    {
        var pic = new Picture(width + 2 * CardMargin, height + 2 * CardMargin, ppu);
        var c = pic.Canvas;
        var body = new SKRect(CardMargin, CardMargin, CardMargin + width, CardMargin + height);
        // A corner radius cannot exceed half the shorter side, so a 200 by 40 card gets 20 and has
        // fully round ends.
        var r = Math.Min(CardRadius, Math.Min(width, height) / 2);
        // A wide faint shadow and a tighter darker one: the card floats, but sits close to the page.
        using (var far = Ink.Soft(Ink.Hex(0x10203A, 45), 10f)) c.DrawRoundRect(Shift(body, 0, 9), r, r, far);
        using (var near = Ink.Soft(Ink.Hex(0x10203A, 40), 3f)) c.DrawRoundRect(Shift(body, 0, 3), r, r, near);
        using (var fill = Ink.Fill(Vertical(body, SKColors.White, Ink.Hex(0xEEF4FA))))
            c.DrawRoundRect(body, r, r, fill);
        // A stroke straddles its path, so moving the path in by half the 1.5 width puts the line's
        // outer side on the body's outline. The radius shrinks by the same amount to keep the
        // corners concentric.
        using (var edge = Ink.Stroke(Ink.Hex(0xD8E2EE), 1.5f)) c.DrawRoundRect(Inset(body, 0.75f), r - 0.75f, r - 0.75f, edge);
        using (var lit = Ink.Stroke(SKColors.White, 2f))
        {
            c.Save();
            // Clipping to the top r units keeps the white line on the upper edge and corners. At
            // an inset of 2.5 and a width of 2 it covers 1.5 to 3.5 units in, exactly inside the
            // edge line drawn before it.
            c.ClipRect(new SKRect(body.Left, body.Top, body.Right, body.Top + r));
            c.DrawRoundRect(Inset(body, 2.5f), r - 2.5f, r - 2.5f, lit);
            c.Restore();
        }
        return pic;
    }

    /// <summary>An orange banner bowed a little upwards, its tails folded behind and notched.</summary>
    public static Picture TitleRibbon(float ppu)
    {
        var pic = new Picture(RibbonWidth, RibbonHeight, ppu);
        var c = pic.Canvas;
        const float left = BandInset, right = RibbonWidth - BandInset, top = BandTop, depth = BandDepth, bow = BandBow;
        var mid = RibbonWidth / 2;

        using var band = new SKPathBuilder();
        band.MoveTo(left, top);
        // A quadratic passes halfway between its chord and its control point at the middle, so a
        // control point 14 units up lifts the curve by 7: the top edge goes from y = 20 to 13, and
        // the bottom edge from 84 to 77.
        band.QuadTo(mid, top - 2 * bow, right, top);
        band.LineTo(right, top + depth);
        band.QuadTo(mid, top + depth - 2 * bow, left, top + depth);
        band.Close();
        // Detach moves the outline out of the builder, so the builder and the path are disposed
        // separately.
        using var bandPath = band.Detach();

        using var shadow = Ink.Soft(Ink.Hex(0x5A2410, 70), 4f);
        // Side -1 is the left tail and 1 the right. The shadows of both tails and of the band go
        // down before any coloured shape; drawn later, the band's shadow would darken the tails.
        for (var side = -1; side <= 1; side += 2)
        {
            using var tail = TailPath(side, mid, left, top, depth);
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(tail, shadow);
            c.Restore();
        }
        c.Save();
        c.Translate(0, 5);
        c.DrawPath(bandPath, shadow);
        c.Restore();

        // The tails are coloured before the band so that the band hides their tucked inner ends.
        for (var side = -1; side <= 1; side += 2)
        {
            using var tail = TailPath(side, mid, left, top, depth);
            using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, top + 18), new SKPoint(0, top + depth + 16),
                       new[] { Ink.Hex(0xEF8A5C), Ink.Hex(0xE76F51), Ink.Hex(0xC8553B) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
                c.DrawPath(tail, fill);
            using (var edge = Ink.Stroke(Ink.Hex(0xA9432D, 150), 1.5f)) c.DrawPath(tail, edge);
            using (var stitch = Stitches()) c.DrawPath(TailStitch(side, mid, left, top, depth), stitch);

            // The fold where the band turns behind: the darkest part, in the band's shadow.
            var x0 = mid + side * (mid - left);
            var x1 = x0 - side * TailTuck;
            using var fold = new SKPathBuilder();
            fold.MoveTo(x0, top + depth);
            fold.LineTo(x1, top + depth + TailDrop);
            // The bow has already raised the band's lower edge by about 2.3 units at x1, to
            // roughly y = 81.7. Starting the fold at 80 puts its top under the band, which is
            // painted later, so no gap shows between them.
            fold.LineTo(x1, top + depth - 4);
            fold.Close();
            using var foldPath = fold.Detach();
            using (var foldFill = Ink.Fill(Ink.Hex(0x8E3622))) c.DrawPath(foldPath, foldFill);
        }

        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, top - bow), new SKPoint(0, top + depth),
                   new[] { Ink.Hex(0xFFC38A), Ink.Hex(0xF4A261), Ink.Hex(0xEC8450) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawPath(bandPath, fill);
        c.Save();
        // The shine and the shade below are plain rectangles; this clip gives them the band's
        // bowed outline.
        c.ClipPath(bandPath, antialias: true);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, top - bow), new SKPoint(0, top + depth * 0.5f),
                   new[] { SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, RibbonWidth, top + depth * 0.5f, shine);
        // Clamping holds the shade at alpha 0 above y = 70, so it only darkens towards the bottom,
        // however tall the rectangle is.
        using (var under = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, top + depth - 14), new SKPoint(0, top + depth),
                   new[] { Ink.Hex(0xB8472F, 0), Ink.Hex(0xB8472F, 90) }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, top, RibbonWidth, RibbonHeight, under);
        c.Restore();
        using (var stitch = Stitches())
        {
            // One seam runs 7 units inside each long edge. Raising the control point by the same 2
            // * bow as the band's edges keeps the stitches parallel to them.
            foreach (var y in new[] { top + 7f, top + depth - 7f })
            {
                using var line = new SKPathBuilder();
                line.MoveTo(left + 8, y);
                line.QuadTo(mid, y - 2 * bow, right - 8, y);
                using var linePath = line.Detach();
                c.DrawPath(linePath, stitch);
            }
        }
        // Drawn outside the clip, so the line keeps its full width and covers the soft border left
        // by the fills.
        using (var edge = Ink.Stroke(Ink.Hex(0xC4603A, 170), 1.5f)) c.DrawPath(bandPath, edge);
        return pic;
    }

    /// <summary>How far the tails hang below the band, and how much of them tucks behind it.</summary>
    private const float TailDrop = 18, TailTuck = 26;

    /// <summary>
    /// Distances are measured from the middle and multiplied by side, so one set of numbers gives
    /// both mirrored tails. On the left, inner is 110, outer 6 and notch 32; on the right they are
    /// 350, 454 and 428.
    /// </summary>
    private static SKPath TailPath(int side, float mid, float left, float top, float depth)
    {
        var inner = mid + side * (mid - left - TailTuck);
        var outer = mid + side * (mid - 6);
        var notch = mid + side * (mid - 32);
        using var b = new SKPathBuilder();
        b.MoveTo(inner, top + TailDrop);
        b.LineTo(outer, top + TailDrop + 4);
        b.LineTo(notch, top + TailDrop + depth / 2 + 3);
        b.LineTo(outer, top + depth + TailDrop + 4);
        b.LineTo(inner, top + depth + TailDrop);
        b.Close();
        return b.Detach();
    }

    private static SKPath TailStitch(int side, float mid, float left, float top, float depth)
    {
        // The seam starts at the band's end, not at the tucked inner edge, since the band would
        // cover that part anyway.
        var inner = mid + side * (mid - left);
        // Stopping at 16 units from the picture's side keeps the stitches on the cloth: at their
        // height the notch's slanting edge is near 12.
        var outer = mid + side * (mid - 16);
        using var b = new SKPathBuilder();
        b.MoveTo(inner, top + TailDrop + 7);
        b.LineTo(outer, top + TailDrop + 10.5f);
        // A second MoveTo starts a separate line in the same path, so one draw call stitches both
        // seams without joining them.
        b.MoveTo(inner, top + depth + TailDrop - 7);
        b.LineTo(outer, top + depth + TailDrop - 3.5f);
        return b.Detach();
    }

    private static SKPaint Stitches()
    {
        var p = Ink.Stroke(SKColors.White.WithAlpha(130), 1.6f);
        // The round caps from Ink.Stroke lengthen each dash by the stroke width, so 6 on and 5 off
        // shows as about 7.6 of thread and 3.4 of gap.
        p.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0);
        return p;
    }

    /// <summary>A rounded five-point star: gold and faceted when won, a soft grey-blue hollow when not.</summary>
    public static Picture Star(bool filled, float ppu)
    {
        var pic = new Picture(StarSize, StarSize, ppu);
        var c = pic.Canvas;
        float cx = StarSize / 2, cy = StarSize / 2 + 1, outer = 56, inner = 29;
        // Won and empty stars share this outline, so one can replace the other in place without a
        // jump.
        using var star = StarPath(cx, cy, outer, inner, 10f, 4f);

        if (filled)
        {
            using (var shadow = Ink.Soft(Ink.Hex(0x7A4300, 80), 3f))
            {
                c.Save();
                c.Translate(0, 4);
                c.DrawPath(star, shadow);
                c.Restore();
            }
            // The gradient's centre lies up and to the left of the star's, which puts the palest
            // gold on the side facing the light.
            using (var fill = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(cx - 14, cy - 20), outer * 1.25f,
                       new[] { Ink.Hex(0xFFF1B8), Gold, Ink.Hex(0xF5B731), Ink.Hex(0xE89A12) }, new[] { 0f, 0.35f, 0.72f, 1f }, SKShaderTileMode.Clamp)))
                c.DrawPath(star, fill);
            c.Save();
            c.ClipPath(star, antialias: true);
            // Each arm is creased down its middle: the half facing the light is lighter.
            for (var k = 0; k < 5; k++)
            {
                // Arms are 72 degrees apart from straight up, and run clockwise because y points
                // down.
                var a = (-90 + 72 * k) * MathF.PI / 180;
                // The tip is pushed out to 67.2 and the two side corners to 31.9, beyond the real
                // 56 and 29. The facets thus cover their whole arm, and the clip trims what sticks
                // out.
                var tip = new SKPoint(cx + outer * 1.2f * MathF.Cos(a), cy + outer * 1.2f * MathF.Sin(a));
                var before = Polar(cx, cy, inner * 1.1f, a - 36 * MathF.PI / 180);
                var after = Polar(cx, cy, inner * 1.1f, a + 36 * MathF.PI / 180);
                using var lit = Triangle(new SKPoint(cx, cy), before, tip);
                using var dim = Triangle(new SKPoint(cx, cy), tip, after);
                // Compares the arm's direction with the light at up-left, -135 degrees. The
                // cosines for k = 0 to 4 are about 0.71, -0.45, -0.99, -0.16 and 0.89, so the top,
                // lower-left and upper-left arms count as lit. The -0.2 threshold is what lets the
                // lower-left one in.
                var facingLight = MathF.Cos(a + MathF.PI * 0.75f) > -0.2f;
                using (var p = Ink.Fill(SKColors.White.WithAlpha(facingLight ? (byte)70 : (byte)30))) c.DrawPath(lit, p);
                using (var p = Ink.Fill(Ink.Hex(0xC27700, facingLight ? (byte)25 : (byte)55))) c.DrawPath(dim, p);
            }
            // Still clipped to the star, so only the inner half of this 5-unit stroke shows, as a
            // darker border 2.5 units wide.
            using (var rim = Ink.Stroke(Ink.Hex(0xD98500, 140), 5f)) c.DrawPath(star, rim);
            c.Save();
            c.RotateDegrees(-30, cx - 18, cy - 18);
            using (var gloss = Ink.Soft(SKColors.White.WithAlpha(150), 3f)) c.DrawOval(cx - 18, cy - 18, 9, 16, gloss);
            c.Restore();
            using (var dot = Ink.Soft(SKColors.White.WithAlpha(230), 1f)) c.DrawCircle(cx - 4, cy - 34, 3.2f, dot);
            // Ends the clip to the star; the outline after it would otherwise lose its outer half.
            c.Restore();
            using (var edge = Ink.Stroke(Ink.Hex(0xB86E00, 200), 1.6f)) c.DrawPath(star, edge);
        }
        else
        {
            // Darker at the top than at the bottom, the reverse of the raised shapes. The
            // rectangle has no width because Vertical reads only its top and bottom.
            using (var fill = Ink.Fill(Vertical(new SKRect(0, cy - outer, 0, cy + outer), Ink.Hex(0xC3D0E0), Ink.Hex(0xD9E2ED))))
                c.DrawPath(star, fill);
            c.Save();
            c.ClipPath(star, antialias: true);
            // Pressed into the card: shadow inside the top edge, light inside the bottom.
            using (var inset = Ink.Stroke(Ink.Hex(0x56708F, 110), 8f))
            {
                inset.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
                c.Save();
                // The stroke reaches 4 units either side of the outline. Moved down by 4, it
                // covers up to 8 units inside a level top edge, but at the bottom falls outside
                // the clip, apart from its blur.
                c.Translate(0, 4);
                c.DrawPath(star, inset);
                c.Restore();
            }
            using (var lift = Ink.Stroke(SKColors.White.WithAlpha(150), 3f))
            {
                c.Save();
                // The opposite move: shifted up, the white line shows inside the lower edges and
                // is clipped away along the upper ones.
                c.Translate(0, -3);
                c.DrawPath(star, lift);
                c.Restore();
            }
            c.Restore();
            using (var edge = Ink.Stroke(Ink.Hex(0xA4B4C9), 2f)) c.DrawPath(star, edge);
        }
        return pic;
    }

    /// <summary>
    /// A star polygon with each corner rounded by a quadratic through it: tips by <paramref name="tipRound"/>,
    /// the inner corners by <paramref name="innerRound"/> (distances along the edges).
    /// </summary>
    internal static SKPath StarPath(float cx, float cy, float outer, float inner, float tipRound, float innerRound)
    {
        // Corners alternate, with tips at even indexes and inner corners at odd ones, in steps of
        // 36 degrees from straight up.
        var corners = new SKPoint[10];
        for (var i = 0; i < 10; i++)
            corners[i] = Polar(cx, cy, i % 2 == 0 ? outer : inner, (-90 + 36 * i) * MathF.PI / 180);
        using var b = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Adding 9 modulo 10 steps back one corner and wraps from 0 to 9 without a negative
            // index.
            var prev = corners[(i + 9) % 10];
            var at = corners[i];
            var next = corners[(i + 1) % 10];
            // Both ends of an edge are cut back, so tipRound plus innerRound must stay below the
            // edge length. Star's edges are about 36.7 units long and give up 10 + 4 = 14.
            var round = i % 2 == 0 ? tipRound : innerRound;
            var from = PanelPainterShapes.Toward(at, prev, round);
            var to = PanelPainterShapes.Toward(at, next, round);
            // Later corners begin with a line, which draws the straight part of the edge before
            // them; Close supplies the last one, back to the first corner.
            if (i == 0) b.MoveTo(from);
            else b.LineTo(from);
            b.QuadTo(at, to);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>A four-point sparkle, white at its heart and gold in its glow, centred.</summary>
    public static Picture Twinkle(float ppu)
    {
        var pic = new Picture(TwinkleSize, TwinkleSize, ppu);
        var c = pic.Canvas;
        var m = TwinkleSize / 2;
        // The glow reaches alpha 0 exactly at the radius of the circle drawn, so it leaves no
        // visible rim.
        using (var glow = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(m, m), m * 0.75f,
                   new[] { Gold.WithAlpha(150), Gold.WithAlpha(50), Gold.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, m, m * 0.75f, glow);
        c.Save();
        c.RotateDegrees(45, m, m);
        // Turned by 45 degrees, the small sparkle's arms fall between those of the big one, which
        // is painted over its centre.
        using (var small = Sparkle(m, m, 15, 2.4f)) using (var p = Ink.Fill(Ink.Hex(0xFFE7A3, 210))) c.DrawPath(small, p);
        c.Restore();
        using var big = Sparkle(m, m, 30, 3.6f);
        // A deeper gold halo keeps the white sparkle visible on a white card as well as on the sky.
        using (var halo = Ink.Soft(Ink.Hex(0xF2B01E, 200), 2.2f)) c.DrawPath(big, halo);
        using (var body = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(m, m), 30,
                   new[] { SKColors.White, SKColors.White, Ink.Hex(0xFFE7A0), Ink.Hex(0xFFC940) }, new[] { 0f, 0.3f, 0.6f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawPath(big, body);
        using (var core = Ink.Soft(SKColors.White, 2f)) c.DrawCircle(m, m, 4.5f, core);
        return pic;
    }

    /// <summary>
    /// Four curves run from tip to tip, pulled in by control points waist units from the centre.
    /// With arm 30 and waist 3.6 a curve's midpoint lies (2 * 3.6 + 30) / 4 = 9.3 units out on both
    /// axes; a smaller waist makes thinner arms.
    /// </summary>
    internal static SKPath Sparkle(float x, float y, float arm, float waist)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x, y - arm);
        b.QuadTo(x + waist, y - waist, x + arm, y);
        b.QuadTo(x + waist, y + waist, x, y + arm);
        b.QuadTo(x - waist, y + waist, x - arm, y);
        b.QuadTo(x - waist, y - waist, x, y - arm);
        b.Close();
        return b.Detach();
    }

    /// <summary>The groove the time runs down in: dark and see-through like the score badge.</summary>
    public static Picture TimeBarTrack(float ppu)
    {
        var pic = new Picture(TimeBarWidth, TimeBarHeight, ppu);
        var c = pic.Canvas;
        // The 1-unit border leaves room for the outer half, 0.8, of the edge stroke.
        var body = new SKRect(1, 1, TimeBarWidth - 1, TimeBarHeight - 1);
        var r = body.Height / 2;
        using (var fill = Ink.Fill(Vertical(body, Ink.Hex(0x111A33, 190), Ink.Hex(0x24315A, 165))))
            c.DrawRoundRect(body, r, r, fill);
        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddRoundRect(body, r, r);
            using var clipPath = clip.Detach();
            c.ClipPath(clipPath, antialias: true);
        }
        // Moved down by half its width, the stroke darkens the inside of the top edge and mostly
        // leaves the clip at the bottom, so the bar looks sunk.
        using (var inset = Ink.Stroke(Ink.Hex(0x050A18, 140), 5f))
        {
            inset.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.DrawRoundRect(Shift(body, 0, 2.5f), r, r, inset);
        }
        c.Restore();
        using (var edge = Ink.Stroke(SKColors.White.WithAlpha(95), 1.6f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>
    /// The bar itself, white and light greys so a tint colours it, lying inside the track's rim when both are
    /// drawn over the same rectangle.
    /// </summary>
    public static Picture TimeBarFill(float ppu)
    {
        var pic = new Picture(TimeBarWidth, TimeBarHeight, ppu);
        var c = pic.Canvas;
        // The track's body is inset by 1 and this one by 4, so 3 units of groove stay visible all
        // round. That holds only while both pictures share the same size.
        var body = new SKRect(4, 4, TimeBarWidth - 4, TimeBarHeight - 4);
        var r = body.Height / 2;
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { SKColors.White, Ink.Hex(0xF2F4F7), Ink.Hex(0xC4CDD9) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        // Pulled in by 0.7 of the radius at both ends, so the highlight stays clear of the rounded
        // tips.
        var gloss = new SKRect(body.Left + r * 0.7f, body.Top + 2.5f, body.Right - r * 0.7f, body.Top + body.Height * 0.42f);
        using (var shine = Ink.Fill(SKColors.White)) c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        using (var edge = Ink.Stroke(Ink.Hex(0xAEB9C8, 200), 1.2f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A golden hand bell with its clapper showing below the lip; it hangs from the loop on top.</summary>
    public static Picture Bell(float ppu)
    {
        var pic = new Picture(BellWidth, BellHeight, ppu);
        var c = pic.Canvas;
        var m = BellWidth / 2;
        // The y positions of the dome's top and of the rim, from which the outline below is
        // measured.
        const float crown = 14, lip = 70;

        using (var shadow = Ink.Soft(Ink.Hex(0x4A3000, 70), 2.5f)) c.DrawOval(m + 1, lip + 9, 30, 4, shadow);
        // The loop and the clapper go down before the body. The body then hides the foot of the
        // loop and the top of the clapper, which spans y = 69.5 to 84.5 against a body ending at
        // 74.
        using (var loop = Ink.Stroke(Ink.Hex(0xC78F00), 4.5f)) c.DrawCircle(m, 9, 5.5f, loop);
        // Skia measures arc angles clockwise from the right, so 180 with a sweep of 100 lights the
        // loop from its left side to just past the top.
        using (var loopLight = Ink.Stroke(Ink.Hex(0xFFE08A), 1.5f)) c.DrawArc(new SKRect(m - 5.5f, 3.5f, m + 5.5f, 14.5f), 180, 100, false, loopLight);

        using (var ball = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(m - 2, lip + 5), 9,
                   new[] { Ink.Hex(0xFFE9A6), Ink.Hex(0xE0A100), Ink.Hex(0x9C6B00) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, lip + 7, 7.5f, ball);

        using var b = new SKPathBuilder();
        // Runs down the right side, along the bottom and back up the left. The left half repeats
        // the right's offsets negated and in reverse order, so a change to one side needs the same
        // change on the other.
        b.MoveTo(m, crown);
        b.CubicTo(m + 16, crown, m + 22, crown + 10, m + 23, crown + 26);
        b.CubicTo(m + 24, crown + 42, m + 28, lip - 8, m + 38, lip - 2);
        b.QuadTo(m + 40, lip + 3, m + 34, lip + 4);
        b.LineTo(m - 34, lip + 4);
        b.QuadTo(m - 40, lip + 3, m - 38, lip - 2);
        b.CubicTo(m - 28, lip - 8, m - 24, crown + 42, m - 23, crown + 26);
        b.CubicTo(m - 22, crown + 10, m - 16, crown, m, crown);
        b.Close();
        using var body = b.Detach();
        // Running the gradient from side to side, with its brightest stop at 28 percent, makes the
        // flat outline look round and lit from the left.
        using (var metal = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(m - 38, 0), new SKPoint(m + 38, 0),
                   new[] { Ink.Hex(0xF2B705), Ink.Hex(0xFFE9A0), Ink.Hex(0xFFD166), Ink.Hex(0xE8A800), Ink.Hex(0xB07A00) },
                   new[] { 0f, 0.28f, 0.5f, 0.8f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawPath(body, metal);
        c.Save();
        // The band and the brim are full-width rectangles; the clip cuts them to the bell's curve.
        c.ClipPath(body, antialias: true);
        using (var band = Ink.Fill(Ink.Hex(0xC48A00, 120))) c.DrawRect(0, lip - 9, BellWidth, 3, band);
        using (var brim = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, lip - 4), new SKPoint(0, lip + 4),
                   new[] { Ink.Hex(0xFFE08A), Ink.Hex(0xD29A00) }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, lip - 3, BellWidth, 8, brim);
        using (var streak = Ink.Soft(SKColors.White.WithAlpha(170), 2.5f))
        {
            c.Save();
            c.RotateDegrees(-8, m - 11, crown + 26);
            c.DrawOval(m - 11, crown + 24, 4, 17, streak);
            c.Restore();
        }
        c.Restore();
        using (var edge = Ink.Stroke(Ink.Hex(0x9C6B00, 190), 1.6f)) c.DrawPath(body, edge);
        return pic;
    }

    /// <summary>A stopwatch: navy rim, white face, a hand on the hour and an orange sweep hand.</summary>
    public static Picture Clock(float ppu)
    {
        var pic = new Picture(ClockSize, ClockSize, ppu);
        var c = pic.Canvas;
        // The dial's centre is 3 units below the picture's middle, which leaves room above for the
        // crown and the side button.
        float m = ClockSize / 2, cy = 31, r = 21;
        using (var shadow = Ink.Soft(Ink.Hex(0x0A1428, 70), 2f)) c.DrawCircle(m, cy + 2, r + 2, shadow);
        using (var stem = Ink.Fill(Vertical(new SKRect(0, 2, 0, 10), Ink.Hex(0x3A5A85), Navy)))
        {
            c.DrawRoundRect(new SKRect(m - 4, 4, m + 4, 11), 1.5f, 1.5f, stem);
            c.DrawRoundRect(new SKRect(m - 7, 1.5f, m + 7, 6), 2, 2, stem);
            c.Save();
            // The button is laid out straight above the dial, then turned 45 degrees clockwise
            // about its centre to the upper right. The rim drawn next covers the inner ends of
            // both stems.
            c.RotateDegrees(45, m, cy);
            c.DrawRoundRect(new SKRect(m - 3, cy - r - 6, m + 3, cy - r + 2), 1.5f, 1.5f, stem);
            c.Restore();
        }
        using (var rim = Ink.Fill(Vertical(new SKRect(0, cy - r, 0, cy + r), Ink.Hex(0x3A5A85), Navy))) c.DrawCircle(m, cy, r, rim);
        // The face is 4 units smaller than the rim disc, which leaves a navy ring from radius 17
        // to 21.
        using (var face = Ink.Fill(Vertical(new SKRect(0, cy - r, 0, cy + r), SKColors.White, Ink.Hex(0xE4EDF7)))) c.DrawCircle(m, cy, r - 4, face);
        using (var tick = Ink.Stroke(Navy, 2f))
            for (var k = 0; k < 4; k++)
            {
                var a = k * MathF.PI / 2;
                c.DrawLine(m + 13 * MathF.Cos(a), cy + 13 * MathF.Sin(a), m + 15.5f * MathF.Cos(a), cy + 15.5f * MathF.Sin(a), tick);
            }
        using (var hand = Ink.Stroke(Navy, 2.6f)) c.DrawLine(m, cy, m, cy - 11, hand);
        // About 11 units long, like the other hand, and 30 degrees above level, so it points to
        // two o'clock.
        using (var sweep = Ink.Stroke(Ink.Hex(0xE76F51), 2f)) c.DrawLine(m, cy, m + 9.5f, cy - 5.5f, sweep);
        using (var hub = Ink.Fill(Ink.Hex(0xE76F51))) c.DrawCircle(m, cy, 2.4f, hub);
        // The radius of 19 is the middle of the navy ring, so the highlight lies on the rim and
        // not on the face.
        using (var shine = Ink.Stroke(SKColors.White.WithAlpha(110), 1.6f)) c.DrawArc(new SKRect(m - r + 2, cy - r + 2, m + r - 2, cy + r - 2), 200, 70, false, shine);
        return pic;
    }

    /// <summary>A white rounded bubble with a tail at its lower left, toward the speaker below it.</summary>
    public static Picture SpeechBubble(float ppu)
    {
        var pic = new Picture(BubbleWidth, BubbleHeight, ppu);
        var c = pic.Canvas;
        // The body stops at 150 of the 180 units, leaving the rest for the tail and the shadow.
        // BubbleText must stay inside this rectangle.
        var body = new SKRect(8, 6, BubbleWidth - 8, 150);
        const float r = 38;
        using var b = new SKPathBuilder();
        b.AddRoundRect(body, r, r);
        using var round = b.Detach();
        using var t = new SKPathBuilder();
        // The tail starts 14 units above the body's bottom edge, so the two shapes truly overlap
        // before they are joined.
        t.MoveTo(70, body.Bottom - 14);
        t.CubicTo(68, body.Bottom + 10, 56, 166, 34, 176);
        t.CubicTo(78, 174, 122, 162, 146, body.Bottom - 14);
        t.Close();
        using var tail = t.Detach();
        // Joining them into one outline keeps the edge stroke from crossing the tail's root. Op
        // returns null when it fails, and that throws here instead of returning a bubble without
        // its shape.
        using var shape = round.Op(tail, SKPathOp.Union) ?? throw new InvalidOperationException("the bubble and its tail did not join");

        using (var shadow = Ink.Soft(Ink.Hex(0x10203A, 60), 5f))
        {
            c.Save();
            c.Translate(0, 5);
            c.DrawPath(shape, shadow);
            c.Restore();
        }
        // The gradient runs on to the tail's tip at 176, so body and tail share one continuous
        // shade.
        using (var fill = Ink.Fill(Vertical(new SKRect(0, body.Top, 0, 176), SKColors.White, Ink.Hex(0xEFF5FB)))) c.DrawPath(shape, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0xC9D6E6), 2f)) c.DrawPath(shape, edge);
        return pic;
    }

    /// <summary>
    /// Only the span's top and bottom matter, so callers may pass a rectangle of no width. Clamping
    /// continues the end colours beyond the span.
    /// </summary>
    internal static SKShader Vertical(SKRect span, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(0, span.Top), new SKPoint(0, span.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp);

    internal static SKRect Shift(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);

    /// <summary>
    /// The corner radius is not part of the rectangle, so callers reduce it by the same amount
    /// themselves. An inset above half a side would swap the edges.
    /// </summary>
    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    /// <summary>
    /// The angle is in radians; with y pointing down, positive angles turn clockwise and -90
    /// degrees is straight up.
    /// </summary>
    private static SKPoint Polar(float cx, float cy, float radius, float angle) => new(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));

    private static SKPath Triangle(SKPoint a, SKPoint b, SKPoint c)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(a);
        p.LineTo(b);
        p.LineTo(c);
        p.Close();
        return p.Detach();
    }
}
