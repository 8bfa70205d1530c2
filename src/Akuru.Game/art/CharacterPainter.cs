/*
 * Turns a pose into a finished picture by building vector shapes in world units and painting them
 * from back to front. Frame places the shoulders, hips and knees from the pose, then calls the
 * part painters in an order that decides what hides what. Those painters build closed paths with
 * the small shape helpers and pass most of them to Shaded, which gives the parts one light
 * direction and one outline. No state outlives a call: the canvas and the pose carry everything,
 * so each painter must leave the canvas transform and clip as it found them.
 */
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>A part's colours: its lit face, its shaded side and its outline.</summary>
internal readonly record struct Tone(SKColor Base, SKColor Shade, SKColor Line)
{
    /// <summary>The same part on the far side of the body, a step darker so the near limbs read in front.</summary>
    public Tone Far => new(Ink.Mix(Base, Shade, 0.45f), Ink.Mix(Shade, Line, 0.2f), Line);
}

/// <summary>
/// Paints Siya, the tutorial's guide: a schoolboy in a white uniform and navy tie with a satchel at his hip, seen
/// three-quarters from the front and facing right. Every frame has the same canvas with the soles on its bottom edge
/// and the body centred, so frames swap without a jump. World units; inside a frame the origin is between the feet,
/// y down (so up is negative).
/// </summary>
internal static class CharacterPainter
{
    /// <summary>288 × 560 pixels at the world scale: whole pixels, so the feet sit exactly on the bottom row.</summary>
    public const float Width = 1.40625f;
    /// <summary>
    /// The tuft of hair tops out about 2.57 units above the soles, 2.02 for the head's centre plus
    /// 0.55, which leaves roughly 0.16 for the bob, the outline and a tilted head before the
    /// frame's top edge cuts them off.
    /// </summary>
    public const float Height = 2.734375f;

    /// <summary>
    /// With the foot flat the ankle sits 0.09 up, so hip to ankle is 0.93 - 0.09 = 0.84 against a
    /// full reach of 0.44 + 0.42 = 0.86. That slack of 0.02 keeps a standing knee slightly bent;
    /// change one of these lengths and the others must follow.
    /// </summary>
    private const float HipUp = 0.93f, Thigh = 0.44f, Shin = 0.42f, LegWidth = 0.14f;
    private const float NearHipX = -0.05f, FarHipX = 0.06f;
    /// <summary>
    /// Heights here and below are distances up from the ground, so they are negated, together with
    /// the bob, wherever they become canvas coordinates.
    /// </summary>
    private const float ShoulderUp = 1.5f, NearShoulderX = -0.2f, FarShoulderX = 0.2f;
    private const float UpperArm = 0.3f, Forearm = 0.26f, ArmWidth = 0.104f;
    private const float ShirtTop = 1.63f, Waist = 1.08f;
    private const float HeadUp = 2.02f, HeadX = 0.03f;
    /// <summary>
    /// Shared by everything Shaded paints, so that small and large parts carry the same line
    /// weight.
    /// </summary>
    private const float Outline = 0.013f;

    /// <summary>
    /// A limb on the far side uses the Far version of these tones, so changing a colour here
    /// changes both sides of the body.
    /// </summary>
    private static readonly Tone Skin = new(Ink.Hex(0xC98B64), Ink.Hex(0xA66D4B), Ink.Hex(0x6E4230));
    private static readonly Tone Cloth = new(Ink.Hex(0xFFFFFF), Ink.Hex(0xD2DBE7), Ink.Hex(0x7F8EA6));
    private static readonly Tone Hair = new(Ink.Hex(0x33241F), Ink.Hex(0x1A1210), Ink.Hex(0x120C0A));
    private static readonly Tone Shoe = new(Ink.Hex(0x34343E), Ink.Hex(0x1C1C22), Ink.Hex(0x101014));
    private static readonly Tone Leather = new(Ink.Hex(0xC06A3C), Ink.Hex(0x94492A), Ink.Hex(0x5E2C17));
    private static readonly Tone Flap = new(Ink.Hex(0xA85630), Ink.Hex(0x7E3A1F), Ink.Hex(0x5E2C17));
    private static readonly Tone Tie = new(Ink.Hex(0x2A4A78), Ink.Hex(0x1D3557), Ink.Hex(0x13233B));
    private static readonly SKColor Gold = Ink.Hex(0xFFD166);
    private static readonly SKColor EyeDark = Ink.Hex(0x2A1B16);

