/*
 * Follows the reveal that plays over the canvas once a bucket fill has changed the pixels. A fill
 * hands its texture and the tap position to radialMat, each stepped frame may raise the fill
 * value, and the end of the reveal clears MainTexture. RunReveal steps the host through that
 * sequence for the first test; the others cover an overlapping fill, the automatic fill that needs
 * no frames, the dark colour range and the shader's properties.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>The radial reveal that follows a bucket fill, frame by frame.</summary>
public sealed class RevealTests
{
    private static List<float> RunReveal(FillCanvas f, out int framesUntilUpload)
    {
        var mat = f.Canvas.radialMat!;
        var seen = new List<float>();
        var before = (byte[])f.Canvas.drawingTexture!.GetRawTextureData().Clone();
        framesUntilUpload = 0;
        // A cleared MainTexture marks the end. The cap of 200 frames keeps a reveal that never
        // ends from hanging the run; the caller's null check then fails instead.
        while (mat.MainTexture is not null && framesUntilUpload < 200)
        {
            float v = mat.GetFloat(HuevoraManager.FILL_VALUE_ID);
            // Frames that repeat the last value are folded together, so the list holds steps of
            // the reveal and not frames.
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            // Checked before each step, so the drawing texture may change only in the step that
            // also clears MainTexture.
            Assert.Equal(before, f.Canvas.drawingTexture.GetRawTextureData());
            f.Host.Step();
            framesUntilUpload++;
        }
        return seen;
    }

    [Fact]
    public void A_bucket_fill_sends_ten_fill_values_then_uploads_the_canvas_and_completes_the_picture()
    {
        using var f = new FillCanvas(32, 32, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.drawMode = HuevoraManager.DrawMode.FloodFill;
        f.Canvas.FloodFill(4, 28, 0.125f, 0.875f);
        var mat = f.Canvas.radialMat!;
        Assert.Same(f.Canvas.tex, mat.MainTexture);
        Assert.Equal(new System.Numerics.Vector4(0.125f, 0.875f, 0, 1), mat.GetVector(HuevoraManager.MOUSE_VALUE_ID));

        var values = RunReveal(f, out _);

        Assert.Equal(10, values.Count);
        // The first value, 0.1, is already set before any frame is stepped. Nine values are
        // compared to five decimals, while the tenth only has to pass 1.
        for (int i = 0; i < 9; i++) Assert.Equal((i + 1) / 10f, values[i], 5);
        Assert.True(values[9] > 1f);
        Assert.Null(mat.MainTexture);
        Assert.Equal(0f, f.Canvas.fillValue);
        Assert.False(f.Canvas.fillAnimate);
        Assert.Equal(f.Canvas.pixels, f.Canvas.drawingTexture!.GetRawTextureData());
        Assert.True(f.Canvas.LoadNextImage);
    }

    [Fact]
    public void A_second_pattern_fill_during_a_reveal_runs_its_own_reveal_on_the_same_value()
    {
        using var f = new FillCanvas(16, 16, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.drawMode = HuevoraManager.DrawMode.FloodFillPattern;
        // A pattern of one colour makes the result independent of where each pixel falls in it.
        f.Canvas.LoadFloodFillPattern(Gradients.Uniform(new Color32(9, 8, 7, 255)), 16, 16);
        f.Canvas.FloodFillPattern(3, 3, 0.2f, 0.2f);
        f.Host.Step(3);
        Assert.True(f.Canvas.fillValue > 0f);
        f.Canvas.FloodFillPattern(12, 12, 0.8f, 0.8f);
        Assert.Equal(new System.Numerics.Vector4(0.8f, 0.8f, 0, 1), f.Canvas.radialMat!.GetVector(HuevoraManager.MOUSE_VALUE_ID));
        Assert.True(f.Host.StepUntil(() => f.Canvas.radialMat.MainTexture is null && !f.Canvas.fillAnimate, 120));
        Assert.Equal(new Color32(9, 8, 7, 255), f.Pixel(0, 0));
    }

    [Fact]
    public void The_automatic_fill_reveals_within_the_frame_and_checks_at_once_without_an_upload()
    {
        using var f = new FillCanvas(16, 16, (_, _) => new Color32(255, 255, 255, 255));
        f.Canvas.LoadFloodFillPattern(Gradients.Uniform(new Color32(1, 200, 3, 255)), 16, 16);
        var shown = (byte[])f.Canvas.drawingTexture!.GetRawTextureData().Clone();
        // The whole reveal runs inside this call: fillValue is back at 0, yet the material keeps
        // its last value above 1. The drawing texture must still hold the old picture.
        f.Canvas.FloodFillPattern1();
        Assert.False(f.Canvas.fillAnimate);
        Assert.Equal(0f, f.Canvas.fillValue);
        Assert.True(f.Canvas.radialMat!.GetFloat(HuevoraManager.FILL_VALUE_ID) > 1f);
        Assert.Null(f.Canvas.radialMat.MainTexture);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 1), f.Canvas.radialMat.GetVector(HuevoraManager.MOUSE_VALUE_ID));
        Assert.True(f.Canvas.LoadNextImage);
        Assert.Equal(shown, f.Canvas.drawingTexture.GetRawTextureData());
    }

    [Theory]
    [InlineData(50, 50, 50, 255, true)]
    [InlineData(0, 0, 0, 255, true)]
    [InlineData(51, 0, 0, 255, false)]
    [InlineData(0, 0, 0, 254, false)]
    public void The_dark_range_is_inclusive_per_channel(byte r, byte g, byte b, byte a, bool inRange) =>
        Assert.Equal(inRange, HuevoraManager.IsColorInRange(new Color32(r, g, b, a), HuevoraManager.DarkMin, HuevoraManager.DarkMax));

    [Fact]
    public void The_overlay_shader_declares_the_properties_the_reveal_drives()
    {
        var shader = HuevoraManager.RadialFillShader;
        Assert.Equal("Pastelo/RadialFill", shader.Name);
        // The first set is the required one, so the shader may declare further properties.
        Assert.Superset(new HashSet<string> { "_MainTex", "_FillTex", "_FillValue", "_Mouse", "_Color" }, new HashSet<string>(shader.Properties));
    }
}
