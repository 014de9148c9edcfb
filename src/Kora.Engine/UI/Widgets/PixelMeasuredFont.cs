using System.Numerics;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

/// <summary>Measures a font at size × scale (window pixels) and reports the result in canvas units.</summary>
internal sealed class PixelMeasuredFont : IFont
{
    public PixelMeasuredFont(IFont inner, float scale)
    {
        Inner = inner;
        Scale = scale;
    }

    public IFont Inner { get; }
    public float Scale { get; }
    public string Name => Inner.Name;

    public Vector2 Measure(string text, float sizePx) => Inner.Measure(text, sizePx * Scale) / Scale;
    public float LineHeight(float sizePx) => Inner.LineHeight(sizePx * Scale) / Scale;
}
