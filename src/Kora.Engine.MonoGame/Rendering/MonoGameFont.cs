using System.Numerics;
using FontStashSharp;
using Kora.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Kora.Engine.MonoGame.Rendering;

/// <summary>
/// A TTF typeface rasterised on demand. Glyphs are baked at whole pixel sizes and scaled to the exact
/// size asked for, so fractional sizes from a scaled canvas do not fill the atlas with near-copies.
/// </summary>
public sealed class MonoGameFont : IFont
{
    private readonly FontSystem _system;

    public MonoGameFont(string name, byte[] ttf)
    {
        Name = name;
        _system = new FontSystem();
        _system.AddFont(ttf);
    }

    public string Name { get; }

    private (SpriteFontBase Font, float Scale) At(float sizePx)
    {
        var baked = MathF.Max(1, MathF.Round(sizePx));
        return (_system.GetFont(baked), sizePx / baked);
    }

    public Vector2 Measure(string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(sizePx));
        var (font, scale) = At(sizePx);
        var m = font.MeasureString(text);
        return new Vector2(m.X * scale, MathF.Max(m.Y, font.LineHeight) * scale);
    }

    public float LineHeight(float sizePx)
    {
        var (font, scale) = At(sizePx);
        return font.LineHeight * scale;
    }

    internal void Draw(SpriteBatch batch, string text, float sizePx, Vector2 topLeft, float rotation, Microsoft.Xna.Framework.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (font, scale) = At(sizePx);
        batch.DrawString(font, text, new Microsoft.Xna.Framework.Vector2(topLeft.X, topLeft.Y), color,
            rotation: rotation, origin: Microsoft.Xna.Framework.Vector2.Zero, scale: new Microsoft.Xna.Framework.Vector2(scale, scale));
    }
}
