using System.Text.Json.Nodes;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The grown-ups' corner and the colour-it-for-me clip in the real window, with the mouse.</summary>
[Collection(ScreenCollection.Name)]
public class ParentsCornerWindowTests(VirtualScreen screen)
{
    /// <summary>Window pixel of a point given in reference units from the screen's centre (y up); the UI scales by height / 1008.</summary>
    internal static (int X, int Y) FromCentre(GameSession game, float x, float y)
    {
        float s = game.Window.Height / 1008f;
        return ((int)MathF.Round(game.Window.Width / 2f + x * s), (int)MathF.Round(game.Window.Height / 2f - y * s));
    }

    /// <summary>A digit button of the gate: two rows of five under the question.</summary>
    internal static (int X, int Y) Digit(GameSession game, int d) => FromCentre(game, -340 + d % 5 * 170, -90 - d / 5 * 170);

    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    internal static int Answer(string log)
    {
        var line = log.Split('\n').Last(l => l.Contains("Parental gate asks: ", StringComparison.Ordinal));
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int a = Array.IndexOf(Words, words[^3]), b = Array.IndexOf(Words, words[^1].TrimEnd('?', '\r'));
        Assert.True(a >= 6 && b >= 6, $"cannot read the question in: {line}");
        return a * b;
    }

    private static JsonObject Settings(string configDir) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(configDir, "settings.json")))!;

    [ScreenFact]
    public void The_parents_corner_opens_through_the_gate_and_keeps_the_language_and_music_choices()
    {
        // A game whose notice was accepted on an earlier run: the intro, skipped, then the mode screen.
        var data = Directory.CreateTempSubdirectory("pastelo-e2e-parents-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), "{\"ints\":{\"Privacy\":1}}");
        using var game = GameSession.Launch(screen, "--data-dir", data);
        game.WaitFor(() => game.Log.Contains("Start-up screen: intro", StringComparison.Ordinal), TimeSpan.FromSeconds(20), "the intro");
        // The skip button shows half-way through the clip, at the bottom right.
        Thread.Sleep(2600);
        game.Tap(FromCentre(game, 896 - 130, -504 + 130));
        game.WaitFor(() => game.Log.Contains("Mode screen shown", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the mode screen");
        // The strip's preview slide lasts 2 s.
        Thread.Sleep(3200);
        var before = game.Screenshot();
        // The parents' button at the top right of the mode screen.
        game.Tap(FromCentre(game, 896 - 110, 504 - 90));
        game.WaitFor(() => game.Log.Contains("Parental gate asks: What is", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the gate's question");
        int answer = Answer(game.Log);
        foreach (char c in answer.ToString()) game.Tap(Digit(game, c - '0'));
        game.WaitFor(() => game.Log.Contains("Parents' corner opened", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the parents' panel");
        var open = game.Screenshot();
        // The panel is larger than the gate: it shows where the mode screen's sky was, above the strip.
        var side = FromCentre(game, 700, 330);
        Assert.False(open[side].Near(before[side], 20), $"no panel at {side}: {open[side]}");

        // French, then the music off, then close.
        game.Tap(FromCentre(game, 380 + 140, 170));
        game.Tap(FromCentre(game, -420 + 200, 240));
        var changed = game.Screenshot();
        game.Tap(FromCentre(game, 700, 380));
        var closed = game.Screenshot();
        Assert.True(closed[side].Near(before[side], 20), $"the panel is still shown at {side}: {closed[side]}");
        Assert.NotEqual(open.Where(p => p.R < 90 && p.G < 80 && p.B < 110).Count, changed.Where(p => p.R < 90 && p.G < 80 && p.B < 110).Count);
        Assert.Equal(0, game.Stop());

        var settings = Settings(Path.Combine(data, "config"));
        Assert.Equal("fr", (string?)settings["strings"]?["Language"]);
        Assert.Equal(0, (int?)settings["ints"]?["BackGround"]);
    }

    [ScreenFact]
    public void The_skip_plays_the_clip_and_the_picture_colours_itself()
    {
        var data = Directory.CreateTempSubdirectory("pastelo-e2e-skip-").FullName;
        var config = Path.Combine(data, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "remote-config.json"), "{\"SkipRewardTest\":\"1\"}");
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"ints\":{\"RewardVideoTest\":1}}");
        using var game = GameSession.Launch(screen, "--character", "Lion", "--data-dir", data);
        var first = ColouringScreen.SettledPicture(game);
        int lineBefore = first.Where(ColouringScreen.IsLine).Count;

        // The skip button sits at the top right, left of the home button.
        float s = game.Window.Height / 1008f;
        game.Tap(((int)MathF.Round(game.Window.Width - 275 * s), (int)MathF.Round(111 * s)));
        Thread.Sleep(1300);
        game.Tap(FromCentre(game, 0, -170));
        game.WaitFor(() => game.Log.Contains("Show Rewarded  Video Low", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the clip");
        var clip = game.Screenshot(settleMs: 600);
        // Full screen: the clip's own background covers the colouring scene, corner to corner.
        var paper = new Rgb(255, 244, 214);
        Assert.True(clip[(5, game.Window.Height - 5)].Near(paper, 16) && clip[(game.Window.Width / 2, game.Window.Height - 5)].Near(paper, 16),
            $"no clip on screen: {clip[(5, game.Window.Height - 5)]}");
        game.WaitFor(() => game.Log.Contains("Rewarded ad granted a reward", StringComparison.Ordinal), TimeSpan.FromSeconds(15), "the reward at the clip's end");

        var layer = Path.Combine(data, "layers", "Lion", "Lion_Mane.dat");
        game.WaitFor(() => File.Exists(layer), TimeSpan.FromSeconds(30), "the automatically coloured first picture");
        // Picture after picture colours itself, until no dark outline is left on screen.
        int left = lineBefore;
        game.WaitFor(() => (left = game.Screenshot(settleMs: 500).Where(ColouringScreen.IsLine).Count) < lineBefore / 10,
            TimeSpan.FromSeconds(60), "the whole outline coloured");
        Assert.True(left < lineBefore / 10, $"the outline still shows: {left} of {lineBefore} pixels");
        Assert.Equal(0, game.Stop());
    }
}
