/*
 * Plays the colouring scene with the Lion character through real pointer input. Both tests wait
 * for a settled outline picture, find its dark line by pixel colour and drag over it. One compares
 * pictures before and after a short stroke; the other traces the whole line and follows the result
 * through the saved layer file, the upload log and the next picture.
 */
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The colouring scene in the real window: tracing a character's first outline picture.</summary>
[Collection(ScreenCollection.Name)]
public class GamePlayWindowTests(VirtualScreen screen)
{
    private static bool IsLine(Rgb p) => ColouringScreen.IsLine(p);

    /// <summary>
    /// Small colour differences, up to the tolerance of 24, do not count as change.
    /// </summary>
    private static bool Changed(Rgb a, Rgb b) => !a.Near(b, 24);

    private static Screenshot Settled(GameSession game) => ColouringScreen.SettledPicture(game);

    [ScreenFact]
    public void ADragAcrossTheLinePaintsWhereItWentAndNowhereElse()
    {
        using var game = GameSession.Launch(screen, "--character", "Lion");
        // The picture must have stopped moving, because the comparison below is pixel by pixel and
        // a camera still in motion would count as paint.
        var before = Settled(game);
        var line = before.Where(IsLine);
        // Cross the line at its leftmost point, horizontally.
        var hit = line.MinBy(p => p.X);
        var from = (hit.X - 30, hit.Y);
        var to = (hit.X + 30, hit.Y);
        // 60 px in 6 steps is 10 px a step, so the fourth pointer position falls exactly on the
        // hit point.
        game.Drag(GameSession.Line(from, to, 6));
        var after = game.Screenshot();

        Assert.True(Changed(before[hit], after[hit]), $"the line under the drag is still {after[hit]}");
        var changed = new List<(int X, int Y)>();
        for (int y = 0; y < after.Height; y++)
            for (int x = 0; x < after.Width; x++)
                if (Changed(before[x, y], after[x, y])) changed.Add((x, y));
        // Guards the loop below, which would pass on an empty list.
        Assert.True(changed.Count > 200, $"only {changed.Count} pixels changed");
        // The pencil's radius is 50 canvas pixels, under 50 screen pixels at this framing.
        foreach (var p in changed)
            Assert.True(Math.Abs(p.Y - hit.Y) <= 60 && p.X >= from.Item1 - 60 && p.X <= to.Item1 + 60,
                $"paint at {p}, away from the drag from {from} to {to}");
    }

    [ScreenFact]
    public void TracingTheWholeFirstPictureSavesItAndFadesInTheNext()
    {
        using var game = GameSession.Launch(screen, "--character", "Lion");
        var first = Settled(game);
        var firstLine = first.Bounds(IsLine)!.Value;
        game.StepDelayMs = 30;
        // One point per 14 px cell of the line, ordered nearest first, so the pointer mostly moves
        // in short hops along the line.
        game.Drag(ColouringScreen.LineWalk(first, 14));

        var layer = Path.Combine(game.DataDir, Wemble.Pastelo2.GameFolders.Layers, "Lion", "Lion_Mane.dat");
        // The layer file appearing is the sign that the game took the picture as finished.
        game.WaitFor(() => File.Exists(layer), TimeSpan.FromSeconds(10), "the first picture's layer file");

        // 1.5 s of celebration, the fade-out, the camera move and the fade-in of the head.
        game.WaitFor(() => game.Uploads("OutlineCanvas canvas").Any(u => (u.W, u.H) == (444, 444)), TimeSpan.FromSeconds(15), "the second picture's canvas");
        // The canvas upload comes before the picture is fully visible; this leaves time for the
        // fade-in.
        Thread.Sleep(1200);
        var second = game.Screenshot();
        var secondLine = second.Bounds(IsLine);
        Assert.NotNull(secondLine);
        // A clear change in either width or top edge is enough, since two different outlines may
        // agree in one of them.
        Assert.True(Math.Abs(secondLine.Value.Width - firstLine.Width) > 15 || Math.Abs(secondLine.Value.Y0 - firstLine.Y0) > 15,
            $"the line on screen did not change: {firstLine} then {secondLine}");
        // 650 * 650 * 4 is 1,690,000 bytes, and the file must be larger than that.
        Assert.True(new FileInfo(layer).Length > 650 * 650 * 4, "the layer file is too small to hold the picture");
        Assert.Equal(0, game.Stop());
    }
}
