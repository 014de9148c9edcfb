/*
 * Builds asset packs on disk for tests and drives a world until a load ends. Add writes a file and
 * remembers its catalogue entry, and WriteCatalog saves the entries collected so far, so it comes
 * after the last Add. RunUntilDone alternates between waiting for background work and stepping the
 * world. Png produces image bytes that Add can store.
 */
using System.IO.Compression;
using System.Text;
using Kora.Engine.Assets;
using Kora.Engine.Core;

namespace Kora.Engine.Tests.Assets;

/// <summary>A tiny pack written into a temporary folder: files, their catalogue and helpers to run a world until an operation ends.</summary>
internal sealed class TestPack : IDisposable
{
    private readonly List<CatalogEntry> _entries = new();

    public TestPack()
    {
        // The random name keeps packs of tests running at the same time apart.
        Root = Path.Combine(Path.GetTempPath(), "kora-pack-" + Guid.NewGuid().ToString("N"));
        PackDir = Path.Combine(Root, "pack");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(PackDir);
        Directory.CreateDirectory(DataDir);
    }

    public string Root { get; }
    public string PackDir { get; }
    public string DataDir { get; }
    public string CacheDir => Path.Combine(DataDir, "content-cache");

    /// <summary>
    /// Size and hash are computed from the very bytes written, so an entry matches its file until a
    /// test changes the file.
    /// </summary>
    public CatalogEntry Add(string address, AssetKind kind, string file, byte[] bytes, string[]? labels = null, string[]? deps = null)
    {
        var path = Path.Combine(PackDir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        var e = new CatalogEntry
        {
            Address = address, Kind = kind, File = file, Size = bytes.Length, Sha256 = ContentCache.Sha256Hex(bytes),
            Labels = labels ?? Array.Empty<string>(), Dependencies = deps ?? Array.Empty<string>(),
        };
        _entries.Add(e);
        return e;
    }

    /// <summary>
    /// The folder follows the kind: item_1 as a Record becomes records/item_1.json, any other kind
    /// goes under texts/.
    /// </summary>
    public CatalogEntry AddText(string address, string text, string[]? labels = null, string[]? deps = null, AssetKind kind = AssetKind.Text) =>
        Add(address, kind, (kind == AssetKind.Record ? "records/" : "texts/") + address + ".json", Encoding.UTF8.GetBytes(text), labels, deps);

    public void WriteCatalog() => File.WriteAllText(Path.Combine(PackDir, Catalog.FileName), new Catalog(_entries).ToJson());

    public void Dispose()
    {
        // A file still in use must not fail a test that has already finished, so an IOException
        // here is ignored.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>Steps the world until the operation ends; background file and HTTP work is awaited with a bound.</summary>
    public static void RunUntilDone(World world, AssetHandle handle, int maxSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!handle.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{handle} did not finish");
            // Sleeps until a result is posted or no background work is left, for at most 50 ms, so
            // the loop neither spins through steps nor hangs on slow work. The step then delivers
            // what was posted.
            SpinWait.SpinUntil(() => !world.MainThread.IsEmpty || world.MainThread.PendingBackgroundWork == 0, 50);
            world.Step(1 / 60.0);
        }
    }

    /// <summary>A real PNG of the given size (grey pixels), as an encoder writes it.</summary>
    public static byte[] Png(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // A chunk is length, type, data and CRC, with big-endian numbers. The length counts the
        // data alone, while the CRC covers type and data together.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            ms.Write(len);
            var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            ms.Write(td);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32Compat.Compute(td));
            ms.Write(crc);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 0, greyscale, so one byte makes one pixel; the remaining
        // header bytes stay zero.
        ihdr[8] = 8; ihdr[9] = 0;
        Chunk("IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, or its last bytes would be missing.
        // Each row is a filter byte 0 plus its pixels: 7 by 5 gives 5 rows of 8 bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (var y = 0; y < height; y++) { z.WriteByte(0); z.Write(Enumerable.Repeat((byte)128, width).ToArray()); }
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }
}
