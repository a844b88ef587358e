/*
 * Lays out one sheet as a grid: a title, then a row per character with a preview cell followed by
 * cells for its outlines and inner parts. Render sizes the picture from the widest row before
 * painting, and Cellful scales each part to its cell. The painter's matrix is shared state: Fit
 * changes it for the preview, so it goes back to identity before cells are placed in sheet pixels.
 */
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>One review picture per mode: each character coloured in, then its outline pictures and inner parts.</summary>
public static class ContactSheet
{
    const int Cell = 200, Label = 40, Gap = 10;

    public static Rgba Render(string title, IReadOnlyList<CharacterModel> models, string contentRoot)
    {
        // The extra 1 is the preview column. DefaultIfEmpty keeps Max from throwing on an empty
        // mode, whose sheet is then one column, or 220 pixels, wide.
        int columns = 1 + models.Select(m => m.Outlines.Count + m.Inner.Count).DefaultIfEmpty(0).Max();
        int width = Gap + columns * (Cell + Gap);
        int rowH = Label + Cell + Gap;
        int height = 60 + models.Count * rowH + Gap;
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, SharedBuilder.FontFile));
        var ink = new SKColor(60, 50, 70);
        var p = new Painter(width, height);
        p.Clear(new SKColor(250, 247, 240));
        p.Text(title, Gap, 45, 40, ink, typeface);
        for (int r = 0; r < models.Count; r++)
        {
            var m = models[r];
            int y = 60 + r * rowH;
            p.Matrix = SKMatrix.Identity;
            p.Text(m.Source.Name, Gap, y + 28, 24, ink, typeface);
            int top = y + Label;
            int col = 0;
            int X(int c) => Gap + c * (Cell + Gap);
            p.Rect(SKRect.Create(X(col), top, Cell, Cell), SKColors.White);
            p.Fit(m.Bounds, SKRect.Create(X(col), top, Cell, Cell), 0.05f);
            CharacterBuilder.DrawPreview(p, m);
            p.Matrix = SKMatrix.Identity;
            col++;
            foreach (var o in m.Outlines) Cellful(p, X(col++), top, SKColors.White, CharacterBuilder.OutlinePicture(o));
            foreach (var i in m.Inner) Cellful(p, X(col++), top, new SKColor(150, 150, 160), CharacterBuilder.InnerPicture(i));
        }
        return p.Image;
    }

    static void Cellful(Painter p, int x, int y, SKColor background, Rgba img)
    {
        p.Rect(SKRect.Create(x, y, Cell, Cell), background);
        // The smaller ratio keeps the proportions: a 380 x 190 picture gets s = 0.5 and is drawn
        // 190 x 95, centred.
        float s = Math.Min((Cell - 10f) / img.Width, (Cell - 10f) / img.Height);
        int w = Math.Max(1, (int)(img.Width * s)), h = Math.Max(1, (int)(img.Height * s));
        p.Picture(img, x + (Cell - w) / 2, y + (Cell - h) / 2, w, h);
    }
}
