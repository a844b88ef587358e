/*
 * Tests what the brushes of HuevoraManager write into its pixel buffers: pencil discs, the soft
 * brush, stamped stencils, lines made of stamps, and the sizes and rotated copies that feed them.
 * A test usually builds a PaintingScene, sets the brush fields, calls one drawing method and
 * compares pixels with clearPixels. The buffers hold four bytes a pixel, row after row, so pixel
 * (x, y) starts at byte (x + y * width) * 4. Painted pixels are also expected in toSavePixels,
 * except for DrawPoint. Stencil tests must load a stencil before they stamp, because stamping
 * reads the loaded bytes and not the textures.
 */
using System.Numerics;
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

public sealed class BrushTests
{
    /// <summary>
    /// Has to differ from the canvas colours in use, since a pixel painted in its own clear colour
    /// would not count as changed.
    /// </summary>
    private static readonly Color32 Paint = new(10, 20, 30, 255);

    /// <summary>A canvas of the band colour with a stripe of transparent pixels (x = y + 5).</summary>
    private static Texture2D Striped(int w, int h)
    {
        var t = new Texture2D(w, h, "striped");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x == y + 5 ? new Color32(170, 220, 255, 0) : PaintingScene.Band);
        return t;
    }

    /// <summary>
    /// Black at the given alpha. Despite the name it also makes faint canvases (alpha 50) and faint
    /// stencils (alpha 1).
    /// </summary>
    private static Texture2D Opaque(int w, int h, byte alpha = 255)
    {
        var t = new Texture2D(w, h, "stencil");
        t.Fill(new Color32(0, 0, 0, alpha));
        return t;
    }

    /// <summary>Every rotated slot holds the same small stencil, and it is loaded.</summary>
    private static void UseStencil(HuevoraManager c, Texture2D stencil)
    {
        // With the same texture in all slots, a change to the next rotated copy in the middle of a
        // test cannot alter the outcome. The rotator and the counter go back to 0 before the read,
        // so loading starts at slot 0 with a full run of stamps ahead.
        for (int i = 0; i < c.RotatedTextures.Length; i++) c.RotatedTextures[i] = stencil;
        c.BrushTextureRotator = 0;
        c.CurrentCounter = 0;
        c.ReadCurrentCustomBrush();
    }

    /// <summary>
    /// Finds painted pixels by comparing the live buffer with the clear one, so both must be equal
    /// before the drawing under test. One differing byte of the four is enough.
    /// </summary>
    private static HashSet<(int X, int Y)> Changed(HuevoraManager c)
    {
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < c.texHeight; y++)
            for (int x = 0; x < c.texWidth; x++)
            {
                int o = (x + y * c.texWidth) * 4;
                for (int k = 0; k < 4; k++)
                    if (c.pixels[o + k] != c.clearPixels[o + k]) { set.Add((x, y)); break; }
            }
        return set;
    }

    /// <summary>The hard pencil's rule, cell by cell: the scan of brushSizeX4 cells, rows of brushSizeX1.</summary>
    private static HashSet<(int X, int Y)> PencilCells(HuevoraManager c, int x, int y)
    {
        var set = new HashSet<(int, int)>();
        // The cell number gives column and row from the disc's top-left scan corner. With
        // brushSize 7 and rows of 14, cell 0 is (-7, -7), which is dropped as 98 > 49, and cell
        // 105 is (0, 0), the centre. The offsets end at +6, so the disc reaches one cell less far
        // on the positive side.
        for (int i = 0; i < c.brushSizeX4; i++)
        {
            int dx = i % c.brushSizeX1 - c.brushSize, dy = i / c.brushSizeX1 - c.brushSize;
            if (dx * dx + dy * dy > c.brushSizeXbrushSize) continue;
            int px = x + dx, py = y + dy;
            if (px < 0 || py < 0 || px >= c.texWidth || py >= c.texHeight) continue;
            // Transparency is read from the clear pixels, which drawing leaves alone, so earlier
            // strokes cannot change which cells may be painted.
            if (c.clearPixels[(px + py * c.texWidth) * 4 + 3] == 0) continue;
            set.Add((px, py));
        }
        return set;
    }

    [Fact]
    public void Pencil_at_a_corner_paints_the_quarter_disc_inside_and_skips_transparent_pixels()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetCanvasImage(Striped(120, 120), 0);
        // Choosing the mode is what sets the radius of 50 and the values derived from it: 2 × 50,
        // 50² and 4 × 50².
        c.SetDrawMode(0, false);
        Assert.Equal((50, 100, 2500, 10000), (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4));
        c.paintColor = Paint;

        c.DrawCircle(0, 0);

        var painted = Changed(c);
        int expected = 0;
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 120; x++)
            {
                // The scan covers offsets -50 to 49, so around (0, 0) the cells 0 to 49 remain on
                // both axes. Cell (50, 0) meets the circle rule but lies outside the scan.
                bool inDisc = x <= 49 && y <= 49 && x * x + y * y <= 2500;
                bool transparent = x == y + 5;
                var p = PaintingScene.PixelAt(c.pixels, 120, x, y);
                var saved = PaintingScene.PixelAt(c.toSavePixels, 120, x, y);
                if (inDisc && !transparent)
                {
                    expected++;
                    Assert.Equal(Paint, p);
                    Assert.Equal(Paint, saved);
                }
                else
                {
                    Assert.Equal(PaintingScene.PixelAt(c.clearPixels, 120, x, y), p);
                    // This is the marker of a save-layer pixel that holds no paint; the striped
                    // canvas has no opaque white, so its whole save layer starts out as this
                    // value.
                    Assert.Equal(new Color32(225, 255, 255, 1), saved);
                }
            }
        Assert.Equal(expected, painted.Count);
        // The area of a quarter disc of radius 50 is about 1963. The range catches a wrong rule in
        // the loop above, which the equality of the two counts would not show.
        Assert.InRange(expected, 1900, 2000);
    }

    /// <summary>
    /// The four sizes need not fit together. In the row 40, 48, 576, 96 the scan holds two rows, at
    /// heights -40 and -39, and 39² = 1521 is above 576, so nothing is painted. In the row 12, 30,
    /// 200, 700 the scan stops after 10 cells of its 24th row, so that row is painted for offsets
    /// -8 to -3 only.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 2500, 10000)]
    [InlineData(1, 2, 1, 4)]
    [InlineData(7, 14, 49, 196)]
    [InlineData(40, 48, 576, 96)] // the sizes a canvas starts with, before any set-up
    [InlineData(12, 30, 200, 700)]
    public void Pencil_rows_paint_exactly_the_cells_of_the_scan(int r, int side, int rr, int cells)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetCanvasImage(Striped(90, 70), 0);
        // The mode is assigned directly, because SetDrawMode would set the brush sizes itself.
        c.drawMode = HuevoraManager.DrawMode.ShapeLines;
        (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4) = (r, side, rr, cells);
        // Seeding from the row's own numbers gives the same positions on each run.
        var rng = new Random(r * 31 + side);
        for (int k = 0; k < 40; k++)
        {
            // Centres fall up to 60 beyond the 90 × 70 canvas on all sides, which covers clipped
            // stamps and stamps wholly outside.
            int x = rng.Next(-60, 150), y = rng.Next(-60, 130);
            // Puts the canvas back so that Changed sees this stamp alone and not the ones before
            // it.
            Buffer.BlockCopy(c.clearPixels, 0, c.pixels, 0, c.pixels.Length);
            c.paintColor = Paint;
            c.DrawCircle(x, y);
            Assert.Equal(PencilCells(c, x, y), Changed(c));
        }
    }

    [Fact]
    public void Soft_brush_fades_from_the_paint_at_the_centre_to_the_canvas_at_the_rim()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = s.Inner!;
        (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4) = (20, 40, 400, 1600);
        c.paintColor = new Color32(0, 100, 200, 255);

        c.DrawCircle(200, 100);

        var centre = PaintingScene.PixelAt(c.pixels, 400, 200, 100);
        Assert.InRange(centre.R, 0, 1);
        Assert.InRange(centre.G, 99, 100);
        Assert.InRange(centre.B, 199, 200);
        // Half way out, half way between white and the paint.
        var half = PaintingScene.PixelAt(c.pixels, 400, 210, 100);
        // Ten pixels out on a radius of 20 is an even mix: red (0 + 255) / 2 = 127.5, green (100 +
        // 255) / 2 = 177.5, blue (200 + 255) / 2 = 227.5. The ranges leave room for rounding.
        Assert.InRange(half.R, 126, 128);
        Assert.InRange(half.G, 176, 178);
        Assert.InRange(half.B, 226, 228);
        // Column 221 is 21 away from the centre, just past the rim.
        Assert.Equal(PaintingScene.PixelAt(c.clearPixels, 400, 221, 100), PaintingScene.PixelAt(c.pixels, 400, 221, 100));
        for (int x = 180; x < 220; x++)
            Assert.Equal(PaintingScene.PixelAt(c.pixels, 400, x, 100), PaintingScene.PixelAt(c.toSavePixels, 400, x, 100));
    }

    [Fact]
    public void Soft_brush_leaves_transparent_pixels_alone()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = s.Inner!;
        (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4) = (30, 60, 900, 3600);
        c.paintColor = Paint;
        c.DrawCircle(5, 5);
        // The alpha comes from clearPixels because the draw may have overwritten the one in
        // pixels.
        Assert.DoesNotContain(Changed(c), p => c.clearPixels[(p.X + p.Y * 400) * 4 + 3] == 0);
    }

    /// <summary>
    /// The last column lists positions along the walked line, counted from 0. Low quality with
    /// spacing 6 or 7 stamps the second, fourth and sixth point; high quality or spacing 0 stamps
    /// them all. A line of a single point is therefore stamped in high quality and left blank in
    /// low quality.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 13, 12, false, 6, new[] { 1, 3, 5 })]
    [InlineData(10, 10, 13, 12, false, 7, new[] { 1, 3, 5 })]
    [InlineData(10, 10, 13, 12, true, 6, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(13, 12, 10, 10, true, 6, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(10, 10, 10, 10, true, 6, new[] { 0 })]
    [InlineData(10, 10, 10, 10, false, 6, new int[0])]
    [InlineData(10, 10, 13, 12, false, 0, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Lines_are_4_connected_and_stamp_by_the_cadence(int x0, int y0, int x1, int y1, bool hi, int div4, int[] stamped)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetCanvasImage(Opaque(30, 30, alpha: 50), 0);
        c.drawMode = HuevoraManager.DrawMode.CustomBrush;
        c.hiQualityBrush = hi;
        c.brushSizeDiv4 = div4;
        c.paintColor = new Color32(0, 0, 255, 255);
        // A stencil of one pixel has a half width of 0, so a stamp changes exactly the point the
        // line visits.
        UseStencil(c, Opaque(1, 1));

        // The added fractions must be dropped and not rounded: 10.7 has to become 10 and 13.9 has
        // to become 13.
        c.DrawLineWithBrush(new Vector2(x0 + 0.7f, y0 + 0.2f), new Vector2(x1 + 0.9f, y1 + 0.5f));

        // The points a 4-connected line from (10, 10) to (13, 12) visits, in order.
        (int, int)[] visited = [(10, 10), (11, 10), (11, 11), (12, 11), (13, 11), (13, 12)];
        // The line walked backwards is not the mirror of the forward one: it passes (12, 12),
        // where the forward line passes (13, 11). The order of the end points therefore matters.
        if (x0 == x1) visited = [(10, 10)];
        else if (x0 > x1) visited = [(13, 12), (12, 12), (12, 11), (11, 11), (10, 11), (10, 10)];
        // Checks the tables above, not the canvas: neighbouring points must differ by one step on
        // one axis.
        for (int i = 1; i < visited.Length; i++)
            Assert.Equal(1, Math.Abs(visited[i].Item1 - visited[i - 1].Item1) + Math.Abs(visited[i].Item2 - visited[i - 1].Item2));
        Assert.Equal(stamped.Select(i => visited[i]).ToHashSet(), Changed(c));
    }

    /// <summary>
    /// Three quarters of 255 is 191.25 and of 254 is 190.5, written as 191 and 190, so the fraction
    /// is cut off. The inner canvas takes the paint's alpha unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, 255, 191)]
    [InlineData(true, 254, 190)]
    [InlineData(false, 255, 255)]
    [InlineData(false, 254, 254)]
    public void Stencil_writes_three_quarters_of_the_alpha_on_the_outline_canvas_only(bool outline, byte alpha, byte written)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = outline ? s.Outline : s.Inner!;
        c.drawMode = HuevoraManager.DrawMode.CustomBrush;
        // Faint stencil pixels count as fully on.
        UseStencil(c, Opaque(3, 3, alpha: 1));
        c.paintColor = new Color32(0, 0, 0, alpha);

        c.DrawCustomBrushOutline(200, 100);

        var expected = new Color32(0, 0, 0, written);
        Assert.Equal(9, Changed(c).Count);
        Assert.Equal(expected, PaintingScene.PixelAt(c.pixels, 400, 200, 100));
        Assert.Equal(expected, PaintingScene.PixelAt(c.toSavePixels, 400, 200, 100));
    }

    /// <summary>
    /// A 3 × 3 stencil starts one pixel before the point, so x = 10 gives column 9. At the far
    /// edges the start is held at the canvas size less 3: 100 - 3 = 97 and 60 - 3 = 57. Columns may
    /// start at 0 but rows start at 1 at the lowest, so y = 0, 1 and 2 all give row 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 9, 1)]
    [InlineData(10, 1, 9, 1)]
    [InlineData(10, 2, 9, 1)]
    [InlineData(0, 10, 0, 9)]
    [InlineData(1, 10, 0, 9)]
    [InlineData(99, 10, 97, 9)]
    [InlineData(10, 59, 9, 57)]
    [InlineData(50, 30, 49, 29)]
    public void Stencil_is_pushed_inside_the_canvas_and_never_onto_row_0(int px, int py, int bx, int by)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetCanvasImage(Opaque(100, 60, alpha: 50), 0);
        c.drawMode = HuevoraManager.DrawMode.CustomBrush;
        UseStencil(c, Opaque(3, 3));
        c.paintColor = Paint;

        c.DrawCustomBrushOutline(px, py);

        var expected = new HashSet<(int, int)>();
        for (int y = by; y < by + 3; y++)
            for (int x = bx; x < bx + 3; x++) expected.Add((x, y));
        Assert.Equal(expected, Changed(c));
    }

    [Fact]
    public void Stencil_skips_transparent_canvas_and_stencil_pixels()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetCanvasImage(Striped(60, 60), 0);
        c.drawMode = HuevoraManager.DrawMode.CustomBrush;
        var ring = Opaque(21, 21);
        // Stencil pixel (10, 10) lands on canvas pixel (30, 30). The stripe is at column 35 on
        // that row, so the hole and the stripe do not overlap and can be subtracted separately
        // below.
        ring.SetPixel(10, 10, new Color32(255, 255, 255, 0));
        UseStencil(c, ring);
        c.paintColor = Paint;

        c.DrawCustomBrushOutline(30, 30);

        var painted = Changed(c);
        Assert.DoesNotContain((30, 30), painted);
        Assert.DoesNotContain(painted, p => p.X == p.Y + 5);
        // The square covers 20 … 40 both ways; the stripe crosses it on rows 20 … 35.
        Assert.Equal(21 * 21 - 1 - 16, painted.Count);
    }

    [Fact]
    public void A_stencil_without_bytes_paints_nothing()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // The width and height still claim 5 × 5, so the draw has to notice the empty byte array
        // before it indexes into it.
        c.customBrushBytes = [];
        c.customBrushWidth = c.customBrushHeight = 5;
        c.CurrentCounter = 0;
        c.DrawCustomBrushOutline(200, 100);
        Assert.Empty(Changed(c));
    }

    [Fact]
    public void Stencil_takes_the_next_rotated_copy_every_26_stamps_and_wraps()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.drawMode = HuevoraManager.DrawMode.CustomBrush;
        // Slot i gets a texture i + 1 wide, so the loaded width tells which slot was read.
        for (int i = 0; i < c.RotatedTextures.Length; i++) c.RotatedTextures[i] = Opaque(i + 1, 1);
        c.BrushTextureRotator = 9;
        c.CurrentCounter = 0;
        c.ReadCurrentCustomBrush();
        Assert.Equal(10, c.customBrushWidth);
        // The rotator now stands one past the last slot; the wrap happens at the next load, not
        // here.
        Assert.Equal(10, c.BrushTextureRotator);

        for (int k = 0; k < 25; k++) c.DrawCustomBrushOutline(200, 100);
        Assert.Equal(10, c.customBrushWidth);
        // The 26th stamp loads the next copy: the rotator wraps to slot 0, one pixel wide, and
        // moves on to 1.
        c.DrawCustomBrushOutline(200, 100);
        Assert.Equal(1, c.customBrushWidth);
        Assert.Equal(1, c.BrushTextureRotator);
        Assert.Equal(0, c.customBrushWidthHalf);
        // The largest start column and row depend on the stencil's size, so they have to be worked
        // out again with each load.
        Assert.Equal(400 - 1, c.texWidthMinusCustomBrushWidth);
        Assert.Equal(200 - 1, c.texHeightMinusCustomBrushHeight);
    }

    /// <summary>
    /// Low-quality spacing is the radius divided by 4 and rounded down: 50 gives 12, 33 gives 8, 70
    /// gives 17. A table entry of 0, or an empty table, falls back to the tool's own size, such as
    /// 80 on grid 1 of the outline canvas. The eraser keeps a radius of 50 whatever the tool size,
    /// and an inner canvas on grid 0 ignores its table and takes 70.
    /// </summary>
    [Theory]
    // mode, outline, tool grid, table of per-picture sizes, picture → tool size and radius, spacing (low, high quality)
    [InlineData("Eraser", true, 1, "", 0, 80, 50, 12, 0)]
    [InlineData("Eraser", true, 0, "", 0, 40, 50, 12, 0)]
    [InlineData("Pattern", true, 0, "", 0, 40, 40, 10, 0)]
    [InlineData("Pattern", true, 1, "0,33", 0, 80, 80, 20, 0)]
    [InlineData("Pattern", true, 1, "0,33", 1, 33, 33, 8, 0)]
    [InlineData("Pattern", true, 2, "25", 0, 25, 25, 6, 0)]
    [InlineData("Pattern", false, 1, "0", 0, 120, 120, 30, 0)]
    [InlineData("Pattern", false, 3, "44", 0, 44, 44, 11, 0)]
    [InlineData("Pattern", false, 0, "44", 0, 70, 70, 17, 0)]
    public void Brush_size_comes_from_the_tool_the_picture_and_the_mode(
        string mode, bool outline, int grid, string table, int picture, int size, int radius, int lowSpacing, int highSpacing)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = outline ? s.Outline : s.Inner!;
        int[] sizes = table.Length == 0 ? [] : table.Split(',').Select(int.Parse).ToArray();
        // The value 99 goes into the table that must not be read, so picking the wrong one would
        // show up as a size of 99.
        if (outline)
        {
            // Pencil and brush read their own tables.
            s.Character.pencilS = grid is 0 or 2 ? sizes : [99];
            s.Character.brushS = grid is 0 or 2 ? [99] : sizes;
        }
        else s.Character.InnerBrush = sizes;
        SwitchToolsSubGrid.currentIndex = grid;
        c.ShapeIndex = picture;
        c.drawMode = Enum.Parse<HuevoraManager.DrawMode>(mode);

        foreach (bool hi in new[] { false, true })
        {
            // Quality must be set before ChangeBrushSize, which works out the spacing from it; the
            // sizes are expected to be the same in both rounds.
            c.hiQualityBrush = hi;
            c.ChangeBrushSize();
            Assert.Equal(size, c.BrushSize_Custom);
            Assert.Equal((radius, 2 * radius, radius * radius, 4 * radius * radius), (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4));
            Assert.Equal(hi ? highSpacing : lowSpacing, c.brushSizeDiv4);
        }
    }

    [Fact]
    public void Stencil_preparation_scales_the_brush_and_fills_shuffled_rotations()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // The bar sits off centre, so each turn of it gives a different picture.
        var bar = new Texture2D(40, 40, "bar");
        for (int y = 10; y < 14; y++)
            for (int x = 4; x < 36; x++) bar.SetPixel(x, y, new Color32(0, 0, 0, 255));
        c.customBrushes![c.selectedBrush] = bar;
        // The size has to be in place before SetDrawMode, which scales the brush to it.
        s.Handler.PencilSizeForOutline = 20;
        SwitchToolsSubGrid.currentIndex = 0;

        c.SetDrawMode(1, false);

        var scaled = c.customBrushes[c.selectedBrush];
        Assert.Equal((20, 20), (scaled.Width, scaled.Height));
        Assert.Same(scaled, c.currentPattern);
        Assert.Equal((50, 6), (c.brushSize, c.brushSizeDiv4));
        // A bare manager rebuilds the ten copies in plain order, slot k turned by 8 × k degrees,
        // as a measure for the shuffled ones.
        var reference = new HuevoraManager { RotatedTextures = Enumerable.Range(0, 10).Select(_ => new Texture2D(1, 1)).ToArray() };
        for (int k = 0; k < 10; k++) reference.RotateImage(scaled, 8 * k, k);
        // Sorting the contents lets the two sets be compared without regard to which slot holds
        // which rotation.
        var want = reference.RotatedTextures.Select(t => Convert.ToHexString(t.GetRawTextureData())).OrderBy(x => x).ToArray();
        var got = c.RotatedTextures.Select(t => Convert.ToHexString(t.GetRawTextureData())).OrderBy(x => x).ToArray();
        Assert.Equal(want, got);
        // Without ten different pictures, the search for slot positions below could not tell the
        // slots apart.
        Assert.Equal(10, want.Distinct().Count());
        var order = c.RotatedTextures.Select(t => Array.FindIndex(reference.RotatedTextures, r => r.GetRawTextureData().AsSpan().SequenceEqual(t.GetRawTextureData()))).ToArray();
        Assert.NotEqual(Enumerable.Range(0, 10).ToArray(), order);
    }

    [Fact]
    public void Inner_canvases_use_brush_3_in_the_default_mode()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = s.Inner!;
        s.Handler.PencilSizeForInner = 12;
        // The radius already held is kept in this mode and the rest follows from it: 2 × 33 = 66,
        // 33² = 1089 and 4 × 1089 = 4356. The stencil takes its size of 12 from the handler
        // instead.
        c.brushSize = 33;
        var before = c.customBrushes![0];

        c.SetDrawMode(0, false);

        Assert.Equal((12, 12), (c.customBrushes[3].Width, c.customBrushes[3].Height));
        Assert.Same(before, c.customBrushes[0]);
        Assert.Equal((33, 66, 1089, 4356, 7), (c.brushSize, c.brushSizeX1, c.brushSizeXbrushSize, c.brushSizeX4, c.brushSizeDiv4));
        Assert.All(c.RotatedTextures, t => Assert.Equal(12, t.Width));
    }

    [Fact]
    public void Rotation_by_0_copies_and_turned_corners_come_out_transparent()
    {
        var picture = new Texture2D(9, 9, "p");
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++) picture.SetPixel(x, y, new Color32((byte)(x * 20), (byte)(y * 20), 7, 255));
        var c = new HuevoraManager { RotatedTextures = [new Texture2D(1, 1), new Texture2D(1, 1)] };

        c.RotateImage(picture, 0, 0);
        c.RotateImage(picture, 45, 1);

        Assert.Equal(picture.GetRawTextureData(), c.RotatedTextures[0].GetRawTextureData());
        var turned = c.RotatedTextures[1];
        Assert.Equal((9, 9), (turned.Width, turned.Height));
        // The corners lie about 5.7 from the centre (4, 4). Turned by 45 degrees, their source
        // point falls outside the 9 × 9 picture, so there is nothing to copy.
        Assert.Equal(new Color32(0, 0, 0, 0), turned.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), turned.GetPixel32(8, 8));
        Assert.Equal(picture.GetPixel32(4, 4), turned.GetPixel32(4, 4));
    }

    [Fact]
    public void Rotating_a_slot_onto_itself_samples_the_picture_as_it_was()
    {
        var picture = new Texture2D(6, 6, "p");
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++) picture.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), 0, 255));
        var fresh = new HuevoraManager { RotatedTextures = [new Texture2D(1, 1)] };
        // Works on a clone so that the picture is still unturned for the second run.
        fresh.RotateImage(picture.Clone(), 24, 0);
        var self = new HuevoraManager { RotatedTextures = [picture] };

        // Source and target are the same texture here. Writing while sampling would read pixels
        // that had already been turned, and the result would differ from the fresh one.
        self.RotateImage(picture, 24, 0);

        Assert.Equal(fresh.RotatedTextures[0].GetRawTextureData(), self.RotatedTextures[0].GetRawTextureData());
    }

    [Fact]
    public void DrawPoint_writes_the_colour_but_not_the_alpha_nor_the_save_layer()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.paintColor = new Color32(1, 2, 3, 4);
        // DrawPoint takes a byte offset, not a pixel number: (7 + 100 × 400) × 4 = 160028.
        int o = (7 + 100 * 400) * 4;
        byte alpha = c.pixels[o + 3];
        c.DrawPoint(o);
        // Offsets just before the start and just past the end must be ignored without an exception
        // or a changed pixel.
        c.DrawPoint(-4);
        c.DrawPoint(c.pixels.Length);
        Assert.Equal(new Color32(1, 2, 3, alpha), PaintingScene.PixelAt(c.pixels, 400, 7, 100));
        Assert.Single(Changed(c));
        Assert.Equal(c.toSaveClearPixels, c.toSavePixels);
    }
}
