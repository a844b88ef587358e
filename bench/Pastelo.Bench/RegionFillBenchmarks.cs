using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Pastelo.Runtime;

namespace Pastelo.Bench;

/// <summary>
/// The four-neighbour threshold fill over most of a 2048 x 2048 opaque picture against OpenCV's flood
/// fill (4-connected, fixed range, the same per-channel threshold) on the same picture as 3 channels.
/// Each run starts from the unpainted picture.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RegionFillBenchmarks
{
    private const int Side = 2048;
    private const byte Threshold = 12;
    private byte[] _picture = [];
    private BenchCanvas _canvas = null!;
    private Mat _original = null!;
    private Mat _work = null!;

    /// <summary>Slightly noisy white crossed by dark walls with gaps, so the region is one large winding area.</summary>
    private static byte[] Maze()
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
    public void Setup()
    {
        _picture = Maze();
        _canvas = new BenchCanvas(Side, _picture);
        _canvas.Canvas.paintColor = new Color32(0, 0, 255, 255);
        _canvas.Canvas.paintThreshold = Threshold;
        _canvas.Canvas.useThreshold = true;
        var rgb = new byte[Side * Side * 3];
        for (int i = 0, j = 0; i < _picture.Length; i += 4, j += 3)
        {
            rgb[j] = _picture[i];
            rgb[j + 1] = _picture[i + 1];
            rgb[j + 2] = _picture[i + 2];
        }
        _original = Mat.FromPixelData(Side, Side, MatType.CV_8UC3, rgb);
        _work = _original.Clone();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _canvas.Dispose();
        _original.Dispose();
        _work.Dispose();
    }

    [IterationSetup(Target = nameof(OpenCvFloodFill))]
    public void ResetOpenCv() => _original.CopyTo(_work);

    [IterationSetup(Targets = [nameof(FloodFillWithTreshold), nameof(FreshLockMaskLikeAFill)])]
    public void ResetCanvas() => Buffer.BlockCopy(_picture, 0, _canvas.Canvas.pixels, 0, _picture.Length);

    [Benchmark(Baseline = true)]
    public int OpenCvFloodFill()
    {
        var t = new Scalar(Threshold, Threshold, Threshold);
        return Cv2.FloodFill(_work, new OpenCvSharp.Point(Side / 2 + 64, Side / 2 + 64), new Scalar(255, 0, 0), out _, t, t,
            FloodFillFlags.Link4 | FloodFillFlags.FixedRange);
    }

    /// <summary>
    /// The fresh all-zero lock mask every fill must start from, with the first write to each of its
    /// pages: the part of a fill that no search can save.
    /// </summary>
    [Benchmark]
    public int FreshLockMask()
    {
        var mask = new byte[Side * Side * 4];
        for (int i = 0; i < mask.Length; i += 4096) mask[i] = 1;
        return mask.Length;
    }

    /// <summary>
    /// The same fresh mask timed as the fill is: one operation per iteration after the same reset, the
    /// previous mask kept alive as the canvas keeps its last one. Whether the runtime hands out memory
    /// fresh from the system (every page faulted in) or reused (cleared) then matches the fill's case.
    /// </summary>
    [Benchmark]
    public int FreshLockMaskLikeAFill()
    {
        var mask = new byte[Side * Side * 4];
        for (int i = 0; i < mask.Length; i += 4096) mask[i] = 1;
        _lastMask = mask;
        return mask.Length;
    }

    private byte[] _lastMask = [];

    [Benchmark]
    public int FloodFillWithTreshold()
    {
        _canvas.Canvas.FloodFillWithTreshold(Side / 2 + 64, Side / 2 + 64);
        return _canvas.Canvas.lockMaskPixels.Length;
    }
}
