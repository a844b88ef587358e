/*
 * Compares each optimised painting kernel with a slow or simple reference worked out in the test:
 * a whole resample, a fresh region search, a cell-by-cell disc or a per-pixel rule. Inputs come
 * from seeded random data, so a failing case can be repeated. The kernels work on flat arrays in
 * row order, where pixel (x, y) is index x + y * width, and the sizes are chosen to reach partial
 * rows, canvas edges and vector tails.
 */
using System.Runtime.InteropServices;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>The painting kernels on their own, with no canvas component: against the plain rule each stands for.</summary>
public sealed class KernelTests
{
    // Up (the game's 256 gradient stretched over a canvas), down, not square, a window inside the
    // square, and windows shorter than one vector step.
    [Theory]
    [InlineData(256, 256, 1400, 0, 1400)]
    [InlineData(64, 64, 40, 0, 40)]
    [InlineData(37, 23, 100, 0, 100)]
    [InlineData(64, 64, 181, 50, 13)]
    [InlineData(5, 7, 9, 2, 3)]
    public void Gradient_rows_are_the_rows_of_the_whole_bilinear_resample_byte_for_byte(int sw, int sh, int side, int first, int count)
    {
        // Seeded from the case's own sizes, so each case has its own data and repeats exactly.
        var rng = new Random(sw * 31 + side);
        var source = new byte[sw * sh * 4];
        rng.NextBytes(source);
        var whole = new byte[side * side * 4];
        TextureScaler.ScaleBilinear(source, sw, sh, whole, side, side);

        var rows = new GradientRows();
        // Only the window of count pixels from first is asked for, while the scale is still that
        // of the full side.
        rows.Begin(source, sw, sh, side, first, count);
        for (int y = 0; y < side; y++)
        {
            // Row hands back a reference to the first of count packed pixels. The matching part of
            // the whole square starts at pixel y * side + first: for side 181 and first 50, row 2
            // starts at pixel 412, byte 1648.
            var row = MemoryMarshal.CreateReadOnlySpan(ref rows.Row(y), count);
            var expected = MemoryMarshal.Cast<byte, uint>(whole.AsSpan((y * side + first) * 4, count * 4));
            Assert.True(expected.SequenceEqual(row), $"row {y} differs");
        }
    }

    [Theory]
    [InlineData(64, 48, 10, 40)]
    [InlineData(37, 29, 36, 0)]
    [InlineData(300, 20, 150, 10)]
    public void The_gradient_fill_from_the_whole_stretched_square_equals_the_one_from_rows_made_in_the_fill(int w, int h, int x, int y)
    {
        var rng = new Random(w + h);
        var clear = new byte[w * h * 4];
        rng.NextBytes(clear);
        var gradient = new byte[64 * 64 * 4];
        rng.NextBytes(gradient);
        // The side of the stretched square: 64 by 48 gives 2 * 55.4, cut to 110. For 300 by 20 it
        // is 154, narrower than the canvas, so that case also covers a square that cannot span it.
        int s = (int)(2f * MathF.Sqrt(w * h));
        var square = new byte[s * s * 4];
        TextureScaler.ScaleBilinear(gradient, 64, 64, square, s, s);
        var paint = new Color32(200, 40, 90, 230);

        // Each fill gets its own clones, so nothing the first one paints can reach the second or
        // the bytes compared below.
        var fromRows = CanvasBuffers.FromLayers(w, h, (byte[])clear.Clone(), (byte[])clear.Clone());
        WholeCanvasFill.Gradient(fromRows, x, y, s, gradient, 64, 64, new GradientRows(), new uint[256], paint);
        var fromSquare = CanvasBuffers.FromLayers(w, h, (byte[])clear.Clone(), (byte[])clear.Clone());
        WholeCanvasFill.Gradient(fromSquare, x, y, s, square, new uint[256], paint);

        // Guards against two fills that agree only because neither painted anything.
        Assert.NotEqual(clear, fromRows.Pixels);
        Assert.Equal(fromRows.Pixels, fromSquare.Pixels);
        Assert.Equal(fromRows.Saved, fromSquare.Saved);
    }

