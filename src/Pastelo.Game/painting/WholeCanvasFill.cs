using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The bucket's whole-canvas fills over <see cref="CanvasBuffers"/>: every pixel the clearing picture
/// lets take paint gets the result in the canvas and the saved layer (see <see cref="FillKernels"/>).
/// </summary>
internal static class WholeCanvasFill
{
    /// <summary>
    /// The paint's share and the alpha for each gradient alpha, packed as pixel bytes: what
    /// <see cref="FillKernels.Shade"/> adds the gradient's colour to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PrepareGradientBase(uint[] table, Color32 paint)
    {
        uint pr = paint.R, pg = paint.G, pb = paint.B, pa = paint.A;
        table[0] = table[1] = pr | pg << 8 | pb << 16 | 255u << 24;
        for (uint ga = 2; ga < 256; ga++)
        {
            uint inv = 255 - ga;
            uint r = inv * pr * pa / 65025, g = inv * pg * pa / 65025, b = inv * pb * pa / 65025;
            uint a = ga + inv * pa / 255;
            table[ga] = r | g << 8 | b << 16 | a << 24;
        }
    }

    /// <summary>
    /// The gradient fill: the gradient stretched to a square of side s centred on (x, y) shades the
    /// paint inside it, the plain paint covers the rest. One pass in memory order: the square is
    /// clipped to the canvas once, so each row is at most a plain part, a shaded part and a plain part.
    /// </summary>
    public static void Gradient(CanvasBuffers b, int x, int y, int s, byte[] gradient, int gw, int gh, GradientRows rows, uint[] baseColour, Color32 paint)
    {
        int half = s / 2, left = x - half;
        int j0 = Math.Clamp(left, 0, b.Width), j1 = Math.Clamp(left + s, 0, b.Width);
        rows.Begin(gradient, gw, gh, s, j0 - left, j1 - j0);
        var source = new SampledRows(rows);
        Gradient(b, x, y, s, ref source, baseColour, paint);
    }

    /// <summary>The gradient fill from the whole stretched square, side s, made beforehand.</summary>
    public static void Gradient(CanvasBuffers b, int x, int y, int s, byte[] square, uint[] baseColour, Color32 paint)
    {
        int half = s / 2, left = x - half;
        var source = new SquareRows(square, s, Math.Clamp(left, 0, b.Width) - left);
        Gradient(b, x, y, s, ref source, baseColour, paint);
    }

    /// <summary>Where the shaded part of a row takes its gradient pixels: row y of the square, from the first column on the canvas.</summary>
    private interface IGradientSource
    {
        ref uint Row(int y);
    }

    private readonly struct SampledRows(GradientRows rows) : IGradientSource
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref uint Row(int y) => ref rows.Row(y);
    }

    private readonly struct SquareRows(byte[] square, int side, int first) : IGradientSource
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref uint Row(int y) => ref Unsafe.Add(ref Words(square, side * side), y * side + first);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Gradient<TSource>(CanvasBuffers b, int x, int y, int s, ref TSource rows, uint[] baseColour, Color32 paint)
        where TSource : struct, IGradientSource
    {
        PrepareGradientBase(baseColour, paint);
        int w = b.Width, hgt = b.Height, half = s / 2;
        int left = x - half, bottom = y - half;
        int j0 = Math.Clamp(left, 0, w), j1 = Math.Clamp(left + s, 0, w);
        uint plain = paint.R | (uint)paint.G << 8 | (uint)paint.B << 16 | (uint)paint.A << 24;

        ref uint canvas = ref Words(b.Pixels, w * hgt);
        ref uint saved = ref Words(b.Saved, w * hgt);
        ref uint clear = ref Words(b.Clear, w * hgt);
        for (int i = 0; i < hgt; i++)
        {
            int row = i * w;
            int gi = i - bottom;
            if ((uint)gi >= (uint)s || j0 >= j1)
            {
                FillKernels.Fill(ref Unsafe.Add(ref canvas, row), ref Unsafe.Add(ref saved, row), ref Unsafe.Add(ref clear, row), plain, w);
                continue;
            }
            if (j0 > 0) FillKernels.Fill(ref Unsafe.Add(ref canvas, row), ref Unsafe.Add(ref saved, row), ref Unsafe.Add(ref clear, row), plain, j0);
            int at = row + j0;
            FillKernels.Shade(ref Unsafe.Add(ref canvas, at), ref Unsafe.Add(ref saved, at), ref Unsafe.Add(ref clear, at),
                ref rows.Row(gi), j1 - j0, baseColour);
            at = row + j1;
            if (j1 < w) FillKernels.Fill(ref Unsafe.Add(ref canvas, at), ref Unsafe.Add(ref saved, at), ref Unsafe.Add(ref clear, at), plain, w - j1);
        }
    }

    /// <summary>The pattern fill for a pattern of pw × pw that holds every offset asked of it: whole pattern-row copies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pattern(CanvasBuffers b, byte[] patternBytes, int pw)
    {
        int w = b.Width, h = b.Height;
        ref uint canvas = ref Words(b.Pixels, w * h);
        ref uint saved = ref Words(b.Saved, w * h);
        ref uint clear = ref Words(b.Clear, w * h);
        ref uint pattern = ref Words(patternBytes, pw * pw);
        for (int j = 0; j < h; j++)
        {
            int row = j * w;
            ref uint patternRow = ref Unsafe.Add(ref pattern, j % pw * pw);
            for (int k0 = 0; k0 < w; k0 += pw)
            {
                int at = row + k0;
                FillKernels.Copy(ref Unsafe.Add(ref canvas, at), ref Unsafe.Add(ref saved, at), ref Unsafe.Add(ref clear, at),
                    ref patternRow, Math.Min(pw, w - k0));
            }
        }
    }

    /// <summary>The first pixel of a buffer as a packed word, after checking that it holds <paramref name="count"/> pixels.</summary>
    public static ref uint Words(byte[] buffer, int count)
    {
        if ((uint)buffer.Length / 4 < (uint)count) throw new ArgumentException("buffer smaller than the canvas", nameof(buffer));
        return ref Unsafe.As<byte, uint>(ref MemoryMarshal.GetArrayDataReference(buffer));
    }

    /// <summary>
    /// Both fills once on a tiny canvas of its own. Run off the main thread when a canvas is made: the
    /// kernels are compiled at their first call (tens of milliseconds), which would otherwise fall on
    /// a child's first bucket tap.
    /// </summary>
    public static void WarmUp()
    {
        var clear = new byte[16 * 16 * 4];
        clear.AsSpan().Fill(255);
        var b = CanvasBuffers.FromLayers(16, 16, clear, (byte[])clear.Clone());
        var gradient = new byte[4 * 4 * 4];
        gradient.AsSpan().Fill(128);
        Gradient(b, 8, 8, 32, gradient, 4, 4, new GradientRows(), new uint[256], new Color32(1, 2, 3, 255));
        var square = new byte[32 * 32 * 4];
        Gradient(b, 8, 8, 32, square, new uint[256], new Color32(1, 2, 3, 255));
        Pattern(b, gradient, 4);
    }
}