    /// <summary>
    /// Builds a new picture on each call and leaves it undisposed, so the caller owns it and must
    /// dispose it.
    /// </summary>
    public static Picture Frame(CharacterPose pose, float ppu)
    {
        var pic = new Picture(Width, Height, ppu);
        var c = pic.Canvas;
        // Moves the origin to the middle of the bottom edge. All the coordinates that follow
        // depend on it: y = 0 is the ground and anything above it is negative.
        c.Translate(Width / 2, Height);

        // The ground shadow ignores the bob, so it stays put while the body rises. Its lower edge
        // is at -0.02, just enough room for the 0.018 blur above the frame's bottom.
        using (var ground = Ink.Soft(Ink.Hex(0x1E3A2A, 70), 0.018f)) c.DrawOval(0.02f, -0.055f, 0.4f, 0.035f, ground);

        // A positive bob raises hips, shoulders, torso, satchel and head together. The ankles come
        // from the foot poses alone, so the feet stay where they are and the knees take up the
        // difference.
        var bob = pose.Bob;
        var nearShoulder = new SKPoint(NearShoulderX, -(ShoulderUp + bob));
        var farShoulder = new SKPoint(FarShoulderX, -(ShoulderUp + bob));
        var nearHip = new SKPoint(NearHipX, -(HipUp + bob));
        var farHip = new SKPoint(FarHipX, -(HipUp + bob));
        // The knees are solved once here because the leg, the shorts and the hem must all follow
        // the same thigh. Leg works out its ankle again from the same foot and hip, so both
        // results agree.
        var nearKnee = Knee(nearHip, Ankle(pose.NearFoot, nearHip.X));
        var farKnee = Knee(farHip, Ankle(pose.FarFoot, farHip.X));

        // From here the order is the depth order. The far arm goes first because the torso and
        // both legs must be able to cover it.
        Arm(c, farShoulder, pose.FarArm, far: true);
        Leg(c, farHip, farKnee, pose.FarFoot, far: true);
        using (var farShorts = ShortsLeg(farHip, farKnee)) Shaded(c, farShorts, Cloth.Far, 0.03f);
        Hem(c, farHip, farKnee, Cloth.Far);
        // The near leg goes over the far shorts but under the near ones, so the cloth hides the
        // top of the bare thigh.
        Leg(c, nearHip, nearKnee, pose.NearFoot, far: false);
        using (var shorts = Shorts(bob, nearHip, nearKnee)) Shaded(c, shorts, Cloth, 0.035f);
        Hem(c, nearHip, nearKnee, Cloth);

        // The neck runs 0.06 below the shirt's top and well up behind the chin; the shirt and the
        // head, painted after it, cover both of its ends.
        Neck(c, bob);
        Shirt(c, bob);
        Satchel(c, bob, pose.SatchelSwing);
        Head(c, pose, bob);
        // Last of all, so that a raised near hand passes in front of the shirt, the satchel and
        // the face.
        Arm(c, nearShoulder, pose.NearArm, far: false);
        return pic;
    }

    // ---- legs ----

    private static SKPath ShoePath()
    {
        // Drawn with the ankle at the origin, the toe toward positive x and the flat sole at y =
        // 0.09. Ankle and Leg both turn the shoe about that origin, so moving the shape relative
        // to it moves the foot in every pose.
        using var b = new SKPathBuilder();
        b.MoveTo(-0.072f, -0.012f);
        b.QuadTo(0.0f, -0.03f, 0.06f, 0.0f);
        b.CubicTo(0.11f, 0.02f, 0.17f, 0.02f, 0.19f, 0.05f);
        b.QuadTo(0.205f, 0.085f, 0.165f, 0.09f);
        b.LineTo(-0.055f, 0.09f);
        b.QuadTo(-0.09f, 0.088f, -0.088f, 0.045f);
        b.QuadTo(-0.086f, 0.0f, -0.072f, -0.012f);
        b.Close();
        return b.Detach();
    }

    /// <summary>The ankle that puts the shoe's lowest point <see cref="FootPose.Lift"/> above the ground.</summary>
    private static SKPoint Ankle(FootPose foot, float hipX)
    {
        // The shoe is turned first and then measured, because a tilted shoe reaches lower at its
        // toe or heel than a flat one. Flat and with no lift, the lowest point is 0.09, so the
        // ankle lands at y = -0.09 and the sole exactly on the ground.
        using var shoe = ShoePath();
        using var turned = new SKPath(shoe);
        // A positive angle raises the toe. The sign and the pivot must match the rotation in Leg,
        // or the painted shoe would no longer stand at the height measured here.
        var m = SKMatrix.CreateRotationDegrees(-foot.Angle);
        turned.Transform(m);
        // Tight bounds follow the curve itself; ordinary path bounds may include control points
        // that the outline doesn't reach, which would make the foot float.
        var lowest = turned.ComputeTightBounds().Bottom;
        return new SKPoint(hipX + foot.X, -foot.Lift - lowest);
    }

    /// <summary>Two-bone reach from hip to ankle with the knee bending forward.</summary>
    private static SKPoint Knee(SKPoint hip, SKPoint ankle)
    {
        // Solves the triangle of thigh, shin and the hip-to-ankle distance. For a hip 0.84
        // straight above the ankle the cosine is 0.7228 / 0.7392 = 0.978, a bend of about 12
        // degrees, which puts the knee some 0.09 forward of the hip and 0.43 below it.
        var dx = ankle.X - hip.X;
        var dy = ankle.Y - hip.Y;
        // Capped just under the full reach of 0.86, so an ankle too far away gives an almost
        // straight leg pointing at it instead of an impossible triangle.
        var d = Math.Min(MathF.Sqrt(dx * dx + dy * dy), (Thigh + Shin) * 0.999f);
        var toward = MathF.Atan2(dy, dx);
        // The law of cosines gives the angle at the hip. The clamp keeps rounding, or a distance
        // of zero, from handing Acos a value outside its range and spreading NaN through the leg.
        var bend = MathF.Acos(Math.Clamp((Thigh * Thigh + d * d - Shin * Shin) / (2 * Thigh * d), -1f, 1f));
        var a = new SKPoint(hip.X + Thigh * MathF.Cos(toward - bend), hip.Y + Thigh * MathF.Sin(toward - bend));
        var b = new SKPoint(hip.X + Thigh * MathF.Cos(toward + bend), hip.Y + Thigh * MathF.Sin(toward + bend));
        // Both answers fit the bone lengths, one on each side of the line from hip to ankle. The
        // figure faces right, so the one with the larger x is the knee that bends forward.
        return a.X >= b.X ? a : b;
    }

