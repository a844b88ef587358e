/*
 * Converts a character folder into PNG pictures and a JSON manifest. Prepare comes first: it reads
 * source.json, finds the named SVG groups and fixes a padded pixel box for each, giving a
 * CharacterModel. Build then rasterises the model's paths into those boxes and writes the
 * manifest, whose positions are the box centres, so pictures and placement agree as long as both
 * use the same Box. Voice clips are merely named in the manifest; VoiceLines lists their paths and
 * texts separately, and the two must stay in step.
 */
using System.Text.Json;
using SkiaSharp;
using Wemble.Pastelo2.ContentBuilder.Svg;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>One picture of a character, placed in document pixels (100 per world unit, y down).</summary>
public sealed record PlacedPicture(string Name, bool IsOutline, SKPath Path, SKRectI Box, SKColor Color, int Order)
{
    /// <summary>Centre in world units relative to the character root (y up).</summary>
    public (double X, double Y) WorldCentre => ((Box.Left + Box.Width / 2.0) / 100.0, -(Box.Top + Box.Height / 2.0) / 100.0);
}

/// <summary>
/// Outlines and Inner run parallel to Source.Outlines and Source.Inner: index i means the same item
/// in both. The manifest relies on this, so neither list may be sorted or filtered here.
/// </summary>
public sealed record CharacterModel(CharacterSource Source, SvgSource Svg, IReadOnlyList<PlacedPicture> Outlines, IReadOnlyList<PlacedPicture> Inner)
{
    public SKRectI Bounds
    {
        get
        {
            // Seeded from the first outline, so a character needs at least one. The boxes include
            // their padding, so the framing and icon derived from these bounds do too.
            var r = Outlines[0].Box;
            foreach (var p in Outlines.Concat(Inner)) r = SKRectI.Union(r, p.Box);
            return r;
        }
    }
}

/// <summary>Turns a character's SVG and source.json into the pictures and the manifest the game loads.</summary>
public static class CharacterBuilder
{
    public const int LineWidth = 20;
    /// <summary>
    /// Paint on the outline canvas lands only in the band, so the band is what a traced picture looks like:
    /// narrow enough for a neat line that leaves the inner parts to colour. The pencil is wider, which keeps
    /// tracing forgiving.
    /// </summary>
    public const int BandWidth = 50;
    /// <summary>
    /// Opacity of the band at full coverage, out of 255; the line itself is drawn at 255.
    /// </summary>
    public const byte BandAlpha = 80;
    /// <summary>Room around the line (the pencil's reach): a stroke begun just beside the line still lands on the picture.</summary>
    public const int Reach = 50;
    /// <summary>
    /// Largest picture side in pixels, checked after padding and rounding to even.
    /// </summary>
    public const int MaxSide = 1024;
    public static readonly SKColor LineColor = new(38, 32, 48);
    public static readonly SKColor BandColor = new(120, 190, 255);
    /// <summary>
    /// Transparent pixels around a shape, so that antialiased edges are not cut off; outlines get
    /// it on top of Reach, 52 in all.
    /// </summary>
    const int Margin = 2;

    public const string SourceFile = "source.json";
    public const string ManifestFile = "character.json";

    /// <summary>
    /// Picture order follows source.json, not the SVG. A group of the wrong kind stops the build,
    /// because outlines are stroked and inner parts are filled.
    /// </summary>
    public static CharacterModel Prepare(string folder)
    {
        var src = CharacterSource.Load(Path.Combine(folder, SourceFile));
        var svg = SvgSource.Load(Path.Combine(folder, src.Svg));
        var outlines = new List<PlacedPicture>();
        foreach (var o in src.Outlines)
        {
            var g = svg.Group(o.Name);
            if (g.Kind != "outline") throw new FormatException($"{svg.File}: group '{o.Name}' is not an outline");
            var path = g.StrokePath();
            // Count is read before the add, so outlines get sorting orders 100, 101 and so on,
            // above inner parts that use the default numbering.
            outlines.Add(new PlacedPicture(o.Name, true, path, Box(path, Reach + Margin, svg.File, o.Name), g.Color ?? SKColors.Gray, 100 + outlines.Count));
        }
        var inner = new List<PlacedPicture>();
        foreach (var p in src.Inner)
        {
            var g = svg.Group(p.Name);
            if (g.Kind != "inner") throw new FormatException($"{svg.File}: group '{p.Name}' is not an inner part");
            var path = g.FillPath();
            // Without an explicit order, a part takes its one-based place in the list. An explicit
            // order does not shift later ones: if the second part says 7, an unnumbered third
            // still gets 3.
            inner.Add(new PlacedPicture(p.Name, false, path, Box(path, Margin, svg.File, p.Name), g.Color ?? SKColors.LightGray, p.Order ?? inner.Count + 1));
        }
        return new CharacterModel(src, svg, outlines, inner);
    }

