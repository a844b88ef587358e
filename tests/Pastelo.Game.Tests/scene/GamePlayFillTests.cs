/*
 * Taps the bucket on the colouring scene and watches both the canvas pixels and the reveal, whose
 * progress and starting point are read from the radial material. Open prepares either the plain or
 * the pattern bucket, Tap sends one press through the pointer, and MouseU and FillValue give the
 * numbers to compare. The tests cover a tap beside the line and a second tap while a reveal is
 * still running, where the two buckets differ.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>Bucket taps on the real colouring scene, through the pointer.</summary>
public sealed class GamePlayFillTests
{
    /// <summary>
    /// Without plainBucket the scene keeps the pattern mode that the bucket tool starts in.
    /// </summary>
    private static GamePlayDriver Open(bool plainBucket)
    {
        var d = new GamePlayDriver(tool: "bucket");
        Assert.True(d.WaitUntilPaintable());
        d.Host.Step(2);
        if (plainBucket)
        {
            d.E.Settings.SetString("FloodFillModeColor", "255,0,0,Red");
            d.Outline.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, false);
            Assert.Equal(HuevoraManager.DrawMode.FloodFill, d.Outline.drawMode);
        }
        return d;
    }

    /// <summary>
    /// Steps one frame pressed and one released, so a reveal started by the tap is already under
    /// way on return.
    /// </summary>
    private static void Tap(GamePlayDriver d, Vector2 pixel)
    {
        var s = d.ScreenOf(d.Outline, pixel.X, pixel.Y);
        d.Host.Down(s.X, s.Y);
        d.Host.Step();
        d.Host.Up();
        d.Host.Step();
    }

    /// <summary>The texture coordinate u of a tap at the centre of a canvas pixel.</summary>
    private static float MouseU(HuevoraManager c, Vector2 pixel) => (pixel.X + 0.5f) / c.texWidth;

    private static float FillValue(HuevoraManager c) => c.radialMat!.GetFloat(HuevoraManager.FILL_VALUE_ID);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_guide_band_changes_nothing(bool plainBucket)
    {
        using var d = Open(plainBucket);
        var canvas = d.Outline;
        // The band is translucent (alpha 3 to 99): it guides the pencil but takes no bucket.
        int band = Enumerable.Range(0, canvas.texWidth * canvas.texHeight).First(i => canvas.clearPixels[i * 4 + 3] is >= 3 and <= 99);
        // Cloned because canvas.pixels is the live array; comparing it with itself would always
        // pass.
        var pixels = (byte[])canvas.pixels.Clone();
        var overlay = (byte[])canvas.tex!.GetRawTextureData().Clone();
        // Turns the flat index back into x and y: in a picture 100 wide, index 250 is pixel (50,
        // 2).
        Tap(d, new Vector2(band % canvas.texWidth, band / canvas.texWidth));
        d.Host.Step(5);
        Assert.Equal(pixels, canvas.pixels);
        Assert.Equal(overlay, canvas.tex!.GetRawTextureData());
        Assert.False(canvas.fillAnimate);
        Assert.False(canvas.LoadNextImage);
    }

    [Fact]
    public void A_second_plain_bucket_tap_during_the_reveal_is_ignored()
    {
        using var d = Open(plainBucket: true);
        var canvas = d.Outline;
        var line = GamePlayDriver.LinePath(canvas, 24);
        Tap(d, line[0]);
        Assert.True(canvas.fillAnimate);
        float before = FillValue(canvas);
        var filled = (byte[])canvas.pixels.Clone();

        // A different colour makes an accepted second tap visible in the pixels, which must still
        // equal the first fill.
        d.E.Settings.SetString("FloodFillModeColor", "0,0,255,Blue");
        canvas.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, false);
        Tap(d, line[line.Count / 2]);
        // A restarted reveal would drop back to a low value, so growth shows that the first one
        // went on.
        Assert.True(FillValue(canvas) > before, "the reveal started again");
        Assert.Equal(filled, canvas.pixels);
        Assert.Equal(MouseU(canvas, line[0]), canvas.radialMat!.GetVector(HuevoraManager.MOUSE_VALUE_ID).X, 3);
        Assert.True(d.Host.StepUntil(() => canvas.LoadNextImage, 60));
    }

    [Fact]
    public void A_second_rainbow_bucket_tap_during_the_reveal_starts_another()
    {
        using var d = Open(plainBucket: false);
        var canvas = d.Outline;
        var line = GamePlayDriver.LinePath(canvas, 24);
        Tap(d, line[0]);
        d.Host.Step(2);
        float before = FillValue(canvas);
        Assert.True(before >= 0.2f);
        // The dark pixel farthest sideways from the first tap, so the two u coordinates differ
        // clearly when compared to three decimals.
        var second = line.MaxBy(p => Math.Abs(p.X - line[0].X));
        Tap(d, second);
        // The reveal now grows from the second tap, two steps at a time.
        Assert.Equal(MouseU(canvas, second), canvas.radialMat!.GetVector(HuevoraManager.MOUSE_VALUE_ID).X, 3);
        float after = FillValue(canvas);
        d.Host.Step();
        // The limit of 0.15 sits between the step of one reveal and that of two running together.
        Assert.True(FillValue(canvas) - after > 0.15f, "only one reveal is running");
        Assert.True(d.Host.StepUntil(() => canvas.LoadNextImage, 60));
    }
}
