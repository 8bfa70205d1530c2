/*
 * Turns an id into a picture without storing anything: the SHA-256 of the id decides the look, so
 * an id keeps it from one request to the next. Png spends hash bytes 0 to 2 on the colour and 3 to
 * 17 on the cells, paints raw rows and wraps them with Chunk. Svg takes the same colour from the
 * same hash, but its letters come from the name. Both clamp the asked size first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Akuru.Server.Pages;

namespace Akuru.Server.Features.Social;

/// <summary>
/// Profile pictures made from the account id: a symmetric 5×5 pattern in a colour of its own as a PNG (the game
/// cuts sprites from it), or the initials on a disc as SVG.
/// </summary>
public static class Avatars
{
    public const int Smallest = 16, Largest = 512;

    public static byte[] Png(string id, int width, int height)
    {
        // Zero or a negative size becomes 16, which also keeps the divisions by width and height
        // below from failing; 9999 becomes 512, so raw stays under 800,000 bytes.
        width = Math.Clamp(width, Smallest, Largest);
        height = Math.Clamp(height, Smallest, Largest);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        var (r, g, b) = Colour(hash);
        var cells = new bool[5, 5];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 3; x++)
                cells[x, y] = cells[4 - x, y] = (hash[3 + y * 3 + x] & 1) == 1;

        // One filter byte, then RGB for each pixel, per row.
        var stride = 1 + width * 3;
        var raw = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // At width 16, pixels 0 to 3 fall in column 0 and 13 to 15 in column 4, so a size
                // that 5 does not divide is still covered to its edge.
                var cx = Math.Min(4, x * 5 / width);
                var cy = Math.Min(4, y * 5 / height);
                var on = cells[cx, cy];
                var at = y * stride + 1 + x * 3;
                raw[at] = on ? r : (byte)240;
                raw[at + 1] = on ? g : (byte)236;
                raw[at + 2] = on ? b : (byte)228;
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // This using must end before ToArray: closing the ZLibStream writes the last
            // compressed bytes and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static string Svg(string id, string name, int size)
    {
        size = Math.Clamp(size, Smallest, Largest);
        var (r, g, b) = Colour(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
        // The interpolated string below escapes nothing itself, so the initials go through
        // Html.Text before they enter the markup.
        var initials = Html.Text(Boards.Viewer.Initials(name));
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 100 100">
            <circle cx="50" cy="50" r="50" fill="rgb({r},{g},{b})"/>
            <text x="50" y="50" dy=".35em" text-anchor="middle" font-family="Noto Sans, Noto Sans Sinhala, sans-serif" font-size="40" fill="#fff">{initials}</text>
            </svg>
            """;
    }

    /// <summary>
    /// Needs at least three bytes. Each channel lands in 60 to 209: 149 gives 209, 150 wraps to 60.
    /// </summary>
    private static (byte, byte, byte) Colour(byte[] hash)
    {
        // Bright enough for white initials, dark enough to stand out on the pale ground.
        static byte Channel(byte v) => (byte)(60 + v % 150);
        return (Channel(hash[0]), Channel(hash[1]), Channel(hash[2]));
    }

    /// <summary>
    /// The length counts data alone, while the CRC covers type and data, as PNG demands; both are
    /// big-endian. IEND, with no data, still gets a length of 0 and a CRC.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        png.Write(number);
    }
}
