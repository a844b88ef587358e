/*
 * Moves pixels between Skia and plain byte arrays: vector paths become coverage masks, and RGBA
 * pictures are written to and read from PNG. Rgba holds one tightly packed array, four bytes a
 * pixel with no row padding, and both PNG methods give Skia a pointer straight into it. Colour
 * stays unpremultiplied on that route, so pixels drawn premultiplied have to be converted before
 * they are encoded.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>An unpremultiplied RGBA picture, rows from the top (PNG order).</summary>
public sealed class Rgba(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Set(int x, int y, byte r, byte g, byte b, byte a)
    {
        // With Width 10, pixel (3, 2) starts at (3 + 20) * 4 = 92. x must stay below Width, since
        // a larger one can land in the next row instead of throwing.
        int o = (x + y * Width) * 4;
        Pixels[o] = r; Pixels[o + 1] = g; Pixels[o + 2] = b; Pixels[o + 3] = a;
    }
}

public static class Raster
{
    /// <summary>Coverage of a path (0..255 per pixel), drawn with the given paint into a w×h mask offset by (left, top).</summary>
    public static byte[] Mask(SKPath path, int w, int h, float left, float top, SKPaint paint)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Translate(-left, -top);
            // Overwrites the colour of the caller's paint: with opaque white, the alpha byte left
            // in the bitmap is the path's coverage.
            paint.Color = SKColors.White;
            canvas.DrawPath(path, paint);
        }
        var result = new byte[w * h];
        var span = bmp.GetPixelSpan();
        // Skia may pad its rows, so RowBytes can exceed w; copying row by row drops the padding.
        for (int y = 0; y < h; y++) span.Slice(y * bmp.RowBytes, w).CopyTo(result.AsSpan(y * w, w));
        return result;
    }

    public static SKPaint Stroke(float width, bool antialias) => new()
    {
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        IsAntialias = antialias,
    };

    public static SKPaint Fill(bool antialias) => new() { Style = SKPaintStyle.Fill, IsAntialias = antialias };

    /// <summary>PNG bytes with fixed encoder settings, so the same pixels always give the same file.</summary>
    public static byte[] EncodePng(Rgba img)
    {
        var info = new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinning keeps the garbage collector from moving the array while Skia holds its raw
        // address. ToArray copies the PNG out before the handle is freed.
        var handle = GCHandle.Alloc(img.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), img.Width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Reads a PNG as unpremultiplied RGBA, rows from the top.</summary>
    public static Rgba DecodePng(string file)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException($"{file}: not a picture");
        // Asks the codec for straight RGBA whatever layout the file stores, so the decoded rows
        // fit the Rgba array.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var img = new Rgba(info.Width, info.Height);
        var handle = GCHandle.Alloc(img.Pixels, GCHandleType.Pinned);
        try
        {
            var r = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (r != SKCodecResult.Success) throw new InvalidDataException($"{file}: {r}");
        }
        finally { handle.Free(); }
        return img;
    }
}
