using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wemble.Pastelo2;

// The pixel tests and span steps of RegionFill: structs, so each fill's trace is compiled for its own
// test and step with nothing left to call through.

internal interface IRegionTest
{
    bool Take(uint pixel);

    /// <summary>The same test as byte ranges: a byte passes inside [lo1, hi1] or [lo2, hi2] of its channel.</summary>
    (uint lo1, uint hi1, uint lo2, uint hi2) Ranges { get; }

    /// <summary>True when both ranges are the same one, so a scan tests one (a constant of the test's type).</summary>
    bool OneRange { get; }
}

/// <summary>Lengths of passing or failing stretches, eight pixels a step where the hardware allows.</summary>
internal readonly struct RunScan<TTest> where TTest : struct, IRegionTest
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
        var off = Avx2.SubtractSaturate(_lo1, b) | Avx2.SubtractSaturate(b, _hi1);
        if (!_test.OneRange) off = Avx2.Min(off, Avx2.SubtractSaturate(_lo2, b) | Avx2.SubtractSaturate(b, _hi2));
        return Vector256.Equals(off.AsUInt32(), Vector256<uint>.Zero).ExtractMostSignificantBits();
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

internal interface IRegionSpan
{
    void Take(int start, int length);
}

internal static class RegionChannels
{
    /// <summary>True when the channel at <paramref name="shift"/> lies within threshold of the reference.</summary>
    public static bool Near(uint pixel, int shift, int reference, int threshold) =>
        (uint)((int)(pixel >> shift & 0xFF) - reference + threshold) <= (uint)(2 * threshold);
}

internal readonly struct ThresholdTest(uint start, byte threshold) : IRegionTest
{
    private readonly int _r = (int)(start & 0xFF), _g = (int)(start >> 8 & 0xFF), _b = (int)(start >> 16 & 0xFF), _a = (int)(start >> 24);
    private readonly int _t = threshold;

    public bool Take(uint p) => RegionChannels.Near(p, 0, _r, _t) && RegionChannels.Near(p, 8, _g, _t) && RegionChannels.Near(p, 16, _b, _t) && RegionChannels.Near(p, 24, _a, _t);

    public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges
    {
        get
        {
            uint lo = Lo(_r) | Lo(_g) << 8 | Lo(_b) << 16 | Lo(_a) << 24;
            uint hi = Hi(_r) | Hi(_g) << 8 | Hi(_b) << 16 | Hi(_a) << 24;
            return (lo, hi, lo, hi);
        }
    }

    public bool OneRange => true;

    private uint Lo(int c) => (uint)Math.Max(c - _t, 0);

    private uint Hi(int c) => (uint)Math.Min(c + _t, 255);
}

internal readonly struct ExactTest(uint start) : IRegionTest
{
    public bool Take(uint p) => p == start;

    public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges => (start, start, start, start);

    public bool OneRange => true;
}

internal readonly struct SameOrPaintTest(uint start, uint paint) : IRegionTest
{
    public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16);

    // Alpha is not compared: its range is all of 0 to 255.
    public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges =>
        (start & 0xFFFFFF, start | 0xFF000000, paint & 0xFFFFFF, paint | 0xFF000000);

    public bool OneRange => false;

    private bool Channel(uint p, int shift)
    {
        uint c = p >> shift & 0xFF;
        return c == (start >> shift & 0xFF) || c == (paint >> shift & 0xFF);
    }
}

internal readonly struct ThresholdOrPaintTest(uint start, uint paint, byte threshold) : IRegionTest
{
    private readonly int _t = threshold;

    public bool Take(uint p) => Channel(p, 0) && Channel(p, 8) && Channel(p, 16) && Channel(p, 24);

    public (uint lo1, uint hi1, uint lo2, uint hi2) Ranges => (Lo(start), Hi(start), Lo(paint), Hi(paint));

    public bool OneRange => false;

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
        RegionChannels.Near(p, shift, (int)(start >> shift & 0xFF), _t) || RegionChannels.Near(p, shift, (int)(paint >> shift & 0xFF), _t);
}

internal readonly struct NoSpan : IRegionSpan
{
    public void Take(int start, int length) { }
}

/// <summary>The fills' paint step: the paint colour's r, g, b, the pixel's own alpha.</summary>
internal readonly struct PaintSpan(byte[] target, uint rgb) : IRegionSpan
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

internal struct CountSpan(byte[] painted, uint rgb) : IRegionSpan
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
