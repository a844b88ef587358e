/*
 * Runs the real game's demo scene on a virtual screen and judges it from screenshot pixels and the
 * upload lines in its log. Each test launches its own GameSession and disposes it at the end, so
 * paint from one test cannot reach another. The usual path is to locate the white paper in a first
 * picture, turn fractions of its box into window points, drag or tap there, then photograph again
 * and compare. Expected colours come from DemoScene, so tests and scene share one definition.
 */
using Pastelo.Demo;
using Pastelo.EndToEnd.Tests.Harness;
using Pastelo.Runtime;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The window backend on its own demo scene: drawing order, painting by drag, uploads, a UI button.</summary>
[Collection(ScreenCollection.Name)]
public class DemoWindowTests(VirtualScreen screen)
{
    private static readonly Rgb White = new(255, 255, 255);
    private static Rgb Of(Color32 c) => new(c.R, c.G, c.B);
    /// <summary>
    /// White passes the red test but fails on green and blue, so blank paper never counts as ink; a
    /// faint, mostly white stroke edge fails the same way.
    /// </summary>
    private static bool IsInk(Rgb p) => p.R > 170 && p.G < 110 && p.B < 130;
    private static bool IsPaper(Rgb p) => p.Near(White, 4);

    /// <summary>
    /// The green square hides one corner of the paper, but the box is still whole because white
    /// remains further along the top and left edges. Other white in the searched band would stretch
    /// the box, which the size ranges catch.
    /// </summary>
    private static PixelBox FindPaper(Screenshot shot)
    {
        // The button's white label is below the paper; leave the bottom band out.
        var box = shot.Bounds(IsPaper, new PixelBox(0, 0, shot.Width, shot.Height * 8 / 10)) ?? throw new Xunit.Sdk.XunitException("No white paper on screen");
        // Sanity: a 6 x 4 unit quad at 720 px for 10.08 units is about 428 x 286 px.
        Assert.InRange(box.Width, 380, 480);
        Assert.InRange(box.Height, 250, 320);
        return box;
    }

    [ScreenFact]
    public void DrawsTheWorldInSortingOrderWithTheUiOnTop()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var shot = game.Screenshot();
        Assert.Equal(VirtualScreen.Width, shot.Width);
        Assert.Equal(VirtualScreen.Height, shot.Height);

        Assert.True(shot[5, 5].Near(Of(DemoScene.Sky)), $"sky at the corner is {shot[5, 5]}");
        var sun = shot.Bounds(p => p.Near(Of(DemoScene.Sun))) ?? throw new Xunit.Sdk.XunitException("no sun");
        Assert.InRange(sun.Width, 85, 95);

        var paper = FindPaper(shot);
        // The green square (sorting order 1) covers the paper's top-left corner (order 0).
        var corner = shot.Bounds(p => p.Near(Of(DemoScene.Corner))) ?? throw new Xunit.Sdk.XunitException("no green square");
        // Proves that the two quads share an area at the paper's top-left; without it the colour
        // check that follows could pass on a square lying elsewhere.
        Assert.True(corner.Contains(paper.X0 + 3, corner.Y1 - 3) && corner.Y1 > paper.Y0 + 3,
            $"green square {corner} does not overlap the paper {paper}");
        Assert.True(shot[paper.X0 + 5, paper.Y0 + 5].Near(Of(DemoScene.Corner)), "the square is not in front of the paper");

