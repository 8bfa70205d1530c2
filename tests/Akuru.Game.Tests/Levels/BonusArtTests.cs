/*
 * Inspects the painted bonus pictures pixel by pixel: the four balloons, the badge and the frames
 * of the time clock. At and AtUnit read colours from a sprite's part of its shared page, and
 * Differences counts the pixels in which two sprites clearly differ. The balloon test paints the
 * plain balloon again with BalloonPainter and lays it over the bonus one, shifted by the halo's
 * width. The other tests sample chosen points, compare neighbouring frames or check the page
 * layout.
 */
using Akuru.Engine;
using Akuru.Game.Art;

namespace Akuru.Game.Tests.Levels;

/// <summary>One painting for the class.</summary>
public sealed class PaintedBonus
{
    /// <summary>
    /// xUnit creates one fixture for the class, so the painting is done once and each test reads
    /// the same art.
    /// </summary>
    public BonusArt Art { get; } = new();
}

public class BonusArtTests(PaintedBonus painted) : IClassFixture<PaintedBonus>
{
    private readonly BonusArt art = painted.Art;

    private static (byte r, byte g, byte b, byte a) At(Sprite s, int x, int y)
    {
        // Four bytes per pixel, row after row, starting from the sprite's corner on the page. With
        // a page 100 wide and a source at (10, 20), pixel (1, 2) starts at (22 * 100 + 11) * 4 =
        // 8844.
        var i = ((s.Source.Y + y) * s.Texture.Width + s.Source.X + x) * 4;
        var p = s.Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// Takes fractions of the sprite, with v running down from the first row. The clamp is needed
    /// because 1 would land one pixel past the edge.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) AtUnit(Sprite s, float u, float v) =>
        At(s, Math.Clamp((int)(u * s.Source.Width), 0, s.Source.Width - 1), Math.Clamp((int)(v * s.Source.Height), 0, s.Source.Height - 1));

    private static int Differences(Sprite a, Sprite b)
    {
        var n = 0;
        // Only the area common to both sprites is compared, so a difference in size alone is not
        // counted.
        for (var y = 0; y < Math.Min(a.Source.Height, b.Source.Height); y++)
            for (var x = 0; x < Math.Min(a.Source.Width, b.Source.Width); x++)
            {
                var (p, q) = (At(a, x, y), At(b, x, y));
                // The differences of the four channels are added up, and a pixel counts only above
                // 90, which ignores slight changes of shade.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a) > 90) n++;
            }
        return n;
    }

    /// <summary>
    /// The order must match art.Balloons, since one index picks the sprite there and the colours
    /// here.
    /// </summary>
    private static readonly (string name, BalloonColours colours)[] Colours =
    {
        ("green", BalloonPainter.Green), ("orange", BalloonPainter.Orange), ("red", BalloonPainter.Red), ("yellow", BalloonPainter.Yellow),
    };

    public static TheoryData<int> ColourIndices => new(Enumerable.Range(0, 4));

    [Theory]
    [MemberData(nameof(ColourIndices))]
    public void A_bonus_body_is_its_plain_sibling_studded_with_gold_in_a_gold_halo(int k)
    {
        var bonus = art.Balloons[k];
        var (plain, cx, cy) = BalloonPainter.Balloon(Colours[k].colours, ArtBook.WorldPixelsPerUnit);
        using (plain)
        {
            // The bonus picture is larger by the halo on each side, so plain pixel (x, y) lies at
            // (x + halo, y + halo).
            var halo = (int)MathF.Round(BonusPainter.Halo * ArtBook.WorldPixelsPerUnit);
            var changed = 0;
            var body = 0;
            // Every second pixel in both directions is enough for a share, at a quarter of the
            // work.
            for (var y = 0; y < plain.Bitmap.Height; y += 2)
                for (var x = 0; x < plain.Bitmap.Width; x += 2)
                {
                    var p = plain.Bitmap.GetPixel(x, y);
                    // Soft edges and clear surroundings are left out, so the share is measured on
                    // the solid body alone.
                    if (p.Alpha < 255) continue;
                    body++;
                    var q = At(bonus, x + halo, y + halo);
                    if (Math.Abs(p.Red - q.r) + Math.Abs(p.Green - q.g) + Math.Abs(p.Blue - q.b) > 90) changed++;
                }
            // Stars and seam change a clear part of the body, and leave most of it (and the letter's room) alone.
            ((double)changed / body).ShouldBeInRange(0.02, 0.3, $"{Colours[k].name}: {changed} of {body}");
            // Just outside the widest point of the body the plain balloon is clear and the bonus one glows.
            var outside = (int)((cx + BalloonPainter.BodyWidth / 2 + 0.035f) * ArtBook.WorldPixelsPerUnit);
            // The sampled point lies in the row of the body's centre, 0.035 units beyond its side.
            // The same spot is checked in both pictures, with the halo added for the bonus one.
            var row = (int)(cy * ArtBook.WorldPixelsPerUnit);
            plain.Bitmap.GetPixel(outside, row).Alpha.ShouldBe((byte)0);
            At(bonus, outside + halo, row + halo).a.ShouldBeGreaterThan((byte)40);
        }
        AtUnit(bonus, bonus.Pivot.X, bonus.Pivot.Y).a.ShouldBe((byte)255);
        // Clear corners show that the glow fades out before the picture ends.
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) }) AtUnit(bonus, u, v).a.ShouldBe((byte)0);
        bonus.Size.X.ShouldBe(1.36f, 0.1f);
    }

    [Fact]
    public void The_badge_is_a_round_gold_watch_with_a_white_face()
    {
        var badge = art.Badge;
        badge.Size.X.ShouldBe(BonusPainter.BadgeSize, 0.01f);
        // Low on the left of the face, clear of both hands.
        var face = AtUnit(badge, 0.5f - 0.05f / badge.Size.X, (badge.Size.Y / 2 + 0.04f + 0.05f) / badge.Size.Y);
        (face.r, face.g, face.b, face.a).ShouldBe(((byte)255, (byte)255, (byte)255, (byte)255));
        // The rim, a little left of the face.
        var rim = AtUnit(badge, 0.5f - 0.135f / badge.Size.X, (badge.Size.Y / 2 + 0.04f) / badge.Size.Y);
        // Solid, strong in red and weak in blue: that is how gold is told from the white face.
        rim.a.ShouldBe((byte)255);
        rim.r.ShouldBeGreaterThan((byte)170);
        rim.b.ShouldBeLessThan((byte)120);
        // With v at 1 these are the bottom corners, which a round badge leaves clear.
        foreach (var (u, v) in new[] { (0f, 1f), (1f, 1f) }) AtUnit(badge, u, v).a.ShouldBe((byte)0);
    }

    [Fact]
    public void The_time_frames_change_from_one_to_the_next_about_a_solid_clock()
    {
        art.TimeFrames.Count.ShouldBe(BonusArt.TimeFrameCount);
        foreach (var f in art.TimeFrames) AtUnit(f, 0.5f, 0.5f).a.ShouldBe((byte)255);
        // Each frame is compared with the one before it, but the last is not compared with the
        // first. The message numbers frames from 1, hence k and k + 1.
        for (var k = 1; k < art.TimeFrames.Count; k++)
            Differences(art.TimeFrames[k - 1], art.TimeFrames[k]).ShouldBeGreaterThan(100, $"frames {k} and {k + 1} look alike");
    }

    [Fact]
    public void Everything_lives_on_one_world_page_at_the_world_scale()
    {
        art.WorldPages.Count.ShouldBe(1);
        // The time frames are not part of this check, only the balloons and the badge.
        art.Balloons.Concat(new[] { art.Badge }).ShouldAllBe(s => s.PixelsPerUnit == ArtBook.WorldPixelsPerUnit && s.Texture == art.WorldPages[0]);
    }
}
