using System.Text.Json;
using Pastelo.EndToEnd.Tests.Harness;
using Wemble.Pastelo2;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// A whole character in the real window with the mouse: the outline traced to the end, then every tool
/// of the palette and one of its options tried on an inner part.
/// </summary>
[Collection(ScreenCollection.Name)]
public class PaletteWindowTests(VirtualScreen screen)
{
    private const string Character = "One";

    private static readonly Rgb Background = new(255, 247, 229);

    private static bool IsWhite(Rgb p) => p.R >= 250 && p.G >= 250 && p.B >= 250;

    /// <summary>Window point of a palette slot at its resting place (reference units from the layout, y down).</summary>
    private static (int X, int Y) Slot(GameSession game, float xFromRight, float yFromBottom)
    {
        float k = game.Window.Height / 1008f;
        return ((int)MathF.Round(game.Window.Width - xFromRight * k), (int)MathF.Round(game.Window.Height - yFromBottom * k));
    }

    private static (int X, int Y) Tool(GameSession game, int i) =>
        Slot(game, PaletteLayout.ColumnWidth / 2 - 6, PaletteLayout.PaletteY + PaletteLayout.ToolY(i));

    private static (int X, int Y) Option(GameSession game, int index, int count) =>
        Slot(game, PaletteLayout.ColumnWidth + PaletteLayout.PanelWidth / 2,
            PaletteLayout.PaletteY + PaletteLayout.OptionY(index, count));

    /// <summary>Points deep inside the biggest white region left of the palette, apart from each other.</summary>
    private static List<(int X, int Y)> DeepWhite(Screenshot shot, int freeWidth, int count)
    {
        const int r = 14, step = 4;
        var deep = new List<(int X, int Y)>();
        for (int y = r; y < shot.Height - r; y += step)
            for (int x = r; x < freeWidth - r; x += step)
            {
                bool all = true;
                for (int dy = -r; dy <= r && all; dy += 7)
                    for (int dx = -r; dx <= r && all; dx += 7)
                        all = IsWhite(shot[x + dx, y + dy]);
                if (all) deep.Add((x, y));
            }
        Assert.True(deep.Count > 0, "no white inner part on screen");
        var cx = deep.Average(p => p.X);
        var cy = deep.Average(p => p.Y);
        var picks = new List<(int X, int Y)>();
        foreach (var p in deep.OrderBy(p => (p.X - cx) * (p.X - cx) + (p.Y - cy) * (p.Y - cy)))
        {
            if (picks.All(q => (p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y) >= 50 * 50)) picks.Add(p);
            if (picks.Count == count) break;
        }
        Assert.True(picks.Count == count, $"only {picks.Count} places to paint");
        return picks;
    }

    private static List<(int X, int Y)> Short((int X, int Y) p) => GameSession.Line((p.X - 10, p.Y), (p.X + 10, p.Y), 4);

    [ScreenFact]
    public void A_character_traced_to_the_end_takes_every_tool_of_the_palette()
    {
        using var game = GameSession.Launch(screen, "--character", Character);
        try
        {
            Run(game);
        }
        catch
        {
            KeepScreenshots(game);
            throw;
        }
        Assert.Equal(0, game.Stop());
    }

