using System.Globalization;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

/// <summary>One laid-out line: its text and where it starts in the source string.</summary>
public readonly record struct TextLine(string Text, int Start, float Width);

/// <summary>Breaks text into lines: at newlines always, at spaces when a width is given, inside a word only when it alone is too wide.</summary>
public static class TextLayout
{
    public static List<TextLine> Wrap(IFont font, string text, float size, float? maxWidth)
    {
        var lines = new List<TextLine>();
        var paragraphStart = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var p = paragraph.TrimEnd('\r');
            if (maxWidth is not { } width) lines.Add(new TextLine(p, paragraphStart, font.Measure(p, size).X));
            else WrapParagraph(font, p, paragraphStart, size, width, lines);
            paragraphStart += paragraph.Length + 1;
        }
        return lines;
    }

    private static void WrapParagraph(IFont font, string p, int offset, float size, float width, List<TextLine> lines)
    {
        var lineStart = 0;       // index in p of the current line
        var lineEnd = 0;         // end (exclusive) of what the line holds so far
        var i = 0;
        while (i <= p.Length)
        {
            var wordEnd = p.IndexOf(' ', i);
            if (wordEnd < 0) wordEnd = p.Length;
            var candidate = p[lineStart..wordEnd];
            if (lineEnd == lineStart && i == lineStart)
            {
                // First word of the line: it goes here, split if it alone is too wide.
                if (font.Measure(candidate, size).X > width && candidate.Length > 1)
                {
                    var cut = FitPrefix(font, candidate, size, width);
                    Emit(font, p, offset, lineStart, lineStart + cut, size, lines);
                    lineStart = lineEnd = i = lineStart + cut;
                    continue;
                }
                lineEnd = wordEnd;
            }
            else if (font.Measure(candidate, size).X <= width) lineEnd = wordEnd;
            else
            {
                Emit(font, p, offset, lineStart, lineEnd, size, lines);
                lineStart = lineEnd = i;
                continue;
            }
            if (wordEnd >= p.Length) break;
            i = wordEnd + 1;
        }
        Emit(font, p, offset, lineStart, Math.Max(lineEnd, lineStart), size, lines);
    }

    private static void Emit(IFont font, string p, int offset, int start, int end, float size, List<TextLine> lines)
    {
        var s = p[start..end].TrimEnd(' ');
        lines.Add(new TextLine(s, offset + start, font.Measure(s, size).X));
    }

    /// <summary>Length of the longest prefix (whole text elements, at least one) that fits.</summary>
    private static int FitPrefix(IFont font, string word, float size, float width)
    {
        var best = 0;
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            var end = e.ElementIndex + e.GetTextElement().Length;
            if (best > 0 && font.Measure(word[..end], size).X > width) break;
            best = end;
        }
        return Math.Max(1, best);
    }
}