    /// <summary>
    /// Paints skin, then sock, then shoe, each hiding the end of the one before. The knee must come
    /// from the same hip and foot that are passed here, or the thigh will part from the shorts.
    /// </summary>
    private static void Leg(SKCanvas c, SKPoint hip, SKPoint knee, FootPose foot, bool far)
    {
        var ankle = Ankle(foot, hip.X);
        // The shin may not reach the ankle when the leg is stretched; end it there anyway.
        using var bones = Polyline(hip, knee, ankle);
        using var limb = LimbOutline(bones, LegWidth);
        Shaded(c, limb, far ? Skin.Far : Skin, 0.03f);

        var shin = Unit(ankle.X - knee.X, ankle.Y - knee.Y);
        // The sock starts 0.1 back up the shin from the ankle, so it tilts with the lower leg.
        var sockTop = new SKPoint(ankle.X - shin.X * 0.1f, ankle.Y - shin.Y * 0.1f);
        using var sockBones = Polyline(sockTop, ankle);
        // Slightly wider than the leg, so no skin shows along its sides, and with butt caps, since
        // a round cap would push a dome up the shin instead of a straight sock top.
        using var sock = LimbOutline(sockBones, LegWidth + 0.012f, SKStrokeCap.Butt);
        Shaded(c, sock, far ? Cloth.Far : Cloth, 0.02f);
        // Lies 0.025 below the sock's top edge and runs 0.06 to either side of the shin, inside
        // the sock's half width of 0.076.
        using (var rib = Ink.Stroke((far ? Cloth.Far : Cloth).Shade, 0.008f))
            c.DrawLine(sockTop.X - shin.Y * 0.06f + shin.X * 0.025f, sockTop.Y + shin.X * 0.06f + shin.Y * 0.025f,
                sockTop.X + shin.Y * 0.06f + shin.X * 0.025f, sockTop.Y - shin.X * 0.06f + shin.Y * 0.025f, rib);

        // Two saves are nested here: this one holds the move to the ankle and the turn, the inner
        // one the clip. Both restores at the end are needed, or the parts painted later would be
        // drawn in the shoe's frame.
        c.Save();
        c.Translate(ankle.X, ankle.Y);
        c.RotateDegrees(-foot.Angle);
        using var shoe = ShoePath();
        var tone = far ? Shoe.Far : Shoe;
        Shaded(c, shoe, tone, 0.02f);
        c.Save();
        // The sole is a plain rectangle that is larger than the shoe's bottom, so this clip is
        // what gives it the shoe's rounded heel and toe.
        c.ClipPath(shoe, antialias: true);
        using (var sole = Ink.Fill(Ink.Hex(0x141418))) c.DrawRect(-0.1f, 0.07f, 0.32f, 0.03f, sole);
        using (var shine = Ink.Soft(SKColors.White.WithAlpha(far ? (byte)60 : (byte)110), 0.008f)) c.DrawOval(0.11f, 0.035f, 0.04f, 0.012f, shine);
        c.Restore();
        c.Restore();
    }

    /// <summary>A leg of the shorts: wide at the seat, a little narrower at the hem, along the thigh.</summary>
    private static SKPath ShortsLeg(SKPoint hip, SKPoint knee)
    {
        // Everything is measured along the thigh and across it, so the shorts turn with the leg.
        // They start 0.06 above the hip and end 0.23 below it, a little over half of the 0.44
        // thigh, while the half width falls from 0.11 to 0.092.
        var down = Unit(knee.X - hip.X, knee.Y - hip.Y);
        var across = new SKPoint(-down.Y, down.X);
        var top = new SKPoint(hip.X - down.X * 0.06f, hip.Y - down.Y * 0.06f);
        var hem = new SKPoint(hip.X + down.X * 0.23f, hip.Y + down.Y * 0.23f);
        using var b = new SKPathBuilder();
        b.MoveTo(top.X + across.X * 0.11f, top.Y + across.Y * 0.11f);
        b.LineTo(hem.X + across.X * 0.092f, hem.Y + across.Y * 0.092f);
        b.QuadTo(hem.X + down.X * 0.012f, hem.Y + down.Y * 0.012f, hem.X - across.X * 0.092f, hem.Y - across.Y * 0.092f);
        b.LineTo(top.X - across.X * 0.11f, top.Y - across.Y * 0.11f);
        b.Close();
        return b.Detach();
    }

    private static void Hem(SKCanvas c, SKPoint hip, SKPoint knee, Tone tone)
    {
        var down = Unit(knee.X - hip.X, knee.Y - hip.Y);
        var across = new SKPoint(-down.Y, down.X);
        var at = new SKPoint(hip.X + down.X * 0.195f, hip.Y + down.Y * 0.195f);
        using var cuff = Ink.Stroke(tone.Shade, 0.01f);
        c.DrawLine(at.X + across.X * 0.085f, at.Y + across.Y * 0.085f, at.X - across.X * 0.085f, at.Y - across.Y * 0.085f, cuff);
    }

