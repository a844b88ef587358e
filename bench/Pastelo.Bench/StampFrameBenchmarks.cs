using System.Globalization;
using BenchmarkDotNet.Attributes;
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// A whole painting frame on a set-up 1024 × 1024 outline canvas with a finger down: ray cast, stamp,
/// and the upload of what changed. It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StampFrameBenchmarks : IWorkReport
{
    private PaintingScene _scene = null!;
    private HuevoraManager _canvas = null!;
    private Texture2D _texture = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _scene = PaintingScene.Build(new PaintingSceneOptions { PictureWidth = 1024, PictureHeight = 1024, Pictures = 1 });
        _canvas = _scene.Outline;
        _canvas.SetDrawMode(0, false);
        _canvas.SelectColor(_scene.E.CreateObject("Pink"));
        _scene.Down(_canvas, 512, 512);
        // The frame the touch begins, then one where it is only held: the state every call below sees.
        _scene.Host.Step(2);
        _texture = _canvas.drawingTexture!;
    }

    [GlobalCleanup]
    public void CleanUp() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void PaintingFrame()
    {
        // As if the finger had moved: the same place again would be skipped as "not moved".
        _canvas.PrevHitPosition = new System.Numerics.Vector2(-1, -1);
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
                $"a painting frame uploads {_canvas.LastUploadBytes} bytes (the changed rectangle) of {whole} for the whole canvas ({100.0 * _canvas.LastUploadBytes / whole:0.0} %)");
        }
        finally { CleanUp(); }
    }
}
