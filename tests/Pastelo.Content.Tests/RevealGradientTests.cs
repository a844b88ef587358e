using Wemble.Pastelo2.ContentBuilder;

namespace Pastelo.Content.Tests;

/// <summary>The bucket's gradient is laid over the chosen colour: it may shade the colour, never replace it.</summary>
public class RevealGradientTests
{
    [Fact]
    public void The_gradient_shades_the_colour_at_the_centre_lightly_and_not_at_all_at_its_rim()
    {
        var img = Raster.DecodePng(Library.Full(Library.Content.Assets.RevealGradient));
        int w = img.Width, h = img.Height;
        byte Alpha(int x, int y) => img.Pixels[(x + y * w) * 4 + 3];
        // Each colour channel moves towards the gradient's by alpha/255 at most: a quarter keeps the colour.
        Assert.All(Enumerable.Range(0, w * h), i => Assert.InRange(img.Pixels[i * 4 + 3], 0, 64));
        Assert.InRange(Alpha(w / 2, h / 2), 2, 64);
        // Where the gradient ends on a wide part the plain colour begins: no step at the rim.
        for (int x = 0; x < w; x++) Assert.True(Alpha(x, 0) <= 1 && Alpha(x, h - 1) <= 1, $"rim alpha at column {x}");
        for (int y = 0; y < h; y++) Assert.True(Alpha(0, y) <= 1 && Alpha(w - 1, y) <= 1, $"rim alpha at row {y}");
    }
}
