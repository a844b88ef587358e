using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Four-neighbour fills, lock masks and the area measurement. Each finds the four-connected region of
/// pixels that pass its test against the start colour; the start pixel belongs to it only through a
/// neighbour that passes. The region is traced a row span at a time, which finds the same pixels as a
/// pixel-by-pixel search and flags each once in <see cref="lockMaskPixels"/>.
/// </summary>
public partial class HuevoraManager
{
    // Seeds still to trace; kept between fills so a fill allocates nothing but the fresh lock mask.
    private int[] _regionSeeds = new int[SeedSize * 1024];
    private const int SeedSize = 5;

    public void FloodFillWithTreshold(int x, int y)
    {
        if (!TryStart(pixels, x, y, out uint s)) return;
        if (IsDarkOpaque(s) && !canDrawOnBlack || SameRgbAsPaint(s)) return;
        var paint = new PaintSpan(pixels, PaintRgb);
        MarkPixelsChanged(TraceRegion(pixels, x, y, new ThresholdTest(s, paintThreshold), ref paint));
    }

    public void FloodFillMaskOnlyWithThreshold(int x, int y)
    {
        if (!TryStart(maskPixels, x, y, out uint s)) return;
        if (s >> 24 != 0 && !canDrawOnBlack || SameRgbAsPaint(s)) return;
        var paint = new PaintSpan(pixels, PaintRgb);
        MarkPixelsChanged(TraceRegion(maskPixels, x, y, new ThresholdTest(s, paintThreshold), ref paint));
    }

    public void FloodFillMaskOnly(int x, int y)
    {
        if (!TryStart(maskPixels, x, y, out uint s)) return;
        if (s >> 24 == 0 && !canDrawOnBlack) return;
        var paint = new PaintSpan(pixels, PaintRgb);
        MarkPixelsChanged(TraceRegion(maskPixels, x, y, new ExactTest(s), ref paint));
    }

    public void CreateAreaLockMask(int x, int y)
    {
        initialX = x;
        initialY = y;
        if (useThreshold && !useMaskLayerOnly) LockMaskFillWithThreshold(x, y);
        else if (useThreshold && getAreaSize) LockAreaFillWithThresholdMaskOnlyGetArea(x, y, false);
        else if (useThreshold) LockAreaFillWithThresholdMaskOnly(x, y);
        else if (useMaskLayerOnly) LockAreaFillMaskOnly(x, y);
        else LockAreaFill(x, y);
    }

    public void LockAreaFill(int x, int y)
    {
        if (!TryStart(pixels, x, y, out uint s)) return;
        if (IsDarkOpaque(s) && !canDrawOnBlack) return;
        var none = new NoSpan();
        TraceRegion(pixels, x, y, new SameOrPaintTest(s, Pack(paintColor)), ref none);
    }

    public void LockAreaFillMaskOnly(int x, int y)
    {
        if (!TryStart(maskPixels, x, y, out uint s)) return;
        if (IsDarkOpaque(s) && !canDrawOnBlack) return;
        var none = new NoSpan();
        TraceRegion(maskPixels, x, y, new SameOrPaintTest(s, Pack(paintColor)), ref none);
    }

    public void LockMaskFillWithThreshold(int x, int y)
    {
        if (!TryStart(pixels, x, y, out uint s)) return;
        bool noZeroChannel = (s & 0xFF) != 0 && (s & 0xFF00) != 0 && (s & 0xFF0000) != 0 && (s & 0xFF000000) != 0;
        if (noZeroChannel && !canDrawOnBlack) return;
        var none = new NoSpan();
        TraceRegion(pixels, x, y, new ThresholdOrPaintTest(s, Pack(paintColor), paintThreshold), ref none);
    }

    public void LockAreaFillWithThresholdMaskOnly(int x, int y)
    {
        if (!TryStart(maskPixels, x, y, out uint s)) return;
        if (IsDarkOpaque(s) && !canDrawOnBlack) return;
        var none = new NoSpan();
        TraceRegion(maskPixels, x, y, new ThresholdTest(s, paintThreshold), ref none);
    }

