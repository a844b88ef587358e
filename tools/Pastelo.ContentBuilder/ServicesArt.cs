/*
 * Builds the art for the service screens, a clip description and a JSON manifest that ties them to
 * the languages and their voice files. Build draws and adds the pictures first, collects the
 * relative path each one returns, and writes those paths into the manifest at the end.
 * LanguageSource supplies the texts' metadata, which both Build and VoiceLines read. The two share
 * PaintingFile and RateFile, so the voice paths in the manifest match the files named for
 * recording. The timings and positions in Clip are tied to each other and have to be changed
 * together.
 */
using System.Text.Json;
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>A language of the game: its texts, and its own painting lines when they are not the shared ones.</summary>
public sealed class LanguageSource
{
    public string Code { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>
    /// Null means the language uses the shared painting lines. An empty list is different: it
    /// counts as the language's own set, with no lines in it.
    /// </summary>
    public List<string>? Painting { get; set; }
    /// <summary>
    /// When empty, the language gets neither a rateVoice entry in the manifest nor a rating line to
    /// speak.
    /// </summary>
    public string RateLine { get; set; } = "";

    public static List<LanguageSource> LoadAll(string root)
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
        var all = Directory.EnumerateFiles(Path.Combine(root, ServicesArt.TextsFolder), "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => JsonSerializer.Deserialize<LanguageSource>(File.ReadAllText(f), options) ?? throw new FormatException($"{f}: empty"))
            .ToList();
        // English first: it is the default language, the first of the list.
        return all.OrderBy(l => l.Code == "en" ? 0 : 1).ThenBy(l => l.Code, StringComparer.Ordinal).ToList();
    }
}

/// <summary>
/// The grown-ups' screens and the "colour it for me" clip: panels, number buttons, stars, switches,
/// the clip's pictures and keyframes, the rating mascot's two moves, and the language list.
/// </summary>
public static class ServicesArt
{
    public const string Folder = "shared/services";
    public const string TextsFolder = "shared/texts";
    public const string Manifest = Folder + "/services.json";

    /// <summary>
    /// These colours are shared: Coral, for instance, is in the danger button, the close button,
    /// two digit tiles, the brush tip and a splash, so changing it alters them all.
    /// </summary>
    static readonly SKColor Ink = new(74, 58, 92), Cream = new(255, 248, 231), Sky = new(120, 190, 250), Leaf = new(110, 200, 120),
        Coral = new(250, 120, 100), Sun = new(255, 204, 64), Lilac = new(186, 150, 230);

    public static void Build(string root, OutputSet output)
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(root, SharedBuilder.FontFile));
        // Adds the picture and returns the path it was stored under, so the manifest cannot name a
        // different file from the one written.
        string Png(string name, Rgba img) { var rel = $"{Folder}/{name}.png"; output.Add(rel, Raster.EncodePng(img)); return rel; }

        var panel = Png("panel", Panel(960, 720, Cream, Ink));
        var wide = Png("button_wide", Panel(440, 120, Sky, new SKColor(60, 120, 200)));
        var danger = Png("button_danger", Panel(440, 120, Coral, new SKColor(190, 70, 60)));
        // ToList draws the ten digits right here, once. Left lazy, they would be drawn and added
        // only when the manifest loop walks the sequence.
        var digits = Enumerable.Range(0, 10).Select(d => Png($"digit{d}", Digit(d, typeface))).ToList();
        var close = Png("close", Close());
        var starEmpty = Png("star_empty", Star(false));
        var starFull = Png("star_full", Star(true));
        var on = Png("switch_on", Switch(true));
        var off = Png("switch_off", Switch(false));
        var knob = Png("knob", Disc(84, SKColors.White, Ink));
        var check = Png("check", Check());
        var heart = Png("heart", Heart(220));
        var skip = Png("skip", Wand());
        var brush = Png("clip_brush", Brush());
        // The index does three jobs: it numbers the file, seeds the splash's shape, and picks its
        // position and start time in Clip. Reordering the colours therefore moves them in the clip
        // too.
        var splashes = new[] { Coral, Sun, Leaf, Sky }.Select((c, i) => Png($"clip_splash{i}", Splash(c, i))).ToList();
        var clip = $"{Folder}/clip.json";
        output.Add(clip, Clip(brush, splashes));