    /// <summary>
    /// About seven pixels in ten are white and the rest black, which gives ragged regions with
    /// holes. The same seed and size give the same picture.
    /// </summary>
    private static uint[] Noise(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var p = new uint[w * h];
        for (int i = 0; i < p.Length; i++) p[i] = rng.Next(10) < 7 ? 0xFFFFFFFFu : 0xFF000000u;
        return p;
    }

    /// <summary>
    /// A search object with no earlier fills is the reference: nothing left over from a previous
    /// trace can affect its answer.
    /// </summary>
    private static byte[] FreshTrace(uint[] tested, int w, int h, int x, int y)
    {
        var none = new NoSpan();
        var fresh = new RegionFill();
        fresh.Trace(tested, w, h, x, y, new ExactTest(0xFFFFFFFFu), ref none);
        return Region(fresh, w * h);
    }

    private static byte[] Region(RegionFill fill, int n) => Enumerable.Range(0, n).Select(i => fill.InRegion(i) ? (byte)1 : (byte)0).ToArray();

    [Fact]
    public void A_kept_region_search_gives_each_fill_the_region_a_fresh_one_finds_across_starts_sizes_and_hundreds_of_fills()
    {
        var kept = new RegionFill();
        // Width, height, start x, start y and seed. Starts and pictures vary at one size, and the
        // 37 by 29 case forces a change of size and back.
        var cases = new[] { (64, 48, 0, 0, 1), (64, 48, 40, 30, 1), (37, 29, 5, 5, 2), (64, 48, 63, 47, 3), (64, 48, 10, 20, 3), (64, 48, 33, 1, 4) };
        // Past 255 fills of one size, where the kept set must be wiped once.
        for (int k = 0; k < 300; k++)
        {
            // The first 20 fills cycle through all six cases. The other 280 alternate between
            // cases 1 and 5, both 64 by 48, which takes the count at one size past 255.
            var (w, h, x, y, seed) = cases[k < 20 ? k % cases.Length : k % 2 == 0 ? 1 : 5];
            var tested = Noise(w, h, seed);
            var none = new NoSpan();
            kept.Trace(tested, w, h, x, y, new ExactTest(0xFFFFFFFFu), ref none);
            var region = Region(kept, w * h);
            Assert.Equal(FreshTrace(tested, w, h, x, y), region);
            if (k % 37 != 0) continue;

            var mask = new byte[w * h * 4];
            // Filled with 7 so that a byte CopyFlagsTo fails to write shows up: each pixel must
            // become its flag followed by three zeros.
            mask.AsSpan().Fill(7);
            kept.CopyFlagsTo(mask);
            for (int i = 0; i < w * h; i++)
                Assert.Equal((region[i], (byte)0, (byte)0, (byte)0), (mask[i * 4], mask[i * 4 + 1], mask[i * 4 + 2], mask[i * 4 + 3]));
        }
    }

