using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The four-neighbour region search over a packed RGBA buffer: the region of pixels that pass a test,
/// reached from the start pixel through neighbours that pass (the start itself only through one). It
/// is traced a row span at a time, which finds the same pixels as a pixel-by-pixel search.
///
/// Each trace starts from an all-clear visited set and leaves the region in it. The set is one byte per
/// pixel and kept between traces: a fresh 16 MB buffer per fill cost a page fault per 4 KB, more than
/// the search. Each trace marks with its own number (1 to 255) and reads only that number as
/// "flagged", so the set is as good as cleared at every trace and is wiped only once in 255.
/// </summary>
// Serializable: a copied canvas gets a set of its own.
[Serializable]
internal sealed class RegionFill
{
    // A seed: a passing pixel, the last column up to which it is known to pass, the row step it came
    // by, and the flagged run of the row it came from.
    private const int SeedSize = 5;

    private byte[] _flags = [];
    private int[] _seeds = new int[SeedSize * 1024];
    private int _width, _height;
    private byte _mark;

    public int Width => _width;
    public int Height => _height;

    /// <summary>True when pixel i was in the last region.</summary>
    public bool InRegion(int i) => _mark != 0 && _flags[i] == _mark;

    /// <summary>Writes the last region as a four-bytes-per-pixel mask: 1 in the first byte of each pixel in it.</summary>
    public void CopyFlagsTo(Span<byte> mask)
    {
        int n = Math.Min(_width * _height, mask.Length / 4);
        mask.Clear();
        for (int i = 0; i < n; i++)
            if (InRegion(i)) mask[i * 4] = 1;
    }

    /// <summary>
    /// Clears the visited set, then flags the region reached from (sx, sy) and hands each row run of it
    /// to <paramref name="onSpan"/> (start pixel index, length). Returns the rectangle around the region,
    /// empty when the start has no passing neighbour.
    /// </summary>
    // Optimised from the first call: a fill runs once per tap, too seldom for tiering to reach full speed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RectInt Trace<TTest, TSpan>(ReadOnlySpan<uint> tested, int w, int h, int sx, int sy, TTest test, ref TSpan onSpan)
        where TTest : struct, IRegionTest
        where TSpan : struct, IRegionSpan
    {
        if (w <= 0 || h <= 0 || tested.Length < w * h) throw new ArgumentException("buffer smaller than the canvas", nameof(tested));
        if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) throw new ArgumentOutOfRangeException(nameof(sx), "start outside the canvas");
        ClearFor(w, h);

        int start = sx + sy * w;
        bool joined = sy > 0 && test.Take(tested[start - w])
            || sx + 1 < w && test.Take(tested[start + 1])
            || sx > 0 && test.Take(tested[start - 1])
            || sy + 1 < h && test.Take(tested[start + w]);
        if (!joined) return default;

        // Every run taken is a whole row run of passing pixels, so a passing pixel next to an unflagged
        // one is unflagged too: a run needs its flag checked once, and unflagged pixels are unpainted.
        var scan = new RunScan<TTest>(test);
        ref uint px = ref MemoryMarshal.GetReference(tested);
        ref byte flags = ref MemoryMarshal.GetArrayDataReference(_flags);
        byte mark = _mark;
        int minX = sx, maxX = sx, minY = sy, maxY = sy;
        var seeds = _seeds;
        seeds[0] = start;
        seeds[1] = sx;
        seeds[2] = 0;
        seeds[3] = 1;
        seeds[4] = 0;
        int top = SeedSize;
        while (top > 0)
        {
            top -= SeedSize;
            int p = seeds[top], known = seeds[top + 1], dy = seeds[top + 2], pl = seeds[top + 3], pr = seeds[top + 4];
            if (Unsafe.Add(ref flags, p) == mark) continue;
            int y = p / w;
            int row = y * w;
            int x = p - row;
            int xl = x - scan.PassingBefore(ref Unsafe.Add(ref px, row), x);
            int xr = known + scan.Passing(ref Unsafe.Add(ref px, row + known + 1), w - known - 1);
            int len = xr - xl + 1;
            Unsafe.InitBlockUnaligned(ref Unsafe.Add(ref flags, row + xl), mark, (uint)len);
            onSpan.Take(row + xl, len);
            if (xl < minX) minX = xl;
            if (xr > maxX) maxX = xr;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            for (int d = -1; d <= 1; d += 2)
            {
                int ny = y + d;
                if ((uint)ny >= (uint)h) continue;
                int nrow = ny * w;
                if (d == -dy)
                {
                    // The row came from: only the stretches beyond its flagged run.
                    if (xl < pl) PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, mark, nrow, xl, Math.Min(xr, pl - 1), d, xl, xr);
                    if (xr > pr) PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, mark, nrow, Math.Max(xl, pr + 1), xr, d, xl, xr);
                }
                else
                {
                    PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, mark, nrow, xl, xr, d, xl, xr);
                }
            }
        }
        _seeds = seeds;
        return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>An all-clear visited set of w × h: the next mark, or a wiped set once the marks run out, or a new set for a new size.</summary>
    private void ClearFor(int w, int h)
    {
        if (w != _width || h != _height || _flags.Length < w * h)
        {
            _flags = new byte[w * h];
            _width = w;
            _height = h;
            _mark = 1;
        }
        else if (_mark == byte.MaxValue)
        {
            Array.Clear(_flags);
            _mark = 1;
        }
        else
        {
            _mark++;
        }
    }

    /// <summary>One seed per unflagged run of passing pixels in columns from..to of a row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushSeeds<TTest>(ref int[] seeds, ref int top, ref RunScan<TTest> scan, ref uint px, ref byte flags, byte mark,
        int row, int from, int to, int dy, int xl, int xr)
        where TTest : struct, IRegionTest
    {
        int i = from;
        while (i <= to)
        {
            i += scan.Failing(ref Unsafe.Add(ref px, row + i), to - i + 1);
            if (i > to) return;
            int run = scan.Passing(ref Unsafe.Add(ref px, row + i), to - i + 1);
            if (Unsafe.Add(ref flags, row + i) != mark)
            {
                if (top + SeedSize > seeds.Length) Array.Resize(ref seeds, seeds.Length * 2);
                seeds[top] = row + i;
                seeds[top + 1] = i + run - 1;
                seeds[top + 2] = dy;
                seeds[top + 3] = xl;
                seeds[top + 4] = xr;
                top += SeedSize;
            }
            i += run;
        }
    }
}
