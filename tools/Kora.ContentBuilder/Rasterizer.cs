/*
 * Renders an SVG through the external rsvg-convert tool and keeps the stripped PNG in a disk
 * cache. Render is called from several threads at once, so temporary names are unique and the
 * counters are updated atomically.
 */
namespace Kora.ContentBuilder;

/// <summary>SVG → PNG with rsvg-convert, cached by the SVG's bytes and the requested size.</summary>
internal sealed class Rasterizer
{
    private readonly string _cacheDir;
    /// <summary>
    /// These are fields because Interlocked.Increment needs a reference to them, which a property
    /// cannot give.
    /// </summary>
    public int CacheHits;
    public int Rendered;

    public Rasterizer(string cacheRoot)
    {
        _cacheDir = Path.Combine(cacheRoot, "raster");
        Directory.CreateDirectory(_cacheDir);
    }

    /// <summary>Rasterises at the SVG's own size, or at <paramref name="size"/>×<paramref name="size"/> when given.</summary>
    public byte[] Render(string svgPath, int? size = null)
    {
        var svg = File.ReadAllBytes(svgPath);
        // The size is part of the key, so one SVG rendered at 256 and at its native size has two
        // entries. Changing the "v1" suffix makes existing entries miss.
        var key = Tools.Hash(Tools.Hash(svg) + "|" + (size?.ToString() ?? "native") + "|v1");
        var cached = Path.Combine(_cacheDir, key + ".png");
        if (File.Exists(cached)) { Interlocked.Increment(ref CacheHits); return File.ReadAllBytes(cached); }
        // The Guid keeps two workers with identical SVGs from writing to the same temporary file.
        var tmp = Path.Combine(_cacheDir, key + "." + Guid.NewGuid().ToString("N") + ".tmp.png");
        var args = new List<string>();
        if (size is int s) { args.AddRange(new[] { "-w", s.ToString(), "-h", s.ToString() }); }
        args.AddRange(new[] { "-f", "png", "-o", tmp, svgPath });
        Tools.RunOrThrow("rsvg-convert", args);
        // Stripping comes before caching, so a hit returns the same bytes as the first render.
        var png = PngNormalizer.Strip(File.ReadAllBytes(tmp));
        File.Delete(tmp);
        File.WriteAllBytes(cached, png);
        Interlocked.Increment(ref Rendered);
        return png;
    }
}
