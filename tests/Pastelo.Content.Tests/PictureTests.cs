using SkiaSharp;
using Wemble.Pastelo2.ContentBuilder;
using Wemble.Pastelo2.ContentBuilder.Svg;

namespace Pastelo.Content.Tests;

/// <summary>The pictures a child colours, checked against the rules the painting code counts with.</summary>
public class PictureTests
{
    static bool IsLine(byte[] p, int o) => p[o] <= 50 && p[o + 1] <= 50 && p[o + 2] <= 50 && p[o + 3] == 255;
    static bool IsBand(byte[] p, int o) => p[o + 3] >= 3 && p[o + 3] <= 254;

    [Theory]
    [MemberData(nameof(Library.OutlinePictures), MemberType = typeof(Library))]
    public void Outline_picture_is_dark_line_in_translucent_band_and_nothing_else(string mode, string character, string picture)
    {
        var pic = Library.Character(mode, character).Outlines.Single(o => o.Name == picture);
        var img = Raster.DecodePng(Library.Full(pic.File));
        Assert.Equal((pic.Width, pic.Height), (img.Width, img.Height));
        Assert.True(img.Width <= 1024 && img.Height <= 1024, $"{img.Width}x{img.Height}");
        int line = 0, band = 0;
        var px = img.Pixels;
        for (int o = 0; o < px.Length; o += 4)
        {
            if (px[o + 3] == 0) continue;
            Assert.False(px[o] == 255 && px[o + 1] == 255 && px[o + 2] == 255, $"white pixel at {o / 4 % img.Width},{o / 4 / img.Width}");
            if (IsLine(px, o)) line++;
            else if (px[o + 3] <= 99 && px[o + 3] >= 3) band++;
            else Assert.Fail($"pixel {o / 4 % img.Width},{o / 4 / img.Width} = ({px[o]},{px[o + 1]},{px[o + 2]},{px[o + 3]}) is neither line nor band");
        }
        // Thickness: line area over the length of the stroke the child follows.
        double length = StrokeLength(Library.Character(mode, character), picture);
        Assert.InRange(line / length, 14.0, 26.0);
        // The band is narrow on purpose (a traced picture is a neat line), but it is there all round the line.
        Assert.True(band > line, $"band {band} px is too thin for a line of {line} px");
    }

    [Theory]
    [MemberData(nameof(Library.InnerParts), MemberType = typeof(Library))]
    public void Inner_part_is_white_wherever_it_shows(string mode, string character, string part)
    {
        var p = Library.Character(mode, character).InnerParts.Single(i => i.Name == part);
        var img = Raster.DecodePng(Library.Full(p.File));
        Assert.Equal((p.Width, p.Height), (img.Width, img.Height));
        int opaque = 0, edge = 0;
        for (int o = 0; o < img.Pixels.Length; o += 4)
        {
            byte a = img.Pixels[o + 3];
            if (a == 0) continue;
            Assert.True(img.Pixels[o] == 255 && img.Pixels[o + 1] == 255 && img.Pixels[o + 2] == 255, $"non-white pixel in {part}");
            if (a == 255) opaque++; else edge++;
        }
        // Placed where the drawing has it: every solid pixel, put at the manifest position, lies inside the part's shape.
        using var shape = Group(Library.Character(mode, character), part).FillPath();
        float left = p.Position.X * 100 - p.Width / 2f, top = -p.Position.Y * 100 - p.Height / 2f;
        int outside = 0;
        for (int i = 0; i < img.Width * img.Height; i += 7)
            if (img.Pixels[i * 4 + 3] == 255 && !shape.Contains(left + i % img.Width + 0.5f, top + i / img.Width + 0.5f)) outside++;
        Assert.True(outside == 0, $"{part}: {outside} sampled solid pixels fall outside its shape");
        // Big enough to hit with a finger: at least a 60 px square's worth of solid area.
        Assert.True(opaque >= 3600, $"{part} has only {opaque} opaque pixels");
        Assert.True(edge > 0, $"{part} has no anti-aliased edge");
    }