    /// <summary>The lock mask of the mask layer, counting how much of it already carries the paint colour.</summary>
    public void LockAreaFillWithThresholdMaskOnlyGetArea(int x, int y, bool getArea)
    {
        if (x >= texWidth) x = texWidth - 1;
        if (y >= texHeight) y = texHeight - 1;
        if (!TryStart(maskPixels, x, y, out uint s)) return;
        if (!HasCanvasBuffer(pixels)) return;
        if (IsDarkOpaque(s) && !canDrawOnBlack) return;
        var count = new CountSpan(pixels, PaintRgb);
        TraceRegion(maskPixels, x, y, new ThresholdTest(s, paintThreshold), ref count);
        if (getArea && _areaPainted is { } handler)
            handler(count.Full, count.Filled, (float)count.Filled / count.Full * 100f, PixelToWorld(x, y));
    }

    private uint PaintRgb => Pack(paintColor) & 0xFFFFFF;

    private bool SameRgbAsPaint(uint s) => (s & 0xFFFFFF) == PaintRgb;

    private static bool IsDarkOpaque(uint s) => (s & 0xFFFFFF) == 0 && s >> 24 != 0;

    private bool HasCanvasBuffer(byte[] buffer) => texWidth > 0 && texHeight > 0 && buffer.Length >= texWidth * texHeight * 4;

    /// <summary>The start colour, when the start lies on the canvas and the tested buffer exists.</summary>
    private bool TryStart(byte[] tested, int x, int y, out uint start)
    {
        start = 0;
        if (!IsInside(x, y) || !HasCanvasBuffer(tested)) return false;
        start = MemoryMarshal.Cast<byte, uint>(tested.AsSpan())[x + y * texWidth];
        return true;
    }

