using System.Numerics;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

/// <summary>Border widths of a 9-slice sprite in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
    public static SpriteBorder All(float v) => new(v, v, v, v);
}

/// <summary>A region of a texture, optionally with 9-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, RectF rect, SpriteBorder border = default, string name = "", float pixelsPerUnit = 1f)
    {
        Texture = texture; Rect = rect; Border = border; Name = name; PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    public ITexture Texture { get; }
    /// <summary>Source rectangle in texture pixels (origin top-left, y down).</summary>
    public RectF Rect { get; }
    public SpriteBorder Border { get; }
    public string Name { get; }
    /// <summary>Texture pixels per canvas unit at native size.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in canvas units when shown at native size.</summary>
    public Vector2 NativeSize => Rect.Size / PixelsPerUnit;

    public static Sprite Create(ITexture texture, string name = "", SpriteBorder border = default) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), border, name);

    public static Sprite Create(ITexture texture, RectF rect, string name = "", SpriteBorder border = default) =>
        new(texture, rect, border, name);

    public override string ToString() => Name;
}
