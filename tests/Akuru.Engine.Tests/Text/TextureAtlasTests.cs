/*
 * Checks how TextureAtlas packs pictures into padded pages and trims them, and how a Texture shows
 * its changes to a renderer or another thread. Solid builds a picture and Pixel reads one back,
 * both as rows of four-byte pixels in the order red, green, blue, alpha. The sprite that Add
 * returns names its page in Texture and its place there in Source, and the tests find pictures
 * through these. Version rises when a page changes, so tests note it before the step they check.
 */
using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Engine.Tests.Text;

public class TextureAtlasTests
{
    private static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        return px;
    }

    /// <summary>
    /// Width is read on each call, so this still finds the right row after a page is trimmed. On a
    /// page 256 wide, x 3 and y 2 start at byte (2 * 256 + 3) * 4 = 2060.
    /// </summary>
    private static byte[] Pixel(Texture t, int x, int y) => t.Pixels.AsSpan((y * t.Width + x) * 4, 4).ToArray();

    [Fact]
    public void Many_pictures_keep_their_own_pixels_and_padding_apart()
    {
        var atlas = new TextureAtlas(pageSize: 256);
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(5);
        var placed = new List<(Sprite sprite, byte shade)>();
        for (var i = 0; i < 150; i++)
        {
            // Sides run from 3 to 39, as the upper bound is exclusive. Shades run from 1 to 150,
            // so each picture has its own and none equals the 0 of an empty page.
            var (w, h, shade) = (random.Next(3, 40), random.Next(3, 40), (byte)(i + 1));
            placed.Add((atlas.Add(Solid(w, h, shade, 0, 0), w, h, 1f, $"p{i}"), shade));
        }

        atlas.Pages.Count.ShouldBeGreaterThan(1);
        const int pad = TextureAtlas.Padding;
        foreach (var (a, shade) in placed)
        {
            var s = a.Source;
            (s.X >= pad && s.Y >= pad && s.Right + pad <= 256 && s.Bottom + pad <= 256).ShouldBeTrue();
            // Right and Bottom lie one past the picture, hence the - 1 for its last pixel.
            foreach (var (x, y) in new[] { (s.X, s.Y), (s.Right - 1, s.Bottom - 1), (s.X + s.Width / 2, s.Y + s.Height / 2) })
                Pixel(a.Texture, x, y).ShouldBe(new byte[] { shade, 0, 0, 255 });
            foreach (var (b, _) in placed)
            {
                // Pictures on different pages cannot touch, so only pairs on the same page are
                // compared.
                if (ReferenceEquals(a, b) || a.Texture != b.Texture) continue;
                var t = b.Source;
                // Being apart on one axis is enough. The gap is twice the padding because each
                // picture has its own: with a padding of 2, a picture whose Right is 10 lets the
                // next start at 14.
                var apart = s.Right + 2 * pad <= t.X || t.Right + 2 * pad <= s.X || s.Bottom + 2 * pad <= t.Y || t.Bottom + 2 * pad <= s.Y;
                apart.ShouldBeTrue($"{a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void Edge_pixels_are_copied_into_the_padding_so_filtering_never_reaches_a_neighbour()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        var px = Solid(3, 3, 0, 0, 0, 0);
        // Writes red and alpha only; green and blue stay 0 from Solid.
        void Set(int x, int y, byte r) => (px[(y * 3 + x) * 4], px[(y * 3 + x) * 4 + 3]) = (r, 255);
        // The four corners and the middle of the top edge get different reds, so the checks can
        // tell which pixel was copied where.
        Set(0, 0, 10); Set(2, 0, 20); Set(0, 2, 30); Set(2, 2, 40); Set(1, 0, 50);

        var s = atlas.Add(px, 3, 3, 1f).Source;
        var page = atlas.Pages[0];

        // Each step moves one pixel further out. Corners must fill the padding diagonally, and the
        // top middle pixel must repeat straight up.
        for (var p = 1; p <= TextureAtlas.Padding; p++)
        {
            Pixel(page, s.X - p, s.Y - p)[0].ShouldBe((byte)10);
            Pixel(page, s.Right - 1 + p, s.Y - p)[0].ShouldBe((byte)20);
            Pixel(page, s.X - p, s.Bottom - 1 + p)[0].ShouldBe((byte)30);
            Pixel(page, s.Right - 1 + p, s.Bottom - 1 + p)[0].ShouldBe((byte)40);
            Pixel(page, s.X + 1, s.Y - p)[0].ShouldBe((byte)50);
        }
    }

    [Fact]
    public void A_trimmed_page_keeps_just_the_pixels_its_pictures_use_and_later_pictures_go_to_a_new_page()
    {
        var atlas = new TextureAtlas(pageSize: 256);
        var red = atlas.Add(Solid(30, 20, 200, 0, 0), 30, 20, 1f, "red");
        var blue = atlas.Add(Solid(10, 40, 0, 0, 200), 10, 40, 1f, "blue");
        var page = red.Texture;
        var version = page.Version;

        // Trim shrinks the page in place, so the reference taken above and the sprites' Texture
        // still lead to it.
        atlas.Trim();

        // Side by side with their padding: 30 + 10 + 4 * 2 wide, as tall as the taller one, 40 + 2 * 2.
        (page.Width, page.Height).ShouldBe((48, 44));
        page.Pixels.Length.ShouldBe(48 * 44 * 4);
        page.Version.ShouldBeGreaterThan(version, "the renderer must upload the smaller page");
        page.FreeAfterUpload.ShouldBeTrue("a complete page need not stay in memory beside the renderer's copy");
        foreach (var (sprite, colour) in new[] { (red, new byte[] { 200, 0, 0, 255 }), (blue, new byte[] { 0, 0, 200, 255 }) })
        {
            var s = sprite.Source;
            Pixel(page, s.X, s.Y).ShouldBe(colour);
            Pixel(page, s.Right - 1, s.Bottom - 1).ShouldBe(colour);
        }

        // Even a picture of 5 by 5 must open a second page, because a trimmed page takes no more.
        var late = atlas.Add(Solid(5, 5, 0, 200, 0), 5, 5, 1f, "late");
        late.Texture.ShouldNotBe(page);
        atlas.Pages.Count.ShouldBe(2);
    }

    [Fact]
    public void Each_add_marks_its_page_changed_for_the_renderer()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        atlas.Add(Solid(4, 4, 1, 1, 1), 4, 4, 1f);
        var page = atlas.Pages[0];
        var before = page.Version;

        atlas.Add(Solid(4, 4, 1, 1, 1), 4, 4, 1f);

        page.Version.ShouldBeGreaterThan(before);
    }

    [Fact]
    public void A_picture_too_big_for_a_page_is_refused()
    {
        var atlas = new TextureAtlas(pageSize: 64);

        // 62 alone would fit into 64, but the padding of 2 on each side brings it to 66.
        Should.Throw<ArgumentException>(() => atlas.Add(Solid(62, 10, 0, 0, 0), 62, 10, 1f));
    }

    [Fact]
    public void A_bitmap_of_another_pixel_format_arrives_as_premultiplied_rgba_with_its_scale_and_pivot()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        // Both the byte order and the alpha kind differ from the atlas's own, so Add has to
        // convert the two.
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(255, 0, 0, 128));

        var sprite = atlas.Add(bitmap, 100f, "half red", new System.Numerics.Vector2(0.5f, 1f));

        // Red 255 at alpha 128 premultiplies to 128, and one step either way is allowed for
        // rounding.
        var px = Pixel(sprite.Texture, sprite.Source.X, sprite.Source.Y);
        ((int)px[0]).ShouldBeInRange(127, 129);
        px[1].ShouldBe((byte)0);
        px[2].ShouldBe((byte)0);
        px[3].ShouldBe((byte)128);
        // Two pixels at 100 pixels per unit make 0.02 units.
        sprite.Size.ShouldBe(new System.Numerics.Vector2(0.02f, 0.02f));
        sprite.Pivot.ShouldBe(new System.Numerics.Vector2(0.5f, 1f));
    }
}

