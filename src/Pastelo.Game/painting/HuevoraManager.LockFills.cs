using System.Runtime.InteropServices;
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
        int minX = sx, maxX = sx, minY = sy, maxY = sy;

        // An unflagged pixel is never painted, so its test result cannot change while tracing.
        var seeds = _regionSeeds;
        int top = 0;
        seeds[top++] = start;
        while (top > 0)
        {
            int p = seeds[--top];
            if (flags[p] != 0) continue;
            int y = p / w;
            int row = y * w;
            int xl = p - row, xr = xl;
            while (xl > 0 && flags[row + xl - 1] == 0 && test.Take(tested[row + xl - 1])) xl--;
            while (xr + 1 < w && flags[row + xr + 1] == 0 && test.Take(tested[row + xr + 1])) xr++;
            int len = xr - xl + 1;
            flags.Slice(row + xl, len).Fill(1u);
            onSpan.Take(row + xl, len);
            if (xl < minX) minX = xl;
            if (xr > maxX) maxX = xr;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            if (y > 0) PushSeeds(ref seeds, ref top, tested, flags, row - w + xl, row - w + xr, test);
            if (y + 1 < h) PushSeeds(ref seeds, ref top, tested, flags, row + w + xl, row + w + xr, test);
        }
        _regionSeeds = seeds;
        return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>One seed per run of takeable pixels between two pixel indexes of a row.</summary>
    private static void PushSeeds<TTest>(ref int[] seeds, ref int top, ReadOnlySpan<uint> tested, ReadOnlySpan<uint> flags, int from, int to, TTest test)
        where TTest : struct, IRegionTest
    {
        int q = from;
        while (q <= to)
        {
            while (q <= to && (flags[q] != 0 || !test.Take(tested[q]))) q++;
            if (q > to) return;
            if (top == seeds.Length) Array.Resize(ref seeds, seeds.Length * 2);
            seeds[top++] = q;
            while (q <= to && flags[q] == 0 && test.Take(tested[q])) q++;
        }
    }

    private interface IRegionTest
    {
        bool Take(uint pixel);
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
    }

    private readonly struct ExactTest(uint start) : IRegionTest
    {
        public bool Take(uint p) => p == start;
    }

    private readonly struct SameOrPaintTest(uint start, uint paint) : IRegionTest
    {
        public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16);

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
            for (int k = 0; k < span.Length; k++) span[k] = span[k] & 0xFF000000 | rgb;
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
