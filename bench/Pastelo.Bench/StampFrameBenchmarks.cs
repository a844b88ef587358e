using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// A whole painting frame of the real colouring scene on the real content (the Kite, pencil) with a
/// finger down on the outline picture's band: ray cast, stamp, and the upload of what changed. It
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StampFrameBenchmarks : IWorkReport
{
    private HeadlessHost _host = null!;
    private HuevoraManager _canvas = null!;
    private Texture2D _texture = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(1792, 1008);
        GameScenes.RegisterAll(_host.Engine, new GameStartOptions { Character = "Kite", Tool = "pencil" });
        _host.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        if (!_host.StepUntil(Paintable, 600))
            throw new InvalidOperationException("the colouring scene never became paintable");
        _canvas = Outline()!;
        var (x, y) = BandPixelNearCentre(_canvas);
        var p = _canvas.ScreenPointOfPixel(x, y);
        _host.Down(p.X, p.Y);
        // The frame the touch begins, then one where it is only held: the state every call below sees.
        _host.Step(2);
        _texture = _canvas.drawingTexture!;
    }

    private bool Paintable() => PaintableOutline(_host.Engine, out _);

    private HuevoraManager? Outline() => OutlineOf(_host.Engine);

    private static HuevoraManager? OutlineOf(Engine e) =>
        e.Find(GamePlayScene.Names.OutlineCanvas) is var found && found != null ? found.GetComponent<HuevoraManager>() : null;

    /// <summary>True once the outline canvas's picture is set up, framed and faded in, so it takes touches.</summary>
    public static bool PaintableOutline(Engine e, out HuevoraManager? canvas)
    {
        canvas = OutlineOf(e);
        var o = canvas;
        if (o == null || o.SetNextCanvas || o.isGoingForward || o.LoadNextImage || o.pixels.Length == 0) return false;
        var collider = o.GetComponent<MeshCollider>();
        return collider != null && collider.Enabled;
    }

    /// <summary>The dark-line pixel of the picture nearest its centre.</summary>
    public static (int, int) LinePixelNearCentre(HuevoraManager c) =>
        NearCentre(c, o => c.clearPixels[o + 3] == 255 && c.clearPixels[o] <= 50 && c.clearPixels[o + 1] <= 50 && c.clearPixels[o + 2] <= 50);

    private static (int, int) NearCentre(HuevoraManager c, Func<int, bool> take)
    {
        int w = c.texWidth, h = c.texHeight;
        int bx = -1, by = -1;
        long best = long.MaxValue;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                long d = (long)(x - w / 2) * (x - w / 2) + (long)(y - h / 2) * (y - h / 2);
                if (d < best && take((x + y * w) * 4)) (bx, by, best) = (x, y, d);
            }
        if (bx < 0) throw new InvalidOperationException("the picture has no such pixel");
        return (bx, by);
    }

    /// <summary>The paintable pixel of the picture nearest its centre.</summary>
    private static (int, int) BandPixelNearCentre(HuevoraManager c) => NearCentre(c, o => c.clearPixels[o + 3] != 0);

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PaintingFrame()
    {
        // As if the finger had moved: the same place again would be skipped as "not moved".
        _canvas.PrevHitPosition = new Vector2(-1, -1);
        _canvas.PaintOnMouseTouch();
        _canvas.UpdateTexture();
        _texture.TakeDirty();
    }

    /// <summary>What a frame would cost uploading the whole canvas instead of the changed rectangle.</summary>
    [Benchmark]
    public void WholeCanvasUpload()
    {
        _texture.CopyRegionFrom(_canvas.pixels, new RectInt(0, 0, _canvas.texWidth, _canvas.texHeight));
        _texture.TakeDirty();
    }

    public string DescribeWork()
    {
        SetUp();
        try
        {
            PaintingFrame();
            long whole = (long)_canvas.texWidth * _canvas.texHeight * 4;
            return string.Create(CultureInfo.InvariantCulture,
                $"a painting frame on the {_canvas.texWidth} x {_canvas.texHeight} Kite outline uploads {_canvas.LastUploadBytes} bytes (the changed rectangle) of {whole} for the whole canvas ({100.0 * _canvas.LastUploadBytes / whole:0.0} %)");
        }
        finally { CleanUp(); }
    }
}
