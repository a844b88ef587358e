using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    /// <summary>Opaque pixels dark in all three colour channels: the line still showing.</summary>
    public static readonly Color32 DarkMin = new(0, 0, 0, 255);
    public static readonly Color32 DarkMax = new(50, 50, 50, 255);

    /// <summary>
    /// Number of RGBA pixels whose four channels each lie within [min, max]. Runs over the whole canvas
    /// after every stroke, so it works a vector of bytes at a time and allocates nothing.
    /// </summary>
    // Compiled optimised at once: its first run (the first completion check) ended a fill's reveal, where unoptimised vector code cost 2 ms.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountPixelsInRange(ReadOnlySpan<byte> pixels, Color32 minColor, Color32 maxColor)
    {
        int pixelCount = pixels.Length / 4;
        var packed = MemoryMarshal.Cast<byte, uint>(pixels[..(pixelCount * 4)]);
        uint lo = CoveragePack(minColor), hi = CoveragePack(maxColor);
        int count = 0, i = 0;
        if (Vector.IsHardwareAccelerated && packed.Length >= Vector<uint>.Count)
        {
            var vLo = new Vector<uint>(lo).As<uint, byte>();
            var vHi = new Vector<uint>(hi).As<uint, byte>();
            var acc = Vector<uint>.Zero;
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(packed);
            foreach (var v in vectors)
            {
                var bytes = v.As<uint, byte>();
                var inRange = Vector.Equals(Vector.Min(Vector.Max(bytes, vLo), vHi), bytes).As<byte, uint>();
                acc -= Vector.Equals(inRange, new Vector<uint>(uint.MaxValue));
            }
            count = (int)Vector.Sum(acc);
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < packed.Length; i++)
            if (CoverageInRange(packed[i], lo, hi)) count++;
        return count;
    }

    /// <summary>The same count over colours.</summary>
    public static int CountPixelsInRange(Color32[] pixels, Color32 minColor, Color32 maxColor) =>
        CountPixelsInRange(MemoryMarshal.AsBytes(pixels.AsSpan()), minColor, maxColor);

    /// <summary>count / total · 100 below the threshold, in single precision; a zero total never passes.</summary>
    public static bool IsBelowThreshold(int count, int total, float threshold) => (float)count / (float)total * 100f < threshold;

    /// <summary>The completion limit in percent: it falls with the square root of the area to colour.</summary>
    public static float CompletionThreshold(int total) => 11.5f / MathF.Sqrt(total) * 22.5f;

    private static uint CoveragePack(Color32 c) => BitConverter.IsLittleEndian
        ? (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24)
        : (uint)(c.A | c.B << 8 | c.G << 16 | c.R << 24);

    private static bool CoverageInRange(uint p, uint lo, uint hi)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint c = (p >> shift) & 0xFF;
            if (c < ((lo >> shift) & 0xFF) || c > ((hi >> shift) & 0xFF)) return false;
        }
        return true;
    }
}
