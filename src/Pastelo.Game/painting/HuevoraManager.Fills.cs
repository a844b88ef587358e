using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The bucket: whole-canvas gradient and pattern fills that hand over to the radial reveal. The
/// four-neighbour and lock fills are in HuevoraManager.LockFills.cs.
/// </summary>
public partial class HuevoraManager
{
    private const byte PaintableAlpha = (byte)FillKernels.PaintableAlpha;

    // Per fill: paint contribution and alpha for each gradient alpha, packed as pixel bytes.
    private readonly uint[] _gradientBase = new uint[256];

    // The stretched gradient: whole, once a worker has made it for this size; until then row by row inside the fill.
    private readonly StretchedGradient _stretchedGradient = new();
    private readonly GradientRows _gradientRows = new();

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
        int s = GradientSide;
        if (s < 1) return false;
        if (radialFillTexture.Live() is not { } gradient || gradient.IsDestroyed)
        {
            Engine.Log.Warning("radialFillTexture is not assigned: the bucket paints nothing", SceneObject);
            return false;
        }
        PaintGradient(x, y, s, gradient);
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
        if (radialMat.Live() is { } mat)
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
        var renderer = CanvasRenderer;
        var size = renderer == null ? Vector3.Zero : renderer.WorldBounds.Size;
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

    private void StartReveal(Vector4 mouse, bool animate)
    {
        if (tex.Live() is { } t && t.ByteCount == toSavePixels.Length)
        {
            t.LoadRawTextureData(toSavePixels);
            t.Apply();
        }
        fillAnimate = true;
        if (radialMat.Live() is { } mat)
        {
            mat.MainTexture = tex;
            mat.SetFloat(FILL_VALUE_ID, 0f);
            mat.SetVector(MOUSE_VALUE_ID, mouse);
        }
        if (animate) StartRoutine(updateColorsAndAnimate());
    }

    private void PaintGradient(int x, int y, int s, Texture2D gradient)
    {
        if (_stretchedGradient.Ready(gradient, s) is { } square)
            WholeCanvasFill.Gradient(Buffers, x, y, s, square, _gradientBase, paintColor);
        else
            WholeCanvasFill.Gradient(Buffers, x, y, s, gradient.GetRawTextureData(), gradient.Width, gradient.Height, _gradientRows, _gradientBase, paintColor);
        MarkAllPixelsChanged();
        // Later taps on this canvas take the whole square, once a worker has made it.
        _stretchedGradient.Request(gradient, s);
    }

    /// <summary>The side of the stretched gradient for this canvas: twice the side of a square of its pixels.</summary>
    private int GradientSide => (int)(2f * MathF.Sqrt(pixels.Length / 4));

    /// <summary>True once the whole stretched gradient for this canvas's size is made (later taps paint from it).</summary>
    internal bool GradientSquareReady => radialFillTexture != null && _stretchedGradient.Ready(radialFillTexture, GradientSide) is not null;

    /// <summary>Starts making the stretched gradient for this canvas's size, off the frame.</summary>
    private void PrepareStretchedGradient()
    {
        var gradient = radialFillTexture;
        if (gradient != null && !gradient.IsDestroyed) _stretchedGradient.Request(gradient, GradientSide);
    }

    private static uint Pack(Color32 c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    /// <summary>Copies the fill pattern over every paintable pixel; false when there is nothing to copy.</summary>
    internal bool CopyFillPattern()
    {
        int w = texWidth, h = texHeight;
        int canvasBytes = w * h * 4;
        if (w <= 0 || h <= 0 || pixels.Length < canvasBytes || clearPixels.Length < canvasBytes || toSavePixels.Length < canvasBytes) return false;
        int pw = currentPattern.Live()?.Width ?? 0;
        int patternLength = floodFillPatternPixels.Length;
        if (pw <= 0 || patternLength < 4)
        {
            Engine.Log.Warning("No fill pattern loaded; the pattern bucket paints nothing", this);
            return false;
        }

        // With every offset inside the pattern and sides of at most 4096, the single-precision offset
        // arithmetic is exact, so each canvas row is a run of whole pattern-row copies.
        if ((long)pw * pw * 4 <= patternLength && pw <= 4096)
        {
            WholeCanvasFill.Pattern(Buffers, floodFillPatternPixels, pw);
        }
        else
        {
            CopyFillPatternLiteral(pw, patternLength);
        }
        MarkAllPixelsChanged();
        return true;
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
