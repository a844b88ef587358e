using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;

namespace Pastelo.Bench;

/// <summary>
/// The whole-canvas bucket fills on 2048 x 2048 against what memory allows. A fill reads the clearing
/// image and its source (gradient or pattern) and writes the canvas and the saved layer: 4 × 16 MB,
/// more than the last-level cache holds. The references, all from written memory (a never-written
/// array reads the system's shared zero page and flatters a copy):
/// <list type="bullet">
/// <item><see cref="CopyCanvas"/>: one 16 MB copy, warm;</item>
/// <item><see cref="CopyCanvasCold"/>: the same copy between buffers taken in turn from 512 MB, so nothing is cached;</item>
/// <item><see cref="WriteTwoCanvasesCold"/>: the limit of a fill, writing 2 × 16 MB cold at this machine's write speed;</item>
/// <item><see cref="TouchFillBuffers"/>: a fill's traffic with no arithmetic.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FillBenchmarks : IGoalReport
{
    private const int Side = 2048, Bytes = Side * Side * 4, ColdPairs = 16;
    private BenchCanvas _canvas = null!;
    private byte[] _from = [];
    private byte[] _to = [];
    private byte[] _clear = [];
    private byte[] _saved = [];
    private byte[][] _cold = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _canvas = new BenchCanvas(BenchCanvas.Square(Side, BenchCanvas.Part(Side)), BenchCanvas.Gradient(256));
        _canvas.Canvas.paintColor = new Color32(255, 148, 16, 255);
        _canvas.Canvas.LoadFloodFillPattern(BenchCanvas.Gradient(64), Side, Side);
        _from = BenchCanvas.Part(Side);
        _to = new byte[Bytes];
        _to.AsSpan().Fill(1);
        _clear = BenchCanvas.Part(Side);
        _saved = new byte[Bytes];
        _saved.AsSpan().Fill(1);
        _cold = new byte[2 * ColdPairs][];
        for (int i = 0; i < _cold.Length; i++)
        {
            _cold[i] = new byte[Bytes];
            _cold[i].AsSpan().Fill((byte)(i + 1));
        }
        // The first fill asks a worker for the stretched gradient; the fills below are the later taps that use it.
        _canvas.Canvas.PaintGradientFill(Side / 2, Side / 2);
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!_canvas.Canvas.GradientSquareReady && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        if (!_canvas.Canvas.GradientSquareReady) throw new InvalidOperationException("the stretched gradient was never made");
        _gradient = BenchCanvas.Gradient(256).GetRawTextureData();
    }

    private byte[] _gradient = [];
    private readonly Wemble.Pastelo2.GradientRows _rows = new();
    private readonly uint[] _base = new uint[256];

    [GlobalCleanup]
    public void Cleanup() => _canvas.Dispose();

    [Benchmark(Baseline = true)]
    public void CopyCanvas() => Buffer.BlockCopy(_from, 0, _to, 0, Bytes);

    [Benchmark]
    public void CopyCanvasCold()
    {
        int k = _next = (_next + 1) % ColdPairs;
        Buffer.BlockCopy(_cold[2 * k], 0, _cold[2 * k + 1], 0, Bytes);
    }

    [Benchmark]
    public void WriteTwoCanvasesCold()
    {
        int k = _next = (_next + 1) % ColdPairs;
        _cold[2 * k].AsSpan().Fill((byte)k);
        _cold[2 * k + 1].AsSpan().Fill((byte)k);
    }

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

    /// <summary>A tap before the stretched gradient is made: the fill makes the rows it needs itself.</summary>
    [Benchmark]
    public void GradientFillMakingRows() =>
        Wemble.Pastelo2.WholeCanvasFill.Gradient(_canvas.Canvas.Buffers, Side / 2, Side / 3, (int)(2f * MathF.Sqrt(Side * Side)), _gradient, 256, 256, _rows, _base, _canvas.Canvas.paintColor);

    [Benchmark]
    public bool PatternFill() => _canvas.Canvas.CopyFillPattern();

    public IEnumerable<Goal> Goals =>
    [
        new(nameof(GradientFill), nameof(WriteTwoCanvasesCold), 1.6, "gradient fill against the write limit of two canvases"),
        new(nameof(PatternFill), nameof(WriteTwoCanvasesCold), 1.3, "pattern fill against the write limit of two canvases"),
        new(nameof(GradientFillMakingRows), nameof(GradientFill), double.NaN, "a gradient fill making its own rows against one from the stretched gradient"),
        new(nameof(CopyCanvasCold), nameof(CopyCanvas), double.NaN, "cold 16 MB copy against the warm one (for reading the others)"),
    ];
}