    /// <summary>
    /// Rounds the bounds outwards, pads them and makes both sides even. With pad 2, a path from x =
    /// 10.4 to 60.2 gives 8 to 63, which is 55 wide, so Right moves to 64.
    /// </summary>
    static SKRectI Box(SKPath path, int pad, string file, string name)
    {
        var b = path.TightBounds;
        // Both sides must be zero to be rejected: a straight horizontal line has no height but is
        // still a valid outline.
        if (b.IsEmpty && b.Width == 0 && b.Height == 0) throw new FormatException($"{file}: '{name}' is empty");
        var r = new SKRectI((int)MathF.Floor(b.Left) - pad, (int)MathF.Floor(b.Top) - pad, (int)MathF.Ceiling(b.Right) + pad, (int)MathF.Ceiling(b.Bottom) + pad);
        // Even sides keep the centre on a whole pixel boundary.
        if (r.Width % 2 == 1) r.Right++;
        if (r.Height % 2 == 1) r.Bottom++;
        if (r.Width > MaxSide || r.Height > MaxSide) throw new FormatException($"{file}: '{name}' is {r.Width}x{r.Height} px, more than {MaxSide}");
        return r;
    }

    /// <summary>
    /// Draws the same path twice, a hard-edged line over a wider soft band. The box's corner is
    /// passed as the offset, which moves document coordinates to the picture's own origin.
    /// </summary>
    public static Rgba OutlinePicture(PlacedPicture p)
    {
        int w = p.Box.Width, h = p.Box.Height;
        using var linePaint = Raster.Stroke(LineWidth, antialias: false);
        using var bandPaint = Raster.Stroke(BandWidth, antialias: true);
        var line = Raster.Mask(p.Path, w, h, p.Box.Left, p.Box.Top, linePaint);
        var band = Raster.Mask(p.Path, w, h, p.Box.Left, p.Box.Top, bandPaint);
        var img = new Rgba(w, h);
        for (int i = 0; i < w * h; i++)
        {
            int x = i % w, y = i / w;
            if (line[i] >= 128) img.Set(x, y, LineColor.Red, LineColor.Green, LineColor.Blue, 255);
            else
            {
                // Scales coverage to the band's opacity with rounding: 255 gives 80 and 128 gives
                // 40. Coverage 8 gives 3 and is kept, while 7 gives 2 and becomes 0.
                int a = (band[i] * BandAlpha + 127) / 255;
                // Too faint to count as band: leave it fully transparent instead.
                img.Set(x, y, BandColor.Red, BandColor.Green, BandColor.Blue, (byte)(a < 3 ? 0 : a));
            }
        }
        return img;
    }

    /// <summary>The clean line alone (anti-aliased, no band) for the animated copy.</summary>
    public static Rgba LineSprite(PlacedPicture p)
    {
        // Uses the same box as OutlinePicture, so one position in the manifest fits both pictures.
        int w = p.Box.Width, h = p.Box.Height;
        using var paint = Raster.Stroke(LineWidth, antialias: true);
        var line = Raster.Mask(p.Path, w, h, p.Box.Left, p.Box.Top, paint);
        var img = new Rgba(w, h);
        for (int i = 0; i < w * h; i++) img.Set(i % w, i / w, LineColor.Red, LineColor.Green, LineColor.Blue, line[i]);
        return img;
    }

