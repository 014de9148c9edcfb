using System.Globalization;
using System.Numerics;

namespace Kora.Engine.Rendering;

/// <summary>
/// A font without glyphs for headless runs and tests: every text element is 0.55 em wide and a line is
/// 1.2 em high, so layout is predictable.
/// </summary>
public sealed class ApproximateFont : IFont
{
    public const float CharWidthEm = 0.55f;
    public const float LineHeightEm = 1.2f;
    public static readonly ApproximateFont Instance = new();

    public string Name => "Approximate";

    public Vector2 Measure(string text, float sizePx)
    {
        var n = text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;
        return new Vector2(n * sizePx * CharWidthEm, LineHeight(sizePx));
    }

    public float LineHeight(float sizePx) => sizePx * LineHeightEm;
}
