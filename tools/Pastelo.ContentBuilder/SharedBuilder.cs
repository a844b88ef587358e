/*
 * Renders the shared pictures, sounds and intro clips, and writes the JSON manifest that refers to
 * them by path. Build drives the work: each asset goes into the OutputSet through Add, which hands
 * back its path, and the collected paths are written to the manifest at the end, so assets must
 * come first. LinesSource supplies the spoken texts. VoiceLines lists the same texts with their
 * target files, and its paths have to agree with those Build puts in the manifest. The picture
 * methods return an Rgba and leave encoding and storing to their callers.
 */
using System.Text.Json;
using SkiaSharp;
using Wemble.Pastelo2.ContentBuilder.Audio;
using Wemble.Pastelo2.ContentBuilder.Svg;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>Texts of the shared spoken lines (content/shared/lines.json).</summary>
public sealed class LinesSource
{
    /// <summary>
    /// The position in the list becomes the number in the voice file name, so inserting or
    /// reordering texts changes which file belongs to which text. A key missing from the JSON
    /// leaves the empty list in place.
    /// </summary>
    public List<string> Painting { get; set; } = [];
    public List<string> Character { get; set; } = [];
    public MascotLines Mascot { get; set; } = new();

    public sealed class MascotLines
    {
        public string Welcome { get; set; } = "";
        public string Tap { get; set; } = "";
        public List<string> Return { get; set; } = [];
    }

    /// <summary>
    /// The fallback to an empty LinesSource covers a file whose whole content is the JSON value
    /// null. A missing file or malformed JSON throws instead.
    /// </summary>
    public static LinesSource Load(string root) =>
        JsonSerializer.Deserialize<LinesSource>(File.ReadAllText(Path.Combine(root, "shared/lines.json")),
            Options) ?? new LinesSource();

    /// <summary>
    /// The serializer matches names by exact case unless told otherwise; with this, a key such as
    /// "painting" fills Painting.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };
}

/// <summary>Brushes, patterns, rainbow, reveal gradient, stickers, mascot, intro clips, sounds, music and the shared manifest.</summary>
public static class SharedBuilder
{
    public const string FontFile = "fonts/Eurofurence-Bold.ttf";
    public const string FontLicence = "fonts/Eurofurence-LICENSE.txt";
    public const string Manifest = "shared/assets.json";
    /// <summary>
    /// Sizes in pixels. Pattern writes its steps of 32 and 64 out as numbers, and they fit
    /// PatternSize because both divide 128; with another size the motifs and the tile edges have to
    /// be worked out again.
    /// </summary>
    const int BrushSize = 128, PatternSize = 128, StickerSize = 256;

    /// <summary>
    /// The order counts: the position goes into the file name and the manifest list, as in
    /// brush0_round and brush3_cloud. A new name also needs its own case in Brush, or its stencil
    /// has no shape.
    /// </summary>
    static readonly string[] BrushNames = ["round", "star", "chalk", "cloud", "heart"];
    static readonly string[] PatternNames = ["stripes", "dots", "checks", "zigzag", "hearts", "stars", "waves"];
    /// <summary>
    /// Paired by position with the generator array in Build. Both must keep the same order, and a
    /// generator without a name here fails on the index.
    /// </summary>
    static readonly string[] EffectNames = ["click", "complete", "brush_loop", "loading", "mute"];

