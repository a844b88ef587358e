/*
 * Draws a fixed set of pictures with Skia and adds them to the output set as PNG files, reading no
 * source file. Each picture takes the same path: a drawing method gets a transparent premultiplied
 * bitmap from Canvas, paints its layers from back to front and returns it to Add, which converts
 * it to straight alpha, encodes it and disposes it. The bytes depend on the paint order and on the
 * seeds given to Background, so a small change in either can put the committed pictures out of
 * date.
 */
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// Pictures of the screens before colouring: backgrounds, the privacy notice panel, round buttons with
/// simple glyphs, the sound switches, card frames and mode-button frames. Drawn with plain shapes so the
/// same code always gives the same bytes.
/// </summary>
public static class ScreensArt
{
    public const string Folder = "shared/screens";

    public static void Build(string root, OutputSet output)
    {
        _ = root;
        // Takes ownership of the bitmap: ToRgba copies the pixels out first, so it can be disposed
        // as soon as the PNG bytes exist.
        void Add(string name, SKBitmap bmp) { using (bmp) output.Add($"{Folder}/{name}.png", Raster.EncodePng(ToRgba(bmp))); }
        // The last argument seeds the cloud positions, so a different number moves the clouds and
        // leaves sky and hills as they are.
        Add("bg_start", Background(new SKColor(0xFF, 0xF4, 0xD6), new SKColor(0xFF, 0xD9, 0xA8), new SKColor(0xFF, 0xC2, 0x85), 7));
        Add("bg_modes", Background(new SKColor(0xD8, 0xF1, 0xFF), new SKColor(0xA8, 0xDD, 0xFF), new SKColor(0x8F, 0xD6, 0x8A), 11));
        Add("bg_cards", Background(new SKColor(0xF4, 0xE8, 0xFF), new SKColor(0xDC, 0xC4, 0xFF), new SKColor(0xB4, 0xE3, 0x9A), 5));
        Add("privacy_panel", Panel(1100, 640, SKColors.White, new SKColor(0xFF, 0x9E, 0x5E)));
        Add("button_accept", Pill(460, 150, new SKColor(0x5C, 0xC8, 0x5C)));
        Add("button_skip", Round(170, new SKColor(0x6C, 0xB4, 0xFF), Glyph.Skip));
        Add("button_home", Round(170, new SKColor(0xFF, 0x8C, 0x6E), Glyph.Home));
        Add("button_parents", Round(170, new SKColor(0x9A, 0x8C, 0xF0), Glyph.Lock));
        Add("button_next", Round(170, new SKColor(0xFF, 0xC8, 0x4A), Glyph.Next));
        Add("button_prev", Round(170, new SKColor(0xFF, 0xC8, 0x4A), Glyph.Previous));
        Add("switch_track", Pill(200, 100, new SKColor(0xE6, 0xE6, 0xEE)));
        Add("switch_knob_on", Round(88, new SKColor(0x5C, 0xC8, 0x5C), Glyph.None));
        Add("switch_knob_off", Round(88, new SKColor(0xB0, 0xB0, 0xB8), Glyph.None));
        Add("icon_music", Round(110, new SKColor(0xFF, 0x7E, 0xB6), Glyph.Note));
        Add("icon_sound", Round(110, new SKColor(0x4E, 0xC9, 0xC0), Glyph.Speaker));
        Add("card_frame", Panel(320, 320, SKColors.White, new SKColor(0x7C, 0xC6, 0xFF)));
        // The fill's alpha of 0xE8 lets some of the border colour through, because Panel paints
        // the border as a full shape beneath the fill.
        Add("mode_button", Panel(460, 460, new SKColor(0xFF, 0xFF, 0xFF, 0xE8), new SKColor(0xFF, 0xB3, 0x47)));
    }

    enum Glyph { None, Skip, Home, Lock, Next, Previous, Note, Speaker }

