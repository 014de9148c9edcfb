/*
 * Computes a rounded white square pixel by pixel and encodes it as a PNG in memory. CreatePng
 * fills an RGBA buffer whose alpha carries the shape, and EncodePng wraps it in header, compressed
 * data and end chunks. WriteChunk frames each chunk and adds the checksum from Crc32, which uses a
 * table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kora.Engine.UI;

/// <summary>
/// Makes the picture behind rounded panels: a white square of side 2×radius+2 with anti-aliased round
/// corners, as PNG bytes. The host turns it into a texture and hands it to <see cref="UiSystem.SetRoundedTexture"/>.
/// </summary>
public static class RoundedCornerImage
{
    public static byte[] CreatePng(int radiusPx = 32)
    {
        // A radius below 1 is raised to 1, so the image is at least 4 pixels wide.
        var r = Math.Max(1, radiusPx);
        var size = 2 * r + 2;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the nearest corner circle's centre, sampled at the pixel centre.
                var cx = Math.Clamp(x + 0.5f, r, size - r);
                var cy = Math.Clamp(y + 0.5f, r, size - r);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Alpha falls from 1 to 0 over one pixel around the edge. For radius 1 the corner
                // pixel lies 0.707 from the centre, giving 0.793 and a stored alpha of 202.
                var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255);
            }
        return EncodePng(size, size, rgba);
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        WriteChunk(png, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, as that flushes its last bytes;
            // leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (var y = 0; y < height; y++)
                {
                    // Each PNG row starts with a filter type byte; 0 means the pixels follow
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // PNG integers are big-endian, and the length counts the data only, without type or
        // checksum.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = Crc32(head.AsSpan(4, 4), data);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Remainders for each byte value under the bit-reversed CRC-32 polynomial, so Crc32 handles a
    /// byte per step instead of a bit.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
