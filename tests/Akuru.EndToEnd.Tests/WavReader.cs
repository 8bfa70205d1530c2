using System.Buffers.Binary;
using System.Text;

namespace Akuru.EndToEnd.Tests;

/// <summary>
/// Reads what OpenAL's wave driver recorded. The file may be cut off where the game was stopped, so the data runs
/// to the end of the file whatever its header says.
/// </summary>
public static class WavReader
{
    /// <summary>The loudest sample, 0 (silence) to 1 (full scale).</summary>
    public static double Peak(byte[] wav)
    {
        var fmt = Find(wav, "fmt ") ?? throw new InvalidDataException("no fmt chunk in the recording");
        var data = Find(wav, "data") ?? throw new InvalidDataException("no data chunk in the recording");
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(fmt + 14));
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(fmt));
        // 0xFFFE (extensible) keeps its true format in a sub-format field; OpenAL writes 32-bit float there.
        var isFloat = tag == 3 || (tag == 0xFFFE && bits == 32);
        var peak = 0.0;
        var step = bits / 8;
        for (var i = data; i + step <= wav.Length; i += step)
        {
            var v = bits switch
            {
                32 when isFloat => Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(i))),
                16 => Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i)) / 32768.0),
                _ => throw new InvalidDataException($"unsupported recording: {bits}-bit, format {tag:X}"),
            };
            if (v > peak) peak = v;
        }
        return peak;
    }

    /// <summary>Where a chunk's contents start, or null.</summary>
    private static int? Find(byte[] wav, string id)
    {
        var tag = Encoding.ASCII.GetBytes(id);
        for (var at = 12; at + 8 <= wav.Length;)
        {
            if (wav.AsSpan(at, 4).SequenceEqual(tag)) return at + 8;
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 4));
            if (size < 0) return null;
            at += 8 + size + (size & 1);
        }
        return null;
    }
}
