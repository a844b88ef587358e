using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Stamping: the hard round pencil, the soft round brush, the pre-rotated stencil brush, the single
/// pixel of the fills and the line joining two stamps. Everything writes bytes straight into `pixels`
/// and the paint-only layer `toSavePixels`, and never where the canvas is transparent.
/// </summary>
public partial class HuevoraManager
{
    private const int InnerDefaultStencil = 3;
    private const double DegreesToRadians = 0.017453292519943295;

    public void ChangeBrushSize()
    {
        var handler = Handler.MyHandler;
        bool pencil = SwitchToolsSubGrid.PencilSelected;
        int s;
        if (IsOutline)
        {
            int fallback = handler == null ? BrushSize_Custom : pencil ? handler.PencilSizeForOutline : handler.BrushSizeForOutline;
            s = PerPictureSize(pencil ? cam_pos.Live()?.pencilS : cam_pos.Live()?.brushS, ShapeIndex, fallback);
        }
        else if (pencil) s = handler.Live()?.PencilSizeForInner ?? BrushSize_Custom;
        else s = PerPictureSize(cam_pos.Live()?.InnerBrush, Self_Index, handler.Live()?.BrushSizeForInner ?? BrushSize_Custom);
        BrushSize_Custom = s;

        switch (drawMode)
        {
            case DrawMode.Default when IsOutline:
            case DrawMode.CustomBrush:
                SetRoundBrush(50, 6);
                PrepareStencil(selectedBrush);
                break;
            case DrawMode.Default:
                int r = brushSize;
                brushSizeDiv4 = 7;
                brushSizeXbrushSize = r * r;
                brushSizeX1 = 2 * r;
                brushSizeX4 = 4 * r * r;
                PrepareStencil(InnerDefaultStencil);
                break;
            case DrawMode.Pattern:
                SetRoundBrush(s, hiQualityBrush ? 0 : s >> 2);
                break;
            case DrawMode.Eraser:
                SetRoundBrush(50, hiQualityBrush ? 0 : 12);
                break;
        }
    }

    /// <summary>The per-picture size when the table has one for this picture; 0 or no table means the default.</summary>
    private static int PerPictureSize(int[]? table, int index, int fallback)
    {
        if (table is null || table.Length == 0 || index < 0 || index >= table.Length || table[index] == 0) return fallback;
        return table[index];
    }

    private void SetRoundBrush(int r, int div4)
    {
        brushSize = r;
        brushSizeX1 = 2 * r;
        brushSizeXbrushSize = r * r;
        brushSizeX4 = 4 * r * r;
        brushSizeDiv4 = div4;
    }

    /// <summary>Scales brush picture <paramref name="entry"/> to the tool size and fills the rotated, shuffled copies.</summary>
    private void PrepareStencil(int entry)
    {
        if (customBrushes is not { } brushes || entry < 0 || entry >= brushes.Length || brushes[entry] == null)
        {
            Engine.Log.Warning($"No brush stencil at index {entry}", SceneObject);
            return;
        }
        int w = BrushSize_Custom;
        if (w < 1)
        {
            Engine.Log.Warning($"Brush size {w} is too small for a stencil", SceneObject);
            return;
        }
        brushes[entry] = ScaleTexture(brushes[entry], w, w);

        int n = Math.Max(0, BrushTextureRotatorLimit);
        if (RotatedTextures.Length != n)
        {
            RotatedTextures = new Texture2D[n];
            for (int i = 0; i < n; i++) RotatedTextures[i] = new Texture2D(1, 1, "rotated brush " + i);
        }
        for (int k = 0; k < n; k++) RotateImage(brushes[entry], 8 * k, k);

        var shuffle = Engine.Random.Fork();
        for (int i = 0; i < n - 1; i++)
        {
            int j = shuffle.Next(i, n);
            (RotatedTextures[i], RotatedTextures[j]) = (RotatedTextures[j], RotatedTextures[i]);
        }
    }

