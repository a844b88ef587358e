/*
 * Paints onto a fixed-size RGBA picture by turning each shape or text into a coverage mask and
 * blending a flat colour through it. Fill, Stroke and Rect apply Matrix to the path first; Clear,
 * Text and Picture ignore it and work in image pixels. Apart from Clear, drawing ends in Over,
 * which mixes one pixel, so later calls cover earlier ones. Fit sets Matrix, which stays in force
 * until it is replaced.
 */
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// Colour drawing for previews, icons and art. Skia only computes coverage masks; the colour
/// blending is done here in integer arithmetic, so the bytes do not depend on which SIMD path
/// the native library picks on a given processor.
/// </summary>
public sealed class Painter(int width, int height)
{
    public Rgba Image { get; } = new(width, height);
    public SKMatrix Matrix { get; set; } = SKMatrix.Identity;

    public void Clear(SKColor c)
    {
        for (int i = 0; i < width * height; i++)
        {
            int o = i * 4;
            Image.Pixels[o] = c.Red; Image.Pixels[o + 1] = c.Green; Image.Pixels[o + 2] = c.Blue; Image.Pixels[o + 3] = c.Alpha;
        }
    }

    public void Fill(SKPath path, SKColor c)
    {
        using var paint = Raster.Fill(true);
        Draw(path, paint, c);
    }

    public void Stroke(SKPath path, float strokeWidth, SKColor c)
    {
        var m = Matrix;
        // The path is transformed before it is stroked, so the width has to be scaled separately.
        // The root of the absolute determinant gives the mean scale: a uniform scale of 2 has
        // determinant 4 and turns a width of 3 into 6.
        float scale = MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));
        using var paint = Raster.Stroke(strokeWidth * scale, true);
        Draw(path, paint, c);
    }

    public void Rect(SKRect r, SKColor c, float radius = 0)
    {
        using var p = new SKPath();
        if (radius > 0) p.AddRoundRect(r, radius, radius); else p.AddRect(r);
        Fill(p, c);
    }

    void Draw(SKPath path, SKPaint paint, SKColor c)
    {
        // Works on a copy because callers use the same path again, for instance to stroke it after
        // filling.
        using var transformed = new SKPath(path);
        transformed.Transform(Matrix);
        Blend(Raster.Mask(transformed, width, height, 0, 0, paint), c);
    }

    public void Text(string text, float x, float y, float size, SKColor c, SKTypeface typeface)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
        using (var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None })
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawText(text, x, y, font, paint);
        var mask = new byte[width * height];
        var span = bmp.GetPixelSpan();
        // Bitmap rows may be padded to RowBytes, so they are copied one by one into a mask with
        // exactly width bytes per row, the layout Blend indexes.
        for (int row = 0; row < height; row++) span.Slice(row * bmp.RowBytes, width).CopyTo(mask.AsSpan(row * width, width));
        Blend(mask, c);
    }

    public static float TextWidth(string text, float size, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, size) { Hinting = SKFontHinting.None };
        return font.MeasureText(text);
    }

    void Blend(byte[] mask, SKColor c)
    {
        for (int i = 0; i < mask.Length; i++)
        {
            if (mask[i] == 0) continue;
            // Coverage and colour alpha multiply: coverage 128 with alpha 60 gives 128 * 60 / 255
            // = 30.
            Over(i * 4, c.Red, c.Green, c.Blue, mask[i] * c.Alpha / 255);
        }
    }

    /// <summary>Straight-alpha "over" of one source pixel.</summary>
    void Over(int o, int r, int g, int b, int sa)
    {
        var p = Image.Pixels;
        if (sa <= 0) return;
        int da = p[o + 3];
        // For sa = 128 over an opaque pixel, oa = 128 * 255 + 255 * 127 = 65025, so the alpha
        // stays 255 and a channel going from 0 towards 255 becomes 128. Adding half the divisor
        // rounds to nearest.
        int oa = sa * 255 + da * (255 - sa); // scaled by 255
        if (oa == 0) return;
        p[o] = (byte)((r * sa * 255 + p[o] * da * (255 - sa) + oa / 2) / oa);
        p[o + 1] = (byte)((g * sa * 255 + p[o + 1] * da * (255 - sa) + oa / 2) / oa);
        p[o + 2] = (byte)((b * sa * 255 + p[o + 2] * da * (255 - sa) + oa / 2) / oa);
        p[o + 3] = (byte)((oa + 127) / 255);
    }

    /// <summary>Draws a picture scaled into a destination rectangle (box-averaged when shrinking).</summary>
    public void Picture(Rgba src, int dx, int dy, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            // Averages source rows sy0 to sy1 - 1, and Max keeps at least one. Shrinking 4 rows to
            // 2 averages them in pairs; enlarging 2 to 4 reads rows 0, 0, 1, 1.
            int sy0 = y * src.Height / dh, sy1 = Math.Max(sy0 + 1, (y + 1) * src.Height / dh);
            for (int x = 0; x < dw; x++)
            {
                int tx = dx + x, ty = dy + y;
                if (tx < 0 || ty < 0 || tx >= width || ty >= height) continue;
                int sx0 = x * src.Width / dw, sx1 = Math.Max(sx0 + 1, (x + 1) * src.Width / dw);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int so = (sx + sy * src.Width) * 4;
                        int sa = src.Pixels[so + 3];
                        // Weighting by alpha keeps the hidden colour of transparent pixels out of
                        // the edges. Colours are later divided by the alpha sum, but alpha itself
                        // by the full pixel count.
                        r += src.Pixels[so] * sa; g += src.Pixels[so + 1] * sa; b += src.Pixels[so + 2] * sa; a += sa;
                    }
                if (a == 0) continue;
                int n = (sx1 - sx0) * (sy1 - sy0);
                Over((tx + ty * width) * 4, (int)(r / a), (int)(g / a), (int)(b / a), (int)(a / n));
            }
        }
    }

    /// <summary>Sets the matrix so that a document box fits a target rectangle with some padding.</summary>
    public void Fit(SKRect content, SKRect target, float pad)
    {
        float inner = 1 - 2 * pad;
        float s = Math.Min(target.Width * inner / content.Width, target.Height * inner / content.Height);
        // The last step acts on a point first: the box's centre moves to the origin, the box is
        // scaled, then it lands on the target's centre.
        Matrix = SKMatrix.CreateTranslation(target.MidX, target.MidY)
            .PreConcat(SKMatrix.CreateScale(s, s))
            .PreConcat(SKMatrix.CreateTranslation(-content.MidX, -content.MidY));
    }
}