    /// <summary>Flags the region in a fresh lock mask and returns the rectangle around it (empty when none).</summary>
    // Optimised from the first call: a fill runs once per tap, too seldom for tiering to reach full speed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RectInt TraceRegion<TTest, TSpan>(byte[] testedBytes, int sx, int sy, TTest test, ref TSpan onSpan)
        where TTest : struct, IRegionTest
        where TSpan : struct, IRegionSpan
    {
        int w = texWidth, h = texHeight;
        int count = w * h;
        var mask = new byte[count * 4];
        lockMaskPixels = mask;
        // Touch each page of a mask fresh from the system in address order: the faults cost far less
        // taken in a row than scattered through the trace.
        for (int i = 0; i < mask.Length; i += 4096) mask[i] = 0;
        var tested = MemoryMarshal.Cast<byte, uint>(testedBytes.AsSpan(0, count * 4));
        var flagSpan = MemoryMarshal.Cast<byte, uint>(lockMaskPixels.AsSpan());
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
        ref uint flags = ref MemoryMarshal.GetReference(flagSpan);
        int minX = sx, maxX = sx, minY = sy, maxY = sy;
        var seeds = _regionSeeds;
        int top = 0;
        // A seed: a passing pixel, the last column up to which it is known to pass, the row step it came
        // by, and the flagged run of the row it came from.
        seeds[0] = start;
        seeds[1] = sx;
        seeds[2] = 0;
        seeds[3] = 1;
        seeds[4] = 0;
        top = SeedSize;
        while (top > 0)
        {
            top -= SeedSize;
            int p = seeds[top], known = seeds[top + 1], dy = seeds[top + 2], pl = seeds[top + 3], pr = seeds[top + 4];
            if (Unsafe.Add(ref flags, p) != 0) continue;
            int y = p / w;
            int row = y * w;
            int x = p - row;
            int xl = x - scan.PassingBefore(ref Unsafe.Add(ref px, row), x);
            int xr = known + scan.Passing(ref Unsafe.Add(ref px, row + known + 1), w - known - 1);
            int len = xr - xl + 1;
            FlagRun(ref Unsafe.Add(ref flags, row + xl), len);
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
                    if (xl < pl) PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, nrow, xl, Math.Min(xr, pl - 1), d, xl, xr);
                    if (xr > pr) PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, nrow, Math.Max(xl, pr + 1), xr, d, xl, xr);
                }
                else
                {
                    PushSeeds(ref seeds, ref top, ref scan, ref px, ref flags, nrow, xl, xr, d, xl, xr);
                }
            }
        }
        _regionSeeds = seeds;
        return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // Not Span.Fill: a library call here would run unoptimised for the first fills.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FlagRun(ref uint at, int length)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var one = Vector256.Create(1u);
            for (; k + 8 <= length; k += 8) one.StoreUnsafe(ref at, (nuint)k);
        }
        for (; k < length; k++) Unsafe.Add(ref at, k) = 1;
    }

    /// <summary>One seed per unflagged run of passing pixels in columns from..to of a row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushSeeds<TTest>(ref int[] seeds, ref int top, ref RunScan<TTest> scan, ref uint px, ref uint flags,
        int row, int from, int to, int dy, int xl, int xr)
        where TTest : struct, IRegionTest
    {
        int i = from;
        while (i <= to)
        {
            i += scan.Failing(ref Unsafe.Add(ref px, row + i), to - i + 1);
            if (i > to) return;
            int run = scan.Passing(ref Unsafe.Add(ref px, row + i), to - i + 1);
            if (Unsafe.Add(ref flags, row + i) == 0)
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

    private interface IRegionTest
    {
        bool Take(uint pixel);

        /// <summary>The same test as byte ranges: a byte passes inside [lo1, hi1] or [lo2, hi2] of its channel.</summary>
        (uint lo1, uint hi1, uint lo2, uint hi2) Ranges { get; }
    }

    /// <summary>Lengths of passing or failing stretches, eight pixels a step where the hardware allows.</summary>
    private readonly struct RunScan<TTest> where TTest : struct, IRegionTest
    {
        private readonly TTest _test;
        private readonly Vector256<byte> _lo1, _hi1, _lo2, _hi2;

        public RunScan(TTest test)
        {
            _test = test;
            var (lo1, hi1, lo2, hi2) = test.Ranges;
            _lo1 = Vector256.Create(lo1).AsByte();
            _hi1 = Vector256.Create(hi1).AsByte();
            _lo2 = Vector256.Create(lo2).AsByte();
            _hi2 = Vector256.Create(hi2).AsByte();
        }

        /// <summary>Bit k set when pixel k of the eight passes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private uint PassBits(ref uint at)
        {
            var b = Vector256.LoadUnsafe(ref at).AsByte();
            var off1 = Avx2.SubtractSaturate(_lo1, b) | Avx2.SubtractSaturate(b, _hi1);
            var off2 = Avx2.SubtractSaturate(_lo2, b) | Avx2.SubtractSaturate(b, _hi2);
            return Vector256.Equals(Avx2.Min(off1, off2).AsUInt32(), Vector256<uint>.Zero).ExtractMostSignificantBits();
        }

        /// <summary>How many of the n pixels from <paramref name="at"/> on pass before the first that fails.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Passing(ref uint at, int n) => Stretch(ref at, n, 0);

        /// <summary>How many of the n pixels from <paramref name="at"/> on fail before the first that passes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Failing(ref uint at, int n) => Stretch(ref at, n, 0xFF);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Stretch(ref uint at, int n, uint flip)
        {
            int i = 0;
            if (Avx2.IsSupported)
                for (; i + 8 <= n; i += 8)
                {
                    uint ends = ~(PassBits(ref Unsafe.Add(ref at, i)) ^ flip) & 0xFF;
                    if (ends != 0) return i + BitOperations.TrailingZeroCount(ends);
                }
            bool pass = flip == 0;
            for (; i < n; i++)
                if (_test.Take(Unsafe.Add(ref at, i)) != pass) return i;
            return n;
        }

        /// <summary>How many pixels just before column x of the row pass, up to the first that fails.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int PassingBefore(ref uint row, int x)
        {
            int i = x;
            if (Avx2.IsSupported)
                for (; i >= 8; i -= 8)
                {
                    uint fails = ~PassBits(ref Unsafe.Add(ref row, i - 8)) & 0xFF;
                    if (fails != 0) return x - (i - 8 + 31 - BitOperations.LeadingZeroCount(fails)) - 1;
                }
            for (; i > 0; i--)
                if (!_test.Take(Unsafe.Add(ref row, i - 1))) return x - i;
            return x;
        }
    }

    private interface IRegionSpan
    {
        void Take(int start, int length);
    }

    private static bool Near(uint pixel, int shift, int reference, int threshold) =>
        (uint)((int)(pixel >> shift & 0xFF) - reference + threshold) <= (uint)(2 * threshold);

    private readonly struct ThresholdTest(uint start, byte threshold) : IRegionTest
    {
        private readonly int _r = (int)(start & 0xFF), _g = (int)(start >> 8 & 0xFF), _b = (int)(start >> 16 & 0xFF), _a = (int)(start >> 24);
        private readonly int _t = threshold;

        public bool Take(uint p) => Near(p, 0, _r, _t) && Near(p, 8, _g, _t) && Near(p, 16, _b, _t) && Near(p, 24, _a, _t);

        public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges
        {
            get
            {
                uint lo = Lo(_r) | Lo(_g) << 8 | Lo(_b) << 16 | Lo(_a) << 24;
                uint hi = Hi(_r) | Hi(_g) << 8 | Hi(_b) << 16 | Hi(_a) << 24;
                return (lo, hi, lo, hi);
            }
        }

        private uint Lo(int c) => (uint)Math.Max(c - _t, 0);

        private uint Hi(int c) => (uint)Math.Min(c + _t, 255);
    }

    private readonly struct ExactTest(uint start) : IRegionTest
    {
        public bool Take(uint p) => p == start;

        public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges => (start, start, start, start);
    }

    private readonly struct SameOrPaintTest(uint start, uint paint) : IRegionTest
    {
        public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16);

        // Alpha is not compared: its range is all of 0 to 255.
        public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges =>
            (start & 0xFFFFFF, start | 0xFF000000, paint & 0xFFFFFF, paint | 0xFF000000);

        private bool Channel(uint p, int shift)
        {
            uint c = p >> shift & 0xFF;
            return c == (start >> shift & 0xFF) || c == (paint >> shift & 0xFF);
        }
    }

    private readonly struct ThresholdOrPaintTest(uint start, uint paint, byte threshold) : IRegionTest
    {
        private readonly int _t = threshold;

        public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16) && Channel(p, 24);

        public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges => (Lo(start), Hi(start), Lo(paint), Hi(paint));

        private uint Lo(uint c) => Bound(c, -_t);

        private uint Hi(uint c) => Bound(c, _t);

        private static uint Bound(uint c, int by)
        {
            uint packed = 0;
            for (int shift = 0; shift < 32; shift += 8)
                packed |= (uint)Math.Clamp((int)(c >> shift & 0xFF) + by, 0, 255) << shift;
            return packed;
        }

        private bool Channel(uint p, int shift) =>
            Near(p, shift, (int)(start >> shift & 0xFF), _t) || Near(p, shift, (int)(paint >> shift & 0xFF), _t);
    }

    private readonly struct NoSpan : IRegionSpan
    {
        public void Take(int start, int length) { }
    }

    /// <summary>The fills' paint step: the paint colour's r, g, b, the pixel's own alpha.</summary>
    private readonly struct PaintSpan(byte[] target, uint rgb) : IRegionSpan
    {
        private readonly byte[] _target = target;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Take(int start, int length)
        {
            var span = MemoryMarshal.Cast<byte, uint>(_target.AsSpan()).Slice(start, length);
            ref uint at = ref MemoryMarshal.GetReference(span);
            int k = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                var alpha = Vector256.Create(0xFF000000u);
                var colour = Vector256.Create(rgb);
                for (; k + 8 <= length; k += 8)
                    (Vector256.LoadUnsafe(ref at, (nuint)k) & alpha | colour).StoreUnsafe(ref at, (nuint)k);
            }
            for (; k < length; k++) Unsafe.Add(ref at, k) = Unsafe.Add(ref at, k) & 0xFF000000 | rgb;
        }
    }

    private struct CountSpan(byte[] painted, uint rgb) : IRegionSpan
    {
        public int Full;
        public int Filled;

        public void Take(int start, int length)
        {
            var span = MemoryMarshal.Cast<byte, uint>(painted.AsSpan()).Slice(start, length);
            Full += length;
            for (int k = 0; k < span.Length; k++)
                if ((span[k] & 0xFFFFFF) == rgb) Filled++;
        }
    }
}
