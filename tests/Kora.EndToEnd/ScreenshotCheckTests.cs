/*
 * Encodes one flat 1280×720 image as a PNG, reads it back through Screenshot and expects both
 * drawing measures at their lowest.
 */
using Kora.EndToEnd.Support;
using Kora.Engine.UI;

namespace Kora.EndToEnd;

/// <summary>The blank-screen checks must fail on a screen with nothing drawn on it.</summary>
public class ScreenshotCheckTests
{
    [Fact]
    public void A_single_colour_screen_counts_as_blank()
    {
        var rgba = new byte[1280 * 720 * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)189, (byte)228, (byte)244, (byte)255);
        var path = Path.Combine(Path.GetTempPath(), $"kora-blank-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, RoundedCornerImage.EncodePng(1280, 720, rgba));
        try
        {
            // One colour fills one bucket, giving 1; equal neighbours differ by 0, under the
            // default threshold of 90.
            var shot = Screenshot.Load(path);
            Assert.Equal(1, shot.DistinctColours());
            Assert.Equal(0, shot.SharpTransitions());
        }
        finally { File.Delete(path); }
    }
}
