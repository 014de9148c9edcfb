/*
 * Holds an immutable colour whose methods return new values; no method here clamps a channel, so a
 * factor or t outside 0..1 can leave the documented range.
 */
namespace Kora.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Strips leading '#' characters, so "FF8000" parses like "#FF8000".
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        // Reads two hex digits at offset i: "80" gives 128, stored as about 0.502.
        byte C(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(C(0) / 255f, C(2) / 255f, C(4) / 255f, s.Length == 8 ? C(6) / 255f : 1f);
    }

    public Color MultiplyAlpha(float factor) => this with { A = A * factor };
}
