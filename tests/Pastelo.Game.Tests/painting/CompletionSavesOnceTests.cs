/*
 * Paints a known number of dark pixels onto a canvas, finishes it through the checked routine or
 * the automatic call, and compares the layer write counter with its value beforehand. The layer is
 * then loaded from disk and matched against the canvas pixels.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>A fill or a sticker that also passes the completion check completes twice over but writes its layer once.</summary>
public sealed class CompletionSavesOnceTests
{
    [Theory]
    // mode                                   line left dark  automatic
    [InlineData(HuevoraManager.DrawMode.FloodFill, 0, false)]
    [InlineData(HuevoraManager.DrawMode.FloodFillPattern, 0, false)]
    [InlineData(HuevoraManager.DrawMode.Sticker, 0, false)]
    [InlineData(HuevoraManager.DrawMode.FloodFill, 2800, false)]
    [InlineData(HuevoraManager.DrawMode.Default, 0, false)]
    [InlineData(HuevoraManager.DrawMode.FloodFill, 0, true)]
    [InlineData(HuevoraManager.DrawMode.FloodFill, 2800, true)]
    public void The_layer_is_written_once_and_holds_the_canvas(HuevoraManager.DrawMode mode, int dark, bool automatic)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        canvas.drawMode = mode;
        canvas.totalLightBluePixels = 10000;
        var data = canvas.drawingTexture!.GetRawTextureData();
        for (int o = 0; o < data.Length; o += 4)
        {
            // Pixel o / 4 is dark (10) below the requested count and light (200) from there on.
            // With 2800 dark pixels in 10000 the count alone cannot pass, so the mode or the
            // automatic call has to complete the picture.
            byte v = o / 4 < dark ? (byte)10 : (byte)200;
            data[o] = data[o + 1] = data[o + 2] = v;
            data[o + 3] = 255;
        }
        var writes = PasteloGame.State.LayerWrites;
        int before = writes.Written;

        if (automatic) canvas.AutoTakeScreenShot();
        else canvas.StartRoutine(canvas.TakeScreenShot());

        Assert.True(canvas.LoadNextImage);
        Assert.Equal(before + 1, writes.Written);
        Assert.Equal(canvas.pixels, SaveData.TryLoad(fx.LayerFile(0), fx.E.Log)!.savedPixels);
    }
}
