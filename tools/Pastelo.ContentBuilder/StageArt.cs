/*
 * Draws the stage backdrop and the stage buttons in code and adds them to the OutputSet as PNG
 * files. Build renders the backdrop, then goes through the Buttons table, where each row names a
 * file, a colour, a picture and a width. Backdrop and Button hand their drawing to Draw, which
 * owns the surface and copies the pixels out. The picture methods draw around the origin, since
 * Button moves the canvas there first, and share one white paint whose style and stroke width they
 * set themselves.
 */
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// The animation stage's pictures: the backdrop that slides in behind the animated character, and
/// the stage's buttons (open the stage, three moods, back to painting, save, print, OK), each a
/// soft rounded square of its colour with a white picture a child can read without words.
/// </summary>
public static class StageArt
{
    /// <summary>
    /// Names are appended directly, so the closing slash has to stay.
    /// </summary>
    public const string Folder = "shared/stage/";
    const int ButtonSize = 150;
    static readonly bool[] Sides = [true, false];

    /// <summary>
    /// Name is used unchanged as the file name, so renaming a row moves its picture to another
    /// path. Width varies by row, while the height is ButtonSize throughout.
    /// </summary>
    static readonly (string Name, string Colour, Action<SKCanvas, SKPaint> Glyph, int Width)[] Buttons =
    [
        ("PlayAnimationBtn", "#FFB74D", Play, ButtonSize),
        ("idleBtn", "#81C7F5", Smile, ButtonSize),
        ("happyBtn", "#F48FB1", Jump, ButtonSize),
        ("happy2Btn", "#9CCC65", Spin, ButtonSize),
        ("BackToPaintBtn", "#64B5F6", Back, ButtonSize),
        ("SaveToGalleryBtn", "#FFCA28", CameraGlyph, ButtonSize),
        ("ColouringPageBtn", "#B39DDB", PageGlyph, ButtonSize),
        ("PermissionOkBtn", "#81C784", Tick, 260),
    ];

    public static void Build(OutputSet output)
    {
        output.Add(Folder + "backdrop.png", Raster.EncodePng(Backdrop(512, 320)));
        foreach (var (name, colour, glyph, width) in Buttons)
            output.Add(Folder + name + ".png", Raster.EncodePng(Button(width, ButtonSize, SKColor.Parse(colour), glyph)));
    }

    /// <summary>
    /// Skia blends on a premultiplied surface, while the Rgba is filled with straight alpha, so
    /// ReadPixels converts on the way out. Without the conversion, soft edges would come out too
    /// dark.
    /// </summary>
    static Rgba Draw(int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        var img = new Rgba(w, h);
        var unpremul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw address, so the array must not be moved by the garbage
        // collector during the copy. The finally block frees the handle even if the read throws;
        // otherwise the array would stay pinned.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(img.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        // A row takes w * 4 bytes, one for each channel. The 512 by 320 backdrop therefore needs
        // 2048 bytes a row and 655360 in total.
        try { surface.ReadPixels(unpremul, handle.AddrOfPinnedObject(), w * 4, 0, 0); }
        finally { handle.Free(); }
        return img;
    }

