using StbImageSharp;

namespace Kora.EndToEnd.Support;

/// <summary>A decoded screenshot with the measures that tell a drawn screen from a blank one.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G',
            $"{path} is not a PNG file");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) At(int x, int y) => Pixel(x, y);

    /// <summary>Pixels inside [x0, x1) × [y0, y1) that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(Pixel(x, y))) n++;
        return n;
    }

    private (int R, int G, int B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Distinct colours after dropping the low bits (so one gradient does not count as hundreds).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var y = 0; y < Height; y += 2)
            for (var x = 0; x < Width; x += 2)
            {
                var (r, g, b) = Pixel(x, y);
                set.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return set.Count;
    }

    /// <summary>
    /// Horizontal neighbours whose brightness differs strongly. Text is made of many thin strokes, so a
    /// screen with text has thousands; flat panels alone have only their edges.
    /// </summary>
    public int SharpTransitions(int threshold = 90)
    {
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            var prev = Luma(Pixel(0, y));
            for (var x = 1; x < Width; x++)
            {
                var l = Luma(Pixel(x, y));
                if (Math.Abs(l - prev) >= threshold) count++;
                prev = l;
            }
        }
        return count;
    }

    private static int Luma((int R, int G, int B) p) => (p.R * 299 + p.G * 587 + p.B * 114) / 1000;
}
