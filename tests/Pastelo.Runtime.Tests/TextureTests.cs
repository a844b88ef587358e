/*
 * Covers textures from pixel storage up to what the screen receives: byte layout, PNG encoding and
 * decoding, resampling, wrap and filter modes, changed regions, uploads, and the content bounds
 * used to crop sprites. Much of it rests on the dirty rectangle: writes through CopyRegionFrom or
 * Reinitialize mark it, TakeDirty clears it, and drawing a frame uploads it. Tests that examine
 * marking call TakeDirty first, since a new texture starts out wholly changed. Rows count from the
 * bottom throughout, while PNG files store the top row first.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class TextureTests
{
    /// <summary>
    /// Gives the channels different patterns, so swapped channels, rows or columns change the
    /// bytes. Products above 255 wrap in the byte cast: red at x = 7 is 280 - 256 = 24. Alpha
    /// varies too, so colour lost or altered through transparency would also show.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h, "gradient");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), (byte)(x + y), (byte)(255 - x * y)));
        return t;
    }

    [Fact]
    public void Pixel_x_y_lives_at_byte_offset_x_plus_y_times_width_times_4_with_row_0_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, new Color32(1, 2, 3, 4));
        var data = t.GetRawTextureData();
        // For pixel (2, 1) in a texture 3 wide the offset is (2 + 1 * 3) * 4 = 20, so bytes 20 to
        // 23 hold red, green, blue and alpha.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, data[((2 + 1 * 3) * 4)..((2 + 1 * 3) * 4 + 4)]);
        // Texture coordinate v = 0 samples row 0.
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.FilterMode = FilterMode.Point;
        // 0.1 of 3 columns and 0.1 of 2 rows both fall within the first texel, and point filtering
        // returns it unblended.
        Assert.Equal(new Color32(255, 0, 0, 255), t.Sample(0.1f, 0.1f).ToColor32());
    }

    [Fact]
    public void A_png_round_trip_gives_back_the_same_bytes_and_the_same_size()
    {
        var original = Gradient(5, 3);
        var png = original.EncodeToPNG();
        // Starts with another size on purpose: LoadImage has to resize the texture to that of the
        // picture.
        var back = new Texture2D(1, 1);

        Assert.True(back.LoadImage(png));
        Assert.Equal(5, back.Width);
        Assert.Equal(3, back.Height);
        Assert.Equal(original.GetRawTextureData(), back.GetRawTextureData());
        Assert.Equal(original.GetRawTextureData(), Texture2D.FromPng(png)!.GetRawTextureData());
    }

    [Fact]
    public void The_png_file_has_the_top_row_first_like_every_picture_viewer_expects()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 1, new Color32(255, 0, 0, 255)); // top-left
        // Decodes with the image library directly, not with LoadImage, because a missing flip in
        // both encoder and loader would cancel out in a round trip.
        var decoded = StbImageSharp.ImageResult.FromMemory(t.EncodeToPNG(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Data[..4]);
    }

    [Fact]
    public void Encoding_is_deterministic()
    {
        // Two separately built textures, so the output may depend only on the pixels and the size.
        Assert.Equal(Gradient(7, 4).EncodeToPNG(), Gradient(7, 4).EncodeToPNG());
    }

    /// <summary>
    /// The label is used as the failure message. The cases break off at different depths: no known
    /// signature, a signature with nothing after it, a PNG cut off shortly after its header chunk,
    /// which ends at byte 33, and files whose header looks fine but whose contents do not hold up.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "empty", [] },
        { "text", "hello, this is not a picture"u8.ToArray() },
        { "png signature only", [137, 80, 78, 71, 13, 10, 26, 10] },
        { "truncated png", Gradient(8, 8).EncodeToPNG()[..40] },
        { "random bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "scrambled pixel data", Scrambled() },
        { "absurd size in the header", HugeHeader() },
        { "gif signature", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray() },
    };

    /// <summary>
    /// Signature, header chunk and the last 20 bytes stay whole, so the damage shows only once the
    /// pixels are decompressed or checked. XOR with a non-zero value changes every byte it touches,
    /// whatever that byte was.
    /// </summary>
    private static byte[] Scrambled()
    {
        var png = Gradient(16, 16).EncodeToPNG();
        // Past the signature and header chunk, inside the compressed pixels.
        for (int i = 45; i < png.Length - 20; i += 3) png[i] ^= 0x5A;
        return png;
    }

    /// <summary>
    /// PNG stores sizes as four bytes, high byte first: 0x0000EA60 is 60000. At four bytes a pixel
    /// that would be 14.4 billion bytes, so the size must be refused and not allocated.
    /// </summary>
    private static byte[] HugeHeader()
    {
        var png = Gradient(2, 2).EncodeToPNG();
        // Width and height fields of IHDR: 60000 x 60000.
        png[16] = 0; png[17] = 0; png[18] = 0xEA; png[19] = 0x60;
        png[20] = 0; png[21] = 0; png[22] = 0xEA; png[23] = 0x60;
        return png;
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_picture_are_refused_and_leave_the_texture_as_it_was(string what, byte[] bytes)
    {
        var t = Gradient(4, 4);
        // Takes a copy, so a change to the texture's own bytes could not slip into the expected
        // value as well.
        var before = t.GetRawTextureData().ToArray();

        Assert.False(t.LoadImage(bytes), what);
        Assert.Null(Texture2D.FromPng(bytes));
        Assert.Equal(4, t.Width);
        Assert.Equal(before, t.GetRawTextureData());
    }

    [Fact]
    public void Bilinear_resample_of_2x2_to_4x4_matches_the_hand_computed_values()
    {
        // One channel per case is enough: every channel goes through the same arithmetic.
        var src = new byte[2 * 2 * 4];
        // Writes one value to all four channels of a pixel, using the same bottom-up row layout as
        // a texture.
        void Set(int x, int y, byte v) { for (int k = 0; k < 4; k++) src[(y * 2 + x) * 4 + k] = v; }
        Set(0, 0, 0); Set(1, 0, 100);   // bottom row
        Set(0, 1, 200); Set(1, 1, 40);  // top row
        var dst = new byte[4 * 4 * 4];

        // Traced for target pixel (1, 1): the bottom row gives 0.75 * 0 + 0.25 * 100 = 25, the top
        // row 0.75 * 200 + 0.25 * 40 = 160, and together 0.75 * 25 + 0.25 * 160 = 58.75, which
        // rounds to 59.
        TextureScaler.ScaleBilinear(src, 2, 2, dst, 4, 4);

        // Sample points at x = -0.25, 0.25, 0.75, 1.25 of the source (clamped at the edges):
        // weights per axis 1 | 0.75/0.25 | 0.25/0.75 | 1, rounded to the nearest byte.
        byte[,] expected =
        {
            { 0, 25, 75, 100 },    // y = 0
            { 50, 59, 76, 85 },    // y = 1: 0.75 bottom + 0.25 top
            { 150, 126, 79, 55 },  // y = 2: 0.25 bottom + 0.75 top
            { 200, 160, 80, 40 },  // y = 3
        };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                for (int k = 0; k < 4; k++)
                    Assert.Equal(expected[y, x], dst[(y * 4 + x) * 4 + k]);
    }

    [Fact]
    public void Resampling_to_the_same_size_copies_the_bytes()
    {
        var t = Gradient(6, 5);
        // At equal size each sample point falls on a texel centre, so no neighbour gets any weight
        // and rounding cannot alter a byte.
        var same = TextureScaler.ScaleBilinear(t, 6, 5);
        Assert.Equal(t.GetRawTextureData(), same.GetRawTextureData());
    }

    [Fact]
    public void Downsampling_by_two_averages_each_2x2_block()
    {
        var t = new Texture2D(4, 2);
        // The first four values are the bottom row and the last four the top row, as i % 4 and i /
        // 4 place them below.
        byte[] values = [0, 100, 20, 40, 200, 60, 220, 240];
        for (int i = 0; i < 8; i++) t.SetPixel(i % 4, i / 4, new Color32(values[i], values[i], values[i], 255));
        // Halving puts each sample point at the corner shared by four texels, so bilinear weights
        // are a quarter each. The first target column samples at (0 + 0.5) * 2 - 0.5 = 0.5.
        var half = TextureScaler.ScaleBilinear(t, 2, 1);
        Assert.Equal(new Color32(90, 90, 90, 255), half.GetPixel32(0, 0));   // (0 + 100 + 200 + 60) / 4
        Assert.Equal(new Color32(130, 130, 130, 255), half.GetPixel32(1, 0)); // (20 + 40 + 220 + 240) / 4
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -1, 0)]
    [InlineData(WrapMode.Clamp, 4, 3)]
    [InlineData(WrapMode.Clamp, 100, 3)]
    [InlineData(WrapMode.Repeat, -1, 3)]
    [InlineData(WrapMode.Repeat, 4, 0)]
    [InlineData(WrapMode.Repeat, 9, 1)]
    [InlineData(WrapMode.Mirror, -1, 0)]
    [InlineData(WrapMode.Mirror, -2, 1)]
    [InlineData(WrapMode.Mirror, 4, 3)]
    [InlineData(WrapMode.Mirror, 5, 2)]
    [InlineData(WrapMode.Mirror, 8, 0)]
    public void Reads_outside_the_texture_follow_the_wrap_mode(WrapMode mode, int x, int readsColumn)
    {
        var t = new Texture2D(4, 1) { WrapMode = mode };
        // Red is ten times the column number, so the value read back tells which column was used.
        for (int i = 0; i < 4; i++) t.SetPixel(i, 0, new Color32((byte)(i * 10), 0, 0, 255));
        // Clamp stops at the edge column. Repeat takes the remainder, so 9 reads column 1 and -1
        // reads column 3. Mirror shows the edge column twice and then runs back: 4 reads 3, 5
        // reads 2, and after a period of 8 columns, 8 reads 0 again.
        Assert.Equal(readsColumn * 10, t.GetPixel32(x, 0).R);
    }

    [Fact]
    public void Writes_outside_the_texture_are_ignored()
    {
        var t = new Texture2D(2, 2);
        var before = t.GetRawTextureData().ToArray();
        // One step outside on the left, the right and the top. None may throw, and none may land
        // in a neighbouring row.
        t.SetPixel(-1, 0, new Color32(9, 9, 9, 9));
        t.SetPixel(2, 1, new Color32(9, 9, 9, 9));
        t.SetPixel(0, 2, new Color32(9, 9, 9, 9));
        Assert.Equal(before, t.GetRawTextureData());
    }

    [Fact]
    public void Bilinear_sampling_blends_neighbours_and_point_sampling_takes_the_nearest_texel()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        // The texel centres lie at 0.25 and 0.75, so 0.5 is halfway between them and both count
        // equally.
        Assert.Equal(0.5f, t.Sample(0.5f, 0.5f).R, 3);
        Assert.Equal(0f, t.Sample(0.25f, 0.5f).R, 3);  // a texel centre
        t.FilterMode = FilterMode.Point;
        // Point sampling picks the texel by its span: 0.5 * 2 = 1 already belongs to the second,
        // while 0.49 * 2 = 0.98 is still in the first.
        Assert.Equal(1f, t.Sample(0.5f, 0.5f).R);
        Assert.Equal(0f, t.Sample(0.49f, 0.5f).R);
    }

    [Fact]
    public void Copying_a_region_copies_only_its_rows_and_marks_only_it_changed()
    {
        var t = new Texture2D(8, 8);
        // Clears the mark that a new texture carries for its whole area; otherwise the copied
        // region would be hidden inside it.
        t.TakeDirty();
        // The source is as large as the whole texture and is read at the same coordinates as the
        // target, not as a packed block of the region's size.
        var source = Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray();
        t.CopyRegionFrom(source, new RectInt(2, 3, 3, 2));

        Assert.Equal(new RectInt(2, 3, 3, 2), t.DirtyRect);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(x is >= 2 and < 5 && y is >= 3 and < 5 ? 200 : 0, t.GetPixel32(x, y).R);
    }

    [Fact]
    public void A_region_partly_outside_is_clipped_to_the_texture()
    {
        var t = new Texture2D(4, 4);
        t.TakeDirty();
        // The region covers x from -2 up to 2 and y from 2 up to 12, ends excluded. Within 4 x 4
        // that leaves columns 0 and 1 and rows 2 and 3, which is also what gets marked as changed.
        t.CopyRegionFrom(Enumerable.Repeat((byte)7, 64).ToArray(), new RectInt(-2, 2, 4, 10));
        Assert.Equal(new RectInt(0, 2, 2, 2), t.DirtyRect);
        Assert.Equal(7, t.GetPixel32(1, 3).R);
        Assert.Equal(0, t.GetPixel32(2, 3).R);
    }

    /// <summary>
    /// All renderers share one sprite and so one texture. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, Texture2D Tex) Drawn(int renderers = 1)
    {
        var host = new HeadlessHost();
        var tex = new Texture2D(64, 32, "canvas");
        var sprite = Sprite.Create(tex);
        for (int i = 0; i < renderers; i++)
            host.Engine.CreateObject($"Sprite {i}").AddComponent<SpriteRenderer>().Sprite = sprite;
        return (host, tex);
    }

    [Fact]
    public void The_screen_gets_a_new_texture_whole_once_and_then_only_the_rectangles_that_changed()
    {
        var (host, tex) = Drawn();
        using var _ = host;
        host.Step();
        Assert.Equal([(tex, new RectInt(0, 0, 64, 32))], host.Platform.UploadsLastFrame);

        host.Step();
        Assert.Empty(host.Platform.UploadsLastFrame);

        // These are the texture's own pixels, so nothing looks different afterwards: copying a
        // region marks it as changed without comparing values.
        var buffer = tex.GetRawTextureData().ToArray();
        tex.CopyRegionFrom(buffer, new RectInt(1, 1, 4, 4));
        tex.CopyRegionFrom(buffer, new RectInt(10, 20, 2, 3));
        host.Step();
        // Two changes in one frame merge into the smallest rectangle round both: x from 1 to 12
        // and y from 1 to 23, so 11 x 22 pixels, including some that were not touched.
        Assert.Equal([(tex, new RectInt(1, 1, 11, 22))], host.Platform.UploadsLastFrame);
        Assert.Equal(11 * 22 * 4, host.Platform.UploadedBytesLastFrame);
    }

    [Fact]
    public void A_texture_drawn_by_several_renderers_is_uploaded_once_per_frame()
    {
        var (host, tex) = Drawn(renderers: 3);
        using var _ = host;
        host.Step();
        Assert.Single(host.Platform.UploadsLastFrame);
    }

    [Fact]
    public void Changes_to_a_hidden_texture_wait_and_reach_the_screen_when_it_shows_again()
    {
        var (host, tex) = Drawn();
        using var _ = host;
        host.Step();
        var renderer = host.Engine.Renderers[0];
        renderer.SceneObject.SetActive(false);
        // Nothing draws the texture now, so its changed rectangle is not taken and stays until it
        // is drawn again.
        tex.CopyRegionFrom(tex.GetRawTextureData().ToArray(), new RectInt(0, 0, 2, 2));
        host.Step();
        Assert.Empty(host.Platform.UploadsLastFrame);

        renderer.SceneObject.SetActive(true);
        host.Step();
        // Only the small region is sent, not the whole texture: being hidden for a frame does not
        // make the screen forget what it already has.
        Assert.Equal([(tex, new RectInt(0, 0, 2, 2))], host.Platform.UploadsLastFrame);
    }

    [Fact]
    public void A_canvas_material_and_a_ui_image_reach_the_screen_too()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var canvasTex = new Texture2D(16, 16, "canvas");
        var uiTex = new Texture2D(8, 8, "icon");
        // Mesh materials and UI images reach the screen by other components than the sprite
        // renderer, so each has to report its texture for upload as well.
        var quad = Fixtures.QuadObject(e, "Canvas", 2, 2, default);
        quad.GetComponent<MeshRenderer>()!.Material.MainTexture = canvasTex;
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var image = e.CreateObject("Icon", ui.Transform, rect: true).AddComponent<Image>();
        image.Sprite = Sprite.Create(uiTex);
        host.Step();

        // Contains leaves the order of the uploads open, and whatever else this frame may send.
        Assert.Contains((canvasTex, new RectInt(0, 0, 16, 16)), host.Platform.UploadsLastFrame);
        Assert.Contains((uiTex, new RectInt(0, 0, 8, 8)), host.Platform.UploadsLastFrame);
    }

    [Fact]
    public void Resizing_a_texture_clears_it_bumps_its_generation_and_marks_it_all_changed()
    {
        var t = Gradient(4, 4);
        t.TakeDirty();
        // The generation counts replacements of the pixel storage, so it goes up by one here even
        // though the texture object stays the same.
        int gen = t.Generation;
        t.Reinitialize(6, 2);
        Assert.Equal(gen + 1, t.Generation);
        Assert.Equal(6 * 2 * 4, t.GetRawTextureData().Length);
        Assert.All(t.GetRawTextureData(), b => Assert.Equal(0, b));
        Assert.Equal(new RectInt(0, 0, 6, 2), t.DirtyRect);
        // A width of zero is refused with an exception, not turned into an empty texture.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Reinitialize(0, 3));
    }

    [Fact]
    public void A_sprite_is_as_large_in_world_units_as_its_pixels_at_100_per_unit()
    {
        var sprite = Sprite.Create(new Texture2D(250, 100, "part"));
        Assert.Equal(new Vector2(2.5f, 1f), sprite.WorldSize);
        Assert.Equal("part", sprite.Name);
    }

    /// <summary>
    /// Pairs the name of an action, carried out by the switch in the test below, with the bounds
    /// expected after it; default is the empty rectangle. For two pixels at (7, 5) and (32, 24)
    /// both ends count, so the size is 32 - 7 + 1 = 26 by 24 - 5 + 1 = 20.
    /// </summary>
    public static TheoryData<string, RectInt> ContentCases() => new()
    {
        // what was done to a blank 40 x 30 texture, the content bounds after it
        { "nothing", default },
        { "one pixel, its region applied", new RectInt(7, 5, 1, 1) },
        { "one pixel, a wider region applied", new RectInt(4, 4, 10, 3) },
        { "two pixels, applied whole", new RectInt(7, 5, 26, 20) },
        { "painted then erased, applied whole", default },
        { "alpha 0 with colour, applied whole", default },
        { "resized", default },
    };

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void Content_bounds_hold_every_pixel_with_alpha_and_are_measured_again_after_a_whole_change(string done, RectInt expected)
    {
        var t = new Texture2D(40, 30, "layer");
        Assert.True(t.ContentBounds.IsEmpty);
        var ink = new Color32(10, 20, 30, 255);
        switch (done)
        {
            case "one pixel, its region applied":
                t.SetPixel(7, 5, ink);
                t.Apply(new RectInt(7, 5, 1, 1));
                break;
            case "one pixel, a wider region applied":
                // Only the region is known to have changed: the bounds may be larger than the paint, never smaller.
                t.SetPixel(7, 5, ink);
                // The bounds take in the whole region, columns 4 to 13 and rows 4 to 6, although
                // only (7, 5) is painted.
                t.Apply(new RectInt(4, 4, 10, 3));
                break;
            case "two pixels, applied whole":
                t.SetPixel(7, 5, ink);
                t.SetPixel(32, 24, ink);
                // Without a region the whole texture is measured again, so the result fits the
                // painted pixels exactly.
                t.Apply();
                break;
            case "painted then erased, applied whole":
                t.SetPixel(7, 5, ink);
                t.Apply(new RectInt(7, 5, 1, 1));
                // Makes sure the bounds were filled before the erase, so the empty result at the
                // end comes from measuring again.
                Assert.False(t.ContentBounds.IsEmpty);
                t.SetPixel(7, 5, new Color32(0, 0, 0, 0));
                t.Apply();
                break;
            case "alpha 0 with colour, applied whole":
                // Only alpha decides: white with alpha 0 still counts as blank.
                t.Fill(new Color32(255, 255, 255, 0));
                t.Apply();
                break;
            case "resized":
                t.SetPixel(7, 5, ink);
                t.Apply();
                Assert.False(t.ContentBounds.IsEmpty);
                // A resize clears the pixels, so the old bounds must go with them; no Apply is
                // needed for that.
                t.Reinitialize(20, 20);
                break;
        }
        Assert.Equal(expected, t.ContentBounds);
    }

    [Fact]
    public void A_sprite_cropped_to_its_content_keeps_the_texture_coordinates_of_the_pixels_it_still_covers()
    {
        // 200 x 100 texels at 100 a unit, pivot in the middle: the quad runs from (-1, -0.5) to (1, 0.5).
        var t = new Texture2D(200, 100, "part");
        t.SetPixel(150, 20, new Color32(1, 2, 3, 255));
        t.Apply();
        var sprite = Sprite.Create(t);
        // With false the quad covers the full sprite whatever is painted on it, and gives the
        // reference for the cropped one.
        Assert.True(sprite.Quad(false, out var min, out var max, out var uv0, out var uv1));
        Assert.Equal((new Vector2(-1, -0.5f), new Vector2(1, 0.5f), Vector2.Zero, Vector2.One), (min, max, uv0, uv1));

        // One texel round the painted one (149..152, 19..22), at the same place and texture coordinates.
        Assert.True(sprite.Quad(true, out min, out max, out uv0, out uv1));
        // The corners become x from 0.49 to 0.52 and y from -0.31 to -0.28. Position and texture
        // coordinate must move together: cropping one without the other would shift or stretch the
        // picture.
        Assert.Equal(-1 + 149 / 100f, min.X, 4);
        Assert.Equal(-0.5f + 19 / 100f, min.Y, 4);
        Assert.Equal(-1 + 152 / 100f, max.X, 4);
        Assert.Equal(-0.5f + 22 / 100f, max.Y, 4);
        Assert.Equal(new Vector2(149 / 200f, 19 / 100f), uv0);
        Assert.Equal(new Vector2(152 / 200f, 22 / 100f), uv1);

        // With no visible pixel there is nothing to draw: the cropped quad answers false, and its
        // out values are not to be used.
        Assert.False(Sprite.Create(new Texture2D(8, 8, "blank")).Quad(true, out _, out _, out _, out _));
    }
}