    /// <summary>Fills slot <paramref name="index"/> with the origin turned by <paramref name="angle"/> degrees.</summary>
    public void RotateImage(Texture2D originTexture, float angle, int index)
    {
        if (index < 0 || index >= RotatedTextures.Length) return;
        int w = originTexture.Width, h = originTexture.Height;
        var slot = RotatedTextures[index];
        // Sample the picture as it was, even when it is the slot being rewritten.
        var source = ReferenceEquals(slot, originTexture) ? (byte[])originTexture.GetRawTextureData().Clone() : originTexture.GetRawTextureData();
        if (slot == null) RotatedTextures[index] = slot = new Texture2D(w, h, "rotated brush " + index);
        else slot.Reinitialize(w, h);
        var target = slot.GetRawTextureData();

        double theta = angle * DegreesToRadians;
        double cos = Math.Cos(theta), sin = Math.Sin(theta);
        int halfW = w / 2, halfH = h / 2;
        for (int y = 0; y < h; y++)
        {
            int cy = y - halfH;
            for (int x = 0; x < w; x++)
            {
                int cx = x - halfW;
                int sy = (int)(cos * cy - sin * cx + halfH);
                int sx = (int)(sin * cy + cos * cx + halfW);
                int d = (x + y * w) * 4;
                if (sy >= 0 && sy < h && sx >= 0 && sx < w)
                {
                    int o = (sx + sy * w) * 4;
                    target[d] = source[o];
                    target[d + 1] = source[o + 1];
                    target[d + 2] = source[o + 2];
                    target[d + 3] = source[o + 3];
                }
                else
                {
                    target[d] = target[d + 1] = target[d + 2] = target[d + 3] = 0;
                }
            }
        }
        slot.Apply();
    }

    /// <summary>Takes the next rotated copy of the stencil.</summary>
    public void ReadCurrentCustomBrush()
    {
        if (BrushTextureRotator > BrushTextureRotatorLimit - 1) BrushTextureRotator = 0;
        if (BrushTextureRotator < 0 || BrushTextureRotator >= RotatedTextures.Length || RotatedTextures[BrushTextureRotator].Live() is not { } slot)
        {
            BrushTextureRotator = 0;
            return;
        }
        customBrushWidth = slot.Width;
        customBrushHeight = slot.Height;
        customBrushBytes = slot.GetRawTextureData();
        customBrushWidthHalf = (int)(customBrushWidth * 0.5f);
        texWidthMinusCustomBrushWidth = texWidth - customBrushWidth;
        texHeightMinusCustomBrushHeight = texHeight - customBrushHeight;
        BrushTextureRotator++;
    }

    /// <summary>The stencil brush: a hard on/off mask from the current rotated copy.</summary>
    // Tiered compilation left these loops two to three times slower in the bench: optimise at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawCustomBrushOutline(int px, int py)
    {
        CurrentCounter += 0.2f;
        if (currentCounterSpeed < CurrentCounter)
        {
            CurrentCounter = 0;
            ReadCurrentCustomBrush();
        }

        int cw = customBrushWidth, ch = customBrushHeight, hw = customBrushWidthHalf;
        int width = texWidth, height = texHeight;
        int bx = px - hw < 0 ? 0 : px + cw - hw < width ? px - hw : width - cw;
        // Placed by the width's half in both directions, and never on row 0: kept as players know it.
        int by = py - hw <= 0 ? 1 : py + ch - hw < height ? py - hw : height - ch;

        if (customBrushBytes.Length == 0 || cw <= 0 || ch <= 0) return;

        var color = paintColor;
        if (IsOutline) color = color with { A = (byte)(color.A * 0.75f) };
        uint packed = PackRgba(color);

        var stencil = MemoryMarshal.Cast<byte, uint>(customBrushBytes.AsSpan());
        MarkPixelsChanged(StampKernels.Stencil(CanvasWords(), SavedWordsIfWhole(), stencil, cw, ch, bx, by, width, packed));
    }

    /// <summary>True when the stencil pixel at this byte offset is part of the brush.</summary>
    public bool IsOutlinePixel(int brushPixel) => customBrushBytes[brushPixel + 3] != 0;

    /// <summary>Joins two stamp points with a 4-connected line of stencil stamps.</summary>
    public void DrawLineWithBrush(Vector2 start, Vector2 end) => StampLine(start, end, 4, LineStamp.Stencil);

