/*
 * Runs the canvas's pattern, eraser, sticker and mask operations on small canvases and checks the
 * resulting bytes, settings and log lines. Each test sets the fields an operation reads, calls it
 * directly or as a routine, then compares the visible layer with the clear picture or with values
 * worked out in the test. Several tests also check the paint layer, toSavePixels, which has to
 * change together with the visible one. The brush fields depend on each other and are set through
 * SetRound.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>Pattern choice and brush, eraser, stickers and the mask image.</summary>
public sealed class PatternToolTests
{
    /// <summary>
    /// Four transparent columns on the left and white elsewhere, so one canvas holds both pixels
    /// that refuse paint and pixels that take it.
    /// </summary>
    private static Color32 Opaque(int x, int y) => x < 4 ? new Color32(0, 0, 0, 0) : new Color32(255, 255, 255, 255);

    private static Texture2D Picture(int w, int h) => new(w, h, "picture");

    /// <summary>
    /// A 300 by 200 picture gives 200 / 2.5 = 80. For 1000 by 900 the same sum would be 360, yet
    /// the tile is 250, so the division alone does not decide the side of large pictures.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 80)]
    [InlineData(1000, 900, 250)]
    public void Choosing_a_pattern_stores_it_and_tiles_it_at_the_picture_size_over_two_and_a_half(int pw, int ph, int side)
    {
        using var f = new FillCanvas(90, 70, Opaque);
        var c = f.Canvas;
        c.IsOutline = true;
        c.images = [Picture(pw, ph)];
        c.customPatterns = [Gradients.Radial(5), Gradients.Radial(6), Gradients.Radial(7)];
        c.drawMode = HuevoraManager.DrawMode.Pattern;

        var routine = c.StartRoutine(c.SetCustomPatternCoroutine(2));
        // The routine is still waiting after its start and ends within one step, so callers must
        // step the host before they rely on the tile.
        Assert.True(routine.IsRunning);
        f.Host.Step();
        Assert.False(routine.IsRunning);

        Assert.Equal(2, f.E.Settings.GetInt("PatternModeTexture"));
        Assert.Equal(2, c.selectedPattern);
        Assert.Equal((side, side), (c.customPatternWidth, c.customPatternHeight));
        var expected = TextureScaler.ScaleBilinear(c.customPatterns[2], side, side).GetRawTextureData();
        // The points include the far corner and the wrap. With side 80, (79, 3) is the tile's last
        // column and (80, 5) its first again; with side 250 the canvas is smaller than the tile
        // and nothing wraps.
        foreach (var (x, y) in new[] { (0, 0), (89, 69), (Math.Min(side - 1, 89), 3), (side % 90, 5) })
        {
            // The source index uses the tile's side as its row length and the destination uses the
            // canvas width of 90.
            int src = (side * (y % side) + x % side) * 4;
            Assert.Equal(expected.AsSpan(src, 4).ToArray(), c.temparrayforPattern.AsSpan((x + y * 90) * 4, 4).ToArray());
        }
    }

    [Fact]
    public void Any_pattern_in_the_pattern_bucket_loads_the_rainbow_and_resets_the_bucket_colour()
    {
        using var f = new FillCanvas(30, 20, Opaque);
        var c = f.Canvas;
        c.IsOutline = true;
        c.images = [Picture(100, 100)];
        c.RainbowPattern = Gradients.Radial(10);
        c.drawMode = HuevoraManager.DrawMode.FloodFillPattern;
        // A colour other than the expected one, so the check below shows that it was overwritten.
        f.E.Settings.SetString("FloodFillModeColor", "1,2,3,Red");
        // No step follows, so all that is checked below happens before StartRoutine returns.
        // customPatterns is not set here: index 4 is only stored, and the pixels come from
        // RainbowPattern.
        c.StartRoutine(c.SetCustomPatternCoroutine(4));
        Assert.Equal(4, f.E.Settings.GetInt("FloodPatternModeTexture"));
        Assert.Equal("0,255,255,Multi", f.E.Settings.GetString("FloodFillModeColor"));
        // The rainbow is scaled to a square of the canvas width, 30 by 30, although the canvas is
        // only 20 high.
        Assert.Equal(TextureScaler.ScaleBilinear(c.RainbowPattern, 30, 30).GetRawTextureData(), c.floodFillPatternPixels);
    }

    [Fact]
    public void An_empty_pattern_array_is_reported_and_the_brush_keeps_its_pattern()
    {
        using var f = new FillCanvas(20, 20, Opaque);
        var c = f.Canvas;
        c.IsOutline = true;
        c.images = [Picture(100, 100)];
        c.customPatterns = [];
        c.drawMode = HuevoraManager.DrawMode.Pattern;
        c.StartRoutine(c.SetCustomPatternCoroutine(0));
        f.Host.Step(2);
        Assert.True(f.Logged("No pattern 0 to paint with"));
        Assert.Empty(c.temparrayforPattern);
        // With no pattern bytes loaded the stamp must paint nothing and must not index into the
        // empty array.
        c.DrawPatternCircle(10, 10);
        Assert.Equal(c.clearPixels, c.pixels);
    }

    /// <summary>
    /// Keeps the brush fields in step: for r = 6 the scan is 12 wide, the squared radius 36 and the
    /// scan 144 cells. Setting the radius alone would leave the others describing another disc.
    /// </summary>
    private static void SetRound(HuevoraManager c, int r)
    {
        c.brushSize = r;
        c.brushSizeX1 = 2 * r;
        c.brushSizeXbrushSize = r * r;
        c.brushSizeX4 = 4 * r * r;
    }

    [Fact]
    public void The_pattern_stamp_uncovers_the_tiled_pattern_inside_the_disc_where_the_picture_shows()
    {
        using var f = new FillCanvas(40, 40, Opaque);
        var c = f.Canvas;
        c.Resize(Gradients.Radial(8), 8, 8);
        SetRound(c, 6);
        c.DrawPatternCircle(5, 5);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                int dx = x - 5, dy = y - 5;
                // The scan runs from -6 to 5 on both axes, so the offset (-6, 0) is painted and
                // (6, 0) is not, though both lie on the radius.
                bool inScan = dx >= -6 && dx < 6 && dy >= -6 && dy < 6 && dx * dx + dy * dy <= 36;
                int o = (x + y * 40) * 4;
                // Pixels outside the disc, and those in the transparent columns, must keep the
                // clear picture's bytes.
                var expected = inScan && c.clearPixels[o + 3] != 0 ? c.temparrayforPattern : c.clearPixels;
                Assert.Equal(expected.AsSpan(o, 4).ToArray(), c.pixels.AsSpan(o, 4).ToArray());
            }
        // Pixel (5, 10) lies 5 below the centre, inside the radius, so the paint layer must hold
        // the same pattern bytes there.
        Assert.Equal(c.temparrayforPattern.AsSpan((5 + 10 * 40) * 4, 4).ToArray(), c.toSavePixels.AsSpan((5 + 10 * 40) * 4, 4).ToArray());
    }

    [Fact]
    public void The_eraser_restores_both_the_canvas_and_the_paint_layer()
    {
        using var f = new FillCanvas(60, 60, Opaque);
        var c = f.Canvas;
        c.LoadFloodFillPattern(Gradients.Radial(9), 60, 60);
        c.FloodFillPattern1();
        // Makes sure there is paint to remove; otherwise an eraser that did nothing would pass.
        Assert.NotEqual(c.clearPixels, c.pixels);
        // Radius 50 along the diagonal reaches the whole 60 by 60 canvas: the corner (0, 59) is
        // about 42 from the line's middle.
        SetRound(c, 50);
        c.brushSizeDiv4 = 12;
        c.hiQualityBrush = true;
        c.EraseWithImageLine(new Vector2(10, 10), new Vector2(50, 50));
        Assert.Equal(c.clearPixels, c.pixels);
        Assert.Equal(c.toSaveClearPixels, c.toSavePixels);
    }

    [Fact]
    public void Without_the_high_quality_brush_the_eraser_line_stamps_every_13th_point()
    {
        using var f = new FillCanvas(200, 10, (_, _) => new Color32(255, 255, 255, 255));
        var c = f.Canvas;
        // Marks each byte with 7, so a pixel reading 255 can only have been restored by the
        // eraser.
        Array.Fill(c.pixels, (byte)7);
        SetRound(c, 1);
        // With a squared radius of 0 a stamp touches just its centre, so the erased positions are
        // the stamped points themselves.
        c.brushSizeXbrushSize = 0;
        c.brushSizeDiv4 = 12;
        c.hiQualityBrush = false;
        c.EraseWithImageLine(new Vector2(0, 5), new Vector2(40, 5));
        var erased = Enumerable.Range(0, 200).Where(x => c.pixels[(x + 5 * 200) * 4] == 255).ToArray();
        // With brushSizeDiv4 at 12, twelve points are passed over before each stamp: 0 to 11, then
        // 12, 25 and 38. The next would be 51, past the line's end at 40.
        Assert.Equal([12, 25, 38], erased);
    }

    [Fact]
    public void A_sticker_blends_by_its_alpha_and_leaves_pixels_of_alpha_50_or_less_untouched()
    {
        using var f = new FillCanvas(10, 10, (x, _) => x < 5 ? new Color32(9, 9, 9, 50) : new Color32(200, 100, 50, 255));
        var c = f.Canvas;
        var sticker = Gradients.Uniform(new Color32(0, 255, 0, 128), 10);
        var clearBefore = (byte[])c.pixels.Clone();
        c.MergeTextures(sticker, 5, 5);
        float t = 128 / 255f;
        Assert.Equal(new Color32(9, 9, 9, 50), f.Pixel(4, 4));
        Assert.Equal(clearBefore.AsSpan(0, 4 * 5).ToArray(), c.pixels.AsSpan(0, 4 * 5).ToArray());
        // Each channel, alpha included, moves by t = 0.502 from canvas to sticker and is cut, not
        // rounded: (200, 100, 50, 255) becomes (99, 177, 24, 191).
        var expected = new Color32((byte)(int)(t * (0 - 200) + 200), (byte)(int)(t * (255 - 100) + 100), (byte)(int)(t * (0 - 50) + 50), (byte)(int)(t * (128 - 255) + 255));
        Assert.Equal(expected, f.Pixel(7, 7));
        Assert.Equal(expected, FillCanvas.Get(c.toSavePixels, 7, 7, 10));
        // The merge has to refresh the texture as well as the byte layer.
        Assert.Equal(c.pixels, c.drawingTexture!.GetRawTextureData());
    }

    [Fact]
    public void A_missing_sticker_is_reported_and_changes_nothing()
    {
        using var f = new FillCanvas(10, 10, Opaque);
        var before = (byte[])f.Canvas.pixels.Clone();
        f.Canvas.MergeTextures(null, 5, 5);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.True(f.Logged("No sticker picture to place"));
    }

    [Theory]
    [InlineData("CanvasDefault")]
    [InlineData("CanvasDefault 2")]
    [InlineData("CanvasWithAlpha")]
    public void A_mask_on_a_material_that_cannot_take_one_switches_both_mask_flags_off(string material)
    {
        using var f = new FillCanvas(10, 10, Opaque);
        var c = f.Canvas;
        c.myRenderer!.Material = new Material(Shader.Unlit, material);
        c.useMaskImage = c.useMaskLayerOnly = true;
        c.maskTex = Picture(4, 4);
        c.SetMaskImage(c.maskTex);
        Assert.False(c.useMaskImage);
        Assert.False(c.useMaskLayerOnly);
        Assert.Null(c.maskTex);
        // The refused 4 by 4 mask must not resize the canvas either.
        Assert.Equal(10, c.texWidth);
        Assert.True(f.Logged("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskImage'"));
        Assert.True(f.Logged("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskLayerOnly'"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mask_sizes_the_canvas_and_is_read_as_its_bytes_unless_edges_are_smoothed(bool smooth)
    {
        using var f = new FillCanvas(10, 10, Opaque);
        var c = f.Canvas;
        c.smoothenMaskEdges = smooth;
        var mask = Gradients.Radial(12);
        c.SetMaskImage(mask);
        // An accepted mask replaces the 10 by 10 size set by the constructor with its own.
        Assert.Equal((12, 12), (c.texWidth, c.texHeight));
        Assert.Same(mask, c.myRenderer!.Material.GetTexture("_MaskTex"));
        Assert.True(c.textureNeedsUpdate);
        // With smoothing on, the mask bytes are allocated at the new size, 576 of them, but stay
        // zero; the picture then reaches only the material.
        Assert.Equal(smooth ? new byte[12 * 12 * 4] : mask.GetRawTextureData(), c.maskPixels);
    }
}
