using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// A character coloured to the end in the real window, then its stage, the way back, and the save to
/// the gallery: the picture and its page in the pictures folder, the thumbnail among the game's files,
/// and that thumbnail on the character's card once Home leads back to the cards.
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

    private static readonly Rgb BackBlue = new(100, 181, 246);

    /// <summary>The blue of the stage's back button, undimmed, beside its white arrow.</summary>
    private static bool BackButtonShown(Screenshot shot)
    {
        var (x, y) = Button(shot, 115, 115);
        return shot[x - (int)(55 * shot.Height / 1008f), y].Near(BackBlue, 20);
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

        // Back to painting once the polaroid has dropped away, then Home: the cards of the animals, where
        // Cat's card now wears the thumbnail.
        game.WaitFor(() => BackButtonShown(game.Screenshot(settleMs: 100)), TimeSpan.FromSeconds(10), "the stage's buttons after the save");
        game.Tap(Button(stage, 115, 115));
        var again = game.Screenshot(settleMs: 2500);
        game.Tap(Button(again, 110, 110, right: true));
        game.WaitFor(() => game.Log.Contains("Character cards shown: mode 0", StringComparison.Ordinal), TimeSpan.FromSeconds(15), "the character cards");
        // The grid's cards grow in and the mode card slides to the middle.
        var cards = game.Screenshot(settleMs: 2500);
        double onCat = ThumbnailMatch(cards, thumb, CardCentre(game, 1));
        double onLion = ThumbnailMatch(cards, thumb, CardCentre(game, 0));
        Assert.True(onCat > 0.8, $"Cat's card does not show the thumbnail: {onCat:P0} of its coloured pixels match ({cards.File})");
        Assert.True(onLion < 0.3, $"the unfinished Lion's card matches the thumbnail too: {onLion:P0}, the comparison tells nothing");

        Assert.Equal(0, game.Stop());
        Assert.Contains("\"Cat(Clone)\"", File.ReadAllText(Path.Combine(game.DataDir, "config", "settings.json")));
    }

    /// <summary>
    /// The centre of a card of the first row on the cards screen, the grid scrolled to its top: three
    /// columns 420 reference pixels apart, the row's centre 230 + 20 + 190 below the top.
    /// </summary>
    private static (int X, int Y) CardCentre(GameSession game, int column) =>
        ParentsCornerWindowTests.FromCentre(game, (column - 1) * 420, 504 - 230 - 20 - 190);

    /// <summary>
    /// Of the thumbnail's coloured pixels inside even patches (edges blur when scaled), the share whose
    /// colour shows at its place on screen when the thumbnail is fitted, as a card fits it, into 86 % of a
    /// 380-pixel card around <paramref name="centre"/>.
    /// </summary>
    private static double ThumbnailMatch(Screenshot screen, Screenshot thumb, (int X, int Y) centre)
    {
        float box = 380 * 0.86f * screen.Height / 1008f;
        float k = MathF.Min(box / thumb.Width, box / thumb.Height);
        int reach = (int)MathF.Ceiling(2 / k);
        int compared = 0, matched = 0;
        for (int y = reach; y < thumb.Height - reach; y += reach)
            for (int x = reach; x < thumb.Width - reach; x += reach)
            {
                var p = thumb[x, y];
                if (!IsColoured(p) || !p.Near(thumb[x - reach, y], 10) || !p.Near(thumb[x + reach, y], 10)
                    || !p.Near(thumb[x, y - reach], 10) || !p.Near(thumb[x, y + reach], 10)) continue;
                int sx = (int)MathF.Round(centre.X + (x - thumb.Width / 2f) * k), sy = (int)MathF.Round(centre.Y + (y - thumb.Height / 2f) * k);
                compared++;
                if (screen[sx, sy].Near(p, 40)) matched++;
            }
        Assert.True(compared > 200, $"only {compared} even coloured patches in the thumbnail");
        return matched / (double)compared;
    }
}
