using Kora.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Kora.Engine.MonoGame.Rendering;

/// <summary>Loads PNG pictures and TTF fonts onto the GPU. Call from the main thread (the GL context lives there).</summary>
public sealed class MonoGameGraphicsFactory : IGraphicsFactory
{
    private readonly GraphicsDevice _device;

    public MonoGameGraphicsFactory(GraphicsDevice device) => _device = device;

    /// <summary>Bytes that are not a readable picture give <see cref="InvalidDataException"/>, as on the headless host.</summary>
    public ITexture CreateTexture(byte[] encodedImage)
    {
        using var stream = new MemoryStream(encodedImage, writable: false);
        try
        {
            return new MonoGameTexture(Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable picture: {e.Message}", e);
        }
    }

    public IFont CreateFont(string name, byte[] ttf) => new MonoGameFont(name, ttf);
}
