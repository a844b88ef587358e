/*
 * Checks the completion decision at three levels: the pixel count against a plain loop, the limit
 * on bare numbers, and whole canvases built by QuadLayersSequenceFixture. The canvas tests wait
 * until painting is possible, prepare mode, flags or pixels, and then trigger a check, a save or
 * traced strokes. They read the outcome from LoadNextImage, the layer file, the collider and the
 * flags. PaintAllBut prepares an exact dark count, and Min and Max hold the dark range that the
 * counting tests share.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>When a picture counts as coloured: the dark-pixel count, the limit, and the mode rules.</summary>
public sealed class CompletionTests
{
    /// <summary>
    /// Both ends are inclusive, and alpha is 255 at both, so only fully opaque pixels with every
    /// colour channel at 50 or less fall inside.
    /// </summary>
    private static readonly Color32 Min = new(0, 0, 0, 255), Max = new(50, 50, 50, 255);

    /// <summary>
    /// Independent yardstick for CountPixelsInRange: four bytes per pixel in R, G, B, A order,
    /// inclusive limits, and 0 for an empty array.
    /// </summary>
    private static int ReferenceCount(byte[] p, Color32 lo, Color32 hi)
    {
        int n = 0;
        for (int o = 0; o + 3 < p.Length; o += 4)
            if (p[o] >= lo.R && p[o] <= hi.R && p[o + 1] >= lo.G && p[o + 1] <= hi.G && p[o + 2] >= lo.B && p[o + 2] <= hi.B && p[o + 3] >= lo.A && p[o + 3] <= hi.A)
                n++;
        return n;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    [InlineData(33, 6)]
    [InlineData(1021, 7)]
    [InlineData(200 * 120, 8)]
    public void The_dark_count_matches_a_pixel_by_pixel_count(int pixelCount, int seed)
    {
        // The seed is fixed per row, so a failing length reproduces with the same bytes.
        var rng = new Random(seed);
        var bytes = new byte[pixelCount * 4];
        // Mostly values around the limits, so every channel boundary is crossed.
        byte[] interesting = [0, 1, 49, 50, 51, 52, 128, 200, 253, 254, 255];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = interesting[rng.Next(interesting.Length)];

        Assert.Equal(ReferenceCount(bytes, Min, Max), HuevoraManager.CountPixelsInRange(bytes, Min, Max));
        // Each channel gets a different range here (red 49 to 254, green 0 to 255, blue 51 to 255,
        // alpha 200 to 254), so mixing up channels or ignoring an upper limit would change the
        // count.
        var wide = new Color32(49, 0, 51, 200);
        var high = new Color32(254, 255, 255, 254);
        Assert.Equal(ReferenceCount(bytes, wide, high), HuevoraManager.CountPixelsInRange(bytes, wide, high));
    }

    [Theory]
    [InlineData(50, 50, 50, 255, true)]
    [InlineData(0, 0, 0, 255, true)]
    [InlineData(51, 0, 0, 255, false)]
    [InlineData(0, 51, 0, 255, false)]
    [InlineData(0, 0, 51, 255, false)]
    [InlineData(20, 20, 20, 254, false)]
    [InlineData(20, 20, 20, 0, false)]
    public void A_dark_pixel_is_opaque_and_dark_in_every_channel(byte r, byte g, byte b, byte a, bool dark)
    {
        // Lone pixel in a vector-sized run of light ones, at the end where the scalar tail counts it.
        var pixels = Enumerable.Repeat(new Color32(255, 255, 255, 255), 37).ToArray();
        pixels[3] = new Color32(r, g, b, a);
        pixels[36] = new Color32(r, g, b, a);

        // Two copies were planted, so a result of 1 would mean that one of the two positions is
        // missed.
        Assert.Equal(dark ? 2 : 0, HuevoraManager.CountPixelsInRange(pixels, Min, Max));
    }

    /// <summary>
    /// The allowed share shrinks with size while the allowed count still grows: four times the area
    /// (10000 to 40000) only doubles the count, from 258 to 517. An area of 0 never passes, even
    /// with no dark pixels.
    /// </summary>
    [Theory]
    [InlineData(258, 10000, true)]
    [InlineData(259, 10000, false)]
    [InlineData(0, 10000, true)]
    [InlineData(517, 40000, true)]
    [InlineData(518, 40000, false)]
    [InlineData(0, 0, false)]
    [InlineData(5, 0, false)]
    public void The_limit_falls_with_the_square_root_of_the_area(int dark, int area, bool passes)
    {
        Assert.Equal(passes, HuevoraManager.IsBelowThreshold(dark, area, HuevoraManager.CompletionThreshold(area)));
    }

    /// <summary>Leaves <paramref name="dark"/> dark line pixels on an otherwise coloured canvas.</summary>
    private static void PaintAllBut(HuevoraManager canvas, int dark)
    {
        var data = canvas.drawingTexture!.GetRawTextureData();
        for (int o = 0; o < data.Length; o += 4)
        {
            int i = o / 4;
            // Dark pixels cycle through the range: i = 0 gives (0, 0, 50), i = 50 gives (50, 50,
            // 0), and i = 51 starts over. The coloured ones are (200, 200, 30), whose blue alone
            // is in the dark range, so a count that looked only at blue would be wrong.
            byte v = i < dark ? (byte)(i % 51) : (byte)200;
            data[o] = v; data[o + 1] = v; data[o + 2] = (byte)(i < dark ? 50 - i % 51 : 30); data[o + 3] = 255;
        }
    }

    [Theory]
    [InlineData(258, true)]
    [InlineData(259, false)]
    public void On_the_canvas_258_dark_pixels_in_10000_complete_the_picture_and_259_do_not(int dark, bool complete)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        // Pins the area, so that the limit falls between 258 and 259 whatever the fixture's own
        // line measures.
        canvas.totalLightBluePixels = 10000;
        canvas.IsAbleToSaveGame = true;
        PaintAllBut(canvas, dark);
        int bursts = canvas.colorfill_complete!.PlayCount;

        // No frame is stepped before the asserts, so the decision and the save must already have
        // happened when StartRoutine returns.
        canvas.StartRoutine(canvas.TakeScreenShot());

        Assert.Equal(complete, canvas.LoadNextImage);
        Assert.False(canvas.IsAbleToSaveGame);
        Assert.Equal(complete, File.Exists(fx.LayerFile(0)));
        Assert.Equal(!complete, canvas.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(bursts + (complete ? 1 : 0), canvas.colorfill_complete.PlayCount);
        Assert.False(canvas.isBackButtonUsed);
    }

    /// <summary>
    /// After a completed fill no collider is found at all; after a completed sticker it is still
    /// there but disabled; brush and eraser leave it enabled because nothing completes.
    /// </summary>
    [Theory]
    [InlineData(HuevoraManager.DrawMode.FloodFill, true, false)]
    [InlineData(HuevoraManager.DrawMode.FloodFillPattern, true, false)]
    [InlineData(HuevoraManager.DrawMode.Sticker, true, true)]
    [InlineData(HuevoraManager.DrawMode.Default, false, true)]
    [InlineData(HuevoraManager.DrawMode.Eraser, false, true)]
    public void Bucket_fills_and_stickers_always_complete_the_picture(HuevoraManager.DrawMode mode, bool complete, bool keepsCollider)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        canvas.drawMode = mode;
        // Set beforehand to show that completion clears it and that an incomplete check leaves it
        // alone.
        canvas.isBackButtonUsed = true;
        // Nothing painted: the whole line is still dark.
        Assert.Equal(28 * 100, HuevoraManager.CountPixelsInRange(canvas.drawingTexture!.GetRawTextureData(), Min, Max));

        canvas.StartRoutine(canvas.TakeScreenShot());

        Assert.Equal(complete, canvas.LoadNextImage);
        Assert.Equal(complete, File.Exists(fx.LayerFile(0)));
        Assert.Equal(!complete, canvas.isBackButtonUsed);
        Assert.Equal(keepsCollider, canvas.GetComponent<MeshCollider>() is not null);
        if (keepsCollider) Assert.Equal(!complete, canvas.GetComponent<MeshCollider>()!.Enabled);
    }

    [Fact]
    public void With_nothing_to_colour_only_the_mode_rules_complete()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        canvas.totalLightBluePixels = 0;
        // No dark pixel remains, so the refusal below comes from the zero total and not from the
        // count.
        PaintAllBut(canvas, 0);

        canvas.StartRoutine(canvas.TakeScreenShot());
        Assert.False(canvas.LoadNextImage);

        canvas.AutoTakeScreenShot();
        Assert.True(canvas.LoadNextImage);
        Assert.True(File.Exists(fx.LayerFile(0)));
    }

    [Fact]
    public void A_finished_canvas_is_never_measured_again()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        canvas.isComplete = true;
        // A fill would otherwise complete regardless of the count, so LoadNextImage staying false
        // shows that isComplete is honoured first.
        canvas.drawMode = HuevoraManager.DrawMode.FloodFill;
        canvas.IsAbleToSaveGame = true;

        var check = canvas.StartRoutine(canvas.TakeScreenShot());
        canvas.AutoTakeScreenShot();

        Assert.False(canvas.LoadNextImage);
        Assert.True(canvas.IsAbleToSaveGame);
        Assert.False(File.Exists(fx.LayerFile(0)));
        // The check itself still waits for the end of the frame before it ends.
        Assert.True(check.IsRunning);
        fx.Host.Step();
        Assert.False(check.IsRunning);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Saving_the_last_outline_picture_switches_UI_input_off(int picture, bool inputStaysOn)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        canvas.ShapeIndex = picture;
        // The path has to move together with ShapeIndex, because the assert looks for the file of
        // that picture.
        canvas.SavePath = fx.LayerFile(picture);

        canvas.SaveGame();

        Assert.True(File.Exists(fx.LayerFile(picture)));
        Assert.Equal(inputStaysOn, canvas.eventS!.ActiveSelf);
        Assert.Equal(inputStaysOn, fx.E.UiInputOn);
    }

    [Fact]
    public void Tracing_the_whole_line_completes_the_picture_and_half_of_it_does_not()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        // The second trace starts where the first one stops, so the two halves leave no gap in the
        // line.
        int lineMid = (QuadLayersSequenceFixture.LineX0 + QuadLayersSequenceFixture.LineX1) / 2;

        fx.TraceLine(QuadLayersSequenceFixture.LineX0, lineMid);

        Assert.False(canvas.LoadNextImage);
        Assert.False(File.Exists(fx.LayerFile(0)));
        int left = HuevoraManager.CountPixelsInRange(canvas.drawingTexture!.GetRawTextureData(), Min, Max);
        // Fewer than the full 2800 shows that the strokes did paint; at least 1 shows that they
        // did not cover everything.
        Assert.InRange(left, 1, 28 * 100 - 1);

        fx.TraceLine(lineMid, QuadLayersSequenceFixture.LineX1);

        Assert.True(canvas.LoadNextImage);
        Assert.True(File.Exists(fx.LayerFile(0)));
        int remaining = HuevoraManager.CountPixelsInRange(canvas.drawingTexture.GetRawTextureData(), Min, Max);
        // Uses the canvas's own total here, not a pinned one, so the limit fits the line that was
        // really traced.
        Assert.True(HuevoraManager.IsBelowThreshold(remaining, canvas.totalLightBluePixels, HuevoraManager.CompletionThreshold(canvas.totalLightBluePixels)));
    }
}
