using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The bucket: whole-canvas gradient and pattern fills that hand over to the radial reveal. The
/// four-neighbour and lock fills are in HuevoraManager.LockFills.cs.
/// </summary>
public partial class HuevoraManager
{
    // Clearing-image alpha above this takes bucket paint; the guide band (alpha 3 to 99) does not.
    private const byte PaintableAlpha = 99;

    // ga * gc / 255 for every gradient alpha and channel; 0 where ga is 0 or 1 (those take the plain colour).
    private static readonly byte[] GradientShade = BuildGradientShade();

    // Per fill: paint contribution and alpha for each gradient alpha, packed as pixel bytes.
    private readonly uint[] _gradientBase = new uint[256];

    private Texture2D? _gradientSource;
    private int _gradientSourceGeneration;

    private static readonly Vector256<byte> AlphaToColourLanes = Vector256.Create(
        (byte)3, 3, 3, 0x80, 7, 7, 7, 0x80, 11, 11, 11, 0x80, 15, 15, 15, 0x80,
        3, 3, 3, 0x80, 7, 7, 7, 0x80, 11, 11, 11, 0x80, 15, 15, 15, 0x80);

    public void CallFloodFill(int x, int y, float u, float v)
    {
        if (useThreshold && useMaskLayerOnly) FloodFillMaskOnlyWithThreshold(x, y);
        else if (useThreshold) FloodFillWithTreshold(x, y);
        else if (useMaskLayerOnly) FloodFillMaskOnly(x, y);
        else FloodFill(x, y, u, v);
    }

    /// <summary>Colours every paintable pixel, shaded by the gradient around the tap, then reveals it.</summary>
    public void FloodFill(int x, int y, float u, float v)
    {
        if (fillValue > 0f || !PaintGradientFill(x, y)) return;
        StartReveal(new Vector4(u, v, 0f, 1f), animate: true);
    }

    /// <summary>The gradient fill's paint, without the reveal; false when the tap takes no paint.</summary>
    internal bool PaintGradientFill(int x, int y)
    {
        if (!IsPaintableStart(x, y)) return false;
        int n = pixels.Length / 4;
        int s = (int)(2f * MathF.Sqrt(n));
        if (s < 1) return false;
        var gradient = ReadGradientTexture(s);
        if (gradient is null)
        {
            Engine.Log.Warning("radialFillTexture is not assigned: the bucket paints nothing", SceneObject);
            return false;
        }
        PaintGradient(x, y, s / 2, gradient.GetRawTextureData(), gradient.Width, gradient.Height);
        return true;
    }

    /// <summary>The rainbow bucket: copies the fill pattern into every paintable pixel, then reveals it.</summary>
    public void FloodFillPattern(int x, int y, float u, float v)
    {
        if (!IsPaintableStart(x, y)) return;
        if (!CopyFillPattern()) return;
        StartReveal(new Vector4(u, v, 0f, 1f), animate: true);
    }

    /// <summary>The automatic fill after a reward: the whole picture at once, checked at once.</summary>
    public void FloodFillPattern1()
    {
        if (!CopyFillPattern()) return;
        fillAnimate = true;
        if (radialMat is { } mat)
        {
            mat.MainTexture = tex;
            mat.SetFloat(FILL_VALUE_ID, 0f);
            mat.SetVector(MOUSE_VALUE_ID, new Vector4(0f, 0f, 0f, 1f));
        }
        updateColorsNotAnimate();
    }

    /// <summary>Offset of a pixel from the centre of the canvas renderer, in world units.</summary>
    public Vector3 PixelToWorld(int x, int y)
    {
        var renderer = myRenderer ?? GetComponent<Renderer>();
        var size = renderer is null ? Vector3.Zero : renderer.WorldBounds.Size;
        return new Vector3(size.X * ((float)x / texWidth - 0.5f), size.Y * ((float)y / texHeight - 0.5f), 0f);
    }

    public bool CompareThreshold(byte a, byte b) => Math.Abs(a - b) <= paintThreshold;

    public bool IsSameColor(Color32 a, byte r, byte g, byte b) => a.R == r && a.G == g && a.B == b;

    private bool IsInside(int x, int y) => (uint)x < (uint)texWidth && (uint)y < (uint)texHeight;

