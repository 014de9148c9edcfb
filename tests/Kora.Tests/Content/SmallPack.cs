/*
 * Builds a throwaway content pack on disk for tests that need small, known contents. Record and
 * Picture turn their input into bytes and pass them to Add, which writes the file and remembers
 * its catalogue entry. The catalogue itself reaches the disk only through Write, so call that
 * after the last addition. Dispose deletes the folder. RunUntil and Png are static helpers that
 * need no pack.
 */
using System.IO.Compression;
using System.Text;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora_Content;

namespace Kora.Tests.Content;

/// <summary>A small built pack in a temporary folder: records written as the builder writes them, a PNG, a catalogue.</summary>
internal sealed class SmallPack : IDisposable
{
    private readonly List<CatalogEntry> _entries = new();

    public SmallPack()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kora-smallpack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    public void Record(object record, string[] labels, params string[] deps) =>
        Add(RecordTypes.IdOf(record), AssetKind.Record, "records/" + RecordTypes.IdOf(record) + ".json", Encoding.UTF8.GetBytes(RecordJson.Write(record)), labels, deps);

    public void Picture(string address, int w, int h, params string[] labels) =>
        Add(address, AssetKind.Picture, "pictures/" + address + ".png", Png(w, h), labels);

    /// <summary>
    /// Size and hash are taken from the same array that was written, so the entry agrees with the
    /// file. Null deps become an empty array in the catalogue.
    /// </summary>
    public void Add(string address, AssetKind kind, string file, byte[] bytes, string[] labels, string[]? deps = null)
    {
        var path = Path.Combine(Dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        _entries.Add(new CatalogEntry
        {
            Address = address, Kind = kind, File = file, Size = bytes.Length, Sha256 = ContentCache.Sha256Hex(bytes),
            Labels = labels, Dependencies = deps ?? Array.Empty<string>(),
        });
    }

    public void Write() => File.WriteAllText(Path.Combine(Dir, Catalog.FileName), new Catalog(_entries).ToJson());

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>Steps the world until the condition holds, letting background file work finish (bounded).</summary>
    public static void RunUntil(World world, Func<bool> condition, int maxSeconds = 20)
    {
        // The deadline is wall-clock time, while each pass moves the world by only 1/60 s of its
        // own time. A condition that already holds returns without a step.
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition did not hold");
            // Waits at most 50 ms for queued main-thread work, and not at all when no background
            // work is pending, so steps are not burned while a file is still being read.
            SpinWait.SpinUntil(() => !world.MainThread.IsEmpty || world.MainThread.PendingBackgroundWork == 0, 50);
            world.Step(1 / 60.0);
        }
    }

    /// <summary>
    /// Makes a valid greyscale PNG whose pixels are all zero (black). Only the header and the three
    /// chunks a reader requires are written.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        // CRC-32 in its bit-reversed form, as PNG demands: start with all ones, invert at the end.
        static uint Crc(byte[] d)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in d) { c ^= b; for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; }
            return ~c;
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        void Chunk(string type, byte[] data)
        {
            var buf = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
            ms.Write(buf);
            // The checksum covers type and data, but the length written before them counts the
            // data alone. IEND therefore has length 0 and a checksum over its four letters.
            var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            ms.Write(td);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(td));
            ms.Write(buf);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8. The remaining bytes stay 0: greyscale, deflate, standard filtering, no
        // interlace.
        ihdr[8] = 8;
        Chunk("IHDR", ihdr);
        using var raw = new MemoryStream();
        // The zlib stream must be closed before raw is read, or its last block and checksum would
        // be missing. Each row is a filter byte 0 plus width pixels, so a 2 by 3 image packs 3 *
        // (1 + 2) = 9 bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, true))
            for (var y = 0; y < height; y++) { z.WriteByte(0); z.Write(new byte[width]); }
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }
}