        var languages = LanguageSource.LoadAll(root);
        var lines = LinesSource.Load(root);
        output.Add(Manifest, Json.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteString("panel", panel);
            w.WriteString("button", wide);
            w.WriteString("dangerButton", danger);
            w.WriteStartArray("digits");
            foreach (var d in digits) w.WriteStringValue(d);
            w.WriteEndArray();
            w.WriteString("close", close);
            w.WriteString("starEmpty", starEmpty);
            w.WriteString("starFull", starFull);
            w.WriteString("switchOn", on);
            w.WriteString("switchOff", off);
            w.WriteString("knob", knob);
            w.WriteString("check", check);
            w.WriteString("heart", heart);
            w.WriteString("skip", skip);
            w.WriteString("clip", clip);
            w.WriteStartArray("mascotClips");
            foreach (var c in RatingClips()) c.Write(w);
            w.WriteEndArray();
            w.WriteStartArray("languages");
            foreach (var l in languages)
            {
                w.WriteStartObject();
                w.WriteString("code", l.Code);
                w.WriteString("name", l.Name);
                // The path is built from the Code inside the JSON and not from the name of the
                // file it was read from, so the two must agree for the manifest to point at the
                // right texts.
                w.WriteString("texts", $"{TextsFolder}/{l.Code}.json");
                w.WriteStartArray("painting");
                // Without its own lines a language lists as many files as there are shared ones.
                // With its own, the count is theirs, and an empty list gives an empty array.
                int n = l.Painting?.Count ?? lines.Painting.Count;
                for (int i = 0; i < n; i++) w.WriteStringValue(PaintingFile(l, i));
                w.WriteEndArray();
                // The property is left out altogether when there is no line, so a reader of the
                // manifest must accept its absence.
                if (l.RateLine.Length > 0) w.WriteString("rateVoice", RateFile(l));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }));
    }

    // The default language speaks the shared painting lines; the others have their own.
    static string PaintingFile(LanguageSource l, int i) =>
        l.Painting is null ? $"shared/voices/painting/paint{i}.wav" : $"shared/voices/{l.Code}/painting/paint{i}.wav";

    static string RateFile(LanguageSource l) => $"shared/voices/{l.Code}/rate.wav";

    /// <summary>Each language's own painting lines and the mascot's rating question, spoken by voices.sh in that language.</summary>
    public static IEnumerable<(string File, string Text, string Voice)> VoiceLines(string root)
    {
        // This is an iterator, so the text files are loaded, and any error in them thrown, only
        // when the caller starts to enumerate.
        foreach (var l in LanguageSource.LoadAll(root))
        {
            bool english = l.Code == "en";
            // English uses the plain "mascot" voice; another language appends its code, so "xx"
            // gives "mascot-xx".
            if (l.RateLine.Length > 0) yield return (RateFile(l), l.RateLine, english ? "mascot" : "mascot-" + l.Code);
            // Skipped because such a language points at the shared recordings, and yielding lines
            // here would ask for files that its manifest entry never names.
            if (l.Painting is null) continue;
            for (int i = 0; i < l.Painting.Count; i++) yield return (PaintingFile(l, i), l.Painting[i], "character-" + l.Code);
        }
    }

    /// <summary>The rating mascot: it waves and hops for "Rate our game", then breathes while "resting".</summary>
    static IReadOnlyList<Clip> RatingClips() =>
    [
        new("Rate our game", 1.6, false,
        [
            new(Mascot.ArmR, "rotation", [[0, 0], [0.2, 40], [0.4, -5], [0.6, 40], [0.8, -5], [1.0, 40], [1.3, 0], [1.6, 0]]),
            new(Mascot.Hat, "rotation", [[0, 0], [0.4, -12], [0.8, 12], [1.2, 0], [1.6, 0]]),
            new("", "position", [[0, 0, 0], [0.3, 0, 0.25], [0.6, 0, 0], [0.9, 0, 0.25], [1.2, 0, 0], [1.6, 0, 0]]),
        ]),
        new("resting", 1.2, false,
        [
            new("", "scale", [[0, 1, 1], [0.6, 1.03, 0.97], [1.2, 1, 1]]),
            new(Mascot.Face, "scale", [[0, 1, 1], [0.8, 1, 1], [0.9, 1, 0.1], [1.0, 1, 1], [1.2, 1, 1]]),
        ]),
    ];

    // ---- pictures ----

    static Rgba Panel(int w, int h, SKColor fill, SKColor edge)
    {
        // Shadow, edge and fill are stacked in that order. The fill sits 8 pixels inside the edge
        // on each side, and its corner value drops by the same 8, from 40 to 32, so the border
        // keeps its width around the corners.
        var p = new Painter(w, h);
        p.Rect(new SKRect(4, 10, w - 4, h - 2), new SKColor(0, 0, 0, 50), 40);
        p.Rect(new SKRect(4, 4, w - 4, h - 8), edge, 40);
        p.Rect(new SKRect(12, 12, w - 12, h - 16), fill, 32);
        return p.Image;
    }

    static Rgba Digit(int d, SKTypeface typeface)
    {
        SKColor[] colours = [Coral, Sun, Leaf, Sky, Lilac];
        var p = new Painter(140, 140);
        p.Rect(new SKRect(4, 8, 136, 138), new SKColor(0, 0, 0, 50), 34);
        // Five colours serve ten digits, so they repeat: 7 % 5 = 2 gives Leaf, the same as digit
        // 2.
        p.Rect(new SKRect(4, 4, 136, 132), colours[d % colours.Length], 34);
        var s = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The measured width centres the digit on the tile's middle at x = 70: a width of 60 would
        // start it at 40.
        float tw = Painter.TextWidth(s, 100, typeface);
        p.Text(s, 70 - tw / 2, 104, 100, Ink, typeface);
        return p.Image;
    }

    static Rgba Close()
    {
        var p = new Painter(120, 120);
        using var c = new SKPath();
        c.AddCircle(60, 60, 56);
        p.Fill(c, Coral);
        using var x = new SKPath();
        // The second MoveTo lifts the pen, so the two bars stay separate lines within a single
        // stroke.
        x.MoveTo(38, 38); x.LineTo(82, 82); x.MoveTo(82, 38); x.LineTo(38, 82);
        p.Stroke(x, 14, SKColors.White);
        return p.Image;
    }

    static Rgba Star(bool full)
    {
        var p = new Painter(160, 160);
        // Both states use the same outline and differ only in colour, so swapping one picture for
        // the other does not shift the star.
        using var s = StarPath(80, 84, 72, 32);
        p.Fill(s, full ? Sun : new SKColor(235, 228, 215));
        p.Stroke(s, 8, full ? new SKColor(230, 150, 20) : new SKColor(180, 170, 160));
        return p.Image;
    }

    /// <summary>
    /// The path belongs to the caller, which has to dispose it.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var s = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and turns 36 degrees a step, alternating outer and inner radius.
            // For Star, i = 0 gives (80, 84 - 72) = (80, 12) and i = 1 gives about (98.8, 58.1).
            // Ten steps make five points, and Close joins the last to the first.
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) s.MoveTo(x, y); else s.LineTo(x, y);
        }
        s.Close();
        return s;
    }

    /// <summary>
    /// Draws the track alone; the knob is a picture of its own, so the two can be placed
    /// separately.
    /// </summary>
    static Rgba Switch(bool on)
    {
        var p = new Painter(200, 100);
        p.Rect(new SKRect(4, 8, 196, 92), on ? Leaf : new SKColor(200, 195, 190), 42);
        return p.Image;
    }

    static Rgba Disc(int size, SKColor fill, SKColor edge)
    {
        var p = new Painter(size, size);
        using var c = new SKPath();
        // The radius leaves room for the outline, which is centred on the circle. At size 84 the
        // radius is 38, and half of the 5-pixel stroke reaches 40.5, inside the 42 available.
        c.AddCircle(size / 2f, size / 2f, size / 2f - 4);
        p.Fill(c, fill);
        p.Stroke(c, 5, edge);
        return p.Image;
    }

    static Rgba Check()
    {
        var p = new Painter(90, 90);
        using var c = new SKPath();
        c.AddCircle(45, 45, 42);
        p.Fill(c, Leaf);
        using var t = new SKPath();
        t.MoveTo(24, 46); t.LineTo(40, 62); t.LineTo(68, 30);
        p.Stroke(t, 11, SKColors.White);
        return p.Image;
    }

    static Rgba Heart(int s)
    {
        var p = new Painter(s, s);
        using var h = new SKPath();
        // All points are multiples of r around the centre, so the heart scales with s. At 220, c
        // is 110 and r is 92.4, which puts the bottom tip at about y = 193 and the notch at about
        // 68.
        float c = s / 2f, r = s * 0.42f;
        h.MoveTo(c, c + r * 0.9f);
        h.CubicTo(c - r * 1.3f, c, c - r * 0.8f, c - r * 1.1f, c, c - r * 0.45f);
        // Mirrors the first curve: the same control points with the x offsets negated and taken in
        // reverse, leading from the notch back to the tip.
        h.CubicTo(c + r * 0.8f, c - r * 1.1f, c + r * 1.3f, c, c, c + r * 0.9f);
        h.Close();
        p.Fill(h, new SKColor(240, 90, 130));
        p.Stroke(h, 8, new SKColor(180, 50, 90));
        return p.Image;
    }

    static Rgba Wand()
    {
        var p = new Painter(150, 150);
        p.Rect(new SKRect(4, 8, 146, 148), new SKColor(0, 0, 0, 50), 36);
        p.Rect(new SKRect(4, 4, 146, 142), Lilac, 36);
        using var stick = new SKPath();
        stick.MoveTo(40, 112); stick.LineTo(92, 60);
        p.Stroke(stick, 14, Ink);
        // Painted after the stick so that the star covers the stick's upper end at (92, 60).
        using var star = StarPath(100, 50, 30, 13);
        p.Fill(star, Sun);
        p.Stroke(star, 4, new SKColor(230, 150, 20));
        return p.Image;
    }

    static Rgba Brush()
    {
        var p = new Painter(120, 320);
        p.Rect(new SKRect(46, 120, 74, 316), new SKColor(190, 130, 80), 12);
        // Overlaps the handle by 12 pixels and the tip by 4, so no gap shows between the parts.
        p.Rect(new SKRect(40, 96, 80, 132), new SKColor(180, 180, 190), 6);
        using var tip = new SKPath();
        tip.MoveTo(40, 100); tip.CubicTo(30, 50, 50, 20, 60, 4); tip.CubicTo(70, 20, 90, 50, 80, 100); tip.Close();
        p.Fill(tip, Coral);
        return p.Image;
    }

    static Rgba Splash(SKColor c, int seed)
    {
        var p = new Painter(260, 260);
        using var s = new SKPath();
        s.AddCircle(130, 130, 80);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven drops evenly around the blob, with the seed turning the ring by 0.37
            // of a step so that the splashes differ.
            double a = (i + seed * 0.37) * Math.PI * 2 / 7;
            // Remainders stand in for random numbers, so the shape is the same on each run. For i
            // = 3 and seed 1 the distance is 84 + 46 % 30 = 100, and the drop's radius below is 18
            // + 16 % 12 = 22.
            float d = 84 + (i * 13 + seed * 7) % 30;
            s.AddCircle(130 + (float)Math.Cos(a) * d, 130 + (float)Math.Sin(a) * d, 18 + (i * 5 + seed) % 12);
        }
        p.Fill(s, c);
        return p.Image;
    }

    /// <summary>Four seconds: the brush sweeps in, splashes of colour pop up behind it, the mascot cheers.</summary>
    static byte[] Clip(string brush, IReadOnlyList<string> splashes) => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("format", 1);
        w.WriteString("name", "colour-it-for-me");
        w.WriteNumber("width", 1792);
        w.WriteNumber("height", 1008);
        // The last key of each layer below sits at this same 4.0, so a new length means moving
        // those keys as well.
        w.Num("length", 4.0);
        w.WriteString("background", "#FFF4D6");
        w.WriteStartArray("layers");
        // One position per splash, matched by index, so this needs at least as many entries as
        // there are splashes.
        double[][] spots = [[-520, 200], [-170, -180], [190, 210], [540, -150]];
        for (int i = 0; i < splashes.Count; i++)
        {
            // Start times come out at 0.5, 1.1, 1.7 and 2.3, exactly when the brush layer reaches
            // the same x values of -520, -170, 190 and 540. Change a spot or the spacing here and
            // the brush keys must follow.
            double x = spots[i][0], y = spots[i][1], t0 = 0.5 + i * 0.6;
            // The repeated zeros up to t0 keep the splash hidden until its turn. It then
            // overshoots to 1.2 within 0.25 seconds and settles at 1.0 by t0 + 0.4, which for the
            // last splash is 2.7.
            Intro.Layer(w, $"splash{i}", splashes[i], [[0, x, y, 0, 0, 0], [t0, x, y, 0, 0, 0], [t0 + 0.25, x, y, 1.2, 10, 1], [t0 + 0.4, x, y, 1.0, 0, 1], [4.0, x, y, 1.0, 0, 1]]);
        }
        // The first two keys are equal apart from their time, which holds the mascot at -900 until
        // 2.8, the moment the brush has finished its sweep.
        Intro.Layer(w, "mascot", "shared/intro/mascot.png",
            [[0, 0, -900, 0.8, 0, 1], [2.8, 0, -900, 0.8, 0, 1], [3.2, 0, -200, 0.8, 0, 1], [3.5, 0, -160, 0.85, -8, 1], [3.8, 0, -200, 0.8, 8, 1], [4.0, 0, -200, 0.8, 0, 1]]);
        // Begins and ends at x = -1100 and 1100, beyond half the clip's width of 1792, and the
        // repeated last key keeps it there while the mascot moves.
        Intro.Layer(w, "brush", brush,
            [[0, -1100, 0, 1, 30, 1], [0.5, -520, 230, 1, 20, 1], [1.1, -170, -150, 1, -20, 1], [1.7, 190, 240, 1, 20, 1], [2.3, 540, -120, 1, -20, 1], [2.8, 1100, 100, 1, 0, 1], [4.0, 1100, 100, 1, 0, 1]]);
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
