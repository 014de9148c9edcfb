/*
 * Renders the drawing-check scene once, then inspects the resulting screenshot and log from
 * several tests. The first test to read Drawn starts the program; the rest reuse its result. One
 * test compares single pixels with named colours, the other counts bright pixels in and around the
 * text box that the scene logged.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kora.Desktop.Checks;
using Kora.EndToEnd.Support;

namespace Kora.EndToEnd;

/// <summary>The renderer on the real GPU path: shapes of the drawing check land on the pixels they should.</summary>
public class DrawingCheckTests
{
    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so if this run fails, each test that
    /// reads it reports the same failure without launching the program again.
    /// </summary>
    private static readonly Lazy<(Screenshot Shot, string Log)> Drawn = new(() =>
    {
        using var run = new DesktopRun();
        var shot = run.PathOf("drawing.png");
        var script = run.WriteScript($"waitscene DrawingCheck 30\nscreenshot {shot}\nquit\n");
        var result = run.Run(new[] { "--check-drawing", "--script", script });
        Assert.True(result.ExitCode == 0, result.ToString());
        // The picture and log are read before the using disposes the run.
        return (Screenshot.Load(shot), result.Log);
    });

    private const string Black = "black", Red = "red", Yellow = "yellow", Green = "green", Blue = "blue",
        White = "white", Cyan = "cyan", Grey = "grey";

    /// <summary>
    /// Grey is half-transparent white over black: 255 × 0.5 is 127.5, rounded to 128.
    /// </summary>
    private static (int R, int G, int B) Expected(string name) => name switch
    {
        Black => (0, 0, 0), Red => (255, 0, 0), Yellow => (255, 255, 0), Green => (0, 255, 0), Blue => (0, 0, 255),
        White => (255, 255, 255), Cyan => (0, 255, 255), Grey => (128, 128, 128),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Points inside a shape are paired with black points just outside it, so a missing clip or
    /// rotation fails as surely as a missing shape.
    /// </summary>
    [Theory]
    [InlineData(140, 90, Red, "plain quad")]
    [InlineData(245, 90, Black, "right of the plain quad")]
    [InlineData(400, 90, Yellow, "clipped quad inside its clip")]
    [InlineData(280, 90, Black, "clipped quad left of its clip")]
    [InlineData(400, 160, Black, "clipped quad below its clip")]
    [InlineData(700, 20, Green, "turned quad, outside its unturned place")]
    [InlineData(700, 190, Green, "turned quad, far end")]
    [InlineData(620, 100, Black, "unturned place, outside the turned quad")]
    [InlineData(950, 90, Blue, "mirrored texture: bottom row on top")]
    [InlineData(1050, 90, White, "mirrored texture")]
    [InlineData(950, 190, Red, "mirrored texture: top row below")]
    [InlineData(1050, 190, Green, "mirrored texture")]
    [InlineData(950, 350, Red, "plain texture")]
    [InlineData(1050, 350, Green, "plain texture")]
    [InlineData(950, 450, Blue, "plain texture")]
    [InlineData(1050, 450, White, "plain texture")]
    [InlineData(140, 350, Grey, "half-transparent white over black")]
    [InlineData(190, 525, Cyan, "inside both nested clips")]
    [InlineData(100, 525, Black, "inside the outer clip only")]
    [InlineData(190, 570, Black, "inside the outer clip, below the inner")]
    [InlineData(300, 480, Black, "inside the inner clip only")]
    public void Each_shape_covers_exactly_its_pixels(int x, int y, string colour, string what)
    {
        var (r, g, b) = Drawn.Value.Shot.At(x, y);
        var (er, eg, eb) = Expected(colour);
        // Each channel may be off by 6 to absorb rounding, so grey passes from 122 to 134.
        var ok = Math.Abs(r - er) <= 6 && Math.Abs(g - eg) <= 6 && Math.Abs(b - eb) <= 6;
        Assert.True(ok, $"{what}: pixel ({x},{y}) is ({r},{g},{b}), expected {colour}");
    }

    [Fact]
    public void Text_is_drawn_inside_the_box_its_font_measures()
    {
        var (shot, log) = Drawn.Value;
        var m = Regex.Match(log, @"\[DrawingCheck\] text box ([\d.]+),([\d.]+),([\d.]+),([\d.]+)");
        Assert.True(m.Success, "the check logs its text box");
        // The log writes decimals with a point, so parsing must ignore the machine's culture.
        var box = Enumerable.Range(1, 4).Select(i => (int)Math.Round(double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture))).ToArray();
        // The logged values are left, top, width and height. A box of 10,20,100,30 gives corners
        // (10,20) and (110,50).
        int x0 = box[0], y0 = box[1], x1 = box[0] + box[2], y1 = box[1] + box[3];
        static bool Ink((int R, int G, int B) p) => p.R > 128 && p.G > 128 && p.B > 128;

        // Demands a quantity of bright pixels, so a few stray ones don't pass for text.
        Assert.True(shot.Count(x0, y0, x1, y1, Ink) > 300, "no text inside its box");
        // A glyph may overhang its advance by a pixel or two; nothing further out.
        Assert.Equal(0, shot.Count(x1 + 3, y0 - 20, x1 + 200, y1 + 20, Ink));
        // The left, lower and upper bands reach 40 pixels out and leave the same 3-pixel margin;
        // ink beyond them would go unnoticed.
        Assert.Equal(0, shot.Count(x0 - 40, y0 - 20, x0 - 3, y1 + 20, Ink));
        Assert.Equal(0, shot.Count(x0, y1 + 3, x1, y1 + 40, Ink));
        Assert.Equal(0, shot.Count(x0, y0 - 40, x1, y0 - 3, Ink));
    }
}
