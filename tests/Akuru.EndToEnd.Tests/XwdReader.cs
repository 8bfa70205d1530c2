/*
 * Turns a window dump into an RGBA Picture. Load reads the header as big-endian 32-bit words,
 * steps over the colour table, then puts each pixel's bytes together in the dump's own byte order.
 * Channel cuts red, green and blue out of that value by the header's masks.
 */
using System.Buffers.Binary;

namespace Akuru.EndToEnd.Tests;

/// <summary>Reads the true-colour window dumps <c>xwd</c> makes of the virtual display (24 or 32 bits a pixel).</summary>
public static class XwdReader
{
    public static Picture Load(byte[] dump)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4));
        if (dump.Length < 100) throw new InvalidDataException("the window dump is too short");
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), byteOrder = (int)Field(7);
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        uint redMask = Field(14), greenMask = Field(15), blueMask = Field(16);
        if (bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"unsupported window dump: {bitsPerPixel} bits a pixel");

        // The colour table takes 12 bytes an entry: a 100-byte header and 256 colours put the
        // first pixel at 3172.
        var pixelsAt = headerSize + colours * 12;
        var step = bitsPerPixel / 8;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = pixelsAt + y * bytesPerLine + x * step;
                uint value = 0;
                // With byte order 0 the bytes 11 22 33 make 0x332211, otherwise 0x112233.
                for (var k = 0; k < step; k++)
                    value |= (uint)dump[at + k] << (byteOrder == 0 ? 8 * k : 8 * (step - 1 - k));
                var o = (y * width + x) * 4;
                rgba[o] = Channel(value, redMask);
                rgba[o + 1] = Channel(value, greenMask);
                rgba[o + 2] = Channel(value, blueMask);
                rgba[o + 3] = 255;
            }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// The shift brings the channel down to bit 0: 0x332211 under mask 0xFF00 gives 0x22.
    /// </summary>
    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
