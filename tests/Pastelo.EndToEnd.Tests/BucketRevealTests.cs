using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The bucket's reveal in the real window: a disc of colour growing from the tap over the part.</summary>
[Collection(ScreenCollection.Name)]
public class BucketRevealTests(VirtualScreen screen)
{
    private static bool IsLine(Rgb p) => ColouringScreen.IsLine(p);

    private static double Distance((int X, int Y) a, (int X, int Y) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>Line pixels that the fill has coloured, with their distance from the tap.</summary>
    private static List<double> Coloured(Screenshot shot, List<(int X, int Y)> line, (int X, int Y) tap) =>
        line.Where(p => !IsLine(shot[p])).Select(p => Distance(p, tap)).ToList();

    [ScreenFact]
    public void ATapRevealsTheFillInAGrowingDiscAndThenFillsThePart()
    {
        // A fifth of the speed, so the reveal lasts about a second and can be photographed on its way.
        using var game = GameSession.Launch(screen, "--character", "Cat", "--tool", "bucket", "--time-scale", "0.2");
        var before = ColouringScreen.SettledPicture(game);
        var line = before.Where(IsLine);
        Assert.True(line.Count > 500, "no outline picture on screen");
        var tap = line.MinBy(p => (p.Y, p.X));
        double far = line.Max(p => Distance(p, tap));

        game.StepDelayMs = 20;
        game.Tap(tap);
        // Photograph the reveal on its way, however fast this machine draws it.
        var partial = new List<(Screenshot Shot, List<double> Coloured)>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(4))
        {
            var shot = game.Screenshot(settleMs: 0);
            var coloured = Coloured(shot, line, tap);
            if (coloured.Count > line.Count * 95 / 100) break;
            if (coloured.Count > 0) partial.Add((shot, coloured));
        }
        var after = game.Screenshot(settleMs: 1500);

        Assert.True(partial.Count >= 2, $"only {partial.Count} pictures caught the reveal on its way");
        var (first, last) = (partial[0].Coloured, partial[^1].Coloured);
        Assert.True(first.Max() < far * 0.9, $"the first picture of the reveal already reaches {first.Max():0} of {far:0} px");
        Assert.True(last.Count > first.Count && last.Max() > first.Max(), $"the reveal did not grow: {first.Count} then {last.Count} coloured pixels");
        // A disc: everything near the tap is coloured before anything far away.
        foreach (var (shot, coloured) in partial)
        {
            double reach = coloured.Max();
            int nearButDark = line.Count(p => Distance(p, tap) < reach * 0.7 && IsLine(shot[p]));
            Assert.True(nearButDark < line.Count / 50, $"{nearButDark} line pixels inside the disc are still dark");
        }
        int stillDark = line.Count(p => IsLine(after[p]));
        Assert.True(stillDark < line.Count / 50, $"{stillDark} of {line.Count} line pixels are still dark after the reveal");
    }
}