    private bool IsPaintableStart(int x, int y)
    {
        if (!IsInside(x, y)) return false;
        int canvasBytes = texWidth * texHeight * 4;
        if (pixels.Length < canvasBytes || clearPixels.Length < canvasBytes || toSavePixels.Length < canvasBytes) return false;
        return clearPixels[(x + y * texWidth) * 4 + 3] > PaintableAlpha;
    }

    /// <summary>
    /// The reveal gradient at s x s. The resample is kept while the source picture and the size stay
    /// the same: it is the same bytes every time, and at twice the canvas side it costs more than the fill.
    /// </summary>
    private Texture2D? ReadGradientTexture(int s)
    {
        if (radialFillTexture is not { } source) return null;
        if (gradientTextureTemp is { } cached && ReferenceEquals(_gradientSource, source) && _gradientSourceGeneration == source.Generation
            && cached.Width == s && cached.Height == s && !cached.IsDestroyed)
            return cached;
        // Bilinear at pixel centres reaches one pixel beyond each edge at most, where clamping and
        // mirroring pick the same pixel, so the clamped resample is the mirrored one.
        gradientTextureTemp = TextureScaler.ScaleBilinear(source, s, s, "gradientTextureTemp");
        gradientTextureTemp.WrapMode = WrapMode.Mirror;
        _gradientSource = source;
        _gradientSourceGeneration = source.Generation;
        return gradientTextureTemp;
    }

    private void StartReveal(Vector4 mouse, bool animate)
    {
        if (tex is { } t && t.ByteCount == toSavePixels.Length)
        {
            t.LoadRawTextureData(toSavePixels);
            t.Apply();
        }
        fillAnimate = true;
        if (radialMat is { } mat)
        {
            mat.MainTexture = tex;
            mat.SetFloat(FILL_VALUE_ID, 0f);
            mat.SetVector(MOUSE_VALUE_ID, mouse);
        }
        if (animate) StartRoutine(updateColorsAndAnimate());
    }

    private void PrepareGradientBase()
    {
        uint pr = paintColor.R, pg = paintColor.G, pb = paintColor.B, pa = paintColor.A;
        _gradientBase[0] = _gradientBase[1] = pr | pg << 8 | pb << 16 | 255u << 24;
        for (uint ga = 2; ga < 256; ga++)
        {
            uint inv = 255 - ga;
            uint r = inv * pr * pa / 65025, g = inv * pg * pa / 65025, b = inv * pb * pa / 65025;
            uint a = ga + inv * pa / 255;
            _gradientBase[ga] = r | g << 8 | b << 16 | a << 24;
        }
    }

    private static byte[] BuildGradientShade()
    {
        var table = new byte[256 * 256];
        for (int ga = 2; ga < 256; ga++)
            for (int gc = 0; gc < 256; gc++)
                table[ga << 8 | gc] = (byte)(ga * gc / 255);
        return table;
    }