    /// <summary>A sky over a wooden stage floor, with curtains at the sides and a few stars.</summary>
    public static Rgba Backdrop(int w, int h) => Draw(w, h, c =>
    {
        using var sky = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [SKColor.Parse("#BDE3FF"), SKColor.Parse("#FFF3D6")], SKShaderTileMode.Clamp)
        };
        // Painted from back to front: sky, floor, curtains, valance, stars. Moving a step changes
        // what covers what.
        c.DrawRect(0, 0, w, h, sky);
        using var floor = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#E8B37A") };
        float floorTop = h * 0.72f;
        c.DrawRect(0, floorTop, w, h - floorTop, floor);
        using var plank = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#D49A5E"), StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        // At a height of 320 the floor starts at 230.4 and the lines fall at 248.4, 270.4, 292.4
        // and 314.4.
        for (float y = floorTop + 18; y < h; y += 22) c.DrawLine(0, y, w, y, plank);
        using var curtain = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#E57373") };
        foreach (bool left in Sides)
        {
            using var path = new SKPath();
            // One outline serves both curtains: dir turns the offsets inwards from whichever edge
            // x0 is on. At a width of 512 the top corners lie at 81.92 and 430.08.
            float x0 = left ? 0 : w, dir = left ? 1 : -1;
            path.MoveTo(x0, 0);
            path.LineTo(x0 + dir * w * 0.16f, 0);
            path.QuadTo(x0 + dir * w * 0.06f, h * 0.4f, x0 + dir * w * 0.1f, floorTop);
            path.LineTo(x0, floorTop);
            path.Close();
            c.DrawPath(path, curtain);
        }
        using var valance = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#D35D5D") };
        // Eight circles centred on the top edge, each an eighth of the width across, so neighbours
        // just touch and their lower halves form the scallops.
        for (int i = 0; i < 8; i++) c.DrawCircle((i + 0.5f) * w / 8f, 0, w / 16f, valance);
        using var star = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#FFE082") };
        // Positions are fractions of the picture, but the radius is in pixels, so the stars keep
        // their size when the backdrop is drawn larger.
        foreach (var (x, y, r) in new[] { (0.3f, 0.25f, 9f), (0.52f, 0.16f, 6f), (0.7f, 0.3f, 8f), (0.42f, 0.42f, 5f), (0.62f, 0.5f, 6f) })
            c.DrawPath(StarPath(x * w, y * h, r, r * 0.45f), star);
    });

    static Rgba Button(int w, int h, SKColor colour, Action<SKCanvas, SKPaint> glyph) => Draw(w, h, c =>
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(255).WithRed((byte)(colour.Red * 0.75f)).WithGreen((byte)(colour.Green * 0.75f)).WithBlue((byte)(colour.Blue * 0.75f)) };
        // The shadow is as large as the face but sits 8 pixels lower, which leaves a darker lip
        // along the bottom.
        c.DrawRoundRect(new SKRect(4, 10, w - 4, h - 2), 36, 36, shadow);
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawRoundRect(new SKRect(4, 2, w - 4, h - 10), 36, 36, fill);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.Save();
        // The face runs from 2 to h - 10, so its middle is (h - 8) / 2: 71 for a height of 150,
        // not 75.
        c.Translate(w / 2f, (h - 8) / 2f);
        glyph(c, white);
        c.Restore();
    });

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius, beginning at
    /// the top.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    static void Play(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(-22, -34); path.LineTo(36, 0); path.LineTo(-22, 34); path.Close();
        p.Style = SKPaintStyle.Fill;
        c.DrawPath(path, p);
        using var s = StarPath(-34, -34, 14, 6);
        c.DrawPath(s, p);
    }

    /// <summary>
    /// A positive mouthDepth bends the mouth down into a smile, as y grows downwards. The curve
    /// reaches half that depth: 6 pixels for Smile and 13 for Jump.
    /// </summary>
    static void Face(SKCanvas c, SKPaint p, float mouthDepth)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 8;
        c.DrawCircle(0, 0, 40, p);
        p.Style = SKPaintStyle.Fill;
        c.DrawCircle(-14, -10, 6, p);
        c.DrawCircle(14, -10, 6, p);
        p.Style = SKPaintStyle.Stroke;
        using var mouth = new SKPath();
        mouth.MoveTo(-18, 10); mouth.QuadTo(0, 10 + mouthDepth, 18, 10);
        c.DrawPath(mouth, p);
    }

    static void Smile(SKCanvas c, SKPaint p) => Face(c, p, 12);

    static void Jump(SKCanvas c, SKPaint p)
    {
        Face(c, p, 26);
        p.StrokeWidth = 7;
        c.DrawLine(-46, -30, -58, -48, p);
        c.DrawLine(46, -30, 58, -48, p);
    }

    static void Spin(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 9;
        using var arc = new SKPath();
        // Starts at -60 degrees and sweeps 300 clockwise, leaving a gap of 60 at the top. The
        // arrow head below sits at the arc's starting point, near (19, -33).
        arc.AddArc(new SKRect(-38, -38, 38, 38), -60, 300);
        c.DrawPath(arc, p);
        p.Style = SKPaintStyle.Fill;
        using var head = new SKPath();
        head.MoveTo(19, -46); head.LineTo(40, -30); head.LineTo(14, -22); head.Close();
        c.DrawPath(head, p);
        using var s = StarPath(0, 0, 16, 7);
        c.DrawPath(s, p);
    }

    static void Back(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 12;
        c.DrawLine(30, 0, -26, 0, p);
        c.DrawLine(-26, 0, -4, -24, p);
        c.DrawLine(-26, 0, -4, 24, p);
    }

    static void CameraGlyph(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Fill;
        c.DrawRoundRect(new SKRect(-42, -22, 42, 32), 10, 10, p);
        c.DrawRect(new SKRect(-16, -32, 16, -20), p);
        // The same colour as this button's row in Buttons, so the ring looks like a hole in the
        // white body. Change both together.
        using var lens = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#FFCA28") };
        c.DrawCircle(0, 5, 17, lens);
        c.DrawCircle(0, 5, 9, p);
    }

    static void PageGlyph(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 7;
        c.DrawRoundRect(new SKRect(-30, -40, 30, 40), 6, 6, p);
        using var line = new SKPath();
        // Two curves between the same end points close into a leaf shape that spans y from -6 to
        // 19.
        line.MoveTo(-16, 10); line.QuadTo(0, -22, 16, 10); line.QuadTo(0, 28, -16, 10);
        c.DrawPath(line, p);
    }

    static void Tick(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 14;
        using var path = new SKPath();
        // The points are fixed pixels and don't follow the button's width, so the 260 wide button
        // just has more room beside the tick. One path lets the corner use the round join.
        path.MoveTo(-34, 0); path.LineTo(-10, 24); path.LineTo(36, -26);
        c.DrawPath(path, p);
    }
}
