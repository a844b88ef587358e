using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wemble.Pastelo2;

/// <summary>
/// Rows of the reveal gradient as if it had been resampled to side × side by
/// <see cref="Pastelo.Runtime.Graphics.TextureScaler"/>, byte for byte, made one row at a time for the columns a
/// fill needs. Resampling the whole square first cost 35 ms and more on the first tap of every part
/// (the square is twice the canvas side); a row costs only the pixels it lands on. The horizontal step
/// of each source row is made once and kept while the output rows pass it, which gives the same floats
/// as the scaler computes, so the rounding is the same too.
/// </summary>
[Serializable]
internal sealed class GradientRows
{
    private byte[] _source = [];
    private int _sw, _sh, _side, _first, _count;
    private int[] _left = [], _right = [];
    private float[] _fx = [];
    private float[] _upper = [], _lower = [];
    private int _upperRow = -1, _lowerRow = -1;
    private uint[] _row = [];

    // Every method here is optimised from its first call: a fill runs once per tap, far too seldom for
    // tiered compilation to reach full speed, and unoptimised vector code is tens of times slower.

    /// <summary>Starts a fill: the source picture, the side it is stretched to, and the output columns first … first + count − 1.</summary>
    public void Begin(byte[] source, int sourceWidth, int sourceHeight, int side, int first, int count)
    {
        if (sourceWidth < 1 || sourceHeight < 1 || source.Length < sourceWidth * sourceHeight * 4)
            throw new ArgumentException("gradient smaller than its size", nameof(source));
        _source = source;
        _sw = sourceWidth;
        _sh = sourceHeight;
        _side = side;
        _first = first;
        _count = Math.Max(0, count);
        Grow(ref _left, _count);
        Grow(ref _right, _count);
        Grow(ref _fx, _count);
        Grow(ref _upper, _count * 4);
        Grow(ref _lower, _count * 4);
        Grow(ref _row, _count);
        _upperRow = _lowerRow = -1;
        for (int i = 0; i < _count; i++)
        {
            int x = first + i;
            // The scaler's arithmetic, term for term.
            float sx = (x + 0.5f) * _sw / side - 0.5f;
            int x0 = (int)MathF.Floor(sx);
            _fx[i] = sx - x0;
            _left[i] = Math.Clamp(x0, 0, _sw - 1) * 4;
            _right[i] = Math.Clamp(x0 + 1, 0, _sw - 1) * 4;
        }
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[length];
    }

    /// <summary>Output row y (0 … side − 1) over the columns of <see cref="Begin"/>, as packed RGBA.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ref uint Row(int y)
    {
        float sy = (y + 0.5f) * _sh / _side - 0.5f;
        int y0 = (int)MathF.Floor(sy);
        float fy = sy - y0;
        int r0 = Math.Clamp(y0, 0, _sh - 1), r1 = Math.Clamp(y0 + 1, 0, _sh - 1);
        if (_upperRow != r0)
        {
            if (_lowerRow == r0)
            {
                (_upper, _lower) = (_lower, _upper);
                _upperRow = r0;
                _lowerRow = -1;
            }
            else
            {
                Horizontal(r0, _upper);
                _upperRow = r0;
            }
        }
        if (_lowerRow != r1)
        {
            Horizontal(r1, _lower);
            _lowerRow = r1;
        }
        Vertical(fy);
        return ref MemoryMarshal.GetArrayDataReference(_row);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Horizontal(int sourceRow, float[] target)
    {
        var src = _source.AsSpan(sourceRow * _sw * 4, _sw * 4);
        for (int i = 0; i < _count; i++)
        {
            int a = _left[i], b = _right[i];
            float fx = _fx[i];
            int o = i * 4;
            for (int k = 0; k < 4; k++) target[o + k] = src[a + k] + (src[b + k] - src[a + k]) * fx;
        }
    }

    /// <summary>round(top + (bottom − top)·fy), clamped to a byte, eight channels (two pixels) a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Vertical(float fy)
    {
        int n = _count * 4;
        ref float top = ref MemoryMarshal.GetArrayDataReference(_upper);
        ref float bottom = ref MemoryMarshal.GetArrayDataReference(_lower);
        ref byte output = ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetArrayDataReference(_row));
        int i = 0;
        if (Avx.IsSupported)
        {
            var f = Vector256.Create(fy);
            var max = Vector256.Create(255f);
            for (; i + 32 <= n; i += 32)
            {
                var a = Channels(ref top, ref bottom, i, f, max);
                var b = Channels(ref top, ref bottom, i + 8, f, max);
                var c = Channels(ref top, ref bottom, i + 16, f, max);
                var d = Channels(ref top, ref bottom, i + 24, f, max);
                // Every value is a whole number from 0 to 255: narrowing keeps it.
                Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, d)).StoreUnsafe(ref output, (nuint)i);
            }
        }
        for (; i < n; i++)
        {
            float t = Unsafe.Add(ref top, i), u = Unsafe.Add(ref bottom, i);
            Unsafe.Add(ref output, i) = (byte)Math.Clamp(MathF.Round(t + (u - t) * fy), 0f, 255f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channels(ref float top, ref float bottom, int at, Vector256<float> fy, Vector256<float> max)
    {
        var t = Vector256.LoadUnsafe(ref top, (nuint)at);
        var u = Vector256.LoadUnsafe(ref bottom, (nuint)at);
        // Rounded half to even, as MathF.Round does; multiply and add kept apart, as the scaler has them.
        var r = Avx.RoundToNearestInteger(Avx.Add(t, Avx.Multiply(Avx.Subtract(u, t), fy)));
        r = Avx.Min(Avx.Max(r, Vector256<float>.Zero), max);
        return Avx.ConvertToVector256Int32(r).AsUInt32();
    }
}