    private enum LineStamp { Stencil, Pattern, Eraser }

    /// <summary>
    /// The four-connected stroke line (one axis per step, so it visits dx + dy + 1 points); without the
    /// high-quality brush the cadence counter grows by <paramref name="cadenceStep"/> per point and a
    /// stamp is made each time it passes brushSizeDiv4.
    /// </summary>
    private void StampLine(Vector2 start, Vector2 end, int cadenceStep, LineStamp kind)
    {
        int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
        int dx = Math.Abs(x1 - x0), dy = Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx - dy;
        int counter = 0;
        while (true)
        {
            bool stamp = hiQualityBrush;
            if (!stamp)
            {
                counter += cadenceStep;
                if (counter > brushSizeDiv4)
                {
                    stamp = true;
                    counter = 0;
                }
            }
            if (stamp)
            {
                switch (kind)
                {
                    case LineStamp.Stencil: DrawCustomBrushOutline(x0, y0); break;
                    case LineStamp.Pattern: DrawPatternCircle(x0, y0); break;
                    default: EraseWithImage(x0, y0); break;
                }
            }
            if (x0 == x1 && y0 == y1) return;
            if (2 * err > -dy)
            {
                x0 += sx;
                err -= dy;
            }
            else
            {
                y0 += sy;
                err += dx;
            }
        }
    }

    /// <summary>The round brush the sizes above describe.</summary>
    private RoundBrush CurrentRoundBrush => new(brushSize, brushSizeX1, brushSizeX4, brushSizeXbrushSize);

    /// <summary>The canvas as packed pixels.</summary>
    private Span<uint> CanvasWords() => MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());

    /// <summary>The paint-only layer as packed pixels, or nothing when it does not cover the canvas.</summary>
    private Span<uint> SavedWordsIfWhole() =>
        toSavePixels.Length >= pixels.Length ? MemoryMarshal.Cast<byte, uint>(toSavePixels.AsSpan()) : Span<uint>.Empty;

    /// <summary>The hard round pencil (outline canvas); inner canvases get the soft brush.</summary>
    public void DrawCircle(int x, int y)
    {
        if (!IsOutline)
        {
            DrawSmoothCircle(x, y);
            return;
        }
        if (brushSizeX1 <= 0 || brushSizeX4 <= 0 || pixels.Length < texWidth * texHeight * 4) return;
        var writer = new HardDisc(CanvasWords(), SavedWordsIfWhole(), PackRgba(paintColor));
        MarkPixelsChanged(StampKernels.Disc(CurrentRoundBrush, x, y, texWidth, texHeight, ref writer));
    }

    /// <summary>The soft round brush: paint fades from the centre to the rim.</summary>
    public void DrawSmoothCircle(int x, int y)
    {
        if (brushSizeX4 < 1 || brushSizeX1 <= 0 || brushSize <= 0) return;
        if (pixels.Length < texWidth * texHeight * 4) return;
        var saved = toSavePixels.Length >= pixels.Length ? toSavePixels.AsSpan() : Span<byte>.Empty;
        var writer = new SoftDisc(pixels, saved, paintColor, brushSize);
        MarkPixelsChanged(StampKernels.Disc(CurrentRoundBrush, x, y, texWidth, texHeight, ref writer));
    }

    /// <summary>The fills' pixel: colour only, the alpha and the paint-only layer are the caller's.</summary>
    public void DrawPoint(int pixel)
    {
        if (pixel < 0 || pixel + 2 >= pixels.Length) return;
        pixels[pixel] = paintColor.R;
        pixels[pixel + 1] = paintColor.G;
        pixels[pixel + 2] = paintColor.B;
        MarkOffsetChanged(pixel);
    }

    /// <summary>A brush or pattern picture scaled to a size, as the GPU would draw it into a render target.</summary>
    public Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight)
    {
        var result = TextureScaler.ScaleBilinear(source, targetWidth, targetHeight);
        result.Apply();
        currentPattern = result;
        return result;
    }

    private static uint PackRgba(Color32 c)
    {
        Span<byte> bytes = [c.R, c.G, c.B, c.A];
        return MemoryMarshal.Read<uint>(bytes);
    }
}
