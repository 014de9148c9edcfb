/*
 * Draws UI images through a recording renderer and checks the resulting quads: window rectangle,
 * source rectangle in the sprite, texture and colour. A test builds an image with Img, sets its
 * fill, slice or corner properties, then calls Quads to draw and collect the result. Images are
 * placed in canvas units with y up, while quads come back in window pixels with y down, one pixel
 * per unit on a 1080-high window. A box at y 100 with height 100 therefore has its top at 1080 -
 * 200 = 880. The native size and the rounded-corner PNG are checked without drawing.
 */
using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.UI;

public class ImageDrawingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no images from another test
    /// are on this canvas.
    /// </summary>
    private readonly UiFixture _f = new();
    /// <summary>
    /// Twice as wide as high, so swapped axes or a lost aspect ratio would change the expected
    /// numbers.
    /// </summary>
    private readonly FakeTexture _texture = new(64, 32);

    /// <summary>
    /// The position is the bottom-left corner in canvas units. A null sprite is accepted and leaves
    /// the image untextured unless a corner radius brings in the rounded texture.
    /// </summary>
    private Image Img(float x, float y, float w, float h, Sprite? sprite)
    {
        var img = _f.Box("Image", x, y, w, h).AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// Draws again on each call, so a test can change the image and call it a second time, as the
    /// half-filled bar does.
    /// </summary>
    private List<RecordingRenderer.QuadCall> Quads() => _f.Draw().Quads.ToList();

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01);
        Assert.Equal(expected.Y, actual.Y, 0.01);
        Assert.Equal(expected.Width, actual.Width, 0.01);
        Assert.Equal(expected.Height, actual.Height, 0.01);
    }

    [Fact]
    public void A_simple_image_maps_its_rectangle_to_window_pixels_with_y_down()
    {
        Img(100, 100, 200, 100, Sprite.Create(_texture)).Color = new Color(1, 0, 0, 1);
        var q = Assert.Single(Quads());
        Assert.Equal(new Vector2(100, 880), q.Quad.TopLeft);
        Assert.Equal(new Vector2(300, 880), q.Quad.TopRight);
        Assert.Equal(new Vector2(300, 980), q.Quad.BottomRight);
        Assert.Equal(new RectF(0, 0, 64, 32), q.Source);
        Assert.Same(_texture, q.Texture);
        Assert.Equal(new Color(1, 0, 0, 1), q.Color);
    }

    [Fact]
    public void Without_a_sprite_an_image_is_a_plain_rectangle_and_preserve_aspect_centres_a_sprite()
    {
        Img(0, 0, 50, 50, null);
        var plain = Assert.Single(Quads());
        Assert.Null(plain.Texture);

        // A second canvas is needed because the first still holds the plain image, and Single
        // throws when it finds two quads.
        var f2 = new UiFixture();
        var img = f2.Box("Pic", 0, 0, 200, 200).AddComponent<Image>();
        img.Sprite = Sprite.Create(_texture); // 2:1
        img.PreserveAspect = true;
        // The 2:1 sprite becomes 200 by 100 in the 200 by 200 box, with 50 units free above and
        // below. It spans canvas y 50 to 150, so its top is at window y 930.
        AssertRect(new RectF(0, 1080 - 150, 200, 100), f2.Draw().Quads.Single().Bounds);
    }

    /// <summary>
    /// After method, origin and amount come the destination and then the source rectangle. Origin 0
    /// starts at the left or bottom, 1 at the right or top. A vertical 0.25 from the bottom keeps
    /// the lowest 25 of 100 units (window y 955 to 980) and the lowest 8 of 32 sprite rows (from y
    /// 24). Both are cut by the same share, so the picture is cropped and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 880, 50, 100, 0, 0, 16, 32)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 880, 50, 100, 48, 0, 16, 32)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 100, 955, 200, 25, 0, 24, 64, 8)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 100, 880, 200, 25, 0, 0, 64, 8)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 100, 880, 200, 100, 0, 0, 64, 32)]
    public void A_filled_image_draws_the_filled_part_of_rectangle_and_sprite(FillMethod method, int origin, float amount,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var img = Img(100, 100, 200, 100, Sprite.Create(_texture));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var q = Assert.Single(Quads());
        AssertRect(new RectF(dx, dy, dw, dh), q.Bounds);
        AssertRect(new RectF(sx, sy, sw, sh), q.Source);
    }

    /// <summary>
    /// Gives the bounding box of the quads. Min and Max throw on an empty list, so at least one
    /// quad must have been drawn.
    /// </summary>
    private static RectF Union(IEnumerable<RecordingRenderer.QuadCall> quads)
    {
        var list = quads.ToList();
        return RectF.FromMinMax(new Vector2(list.Min(q => q.Bounds.X), list.Min(q => q.Bounds.Y)),
            new Vector2(list.Max(q => q.Bounds.XMax), list.Max(q => q.Bounds.YMax)));
    }

    /// <summary>
    /// The box has its centre at window (200, 930), so each expected rectangle is one of its 100 by
    /// 50 quarters.
    /// </summary>
    [Theory]
    [InlineData(0, true, 100, 930, 100, 50)]   // from the bottom, clockwise: the bottom-left quarter
    [InlineData(2, true, 200, 880, 100, 50)]   // from the top, clockwise: the top-right quarter
    [InlineData(0, false, 200, 930, 100, 50)]  // from the bottom, anticlockwise: the bottom-right quarter
    [InlineData(3, true, 100, 880, 100, 50)]   // from the left, clockwise: the top-left quarter
    public void A_quarter_radial_fill_covers_exactly_one_quarter(int origin, bool clockwise, float x, float y, float w, float h)
    {
        var img = Img(100, 100, 200, 100, Sprite.Create(_texture));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = 0.25f;
        var quads = Quads();
        AssertRect(new RectF(x, y, w, h), Union(quads));
        // Strips with gaps could still have the right bounding box, so their summed area must also
        // reach 100 * 50 = 5000.
        Assert.Equal(w * h, quads.Sum(q => q.Bounds.Width * q.Bounds.Height), 0.5);
        // Every strip shows its own part of the sprite: source and destination keep one scale.
        Assert.All(quads, q => Assert.Equal(q.Bounds.Width * 64 / 200, q.Source.Width, 0.01));
    }

    /// <summary>
    /// For 0.125 the expected area is 2500. A true 45-degree wedge in this 200 by 100 box would
    /// cover 1250 or 3750, far outside the tolerance of 400, so the sweep has to be stretched with
    /// the rectangle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount, float share)
    {
        var img = Img(100, 100, 200, 100, null);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        var area = Quads().Sum(q => q.Bounds.Width * q.Bounds.Height);
        Assert.Equal(share * 200 * 100, area, 200 * 100 * 0.02); // within 2 % (strips step along the cut)
    }

    [Fact]
    public void Nine_slicing_draws_nine_quads_with_fixed_corners()
    {
        var tex = new FakeTexture(90, 90);
        var img = Img(0, 0, 300, 150, new Sprite(tex, new RectF(0, 0, 90, 90), SpriteBorder.All(30)));
        img.Type = ImageType.Sliced;
        var quads = Quads();
        Assert.Equal(9, quads.Count);
        // Keyed by the exact top-left corner: ToDictionary throws if two quads start at the same
        // point, and the lookups below throw if a corner is even slightly off.
        var byBounds = quads.ToDictionary(q => (q.Bounds.X, q.Bounds.Y), q => q);
        AssertRect(new RectF(0, 0, 30, 30), byBounds[(0, 930)].Source);        // top-left
        AssertRect(new RectF(0, 930, 30, 30), byBounds[(0, 930)].Bounds);
        AssertRect(new RectF(30, 30, 30, 30), byBounds[(30, 960)].Source);     // centre
        // The centre takes what the 30-unit borders leave: 300 - 60 = 240 wide and 150 - 60 = 90
        // high.
        AssertRect(new RectF(30, 960, 240, 90), byBounds[(30, 960)].Bounds);
        AssertRect(new RectF(60, 60, 30, 30), byBounds[(270, 1050)].Source);   // bottom-right
        AssertRect(new RectF(270, 1050, 30, 30), byBounds[(270, 1050)].Bounds);
    }

    [Theory]
    [InlineData(300, 150, true, 9)]
    [InlineData(300, 150, false, 8)]
    [InlineData(40, 150, true, 6)] // too narrow: borders shrink to 20 each, no middle column
    public void Nine_slicing_skips_the_centre_when_asked_and_shrinks_borders_that_do_not_fit(float w, float h, bool fillCenter, int expected)
    {
        var img = Img(0, 0, w, h, new Sprite(new FakeTexture(90, 90), new RectF(0, 0, 90, 90), SpriteBorder.All(30)));
        img.Type = ImageType.Sliced;
        img.FillCenter = fillCenter;
        var quads = Quads();
        Assert.Equal(expected, quads.Count);
        // The columns must still span the full width after shrinking. At width 40 the two 30-unit
        // borders need 60, so they scale by 40 / 60 to 20 each, leaving two columns by three rows.
        Assert.Equal(w, quads.Max(q => q.Bounds.XMax) - quads.Min(q => q.Bounds.X), 0.01);
    }

    [Fact]
    public void A_rounded_panel_is_nine_sliced_from_the_rounded_texture()
    {
        var rounded = new FakeTexture(66, 66);
        // The 66-pixel texture is two 32-pixel corners with 2 pixels between them. The corner
        // radius of the image scales the corners, so 32 source pixels land on 20 units below.
        _f.Ui.SetRoundedTexture(rounded, 32);
        var img = Img(0, 0, 200, 100, null);
        img.CornerRadius = 20;
        var quads = Quads();
        Assert.Equal(9, quads.Count);
        Assert.All(quads, q => Assert.Same(rounded, q.Texture));
        var corner = quads.Single(q => q.Bounds.X == 0 && q.Bounds.Y == 980);
        AssertRect(new RectF(0, 980, 20, 20), corner.Bounds);
        AssertRect(new RectF(0, 0, 32, 32), corner.Source);
    }

    /// <summary>
    /// The radius is half the bar's height, so the ends are round. Half of 400 puts the right edge
    /// at 200, and an amount of 0 must draw no quads instead of empty ones.
    /// </summary>
    [Fact]
    public void A_rounded_bar_filled_to_half_draws_its_rounded_shape_over_the_filled_half()
    {
        _f.Ui.SetRoundedTexture(new FakeTexture(66, 66), 32);
        var img = Img(0, 0, 400, 40, null);
        img.CornerRadius = 20;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        var quads = Quads();
        Assert.Equal(200, quads.Max(q => q.Bounds.XMax), 0.01);
        Assert.Equal(0, quads.Min(q => q.Bounds.X), 0.01);
        img.FillAmount = 0;
        Assert.Empty(Quads());
    }

    [Fact]
    public void Set_native_size_takes_the_sprite_size()
    {
        // Two pixels per unit halve the 64 by 32 source to 32 by 16.
        var img = Img(0, 0, 10, 10, new Sprite(_texture, new RectF(0, 0, 64, 32), pixelsPerUnit: 2));
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), img.RectTransform.Size);
    }

    [Fact]
    public void The_rounded_texture_picture_is_a_valid_png_with_clear_corners_and_a_solid_middle()
    {
        var png = RoundedCornerImage.CreatePng(8);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // The width field follows the 8-byte signature and the 8-byte length and type of the
        // header chunk. Radius 8 gives 2 * 8 + 2 = 18.
        var size = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        Assert.Equal(18, size);
        // The header chunk has 13 data bytes and a 4-byte checksum, so the next chunk starts at 16
        // + 13 + 4 = 33, with its type at 37 and its data at 41.
        var idatLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, 37, 4));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, 41, idatLength), System.IO.Compression.CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(size * (1 + size * 4), rows.Length);
        // A row is one filter byte plus four bytes per pixel, 73 bytes here, with alpha last.
        // Bytes are read without undoing a row filter, so rows must be stored unfiltered for these
        // checks to hold.
        byte Alpha(int x, int y) => rows[y * (1 + size * 4) + 1 + x * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Row 9 lies in the straight part between the corners, so even the outermost pixel is
        // opaque.
        Assert.Equal(255, Alpha(0, size / 2));
    }
}
