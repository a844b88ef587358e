using Wemble.Pastelo2.Content;
using Wemble.Pastelo2.ContentBuilder;

namespace Pastelo.Content.Tests;

/// <summary>What a character looks like once its outline is traced: a neat line with room left to colour.</summary>
public class TracedLookTests
{
    /// <summary>Pictures laid out in one world-pixel grid (100 px per unit, y down), by their manifest positions.</summary>
    sealed class Layout
    {
        public readonly int Left, Top, Width, Height;
        public Layout(IEnumerable<(int W, int H, Vec2 P)> pictures)
        {
            var boxes = pictures.Select(p => Box(p.W, p.H, p.P)).ToList();
            Left = boxes.Min(b => b.X);
            Top = boxes.Min(b => b.Y);
            Width = boxes.Max(b => b.X + b.W) - Left;
            Height = boxes.Max(b => b.Y + b.H) - Top;
        }
        public static (int X, int Y, int W, int H) Box(int w, int h, Vec2 p) =>
            ((int)Math.Round(p.X * 100 - w / 2.0), (int)Math.Round(-p.Y * 100 - h / 2.0), w, h);
    }

    static bool[] Stamp(Layout l, Rgba img, Vec2 position, Func<byte[], int, bool> take, bool[]? into = null)
    {
        into ??= new bool[l.Width * l.Height];
        var (x0, y0, _, _) = Layout.Box(img.Width, img.Height, position);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (take(img.Pixels, (x + y * img.Width) * 4)) into[(x0 - l.Left + x) + (y0 - l.Top + y) * l.Width] = true;
        return into;
    }

    [Theory]
    [MemberData(nameof(Library.Characters), MemberType = typeof(Library))]
    public void After_a_full_trace_at_least_a_third_of_the_character_is_still_white(string mode, string name)
    {
        var c = Library.Character(mode, name);
        var layout = new Layout(c.Outlines.Select(o => (o.Width, o.Height, o.Position)).Concat(c.InnerParts.Select(p => (p.Width, p.Height, p.Position))));
        // The paint of the outline canvas is bounded by the picture's band (and line): a full trace covers exactly that.
        bool[]? traced = null;
        foreach (var o in c.Outlines) traced = Stamp(layout, Raster.DecodePng(Library.Full(o.File)), o.Position, (p, i) => p[i + 3] >= 3, traced);
        bool[]? white = null;
        foreach (var p in c.InnerParts) white = Stamp(layout, Raster.DecodePng(Library.Full(p.File)), p.Position, (px, i) => px[i + 3] >= 128, white);
        int area = 0, left = 0;
        for (int i = 0; i < traced!.Length; i++)
        {
            if (traced[i] || white![i]) area++;
            if (white![i] && !traced[i]) left++;
        }
        double share = left / (double)area;
        Assert.True(share >= 1 / 3.0, $"{name}: only {share:P1} of {area} px left white after the trace");
    }

    [Theory]
    [MemberData(nameof(Library.OutlinePictures), MemberType = typeof(Library))]
    public void The_band_is_a_neat_line_around_the_stroke(string mode, string character, string picture)
    {
        var pic = Library.Character(mode, character).Outlines.Single(o => o.Name == picture);
        var img = Raster.DecodePng(Library.Full(pic.File));
        int painted = 0, line = 0;
        for (int o = 0; o < img.Pixels.Length; o += 4)
        {
            if (img.Pixels[o + 3] >= 3) painted++;
            if (img.Pixels[o + 3] == 255) line++;
        }
        // Line plus band, over the line alone: the band is 50 px across a 20 px line (about 2.5), never a blob.
        double ratio = painted / (double)line;
        Assert.InRange(ratio, 2.0, 3.4);
    }
}