        // The button sits at the bottom right, 40 reference units in, with its white label on it.
        var button = shot.Bounds(p => p.Near(Of(DemoScene.ButtonBlue))) ?? throw new Xunit.Sdk.XunitException("no button");
        Assert.InRange(VirtualScreen.Width - button.X1, 24, 34);
        Assert.InRange(VirtualScreen.Height - button.Y1, 24, 34);
        // Searching inside the button's box keeps the equally white paper out of the result.
        var label = shot.Bounds(p => p.Near(White, 30), button);
        Assert.NotNull(label);
        Assert.True(label.Value.Width > 40, $"label {label} is too small");
    }

    [ScreenFact]
    public void TheWindowOpensAtTheAskedSizeAndTheWorldScalesWithItsHeight()
    {
        using var game = GameSession.Launch(screen, "--demo", "--size", "1024x600");
        Assert.Equal((1024, 600), (game.Window.Width, game.Window.Height));
        var shot = game.Screenshot();
        // FindPaper does not fit here, since its size ranges hold for a 720 px high window.
        var paper = shot.Bounds(IsPaper, new PixelBox(0, 0, shot.Width, shot.Height * 8 / 10)) ?? throw new Xunit.Sdk.XunitException("no paper");
        // 4 of the camera's 10.08 units of height, centred across the width.
        Assert.InRange(paper.Height, 234, 242);
        // 600 px over 10.08 units is 59.5 px per unit, so 6 units are about 357 px wide and 4
        // units about 238 px high; the centre belongs at 1024 / 2 = 512.
        Assert.InRange(paper.Width, 352, 362);
        Assert.InRange(paper.Centre.X, 508, 516);
    }

    [ScreenFact]
    public void AMaterialWithAShaderFileIsDrawnByItWithItsPropertiesAsUniforms()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var shot = game.Screenshot();
        var left = shot.Bounds(p => p.Near(Of(DemoScene.SplitLeft)));
        var right = shot.Bounds(p => p.Near(Of(DemoScene.SplitRight)));
        Assert.NotNull(left);
        Assert.NotNull(right);
        // A 2 x 1.2 unit quad is about 143 x 86 px; _Split = 0.5 halves it.
        Assert.InRange(left.Value.Width, 66, 76);
        Assert.InRange(right.Value.Width, 66, 76);
        Assert.InRange(left.Value.Height, 80, 92);
        // The halves must meet without overlapping; up to two columns of blended colour may lie
        // between them.
        Assert.InRange(right.Value.X0 - left.Value.X1, 0, 2);
        Assert.DoesNotContain("did not compile", game.Log);
    }

    [ScreenFact]
    public void ADragPaintsAlongItsPathAndNowhereElse()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var paper = FindPaper(game.Screenshot());
        var from = paper.At(0.2f, 0.65f);
        var to = paper.At(0.8f, 0.35f);
        // 16 steps give 17 pointer positions, while the loop below samples 21 points. They
        // coincide just at the quarters of the path, so the other samples prove that paint is
        // joined up between pointer positions.
        game.Drag(GameSession.Line(from, to, 16));
        var shot = game.Screenshot();

        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            var p = ((int)MathF.Round(from.X + (to.X - from.X) * t), (int)MathF.Round(from.Y + (to.Y - from.Y) * t));
            Assert.True(IsInk(shot[p]), $"no paint at {p} ({t:0.00} along the drag): {shot[p]}");
        }
        // Searches the whole window, not just the paper, so stray paint anywhere would be found.
        var ink = shot.Where(IsInk);
        Assert.NotEmpty(ink);
        // A 7 px brush on a 600 px texture shown 428 px wide is 5 px on screen, plus filtering.
        foreach (var p in ink)
            Assert.True(DistanceToSegment(p, from, to) <= 8f, $"paint at {p}, {DistanceToSegment(p, from, to):0.0} px away from the drag");
        Assert.True(IsPaper(shot[paper.At(0.5f, 0.85f)]), "paper below the stroke is not white");
        Assert.True(IsPaper(shot[paper.At(0.5f, 0.15f)]), "paper above the stroke is not white");
    }

    [ScreenFact]
    public void PaintingUploadsOnlyTheChangedRectangleAtMostOncePerFrame()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var paper = FindPaper(game.Screenshot());
        game.Drag(GameSession.Line(paper.At(0.3f, 0.5f), paper.At(0.7f, 0.5f), 12));
        // The picture is not used; taking it gives the game time to draw and log the last step's
        // upload before it is stopped.
        game.Screenshot();
        game.Stop();

        var uploads = game.Uploads("DemoCanvas");
        Assert.True(uploads.Count > 5, $"only {uploads.Count} uploads of the canvas");
        // The first upload must be the whole texture, which is why the checks on size and place
        // skip it.
        Assert.Equal((0, 0, 600, 400), (uploads[0].X, uploads[0].Y, uploads[0].W, uploads[0].H));
        // As many distinct frame numbers as uploads means that no frame uploaded the canvas twice.
        Assert.Equal(uploads.Count, uploads.Select(u => u.Frame).Distinct().Count());
        foreach (var u in uploads.Skip(1))
        {
            // One drag step at most: a short segment plus the brush radius around it.
            Assert.True(u.W * u.H < 600 * 400 / 8, $"upload {u} is far larger than a brush step");
            // The stroke runs at half height, row 200 of 400, so the range holds whether rows
            // count from the top or the bottom.
            Assert.InRange(u.Y, 150, 250);
        }
        // Together they cover the stroke from 30 % to 70 % of the width.
        Assert.True(uploads.Skip(1).Min(u => u.X) <= 180 && uploads.Skip(1).Max(u => u.X + u.W) >= 420, "uploads do not cover the stroke");
    }

    [ScreenFact]
    public void TheClearButtonWipesThePaint()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var first = game.Screenshot();
        var paper = FindPaper(first);
        game.Drag(GameSession.Line(paper.At(0.25f, 0.5f), paper.At(0.75f, 0.5f), 10));
        // Without paint here, the empty result after the tap would prove nothing.
        Assert.NotEmpty(game.Screenshot().Where(IsInk));

        var button = first.Bounds(p => p.Near(Of(DemoScene.ButtonBlue))) ?? throw new Xunit.Sdk.XunitException("no button");
        game.Tap(button.Centre);
        var after = game.Screenshot();
        Assert.Empty(after.Where(IsInk));
        // The drag went through this point, so white here means wiped, not merely untouched.
        Assert.True(IsPaper(after[paper.At(0.5f, 0.5f)]));
        // Stop kills a game that does not quit in time, which gives a non-zero code, so 0 also
        // shows that it ended by itself.
        Assert.Equal(0, game.Stop());
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps to the ends. For a = (0, 0), b = (10,
    /// 0), p = (13, 4), t is 1.3, clamped to 1, so the distance is measured to b: 5. The points a
    /// and b must differ, as the squared length is the divisor.
    /// </summary>
    private static float DistanceToSegment((int X, int Y) p, (int X, int Y) a, (int X, int Y) b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float t = Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float cx = a.X + t * dx - p.X, cy = a.Y + t * dy - p.Y;
        return MathF.Sqrt(cx * cx + cy * cy);
    }
}
