/*
 * Draws the palette's pictures in code and adds each as a PNG under one folder. Build drives
 * everything: tool icons combine a common tile with a drawing method passed as a delegate,
 * swatches are round discs on a white rim, and thumbnails are scaled from pictures already in the
 * OutputSet, which Decode turns back into pixels. The drawing methods share no state beyond the
 * colour tables; each one paints on the Painter it is given or on its own.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// The colouring palette's pictures: tool icons, colour swatches, pattern and sticker thumbnails,
/// highlighters, the panel and column backs, the restart button and the hint's hand.
/// Runs after the shared build, whose patterns and stickers it shows in small.
/// </summary>
public static class PaletteArt
{
    public const string Folder = "shared/palette";
    /// <summary>
    /// The drawings below use literal coordinates made for these sizes, such as x = 56 for the
    /// middle of a 112 swatch, so changing a size means redrawing the shapes too.
    /// </summary>
    const int Icon = 128, Swatch = 112;

    /// <summary>
    /// The names end up in file names, such as swatch_Red.png, so renaming an entry changes an
    /// output path.
    /// </summary>
    static readonly (string Name, SKColor Color)[] Colours =
    [
        ("Red", new(255, 0, 0)), ("Orange", new(255, 148, 16)), ("Yellow", new(255, 239, 64)), ("Green", new(71, 187, 14)),
        ("Blue", new(0, 0, 255)), ("Purple", new(146, 70, 255)), ("Pink", new(231, 38, 239)), ("Brown", new(199, 112, 20)),
    ];

    /// <summary>
    /// The count is tied to the drawings: Pie gives each colour 60 degrees, and RainbowSwatch takes
    /// 6 pixels of radius per colour.
    /// </summary>
    static readonly SKColor[] Spectrum = [new(229, 57, 53), new(251, 140, 0), new(253, 216, 53), new(67, 160, 71), new(30, 136, 229), new(142, 36, 170)];
    static readonly SKColor Ink = new(70, 52, 72);

    public static void Build(OutputSet output)
    {
        // OutputSet throws on a repeated path, so each name passed here must be unique.
        void Add(string name, Rgba img) => output.Add($"{Folder}/{name}.png", Raster.EncodePng(img));
        Add("tool_pencil", Tool(Pencil));
        Add("tool_brush", Tool(Brush));
        Add("tool_pattern", Tool(PatternIcon));
        Add("tool_bucket", Tool(Bucket));
        Add("tool_sticker", Tool(StarIcon));
        Add("tool_eraser", Tool(Eraser));
        foreach (var (name, c) in Colours) Add("swatch_" + name, Blob(c));
        Add("swatch_Multi", Pie());
        Add("swatch_Rainbow", RainbowSwatch());
        // Thumbnail numbers follow the ordinal order of the paths, not the order of adding, so a
        // file named p10.png is numbered before p2.png, and a new file can shift the numbers after
        // it.
        int k = 0;
        // ToList takes a snapshot first, because Add inserts into the same collection and would
        // otherwise break the enumeration.
        foreach (var (rel, bytes) in output.Files.Where(f => f.Key.StartsWith("shared/patterns/", StringComparison.Ordinal)).ToList())
            Add($"pattern_{k++}", PatternThumb(Decode(bytes, rel)));
        k = 0;
        // The extension check keeps other kinds of file in the sticker folder away from Decode,
        // which throws on anything that is not a picture.
        foreach (var (rel, bytes) in output.Files.Where(f => f.Key.StartsWith("shared/stickers/", StringComparison.Ordinal) && f.Key.EndsWith(".png", StringComparison.Ordinal)).ToList())
            Add($"sticker_{k++}", StickerThumb(Decode(bytes, rel)));
        Add("highlight_tool", Glow(128, 34));
        Add("highlight_option", Glow(120, 60));
        Add("panel", Back(200, 800, new SKColor(255, 244, 214), new SKColor(240, 200, 140)));
        Add("column", Back(130, 700, new SKColor(255, 214, 150), new SKColor(230, 160, 90)));
        Add("button_restart", Tool(Restart, new SKColor(120, 200, 255)));
        Add("hint_hand", Hand());
    }

    static Rgba Decode(byte[] png, string name)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException($"{name}: not a picture");
        // Unpremultiplied RGBA is the layout Painter reads from Pixels: four bytes per pixel, with
        // colours not yet multiplied by alpha.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var img = new Rgba(info.Width, info.Height);
        // Pinning stops the garbage collector from moving the array while native code writes
        // through its address. The finally block releases it even when decoding fails.
        var handle = GCHandle.Alloc(img.Pixels, GCHandleType.Pinned);
        try
        {
            if (codec.GetPixels(info, handle.AddrOfPinnedObject()) != SKCodecResult.Success) throw new InvalidDataException(name);
        }
        finally { handle.Free(); }
        return img;
    }

    /// <summary>A friendly round tile with a darker rim and a drawing on it.</summary>
    static Rgba Tool(Action<Painter> draw) => Tool(draw, new SKColor(255, 255, 255));

    static Rgba Tool(Action<Painter> draw, SKColor face)
    {
        var p = new Painter(Icon, Icon);
        // Painted from back to front: a translucent shadow that shows 3 pixels below the rim, the
        // rim, then the face.
        p.Rect(new SKRect(2, 4, Icon - 2, Icon - 1), new SKColor(0, 0, 0, 60), 30);
        p.Rect(new SKRect(2, 2, Icon - 2, Icon - 4), new SKColor(235, 150, 80), 30);
        p.Rect(new SKRect(8, 8, Icon - 8, Icon - 10), face, 24);
        // The drawing comes last and is not clipped, so it has to keep within the face by its own
        // coordinates, x 8 to 120 and y 8 to 118.
        draw(p);
        return p.Image;
    }

    /// <summary>
    /// Takes x, y pairs, so the count must be even and at least 2; otherwise the indexing throws.
    /// The caller owns the returned path and disposes it.
    /// </summary>
    static SKPath Poly(params float[] xy)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        path.Close();
        return path;
    }

    static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }

    static void Pencil(Painter p)
    {
        // A fat pencil lying from bottom left to top right.
        using var body = Poly(34, 82, 82, 34, 98, 50, 50, 98);
        // The tip and the end each share two corners with the body, (34, 82) and (50, 98) here, so
        // the pieces meet without a gap. Move such corners together.
        using var tip = Poly(34, 82, 50, 98, 24, 106);
        using var lead = Poly(24, 106, 29, 93, 37, 101);
        using var end = Poly(82, 34, 90, 26, 106, 42, 98, 50);
        p.Fill(body, new SKColor(255, 120, 90));
        p.Fill(tip, new SKColor(250, 214, 160));
        p.Fill(lead, Ink);
        p.Fill(end, new SKColor(255, 160, 200));
        p.Stroke(body, 3, Ink);
    }

    static void Brush(Painter p)
    {
        using var handle = Poly(60, 66, 92, 26, 102, 36, 70, 76);
        using var ferrule = Poly(52, 70, 62, 62, 74, 74, 66, 84);
        // The curve starts at (52, 70) and ends at (66, 84), both corners of the ferrule, so the
        // bristles close against it.
        using var bristles = new SKPath();
        bristles.MoveTo(52, 70);
        bristles.CubicTo(36, 74, 26, 92, 22, 108);
        bristles.CubicTo(40, 104, 58, 96, 66, 84);
        bristles.Close();
        p.Fill(handle, new SKColor(200, 140, 80));
        p.Fill(ferrule, new SKColor(190, 190, 205));
        p.Fill(bristles, new SKColor(120, 170, 255));
        p.Stroke(handle, 3, Ink);
        p.Stroke(bristles, 3, Ink);
    }

    static void PatternIcon(Painter p)
    {
        p.Rect(new SKRect(24, 24, 104, 104), new SKColor(200, 180, 255), 14);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                using var dot = Circle(38 + x * 26, 38 + y * 26, 8);
                // An even x + y gives purple, so the dots alternate like a chessboard: five purple
                // and four white.
                p.Fill(dot, (x + y) % 2 == 0 ? new SKColor(142, 36, 170) : new SKColor(255, 255, 255));
            }
        using var frame = new SKPath();
        frame.AddRoundRect(new SKRect(24, 24, 104, 104), 14, 14);
        p.Stroke(frame, 3, Ink);
    }

    static void Bucket(Painter p)
    {
        using var pail = Poly(30, 52, 98, 52, 90, 106, 38, 106);
        using var paint = new SKPath();
        paint.AddOval(new SKRect(30, 44, 98, 60));
        using var drip = new SKPath();
        drip.MoveTo(84, 52);
        drip.CubicTo(84, 70, 96, 76, 96, 84);
        drip.CubicTo(96, 92, 84, 92, 84, 84);
        drip.Close();
        using var handle = new SKPath();
        handle.AddArc(new SKRect(36, 22, 92, 78), 180, 180);
        // The handle is stroked first so that the paint's oval overlaps its two ends at (36, 50)
        // and (92, 50).
        p.Stroke(handle, 5, Ink);
        p.Fill(pail, new SKColor(90, 200, 120));
        p.Fill(paint, new SKColor(30, 136, 229));
        p.Fill(drip, new SKColor(30, 136, 229));
        p.Stroke(pail, 3, Ink);
    }

    static SKPath Star(float cx, float cy, float r)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Begins straight up, since y grows downwards, and moves 36 degrees per point,
            // switching between the outer and inner radius. Star(64, 68, 44) has its first point
            // at (64, 24) and its inner points 19.8 from the centre.
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i * 2] = cx + (float)(rr * Math.Cos(a));
            pts[i * 2 + 1] = cy + (float)(rr * Math.Sin(a));
        }
        return Poly(pts);
    }

    static void StarIcon(Painter p)
    {
        using var star = Star(64, 68, 44);
        p.Fill(star, new SKColor(255, 200, 60));
        p.Stroke(star, 3, Ink);
        using var eyeL = Circle(55, 66, 4);
        using var eyeR = Circle(73, 66, 4);
        p.Fill(eyeL, Ink);
        p.Fill(eyeR, Ink);
    }

    static void Eraser(Painter p)
    {
        using var block = Poly(24, 78, 66, 36, 104, 74, 62, 116);
        // The band's corners (45, 57) and (83, 95) are the midpoints of the block's long edges, so
        // it covers exactly the upper right half.
        using var band = Poly(45, 57, 66, 36, 104, 74, 83, 95);
        p.Fill(block, new SKColor(255, 160, 200));
        p.Fill(band, new SKColor(120, 170, 255));
        p.Stroke(block, 3, Ink);
    }

    static void Restart(Painter p)
    {
        using var arc = new SKPath();
        // Angles run clockwise from the right, so the arc starts at the upper right and sweeps 300
        // degrees to the upper left, leaving a 60 degree gap at the top. The arrow head sits over
        // the starting end, near (80, 36).
        arc.AddArc(new SKRect(32, 32, 96, 96), -60, 300);
        p.Stroke(arc, 12, new SKColor(255, 255, 255));
        using var head = Poly(84, 16, 104, 44, 72, 48);
        p.Fill(head, new SKColor(255, 255, 255));
    }

    static Rgba Blob(SKColor c)
    {
        var p = new Painter(Swatch, Swatch);
        // The rim's centre lies 2 pixels below the disc's, which makes the white border 4 pixels
        // wide at the top and 8 at the bottom, before the outline is drawn.
        using var rim = Circle(56, 57, 52);
        using var blob = Circle(56, 55, 46);
        using var shine = new SKPath();
        shine.AddOval(new SKRect(30, 24, 54, 40));
        p.Fill(rim, new SKColor(255, 255, 255));
        p.Fill(blob, c);
        p.Fill(shine, new SKColor(255, 255, 255, 150));
        p.Stroke(blob, 3, Ink);
        return p.Image;
    }

    static Rgba Pie()
    {
        var p = new Painter(Swatch, Swatch);
        using var rim = Circle(56, 57, 52);
        p.Fill(rim, new SKColor(255, 255, 255));
        for (int i = 0; i < Spectrum.Length; i++)
        {
            using var slice = new SKPath();
            slice.MoveTo(56, 55);
            // Slice i starts i * 60 degrees clockwise from the top. The rectangle is the bounding
            // box of the disc outlined below, and passing false joins the arc to the centre with a
            // line, which makes a wedge.
            slice.ArcTo(new SKRect(10, 9, 102, 101), -90 + i * 60, 60, false);
            slice.Close();
            p.Fill(slice, Spectrum[i]);
        }
        using var blob = Circle(56, 55, 46);
        p.Stroke(blob, 3, Ink);
        return p.Image;
    }

    static Rgba RainbowSwatch()
    {
        var p = new Painter(Swatch, Swatch);
        using var rim = Circle(56, 57, 52);
        using var sky = Circle(56, 55, 46);
        p.Fill(rim, new SKColor(255, 255, 255));
        p.Fill(sky, new SKColor(210, 236, 255));
        for (int i = 0; i < Spectrum.Length; i++)
        {
            using var arc = new SKPath();
            // The radii run 38, 32, 26, 20, 14, 8, and a stroke 6 wide makes neighbouring bands
            // touch. The outermost edge reaches 41 from the centre, just inside the sky disc at y
            // = 74.
            float r = 38 - i * 6;
            arc.AddArc(new SKRect(56 - r, 74 - r, 56 + r, 74 + r), 180, 180);
            p.Stroke(arc, 6, Spectrum[i]);
        }
        p.Stroke(sky, 3, Ink);
        return p.Image;
    }

    static Rgba PatternThumb(Rgba pattern)
    {
        // The tiles go on their own painter so that their alpha can be cut to a disc without
        // touching the white rim.
        var inner = new Painter(Swatch, Swatch);
        // Two tiles across, so the repeat shows.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) inner.Picture(pattern, x * 56, y * 56, 56, 56);
        var p = new Painter(Swatch, Swatch);
        using var rim = Circle(56, 57, 52);
        p.Fill(rim, new SKColor(255, 255, 255));
        using var disc = Circle(56, 55, 46);
        using var mask = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var cover = Raster.Mask(disc, Swatch, Swatch, 0, 0, mask);
        // Multiplying alpha by the disc's coverage trims the square to a circle with smooth edges:
        // full coverage keeps a pixel, zero removes it. The colours need no change because alpha
        // is stored separately.
        for (int i = 0; i < cover.Length; i++) inner.Image.Pixels[i * 4 + 3] = (byte)(inner.Image.Pixels[i * 4 + 3] * cover[i] / 255);
        p.Picture(inner.Image, 0, 0, Swatch, Swatch);
        p.Stroke(disc, 3, Ink);
        return p.Image;
    }

    static Rgba StickerThumb(Rgba sticker)
    {
        var p = new Painter(Swatch, Swatch);
        p.Rect(new SKRect(4, 6, Swatch - 4, Swatch - 2), new SKColor(0, 0, 0, 50), 24);
        p.Rect(new SKRect(4, 4, Swatch - 4, Swatch - 4), new SKColor(255, 255, 255), 24);
        // The target is 84 x 84 whatever the sticker's own proportions, so square stickers keep
        // their shape.
        p.Picture(sticker, 14, 14, Swatch - 28, Swatch - 28);
        return p.Image;
    }

    /// <summary>A soft sunny glow: full in the middle, fading out at the edge.</summary>
    static Rgba Glow(int size, int radius)
    {
        var img = new Rgba(size, size);
        // The 14 pixels taken off here are the width of the fade. A size of 128 gives half = 64
        // and inner = 50, so the full glow ends 50 pixels from the centre along each axis.
        float half = size / 2f, inner = half - 14;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from a rounded square of the given corner radius.
                float dx = Math.Max(Math.Abs(x + 0.5f - half) - (inner - radius), 0);
                float dy = Math.Max(Math.Abs(y + 0.5f - half) - (inner - radius), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Squaring softens the outer end of the fade: at d = 7, a is 0.5 and the alpha is
                // 0.25 * 230, rounded to 58. The middle stays at 230, slightly see-through.
                float a = d <= 0 ? 1 : Math.Clamp(1 - d / 14f, 0, 1);
                img.Set(x, y, 255, 222, 60, (byte)MathF.Round(a * a * 230));
            }
        return img;
    }

    static Rgba Back(int w, int h, SKColor face, SKColor rim)
    {
        var p = new Painter(w, h);
        p.Rect(new SKRect(0, 0, w, h), rim, 36);
        // The 8 pixel inset leaves the rim visible all round, and the smaller corner radius lets
        // the face follow the rim's curve.
        p.Rect(new SKRect(8, 8, w - 8, h - 8), face, 30);
        return p.Image;
    }

    /// <summary>A pointing hand; the fingertip is at (20, 12) of 128 × 160, the sprite's pivot.</summary>
    static Rgba Hand()
    {
        var p = new Painter(128, 160);
        var skin = new SKColor(255, 214, 176);
        using var finger = new SKPath();
        // This rectangle puts the pivot inside the rounded fingertip, so moving it shifts where
        // the hand appears to point.
        finger.AddRoundRect(new SKRect(8, 4, 34, 86), 13, 13);
        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(8, 58, 100, 138), 30, 30);
        using var knuckles = new SKPath();
        knuckles.AddRoundRect(new SKRect(34, 52, 58, 86), 12, 12);
        knuckles.AddRoundRect(new SKRect(56, 56, 80, 88), 12, 12);
        knuckles.AddRoundRect(new SKRect(78, 62, 100, 92), 11, 11);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(86, 84, 122, 108), 12, 12);
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRect(14, 132, 96, 156), 8, 8);
        // The order is from back to front: each part is filled and outlined before the next, so
        // later fills hide earlier outlines where they overlap. The finger comes last here to keep
        // its outline whole.
        foreach (var part in new[] { palm, knuckles, thumb, finger })
        {
            p.Fill(part, skin);
            p.Stroke(part, 4, Ink);
        }
        p.Fill(cuff, new SKColor(120, 170, 255));
        p.Stroke(cuff, 4, Ink);
        return p.Image;
    }
}