    /// <summary>
    /// Joins the seat and the near leg into one path, so Shaded outlines them as a single garment
    /// with no line where they meet.
    /// </summary>
    private static SKPath Shorts(float bob, SKPoint nearHip, SKPoint nearKnee)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(-0.235f, -(Waist + 0.03f + bob), 0.255f, -(HipUp - 0.06f + bob)), 0.04f, 0.04f);
        using var seat = b.Detach();
        using var leg = ShortsLeg(nearHip, nearKnee);
        // Op may return null when the union fails. The seat is then copied rather than returned,
        // because its using disposes it on the way out, and the caller disposes whatever it gets.
        return seat.Op(leg, SKPathOp.Union) ?? new SKPath(seat);
    }

    // ---- body ----

    private static void Neck(SKCanvas c, float bob)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(-0.035f, -(HeadUp - 0.2f + bob), 0.105f, -(ShirtTop - 0.06f + bob)), 0.03f, 0.03f);
        using var neck = b.Detach();
        Shaded(c, neck, Skin, 0.03f);
        c.Save();
        // Keeps the blurred shadow under the chin on the neck, so it can't spread past the neck's
        // sides.
        c.ClipPath(neck, antialias: true);
        using (var chin = Ink.Soft(Skin.Shade, 0.02f)) c.DrawOval(HeadX + 0.04f, -(HeadUp - 0.23f + bob), 0.12f, 0.05f, chin);
        c.Restore();
    }

    /// <summary>
    /// Works from the cloth outwards: shirt, folds, pocket, belt, tie, collar, strap. Most heights
    /// are offsets from the shirt's top or from the waist, both of which include the bob, so the
    /// details ride along with the torso.
    /// </summary>
    private static void Shirt(SKCanvas c, float bob)
    {
        var top = -(ShirtTop + bob);
        // Reaches 0.05 below the top of the shorts and level with the belt's lower edge, so the
        // belt hides the join between the two garments.
        var waist = -(Waist - 0.02f + bob);
        using var b = new SKPathBuilder();
        b.MoveTo(-0.1f, top);
        b.LineTo(0.14f, top);
        b.CubicTo(0.25f, top, 0.285f, top + 0.05f, 0.285f, top + 0.15f);
        b.LineTo(0.262f, waist);
        b.LineTo(-0.243f, waist);
        b.LineTo(-0.268f, top + 0.15f);
        b.CubicTo(-0.268f, top + 0.05f, -0.22f, top, -0.1f, top);
        b.Close();
        using var shirt = b.Detach();
        Shaded(c, shirt, Cloth, 0.05f);

        c.Save();
        // Stops the blurred ends of the folds from spreading onto the shorts, which are already
        // painted.
        c.ClipPath(shirt, antialias: true);
        // Soft folds where the shirt tucks in.
        using (var fold = Ink.Stroke(Cloth.Shade, 0.012f))
        {
            fold.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.006f);
            c.DrawLine(-0.16f, waist - 0.015f, -0.12f, waist - 0.12f, fold);
            c.DrawLine(0.19f, waist - 0.015f, 0.16f, waist - 0.1f, fold);
        }
        c.Restore();

        // Pocket with the school's badge.
        using var pb = new SKPathBuilder();
        pb.MoveTo(-0.2f, top + 0.19f);
        pb.LineTo(-0.06f, top + 0.19f);
        pb.LineTo(-0.06f, top + 0.31f);
        pb.QuadTo(-0.13f, top + 0.34f, -0.2f, top + 0.31f);
        pb.Close();
        using var pocket = pb.Detach();
        using (var pocketLine = Ink.Stroke(Cloth.Line.WithAlpha(150), 0.009f)) c.DrawPath(pocket, pocketLine);
        using var badgeShape = PanelPainterShapes.RoundedPolygon(new[]
        {
            new SKPoint(-0.165f, top + 0.215f), new SKPoint(-0.095f, top + 0.215f), new SKPoint(-0.095f, top + 0.26f),
            new SKPoint(-0.13f, top + 0.295f), new SKPoint(-0.165f, top + 0.26f),
        }, 0.01f);
        using (var badge = Ink.Fill(Tie.Shade)) c.DrawPath(badgeShape, badge);
        using (var crest = Ink.Fill(Gold)) c.DrawCircle(-0.13f, top + 0.25f, 0.014f, crest);

        // Belt over the tuck, buckle toward the front.
        var belt = new SKRect(-0.245f, -(Waist + 0.045f + bob), 0.264f, -(Waist - 0.02f + bob));
        using (var strap = Ink.Fill(Ink.Hex(0x3A2A22))) c.DrawRect(belt, strap);
        using (var beltLine = Ink.Stroke(Ink.Hex(0x1E1511), 0.008f)) c.DrawRect(belt, beltLine);
        using (var buckle = Ink.Stroke(Gold, 0.014f)) c.DrawRoundRect(new SKRect(0.04f, belt.Top + 0.008f, 0.1f, belt.Bottom - 0.008f), 0.01f, 0.01f, buckle);

        // Collar flaps, the tie between them.
        using var tie = TiePath(top);
        Shaded(c, tie, Tie, 0.02f);
        c.Save();
        // The stripes run from x = 0 to 0.12, wider than the tie's 0.01 to 0.1; the clip trims
        // them to its slanted edges.
        c.ClipPath(tie, antialias: true);
        using (var stripe = Ink.Stroke(Gold, 0.012f))
            for (var k = 0; k < 6; k++)
            {
                // Six stripes 0.055 apart, from 0.1 to 0.375 below the shirt's top, which covers
                // the blade down to near its tip at 0.41.
                var y = top + 0.1f + k * 0.055f;
                c.DrawLine(0.0f, y + 0.04f, 0.12f, y - 0.02f, stripe);
            }
        c.Restore();
        using var near = PanelPainterShapes.RoundedPolygon(new[]
            { new SKPoint(-0.12f, top - 0.02f), new SKPoint(0.05f, top + 0.07f), new SKPoint(-0.04f, top + 0.13f) }, 0.02f);
        using var farFlap = PanelPainterShapes.RoundedPolygon(new[]
            { new SKPoint(0.19f, top - 0.02f), new SKPoint(0.06f, top + 0.07f), new SKPoint(0.13f, top + 0.12f) }, 0.02f);
        // The flaps come after the tie so that their inner points lie over the sides of the knot.
        Shaded(c, farFlap, Cloth, 0.015f);
        Shaded(c, near, Cloth, 0.015f);

        // The satchel's strap, from the far shoulder across the chest to the near hip.
        c.Save();
        // Only the strap's shadow is clipped to the shirt. The strap itself runs on over the belt
        // toward the bag.
        c.ClipPath(shirt, antialias: true);
        using (var shade = Ink.Stroke(Cloth.Shade, 0.07f))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.01f);
            c.DrawLine(0.23f, top + 0.04f, -0.25f, -(Waist - 0.08f + bob) + 0.02f, shade);
        }
        c.Restore();
        using (var band = Ink.Stroke(Leather.Base, 0.05f))
        {
            band.StrokeCap = SKStrokeCap.Butt;
            // Ends about 0.98 above the ground, below the top of the satchel's flap at about 1.03,
            // so the bag, which Frame paints next, covers the cut end. Move the bag and this end
            // must move too.
            c.DrawLine(0.23f, top + 0.02f, -0.25f, -(Waist - 0.1f + bob), band);
        }
        using (var edge = Ink.Stroke(Leather.Line.WithAlpha(170), 0.007f))
        {
            c.DrawLine(0.22f, top + 0.0f, -0.26f, -(Waist - 0.08f + bob) - 0.02f, edge);
            c.DrawLine(0.24f, top + 0.045f, -0.24f, -(Waist - 0.12f + bob) + 0.02f, edge);
        }
    }

    private static SKPath TiePath(float top)
    {
        // The outline is pinched at 0.1 below the shirt's top, which makes the knot, widens down
        // to 0.36 and closes in a point at 0.41.
        using var b = new SKPathBuilder();
        b.MoveTo(0.03f, top + 0.055f);
        b.LineTo(0.08f, top + 0.055f);
        b.LineTo(0.075f, top + 0.1f);
        b.LineTo(0.1f, top + 0.36f);
        b.LineTo(0.055f, top + 0.41f);
        b.LineTo(0.01f, top + 0.36f);
        b.LineTo(0.035f, top + 0.1f);
        b.Close();
        return b.Detach();
    }

    private static void Satchel(SKCanvas c, float bob, float swing)
    {
        var at = new SKPoint(-0.27f, -(0.9f + bob));
        c.Save();
        // The pivot is just above the flap, so the bag swings as if hung from its strap. A swing
        // of 0 leaves it tilted by -4 degrees, its bottom slightly forward; a swing of 4 would
        // hang it square.
        c.RotateDegrees(swing - 4, at.X, at.Y - 0.14f);
        using var body = RoundRect(new SKRect(at.X - 0.15f, at.Y - 0.12f, at.X + 0.15f, at.Y + 0.13f), 0.05f);
        Shaded(c, body, Leather, 0.03f);
        using var fb = new SKPathBuilder();
        // The flap is 0.01 wider than the bag on each side and starts 0.01 higher, so it reads as
        // a separate piece lying over it.
        fb.MoveTo(at.X - 0.16f, at.Y - 0.13f);
        fb.LineTo(at.X + 0.16f, at.Y - 0.13f);
        fb.LineTo(at.X + 0.16f, at.Y + 0.0f);
        fb.QuadTo(at.X + 0.16f, at.Y + 0.06f, at.X + 0.1f, at.Y + 0.06f);
        fb.LineTo(at.X - 0.1f, at.Y + 0.06f);
        fb.QuadTo(at.X - 0.16f, at.Y + 0.06f, at.X - 0.16f, at.Y + 0.0f);
        fb.Close();
        using var flap = fb.Detach();
        Shaded(c, flap, Flap, 0.025f);
        using (var stitch = Ink.Stroke(Ink.Hex(0xE8B48A, 170), 0.006f))
        {
            // The dash lengths are in the same world units as the shapes: 0.018 of thread, then a
            // gap of 0.012.
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 0.018f, 0.012f }, 0);
            c.DrawLine(at.X - 0.13f, at.Y + 0.035f, at.X + 0.13f, at.Y + 0.035f, stitch);
        }
        using (var tab = Ink.Fill(Leather.Shade)) c.DrawRoundRect(new SKRect(at.X - 0.02f, at.Y + 0.0f, at.X + 0.02f, at.Y + 0.1f), 0.012f, 0.012f, tab);
        using (var buckle = Ink.Stroke(Gold, 0.012f)) c.DrawRoundRect(new SKRect(at.X - 0.03f, at.Y + 0.045f, at.X + 0.03f, at.Y + 0.09f), 0.008f, 0.008f, buckle);
        c.Restore();
    }

    // ---- arms ----

    private static void Arm(SKCanvas c, SKPoint shoulder, ArmPose arm, bool far)
    {
        // Angles are measured from straight down, positive toward the front, and the elbow's angle
        // is added to the swing. With a swing of 30 and an elbow of 40 the elbow sits (0.15, 0.26)
        // from the shoulder, and the forearm points at 70 degrees, adding about (0.24, 0.09) to
        // reach the wrist.
        var swing = arm.Swing * MathF.PI / 180;
        var upper = new SKPoint(MathF.Sin(swing), MathF.Cos(swing));
        var elbow = new SKPoint(shoulder.X + upper.X * UpperArm, shoulder.Y + upper.Y * UpperArm);
        var bent = (arm.Swing + arm.Elbow) * MathF.PI / 180;
        var lower = new SKPoint(MathF.Sin(bent), MathF.Cos(bent));
        var wrist = new SKPoint(elbow.X + lower.X * Forearm, elbow.Y + lower.Y * Forearm);
        var skin = far ? Skin.Far : Skin;
        var cloth = far ? Cloth.Far : Cloth;

        // The bare arm starts 0.08 below the shoulder so that its round end stays hidden under the
        // sleeve.
        using var bones = Polyline(new SKPoint(shoulder.X + upper.X * 0.08f, shoulder.Y + upper.Y * 0.08f), elbow, wrist);
        using var limb = LimbOutline(bones, ArmWidth);
        Shaded(c, limb, skin, 0.025f);

        var hand = new SKPoint(wrist.X + lower.X * 0.045f, wrist.Y + lower.Y * 0.045f);
        if (arm.OpenHand)
        {
            // A palm turned up and out, fingers together, thumb raised.
            c.Save();
            c.Translate(hand.X, hand.Y);
            // The palm is drawn with its fingers toward negative y, so it needs half a turn to
            // follow an arm that hangs down. For an arm held straight forward, 90 degrees, the
            // result is 90: the fingers point ahead and the thumb up.
            c.RotateDegrees(-(arm.Swing + arm.Elbow) + 180);
            using var palm = RoundRect(new SKRect(-0.055f, -0.13f, 0.055f, 0.03f), 0.052f);
            using var thumb = RoundRect(new SKRect(-0.1f, -0.07f, -0.02f, -0.025f), 0.022f);
            // One merged shape keeps the outline from crossing the palm where the thumb joins it;
            // a failed union falls back to the palm alone.
            using var open = palm.Op(thumb, SKPathOp.Union) ?? new SKPath(palm);
            Shaded(c, open, skin, 0.02f);
            using (var crease = Ink.Stroke(skin.Shade, 0.008f))
                foreach (var fx in new[] { -0.02f, 0.0f, 0.02f })
                    c.DrawLine(fx, -0.125f, fx, -0.075f, crease);
            c.Restore();
        }
        else
        {
            using var b = new SKPathBuilder();
            b.AddCircle(hand.X, hand.Y, 0.06f);
            // A small bump for the thumb, set at a right angle to the forearm. With the arm
            // hanging it is on the front of the fist.
            b.AddCircle(hand.X + lower.Y * 0.045f + lower.X * -0.01f, hand.Y - lower.X * 0.045f - lower.Y * 0.01f, 0.026f);
            using var fist = b.Detach();
            // Merges the two overlapping circles, which would otherwise show their inner arcs when
            // Shaded strokes the outline.
            using var simple = fist.Simplify() ?? new SKPath(fist);
            Shaded(c, simple, skin, 0.02f);
        }

        // A short sleeve over the top of the arm, cuffed at its hem.
        using var sleeveBones = Polyline(new SKPoint(shoulder.X - upper.X * 0.03f, shoulder.Y - upper.Y * 0.03f),
            new SKPoint(shoulder.X + upper.X * 0.17f, shoulder.Y + upper.Y * 0.17f));
        // The butt cap gives the sleeve a straight hem. It would leave the shoulder square as
        // well, so a circle of 0.075, half the tube's width, is joined on there to round it.
        using var sleeveTube = LimbOutline(sleeveBones, 0.15f, SKStrokeCap.Butt);
        using var cap = new SKPathBuilder();
        cap.AddCircle(shoulder.X, shoulder.Y, 0.075f);
        using var capPath = cap.Detach();
        using var sleeve = sleeveTube.Op(capPath, SKPathOp.Union) ?? new SKPath(sleeveTube);
        Shaded(c, sleeve, cloth, 0.03f);
        var hem = new SKPoint(shoulder.X + upper.X * 0.15f, shoulder.Y + upper.Y * 0.15f);
        using (var cuff = Ink.Stroke(cloth.Shade, 0.01f))
            c.DrawLine(hem.X - upper.Y * 0.07f, hem.Y + upper.X * 0.07f, hem.X + upper.Y * 0.07f, hem.Y - upper.X * 0.07f, cuff);
    }

    // ---- head ----

    private static void Head(SKCanvas c, CharacterPose pose, float bob)
    {
        c.Save();
        // Turns about a point at the base of the neck, given in body coordinates, so this must
        // come before the move to the head's centre. From the next line on, the coordinates are
        // relative to that centre.
        c.RotateDegrees(pose.HeadTilt, HeadX + 0.03f, -(ShirtTop + 0.05f + bob));
        c.Translate(HeadX, -(HeadUp + bob));

        using var backHair = new SKPathBuilder();
        backHair.AddOval(new SKRect(-0.42f, -0.46f, 0.3f, 0.16f));
        using var back = backHair.Detach();
        Shaded(c, back, Hair, 0.03f);

        // Ear at the back of the head, the side turned towards us.
        using var earShape = Oval(-0.33f, 0.05f, 0.075f, 0.1f);
        Shaded(c, earShape, Skin, 0.02f);
        using (var inner = Ink.Stroke(Skin.Shade, 0.014f)) c.DrawArc(new SKRect(-0.37f, 0.0f, -0.3f, 0.11f), 120, 150, false, inner);

        using var face = FacePath();
        Shaded(c, face, Skin, 0.05f, 0.035f);
        c.Save();
        c.ClipPath(face, antialias: true);
        using (var fringeShadow = Ink.Soft(Skin.Shade.WithAlpha(200), 0.025f))
        {
            // The fringe's shadow is the hair outline itself, moved down and blurred. The real
            // hair is painted later in its own place and leaves just a strip of it visible, so
            // both must use the same path.
            using var hairShape = HairPath();
            c.Save();
            c.Translate(0.01f, 0.035f);
            c.DrawPath(hairShape, fringeShadow);
            c.Restore();
        }
        using (var glow = Ink.Soft(Ink.Hex(0xE6AE88, 140), 0.05f)) c.DrawOval(-0.08f, -0.04f, 0.14f, 0.1f, glow);
        c.Restore();

        using (var blush = Ink.Soft(Ink.Hex(0xE8776A, 95), 0.02f))
        {
            c.DrawOval(-0.17f, 0.16f, 0.065f, 0.036f, blush);
            c.DrawOval(0.27f, 0.155f, 0.045f, 0.032f, blush);
        }

        // The eye on the far side is narrower, 0.072 against 0.088, which helps give the
        // three-quarter view.
        Eye(c, -0.07f, 0.035f, 0.088f, 0.108f, pose.Look);
        Eye(c, 0.19f, 0.035f, 0.072f, 0.102f, pose.Look);
        using (var brow = Ink.Stroke(Hair.Base, 0.024f))
        {
            // A single path with two separate strokes: the second MoveTo lifts the pen between the
            // brows.
            using var nb = new SKPathBuilder();
            nb.MoveTo(-0.15f, -0.1f);
            nb.QuadTo(-0.07f, -0.15f, 0.0f, -0.115f);
            nb.MoveTo(0.13f, -0.115f);
            nb.QuadTo(0.19f, -0.145f, 0.25f, -0.105f);
            using var brows = nb.Detach();
            c.DrawPath(brows, brow);
        }
        using (var nose = Ink.Stroke(Skin.Line.WithAlpha(170), 0.015f))
        {
            using var nb = new SKPathBuilder();
            nb.MoveTo(0.095f, 0.1f);
            nb.QuadTo(0.135f, 0.145f, 0.1f, 0.16f);
            using var nosePath = nb.Detach();
            c.DrawPath(nosePath, nose);
        }
        MouthShape(c, pose.Mouth);

        using var hair = HairPath();
        // The front hair comes after the face and its features, so the fringe lies over the
        // forehead and hides the face's upper outline.
        Shaded(c, hair, Hair, 0.03f, 0.03f);
        c.Save();
        // The sheen and the strands are long arcs that run past the hair; the clip cuts them at
        // its edge.
        c.ClipPath(hair, antialias: true);
        using (var sheen = Ink.Stroke(Ink.Hex(0x6E544A, 170), 0.035f))
        {
            sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.015f);
            c.DrawArc(new SKRect(-0.33f, -0.42f, 0.25f, 0.1f), 205, 70, false, sheen);
        }
        using (var strand = Ink.Stroke(Ink.Hex(0x55403A, 200), 0.008f))
        {
            c.DrawArc(new SKRect(-0.2f, -0.42f, 0.3f, -0.08f), 210, 60, false, strand);
            c.DrawArc(new SKRect(-0.05f, -0.38f, 0.4f, -0.02f), 220, 60, false, strand);
        }
        c.Restore();
        // Ends the head's tilt and move. The near arm is painted next and needs body coordinates
        // again.
        c.Restore();
    }

    private static SKPath FacePath()
    {
        // Coordinates are relative to the head's centre, with the chin at 0.36. The front reaches
        // 0.4, further than the back, which helps turn the face to the right.
        using var b = new SKPathBuilder();
        b.MoveTo(0.0f, -0.36f);
        b.CubicTo(0.24f, -0.36f, 0.4f, -0.2f, 0.4f, 0.02f);
        b.CubicTo(0.4f, 0.2f, 0.3f, 0.34f, 0.1f, 0.36f);
        b.CubicTo(-0.12f, 0.38f, -0.3f, 0.28f, -0.35f, 0.1f);
        b.CubicTo(-0.4f, -0.1f, -0.27f, -0.36f, 0.0f, -0.36f);
        b.Close();
        return b.Detach();
    }

    private static SKPath HairPath()
    {
        // One closed loop: up the back, over the tuft, down the front, then back along the fringe
        // to the starting point. The fringe stays above the eyes, whose tops are near y = -0.07,
        // so keep that gap when reshaping it.
        using var b = new SKPathBuilder();
        b.MoveTo(-0.39f, 0.08f);
        b.CubicTo(-0.47f, -0.25f, -0.28f, -0.48f, 0.02f, -0.475f);
        // A tuft that will not lie flat.
        b.QuadTo(0.07f, -0.56f, 0.15f, -0.55f);
        b.QuadTo(0.11f, -0.51f, 0.12f, -0.46f);
        b.CubicTo(0.33f, -0.42f, 0.45f, -0.24f, 0.405f, -0.06f);
        // The fringe, swept to the front in three locks.
        b.QuadTo(0.36f, -0.16f, 0.27f, -0.17f);
        b.QuadTo(0.2f, -0.2f, 0.09f, -0.17f);
        b.QuadTo(0.0f, -0.23f, -0.13f, -0.19f);
        b.QuadTo(-0.22f, -0.16f, -0.27f, -0.08f);
        b.QuadTo(-0.29f, -0.02f, -0.28f, 0.04f);
        b.QuadTo(-0.33f, 0.0f, -0.39f, 0.08f);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Paints the white, then the iris, pupil and lid shadow clipped to it, then the sparks and
    /// lashes unclipped on top.
    /// </summary>
    private static void Eye(SKCanvas c, float x, float y, float rx, float ry, float look)
    {
        using var white = Oval(x, y, rx, ry);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, y - ry), new SKPoint(0, y + ry),
                   new[] { Ink.Hex(0xE9EEF4), SKColors.White }, SKShaderTileMode.Clamp)))
            c.DrawPath(white, fill);
        c.Save();
        c.ClipPath(white, antialias: true);
        // The look shift is given for the near eye, whose half width is 0.088, and scaled for
        // others. A look of 0.02 moves the near iris by 0.02 and the far one by about 0.016, so
        // both seem to look the same way.
        var ix = x + look * rx / 0.088f;
        var iy = y + 0.012f;
        using (var iris = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(ix, iy + 0.03f), ry * 0.85f,
                   new[] { Ink.Hex(0x8A5A34), Ink.Hex(0x5B3620), Ink.Hex(0x2E1A10) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawOval(ix, iy, rx * 0.76f, ry * 0.78f, iris);
        using (var pupil = Ink.Fill(Ink.Hex(0x140C08))) c.DrawOval(ix, iy, rx * 0.38f, ry * 0.4f, pupil);
        using (var lid = Ink.Soft(Ink.Hex(0x5E3B2C, 110), 0.012f)) c.DrawOval(x, y - ry * 0.95f, rx * 1.2f, ry * 0.35f, lid);
        c.Restore();
        using (var spark = Ink.Fill(SKColors.White))
        {
            // The sparks are placed from the iris, not from the eye, so they travel with the gaze.
            c.DrawCircle(ix - rx * 0.3f, iy - ry * 0.32f, rx * 0.28f, spark);
            c.DrawCircle(ix + rx * 0.28f, iy + ry * 0.3f, rx * 0.12f, spark);
        }
        // The upper lid line, heavier at the outer corner: friendly and clear at a small size.
        using (var lash = Ink.Stroke(EyeDark, 0.022f))
            c.DrawArc(new SKRect(x - rx, y - ry, x + rx, y + ry), 192, 160, false, lash);
        using (var corner = Ink.Stroke(EyeDark, 0.016f))
            c.DrawLine(x + rx * 0.92f, y - ry * 0.3f, x + rx * 1.15f, y - ry * 0.5f, corner);
    }

    /// <summary>
    /// The smile is only a curved line with dimples and returns early; the other mouths share one
    /// filled shape that is scaled by how far it opens.
    /// </summary>
    private static void MouthShape(SKCanvas c, Mouth mouth)
    {
        const float mx = 0.075f, my = 0.235f;
        if (mouth == Mouth.Smile)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(mx - 0.075f, my - 0.02f);
            b.QuadTo(mx, my + 0.06f, mx + 0.075f, my - 0.025f);
            using var smile = b.Detach();
            using (var line = Ink.Stroke(Ink.Hex(0x6B2E25), 0.02f)) c.DrawPath(smile, line);
            using (var dimple = Ink.Stroke(Skin.Shade, 0.012f))
            {
                c.DrawLine(mx - 0.085f, my - 0.035f, mx - 0.07f, my - 0.012f, dimple);
                c.DrawLine(mx + 0.085f, my - 0.04f, mx + 0.07f, my - 0.016f, dimple);
            }
            return;
        }
        // Any value other than Smile and Open gets the half-open mouth. The factor changes the
        // depth far more than the width: half the width is 0.085 when open and about 0.08
        // otherwise.
        var open = mouth == Mouth.Open ? 1f : 0.55f;
        var half = 0.075f + 0.01f * open;
        using var ob = new SKPathBuilder();
        ob.MoveTo(mx - half, my - 0.025f);
        ob.QuadTo(mx, my - 0.01f, mx + half, my - 0.03f);
        ob.CubicTo(mx + half * 0.8f, my + 0.06f * open + 0.02f, mx - half * 0.8f, my + 0.07f * open + 0.02f, mx - half, my - 0.025f);
        ob.Close();
        using var shape = ob.Detach();
        using (var inside = Ink.Fill(Ink.Hex(0x6A1F2A))) c.DrawPath(shape, inside);
        c.Save();
        // Teeth and tongue are simple shapes that overrun the mouth; the clip trims them to the
        // lips, and the lip line drawn afterwards covers the cut.
        c.ClipPath(shape, antialias: true);
        using (var tongue = Ink.Fill(Ink.Hex(0xE0677A))) c.DrawOval(mx + 0.005f, my + 0.05f * open + 0.03f, half * 0.6f, 0.04f * open + 0.012f, tongue);
        using (var teeth = Ink.Fill(SKColors.White)) c.DrawRect(mx - half, my - 0.05f, half * 2, 0.03f + 0.005f * open, teeth);
        c.Restore();
        using (var line = Ink.Stroke(Ink.Hex(0x5A2420), 0.012f)) c.DrawPath(shape, line);
    }

    // ---- drawing helpers ----

    /// <summary>
    /// Fills a part with its shade, then its lit colour shifted toward the light and blurred, so the side away
    /// from the light keeps a soft crescent of shade; then the outline.
    /// </summary>
    private static void Shaded(SKCanvas c, SKPath shape, Tone tone, float depth, float blur = 0.02f)
    {
        using (var shade = Ink.Fill(tone.Shade)) c.DrawPath(shape, shade);
        c.Save();
        // The clip is set before the shift, so it stays on the part's true outline while the lit
        // copy moves left and up inside it. A depth of 0.05 moves it 0.05 left and 0.035 up,
        // leaving shade along the right and lower sides.
        c.ClipPath(shape, antialias: true);
        c.Translate(-depth, -depth * 0.7f);
        using (var lit = Ink.Soft(tone.Base, blur)) c.DrawPath(shape, lit);
        c.Restore();
        // Drawn after the restore, so it is neither shifted nor clipped, and half of its width
        // falls outside the shape.
        using (var line = Ink.Stroke(tone.Line.WithAlpha(200), Outline)) c.DrawPath(shape, line);
    }

    /// <summary>
    /// Needs at least one point, since the first is read without a check. The line is left open,
    /// because LimbOutline strokes it as a bone.
    /// </summary>
    private static SKPath Polyline(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) b.LineTo(points[i]);
        return b.Detach();
    }

    /// <summary>The outline of a limb drawn along its bones.</summary>
    private static SKPath LimbOutline(SKPath bones, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        // Only the geometry of this stroke is used, so its white never reaches the picture.
        using var stroke = Ink.Stroke(SKColors.White, width);
        stroke.StrokeCap = cap;
        using var outline = stroke.GetFillPath(bones) ?? throw new InvalidOperationException("a limb could not be outlined");
        // A bent limb's stroke can overlap itself at the joint; simplifying removes the inner
        // edges that Shaded would otherwise draw as lines. The fallback is a copy, because the
        // outline is disposed on return.
        return outline.Simplify() ?? new SKPath(outline);
    }

    private static SKPath Oval(float x, float y, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return b.Detach();
    }

    private static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius);
        return b.Detach();
    }

    /// <summary>
    /// A vector of no length has no direction, so it counts as pointing straight down; dividing by
    /// zero would put NaN into the sock or the shorts.
    /// </summary>
    private static SKPoint Unit(float x, float y)
    {
        var l = MathF.Sqrt(x * x + y * y);
        return l <= 0 ? new SKPoint(0, 1) : new SKPoint(x / l, y / l);
    }
}
