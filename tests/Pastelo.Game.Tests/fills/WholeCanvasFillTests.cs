/*
 * Compares the bucket's gradient and pattern fills, which repaint every paintable pixel of the
 * canvas, with slow versions of the same rules. ExpectedGradientFill and ExpectedPatternFill work
 * on copies taken before the fill, and both write the same result to the visible and the saved
 * buffer. Whether a pixel takes paint depends on its alpha in clearPixels, which must be above 99,
 * and not on what has been painted since. The remaining tests cover refused taps, a fill during a
 * running reveal, a missing pattern and the integer division used for shading.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>The bucket's whole-canvas fills, checked against the rules computed pixel by pixel.</summary>
public sealed class WholeCanvasFillTests
{
    /// <summary>
    /// An alpha of 230 makes the paint's alpha count in the blend and sets it apart from the cases
    /// that force 255.
    /// </summary>
    private static readonly Color32 Paint = new(200, 40, 90, 230);

    // Paintable (alpha above 99), the guide band, the line and transparent pixels, mixed.
    private static Color32 Mixed(int x, int y)
    {
        // 7 and 13 both leave 1 when divided by 6, so k equals (x + y) % 6 and the six kinds run
        // in diagonals. Alpha 99 and 100 sit on either side of the limit.
        int k = (x * 7 + y * 13) % 6;
        return k switch
        {
            0 => new Color32(255, 255, 255, 255),
            1 => new Color32(160, 210, 255, 99),
            2 => new Color32(10, 10, 10, 255),
            3 => new Color32(0, 0, 0, 0),
            4 => new Color32(255, 255, 255, 100),
            _ => new Color32(90, 90, 90, 180),
        };
    }

    /// <summary>The gradient fill as the rule states it, one pixel at a time.</summary>
    private static void ExpectedGradientFill(byte[] clear, byte[] canvas, byte[] saved, int w, int h, int x, int y, Color32 p, Texture2D gradientSource)
    {
        int n = canvas.Length / 4;
        // The side is twice the root of the pixel count, cut to a whole number. For 1024 x 512 the
        // root is about 724.08, so s is 1448 and half is 724.
        int s = (int)(2f * MathF.Sqrt(n));
        int half = s / 2;
        var g = TextureScaler.ScaleBilinear(gradientSource, s, s).GetRawTextureData();
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                int o = (j + i * w) * 4;
                if (clear[o + 3] <= 99) continue;
                Color32 result;
                // The square takes in its left and top edge but not the far ones. With an odd side
                // such as 123, half is 61 and the square runs from x - 61 to x + 61.
                bool inside = x - half <= j && j < x - half + s && y - half <= i && i < y - half + s;
                // Outside the square the paint goes down with its own alpha; inside, a gradient
                // alpha of 0 or 1 gives the same colour at alpha 255.
                if (!inside) result = p;
                else
                {
                    int go = ((i - (y - half)) * s + (j - (x - half))) * 4;
                    int ga = g[go + 3];
                    if (ga <= 1) result = new Color32(p.R, p.G, p.B, 255);
                    else
                    {
                        int inv = 255 - ga;
                        // Each term is divided and cut off separately, so merging them could
                        // change a result by 1. With gradient alpha 128 and value 255 over paint
                        // 200 at alpha 230, the terms are 89 and 128, giving 217, and the alpha
                        // becomes 128 + 114 = 242. The terms can't exceed inv and ga, so their sum
                        // fits a byte.
                        int C(int pc, int gc) => inv * pc * p.A / 65025 + ga * gc / 255;
                        result = new Color32((byte)C(p.R, g[go]), (byte)C(p.G, g[go + 1]), (byte)C(p.B, g[go + 2]), (byte)(ga + inv * p.A / 255));
                    }
                }
                FillCanvas.Set(canvas, o, result);
                FillCanvas.Set(saved, o, result);
            }
    }

    [Theory]
    [InlineData(64, 64, 20, 30)]
    [InlineData(37, 23, 0, 22)]
    [InlineData(1024, 512, 0, 100)]
    [InlineData(100, 300, 99, 0)]
    [InlineData(45, 29, 44, 28)]
    public void The_gradient_fill_matches_the_rule_on_every_pixel_of_both_buffers(int w, int h, int x, int y)
    {
        // The tapped pixel is forced to white, because Mixed may put a transparent one there and
        // the tap would be refused.
        using var f = new FillCanvas(w, h, (i, j) => i == x && j == y ? new Color32(255, 255, 255, 255) : Mixed(i, j));
        f.Canvas.paintColor = Paint;
        var canvas = (byte[])f.Canvas.pixels.Clone();
        var saved = (byte[])f.Canvas.toSavePixels.Clone();
        // The expected buffers must be ready before FloodFill changes the canvas.
        ExpectedGradientFill(f.Canvas.clearPixels, canvas, saved, w, h, x, y, Paint, f.Canvas.radialFillTexture!);

        f.Canvas.FloodFill(x, y, 0.5f, 0.5f);

        Assert.Equal(canvas, f.Canvas.pixels);
        Assert.Equal(saved, f.Canvas.toSavePixels);
        Assert.Equal(saved, f.Canvas.tex!.GetRawTextureData());
    }

    [Fact]
    public void A_later_tap_painting_from_the_gradient_made_off_the_frame_matches_the_rule_too()
    {
        // The square reaches past the left and bottom edges and ends before the right one.
        const int w = 96, h = 40, x = 20, y = 5;
        using var f = new FillCanvas(w, h, (i, j) => i == x && j == y ? new Color32(255, 255, 255, 255) : Mixed(i, j));
        f.Canvas.paintColor = Paint;
        var clear = (byte[])f.Canvas.pixels.Clone();
        var clearSaved = (byte[])f.Canvas.toSavePixels.Clone();
        Assert.False(f.Canvas.GradientSquareReady);
        // By the formula in Mixed, (10, 30) is a pixel of alpha 100, which takes paint, so this
        // tap is accepted and starts the worker.
        Assert.True(f.Canvas.PaintGradientFill(10, 30));
        // The first tap asked a worker for the whole stretched gradient; wait for it.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // Generous: under a loaded test run the thread pool may start the worker late.
        while (!f.Canvas.GradientSquareReady && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        Assert.True(f.Canvas.GradientSquareReady);

        // Both buffers go back to their unpainted state, so that the second tap alone accounts for
        // the result.
        f.Canvas.pixels = (byte[])clear.Clone();
        f.Canvas.toSavePixels = (byte[])clearSaved.Clone();
        var canvas = (byte[])clear.Clone();
        var saved = (byte[])clearSaved.Clone();
        ExpectedGradientFill(f.Canvas.clearPixels, canvas, saved, w, h, x, y, Paint, f.Canvas.radialFillTexture!);
        Assert.True(f.Canvas.PaintGradientFill(x, y));
        Assert.Equal(canvas, f.Canvas.pixels);
        Assert.Equal(saved, f.Canvas.toSavePixels);
    }

    [Fact]
    public void On_a_wide_canvas_tapped_at_its_left_edge_the_columns_from_724_get_the_plain_colour()
    {
        // The square around x = 0 covers columns -724 to 723, so 724 is the first outside it. In
        // height it reaches past both edges, so the rows make no difference.
        using var f = new FillCanvas(1024, 512, (_, _) => new Color32(255, 255, 255, 255), Gradients.Uniform(new Color32(0, 0, 255, 255)));
        f.Canvas.paintColor = Paint;
        f.Canvas.FloodFill(0, 256, 0f, 0.5f);
        Assert.Equal(new Color32(0, 0, 255, 255), f.Pixel(723, 10));
        Assert.Equal(Paint, f.Pixel(724, 10));
        Assert.Equal(Paint, f.Pixel(1023, 511));
    }

    [Theory]
    [InlineData(0, 10, 20, 30)]
    [InlineData(1, 10, 20, 30)]
    public void Gradient_alpha_0_or_1_gives_the_plain_colour_at_alpha_255(byte alpha, byte r, byte g, byte b)
    {
        // On 16 x 16 the square is 32 wide and covers the canvas from the centre. Each pixel
        // therefore gets its colour through the gradient, and none through the rule for outside
        // pixels.
        using var f = new FillCanvas(16, 16, (_, _) => new Color32(255, 255, 255, 255), Gradients.Uniform(new Color32(r, g, b, alpha)));
        f.Canvas.paintColor = Paint;
        f.Canvas.FloodFill(8, 8, 0.5f, 0.5f);
        Assert.Equal(new Color32(Paint.R, Paint.G, Paint.B, 255), f.Pixel(3, 12));
    }

    [Fact]
    public void Gradient_alpha_255_replaces_the_paint_colour()
    {
        // At gradient alpha 255 the paint's weight is 0, so the gradient's bytes come through
        // unchanged.
        using var f = new FillCanvas(16, 16, (_, _) => new Color32(255, 255, 255, 255), Gradients.Uniform(new Color32(11, 22, 33, 255)));
        f.Canvas.paintColor = Paint;
        f.Canvas.FloodFill(8, 8, 0.5f, 0.5f);
        Assert.Equal(new Color32(11, 22, 33, 255), f.Pixel(0, 0));
        Assert.Equal(new Color32(11, 22, 33, 255), FillCanvas.Get(f.Canvas.toSavePixels, 15, 15, 16));
    }

    [Theory]
    [InlineData(5, 5, (byte)99)]
    [InlineData(6, 5, (byte)0)]
    public void A_tap_on_a_pixel_that_takes_no_paint_changes_nothing_and_starts_no_reveal(int x, int y, byte alpha)
    {
        using var f = new FillCanvas(12, 12, (i, j) => i == x && j == y ? new Color32(160, 210, 255, alpha) : new Color32(255, 255, 255, 255));
        var before = (byte[])f.Canvas.pixels.Clone();
        var revealBefore = (byte[])f.Canvas.tex!.GetRawTextureData().Clone();
        f.Canvas.FloodFill(x, y, 0.5f, 0.5f);
        f.Canvas.FloodFillPattern(x, y, 0.5f, 0.5f);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.Equal(revealBefore, f.Canvas.tex.GetRawTextureData());
        Assert.False(f.Canvas.fillAnimate);
        Assert.Null(f.Canvas.radialMat!.MainTexture);
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(3, -1)]
    [InlineData(12, 3)]
    [InlineData(3, 12)]
    public void A_start_outside_the_canvas_changes_nothing_in_any_fill(int x, int y)
    {
        using var f = new FillCanvas(12, 12, (_, _) => new Color32(255, 255, 255, 255));
        var before = (byte[])f.Canvas.pixels.Clone();
        var mask = f.Canvas.lockMaskPixels;
        // The two flags choose between the fill routines, so all four combinations have to refuse
        // the start and leave the same mask array in place.
        foreach (var (threshold, maskOnly) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            f.Canvas.useThreshold = threshold;
            f.Canvas.useMaskLayerOnly = maskOnly;
            f.Canvas.CallFloodFill(x, y, 0.5f, 0.5f);
            f.Canvas.CreateAreaLockMask(x, y);
        }
        f.Canvas.FloodFillPattern(x, y, 0.5f, 0.5f);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.Same(mask, f.Canvas.lockMaskPixels);
        Assert.False(f.Canvas.fillAnimate);
    }

    [Fact]
    public void A_running_reveal_blocks_a_second_gradient_fill_but_not_a_pattern_fill()
    {
        using var f = new FillCanvas(8, 8, (_, _) => new Color32(255, 255, 255, 255));
        // Setting a value above 0 by hand stands for a reveal in progress, without stepping any
        // frames.
        f.Canvas.fillValue = 0.3f;
        var before = (byte[])f.Canvas.pixels.Clone();
        f.Canvas.FloodFill(2, 2, 0.5f, 0.5f);
        Assert.Equal(before, f.Canvas.pixels);

        // The pattern's alpha of 4 is copied as it is: the limit of 99 applies to the canvas and
        // not to the pattern.
        f.Canvas.LoadFloodFillPattern(Gradients.Uniform(new Color32(1, 2, 3, 4)), 8, 8);
        f.Canvas.FloodFillPattern(2, 2, 0.5f, 0.5f);
        Assert.Equal(new Color32(1, 2, 3, 4), f.Pixel(5, 5));
    }

    /// <summary>The pattern offset rule in single precision, as stated.</summary>
    private static void ExpectedPatternFill(byte[] clear, byte[] canvas, byte[] saved, int w, int h, byte[] pattern, int patternWidth)
    {
        float W = patternWidth, L = pattern.Length;
        for (int j = 0; j < h; j++)
            for (int k = 0; k < w; k++)
            {
                int i = (k + j * w) * 4;
                if (clear[i + 3] <= 99) continue;
                // This is the remainder of k and j by W; the same width serves both directions, so
                // the pattern is taken as square.
                float px = Math.Clamp(k - MathF.Floor(k / W) * W, 0, W), py = Math.Clamp(j - MathF.Floor(j / W) * W, 0, W);
                float o = (px + py * W) * 4;
                // The byte offset wraps a second time by the pattern's length. With a width of 25
                // and a pattern of 144 bytes, pixel (10, 2) gives (10 + 50) * 4 = 240, which wraps
                // to 96.
                int offset = (int)(o - MathF.Floor(o / L) * L);
                for (int c = 0; c < 4; c++) canvas[i + c] = saved[i + c] = pattern[offset + c];
            }
    }

    [Theory]
    [InlineData(40, 30, 40)]
    [InlineData(40, 30, 17)]
    [InlineData(13, 50, 50)]
    public void The_pattern_fill_copies_the_pattern_by_the_offset_rule(int w, int h, int side)
    {
        using var f = new FillCanvas(w, h, Mixed);
        f.Canvas.LoadFloodFillPattern(Gradients.Radial(23), side, side);
        var canvas = (byte[])f.Canvas.pixels.Clone();
        var saved = (byte[])f.Canvas.toSavePixels.Clone();
        ExpectedPatternFill(f.Canvas.clearPixels, canvas, saved, w, h, f.Canvas.floodFillPatternPixels, f.Canvas.currentPattern!.Width);

        f.Canvas.FloodFillPattern1();

        Assert.Equal(canvas, f.Canvas.pixels);
        Assert.Equal(saved, f.Canvas.toSavePixels);
    }

    [Fact]
    public void A_pattern_smaller_than_the_brush_pattern_width_wraps_by_its_length()
    {
        using var f = new FillCanvas(30, 20, Mixed);
        f.Canvas.LoadFloodFillPattern(Gradients.Radial(9), 6, 6);
        // The fill pattern is kept before Resize sets a brush pattern 25 wide. The rule then takes
        // its bytes from the one and its width from the other, so offsets run past the small
        // pattern and have to wrap.
        var fill = f.Canvas.floodFillPatternPixels;
        f.Canvas.Resize(Gradients.Radial(11), 25, 25);
        var canvas = (byte[])f.Canvas.pixels.Clone();
        var saved = (byte[])f.Canvas.toSavePixels.Clone();
        ExpectedPatternFill(f.Canvas.clearPixels, canvas, saved, 30, 20, fill, 25);

        f.Canvas.FloodFillPattern(0, 0, 0, 0);

        Assert.Equal(canvas, f.Canvas.pixels);
        Assert.Equal(saved, f.Canvas.toSavePixels);
    }

    [Fact]
    public void The_pattern_bucket_without_a_loaded_pattern_says_so_and_paints_nothing()
    {
        using var f = new FillCanvas(8, 8, (_, _) => new Color32(255, 255, 255, 255));
        var before = (byte[])f.Canvas.pixels.Clone();
        f.Canvas.FloodFillPattern(1, 1, 0, 0);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.True(f.Logged("No fill pattern loaded"));
    }

    [Fact]
    public void The_division_by_255_of_the_shading_is_exact_for_every_product_of_two_bytes()
    {
        // The range ends at 65280, beyond 255 * 255 = 65025, so the largest product is covered
        // with room to spare for a small addition.
        for (uint v = 0; v <= 255 * 256; v++)
            Assert.Equal(v / 255, FillKernels.Div255(v));
    }
}
