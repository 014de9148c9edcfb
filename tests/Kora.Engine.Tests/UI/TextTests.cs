/*
 * Checks how UI text is wrapped, aligned, scaled, fitted and cut. The wrapping tests call
 * TextLayout.Wrap directly, while the others attach a Text to a box in a UiFixture and read the
 * draw calls, Lines or UsedFontSize. The expected positions show that a box at 0, 0 sits at the
 * bottom left of a 1080 high window, whereas drawn y values count down from the top. The last
 * class uses a font whose relative width changes with pixel size, so it can tell canvas units from
 * pixels.
 */
using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.UI;

/// <summary>With the approximate font a letter is 0.55 em wide and a line 1.2 em high.</summary>
public class TextTests
{
    /// <summary>
    /// At size 10 a letter is 5.5 wide, so "hello world" needs 60.5 and just misses 60, while 33
    /// holds exactly six letters of an unbroken word. The spaces at a break are dropped, even two
    /// of them, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello world", 100f, new[] { "hello world" })]
    [InlineData("abcdefghijkl", 33f, new[] { "abcdef", "ghijkl" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("un dos  tres", 40f, new[] { "un dos", "tres" })]
    [InlineData("l·lícit àvia", 45f, new[] { "l·lícit", "àvia" })]
    [InlineData("", 45f, new[] { "" })]
    public void Text_wraps_at_spaces_and_splits_only_words_that_do_not_fit(string text, float width, string[] lines)
    {
        var wrapped = TextLayout.Wrap(ApproximateFont.Instance, text, 10, width);
        Assert.Equal(lines, wrapped.Select(l => l.Text));
    }

    [Fact]
    public void Line_starts_point_back_into_the_source_text()
    {
        // "uno dos" needs 38.5 and breaks at 25. The starts 4 and 8 skip the space and the
        // newline, which belong to no line but still count in the source.
        var wrapped = TextLayout.Wrap(ApproximateFont.Instance, "uno dos\ntres", 10, 25);
        Assert.Equal(new[] { ("uno", 0), ("dos", 4), ("tres", 8) }, wrapped.Select(l => (l.Text, l.Start)));
    }

    /// <summary>
    /// "Hola" at size 20 is 44 wide and 24 high in a 400 by 100 box. Centred, x is (400 - 44) / 2 =
    /// 178 and the top lies 50 + 12 = 62 above the window's bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1080 - 100)]
    [InlineData(TextAnchor.MiddleCenter, 178f, 1080 - 62)]
    [InlineData(TextAnchor.LowerRight, 356f, 1080 - 24)]
    public void Aligned_text_is_drawn_where_its_anchor_says(TextAnchor alignment, float x, float y)
    {
        var f = new UiFixture();
        var t = f.Box("Label", 0, 0, 400, 100).AddComponent<Text>();
        t.Value = "Hola";
        t.FontSize = 20;
        t.Alignment = alignment;
        var call = Assert.Single(f.Draw().Texts);
        Assert.Equal("Hola", call.Text);
        Assert.Equal(20, call.SizePx);
        Assert.Equal(x, call.TopLeft.X, 0.01);
        Assert.Equal(y, call.TopLeft.Y, 0.01);
    }

    [Fact]
    public void Each_wrapped_line_is_drawn_a_line_height_lower()
    {
        var f = new UiFixture();
        var t = f.Box("Body", 0, 0, 60, 200).AddComponent<Text>();
        t.Value = "hello world again";
        t.FontSize = 10;
        var calls = f.Draw().Texts.ToList();
        Assert.Equal(new[] { "hello", "world", "again" }, calls.Select(c => c.Text));
        // The box top is at 1080 - 200 = 880, and each line of size 10 adds 12.
        Assert.Equal(new[] { 880f, 892, 904 }, calls.Select(c => MathF.Round(c.TopLeft.Y, 2)));
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale_of_the_window()
    {
        var f = new UiFixture(960, 540);
        var t = f.Box("Label", 0, 0, 400, 100).AddComponent<Text>();
        t.Value = "Hola";
        t.FontSize = 40;
        // The step comes before drawing so that the canvas has taken the scale of the window, here
        // half: size 40 is drawn at 20 px.
        f.Step();
        Assert.Equal(20, f.Draw().Texts.Single().SizePx);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rectangle()
    {
        var f = new UiFixture();
        var t = f.Box("Fit", 0, 0, 110, 30).AddComponent<Text>();
        t.Value = "abcdefghij";
        t.BestFit = true;
        t.BestFitMinSize = 5;
        t.BestFitMaxSize = 40;
        // Ten letters at size 20 are exactly 110 wide, so an exact fit counts as fitting. At 21
        // they need 115.5 and wrap to two lines, too high for 30.
        Assert.Equal(20, t.UsedFontSize);
        Assert.Single(t.Lines);
        t.BestFitMinSize = 30; // cannot fit: the minimum is used
        Assert.Equal(30, t.UsedFontSize);
    }

    [Fact]
    public void Truncation_keeps_only_whole_lines_that_fit()
    {
        var f = new UiFixture();
        var t = f.Box("Short", 0, 0, 60, 30).AddComponent<Text>();
        t.Value = "hello world again";
        t.FontSize = 10;
        t.VerticalOverflow = VerticalWrapMode.Truncate;
        // Two lines take 24 of the 30 units; a third would end at 36 and is left out whole.
        Assert.Equal(new[] { "hello", "world" }, f.Draw().Texts.Select(c => c.Text));
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, f.Draw().Texts.Count());
    }

    [Fact]
    public void Overflowing_text_stays_on_one_line()
    {
        var f = new UiFixture();
        var t = f.Box("One", 0, 0, 20, 30).AddComponent<Text>();
        t.Value = "hello world";
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal("hello world", f.Draw().Texts.Single().Text);
    }
}

public class PixelSizeWrappingTests
{
    /// <summary>Like a hinted font: small pixel sizes are relatively wider than large ones.</summary>
    private sealed class HintedFont : Kora.Engine.Rendering.IFont
    {
        public string Name => "hinted";
        /// <summary>
        /// The width factor changes at 30 px, so 40 px and 20 px fall on different sides of it.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, float sizePx) =>
            new(text.Length * sizePx * (sizePx < 30 ? 0.7f : 0.5f), sizePx * 1.2f);
        public float LineHeight(float sizePx) => sizePx * 1.2f;
    }

    [Theory]
    [InlineData(1920, 1080, 1)] // drawn at 40 px: "abcd efgh" is 180 units wide, it fits in 200
    [InlineData(960, 540, 2)]   // drawn at 20 px: each letter is 14 px = 28 units, the line does not fit
    public void Lines_wrap_where_the_text_drawn_at_the_windows_pixel_size_ends(int width, int height, int expectedLines)
    {
        var f = new Kora.Engine.Tests.Support.UiFixture(width, height);
        var go = f.Create("T");
        go.RectTransform.SizeDelta = new System.Numerics.Vector2(200, 300);
        var text = go.AddComponent(new Kora.Engine.UI.Text { Value = "abcd efgh", FontSize = 40, Font = new HintedFont() });
        // Lines are read after a step, once the window's scale applies. At 20 px the nine
        // characters take 126 px, or 252 canvas units, over the 200 available.
        f.World.Step(1 / 60.0);
        Assert.Equal(expectedLines, text.Lines.Count);
    }
}
