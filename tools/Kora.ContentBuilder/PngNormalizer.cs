/*
 * Rewrites a PNG by copying its signature and the chunks named in Kept, and reads the picture size
 * from the header. Input that is too short or has a chunk running past the end throws
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Kora.ContentBuilder;

/// <summary>Keeps only the chunks that make the picture (no text, time or other metadata), so builds are byte-stable.</summary>
internal static class PngNormalizer
{
    private static readonly HashSet<string> Kept = new() { "IHDR", "PLTE", "tRNS", "IDAT", "IEND", "gAMA", "sRGB", "cHRM" };

    public static byte[] Strip(byte[] png)
    {
        if (png.Length < 8) throw new InvalidDataException("not a PNG");
        using var ms = new MemoryStream();
        ms.Write(png, 0, 8);
        var pos = 8;
        // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, so an IHDR with
        // 13 data bytes takes 25. Chunks are copied whole, which keeps their checksums valid.
        while (pos + 12 <= png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var total = 12 + len;
            if (len < 0 || pos + total > png.Length) throw new InvalidDataException("truncated PNG");
            if (Kept.Contains(type)) ms.Write(png, pos, total);
            pos += total;
            // Bytes after IEND are dropped.
            if (type == "IEND") break;
        }
        return ms.ToArray();
    }

    /// <summary>
    /// IHDR comes first in a PNG: 8 signature bytes plus its length and type put the width at 16
    /// and the height at 20.
    /// </summary>
    public static (int W, int H) Size(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
}
