using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// The real game with no options on a fresh data folder: privacy notice, intro, modes, cards, colouring
/// and back, driven with the mouse. Window pixels: the screens are laid out on 1792 × 1008 reference
/// units scaled to the 1280 × 720 window (so one unit is 1280 / 1792 pixels), centre at (640, 360).
/// </summary>
[Collection(ScreenCollection.Name)]
public class StartToColouringTests(VirtualScreen screen)
{
    private const float Unit = 1280f / 1792f;

    /// <summary>A point given in reference units from the window's centre, y up.</summary>
    private static (int X, int Y) FromCentre(float x, float y) => ((int)MathF.Round(640 + x * Unit), (int)MathF.Round(360 - y * Unit));

    /// <summary>A point given in reference units from the window's top-left corner, y down.</summary>
    private static (int X, int Y) FromTopLeft(float x, float y) => ((int)MathF.Round(x * Unit), (int)MathF.Round(y * Unit));

    private static int Count(Screenshot shot, Func<Rgb, bool> match) => shot.Where(match).Count;

    private static void WaitLog(GameSession game, string text, int seconds = 20) =>
        game.WaitFor(() => game.Log.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds), $"'{text}' in the log");

    /// <summary>Keeps the pictures of a failed run beside the test results.</summary>
    private static void Keep(GameSession game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "e2e-artefacts", name);
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(game.WorkDir, "*.png")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), overwrite: true);
        File.WriteAllText(Path.Combine(dir, "game.log"), game.Log);
    }

    [ScreenFact]
    public void FromTheNoticeThroughTheIntroModesAndCardsToColouringAndBack()
    {
        using var game = GameSession.Launch(screen);
        GameSession? second = null;
        try
        {
            WaitLog(game, "privacy notice shown");
            var notice = game.Screenshot(settleMs: 400);
            // The notice panel: its white inside and its orange frame around the centre.
            Assert.True(Count(notice, p => p.Near(new Rgb(255, 255, 255), 6)) > 100_000, "no white notice panel");
            Assert.True(Count(notice, p => p.Near(new Rgb(0xFF, 0x9E, 0x5E), 10)) > 5_000, "no orange panel frame");

            game.Tap(FromCentre(0, -180 + 10));
            WaitLog(game, "intro Phone playing");
            var settings = Path.Combine(game.DataDir, "config", "settings.json");
            // The settings are written at the end of the frame that stored the acceptance.
            game.WaitFor(() => File.Exists(settings) && File.ReadAllText(settings).Contains("\"Privacy\": 1", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the stored acceptance");
            // The skip button shows half-way through the clip; skip then.
            Thread.Sleep(2600);
            var intro = game.Screenshot();
            game.Tap(FromCentre(896 - 130, -504 + 130));
            WaitLog(game, "Mode screen shown", 10);
            Assert.False(game.Log.Contains("intro over", StringComparison.Ordinal) && intro is null);

            // The strip's preview slide lasts 2 s, then it settles on its first page.
            Thread.Sleep(3200);
            var modes = game.Screenshot();
            Assert.True(Count(modes, p => p.Near(new Rgb(0xFF, 0xB3, 0x47), 12)) > 4_000, "no mode button frames on the mode screen");
            // The middle button of the first page is the second mode (vehicles).
            game.Tap(FromCentre(0, 15));
            WaitLog(game, "Character cards shown: mode 1", 10);
            Thread.Sleep(800);
            var cards = game.Screenshot();
            Assert.True(Count(cards, p => p.Near(new Rgb(0x7C, 0xC6, 0xFF), 12)) > 3_000, "no card frames on the card screen");

            // Scroll the grid up as far as it goes (62 units: two rows of 380 with their gaps in a 758-unit view).
            game.Drag(GameSession.Line(FromCentre(0, -150), FromCentre(0, -30), 8));
            Thread.Sleep(300);
            // The first card of the first row: its centre 230 + 20 + 190 − 62 units below the top, 420 left of the middle.
            game.Tap(FromCentre(-420, 504 - 230 - 210 + 62));
            game.WaitFor(() => game.Uploads("OutlineCanvas canvas").Count > 0, TimeSpan.FromSeconds(15), "the colouring scene's canvas");
            Assert.Contains("Card '1' chosen: Car", game.Log);
            Thread.Sleep(1500);
            game.Screenshot();

            // Home, top right of the colouring scene.
            int cardsBefore = CountOf(game.Log, "Character cards shown");
            game.Tap((1280 - (int)(110 * Unit), (int)(110 * Unit)));
            game.WaitFor(() => CountOf(game.Log, "Character cards shown") > cardsBefore, TimeSpan.FromSeconds(10), "the cards again");
            var back = game.Log.Split('\n').Last(l => l.Contains("Character cards shown", StringComparison.Ordinal));
            Assert.Contains("mode 1, grid at 62", back);
            Thread.Sleep(800);
            game.Screenshot();
            Assert.Equal(0, game.Stop());

            // A second start with the same data: no notice, straight into the intro.
            second = GameSession.Launch(screen, "--data-dir", game.DataDir);
            WaitLog(second, "intro Phone playing");
            Assert.DoesNotContain("privacy notice shown", second.Log);
            Assert.Equal(0, second.Stop());
        }
        catch
        {
            Keep(game, nameof(FromTheNoticeThroughTheIntroModesAndCardsToColouringAndBack));
            if (second is not null) Keep(second, nameof(FromTheNoticeThroughTheIntroModesAndCardsToColouringAndBack) + "-second");
            throw;
        }
        finally
        {
            second?.Dispose();
        }
    }

    private static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
