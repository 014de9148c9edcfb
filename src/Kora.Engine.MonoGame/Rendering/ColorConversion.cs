/*
 * Clamps each channel to 0..1 and multiplies red, green and blue by alpha: (1, 0.5, 0, 0.5)
 * becomes (0.5, 0.25, 0, 0.5).
 */
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kora.Engine.MonoGame.Rendering;

internal static class ColorConversion
{
    /// <summary>SpriteBatch blends premultiplied colours; the engine's are straight.</summary>
    public static XnaColor ToPremultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
