using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// The four-neighbour threshold fill over most of a 2048 x 2048 opaque picture against OpenCV's flood
/// fill (4-connected, fixed range, the same per-channel threshold) on the same picture as 3 channels,
/// and OpenCV with its conversion from our RGBA to its RGB (the work it would add in the game). Each
/// run starts from the unpainted picture. The fresh-process figures come from <see cref="FreshProcess"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RegionFillBenchmarks : IGoalReport
{
    public const int Side = 2048;
    public const byte Threshold = 12;
    public const int StartX = Side / 2 + 64, StartY = Side / 2 + 64;
    private static readonly Color32 Paint = new(0, 0, 255, 255);

    private RegionCase _case = null!;

    /// <summary>Slightly noisy white crossed by dark walls with gaps, so the region is one large winding area.</summary>
    public static byte[] Maze()
    {
        var rng = new Random(3);
        var b = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                int o = (x + y * Side) * 4;
                bool wall = (x % 128 < 6 && y % 512 > 40) || (y % 128 < 6 && x % 512 > 40);
                byte v = wall ? (byte)30 : (byte)(250 + rng.Next(6));
                b[o] = b[o + 1] = b[o + 2] = v;
                b[o + 3] = 255;
            }
        return b;
    }

    [GlobalSetup]
    public void Setup() => _case = new RegionCase();

    [GlobalCleanup]
    public void Cleanup() => _case.Dispose();

    [IterationSetup(Targets = [nameof(OpenCvFloodFill), nameof(OpenCvFromRgba)])]
    public void ResetOpenCv() => _case.ResetOpenCv();

    [IterationSetup(Target = nameof(FloodFillWithTreshold))]
    public void ResetCanvas() => _case.ResetCanvas();

    [Benchmark(Baseline = true)]
    public int OpenCvFloodFill() => _case.OpenCv();

    [Benchmark]
    public int OpenCvFromRgba() => _case.OpenCvFromRgba();

    [Benchmark]
    public RectInt FloodFillWithTreshold() => _case.Ours();

    public IEnumerable<Goal> Goals =>
    [
        new(nameof(FloodFillWithTreshold), nameof(OpenCvFloodFill), 0.6, "region fill against OpenCV's flood fill (in BenchmarkDotNet)"),
        new(nameof(FloodFillWithTreshold), nameof(OpenCvFromRgba), 0.6, "region fill against OpenCV with its RGBA to RGB conversion"),
    ];
}

/// <summary>The region fill's three contestants on the maze, shared by the benchmark and the fresh-process harness.</summary>
public sealed class RegionCase : IDisposable
{
    private static readonly Color32 Paint = new(0, 0, 255, 255);
    private const int Side = RegionFillBenchmarks.Side;
    private readonly byte[] _picture = RegionFillBenchmarks.Maze();
    private readonly byte[] _canvas;
    private readonly RegionFill _fill = new();
    private readonly Mat _original, _work, _rgba;

    public RegionCase()
    {
        _canvas = (byte[])_picture.Clone();
        var rgb = new byte[Side * Side * 3];
        for (int i = 0, j = 0; i < _picture.Length; i += 4, j += 3)
        {
            rgb[j] = _picture[i];
            rgb[j + 1] = _picture[i + 1];
            rgb[j + 2] = _picture[i + 2];
        }
        _original = Mat.FromPixelData(Side, Side, MatType.CV_8UC3, rgb);
        _work = _original.Clone();
        _rgba = Mat.FromPixelData(Side, Side, MatType.CV_8UC4, _picture);
    }

    public void ResetOpenCv() => _original.CopyTo(_work);

    public void ResetCanvas() => Buffer.BlockCopy(_picture, 0, _canvas, 0, _picture.Length);

    public int OpenCv()
    {
        var t = new Scalar(RegionFillBenchmarks.Threshold, RegionFillBenchmarks.Threshold, RegionFillBenchmarks.Threshold);
        return Cv2.FloodFill(_work, new OpenCvSharp.Point(RegionFillBenchmarks.StartX, RegionFillBenchmarks.StartY), new Scalar(255, 0, 0), out _, t, t,
            FloodFillFlags.Link4 | FloodFillFlags.FixedRange);
    }

    public int OpenCvFromRgba()
    {
        Cv2.CvtColor(_rgba, _work, ColorConversionCodes.RGBA2RGB);
        return OpenCv();
    }

    /// <summary>The threshold fill as the canvas runs it: the region of the start colour, painted in the paint's r, g, b.</summary>
    public RectInt Ours()
    {
        var tested = MemoryMarshal.Cast<byte, uint>(_canvas.AsSpan());
        uint start = tested[RegionFillBenchmarks.StartX + RegionFillBenchmarks.StartY * Side];
        var paint = new PaintSpan(_canvas, Paint.R | (uint)Paint.G << 8 | (uint)Paint.B << 16);
        return _fill.Trace(tested, Side, Side, RegionFillBenchmarks.StartX, RegionFillBenchmarks.StartY,
            new ThresholdTest(start, RegionFillBenchmarks.Threshold), ref paint);
    }

    public void Dispose()
    {
        _original.Dispose();
        _work.Dispose();
        _rgba.Dispose();
    }
}