    public static void Build(string root, OutputSet output)
    {
        // ToList runs the lazy query at once and just once. Without it the picture would be
        // rendered and added only while the manifest is being written.
        var brushes = BrushNames.Select((n, i) => Add(output, $"shared/brushes/brush{i}_{n}.png", Raster.EncodePng(Brush(n)))).ToList();
        var patterns = PatternNames.Select((n, i) => Add(output, $"shared/patterns/pattern{i}_{n}.png", Raster.EncodePng(Pattern(n)))).ToList();
        var rainbow = Add(output, "shared/rainbow.png", Raster.EncodePng(Rainbow(512)));
        var gradient = Add(output, "shared/reveal_gradient.png", Raster.EncodePng(RevealGradient(256)));
        var stickers = new List<string>();
        // The file system promises no order, so the names are sorted by ordinal comparison. The
        // manifest and the intro clips take the stickers in this order, which then doesn't depend
        // on machine or culture.
        foreach (var svg in Directory.EnumerateFiles(Path.Combine(root, "shared/stickers"), "*.svg").Order(StringComparer.Ordinal))
            stickers.Add(Add(output, $"shared/stickers/{Path.GetFileNameWithoutExtension(svg)}.png", Raster.EncodePng(Art(SvgSource.Load(svg), StickerSize))));

        var effects = new Func<float[]>[] { Sounds.Click, Sounds.Completion, Sounds.BrushLoop, Sounds.Loading, Sounds.Mute }
            .Select((f, i) => Add(output, $"shared/sounds/effects/effect{i}_{EffectNames[i]}.wav", Wav.Encode(f()))).ToList();
        var buttons = Enumerable.Range(0, 3).Select(i => Add(output, $"shared/sounds/buttons/button{i}.wav", Wav.Encode(Sounds.Button(i)))).ToList();
        var capture = Add(output, "shared/sounds/effects/capture.wav", Wav.Encode(Sounds.Shutter()));
        var music = Add(output, "shared/music/music.wav", Wav.Encode(Sounds.Music(), 0.6f));

        var mascotSvg = SvgSource.Load(Path.Combine(root, "shared/mascot/mascot.svg"));
        var mascotParts = MascotParts(mascotSvg, output);
        using var typeface = SKTypeface.FromFile(Path.Combine(root, FontFile));
        // The returned paths of these two pictures are dropped, so they get no entry of their own
        // in the manifest and a rename here doesn't show up there.
        Add(output, "shared/intro/logo.png", Raster.EncodePng(Logo(typeface)));
        Add(output, "shared/intro/mascot.png", Raster.EncodePng(Art(mascotSvg, 512)));
        // Needs the finished sticker list, so it comes after the loop above. Two layouts with the
        // same Key would make ToDictionary throw.
        var intros = Intro.Layouts.ToDictionary(l => l.Key, l => Add(output, $"shared/intro/{l.Name}.json", Intro.Clip(l, stickers)));

        var lines = LinesSource.Load(root);
        output.Add(Manifest, Json.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            Strings(w, "brushes", brushes);
            // Counted from zero like the file names, 3 lines up with brush3_cloud, so reordering
            // BrushNames means looking at this number too.
            w.WriteNumber("innerDefaultBrush", 3);
            Strings(w, "patterns", patterns);
            w.WriteString("rainbow", rainbow);
            w.WriteString("revealGradient", gradient);
            Strings(w, "stickers", stickers);
            w.WriteStartObject("sounds");
            Strings(w, "effects", effects);
            Strings(w, "buttons", buttons);
            w.WriteString("capture", capture);
            // Build stores no audio for the voices, just name, path and text. The path templates
            // here and on the next line are repeated in VoiceLines, so change them in both places.
            Lines(w, "paintingVoices", lines.Painting.Select((t, i) => ($"paint{i}", $"shared/voices/painting/paint{i}.wav", t)));
            Lines(w, "characterVoices", lines.Character.Select((t, i) => ($"voice{i}", $"shared/voices/character/voice{i}.wav", t)));
            w.WriteEndObject();
            w.WriteString("music", music);
            w.WriteStartObject("intro");
            foreach (var (k, v) in intros) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("mascot");
            w.WriteStartArray("parts");
            foreach (var p in mascotParts)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("file", p.File);
                w.Vec("position", p.X, p.Y);
                w.WriteNumber("sortingOrder", p.Order);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("clips");
            foreach (var c in Mascot.Clips(lines.Mascot.Return.Count)) c.Write(w);
            w.WriteEndArray();
            Lines(w, "lines", MascotLines(lines));
            w.WriteEndObject();
            w.WriteStartObject("font");
            w.WriteString("file", FontFile);
            w.WriteString("licence", FontLicence);
            w.WriteEndObject();
            w.WriteEndObject();
        }));
    }

    /// <summary>
    /// Shared by the manifest and VoiceLines, which keeps their mascot paths equal. Return lines
    /// are numbered from 1, unlike the painting and character lines: the first one becomes
    /// return1.wav.
    /// </summary>
    static IEnumerable<(string Name, string File, string Text)> MascotLines(LinesSource l)
    {
        yield return ("welcome", "shared/mascot/voice/welcome.wav", l.Mascot.Welcome);
        yield return ("tap", "shared/mascot/voice/tap.wav", l.Mascot.Tap);
        for (int i = 0; i < l.Mascot.Return.Count; i++) yield return ($"return{i + 1}", $"shared/mascot/voice/return{i + 1}.wav", l.Mascot.Return[i]);
    }

    /// <summary>
    /// Being an iterator, it reads lines.json when enumeration starts, not when it is called, and
    /// reads it again on each new enumeration. A missing file therefore shows up in the caller's
    /// loop.
    /// </summary>
    public static IEnumerable<(string File, string Text, string Voice)> VoiceLines(string root)
    {
        var l = LinesSource.Load(root);
        for (int i = 0; i < l.Painting.Count; i++) yield return ($"shared/voices/painting/paint{i}.wav", l.Painting[i], "character");
        for (int i = 0; i < l.Character.Count; i++) yield return ($"shared/voices/character/voice{i}.wav", l.Character[i], "character");
        foreach (var (_, file, text) in MascotLines(l)) yield return (file, text, "mascot");
    }

    /// <summary>
    /// Returning the path lets the manifest use the very string the bytes were stored under.
    /// </summary>
    static string Add(OutputSet o, string rel, byte[] bytes) { o.Add(rel, bytes); return rel; }

    /// <summary>
    /// Writes a named array, so the writer must be inside an open object at this point. An empty
    /// sequence gives an empty array, not a missing key.
    /// </summary>
    static void Strings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    static void Lines(Utf8JsonWriter w, string name, IEnumerable<(string Name, string File, string Text)> lines)
    {
        w.WriteStartArray(name);
        foreach (var (n, f, t) in lines)
        {
            w.WriteStartObject();
            w.WriteString("name", n);
            w.WriteString("file", f);
            w.WriteString("text", t);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // ---- pictures ----

    /// <summary>Brush stencils are hard masks: white where on, fully transparent where off.</summary>
    public static Rgba Brush(string name)
    {
        int s = BrushSize;
        float c = s / 2f;
        using var path = new SKPath();
        // A name without a case adds nothing to the path and raises no error. The c - 4 radius is
        // 60 for a 128 pixel stencil, which leaves 4 pixels free at the rim.
        switch (name)
        {
            case "round": path.AddCircle(c, c, c - 4); break;
            case "star": AddStar(path, c, c, c - 4, (c - 4) * 0.45f, 5); break;
            case "cloud":
                path.AddCircle(c, c, c * 0.62f);
                // Seven puffs stand on a ring of radius 32 around the middle disc. Each has a
                // radius of 24.32, so the cloud reaches 56.32 pixels from the centre and stays
                // inside the 64 available.
                for (int i = 0; i < 7; i++)
                {
                    double a = i * Math.PI * 2 / 7;
                    path.AddCircle(c + (float)Math.Cos(a) * c * 0.5f, c + (float)Math.Sin(a) * c * 0.5f, c * 0.38f);
                }
                break;
            case "heart": AddHeart(path, c, c, c - 6); break;
            // The same disc as "round"; the grain is cut out pixel by pixel in the loop below.
            case "chalk": path.AddCircle(c, c, c - 4); break;
        }
        using var paint = Raster.Fill(antialias: false);
        var mask = Raster.Mask(path, s, s, 0, 0, paint);
        var img = new Rgba(s, s);
        // The xorshift state must not start at zero: shifts and xors of zero give zero again, x %
        // 100 would stay 0 and the whole chalk disc would be switched off.
        uint x = 2024;
        for (int i = 0; i < s * s; i++)
        {
            bool on = mask[i] >= 128;
            if (name == "chalk" && on)
            {
                // Speckled holes give the chalky grain; a fixed seed keeps the same grain every build.
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                // Remainders 0 to 27 become holes, so about 28 in 100 pixels of the disc are lost.
                // The state advances just for pixels inside the disc, so changing the shape also
                // changes the grain.
                on = x % 100 >= 28;
            }
            // Pixels that are off stay white and lose just their alpha, so blending between
            // neighbours doesn't pull in a dark edge.
            img.Set(i % s, i / s, 255, 255, 255, (byte)(on ? 255 : 0));
        }
        return img;
    }

    /// <summary>
    /// Walks the corners alternately on the outer and inner radius, starting straight up at -90
    /// degrees. With 5 points that makes 10 corners, 36 degrees apart.
    /// </summary>
    static void AddStar(SKPath p, float cx, float cy, float outer, float inner, int points)
    {
        for (int i = 0; i < points * 2; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
    }

    /// <summary>
    /// Two mirrored curves meet at the notch, 0.45 r above the centre, and at the tip, 0.9 r below
    /// it. For the brush, with centre 64 and r 58, the notch lies at y 37.9 and the tip at y 116.2.
    /// The second curve runs back from notch to tip, so the outline closes.
    /// </summary>
    static void AddHeart(SKPath p, float cx, float cy, float r)
    {
        p.MoveTo(cx, cy + r * 0.9f);
        p.CubicTo(cx - r * 1.3f, cy, cx - r * 0.8f, cy - r * 1.1f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.8f, cy - r * 1.1f, cx + r * 1.3f, cy, cx, cy + r * 0.9f);
        p.Close();
    }

    /// <summary>Opaque tileable patterns: every motif is also drawn one tile over on each side, so edges meet.</summary>
    public static Rgba Pattern(string name)
    {
        int s = PatternSize;
        var p = new Painter(s, s);
        SKColor bg, fg;
        using var path = new SKPath();
        switch (name)
        {
            case "stripes":
                bg = new SKColor(255, 236, 179); fg = new SKColor(255, 138, 101);
                // Each stripe is 32 wide, repeats after 64 and moves right by a full tile from top
                // to bottom. As 64 divides that shift of 128, the bottom edge shows the same
                // stripes as the top edge.
                for (int k = -2; k < 4; k++) path.AddPoly([new(k * 64, 0), new(k * 64 + 32, 0), new(k * 64 + 32 + s, s), new(k * 64 + s, s)]);
                break;
            case "dots":
                bg = new SKColor(225, 245, 254); fg = new SKColor(41, 182, 246);
                foreach (var (x, y) in Grid(64, 32)) path.AddCircle(x, y, 14);
                break;
            case "checks":
                bg = new SKColor(232, 245, 233); fg = new SKColor(102, 187, 106);
                // Four cells a side is an even count, so the alternation carries on across the
                // tile edge; an odd count would put two equal cells side by side.
                for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) if ((x + y) % 2 == 0) path.AddRect(SKRect.Create(x * 32, y * 32, 32, 32));
                break;
            case "zigzag":
                bg = new SKColor(243, 229, 245); fg = new SKColor(171, 71, 188);
                for (int row = 0; row < 2; row++)
                {
                    float y0 = row * 64 + 20;
                    var z = new SKPath();
                    z.MoveTo(-48, y0 + 16);
                    // The corners fall at x -16, 16, 48 and so on up to 144, alternating between
                    // y0 and y0 + 16. The line repeats every 64 pixels and overshoots both edges,
                    // so its ends stay outside the tile.
                    for (int k = 0; k <= 5; k++) z.LineTo(-32 + k * 32 + 16, k % 2 == 0 ? y0 : y0 + 16);
                    using var stroke = Raster.Stroke(12, true);
                    // The tile is painted with one fill at the end, so a stroked line first has to
                    // be turned into the outline of its stroke. The waves do the same.
                    using var outlined = stroke.GetFillPath(z);
                    path.AddPath(outlined);
                }
                break;
            case "hearts":
                bg = new SKColor(252, 228, 236); fg = new SKColor(236, 64, 122);
                foreach (var (x, y) in Grid(64, 32)) AddHeart(path, x, y, 18);
                break;
            case "stars":
                bg = new SKColor(232, 234, 246); fg = new SKColor(255, 202, 40);
                foreach (var (x, y) in Grid(64, 32)) AddStar(path, x, y, 22, 10, 5);
                break;
            // The default case also catches a name that has no case of its own, which then comes
            // out as waves.
            default: // waves
                bg = new SKColor(224, 247, 250); fg = new SKColor(38, 166, 154);
                for (int row = 0; row < 4; row++)
                {
                    var wv = new SKPath();
                    float y0 = row * 32 + 16;
                    wv.MoveTo(-s, y0);
                    // A quadratic curve reaches half way to its control point, so the offset of 10
                    // gives a swing of 5 pixels. One up and one down make a period of 64, which
                    // fits the tile twice.
                    for (int k = -4; k < 8; k++) wv.QuadTo(k * 32 + 16, y0 + (k % 2 == 0 ? -10 : 10), k * 32 + 32, y0);
                    using var stroke = Raster.Stroke(8, true);
                    using var outlined = stroke.GetFillPath(wv);
                    path.AddPath(outlined);
                }
                break;
        }
        p.Clear(bg);
        using var tiled = new SKPath();
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                tiled.AddPath(path, dx * s, dy * s);
        p.Fill(tiled, fg);
        return p.Image;
    }

    /// <summary>A staggered grid of motif centres that repeats with the tile.</summary>
    static IEnumerable<(float X, float Y)> Grid(int step, int offset)
    {
        // Grid(64, 32) gives rows at y 16, 48, 80 and 112, with x at 16 and 80 in even rows and 48
        // and 112 in odd ones. The row count has to be even, or the stagger breaks where tiles
        // meet.
        for (int y = 0; y < PatternSize; y += step / 2)
            for (int x = 0; x < PatternSize; x += step)
                yield return (x + (y / (step / 2) % 2 == 1 ? offset : 0) + step / 4f, y + step / 4f);
    }

    public static Rgba Rainbow(int s)
    {
        SKColor[] bands = [new(229, 57, 53), new(251, 140, 0), new(253, 216, 53), new(67, 160, 71), new(30, 136, 229), new(57, 73, 171), new(142, 36, 170)];
        var img = new Rgba(s, s);
        for (int y = 0; y < s; y++)
        {
            // u counts bands from the top. With 512 rows, row 70 gives u = 0.957, so i0 is 0 and f
            // is 0.857: mostly the second colour, with red at 248 between 229 and 251.
            double u = y / (double)s * bands.Length;
            // In the last band i1 equals i0, so the blend has no effect there and the colour stays
            // solid down to the edge.
            int i0 = Math.Min((int)u, bands.Length - 1), i1 = Math.Min(i0 + 1, bands.Length - 1);
            double f = Math.Clamp((u - i0 - 0.7) / 0.3, 0, 1); // solid bands with soft seams
            var a = bands[i0]; var b = bands[i1];
            byte L(byte p, byte q) => (byte)Math.Round(p + (q - p) * f);
            for (int x = 0; x < s; x++) img.Set(x, y, L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), 255);
        }
        return img;
    }

    /// <summary>The strongest shading of the bucket's gradient: how far the colour at the tap goes towards white.</summary>
    public const int RevealGlow = 48;

    /// <summary>
    /// The bucket's gradient, laid over the chosen colour around the tap: a soft white glow, strongest at
    /// the centre and gone at the rim, so the part keeps its colour and the fill has no seam where the
    /// gradient ends. Opaque pixels here would replace the colour with the gradient's own.
    /// </summary>
    public static Rgba RevealGradient(int s)
    {
        var img = new Rgba(s, s);
        // The centre lies between the middle pixels, at 127.5 for 256, which makes the glow
        // symmetric.
        double c = (s - 1) / 2.0;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The distance is capped at 1, so the corners beyond the inscribed circle are
                // fully transparent, like the rim.
                double d = Math.Min(1, Math.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c);
                // An inverted smoothstep: 1 at the centre, 0.5 half way out and 0 at the rim, so
                // the alpha runs 48, 24, 0. It is flat at both ends, which avoids a visible ring.
                double fade = 1 - d * d * (3 - 2 * d);
                img.Set(x, y, 255, 255, 255, (byte)Math.Round(RevealGlow * fade));
            }
        return img;
    }

    /// <summary>Colour art from an SVG: each shape filled then stroked, the view box fitted to a square.</summary>
    public static Rgba Art(SvgSource svg, int size)
    {
        var p = new Painter(size, size);
        p.Fit(svg.ViewBox, new SKRect(0, 0, size, size), 0);
        DrawShapes(p, svg.AllShapes);
        return p.Image;
    }

    static void DrawShapes(Painter p, IEnumerable<SvgShape> shapes)
    {
        // Shapes are painted in list order, so later ones cover earlier ones. A shape without a
        // fill skips that step, and a stroke needs both a colour and a width above zero.
        foreach (var s in shapes)
        {
            if (s.Fill is { } f) p.Fill(s.Path, f);
            if (s.Stroke is { } st && s.StrokeWidth > 0) p.Stroke(s.Path, s.StrokeWidth, st);
        }
    }

    /// <summary>
    /// X and Y are the sprite's centre measured from the SVG origin, in units of 100 pixels with Y
    /// pointing up.
    /// </summary>
    public sealed record MascotPart(string Name, string File, double X, double Y, int Order);

    /// <summary>Each part group of the mascot becomes its own sprite, cropped to the part; 100 px per unit.</summary>
    static List<MascotPart> MascotParts(SvgSource svg, OutputSet output)
    {
        var parts = new List<MascotPart>();
        int order = 0;
        foreach (var g in svg.Groups.Where(g => g.Kind == "part"))
        {
            var bounds = SKRect.Empty;
            foreach (var s in g.Shapes)
            {
                var b = s.Path.TightBounds;
                // TightBounds covers the bare path, while a stroke reaches half its width beyond
                // it. A stroke of 6 therefore grows the box by 5 on each side: 3 for the stroke
                // and 2 as margin.
                b.Inflate(s.Stroke != null ? s.StrokeWidth / 2 + 2 : 2, s.Stroke != null ? s.StrokeWidth / 2 + 2 : 2);
                // The first shape replaces the empty rectangle, because a union with it would
                // stretch the box to the origin.
                bounds = bounds.IsEmpty ? b : SKRect.Union(bounds, b);
            }
            // Rounding outwards keeps partly covered edge pixels inside the sprite.
            var box = new SKRectI((int)MathF.Floor(bounds.Left), (int)MathF.Floor(bounds.Top), (int)MathF.Ceiling(bounds.Right), (int)MathF.Ceiling(bounds.Bottom));
            // Even sides put the centre on a whole pixel: a width of 101 becomes 102, with the
            // extra column on the right.
            if (box.Width % 2 == 1) box.Right++;
            if (box.Height % 2 == 1) box.Bottom++;
            var p = new Painter(box.Width, box.Height) { Matrix = SKMatrix.CreateTranslation(-box.Left, -box.Top) };
            DrawShapes(p, g.Shapes);
            var file = $"shared/mascot/parts/{g.Id}.png";
            output.Add(file, Raster.EncodePng(p.Image));
            // A box from 100 to 300 across and 40 to 140 down gives X = 2 and Y = -0.9; the sign
            // turns because SVG counts y downwards. Order follows the sequence of the groups, so
            // groups later in the SVG get higher numbers.
            parts.Add(new MascotPart(g.Id, file, (box.Left + box.Width / 2.0) / 100, -(box.Top + box.Height / 2.0) / 100, order++));
        }
        return parts;
    }

    static Rgba Logo(SKTypeface typeface)
    {
        const string word = "Pastelo";
        SKColor[] colours = [new(239, 83, 80), new(255, 167, 38), new(253, 216, 53), new(102, 187, 106), new(66, 165, 245), new(126, 87, 194), new(236, 64, 122)];
        const float size = 160;
        float total = Painter.TextWidth(word, size, typeface);
        // The 60 extra pixels are a margin of 30 on each side, which is why x starts at 30.
        int w = (int)Math.Ceiling(total) + 60, h = 220;
        var p = new Painter(w, h);
        float x = 30;
        for (int i = 0; i < word.Length; i++)
        {
            var ch = word[i].ToString();
            // A dark copy offset a little gives the letters a friendly drop shadow.
            p.Text(ch, x + 6, 166, size, new SKColor(60, 50, 70, 160), typeface);
            p.Text(ch, x, 160, size, colours[i % colours.Length], typeface);
            // Letters are drawn singly because each has its own colour, so the pen has to be moved
            // on by the width of the letter just drawn.
            x += Painter.TextWidth(ch, size, typeface);
        }
        return p.Image;
    }
}
