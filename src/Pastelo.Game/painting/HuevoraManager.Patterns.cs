/*
 * Prepares patterns and masks as raw four-byte pixels and stamps patterns, stickers and erasures
 * into the canvas buffers. SetCustomPatternCoroutine scales a pattern through Resample, then
 * either tiles it into temparrayforPattern for the brush or copies it to floodFillPatternPixels
 * for the bucket; DrawPatternCircle needs the tiled buffer to be ready. Stamps, stickers and
 * clearing change pixels together with toSavePixels, so that the saved layer follows what is on
 * show. SetMaskImage sets the canvas size before ReadMaskImage allocates by it.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Pattern brush and pattern preparation, eraser, stickers and the mask image.</summary>
public partial class HuevoraManager
{
    private const int PatternSideLimit = 250;
    /// <summary>
    /// Canvas pixels with alpha 50 or less take no sticker; 51 is the first that does.
    /// </summary>
    private const byte StickerMinCanvasAlpha = 50;

    /// <summary>Prepares the chosen pattern for the current tool; the routine lasts two frames.</summary>
    public IEnumerator SetCustomPatternCoroutine(int index)
    {
        // The index is stored under the key of the current mode, where SetDrawMode finds it again,
        // so drawMode must be set before this runs.
        selectedPattern = index;
        if (drawMode == DrawMode.Pattern) Engine.Settings.SetInt("PatternModeTexture", index);
        else if (drawMode == DrawMode.FloodFillPattern) Engine.Settings.SetInt("FloodPatternModeTexture", index);

        // An index outside the array, or a missing handler, gives no picture. The side below then
        // becomes 0, which Resample refuses with a warning.
        var picture = IsOutline
            ? (ShapeIndex >= 0 && ShapeIndex < images.Length ? images[ShapeIndex] : null)
            : (Handler.MyHandler.Live()?.WhiteSprite is { } whites && Self_Index >= 0 && Self_Index < whites.Length ? whites[Self_Index] : null);
        // The square's side follows the shorter edge of the picture: 600 x 800 gives 240, while
        // 1000 x 1000 gives 400, cut to 250.
        int s = picture == null ? 0 : Math.Min((int)(Math.Min(picture.Width, picture.Height) / 2.5f), PatternSideLimit);

        if (drawMode == DrawMode.FloodFillPattern)
        {
            // The pattern bucket is the rainbow bucket whatever the index.
            Engine.Settings.SetString("FloodFillModeColor", "0,255,255,Multi");
            // A square on the longer canvas side covers both directions: an 800 x 600 canvas gets
            // an 800 x 800 pattern.
            int m = Math.Max(texWidth, texHeight);
            LoadFloodFillPattern(RainbowPattern, m, m);
        }
        else if (drawMode == DrawMode.Pattern)
        {
            if (customPatterns is { } patterns && selectedPattern >= 0 && selectedPattern < patterns.Length)
                Resize(patterns[selectedPattern], s, s);
            else
                Engine.Log.Warning($"No pattern {selectedPattern} to paint with: the pattern brush keeps its last pattern", SceneObject);
        }
        yield return null;
    }

    /// <summary>Brings a pattern to targetX x targetY and tiles it over the canvas for the pattern brush.</summary>
    public Texture2D? Resize(Texture2D? texture2D, int targetX, int targetY)
    {
        // On refusal the tiled buffer and currentPattern stay as they were, so the brush can go on
        // with its last pattern.
        if (!Resample(texture2D, targetX, targetY, nameof(Resize), out var scaled)) return currentPattern;
        temparrayforPattern = new byte[texWidth * texHeight * 4];
        TilePattern(scaled.GetRawTextureData(), targetX, targetY);
        return scaled;
    }

    /// <summary>Brings a picture to size as the fill pattern of the pattern bucket.</summary>
    public void LoadFloodFillPattern(Texture2D? texture2D, int targetX, int targetY)
    {
        if (!Resample(texture2D, targetX, targetY, nameof(LoadFloodFillPattern), out var scaled)) return;
        // ToArray takes a copy, so later changes to the scaled texture do not reach the fill
        // pattern.
        floodFillPatternPixels = scaled.GetRawTextureData().ToArray();
    }

    private bool Resample(Texture2D? source, int targetX, int targetY, string caller, out Texture2D scaled)
    {
        // Stays null when the result is false, so callers must test the result before using it.
        scaled = null!;
        if (source == null || source.IsDestroyed)
        {
            Engine.Log.Warning(caller + ": no picture to prepare", SceneObject);
            return false;
        }
        if (targetX < 1 || targetY < 1)
        {
            Engine.Log.Warning($"{caller}: cannot prepare '{source.Name}' at {targetX} x {targetY}", SceneObject);
            return false;
        }
        scaled = TextureScaler.ScaleBilinear(source, targetX, targetY);
        // The brush and the bucket share these three fields, so the last pattern prepared for
        // either one defines them.
        currentPattern = scaled;
        customPatternWidth = scaled.Width;
        customPatternHeight = scaled.Height;
        return true;
    }

    /// <summary>Squares of targetX anchored at the canvas corner (0, 0); rows come from the pattern's bottom up.</summary>
    private void TilePattern(byte[] pattern, int side, int rows)
    {
        int n = side * rows;
        var source = MemoryMarshal.Cast<byte, uint>(pattern.AsSpan(0, n * 4));
        var target = MemoryMarshal.Cast<byte, uint>(temparrayforPattern.AsSpan());
        for (int y = 0; y < texHeight; y++)
        {
            // Index of the first pixel of the pattern row for this canvas row: with side 240,
            // canvas row 250 uses pattern row 10 and starts at 2400.
            int start = side * (y % side);
            var row = target.Slice(y * texWidth, texWidth);
            // With a square pattern this holds for each row, as y % side is at most side - 1. A
            // pattern with fewer rows than its side falls through to the wrapping loop.
            if (start + side <= n)
            {
                for (int x0 = 0; x0 < texWidth; x0 += side)
                {
                    // The last square is trimmed at the right edge: on a canvas 500 wide with side
                    // 240, the copy at 480 takes 20 pixels.
                    int len = Math.Min(side, texWidth - x0);
                    source.Slice(start, len).CopyTo(row.Slice(x0, len));
                }
                continue;
            }
            // The modulo wraps missing rows back to the start: with side 4 and 2 rows, canvas row
            // 3 starts at 12, and 12 % 8 = 4 is pattern row 1.
            for (int x = 0; x < texWidth; x++) row[x] = source[(start + x % side) % n];
        }
    }

    /// <summary>A round stamp that uncovers the tiled pattern where the picture can take paint.</summary>
    public void DrawPatternCircle(int x, int y)
    {
        // One missing buffer cancels the whole stamp before anything is written. The tiled pattern
        // comes from Resize.
        if (!HasCanvasBuffer(temparrayforPattern) || !HasCanvasBuffer(clearPixels) || !HasCanvasBuffer(toSavePixels) || !HasCanvasBuffer(pixels)) return;
        var writer = new PatternDisc(CanvasWords(), Words(toSavePixels), Words(clearPixels), Words(temparrayforPattern));
        StampKernels.Disc(CurrentRoundBrush, x, y, texWidth, texHeight, ref writer);
        MarkStamp(x, y);
    }

    public void DrawLineWithPattern(Vector2 start, Vector2 end) => StampLine(start, end, 3, LineStamp.Pattern);

    /// <summary>A round stamp that puts back the clearing image and the empty paint layer.</summary>
    public void EraseWithImage(int x, int y)
    {
        if (!HasCanvasBuffer(clearPixels) || !HasCanvasBuffer(toSaveClearPixels) || !HasCanvasBuffer(toSavePixels) || !HasCanvasBuffer(pixels)) return;
        // The canvas is restored from clearPixels and the paint layer from toSaveClearPixels;
        // writing one without the other would make the saved layer differ from the screen.
        var writer = new EraseDisc(CanvasWords(), Words(toSavePixels), Words(clearPixels), Words(toSaveClearPixels));
        StampKernels.Disc(CurrentRoundBrush, x, y, texWidth, texHeight, ref writer);
        MarkStamp(x, y);
    }

    public void EraseWithImageLine(Vector2 start, Vector2 end) => StampLine(start, end, 1, LineStamp.Eraser);

    /// <summary>
    /// A view, not a copy: one uint per pixel, and writes through it land in the array itself.
    /// </summary>
    private static Span<uint> Words(byte[] buffer) => MemoryMarshal.Cast<byte, uint>(buffer.AsSpan());

    // The pattern brush and the eraser mark the brush's whole square, not just what the disc reached.
    private void MarkStamp(int x, int y) => MarkPixelsChanged(new RectInt(x - brushSize, y - brushSize, brushSizeX1, CurrentRoundBrush.Rows));

    public void ClearImageWithImage()
    {
        // BlockCopy needs targets of matching length, so a mismatch in either pair leaves both
        // buffers and the texture untouched.
        if (clearPixels.Length != pixels.Length || toSaveClearPixels.Length != toSavePixels.Length) return;
        Buffer.BlockCopy(clearPixels, 0, pixels, 0, pixels.Length);
        Buffer.BlockCopy(toSaveClearPixels, 0, toSavePixels, 0, toSavePixels.Length);
        if (drawingTexture.Live() is { } texture)
        {
            texture.LoadRawTextureData(clearPixels);
            texture.Apply();
        }
    }

    /// <summary>Blends a sticker centred on a pixel into the paint, wherever the canvas shows the picture.</summary>
    public void MergeTextures(Texture2D? layer1, int startX, int startY)
    {
        if (layer1 == null || layer1.IsDestroyed)
        {
            Engine.Log.Warning("No sticker picture to place", SceneObject);
            return;
        }
        if (!HasCanvasBuffer(pixels) || !HasCanvasBuffer(toSavePixels)) return;
        int w = layer1.Width, h = layer1.Height;
        // The half size is cut to a whole number: a sticker 101 wide centred on 50 starts at
        // column 0.
        int left = startX - (int)(w * 0.5f), bottom = startY - (int)(h * 0.5f);
        // The loop is clipped to the canvas, while left and bottom stay unclipped to address the
        // sticker. With left at -10 the first column drawn is sticker column 10.
        int x0 = Math.Max(left, 0), x1 = Math.Min(left + w, texWidth);
        int y0 = Math.Max(bottom, 0), y1 = Math.Min(bottom + h, texHeight);
        var sticker = layer1.GetRawTextureData();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int o = (x + y * texWidth) * 4;
                if (pixels[o + 3] <= StickerMinCanvasAlpha) continue;
                int so = (x - left + (y - bottom) * w) * 4;
                float t = Math.Min(sticker[so + 3] / 255f, 1f);
                for (int c = 0; c < 4; c++)
                {
                    // Moves each channel, alpha included, from canvas towards sticker by the
                    // sticker's alpha, and drops the fraction. Alpha 128 gives t of about 0.502,
                    // so canvas 100 under sticker 255 becomes 177.
                    byte v = (byte)(int)(t * (sticker[so + c] - pixels[o + c]) + pixels[o + c]);
                    pixels[o + c] = v;
                    // The paint layer receives the blended canvas value, not the sticker's own
                    // bytes.
                    toSavePixels[o + c] = v;
                }
            }
        }
        // The whole texture is uploaded at once, provided its size matches the buffer; otherwise
        // the sticker is in the buffers alone.
        if (drawingTexture.Live() is { } texture && texture.ByteCount == pixels.Length)
        {
            texture.LoadRawTextureData(pixels);
            texture.Apply();
        }
    }

    /// <summary>Takes the canvas size and paintable area from a mask picture, where the material allows it.</summary>
    public void SetMaskImage(Texture2D? newTexture)
    {
        var renderer = CanvasRenderer;
        // Without a renderer or material the name is empty, matches neither prefix, and the mask
        // is still accepted.
        string materialName = renderer.Live()?.SharedMaterial.Live()?.Name ?? "";
        if (materialName.StartsWith("CanvasWithAlpha", StringComparison.Ordinal) || materialName.StartsWith("CanvasDefault", StringComparison.Ordinal))
        {
            Engine.Log.Warning("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskImage'", SceneObject);
            Engine.Log.Warning("CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskLayerOnly'", SceneObject);
            useMaskLayerOnly = false;
            useMaskImage = false;
            maskTex = null;
            return;
        }
        if (newTexture == null || newTexture.IsDestroyed)
        {
            Engine.Log.Warning("maskImage is not assigned. Setting 'useMaskImage' to false", SceneObject);
            // maskTex, the canvas size and useMaskLayerOnly keep their values in this case.
            useMaskImage = false;
            return;
        }
        maskTex = newTexture;
        // The size must be set before ReadMaskImage, which allocates maskPixels from it. The
        // pixels and toSavePixels buffers are not resized here.
        texWidth = newTexture.Width;
        texHeight = newTexture.Height;
        renderer.Live()?.Material.SetTexture("_MaskTex", newTexture);
        ReadMaskImage();
        textureNeedsUpdate = true;
    }

    public void ReadMaskImage()
    {
        // A new array is all zero, and it stays so when smoothenMaskEdges is set or there is no
        // live mask.
        maskPixels = new byte[texWidth * texHeight * 4];
        if (smoothenMaskEdges || maskTex.Live() is not { } mask) return;
        // Bytes survive the trip through 0..1 floats and back unchanged, so the mask is its raw bytes.
        var source = mask.GetRawTextureData();
        // Copies the overlap of mask and canvas, row by row because their widths can differ. A
        // mask 100 wide on a canvas 80 wide gives 320 bytes from each 400-byte row; a smaller mask
        // leaves zeros beyond its edge.
        int rowBytes = Math.Min(mask.Width, texWidth) * 4;
        for (int y = 0; y < Math.Min(mask.Height, texHeight); y++)
            Buffer.BlockCopy(source, y * mask.Width * 4, maskPixels, y * texWidth * 4, rowBytes);
    }
}
