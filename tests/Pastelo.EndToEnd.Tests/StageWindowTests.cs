using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// A character coloured to the end in the real window, then its stage, the way back, and the save to
/// the gallery: the picture and its page in the pictures folder, the thumbnail among the game's files.
/// </summary>
[Collection(ScreenCollection.Name)]
public class StageWindowTests(VirtualScreen screen)
{
    private const int OutlinePictures = 6;

    private static bool IsLine(Rgb p) => ColouringScreen.IsLine(p);
    private static bool IsWhite(Rgb p) => p.R > 250 && p.G > 250 && p.B > 250;
    private static bool IsPale(Rgb p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 180;
    private static bool IsColoured(Rgb p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 120;

    /// <summary>A point of the stage's buttons, from its reference layout (1792 x 1008, matched by height).</summary>
    private static (int X, int Y) Button(Screenshot shot, float fromLeft, float fromTop, bool right = false, bool bottom = false)
    {
        float s = shot.Height / 1008f;
        int x = (int)MathF.Round(right ? shot.Width - fromLeft * s : fromLeft * s);
        int y = (int)MathF.Round(bottom ? shot.Height - fromTop * s : fromTop * s);
        return (x, y);
    }

    private static readonly Rgb PlayOrange = new(255, 183, 77);

    /// <summary>The orange of the stage's button, beside its white picture.</summary>
    private static bool PlayButtonShown(Screenshot shot)
    {
        var (x, y) = Button(shot, 380 + 75, 115, right: true);
        return shot[x - (int)(55 * shot.Height / 1008f), y].Near(PlayOrange, 30);
    }

    /// <summary>The share of matching pixels in each of 16 bands of rows, top first.</summary>
    private static double[] Profile(Screenshot shot, PixelBox box, Func<Rgb, bool> match)
    {
        var bands = new double[16];
        for (int y = box.Y0; y < box.Y1; y++)
        {
            int n = 0;
            for (int x = box.X0; x < box.X1; x++) if (match(shot[x, y])) n++;
            bands[Math.Min(15, (y - box.Y0) * 16 / box.Height)] += n / (double)box.Width / box.Height * 16;
        }
        return bands;
    }

    private static double Correlation(double[] a, double[] b)
    {
        double ma = a.Average(), mb = b.Average();
        double num = a.Zip(b, (x, y) => (x - ma) * (y - mb)).Sum();
        double den = Math.Sqrt(a.Sum(x => (x - ma) * (x - ma)) * b.Sum(y => (y - mb) * (y - mb)));
        return den == 0 ? 0 : num / den;
    }

    [ScreenFact]
    public void AColouredCharacterComesAliveOnTheStageAndIsKeptInThePicturesFolder()
    {
        using var game = GameSession.Launch(screen, "--character", "Cat", "--tool", "bucket");
        game.StepDelayMs = 30;

        // Trace: a bucket tap on each outline picture's line completes it.
        for (int i = 0; i < OutlinePictures; i++)
        {
            var shot = ColouringScreen.SettledPicture(game);
            var tap = shot.Where(IsLine).MinBy(p => (p.Y, p.X));
            game.Tap(tap);
            Thread.Sleep(2500);
        }
        game.WaitFor(() => File.Exists(Path.Combine(game.DataDir, "layers", "Cat", "Cat_Face.dat")), TimeSpan.FromSeconds(20), "the last outline picture");
        // The stage's button shows once the final framing has arrived and touches are back on.
        game.WaitFor(() => PlayButtonShown(game.Screenshot(settleMs: 100)), TimeSpan.FromSeconds(20), "the stage's button");

        // Colour the inner parts: sweep across the character, row after row, away from the buttons.
        var framed = game.Screenshot();
        var background = framed[framed.Width / 5, framed.Height / 2];
        var middle = new PixelBox(framed.Width / 5, framed.Height / 20, framed.Width * 4 / 5, framed.Height * 19 / 20);
        var character = framed.Bounds(p => !p.Near(background, 16), middle) ?? throw new InvalidOperationException("no character on screen");
        for (int y = character.Y0 + 20; y < character.Y1 - 10; y += 30)
            game.Drag(GameSession.Line((character.X0 + 10, y), (character.X1 - 10, y), 12));
        var coloured = game.Screenshot();
        int colouredBefore = coloured.Where(IsColoured).Count;
        Assert.True(colouredBefore > 2000, $"only {colouredBefore} coloured pixels after colouring");

        // The stage: its button is in the top bar, left of the palette.
        game.Tap(Button(coloured, 380 + 75, 115, right: true));
        var first = game.Screenshot(settleMs: 2500);
        var second = game.Screenshot(settleMs: 700);
        int moved = 0, shown = 0;
        for (int y = 0; y < first.Height; y += 2)
            for (int x = 0; x < first.Width; x += 2)
            {
                if (!first[x, y].Near(second[x, y], 30)) moved++;
                if (IsColoured(first[x, y])) shown++;
            }
        Assert.True(moved > 300, $"the stage did not move between two moments ({moved} pixels changed)");
        Assert.True(shown > colouredBefore / 8, $"the animated copy shows only {shown} coloured samples");

        // Back to painting, then the stage again and the save.
        game.Tap(Button(first, 115, 115));
        var painting = game.Screenshot(settleMs: 2500);
        Assert.True(painting.Where(IsColoured).Count > colouredBefore / 2 && painting.Where(IsPale).Count > painting.Width * painting.Height / 2,
            "the painting screen did not come back");
        game.Tap(Button(painting, 380 + 75, 115, right: true));
        var stage = game.Screenshot(settleMs: 2500);
        game.Tap(Button(stage, 115, 115, right: true));
        var panel = game.Screenshot(settleMs: 400);
        game.Tap((panel.Width / 2, (int)(panel.Height / 2 + 160 * panel.Height / 1008f)));
        // The polaroid: the white frame's margin under the photo shows for a moment (under the gate's dimming).
        static bool IsDimmedWhite(Rgb p) => p.R > 95 && Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 12;
        bool polaroid = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!polaroid && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            var shot = game.Screenshot(settleMs: 0);
            float s = shot.Height / 1008f;
            var margin = new PixelBox((int)(shot.Width / 2 - 200 * s), (int)(shot.Height / 2 + 260 * s), (int)(shot.Width / 2 + 200 * s), (int)(shot.Height / 2 + 300 * s));
            int whiteInMargin = 0;
            for (int y = margin.Y0; y < margin.Y1; y++)
                for (int x = margin.X0; x < margin.X1; x++)
                    if (IsWhite(shot[x, y]) || IsDimmedWhite(shot[x, y])) whiteInMargin++;
            polaroid = whiteInMargin > margin.Width * margin.Height * 9 / 10;
        }
        Assert.True(polaroid, "the polaroid frame never showed");

        // The printable page waits for a grown-up: the parental gate, answered with the mouse.
        var pictures = Path.Combine(game.DataDir, "pictures");
        game.WaitFor(() => game.Log.Contains("Parental gate asks: ", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the gate's question");
        Assert.False(File.Exists(Path.Combine(pictures, "Cat.pdf")), "the page was written before the gate was answered");
        foreach (char c in ParentsCornerWindowTests.Answer(game.Log).ToString()) game.Tap(ParentsCornerWindowTests.Digit(game, c - '0'));
        game.WaitFor(() => File.Exists(Path.Combine(pictures, "Cat.png")) && File.Exists(Path.Combine(pictures, "Cat.pdf")),
            TimeSpan.FromSeconds(10), "the saved picture and its page");
        var saved = Screenshot.Load(Path.Combine(pictures, "Cat.png"));
        Assert.True(saved.Where(IsColoured).Count > 2000, "the saved picture does not show the coloured character");
        Assert.StartsWith("%PDF-", File.ReadAllText(Path.Combine(pictures, "Cat.pdf"))[..5]);

        // The mark of a finished character that the cards read: the thumbnail and its key.
        var thumbnail = Path.Combine(game.DataDir, "Assets", "Outputs", "Cat(Clone).png");
        Assert.True(File.Exists(thumbnail), "no thumbnail");
        var thumb = Screenshot.Load(thumbnail);
        Assert.True(thumb.Where(IsColoured).Count > 1000, "the thumbnail does not show the colours");
        // The window draws it on its GPU: the right way up, like the character on screen.
        var upright = Profile(framed, character, p => !p.Near(background, 16));
        var drawn = Profile(thumb, thumb.Bounds(p => p.R + p.G + p.B > 60)!.Value, p => p.R + p.G + p.B > 60);
        Assert.True(Correlation(upright, drawn) > Correlation(upright, drawn.Reverse().ToArray()),
            $"the thumbnail is upside down: rows {string.Join(",", drawn.Select(v => v.ToString("0.00")))} against {string.Join(",", upright.Select(v => v.ToString("0.00")))}");
        Assert.Equal(0, game.Stop());
        Assert.Contains("\"Cat(Clone)\"", File.ReadAllText(Path.Combine(game.DataDir, "config", "settings.json")));
    }
}