public sealed class TextureAcrossThreadsTests
{
    [Fact]
    public async Task A_page_cropped_on_one_thread_is_always_read_whole_on_another_its_size_and_bytes_together()
    {
        // The splash draws pages while the rest of the art is painted and the pages trimmed behind it.
        var mismatches = 0;
        // A race may not show in a single try, so it is repeated with a fresh texture each round.
        for (var round = 0; round < 60; round++)
        {
            var texture = new Texture(512, 512);
            // Holds the cropper back until this thread is about to start reading, so that the two
            // can overlap.
            using var go = new ManualResetEventSlim();
            var cropper = Task.Run(() =>
            {
                go.Wait();
                // Takes off one row at a time, 111 crops in all, and each changes both the height
                // and the number of bytes.
                for (var h = 511; h > 400; h--) texture.CropTo(512, h);
            });
            go.Set();
            while (!cropper.IsCompleted)
            {
                // Current is read once, so size and bytes come from one snapshot. Asking the
                // texture for each in turn could pair the height before a crop with the bytes
                // after it. At 512 by 511 the snapshot must hold 1,046,528 bytes.
                var now = texture.Current;
                if (now.Pixels.Length != now.Width * now.Height * 4) mismatches++;
            }
            // The task has already ended, but awaiting it rethrows an exception from the cropper,
            // which would otherwise go unnoticed.
            await cropper;
        }
        mismatches.ShouldBe(0);
    }
}