    /// <summary>
    /// The caller must dispose the canvas handed out here, while the bitmap lives on as the
    /// finished picture.
    /// </summary>
    static SKBitmap Canvas(int w, int h, out SKCanvas canvas)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Clears the pixels first, so whatever the shapes leave uncovered, such as the corners
        // around a round button, stays transparent.
        bmp.Erase(SKColors.Transparent);
        canvas = new SKCanvas(bmp);
        return bmp;
    }

    /// <summary>Sky to ground with rolling hills and a few soft clouds (positions from a fixed seed).</summary>
    static SKBitmap Background(SKColor top, SKColor bottom, SKColor hills, int seed)
    {
        const int W = 896, H = 504;
        var bmp = Canvas(W, H, out var c);
        // The canvas is closed before the bitmap is returned, so drawing has ended by the time the
        // pixels are read.
        using (c)
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), [top, bottom], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, W, H, sky);
            var rnd = new Random(seed);
            using var cloud = new SKPaint { Color = new SKColor(255, 255, 255, 170), IsAntialias = true };
            for (int i = 0; i < 5; i++)
            {
                // The draws run in the order x, y, r, and each takes the next number of the
                // sequence. Swapping them or adding one would move the later clouds as well. The
                // upper bounds are exclusive: x is 40 to 855, y is 30 to 251 and r is 22 to 39.
                float x = rnd.Next(40, W - 40), y = rnd.Next(30, H / 2), r = rnd.Next(22, 40);
                c.DrawCircle(x, y, r, cloud);
                c.DrawCircle(x + r, y + 6, r * 0.8f, cloud);
                c.DrawCircle(x - r, y + 8, r * 0.7f, cloud);
            }
            using var hill = new SKPaint { Color = hills, IsAntialias = true };
            using var back = new SKPaint { Color = hills.WithAlpha(140), IsAntialias = true };
            // Both ovals reach far below the picture and past one side, so only their upper curves
            // show as hills. This one starts at about y = 353 and the nearer one at about 373,
            // painted second so that it covers the overlap.
            c.DrawOval(new SKRect(-200, H * 0.70f, W * 0.65f, H * 1.5f), back);
            c.DrawOval(new SKRect(W * 0.35f, H * 0.74f, W + 250, H * 1.6f), hill);
        }
        return bmp;
    }

    static SKBitmap Panel(int w, int h, SKColor fill, SKColor border)
    {
        var bmp = Canvas(w, h, out var c);
        using (c)
        {
            // Border and corners scale with the shorter side. At 1100 x 640 the border unit b is
            // 640 / 28 = 22.9 and r is 76.8; the floor of 8 takes over when the shorter side is
            // under 224.
            float r = Math.Min(w, h) * 0.12f, b = Math.Max(8, Math.Min(w, h) / 28f);
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 40), IsAntialias = true };
            c.DrawRoundRect(new SKRect(b, b * 1.8f, w - b * 0.5f, h - b * 0.2f), r, r, shadow);
            using var edge = new SKPaint { Color = border, IsAntialias = true };
            c.DrawRoundRect(new SKRect(b * 0.5f, b * 0.5f, w - b, h - b * 1.2f), r, r, edge);
            using var inside = new SKPaint { Color = fill, IsAntialias = true };
            // Each side lies exactly b inside the edge shape painted before it, for example 1.5b
            // against 0.5b on the left and h - 2.2b against h - 1.2b below, which leaves an even
            // border.
            c.DrawRoundRect(new SKRect(b * 1.5f, b * 1.5f, w - b * 2, h - b * 2.2f), r * 0.8f, r * 0.8f, inside);
        }
        return bmp;
    }

    static SKBitmap Pill(int w, int h, SKColor fill)
    {
        var bmp = Canvas(w, h, out var c);
        using (c)
        {
            using var shade = new SKPaint { Color = Darker(fill), IsAntialias = true };
            // The darker shape ends 8 pixels lower than the face painted over it, and that strip
            // gives the button its thickness.
            c.DrawRoundRect(new SKRect(2, 8, w - 2, h - 2), h / 2f - 4, h / 2f - 4, shade);
            using var p = new SKPaint { Color = fill, IsAntialias = true };
            // The face is h - 12 high and its radius is half of that, so the ends are true half
            // circles: at h = 150 it is 138 high with radius 69.
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 10), h / 2f - 6, h / 2f - 6, p);
        }
        return bmp;
    }

    static SKBitmap Round(int size, SKColor fill, Glyph glyph)
    {
        var bmp = Canvas(size, size, out var c);
        using (c)
        {
            // For size 170, r is 82. The shade has radius 80 around y = 89 and reaches down to
            // 169, just inside the bitmap; the face has radius 78 around y = 83.
            float r = size / 2f - 3;
            using var shade = new SKPaint { Color = Darker(fill), IsAntialias = true };
            c.DrawCircle(size / 2f, size / 2f + 4, r - 2, shade);
            using var p = new SKPaint { Color = fill, IsAntialias = true };
            c.DrawCircle(size / 2f, size / 2f - 2, r - 4, p);
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            // Translation comes before scaling, so the move to the face's centre is in bitmap
            // pixels and only the glyph shrinks. A size of 110 draws it at 110 / 170, about 0.65.
            c.Translate(size / 2f, size / 2f - 2);
            c.Scale(size / 170f);
            DrawGlyph(c, glyph, white);
        }
        return bmp;
    }

    /// <summary>Glyphs drawn in a 170-unit box centred on the origin (y down).</summary>
    static void DrawGlyph(SKCanvas c, Glyph glyph, SKPaint white)
    {
        using var path = new SKPath();
        switch (glyph)
        {
            case Glyph.Skip:
                path.MoveTo(-45, -35); path.LineTo(0, 0); path.LineTo(-45, 35); path.Close();
                // A second MoveTo starts a new contour at the first triangle's tip, so one fill
                // paints both arrows.
                path.MoveTo(0, -35); path.LineTo(45, 0); path.LineTo(0, 35); path.Close();
                break;
            case Glyph.Next:
                path.MoveTo(-22, -42); path.LineTo(34, 0); path.LineTo(-22, 42); path.Close();
                break;
            case Glyph.Previous:
                path.MoveTo(22, -42); path.LineTo(-34, 0); path.LineTo(22, 42); path.Close();
                break;
            case Glyph.Home:
                path.MoveTo(0, -48); path.LineTo(48, -6); path.LineTo(34, -6); path.LineTo(34, 40); path.LineTo(-34, 40);
                path.LineTo(-34, -6); path.LineTo(-48, -6); path.Close();
                break;
            case Glyph.Lock:
                path.AddRoundRect(new SKRect(-36, -6, 36, 44), 8, 8);
                // The shackle is an open line and needs its own stroke paint, since the shared
                // white paint fills. It goes straight to the canvas, while the body waits in the
                // path for the final DrawPath.
                using (var shackle = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 })
                    c.DrawArc(new SKRect(-24, -44, 24, 10), 180, 180, false, shackle);
                break;
            case Glyph.Note:
                path.AddOval(new SKRect(-34, 14, 2, 42));
                path.AddRect(new SKRect(-8, -40, 2, 28));
                path.MoveTo(2, -40); path.LineTo(34, -26); path.LineTo(34, -12); path.LineTo(2, -24); path.Close();
                break;
            case Glyph.Speaker:
                path.MoveTo(-36, -14); path.LineTo(-14, -14); path.LineTo(10, -36); path.LineTo(10, 36); path.LineTo(-14, 14); path.LineTo(-36, 14); path.Close();
                using (var wave = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round })
                    c.DrawArc(new SKRect(0, -26, 40, 26), -50, 100, false, wave);
                break;
        }
        // Glyph.None adds nothing to the path, so the switch knobs stay plain discs.
        if (!path.IsEmpty) c.DrawPath(path, white);
    }

    /// <summary>
    /// The cast cuts off the fraction, so 0x5C (92) gives 71.76 and then 71. Alpha is kept as it
    /// was.
    /// </summary>
    static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.78), (byte)(c.Green * 0.78), (byte)(c.Blue * 0.78), c.Alpha);

    static Rgba ToRgba(SKBitmap bmp)
    {
        var img = new Rgba(bmp.Width, bmp.Height);
        var span = bmp.GetPixelSpan();
        // Copies row by row because the bitmap's RowBytes may be larger than the packed row of
        // Width * 4 that Rgba expects.
        for (int y = 0; y < bmp.Height; y++) span.Slice(y * bmp.RowBytes, bmp.Width * 4).CopyTo(img.Pixels.AsSpan(y * bmp.Width * 4));
        // Skia draws premultiplied; PNG pixels are straight alpha.
        var px = img.Pixels;
        for (int o = 0; o < px.Length; o += 4)
        {
            int a = px[o + 3];
            // Alpha 0 would divide by zero, and at 255 the stored colour already equals the
            // straight one.
            if (a == 0 || a == 255) continue;
            // Undoes the multiplication by alpha, with a / 2 added to round to nearest: a stored
            // 50 at alpha 100 becomes (12750 + 50) / 100 = 128. The cap at 255 keeps a rounded-up
            // value from wrapping in the byte cast.
            for (int k = 0; k < 3; k++) px[o + k] = (byte)Math.Min(255, (px[o + k] * 255 + a / 2) / a);
        }
        return img;
    }
}