    /// <summary>
    /// White with the shape's coverage as alpha; the part's colour travels in the manifest instead
    /// of the pixels.
    /// </summary>
    public static Rgba InnerPicture(PlacedPicture p)
    {
        int w = p.Box.Width, h = p.Box.Height;
        using var paint = Raster.Fill(antialias: true);
        var mask = Raster.Mask(p.Path, w, h, p.Box.Left, p.Box.Top, paint);
        var img = new Rgba(w, h);
        for (int i = 0; i < w * h; i++) img.Set(i % w, i / w, 255, 255, 255, mask[i]);
        return img;
    }

    /// <summary>The coloured character: parts filled with their colours, lines on top.</summary>
    public static void DrawPreview(Painter painter, CharacterModel m)
    {
        // OrderBy is stable, so parts with equal order keep their source order.
        foreach (var p in m.Inner.OrderBy(p => p.Order)) painter.Fill(p.Path, p.Color);
        foreach (var p in m.Outlines) painter.Stroke(p.Path, LineWidth, LineColor);
    }

    public static Rgba Icon(CharacterModel m, int size, SKColor? backdrop = null)
    {
        var painter = new Painter(size, size);
        // The backdrop is laid down in icon pixels before Fit maps the character's bounds into the
        // square. Its corner radius is 18% of the side, about 46 px at 256.
        if (backdrop is { } bg) painter.Rect(new SKRect(0, 0, size, size), bg, size * 0.18f);
        painter.Fit(m.Bounds, new SKRect(0, 0, size, size), backdrop == null ? 0.04f : 0.12f);
        DrawPreview(painter, m);
        return painter.Image;
    }

    /// <summary>Camera size that shows a box of w×h world units on a screen of the given aspect, with room around it.</summary>
    public static double FitSize(double w, double h, double aspect, double margin) => Math.Max(h / 2, w / 2 / aspect) * margin;

    /// <summary>
    /// Outlines and inner parts are written to the same folder under their own names, so a name
    /// must be unique across both lists and must not be "icon".
    /// </summary>
    public static void Build(CharacterModel m, string relFolder, OutputSet output)
    {
        string Rel(string file) => relFolder + "/" + file;
        foreach (var p in m.Outlines)
        {
            output.Add(Rel(p.Name + ".png"), Raster.EncodePng(OutlinePicture(p)));
            output.Add(Rel("anim/" + p.Name + ".png"), Raster.EncodePng(LineSprite(p)));
        }
        foreach (var p in m.Inner) output.Add(Rel(p.Name + ".png"), Raster.EncodePng(InnerPicture(p)));
        output.Add(Rel("icon.png"), Raster.EncodePng(Icon(m, 256)));
        output.Add(Rel(ManifestFile), Manifest(m));
    }

