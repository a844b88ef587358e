using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;
using SkiaSharp;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// One stamp of radius 50 on a 1024 × 1024 canvas: the hard pencil and the stencil brush against
/// SkiaSharp drawing the same disc without anti-aliasing, and against copying the bytes a stamp writes.
/// Each operation is a run of stamps in a loop: a single call of a few microseconds is mostly harness.
/// </summary>
[MemoryDiagnoser]
public class StampBenchmarks
{
    private const int Size = 1024, Radius = 50, Centre = 512, Stamps = 64;

    private HuevoraManager _canvas = null!;
    private SKBitmap _bitmap = null!, _bitmap2 = null!;
    private SKCanvas _sk = null!, _sk2 = null!;
    private SKPaint _paint = null!;
    private byte[] _source = null!;
    private int[] _rowStarts = null!, _rowLengths = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _canvas = new HuevoraManager
        {
            IsOutline = true,
            texWidth = Size,
            texHeight = Size,
            pixels = new byte[Size * Size * 4],
            toSavePixels = new byte[Size * Size * 4],
            paintColor = new Color32(231, 38, 239, 255),
        };
        // A canvas that takes paint everywhere: the light-blue band of an outline picture.
        for (int o = 0; o < _canvas.pixels.Length; o += 4)
        {
            _canvas.pixels[o] = 170; _canvas.pixels[o + 1] = 220; _canvas.pixels[o + 2] = 255; _canvas.pixels[o + 3] = 60;
        }
        (_canvas.brushSize, _canvas.brushSizeX1, _canvas.brushSizeXbrushSize, _canvas.brushSizeX4) = (Radius, 2 * Radius, Radius * Radius, 4 * Radius * Radius);

        var stencil = new Texture2D(2 * Radius, 2 * Radius, "disc");
        for (int y = 0; y < stencil.Height; y++)
        for (int x = 0; x < stencil.Width; x++)
        {
            float dx = x + 0.5f - Radius, dy = y + 0.5f - Radius;
            if (dx * dx + dy * dy <= Radius * Radius) stencil.SetPixel(x, y, new Color32(255, 255, 255, 255));
        }
        _canvas.RotatedTextures = Enumerable.Range(0, _canvas.BrushTextureRotatorLimit).Select(i => new Texture2D(1, 1)).ToArray();
        for (int k = 0; k < _canvas.RotatedTextures.Length; k++) _canvas.RotateImage(stencil, 8 * k, k);
        _canvas.ReadCurrentCustomBrush();

        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        _bitmap = new SKBitmap(info);
        _bitmap2 = new SKBitmap(info);
        _bitmap.Erase(new SKColor(170, 220, 255, 60));
        _bitmap2.Erase(new SKColor(170, 220, 255, 60));
        _sk = new SKCanvas(_bitmap);
        _sk2 = new SKCanvas(_bitmap2);
        _paint = new SKPaint { IsAntialias = false, Color = new SKColor(231, 38, 239, 255), Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Src };

        // The rows of the pencil's disc, for the plain copy of the same bytes.
        var starts = new List<int>();
        var lengths = new List<int>();
        for (int dy = -Radius; dy < Radius; dy++)
        {
            int reach = (int)Math.Sqrt(Radius * Radius - dy * dy);
            int lo = Math.Max(-Radius, -reach), hi = Math.Min(Radius - 1, reach);
            starts.Add(((Centre + dy) * Size + Centre + lo) * 4);
            lengths.Add((hi - lo + 1) * 4);
        }
        _rowStarts = starts.ToArray();
        _rowLengths = lengths.ToArray();
        _source = (byte[])_canvas.pixels.Clone();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _sk.Dispose();
        _sk2.Dispose();
        _paint.Dispose();
        _bitmap.Dispose();
        _bitmap2.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Stamps)]
    public void SkiaDisc()
    {
        for (int i = 0; i < Stamps; i++) _sk.DrawCircle(Centre + 0.5f, Centre + 0.5f, Radius, _paint);
    }

    /// <summary>Our stamps write two layers (the canvas and the paint-only layer): Skia on two bitmaps.</summary>
    [Benchmark(OperationsPerInvoke = Stamps)]
    public void SkiaDiscTwoLayers()
    {
        for (int i = 0; i < Stamps; i++)
        {
            _sk.DrawCircle(Centre + 0.5f, Centre + 0.5f, Radius, _paint);
            _sk2.DrawCircle(Centre + 0.5f, Centre + 0.5f, Radius, _paint);
        }
    }

    [Benchmark(OperationsPerInvoke = Stamps)]
    public void RoundStamp()
    {
        for (int i = 0; i < Stamps; i++) _canvas.DrawCircle(Centre, Centre);
    }

    [Benchmark(OperationsPerInvoke = Stamps)]
    public void StencilStamp()
    {
        for (int i = 0; i < Stamps; i++) _canvas.DrawCustomBrushOutline(Centre, Centre);
    }

    /// <summary>The memory limit: copying exactly the bytes the round stamp writes, in both layers.</summary>
    [Benchmark(OperationsPerInvoke = Stamps)]
    public void CopyStampBytes()
    {
        var pixels = _canvas.pixels;
        var saved = _canvas.toSavePixels;
        for (int k = 0; k < Stamps; k++)
        for (int i = 0; i < _rowStarts.Length; i++)
        {
            Buffer.BlockCopy(_source, _rowStarts[i], pixels, _rowStarts[i], _rowLengths[i]);
            Buffer.BlockCopy(_source, _rowStarts[i], saved, _rowStarts[i], _rowLengths[i]);
        }
    }
}
