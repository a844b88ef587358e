using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;
using SkiaSharp;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// One stamp of radius 50 on a 1024 × 1024 canvas: the hard pencil's disc and the stencil stamp
/// (straight on <see cref="CanvasBuffers"/> through <see cref="StampKernels"/>) against SkiaSharp
/// drawing the same disc without anti-aliasing: in our unpremultiplied RGBA, in its native
/// premultiplied BGRA, and on two bitmaps (our stamps write two layers); and against copying the bytes
/// a stamp writes. Each operation is a run of stamps in a loop: a single call of a few microseconds is
/// mostly harness.
/// </summary>
[MemoryDiagnoser]
public class StampBenchmarks : IGoalReport
{
    private const int Size = 1024, Radius = 50, Centre = 512, Stamps = 64;

    private CanvasBuffers _canvas = null!;
    private uint[] _stencil = [];
    private SKBitmap _bitmap = null!, _bitmap2 = null!, _native = null!;
    private SKCanvas _sk = null!, _sk2 = null!, _skNative = null!;
    private SKPaint _paint = null!;
    private byte[] _source = null!;
    private int[] _rowStarts = null!, _rowLengths = null!;
    private static readonly uint Colour = 231u | 38u << 8 | 239u << 16 | 255u << 24;

    [GlobalSetup]
    public void SetUp()
    {
        // A canvas that takes paint everywhere: the light-blue band of an outline picture.
        var band = new byte[Size * Size * 4];
        for (int o = 0; o < band.Length; o += 4)
        {
            band[o] = 170; band[o + 1] = 220; band[o + 2] = 255; band[o + 3] = 60;
        }
        _canvas = CanvasBuffers.FromLayers(Size, Size, band, (byte[])band.Clone());

        _stencil = new uint[4 * Radius * Radius];
        for (int y = 0; y < 2 * Radius; y++)
            for (int x = 0; x < 2 * Radius; x++)
            {
                float dx = x + 0.5f - Radius, dy = y + 0.5f - Radius;
                if (dx * dx + dy * dy <= Radius * Radius) _stencil[x + y * 2 * Radius] = 0xFFFFFFFFu;
            }

        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        _bitmap = new SKBitmap(info);
        _bitmap2 = new SKBitmap(info);
        _native = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Bgra8888, SKAlphaType.Premul));
        _bitmap.Erase(new SKColor(170, 220, 255, 60));
        _bitmap2.Erase(new SKColor(170, 220, 255, 60));
        _native.Erase(new SKColor(170, 220, 255, 60));
        _sk = new SKCanvas(_bitmap);
        _sk2 = new SKCanvas(_bitmap2);
        _skNative = new SKCanvas(_native);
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
        _source = (byte[])_canvas.Pixels.Clone();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _sk.Dispose();
        _sk2.Dispose();
        _skNative.Dispose();
        _paint.Dispose();
        _bitmap.Dispose();
        _bitmap2.Dispose();
        _native.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Stamps)]
    public void SkiaDisc()
    {
        for (int i = 0; i < Stamps; i++) _sk.DrawCircle(Centre + 0.5f, Centre + 0.5f, Radius, _paint);
    }

    /// <summary>Skia in the pixel format it draws fastest in.</summary>
    [Benchmark(OperationsPerInvoke = Stamps)]
    public void SkiaDiscNative()
    {
        for (int i = 0; i < Stamps; i++) _skNative.DrawCircle(Centre + 0.5f, Centre + 0.5f, Radius, _paint);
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
    public RectInt RoundStamp()
    {
        var brush = RoundBrush.Disc(Radius);
        RectInt r = default;
        for (int i = 0; i < Stamps; i++)
        {
            var writer = new HardDisc(MemoryMarshal.Cast<byte, uint>(_canvas.Pixels.AsSpan()), MemoryMarshal.Cast<byte, uint>(_canvas.Saved.AsSpan()), Colour);
            r = StampKernels.Disc(brush, Centre, Centre, Size, Size, ref writer);
        }
        return r;
    }

    [Benchmark(OperationsPerInvoke = Stamps)]
    public RectInt StencilStamp()
    {
        RectInt r = default;
        for (int i = 0; i < Stamps; i++)
            r = StampKernels.Stencil(MemoryMarshal.Cast<byte, uint>(_canvas.Pixels.AsSpan()), MemoryMarshal.Cast<byte, uint>(_canvas.Saved.AsSpan()),
                _stencil, 2 * Radius, 2 * Radius, Centre - Radius, Centre - Radius, Size, Colour);
        return r;
    }

    /// <summary>The memory limit: copying exactly the bytes the round stamp writes, in both layers.</summary>
    [Benchmark(OperationsPerInvoke = Stamps)]
    public void CopyStampBytes()
    {
        var pixels = _canvas.Pixels;
        var saved = _canvas.Saved;
        for (int k = 0; k < Stamps; k++)
            for (int i = 0; i < _rowStarts.Length; i++)
            {
                Buffer.BlockCopy(_source, _rowStarts[i], pixels, _rowStarts[i], _rowLengths[i]);
                Buffer.BlockCopy(_source, _rowStarts[i], saved, _rowStarts[i], _rowLengths[i]);
            }
    }

    public IEnumerable<Goal> Goals =>
    [
        new(nameof(RoundStamp), nameof(SkiaDisc), 1.0, "pencil disc against Skia's aliased disc (RGBA)"),
        new(nameof(RoundStamp), nameof(SkiaDiscNative), 1.0, "pencil disc against Skia in premultiplied BGRA"),
        new(nameof(RoundStamp), nameof(SkiaDiscTwoLayers), 1.0, "pencil disc (two layers) against Skia writing two layers"),
        new(nameof(StencilStamp), nameof(SkiaDisc), 1.0, "stencil stamp against Skia's aliased disc"),
        new(nameof(StencilStamp), nameof(SkiaDiscTwoLayers), 1.0, "stencil stamp against Skia writing two layers"),
    ];
}
