using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// The application's icon for the desktop menu: a rounded pastel tile with a rainbow swirl of paint
/// and a fat crayon, drawn at the sizes desktops ask for.
/// </summary>
public static class AppIcon
{
    public const string Folder = "app";
    public static readonly int[] Sizes = [48, 64, 128, 256];

    public static string File(int size) => $"{Folder}/icon-{size}.png";

    public static void Build(OutputSet output)
    {
        foreach (int size in Sizes) output.Add(File(size), Raster.EncodePng(Draw(size)));
    }

    /// <summary>Drawn on a 256-unit grid and scaled, so every size shows the same picture.</summary>
    public static Rgba Draw(int size)
    {
        var p = new Painter(size, size) { Matrix = SKMatrix.CreateScale(size / 256f, size / 256f) };
        p.Rect(new SKRect(8, 8, 248, 248), new SKColor(0xFF, 0xF1, 0xD6), 56);

        // The swirl: three arcs of paint, outermost first.
        var arcs = new (float Radius, SKColor Colour)[]
        {
            (86, new SKColor(0xFF, 0x6B, 0x6B)),
            (62, new SKColor(0xFF, 0xC8, 0x3D)),
            (38, new SKColor(0x4D, 0xB8, 0xFF)),
        };
        foreach (var (radius, colour) in arcs)
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(116 - radius, 124 - radius, 116 + radius, 124 + radius), 150, 250);
            p.Stroke(arc, 20, colour);
        }
        using (var dot = new SKPath())
        {
            dot.AddCircle(116, 124, 13);
            p.Fill(dot, new SKColor(0x6B, 0xD6, 0x8A));
        }

        // The crayon, lying across the lower right corner: body, wrapper band and tip.
        p.Matrix = p.Matrix.PreConcat(SKMatrix.CreateRotationDegrees(-40, 186, 186));
        p.Rect(new SKRect(150, 170, 236, 204), new SKColor(0x9B, 0x6B, 0xFF), 8);
        p.Rect(new SKRect(196, 170, 212, 204), new SKColor(0xFF, 0xFF, 0xFF, 0xD0));
        using (var tip = new SKPath())
        {
            tip.MoveTo(150, 172);
            tip.LineTo(124, 187);
            tip.LineTo(150, 202);
            tip.Close();
            p.Fill(tip, new SKColor(0x7A, 0x4F, 0xE0));
        }
        using (var outline = new SKPath())
        {
            outline.AddRoundRect(new SKRect(150, 170, 236, 204), 8, 8);
            p.Stroke(outline, 4, new SKColor(0x3A, 0x2A, 0x5C));
        }
        return p.Image;
    }
}
