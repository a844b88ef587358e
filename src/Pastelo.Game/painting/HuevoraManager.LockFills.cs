using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    private int[] _regionSeeds = new int[1024];
    private byte[] _regionOpen = [];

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
    private RectInt TraceRegion<TTest, TSpan>(byte[] testedBytes, int sx, int sy, TTest test, ref TSpan onSpan)
        where TTest : struct, IRegionTest
        where TSpan : struct, IRegionSpan
    {
        int w = texWidth, h = texHeight;
        int count = w * h;
        lockMaskPixels = new byte[count * 4];
        var tested = MemoryMarshal.Cast<byte, uint>(testedBytes.AsSpan(0, count * 4));
        var flags = MemoryMarshal.Cast<byte, uint>(lockMaskPixels.AsSpan());
        int start = sx + sy * w;

        bool joined = sy > 0 && test.Take(tested[start - w])
            || sx + 1 < w && test.Take(tested[start + 1])
            || sx > 0 && test.Take(tested[start - 1])
            || sy + 1 < h && test.Take(tested[start + w]);
        if (!joined) return default;

        // Every pixel's test is settled before tracing: only flagged pixels are ever painted, and a
        // flagged pixel is never tested again. Non-zero marks a pixel still to take; taking clears it.
        if (_regionOpen.Length < count) _regionOpen = new byte[count];
        var open = _regionOpen.AsSpan(0, count);
        test.Classify(tested, open);

        int minX = sx, maxX = sx, minY = sy, maxY = sy;
        var seeds = _regionSeeds;
        int top = 0;
        seeds[top++] = start;
        while (top > 0)
        {
            int p = seeds[--top];
            if (open[p] == 0) continue;
            int y = p / w;
            int row = y * w;
            int x = p - row;
            int xl = open.Slice(row, x).LastIndexOf((byte)0) + 1;
            int right = open.Slice(p, w - x).IndexOf((byte)0);
            int xr = right < 0 ? w - 1 : x + right - 1;
            int len = xr - xl + 1;
            open.Slice(row + xl, len).Clear();
            flags.Slice(row + xl, len).Fill(1u);
            onSpan.Take(row + xl, len);
            if (xl < minX) minX = xl;
            if (xr > maxX) maxX = xr;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            if (y > 0) PushSeeds(ref seeds, ref top, open, row - w + xl, len);
            if (y + 1 < h) PushSeeds(ref seeds, ref top, open, row + w + xl, len);
        }
        _regionSeeds = seeds;
        return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>One seed per run of pixels still to take in a stretch of a row.</summary>
    private static void PushSeeds(ref int[] seeds, ref int top, ReadOnlySpan<byte> open, int from, int length)
    {
        var stretch = open.Slice(from, length);
        int i = 0;
        while (i < stretch.Length)
        {
            int a = stretch.Slice(i).IndexOfAnyExcept((byte)0);
            if (a < 0) return;
            i += a;
            if (top == seeds.Length) Array.Resize(ref seeds, seeds.Length * 2);
            seeds[top++] = from + i;
            int b = stretch.Slice(i).IndexOf((byte)0);
            if (b < 0) return;
            i += b;
        }
    }

    private interface IRegionTest
    {
        bool Take(uint pixel);

        /// <summary>Non-zero for every pixel that passes.</summary>
        void Classify(ReadOnlySpan<uint> pixels, Span<byte> passes);
    }

    private static void ClassifyEach<TTest>(TTest test, ReadOnlySpan<uint> pixels, Span<byte> passes, int from)
        where TTest : struct, IRegionTest
    {
        for (int i = from; i < pixels.Length; i++) passes[i] = test.Take(pixels[i]) ? (byte)1 : (byte)0;
    }

    /// <summary>Classifies 32 pixels a step: each byte is tested against its channel's range.</summary>
    private static int ClassifyRanges(ReadOnlySpan<uint> pixels, Span<byte> passes, uint lo, uint hi) =>
        ClassifyRanges(pixels, passes, lo, hi, lo, hi);

    /// <summary>As above, a byte passing when it lies in either of its channel's two ranges.</summary>
    private static int ClassifyRanges(ReadOnlySpan<uint> pixels, Span<byte> passes, uint lo1, uint hi1, uint lo2, uint hi2)
    {
        if (!Vector256.IsHardwareAccelerated) return 0;
        var l1 = Vector256.Create(lo1).AsByte();
        var h1 = Vector256.Create(hi1).AsByte();
        var l2 = Vector256.Create(lo2).AsByte();
        var h2 = Vector256.Create(hi2).AsByte();
        ref uint src = ref MemoryMarshal.GetReference(pixels);
        ref byte dst = ref MemoryMarshal.GetReference(passes);
        int i = 0;
        for (; i <= pixels.Length - 32 && i <= passes.Length - 32; i += 32)
        {
            var a = InRanges(Vector256.LoadUnsafe(ref src, (nuint)i), l1, h1, l2, h2);
            var b = InRanges(Vector256.LoadUnsafe(ref src, (nuint)i + 8), l1, h1, l2, h2);
            var c = InRanges(Vector256.LoadUnsafe(ref src, (nuint)i + 16), l1, h1, l2, h2);
            var d = InRanges(Vector256.LoadUnsafe(ref src, (nuint)i + 24), l1, h1, l2, h2);
            Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, d)).StoreUnsafe(ref dst, (nuint)i);
        }
        return i;
    }

    private static Vector256<uint> InRanges(Vector256<uint> p, Vector256<byte> l1, Vector256<byte> h1, Vector256<byte> l2, Vector256<byte> h2)
    {
        var bytes = p.AsByte();
        var inside = Vector256.GreaterThanOrEqual(bytes, l1) & Vector256.LessThanOrEqual(bytes, h1)
            | Vector256.GreaterThanOrEqual(bytes, l2) & Vector256.LessThanOrEqual(bytes, h2);
        return Vector256.Equals(inside.AsUInt32(), Vector256<uint>.AllBitsSet);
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

        public void Classify(ReadOnlySpan<uint> pixels, Span<byte> passes)
        {
            uint lo = Lo(_r) | Lo(_g) << 8 | Lo(_b) << 16 | Lo(_a) << 24;
            uint hi = Hi(_r) | Hi(_g) << 8 | Hi(_b) << 16 | Hi(_a) << 24;
            ClassifyEach(this, pixels, passes, ClassifyRanges(pixels, passes, lo, hi));
        }

        private uint Lo(int c) => (uint)Math.Max(c - _t, 0);

        private uint Hi(int c) => (uint)Math.Min(c + _t, 255);
    }

    private readonly struct ExactTest(uint start) : IRegionTest
    {
        public bool Take(uint p) => p == start;

        public void Classify(ReadOnlySpan<uint> pixels, Span<byte> passes) =>
            ClassifyEach(this, pixels, passes, ClassifyRanges(pixels, passes, start, start));
    }

    private readonly struct SameOrPaintTest(uint start, uint paint) : IRegionTest
    {
        public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16);

        // Alpha is not compared: its range is all of 0 to 255.
        public void Classify(ReadOnlySpan<uint> pixels, Span<byte> passes) =>
            ClassifyEach(this, pixels, passes, ClassifyRanges(pixels, passes,
                start & 0xFFFFFF, start | 0xFF000000, paint & 0xFFFFFF, paint | 0xFF000000));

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

        public void Classify(ReadOnlySpan<uint> pixels, Span<byte> passes) =>
            ClassifyEach(this, pixels, passes, ClassifyRanges(pixels, passes, Lo(start), Hi(start), Lo(paint), Hi(paint)));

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
        public void Take(int start, int length)
        {
            var span = MemoryMarshal.Cast<byte, uint>(target.AsSpan()).Slice(start, length);
            int k = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                var alpha = Vector256.Create(0xFF000000u);
                var colour = Vector256.Create(rgb);
                for (; k + 8 <= span.Length; k += 8)
                    (Vector256.Create((ReadOnlySpan<uint>)span.Slice(k, 8)) & alpha | colour).CopyTo(span.Slice(k, 8));
            }
            for (; k < span.Length; k++) span[k] = span[k] & 0xFF000000 | rgb;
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
