/*
 * Checks that TempReadyPixel draws a source texture into a render target and reads it back into a
 * separate readable texture. The component does its work during the first host step, so its fields
 * are assigned before that. One test compares bytes and the resulting sprite at full size, the
 * other checks stretching with a two-pixel source.
 */
using System.Numerics;
using huevora;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Game.Tests.Scene;

public sealed class TempReadyPixelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheReadTextureHoldsTheSourcePixelsAndShowsWithALowerLeftPivot()
    {
        // The source has exactly the target's size, so no resampling takes place and the bytes can
        // be compared one for one. The fixed seed keeps the noise the same in each run.
        var source = new Texture2D(TempReadyPixel.TargetWidth, TempReadyPixel.TargetHeight, "src");
        var rng = new Random(7);
        var bytes = new byte[source.ByteCount];
        rng.NextBytes(bytes);
        source.LoadRawTextureData(bytes);
        source.Apply();

        var shown = E.CreateObject("Shown", rect: true).AddComponent<Image>();
        var o = E.CreateObject("Ready", rect: true);
        var s = o.AddComponent<TempReadyPixel>();
        s.sourceTexture = source;
        s.ShowImage = shown;
        _host.Step();

        Assert.True(s.ReadTexture != null);
        Assert.Equal((1280, 720), (s.ReadTexture!.Width, s.ReadTexture.Height));
        Assert.Equal(bytes, s.ReadTexture.GetRawTextureData());
        // A copy, not the target's own texture: later drawing into the target leaves it alone.
        Assert.NotSame(s.RefTexture!.Texture, s.ReadTexture);

        var sprite = shown.Sprite;
        Assert.True(sprite != null);
        Assert.Same(s.ReadTexture, sprite!.Texture);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // 1280 and 720 pixels at 100 pixels per unit give 12.8 by 7.2 units.
        Assert.Equal(new Vector2(12.8f, 7.2f), sprite.WorldSize);

        Assert.True(s.SourcePicture != null);
        Assert.Same(source, s.SourcePicture!.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void ASmallerSourceIsStretchedOverTheWholeTarget()
    {
        // Point filtering keeps a hard edge between the two colours, so samples are pure red or
        // pure blue.
        var source = new Texture2D(2, 1, "src") { FilterMode = FilterMode.Point };
        source.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        source.SetPixel(1, 0, new Color32(0, 0, 255, 255));
        source.Apply();
        var s = E.CreateObject("Ready", rect: true).AddComponent<TempReadyPixel>();
        s.sourceTexture = source;
        _host.Step();
        // Samples sit near opposite corners: x 10 and 1270 fall in different halves of the width,
        // and y 700 and 5 show that the single row fills the height.
        Assert.Equal(new Color32(255, 0, 0, 255), s.ReadTexture!.GetPixel32(10, 700));
        Assert.Equal(new Color32(0, 0, 255, 255), s.ReadTexture.GetPixel32(1270, 5));
    }
}
