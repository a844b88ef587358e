using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Four-neighbour fills, lock masks and the area measurement: each picks its tested buffer, its start
/// guard, its pixel test and what it does with the region's spans; <see cref="RegionFill"/> finds the region.
/// </summary>
public partial class HuevoraManager
{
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
        if (getArea && AreaPaintedEvent is { } handler)
            handler(count.Full, count.Filled, (float)count.Filled / count.Full * 100f, PixelToWorld(x, y));
    }

    private uint PaintRgb => Pack(paintColor) & 0xFFFFFF;

    private bool SameRgbAsPaint(uint s) => (s & 0xFFFFFF) == PaintRgb;

    private static bool IsDarkOpaque(uint s) => (s & 0xFFFFFF) == 0 && s >> 24 != 0;

    private bool HasCanvasBuffer(byte[] buffer) => Buffers.Holds(buffer);

    /// <summary>The start colour, when the start lies on the canvas and the tested buffer exists.</summary>
    private bool TryStart(byte[] tested, int x, int y, out uint start)
    {
        start = 0;
        if (!IsInside(x, y) || !HasCanvasBuffer(tested)) return false;
        start = MemoryMarshal.Cast<byte, uint>(tested.AsSpan())[x + y * texWidth];
        return true;
    }

    /// <summary>
    /// The lock mask: what the last fill found, one flag in the first byte of each pixel. Fills keep
    /// it one byte per pixel in <see cref="RegionFill"/>; the four-byte form is written out only
    /// when someone reads it, into a buffer of the canvas's own.
    /// </summary>
    public byte[] lockMaskPixels
    {
        get
        {
            if (_lockMaskBehind)
            {
                int bytes = _region.Width * _region.Height * 4;
                if (_lockMaskView.Length != bytes) _lockMaskView = new byte[bytes];
                _region.CopyFlagsTo(_lockMaskView);
                _lockMask = _lockMaskView;
                _lockMaskBehind = false;
            }
            return _lockMask;
        }
        set
        {
            _lockMask = value;
            _lockMaskBehind = false;
        }
    }

    private readonly RegionFill _region = new();
    private byte[] _lockMask = [];
    private byte[] _lockMaskView = [];
    private bool _lockMaskBehind;

    /// <summary>Traces the region into a fresh, cleared lock mask and returns the rectangle around it (empty when none).</summary>
    private RectInt TraceRegion<TTest, TSpan>(byte[] testedBytes, int sx, int sy, TTest test, ref TSpan onSpan)
        where TTest : struct, IRegionTest
        where TSpan : struct, IRegionSpan
    {
        int w = texWidth, h = texHeight;
        _lockMaskBehind = true;
        return _region.Trace(MemoryMarshal.Cast<byte, uint>(testedBytes.AsSpan(0, w * h * 4)), w, h, sx, sy, test, ref onSpan);
    }

}
