using System.Text;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The parents' colouring pages in the real window: through the gate, the list of characters, a page saved twice.</summary>
[Collection(ScreenCollection.Name)]
public class ColouringPagesWindowTests(VirtualScreen screen)
{
    private static (int X, int Y) At(GameSession game, float x, float y) => ParentsCornerWindowTests.FromCentre(game, x, y);

    /// <summary>The centre of a tile of the list: six columns 175 reference pixels apart, rows from 200 down.</summary>
    private static (int X, int Y) Tile(GameSession game, int slot) => At(game, (slot % 6 - 2.5f) * 175, 200 - slot / 6 * 175);

    /// <summary>Anything but the tile's white and the panel's cream: an icon's lines and colours.</summary>
    private static bool IsDrawn(Rgb p) => Math.Min(p.R, Math.Min(p.G, p.B)) < 200;

    private static int Changed(Screenshot a, Screenshot b, PixelBox box)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                if (!a[x, y].Near(b[x, y], 24)) n++;
        return n;
    }

    private static void WaitLog(GameSession game, string text, int seconds = 10) =>
        game.WaitFor(() => game.Log.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds), $"'{text}' in the log");

    [ScreenFact]
    public void A_grown_up_saves_a_characters_colouring_page_from_the_parents_corner()
    {
        var data = Directory.CreateTempSubdirectory("pastelo-e2e-pages-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "config"));
            File.WriteAllText(Path.Combine(data, "config", "settings.json"), "{\"ints\":{\"Privacy\":1}}");
            using var game = GameSession.Launch(screen, "--data-dir", data, "--scene", "MainSelection");
            WaitLog(game, "Mode screen shown", 20);
            // The strip's preview slide lasts 2 s.
            Thread.Sleep(3200);
            var modes = game.Screenshot();
            game.Tap(At(game, 896 - 110, 504 - 90));
            WaitLog(game, "Parental gate asks: What is", 5);
            foreach (char c in ParentsCornerWindowTests.Answer(game.Log).ToString()) game.Tap(ParentsCornerWindowTests.Digit(game, c - '0'));
            WaitLog(game, "Parents' corner opened", 5);
            var corner = game.Screenshot();

            // The button under "Open Pictures folder" in the right-hand column.
            game.Tap(At(game, 380, 30 - 240));
            WaitLog(game, "Colouring pages shown: 16 characters", 5);
            var list = game.Screenshot(settleMs: 400);
            // Sixteen tiles, each with its coloured card icon where the parents' panel was.
            float s = game.Window.Height / 1008f;
            for (int slot = 0; slot < 16; slot++)
            {
                var (x, y) = Tile(game, slot);
                var box = new PixelBox(x - (int)(50 * s), y - (int)(50 * s), x + (int)(50 * s), y + (int)(50 * s));
                int coloured = 0;
                for (int py = box.Y0; py < box.Y1; py++)
                    for (int px = box.X0; px < box.X1; px++)
                        if (IsDrawn(list[px, py])) coloured++;
                Assert.True(coloured > box.Width * box.Height / 20, $"tile {slot} at {(x, y)} shows no icon ({coloured} drawn pixels)");
            }
            Assert.True(Changed(corner, list, new PixelBox(0, 0, list.Width, list.Height)) > list.Width * list.Height / 10, "the list did not open");

            // Cat, the second tile: its page goes to the Pictures folder and the panel says so.
            var pictures = Path.Combine(data, "pictures");
            var first = Path.Combine(pictures, "Cat-outline.pdf");
            game.Tap(Tile(game, 1));
            game.WaitFor(() => game.Log.Contains("Colouring page of Cat saved to " + first, StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the page");
            var saved = game.Screenshot(settleMs: 300);
            var message = new PixelBox((int)(saved.Width / 2 - 650 * s), (int)(saved.Height / 2 + 275 * s), (int)(saved.Width / 2 + 650 * s), (int)(saved.Height / 2 + 385 * s));
            Assert.True(Changed(list, saved, message) > 500, "the message under the tiles did not change");
            var bytes = File.ReadAllBytes(first);
            Assert.StartsWith("%PDF-", Encoding.Latin1.GetString(bytes[..8]));

            // Again: a new file beside the first, which stays as it was.
            game.Tap(Tile(game, 1));
            var second = Path.Combine(pictures, "Cat-outline-2.pdf");
            game.WaitFor(() => File.Exists(second) && game.Log.Contains("saved to " + second, StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the second page");
            Assert.Equal(bytes, File.ReadAllBytes(first));

            // Closed with its cross, then the corner with its own.
            game.Tap(At(game, 640, 380));
            game.Tap(At(game, 700, 380));
            var closed = game.Screenshot();
            // The mode screen's sky again where the panels were.
            var side = At(game, 700, 330);
            Assert.True(closed[side].Near(modes[side], 20), $"the corner is still shown at {side}: {closed[side]}");
            Assert.Equal(0, game.Stop());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
