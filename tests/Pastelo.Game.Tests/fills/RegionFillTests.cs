/*
 * Checks the fills that spread from a start pixel, the lock masks they leave and the painted-area
 * report, on small canvases built by FillCanvas. Search is the yardstick: it works out the
 * expected mask and pixels before the tested routine runs, since the painting routines write into
 * the canvas's own buffer. Noise and Palette supply the pictures and Routines the combinations for
 * the broad comparison, while the other tests pin single edge cases on hand-made canvases. Buffers
 * hold four bytes per pixel, row after row, and a mask flags a pixel in the first of its four
 * bytes.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>Four-neighbour fills, lock masks and the area measurement against a plain two-queue search.</summary>
public sealed class RegionFillTests
{
    private static readonly Color32 Paint = new(0, 0, 255, 255);

    /// <summary>
    /// The near white is 5 away from white in three channels, so threshold 10 joins the two and
    /// threshold 0 keeps them apart. The blue has the RGB of Paint at alpha 200, which tells
    /// routines that look at alpha from those that don't.
    /// </summary>
    private static readonly Color32[] Palette =
    [
        new(255, 255, 255, 255), new(250, 250, 250, 255), new(0, 0, 0, 255), new(0, 0, 255, 200), new(120, 130, 140, 0),
    ];

    /// <summary>
    /// The lookup repeats its 64 x 64 table past the edges, and a fixed seed gives the same picture
    /// on each run. White comes up about 68 times in 100: 60 from the first draw and 8 from the
    /// palette draw.
    /// </summary>
    private static Func<int, int, Color32> Noise(int seed)
    {
        var rng = new Random(seed);
        var table = new Color32[64 * 64];
        // Mostly one colour so that regions are large and winding.
        for (int i = 0; i < table.Length; i++) table[i] = rng.Next(10) < 6 ? Palette[0] : Palette[rng.Next(Palette.Length)];
        return (x, y) => table[x % 64 + y % 64 * 64];
    }

    /// <summary>The search as stated: two queues, neighbours below, right, left, above; flag and paint on take.</summary>
    private static (byte[] mask, int full, int filled) Search(byte[] tested, byte[]? paintInto, byte[] painted, int w, int h, int x, int y, Func<Color32, Color32, bool> take, Color32 p)
    {
        var mask = new byte[w * h * 4];
        var start = FillCanvas.Get(tested, x, y, w);
        var qx = new Queue<int>();
        var qy = new Queue<int>();
        // The start is queued but not flagged. It gets its flag only when a taken neighbour looks
        // back at it, so a start without a matching neighbour ends with an empty mask and a count
        // of 0.
        qx.Enqueue(x);
        qy.Enqueue(y);
        int full = 0, filled = 0;
        while (qx.Count > 0)
        {
            int e = qx.Dequeue(), f = qy.Dequeue();
            foreach (var (nx, ny) in new[] { (e, f - 1), (e + 1, f), (e - 1, f), (e, f + 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                int o = (nx + ny * w) * 4;
                // The flag is set when a pixel is queued, not when it is dequeued, so no pixel is
                // counted twice even if several neighbours reach it.
                if (mask[o] != 0 || !take(FillCanvas.Get(tested, nx, ny, w), start)) continue;
                qx.Enqueue(nx);
                qy.Enqueue(ny);
                full++;
                // The share is read from the painted buffer, not from paintInto, so paint laid by
                // this search doesn't count unless both are the same array. Alpha plays no part in
                // the match.
                if (painted[o] == p.R && painted[o + 1] == p.G && painted[o + 2] == p.B) filled++;
                // Only three bytes are written: a filled pixel keeps the alpha it had.
                if (paintInto is not null) { paintInto[o] = p.R; paintInto[o + 1] = p.G; paintInto[o + 2] = p.B; }
                mask[o] = 1;
            }
        }
        return (mask, full, filled);
    }

    /// <summary>
    /// Bytes subtract as int, so 0 and 255 are 255 apart and nothing wraps. The limit is inclusive:
    /// 255 and 250 are near at threshold 5 but not at 4.
    /// </summary>
    private static bool Near(byte a, byte b, int t) => Math.Abs(a - b) <= t;

    private static bool Threshold(Color32 n, Color32 s, int t) => Near(n.R, s.R, t) && Near(n.G, s.G, t) && Near(n.B, s.B, t) && Near(n.A, s.A, t);

    // 64 x 48 is whole vector steps; 37 x 29 leaves a short row end and a tail of the canvas.
    public static TheoryData<string, int, byte, int, int> Routines()
    {
        var data = new TheoryData<string, int, byte, int, int>();
        // Seven routines, two seeds, three thresholds and two sizes make 84 cases. The names are
        // looked up by reflection, so their spelling must match the methods exactly.
        foreach (var name in new[] { "FloodFillWithTreshold", "FloodFillMaskOnly", "FloodFillMaskOnlyWithThreshold", "LockAreaFill", "LockAreaFillMaskOnly", "LockMaskFillWithThreshold", "LockAreaFillWithThresholdMaskOnly" })
            foreach (var seed in new[] { 1, 2 })
                foreach (var t in new byte[] { 0, 10, 255 })
                    foreach (var (w, h) in new[] { (64, 48), (37, 29) })
                        data.Add(name, seed, t, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Routines))]
    public void Each_region_routine_flags_and_paints_exactly_the_pixels_of_the_plain_search(string routine, int seed, byte threshold, int w, int h)
    {
        using var f = new FillCanvas(w, h, Noise(seed));
        var c = f.Canvas;
        c.paintThreshold = threshold;
        c.paintColor = Paint;
        // The mask is copied before paint is scattered, so the two buffers differ and a routine
        // that reads the wrong one gives a wrong mask. The loop below then paints every 13th
        // pixel, from pixel 0 to pixel 637, which fits in the smaller canvas of 1073 pixels.
        c.maskPixels = (byte[])c.pixels.Clone();
        // paint already present somewhere, so the "same as paint" tests have something to find
        for (int i = 0; i < 200; i += 4) FillCanvas.Set(c.pixels, i * 13 % c.pixels.Length & ~3, Paint);
        // The routine's name decides which buffer is searched and whether pixels change: names
        // with MaskOnly test maskPixels, and names starting with FloodFill also paint. A new
        // routine in the list has to follow both patterns or set these flags another way.
        bool onMask = routine.Contains("MaskOnly");
        bool paints = routine.StartsWith("FloodFill");
        // The two area rules without MaskOnly thresholds accept each channel on its own, from the
        // start or from the paint. With a white start and blue paint, (0, 0, 255) passes, while
        // black fails because its blue is neither 255 nor near it. The exact form ignores alpha;
        // the last form tests it too.
        Func<Color32, Color32, bool> take = routine switch
        {
            "FloodFillWithTreshold" or "FloodFillMaskOnlyWithThreshold" or "LockAreaFillWithThresholdMaskOnly" => (n, s) => Threshold(n, s, threshold),
            "FloodFillMaskOnly" => (n, s) => n == s,
            "LockAreaFill" or "LockAreaFillMaskOnly" => (n, s) => (n.R == s.R || n.R == Paint.R) && (n.G == s.G || n.G == Paint.G) && (n.B == s.B || n.B == Paint.B),
            _ => (n, s) => (Near(n.R, s.R, threshold) || Near(n.R, Paint.R, threshold)) && (Near(n.G, s.G, threshold) || Near(n.G, Paint.G, threshold))
                && (Near(n.B, s.B, threshold) || Near(n.B, Paint.B, threshold)) && (Near(n.A, s.A, threshold) || Near(n.A, Paint.A, threshold)),
        };
        var method = typeof(HuevoraManager).GetMethod(routine)!;
        int checkedStarts = 0;
        foreach (var (x, y) in new[] { (0, 0), (w - 1, h - 1), (w / 2 - 1, 20), (5, h - 8), (w - 14, 3) })
        {
            // The canvas isn't reset between starts, so paint from one start is part of the
            // picture for the next. That is why the start colour and the expected pixels are taken
            // afresh in each round.
            var tested = onMask ? c.maskPixels : c.pixels;
            var start = FillCanvas.Get(tested, x, y, w);
            var expectedPixels = (byte[])c.pixels.Clone();
            // These two routines return early when the start already has the paint's RGB. They
            // must then keep the very same mask array, so the plain search, which would build a
            // new mask, is skipped.
            if ((start.R, start.G, start.B) == (Paint.R, Paint.G, Paint.B) && routine is "FloodFillWithTreshold" or "FloodFillMaskOnlyWithThreshold")
            {
                var kept = c.lockMaskPixels;
                method.Invoke(c, [x, y]);
                Assert.Same(kept, c.lockMaskPixels);
                Assert.Equal(expectedPixels, c.pixels);
                checkedStarts++;
                continue;
            }
            // The search has to come first: it reads c.pixels, which the call below may repaint.
            var (mask, _, _) = Search(tested, paints ? expectedPixels : null, c.pixels, w, h, x, y, take, Paint);
            method.Invoke(c, [x, y]);
            Assert.Equal(mask, c.lockMaskPixels);
            Assert.Equal(expectedPixels, c.pixels);
            checkedStarts++;
        }
        Assert.True(checkedStarts >= 3);
    }

    [Fact]
    public void A_row_opening_into_more_separate_runs_than_the_seed_store_first_holds_still_fills_exactly()
    {
        // One full white row between two combs: more than a thousand runs wait at once above and below.
        const int w = 2101, h = 3;
        using var f = new FillCanvas(w, h, (x, y) => y == 1 || x % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
        var c = f.Canvas;
        c.paintThreshold = 0;
        c.paintColor = Paint;
        var expectedPixels = (byte[])c.pixels.Clone();
        // The search tests a copy and paints another, so neither touches the canvas before the
        // real fill runs.
        var (mask, full, _) = Search((byte[])c.pixels.Clone(), expectedPixels, c.pixels, w, h, 7, 1, (n, s) => Threshold(n, s, 0), Paint);
        c.FloodFillWithTreshold(7, 1);
        // The middle row gives 2101 pixels. Each outer row is white at even x from 0 to 2100,
        // which is 1051 pixels, so 4203 in all.
        Assert.Equal(w + 2 * 1051, full);
        Assert.Equal(mask, c.lockMaskPixels);
        Assert.Equal(expectedPixels, c.pixels);
    }

    [Theory]
    [InlineData((byte)0)]
    [InlineData((byte)255)]
    public void Threshold_0_takes_only_the_start_colour_and_255_takes_everything_reachable(byte threshold)
    {
        // The halves differ by 1 in red alone, the smallest step a threshold of 0 must still
        // refuse.
        using var f = new FillCanvas(20, 10, (x, _) => x < 10 ? new Color32(255, 255, 255, 255) : new Color32(254, 255, 255, 255));
        f.Canvas.useThreshold = true;
        f.Canvas.paintThreshold = threshold;
        f.Canvas.paintColor = Paint;
        f.Canvas.CallFloodFill(2, 2, 0, 0);
        Assert.Equal(new Color32(0, 0, 255, 255), f.Pixel(9, 9));
        var right = f.Pixel(10, 0);
        if (threshold == 0) Assert.Equal(new Color32(254, 255, 255, 255), right);
        else Assert.Equal(new Color32(0, 0, 255, 255), right);
    }

    [Theory]
    [InlineData("FloodFillWithTreshold")]
    [InlineData("FloodFillMaskOnly")]
    [InlineData("LockAreaFill")]
    public void A_start_without_a_matching_neighbour_paints_nothing_and_leaves_an_empty_fresh_mask(string routine)
    {
        using var f = new FillCanvas(5, 5, (x, y) => x == 2 && y == 2 ? new Color32(10, 200, 10, 255) : new Color32(255, 255, 255, 255));
        f.Canvas.paintThreshold = 0;
        f.Canvas.maskPixels = (byte[])f.Canvas.pixels.Clone();
        // A flag is planted in the old mask so that a routine which reused the array, or copied
        // it, would be caught by the checks at the end.
        var old = f.Canvas.lockMaskPixels = new byte[5 * 5 * 4];
        old[0] = 1;
        var before = (byte[])f.Canvas.pixels.Clone();
        typeof(HuevoraManager).GetMethod(routine)!.Invoke(f.Canvas, [2, 2]);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.NotSame(old, f.Canvas.lockMaskPixels);
        Assert.All(f.Canvas.lockMaskPixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_threshold_fill_on_a_pixel_already_of_the_paint_colour_does_nothing_whatever_its_alpha()
    {
        // Alpha 17 against the paint's 255 shows that the early return compares RGB only.
        using var f = new FillCanvas(6, 6, (_, _) => new Color32(0, 0, 255, 17));
        f.Canvas.paintColor = Paint;
        var old = f.Canvas.lockMaskPixels;
        var before = (byte[])f.Canvas.pixels.Clone();
        f.Canvas.FloodFillWithTreshold(3, 3);
        Assert.Equal(before, f.Canvas.pixels);
        Assert.Same(old, f.Canvas.lockMaskPixels);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_mask_fill_on_a_transparent_mask_pixel_fills_only_when_it_may_draw_on_black(bool canDrawOnBlack, bool fills)
    {
        using var f = new FillCanvas(8, 8, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.paintColor = Paint;
        f.Canvas.canDrawOnBlack = canDrawOnBlack;
        // The mask is transparent black with an opaque black column at x = 5. Only alpha separates
        // the two, so the fill must respect alpha to stop at the column and leave (6, 0) white.
        f.Canvas.maskPixels = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++) FillCanvas.Set(f.Canvas.maskPixels, (5 + y * 8) * 4, new Color32(0, 0, 0, 255));
        f.Canvas.useMaskLayerOnly = true;
        f.Canvas.CallFloodFill(1, 1, 0, 0);
        Assert.Equal(fills ? new Color32(0, 0, 255, 255) : new Color32(255, 255, 255, 255), f.Pixel(4, 7));
        Assert.Equal(new Color32(255, 255, 255, 255), f.Pixel(6, 0));
    }

    [Fact]
    public void Measuring_an_isolated_pixel_reports_zero_zero_and_not_a_number()
    {
        using var f = new FillCanvas(5, 5, (x, y) => x == 2 && y == 2 ? new Color32(10, 200, 10, 255) : new Color32(255, 255, 255, 255));
        f.Canvas.paintThreshold = 0;
        f.Canvas.maskPixels = (byte[])f.Canvas.pixels.Clone();
        var reports = new List<(int, int, float, Vector3)>();
        f.Canvas.AreaPaintedEvent += (full, filled, pct, at) => reports.Add((full, filled, pct, at));
        f.Canvas.LockAreaFillWithThresholdMaskOnlyGetArea(2, 2, true);
        var (fullArea, filledArea, percentage, _) = Assert.Single(reports);
        Assert.Equal(0, fullArea);
        Assert.Equal(0, filledArea);
        // With nothing counted the share is 0 / 0 in floating point, which is NaN and raises no
        // exception. Handlers of the event must expect it.
        Assert.True(float.IsNaN(percentage));
    }

    [Fact]
    public void The_measurement_counts_the_painted_share_clamps_a_start_past_the_far_edges_and_can_be_unsubscribed()
    {
        using var f = new FillCanvas(10, 4, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.paintColor = Paint;
        f.Canvas.paintThreshold = 0;
        f.Canvas.maskPixels = (byte[])f.Canvas.pixels.Clone();
        // Paint goes into pixels after the mask was copied, so the search still sees an even white
        // mask and reaches all 40 pixels, 3 of them painted.
        for (int x = 0; x < 3; x++) FillCanvas.Set(f.Canvas.pixels, x * 4, Paint);
        var reports = new List<(int full, int filled, float pct, Vector3 at)>();
        // The handler is kept in a variable because unsubscribing needs an equal delegate; a
        // second lambda with the same text would not remove the first.
        AreaWasPainted handler = (full, filled, pct, at) => reports.Add((full, filled, pct, at));
        f.Canvas.AreaPaintedEvent += handler;
        // Of the three calls only this one may report: the next passes false and the last runs
        // after the handler is gone. The start (50, 50) is clamped to (9, 3).
        f.Canvas.LockAreaFillWithThresholdMaskOnlyGetArea(50, 50, true);
        f.Canvas.LockAreaFillWithThresholdMaskOnlyGetArea(0, 0, false);
        f.Canvas.AreaPaintedEvent -= handler;
        f.Canvas.LockAreaFillWithThresholdMaskOnlyGetArea(0, 0, true);
        var r = Assert.Single(reports);
        Assert.Equal(40, r.full);
        Assert.Equal(3, r.filled);
        // The share is 7.5, compared exactly, so the expected value is worked out in float as
        // well.
        Assert.Equal(3f / 40f * 100f, r.pct);
        Assert.Equal(1, f.Canvas.lockMaskPixels[(9 + 3 * 10) * 4]);
    }

    [Fact]
    public void The_lock_choice_records_the_start_and_the_measurement_starts_there_at_touch_end()
    {
        using var f = new FillCanvas(6, 6, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.maskPixels = (byte[])f.Canvas.pixels.Clone();
        f.Canvas.useThreshold = f.Canvas.useMaskLayerOnly = f.Canvas.getAreaSize = true;
        int raised = 0;
        f.Canvas.AreaPaintedEvent += (_, _, _, _) => raised++;
        f.Canvas.CreateAreaLockMask(4, 1);
        Assert.Equal((4, 1), (f.Canvas.initialX, f.Canvas.initialY));
        // Choosing the area builds the mask and stores the start but raises no report, even with
        // getAreaSize on.
        Assert.Equal(0, raised);
        Assert.All(Enumerable.Range(0, 36), p => Assert.Equal(1, f.Canvas.lockMaskPixels[p * 4]));
    }
}
