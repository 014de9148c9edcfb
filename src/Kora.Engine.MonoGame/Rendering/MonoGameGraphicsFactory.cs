using Kora.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Kora.Engine.MonoGame.Rendering;

/// <summary>Loads PNG pictures and TTF fonts onto the GPU. Call from the main thread (the GL context lives there).</summary>
public sealed class MonoGameGraphicsFactory : IGraphicsFactory
{
    private readonly GraphicsDevice _device;

    public MonoGameGraphicsFactory(GraphicsDevice device) => _device = device;

    public ITexture CreateTexture(byte[] encodedImage)
    {
        using var stream = new MemoryStream(encodedImage, writable: false);
        return new MonoGameTexture(Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha));
    }

    public IFont CreateFont(string name, byte[] ttf) => new MonoGameFont(name, ttf);
}
