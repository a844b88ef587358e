using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wemble.Pastelo2;

/// <summary>
/// Inner loops of the whole-canvas fills over packed RGBA pixels (r in the low byte). Each writes a
/// result into the canvas and the saved layer where the clearing image is paintable, and leaves the
/// other pixels alone. Eight pixels with no paintable one are not touched at all, so the see-through
/// parts of a picture cost only the read of the clearing image. Optimised from the first call: a fill
/// runs once per tap, too seldom for tiered compilation to reach full speed.
/// </summary>
internal static class FillKernels
{
    // Clearing-image alpha above this takes bucket paint; the guide band (alpha 3 to 99) does not.
    public const uint PaintableAlpha = 99;

    private static readonly Vector256<byte> AlphaToColourLanes = Vector256.Create(
        (byte)3, 3, 3, 0x80, 7, 7, 7, 0x80, 11, 11, 11, 0x80, 15, 15, 15, 0x80,
        3, 3, 3, 0x80, 7, 7, 7, 0x80, 11, 11, 11, 0x80, 15, 15, 15, 0x80);

    /// <summary>Exact v / 255 for 0 ≤ v ≤ 65280 (every product of two bytes and more).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Div255(uint v) => (v + 1 + (v >> 8)) >> 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> PaintableLanes(ref uint clear, int k) =>
        Vector256.GreaterThan(Vector256.ShiftRightLogical(Vector256.LoadUnsafe(ref clear, (nuint)k), 24), Vector256.Create(PaintableAlpha));

    /// <summary>Writes the result where <paramref name="paintable"/> is set: a plain store when all eight are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(Vector256<uint> result, Vector256<uint> paintable, uint bits, ref uint canvas, ref uint saved, int k)
    {
        if (bits == 0xFF)
        {
            result.StoreUnsafe(ref canvas, (nuint)k);
            result.StoreUnsafe(ref saved, (nuint)k);
            return;
        }
        Vector256.ConditionalSelect(paintable, result, Vector256.LoadUnsafe(ref canvas, (nuint)k)).StoreUnsafe(ref canvas, (nuint)k);
        Vector256.ConditionalSelect(paintable, result, Vector256.LoadUnsafe(ref saved, (nuint)k)).StoreUnsafe(ref saved, (nuint)k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fill(ref uint canvas, ref uint saved, ref uint clear, uint colour, int length)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var c = Vector256.Create(colour);
            for (; k <= length - 8; k += 8)
            {
                var paintable = PaintableLanes(ref clear, k);
                uint bits = paintable.ExtractMostSignificantBits();
                if (bits != 0) Store(c, paintable, bits, ref canvas, ref saved, k);
            }
        }
        for (; k < length; k++)
        {
            if (Unsafe.Add(ref clear, k) >> 24 <= PaintableAlpha) continue;
            Unsafe.Add(ref canvas, k) = colour;
            Unsafe.Add(ref saved, k) = colour;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Copy(ref uint canvas, ref uint saved, ref uint clear, ref uint source, int length)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; k <= length - 8; k += 8)
            {
                var paintable = PaintableLanes(ref clear, k);
                uint bits = paintable.ExtractMostSignificantBits();
                if (bits != 0) Store(Vector256.LoadUnsafe(ref source, (nuint)k), paintable, bits, ref canvas, ref saved, k);
            }
        }
        for (; k < length; k++)
        {
            if (Unsafe.Add(ref clear, k) >> 24 <= PaintableAlpha) continue;
            uint s = Unsafe.Add(ref source, k);
            Unsafe.Add(ref canvas, k) = s;
            Unsafe.Add(ref saved, k) = s;
        }
    }

    /// <summary>
    /// The gradient shading: <paramref name="baseColour"/>[ga] holds the paint's share and the alpha for
    /// each gradient alpha, to which each colour channel adds ga·gc/255 (nothing where ga is 0 or 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Shade(ref uint canvas, ref uint saved, ref uint clear, ref uint grad, int length, uint[] baseColour)
    {
        int k = 0;
        fixed (uint* table = baseColour)
        {
            if (Avx2.IsSupported)
            {
                var one = Vector256.Create(1u);
                var zero = Vector256<byte>.Zero;
                var round = Vector256.Create((ushort)1);
                for (; k <= length - 8; k += 8)
                {
                    var paintable = PaintableLanes(ref clear, k);
                    uint bits = paintable.ExtractMostSignificantBits();
                    if (bits == 0) continue;
                    var g = Vector256.LoadUnsafe(ref grad, (nuint)k);
                    var ga = Vector256.ShiftRightLogical(g, 24);
                    var paint = Avx2.GatherVector256(table, ga.AsInt32(), 4);
                    // ga in the three colour bytes of each pixel, none where ga is 0 or 1
                    var m = Avx2.Shuffle(g.AsByte(), AlphaToColourLanes) & Vector256.GreaterThan(ga, one).AsByte();
                    var prodLo = Avx2.MultiplyLow(Avx2.UnpackLow(g.AsByte(), zero).AsInt16(), Avx2.UnpackLow(m, zero).AsInt16()).AsUInt16();
                    var prodHi = Avx2.MultiplyLow(Avx2.UnpackHigh(g.AsByte(), zero).AsInt16(), Avx2.UnpackHigh(m, zero).AsInt16()).AsUInt16();
                    var dLo = Vector256.ShiftRightLogical(prodLo + round + Vector256.ShiftRightLogical(prodLo, 8), 8);
                    var dHi = Vector256.ShiftRightLogical(prodHi + round + Vector256.ShiftRightLogical(prodHi, 8), 8);
                    var shade = Avx2.PackUnsignedSaturate(dLo.AsInt16(), dHi.AsInt16());
                    Store((paint.AsByte() + shade).AsUInt32(), paintable, bits, ref canvas, ref saved, k);
                }
            }
            for (; k < length; k++)
            {
                if (Unsafe.Add(ref clear, k) >> 24 <= PaintableAlpha) continue;
                uint g = Unsafe.Add(ref grad, k);
                uint ga = g >> 24;
                uint result = table[ga];
                if (ga > 1)
                    result += Div255(ga * (g & 0xFF)) | Div255(ga * (g >> 8 & 0xFF)) << 8 | Div255(ga * (g >> 16 & 0xFF)) << 16;
                Unsafe.Add(ref canvas, k) = result;
                Unsafe.Add(ref saved, k) = result;
            }
        }
    }
}