    [Fact]
    public void A_fill_on_a_canvas_of_the_same_size_allocates_nothing()
    {
        var tested = Noise(256, 256, 4);
        var fill = new RegionFill();
        var none = new NoSpan();
        // This fill makes the storage for the size and stays outside the measurement. The measured
        // one uses another start and another test, so the reuse does not depend on repeating the
        // same fill.
        fill.Trace(tested, 256, 256, 3, 3, new ExactTest(0xFFFFFFFFu), ref none);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fill.Trace(tested, 256, 256, 200, 100, new ThresholdTest(0xFFFFFFFFu, 10), ref none);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Turns each written span back into coordinates: at width 40, start 85 is (5, 2). The list is
    /// shared by reference, so cells are kept even if the struct is copied.
    /// </summary>
    private struct Recorder(List<(int, int)> into, int width) : IDiscWriter
    {
        public void Write(int start, int length, int dx, int dy)
        {
            for (int i = 0; i < length; i++) into.Add(((start + i) % width, (start + i) / width));
        }
    }

    // Whole rows, a last row cut short (95 cells in rows of 10), a brush of one pixel, and discs over each edge.
    [Theory]
    [InlineData(5, 10, 100, 25, 20, 20)]
    [InlineData(5, 10, 95, 25, 20, 20)]
    [InlineData(0, 1, 1, 0, 3, 3)]
    [InlineData(12, 24, 576, 144, 0, 0)]
    [InlineData(12, 24, 576, 144, 39, 29)]
    [InlineData(12, 24, 576, 144, -5, 15)]
    public void The_disc_scan_writes_each_cell_of_the_scan_within_the_radius_and_on_the_canvas_once(int r, int side, int cells, int rr, int x, int y)
    {
        const int w = 40, h = 30;
        var expected = new List<(int, int)>();
        for (int cell = 0; cell < cells; cell++)
        {
            // With r = 5 and side 10, dx runs from -5 to 4, so the disc lacks its +5 column and
            // row. With 95 cells the last row, dy = 4, ends at dx = -1.
            int dx = cell % side - r, dy = cell / side - r;
            int px = x + dx, py = y + dy;
            if (dx * dx + dy * dy <= rr && px >= 0 && py >= 0 && px < w && py < h) expected.Add((px, py));
        }
        var seen = new List<(int, int)>();
        var writer = new Recorder(seen, w);
        var rect = StampKernels.Disc(new RoundBrush(r, side, cells, rr), x, y, w, h, ref writer);

        // Sorting leaves the order of writing free, but a cell written twice still makes the lists
        // differ.
        Assert.Equal(expected.Order(), seen.Order());
        // Min and Max throw on an empty list, so a disc wholly off the canvas is checked apart.
        // Otherwise the rectangle must fit the written cells exactly, with no margin.
        if (expected.Count == 0) Assert.True(rect.IsEmpty);
        else Assert.Equal(new RectInt(expected.Min(p => p.Item1), expected.Min(p => p.Item2),
            expected.Max(p => p.Item1) - expected.Min(p => p.Item1) + 1, expected.Max(p => p.Item2) - expected.Min(p => p.Item2) + 1), rect);
    }

    [Fact]
    public void The_span_painters_skip_transparent_canvas_and_stencil_pixels_in_both_layers()
    {
        // 19 pixels: two vector steps and a tail on any vector width up to 8.
        var canvas = Enumerable.Range(0, 19).Select(i => i % 3 == 0 ? 0x00112233u : 0x80112233u).ToArray();
        // Set at even positions, against a canvas that is transparent at every third, so all four
        // combinations occur. Only 2, 4, 8, 10, 14 and 16 take masked paint; with steps of 8,
        // position 16 falls in the tail.
        var stencil = Enumerable.Range(0, 19).Select(i => i % 2 == 0 ? 0xFF000000u : 0u).ToArray();
        const uint paint = 0xFF0000FFu;

        var plain = (uint[])canvas.Clone();
        var plainSaved = new uint[19];
        StampKernels.Paint(plain, plainSaved, paint);
        var masked = (uint[])canvas.Clone();
        var maskedSaved = new uint[19];
        StampKernels.PaintMasked(masked, maskedSaved, stencil, paint);

        for (int i = 0; i < 19; i++)
        {
            bool opaque = i % 3 != 0;
            Assert.Equal(opaque ? paint : canvas[i], plain[i]);
            // The saved layer starts at zero and receives paint only, so skipped pixels stay 0
            // there while the canvas keeps its old colour.
            Assert.Equal(opaque ? paint : 0u, plainSaved[i]);
            bool on = opaque && i % 2 == 0;
            Assert.Equal(on ? paint : canvas[i], masked[i]);
            Assert.Equal(on ? paint : 0u, maskedSaved[i]);
        }
    }
}