    static byte[] Manifest(CharacterModel m)
    {
        var src = m.Source;
        return Json.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteString("name", src.Name);
            w.WriteString("mode", src.Mode);
            w.WriteString("drawingPath", src.DrawingPath ?? src.Name);
            w.WriteStartArray("outlines");
            for (int i = 0; i < m.Outlines.Count; i++)
            {
                var p = m.Outlines[i];
                var o = src.Outlines[i];
                var (x, y) = p.WorldCentre;
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("file", p.Name + ".png");
                w.WriteNumber("width", p.Box.Width);
                w.WriteNumber("height", p.Box.Height);
                w.Vec("position", x, y);
                w.WriteStartObject("framing");
                w.Vec("pos", x, y, -10);
                // An explicit CamSize is used as it is; a computed one is clamped. A 400x300 px
                // box gives max(1.5, 1.125) * 1.3 = 1.95, which is raised to 2.5.
                w.Num("camSize", o.CamSize ?? Math.Clamp(FitSize(p.Box.Width / 100.0, p.Box.Height / 100.0, 16.0 / 9, 1.3), 2.5, 6.5));
                w.WriteEndObject();
                w.WriteNumber("pencil", o.Pencil);
                w.WriteNumber("brush", o.Brush);
                // A missing line is written as null so the key is present either way. The path
                // must match the one VoiceLines yields.
                if (o.VoiceOver != null) w.WriteString("voiceOver", $"voice/{p.Name}.wav"); else w.WriteNull("voiceOver");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("inner");
            for (int i = 0; i < m.Inner.Count; i++)
            {
                var p = m.Inner[i];
                var (x, y) = p.WorldCentre;
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("file", p.Name + ".png");
                w.WriteNumber("width", p.Box.Width);
                w.WriteNumber("height", p.Box.Height);
                w.Vec("position", x, y);
                w.Num("zPosition", src.Inner[i].Z);
                w.WriteNumber("sortingOrder", p.Order);
                w.WriteNumber("brush", src.Inner[i].Brush);
                // SKColor prints as #aarrggbb, so dropping three characters removes the hash and
                // alpha: #ffff6b6b becomes #ff6b6b.
                w.WriteString("color", "#" + p.Color.ToString()[3..]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            var b = m.Bounds;
            // Same pixel-to-world conversion as WorldCentre: bounds of 800x600 px at the origin
            // centre on (4, -3).
            double cx = (b.Left + b.Width / 2.0) / 100, cy = -(b.Top + b.Height / 2.0) / 100;
            WriteFraming(w, "finalPhone", cx, cy, FitSize(b.Width / 100.0, b.Height / 100.0, 16.0 / 9, src.FinalMargin));
            // The narrower screen needs a larger view when width decides: for 8x5 units, phone
            // gives 2.5 and tablet 3, before the margin.
            WriteFraming(w, "finalTablet", cx, cy, FitSize(b.Width / 100.0, b.Height / 100.0, 4.0 / 3, src.FinalMargin));
            w.Num("tabOffSet", src.TabOffSet);
            w.WriteBoolean("hideFirstSprite", src.HideFirstSprite);
            w.WriteBoolean("digitsMoreThanOne", src.DigitsMoreThanOne);
            w.WriteBoolean("overWriteTab", src.OverWriteTab);
            w.WriteStartObject("clips");
            w.WriteString("cardVoice", "voice/card.wav");
            if (src.Start != null) w.WriteString("start", "voice/start.wav"); else w.WriteNull("start");
            if (src.Complete != null) w.WriteString("complete", "voice/complete.wav"); else w.WriteNull("complete");
            w.WriteEndObject();
            w.WriteString("icon", "icon.png");
            WriteAnimated(w, m);
            w.WriteEndObject();
        });
    }

    static void WriteFraming(Utf8JsonWriter w, string name, double x, double y, double size)
    {
        w.WriteStartObject(name);
        w.Vec("pos", x, y, -10);
        w.Num("camSize", size);
        w.WriteEndObject();
    }

    static void WriteAnimated(Utf8JsonWriter w, CharacterModel m)
    {
        w.WriteStartObject("animated");
        w.WriteStartArray("parts");
        // Listed back to front, as DrawPreview paints. Outlines point to the band-free sprite,
        // while inner parts reuse the colouring picture.
        foreach (var p in m.Inner.OrderBy(p => p.Order).Concat(m.Outlines))
        {
            var (x, y) = p.WorldCentre;
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("file", p.IsOutline ? $"anim/{p.Name}.png" : $"{p.Name}.png");
            w.Vec("position", x, y);
            w.WriteNumber("sortingOrder", p.Order);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("clips");
        foreach (var clip in StageMoves.ForCharacter(m)) clip.Write(w);
        w.WriteEndArray();
        w.WriteStartArray("sounds");
        // These names, and their order, must match those in VoiceLines.
        foreach (var s in new[] { "idle", "happy", "happy2" }) w.WriteStringValue($"voice/{s}.wav");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Every spoken line of this character: clip path (relative to the folder) and text.</summary>
    public static IEnumerable<(string File, string Text)> VoiceLines(CharacterSource src)
    {
        yield return ("voice/card.wav", src.Voice);
        if (src.Start != null) yield return ("voice/start.wav", src.Start);
        if (src.Complete != null) yield return ("voice/complete.wav", src.Complete);
        foreach (var o in src.Outlines)
            if (o.VoiceOver != null) yield return ($"voice/{o.Name}.wav", o.VoiceOver);
        var names = new[] { "idle", "happy", "happy2" };
        // Always yields three lines, since the manifest always names three sounds. With one text
        // given, idle speaks it and the other two say "Yay!"; texts past the third are ignored.
        for (int i = 0; i < 3; i++)
            yield return ($"voice/{names[i]}.wav", i < src.Animation.Sounds.Count ? src.Animation.Sounds[i] : "Yay!");
    }
}