    [Theory]
    [MemberData(nameof(Library.OutlinePictures), MemberType = typeof(Library))]
    public void Tracing_the_line_completes_the_picture_and_skipping_a_tenth_does_not(string mode, string character, string picture)
    {
        var info = Library.Character(mode, character);
        var pic = info.Outlines.Single(o => o.Name == picture);
        var img = Raster.DecodePng(Library.Full(pic.File));
        var clearing = img.Pixels;
        int bandArea = 0, lineTotal = 0;
        for (int o = 0; o < clearing.Length; o += 4)
        {
            if (IsBand(clearing, o)) bandArea++;
            if (IsLine(clearing, o)) lineTotal++;
        }

        // Where the picture's pixels sit in the drawing: the manifest places the picture's centre.
        float left = pic.Position.X * 100 - pic.Width / 2f, top = -pic.Position.Y * 100 - pic.Height / 2f;
        var stamps = StampPoints(info, picture).Select(p => (p.X - left, p.Y - top)).ToList();

        var full = Trace(clearing, img.Width, img.Height, stamps, stopWhenLeft: 0);
        Assert.True(IsComplete(full, bandArea), $"{picture}: {full} dark pixels left of {lineTotal} after a full trace (band {bandArea})");

        int tenth = (int)Math.Ceiling(lineTotal * 0.1);
        var partial = Trace(clearing, img.Width, img.Height, stamps, stopWhenLeft: tenth);
        Assert.Equal(tenth, partial);
        Assert.False(IsComplete(partial, bandArea), $"{picture}: completes with {partial} of {lineTotal} line pixels untouched");
    }

    /// <summary>The rule the canvas applies after a stroke: n / L × 100 below 11.5 / √L × 22.5.</summary>
    static bool IsComplete(int dark, int bandArea) => bandArea > 0 && dark / (double)bandArea * 100 < 11.5 / Math.Sqrt(bandArea) * 22.5;

    /// <summary>
    /// Pencil stamps (hard disc, radius 50) along the stroke, each writing the paint colour into every
    /// pixel whose alpha is not 0. Stops as soon as only stopWhenLeft dark pixels remain.
    /// Returns the number of dark opaque pixels left.
    /// </summary>
    static int Trace(byte[] clearing, int w, int h, List<(float X, float Y)> stamps, int stopWhenLeft)
    {
        var px = (byte[])clearing.Clone();
        int dark = 0;
        for (int o = 0; o < px.Length; o += 4) if (IsLine(px, o)) dark++;
        const int r = 50;
        foreach (var (sx, sy) in stamps)
        {
            if (dark <= stopWhenLeft) break;
            int cx = (int)sx, cy = (int)sy;
            for (int dy = -r; dy < r; dy++)
                for (int dx = -r; dx < r; dx++)
                {
                    if (dx * dx + dy * dy > r * r) continue;
                    int x = cx + dx, y = cy + dy;
                    if (x < 0 || y < 0 || x >= w || y >= h) continue;
                    int o = (x + y * w) * 4;
                    if (px[o + 3] == 0) continue;
                    if (IsLine(px, o))
                    {
                        // The pencil lifts the moment exactly stopWhenLeft line pixels remain.
                        if (dark == stopWhenLeft) return dark;
                        dark--;
                    }
                    px[o] = 230; px[o + 1] = 60; px[o + 2] = 90; px[o + 3] = 255;
                }
        }
        return dark;
    }

    static SvgGroup Group(Wemble.Pastelo2.Content.CharacterInfo c, string picture) =>
        SvgSource.Load(Path.Combine(Library.Full(c.Folder), "source.svg")).Group(picture);

    static double StrokeLength(Wemble.Pastelo2.Content.CharacterInfo c, string picture)
    {
        using var path = Group(c, picture).StrokePath();
        using var measure = new SKPathMeasure(path, false);
        double total = 0;
        do total += measure.Length; while (measure.NextContour());
        return total;
    }

    /// <summary>Points every 5 px along the stroke's centre line, contour after contour, as a child would trace.</summary>
    static IEnumerable<SKPoint> StampPoints(Wemble.Pastelo2.Content.CharacterInfo c, string picture)
    {
        var path = Group(c, picture).StrokePath();
        var measure = new SKPathMeasure(path, false);
        var points = new List<SKPoint>();
        do
        {
            for (float d = 0; d <= measure.Length; d += 5) if (measure.GetPosition(d, out var p)) points.Add(p);
            if (measure.GetPosition(measure.Length, out var end)) points.Add(end);
        } while (measure.NextContour());
        measure.Dispose();
        path.Dispose();
        return points;
    }
}