    private static void Run(GameSession game)
    {
        var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Wemble.Pastelo2.Content.ContentRoot.Find(), "characters", "numbers", Character, "character.json")));
        var pictures = manifest.RootElement.GetProperty("outlines").EnumerateArray().Select(o => o.GetProperty("name").GetString()!).ToList();
        var layers = Path.Combine(game.DataDir, "layers", manifest.RootElement.GetProperty("drawingPath").GetString()!);
        game.StepDelayMs = 30;
        foreach (var picture in pictures)
        {
            var shot = ColouringScreen.SettledPicture(game);
            game.Drag(ColouringScreen.LineWalk(shot, 14));
            game.WaitFor(() => File.Exists(Path.Combine(layers, picture + ".dat")), TimeSpan.FromSeconds(10), $"the layer file of {picture}");
        }
        // The inner parts come, the camera frames the whole character and the tools come back.
        Thread.Sleep(8000);
        int free = (int)(game.Window.Width - PaletteLayout.ReservedWidth * game.Window.Height / 1008f);
        var start = game.Screenshot();
        var spots = DeepWhite(start, free, 4);

        // Pencil, red: paint inside the part only, even when the stroke runs out of it.
        game.Tap(Tool(game, 0));
        Thread.Sleep(700);
        game.Tap(Option(game, 1, PaletteLayout.PencilColours.Length));
        Thread.Sleep(600);
        var outside = (Math.Max(spots[0].X - 400, 5), spots[0].Y);
        game.Drag(GameSession.Line(spots[0], outside, 20));
        var red = game.Screenshot();
        Assert.True(red[spots[0]] is { R: > 200, G: < 80, B: < 80 }, $"pencil: {red[spots[0]]}");
        int checkedOutside = 0;
        foreach (var p in GameSession.Line(spots[0], outside, 80))
            // The scene's background beyond the character (the part's soft edge may take a little paint).
            if (start[p].Near(Background, 10))
            {
                checkedOutside++;
                Assert.True(start[p].Near(red[p], 30), $"pencil painted outside the part at {p}: {start[p]} became {red[p]}");
            }
        Assert.True(checkedOutside > 10, $"the stroke crossed only {checkedOutside} background points");

        // Eraser: white again where the pencil went.
        game.Tap(Tool(game, 5));
        Thread.Sleep(700);
        game.Drag(Short(spots[0]));
        var erased = game.Screenshot();
        Assert.True(IsWhite(erased[spots[0]]), $"eraser left {erased[spots[0]]}");

        // Brush, blue.
        game.Tap(Tool(game, 1));
        Thread.Sleep(700);
        game.Tap(Option(game, 5, PaletteLayout.PencilColours.Length));
        Thread.Sleep(600);
        game.Drag(Short(spots[1]));
        var blue = game.Screenshot();
        Assert.True(blue[spots[1]] is { B: > 150, R: < 100, G: < 100 }, $"brush: {blue[spots[1]]}");

        // Pattern: more than one colour where the stroke went.
        game.Tap(Tool(game, 2));
        Thread.Sleep(700);
        game.Tap(Option(game, 1, 7));
        Thread.Sleep(600);
        game.Drag(Short(spots[2]));
        var pattern = game.Screenshot();
        var colours = Short(spots[2]).Select(p => pattern[p]).Where(c => !IsWhite(c)).Select(c => (c.R / 32, c.G / 32, c.B / 32)).Distinct().Count();
        Assert.True(colours >= 2, $"pattern: {colours} colours along the stroke");

        // Sticker: a picture appears around the tap.
        game.Tap(Tool(game, 4));
        Thread.Sleep(700);
        game.Tap(Option(game, 0, 8));
        Thread.Sleep(600);
        game.Tap(spots[3]);
        var sticker = game.Screenshot();
        int changed = 0;
        for (int dy = -20; dy <= 20; dy += 4)
            for (int dx = -20; dx <= 20; dx += 4)
                if (!IsWhite(sticker[spots[3].X + dx, spots[3].Y + dy])) changed++;
        Assert.True(changed > 15, $"sticker: {changed} of 121 points changed");

        // Bucket, its first option the rainbow: the reveal ends with the whole part filled.
        game.Tap(Tool(game, 3));
        Thread.Sleep(1000);
        game.Tap(spots[0]);
        Thread.Sleep(2500);
        var filled = game.Screenshot();
        var part = start.Where(IsWhite).Where(p => p.X < free).ToList();
        int coloured = part.Count(p => !IsWhite(filled[p]));
        Assert.True(coloured > part.Count / 4, $"bucket: {coloured} of {part.Count} white pixels were filled");
        Assert.False(IsWhite(filled[spots[0]]), $"bucket: {filled[spots[0]]} at the tap");

        // Bucket, green: the same part again, now green all over (a little lighter near the tap).
        game.Tap(Option(game, Array.IndexOf(PaletteLayout.BucketColours, "Green"), PaletteLayout.BucketColours.Length));
        Thread.Sleep(600);
        game.Tap(spots[0]);
        Thread.Sleep(2500);
        var green = game.Screenshot();
        var chosen = AnimateToolsBackground.BucketColors["Green"];
        var greenRgb = new Rgb(chosen.R, chosen.G, chosen.B);
        Assert.True(green[spots[0]].Near(greenRgb, 64), $"green bucket: {green[spots[0]]} at the tap");
        var rainbow = part.Where(p => !IsWhite(filled[p])).ToList();
        int greened = rainbow.Count(p => green[p].Near(greenRgb, 64));
        Assert.True(greened > rainbow.Count * 95 / 100, $"green bucket: {greened} of the {rainbow.Count} pixels of the part are green");
        // The other white parts stay white.
        var others = part.Where(p => IsWhite(filled[p])).ToList();
        int changedElsewhere = others.Count(p => !IsWhite(green[p]));
        Assert.True(changedElsewhere < others.Count / 100 + 10, $"green bucket: {changedElsewhere} of {others.Count} white pixels outside the part changed");
    }


    /// <summary>The screenshots of a failed run, kept beside the test results.</summary>
    private static void KeepScreenshots(GameSession game)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artefacts", "palette-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(game.WorkDir, "*.png")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        if (File.Exists(game.LogFile)) File.Copy(game.LogFile, Path.Combine(dir, "game.log"));
    }
}
