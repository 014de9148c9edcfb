using System.Buffers.Binary;
using Kora.Engine.Rendering;

namespace Kora.Engine.Hosting;

/// <summary>A texture with a size and no pixels, for hosts that do not draw.</summary>
public sealed record HeadlessTexture(int Width, int Height) : ITexture;

/// <summary>Reads only what a headless run needs: the picture's size from the PNG header.</summary>
public sealed class HeadlessGraphicsFactory : IGraphicsFactory
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public ITexture CreateTexture(byte[] encodedImage)
    {
        if (encodedImage.Length < 24 || !encodedImage.AsSpan(0, 8).SequenceEqual(PngSignature))
            throw new InvalidDataException("not a PNG image");
        var w = BinaryPrimitives.ReadInt32BigEndian(encodedImage.AsSpan(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(encodedImage.AsSpan(20, 4));
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG with an empty size");
        return new HeadlessTexture(w, h);
    }

    public IFont CreateFont(string name, byte[] ttf) => ApproximateFont.Instance;
}