    /// <summary>
    /// One pass in memory order. The gradient square is clipped to the canvas once, so each row is
    /// at most a plain part, a shaded part and a plain part.
    /// </summary>
    private void PaintGradient(int x, int y, int half, byte[] gradient, int gw, int gh)
    {
        PrepareGradientBase();
        int w = texWidth, hgt = texHeight;
        int left = x - half, bottom = y - half;
        int j0 = Math.Clamp(left, 0, w), j1 = Math.Clamp(left + gw, 0, w);
        uint plain = Pack(paintColor);

        var canvas = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, w * hgt * 4));
        var saved = MemoryMarshal.Cast<byte, uint>(toSavePixels.AsSpan(0, w * hgt * 4));
        var clear = MemoryMarshal.Cast<byte, uint>(clearPixels.AsSpan(0, w * hgt * 4));
        var grad = MemoryMarshal.Cast<byte, uint>(gradient.AsSpan(0, gw * gh * 4));

        for (int i = 0; i < hgt; i++)
        {
            int row = i * w;
            int gi = i - bottom;
            if ((uint)gi >= (uint)gh || j0 >= j1)
            {
                FillPlain(canvas.Slice(row, w), saved.Slice(row, w), clear.Slice(row, w), plain);
                continue;
            }
            if (j0 > 0) FillPlain(canvas.Slice(row, j0), saved.Slice(row, j0), clear.Slice(row, j0), plain);
            int len = j1 - j0;
            ShadeRow(canvas.Slice(row + j0, len), saved.Slice(row + j0, len), clear.Slice(row + j0, len),
                grad.Slice(gi * gw + (j0 - left), len));
            if (j1 < w) FillPlain(canvas.Slice(row + j1, w - j1), saved.Slice(row + j1, w - j1), clear.Slice(row + j1, w - j1), plain);
        }
        MarkAllPixelsChanged();
    }

    private static uint Pack(Color32 c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static void FillPlain(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> clear, uint colour)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var c = Vector256.Create(colour);
            var limit = Vector256.Create((uint)PaintableAlpha);
            for (; k + 8 <= canvas.Length; k += 8)
            {
                var paintable = Vector256.GreaterThan(Vector256.ShiftRightLogical(Vector256.Create(clear.Slice(k, 8)), 24), limit);
                Vector256.ConditionalSelect(paintable, c, Vector256.Create((ReadOnlySpan<uint>)canvas.Slice(k, 8))).CopyTo(canvas.Slice(k, 8));
                Vector256.ConditionalSelect(paintable, c, Vector256.Create((ReadOnlySpan<uint>)saved.Slice(k, 8))).CopyTo(saved.Slice(k, 8));
            }
        }
        for (; k < canvas.Length; k++)
        {
            if (clear[k] >> 24 <= PaintableAlpha) continue;
            canvas[k] = colour;
            saved[k] = colour;
        }
    }

    private unsafe void ShadeRow(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> clear, ReadOnlySpan<uint> grad)
    {
        int k = 0;
        fixed (uint* table = _gradientBase)
        {
            if (Avx2.IsSupported)
            {
                var limit = Vector256.Create((uint)PaintableAlpha);
                var one = Vector256.Create(1u);
                var zero = Vector256<byte>.Zero;
                var round = Vector256.Create((ushort)1);
                for (; k + 8 <= canvas.Length; k += 8)
                {
                    var g = Vector256.Create(grad.Slice(k, 8));
                    var ga = Vector256.ShiftRightLogical(g, 24);
                    var baseColour = Avx2.GatherVector256(table, ga.AsInt32(), 4);
                    // ga in the three colour bytes of each pixel, none where ga is 0 or 1
                    var m = Avx2.Shuffle(g.AsByte(), AlphaToColourLanes) & Vector256.GreaterThan(ga, one).AsByte();
                    var prodLo = Avx2.MultiplyLow(Avx2.UnpackLow(g.AsByte(), zero).AsInt16(), Avx2.UnpackLow(m, zero).AsInt16()).AsUInt16();
                    var prodHi = Avx2.MultiplyLow(Avx2.UnpackHigh(g.AsByte(), zero).AsInt16(), Avx2.UnpackHigh(m, zero).AsInt16()).AsUInt16();
                    // exact v / 255 for v up to 65025
                    var dLo = Vector256.ShiftRightLogical(prodLo + round + Vector256.ShiftRightLogical(prodLo, 8), 8);
                    var dHi = Vector256.ShiftRightLogical(prodHi + round + Vector256.ShiftRightLogical(prodHi, 8), 8);
                    var shade = Avx2.PackUnsignedSaturate(dLo.AsInt16(), dHi.AsInt16());
                    var result = (baseColour.AsByte() + shade).AsUInt32();
                    var paintable = Vector256.GreaterThan(Vector256.ShiftRightLogical(Vector256.Create(clear.Slice(k, 8)), 24), limit);
                    Vector256.ConditionalSelect(paintable, result, Vector256.Create((ReadOnlySpan<uint>)canvas.Slice(k, 8))).CopyTo(canvas.Slice(k, 8));
                    Vector256.ConditionalSelect(paintable, result, Vector256.Create((ReadOnlySpan<uint>)saved.Slice(k, 8))).CopyTo(saved.Slice(k, 8));
                }
            }
            var shadeTable = GradientShade;
            for (; k < canvas.Length; k++)
            {
                if (clear[k] >> 24 <= PaintableAlpha) continue;
                uint g = grad[k];
                uint ga = g >> 24;
                int row = (int)ga << 8;
                uint result = table[ga]
                    + shadeTable[row | (int)(g & 0xFF)]
                    + ((uint)shadeTable[row | (int)(g >> 8 & 0xFF)] << 8)
                    + ((uint)shadeTable[row | (int)(g >> 16 & 0xFF)] << 16);
                canvas[k] = result;
                saved[k] = result;
            }
        }
    }

    /// <summary>Copies the fill pattern over every paintable pixel; false when there is nothing to copy.</summary>
    internal bool CopyFillPattern()
    {
        int w = texWidth, h = texHeight;
        int canvasBytes = w * h * 4;
        if (w <= 0 || h <= 0 || pixels.Length < canvasBytes || clearPixels.Length < canvasBytes || toSavePixels.Length < canvasBytes) return false;
        int pw = currentPattern?.Width ?? 0;
        int patternLength = floodFillPatternPixels.Length;
        if (pw <= 0 || patternLength < 4)
        {
            Engine.Log.Warning("No fill pattern loaded; the pattern bucket paints nothing", this);
            return false;
        }

        var canvas = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, canvasBytes));
        var saved = MemoryMarshal.Cast<byte, uint>(toSavePixels.AsSpan(0, canvasBytes));
        var clear = MemoryMarshal.Cast<byte, uint>(clearPixels.AsSpan(0, canvasBytes));

        // With every offset inside the pattern and sides of at most 4096, the single-precision offset
        // arithmetic is exact, so each canvas row is a run of whole pattern-row copies.
        if ((long)pw * pw * 4 <= patternLength && pw <= 4096)
        {
            var pattern = MemoryMarshal.Cast<byte, uint>(floodFillPatternPixels.AsSpan(0, patternLength & ~3));
            for (int j = 0; j < h; j++)
            {
                int row = j * w;
                int patternRow = j % pw * pw;
                for (int k0 = 0; k0 < w; k0 += pw)
                {
                    int len = Math.Min(pw, w - k0);
                    CopyMasked(canvas.Slice(row + k0, len), saved.Slice(row + k0, len), clear.Slice(row + k0, len), pattern.Slice(patternRow, len));
                }
            }
        }
        else
        {
            CopyFillPatternLiteral(pw, patternLength);
        }
        MarkAllPixelsChanged();
        return true;
    }

    private static void CopyMasked(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> clear, ReadOnlySpan<uint> source)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var limit = Vector256.Create((uint)PaintableAlpha);
            for (; k + 8 <= canvas.Length; k += 8)
            {
                var paintable = Vector256.GreaterThan(Vector256.ShiftRightLogical(Vector256.Create(clear.Slice(k, 8)), 24), limit);
                var src = Vector256.Create(source.Slice(k, 8));
                Vector256.ConditionalSelect(paintable, src, Vector256.Create((ReadOnlySpan<uint>)canvas.Slice(k, 8))).CopyTo(canvas.Slice(k, 8));
                Vector256.ConditionalSelect(paintable, src, Vector256.Create((ReadOnlySpan<uint>)saved.Slice(k, 8))).CopyTo(saved.Slice(k, 8));
            }
        }
        for (; k < canvas.Length; k++)
        {
            if (clear[k] >> 24 <= PaintableAlpha) continue;
            canvas[k] = source[k];
            saved[k] = source[k];
        }
    }

    /// <summary>The offset rule computed as written, for patterns smaller than the offsets they are asked for.</summary>
    private void CopyFillPatternLiteral(int pw, int patternLength)
    {
        float W = pw, L = patternLength;
        for (int j = 0; j < texHeight; j++)
        {
            float py = Math.Clamp(j - MathF.Floor(j / W) * W, 0f, W);
            for (int k = 0; k < texWidth; k++)
            {
                int i = (k + j * texWidth) * 4;
                if (clearPixels[i + 3] <= PaintableAlpha) continue;
                float px = Math.Clamp(k - MathF.Floor(k / W) * W, 0f, W);
                float o = (px + py * W) * 4f;
                int offset = (int)(o - MathF.Floor(o / L) * L);
                if (offset < 0 || offset + 3 >= patternLength) continue;
                Unsafe.CopyBlockUnaligned(ref pixels[i], ref floodFillPatternPixels[offset], 4);
                Unsafe.CopyBlockUnaligned(ref toSavePixels[i], ref floodFillPatternPixels[offset], 4);
            }
        }
    }
}
