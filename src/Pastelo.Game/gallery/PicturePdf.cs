using Pastelo.Runtime;
using SkiaSharp;

namespace Wemble.Pastelo2;

/// <summary>
/// One-page PDFs for parents to print: a picture centred on the page inside a margin, its title
/// underneath. Pictures are the game's RGBA buffers (row 0 at the bottom).
/// </summary>
public static class PicturePdf
{
    public const float Margin = 48f;
    public const float TitleSize = 28f;

    /// <summary>The page as PDF bytes.</summary>
    public static byte[] Page(ReadOnlySpan<byte> rgba, int width, int height, string title, PaperSize paper, string? fontFile = null)
    {
        using var bitmap = ToBitmap(rgba, width, height);
        using var stream = new MemoryStream();
        using (var doc = SKDocument.CreatePdf(stream, new SKDocumentPdfMetadata { Title = title, Creator = "Pastelo", RasterDpi = 150 }))
        {
            var canvas = doc.BeginPage(paper.Width, paper.Height);
            canvas.Clear(SKColors.White);
            var box = PictureBox(width, height, paper);
            using (var image = SKImage.FromBitmap(bitmap))
                canvas.DrawImage(image, box, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            using var typeface = fontFile is not null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
            using var font = new SKFont(typeface ?? SKTypeface.Default, TitleSize);
            using var paint = new SKPaint { Color = new SKColor(60, 60, 60), IsAntialias = true };
            canvas.DrawText(title, paper.Width / 2, box.Bottom + Margin * 0.5f + TitleSize, SKTextAlign.Center, font, paint);
            doc.EndPage();
            doc.Close();
        }
        return stream.ToArray();
    }

    /// <summary>Where the picture goes: as large as fits inside the margins above the title, centred.</summary>
    public static SKRect PictureBox(int width, int height, PaperSize paper)
    {
        float availW = paper.Width - 2 * Margin;
        float availH = paper.Height - 2 * Margin - (TitleSize + Margin * 0.5f) * 2;
        float scale = MathF.Min(availW / width, availH / height);
        float w = width * scale, h = height * scale;
        float left = (paper.Width - w) / 2, top = (paper.Height - h) / 2;
        return new SKRect(left, top, left + w, top + h);
    }

    private static SKBitmap ToBitmap(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = bitmap.GetPixelSpan();
        int row = width * 4;
        // Skia's rows run top-down; ours bottom-up.
        for (int y = 0; y < height; y++)
            rgba.Slice((height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }

    /// <summary>Writes the page to a file that must not exist yet; false (logged) when it cannot.</summary>
    public static bool WriteNew(string path, byte[] pdf, Log log)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(pdf);
            fs.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The printable page {path} could not be written: {e.Message}");
            return false;
        }
    }
}
