using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;

namespace Pastelo.Bench;

/// <summary>
/// The whole-canvas bucket fills on 2048 x 2048 against copying one canvas. A fill reads the clearing
/// image and its source (gradient or pattern) and writes the canvas and the saved layer: twice the
/// buffers of a copy, which no longer fit in the last-level cache together. <see cref="TouchFillBuffers"/>
/// does that traffic with no arithmetic, the floor for both fills.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FillBenchmarks
{
    private const int Side = 2048;
    private BenchCanvas _canvas = null!;
    private byte[] _from = [];
    private byte[] _to = [];
    private byte[] _clear = [];
    private byte[] _saved = [];

    [GlobalSetup]
    public void Setup()
    {
        _canvas = new BenchCanvas(Side, BenchCanvas.Part(Side));
        _canvas.Canvas.radialFillTexture = BenchCanvas.Gradient(256);
        _canvas.Canvas.paintColor = new Color32(255, 148, 16, 255);
        _canvas.Canvas.LoadFloodFillPattern(BenchCanvas.Gradient(64), Side, Side);
        _from = new byte[Side * Side * 4];
        _to = new byte[Side * Side * 4];
        _clear = BenchCanvas.Part(Side);
        _saved = new byte[Side * Side * 4];
        // the gradient is resampled on the first fill and kept
        _canvas.Canvas.PaintGradientFill(Side / 2, Side / 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _canvas.Dispose();

    [Benchmark(Baseline = true)]
    public void CopyCanvas() => Buffer.BlockCopy(_from, 0, _to, 0, _to.Length);

    [Benchmark]
    public void TouchFillBuffers()
    {
        var from = MemoryMarshal.Cast<byte, Vector256<uint>>(_from.AsSpan());
        var clear = MemoryMarshal.Cast<byte, Vector256<uint>>(_clear.AsSpan());
        var to = MemoryMarshal.Cast<byte, Vector256<uint>>(_to.AsSpan());
        var saved = MemoryMarshal.Cast<byte, Vector256<uint>>(_saved.AsSpan());
        for (int i = 0; i < to.Length; i++) to[i] = saved[i] = from[i] | clear[i];
    }

    [Benchmark]
    public bool GradientFill() => _canvas.Canvas.PaintGradientFill(Side / 2, Side / 3);

    [Benchmark]
    public bool PatternFill() => _canvas.Canvas.CopyFillPattern();
}
