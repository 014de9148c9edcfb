using System.Numerics;

namespace Kora.Engine.Rendering;

/// <summary>A picture loaded by the backend.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>A typeface that can be measured and drawn at any pixel size.</summary>
public interface IFont
{
    string Name { get; }
    /// <summary>Size of one line of text (no wrapping) at <paramref name="sizePx"/>.</summary>
    Vector2 Measure(string text, float sizePx);
    float LineHeight(float sizePx);
}

/// <summary>Four corners of a quad in window pixels (y down).</summary>
public readonly record struct ScreenQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft);

/// <summary>What the UI draws with. Coordinates are window pixels, origin top-left, y down.</summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws part of a texture (null: a plain white pixel) into a quad, tinted.</summary>
    void DrawQuad(ITexture? texture, RectF sourcePx, in ScreenQuad quad, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeftPx"/>.</summary>
    void DrawText(IFont font, float sizePx, string text, Vector2 topLeftPx, float rotationRadians, Color color);

    /// <summary>Restricts drawing to a rectangle (intersected with the current one) until the matching pop.</summary>
    void PushClip(RectF screenRectPx);
    void PopClip();
}

/// <summary>Creates backend textures and fonts from bytes (PNG, TTF).</summary>
public interface IGraphicsFactory
{
    ITexture CreateTexture(byte[] encodedImage);
    IFont CreateFont(string name, byte[] ttf);
}
