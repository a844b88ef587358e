using Pastelo.Game.Tests.Fills;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>The bucket with a plain colour from its grid, tapped on an inner part of the real scene.</summary>
public sealed class PlainBucketTests
{
    // The reveal gradient may lighten or darken the colour around the tap, but no channel by more than this.
    private const int Shading = 64;

    /// <summary>Each colour of the grid, some after another bucket on the very same spot (the reveal of which has ended).</summary>
    public static TheoryData<string, string> Colours() => new()
    {
        { "Red", "" },
        { "Orange", "Rainbow" },
        { "Yellow", "" },
        { "Green", "Rainbow" },
        { "Blue", "Green" },
        { "Purple", "" },
        { "Pink", "Yellow" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void After_the_reveal_the_tapped_part_holds_the_chosen_colour_and_nothing_else_changed(string colour, string before)
    {
        using var p = new PaletteDriver("One");
        p.ChooseTool(3);
        p.D.BucketEveryPicture();
        var handler = Handler.MyHandler!;
        Assert.True(p.D.Host.StepUntil(() => handler.OutlineCompleted, 600), "the outline never finished");
        p.D.Host.StepSeconds(3f);
        p.ChooseTool(3);

        var part = p.Canvases.MaxBy(Paintable)!;
        var (x, y) = DeepestPaintable(part);
        if (before.Length > 0)
        {
            p.Choose(p.Option(3, before));
            TapAndReveal(p, part, x, y);
        }
        p.Choose(p.Option(3, colour));
        var chosen = AnimateToolsBackground.BucketColors[colour];
        Assert.All(p.Canvases, c => Assert.Equal((HuevoraManager.DrawMode.FloodFill, chosen), (c.drawMode, c.paintColor)));
        var old = (byte[])part.pixels.Clone();
        var others = p.Canvases.Where(c => c != part).ToDictionary(c => c, c => (byte[])c.pixels.Clone());
        TapAndReveal(p, part, x, y);

        int w = part.texWidth;
        var at = FillCanvas.Get(part.pixels, x, y, w);
        Assert.True(Near(at, chosen), $"{colour} {chosen}: the tapped pixel became {at}");
        int off = 0;
        string first = "";
        for (int i = 0; i < part.texWidth * part.texHeight; i++)
        {
            var now = FillCanvas.Get(part.pixels, i % w, i / w, w);
            if (part.clearPixels[i * 4 + 3] > FillKernels.PaintableAlpha)
            {
                if (Near(now, chosen)) continue;
                if (off++ == 0) first = $"({i % w}, {i / w}) is {now}";
            }
            else if (now != FillCanvas.Get(old, i % w, i / w, w))
            {
                if (off++ == 0) first = $"({i % w}, {i / w}) outside the part became {now}";
            }
        }
        Assert.True(off == 0, $"{colour} {chosen}: {off} pixels of the part are wrong, first {first}");
        // What the window shows is the filled canvas.
        Assert.Equal(part.pixels, part.drawingTexture!.GetRawTextureData());
        Assert.All(others, o => Assert.Equal(o.Value, o.Key.pixels));
    }

    /// <summary>A tap on a canvas pixel through the pointer; waits until its reveal has ended and the canvas shows the fill.</summary>
    private static void TapAndReveal(PaletteDriver p, HuevoraManager part, int x, int y)
    {
        var tap = p.D.ScreenOf(part, x + 0.5f, y + 0.5f);
        p.D.Host.Down(tap.X, tap.Y);
        p.D.Host.Step();
        p.D.Host.Up();
        Assert.True(part.fillAnimate, "the tap started no reveal on the part");
        Assert.True(p.D.Host.StepUntil(() => !part.fillAnimate && part.radialMat!.MainTexture == null, 120), "the reveal never ended");
        p.D.Host.Step();
    }

    private static bool Near(Color32 c, Color32 chosen) =>
        c.A == 255 && Math.Abs(c.R - chosen.R) <= Shading && Math.Abs(c.G - chosen.G) <= Shading && Math.Abs(c.B - chosen.B) <= Shading;

    private static int Paintable(HuevoraManager c)
    {
        int n = 0;
        for (int i = 3; i < c.clearPixels.Length; i += 4)
            if (c.clearPixels[i] > FillKernels.PaintableAlpha) n++;
        return n;
    }

    /// <summary>The paintable pixel farthest from any pixel that is not (city-block distance, two passes).</summary>
    private static (int X, int Y) DeepestPaintable(HuevoraManager c)
    {
        int w = c.texWidth, h = c.texHeight;
        var d = new int[w * h];
        for (int i = 0; i < d.Length; i++) d[i] = c.clearPixels[i * 4 + 3] > FillKernels.PaintableAlpha ? int.MaxValue / 2 : 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = x + y * w;
                if (x == 0 || y == 0) d[i] = Math.Min(d[i], 1);
                else d[i] = Math.Min(d[i], Math.Min(d[i - 1], d[i - w]) + 1);
            }
        int best = 0;
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = x + y * w;
                if (x == w - 1 || y == h - 1) d[i] = Math.Min(d[i], 1);
                else d[i] = Math.Min(d[i], Math.Min(d[i + 1], d[i + w]) + 1);
                if (d[i] > d[best]) best = i;
            }
        Assert.True(d[best] > 10, "no part with room for a tap");
        return (best % w, best / w);
    }
}
