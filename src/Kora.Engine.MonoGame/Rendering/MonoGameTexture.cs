/*
 * Wraps a Texture2D so the renderer can recognise it by type and draw from it; sizes come from the
 * wrapped texture.
 */
using Kora.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Kora.Engine.MonoGame.Rendering;

/// <summary>A GPU texture holding premultiplied pixels.</summary>
public sealed class MonoGameTexture : ITexture
{
    public MonoGameTexture(Texture2D texture) => Texture = texture;
    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
