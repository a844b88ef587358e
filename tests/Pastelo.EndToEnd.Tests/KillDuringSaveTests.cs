using System.Diagnostics;
using System.Text.Json;
using Pastelo.EndToEnd.Tests.Harness;
using Wemble.Pastelo2;
using Xunit.Abstractions;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// The game killed with SIGKILL again and again around its saves (a bucket tap completes a picture
/// and saves its layer a moment later), all runs sharing one data folder.
/// </summary>
public sealed class KillLoop : IDisposable
{
    public const int Kills = 24;
    /// <summary>The first runs measure how long a tap takes to be saved.</summary>
    const int Calibrations = 3;
    public string DataDir { get; } = Directory.CreateTempSubdirectory("pastelo-kill-").FullName;
    public List<string> Notes { get; } = [];
    /// <summary>Runs in which a layer file was written before the kill.</summary>
    public int RunsThatSaved { get; private set; }
    private bool _done;

    /// <summary>Runs the loop once for the tests that look at what it left.</summary>
    public void Run(VirtualScreen screen)
    {
        if (_done) return;
        _done = true;
        var random = new Random(20261223);
        var latencies = new List<double>();
        for (int i = 0; i < Kills; i++)
        {
            var before = LayerFiles().ToDictionary(f => f, File.GetLastWriteTimeUtc);
            bool Saved() => LayerFiles().Any(f => !before.TryGetValue(f, out var t) || File.GetLastWriteTimeUtc(f) != t);
            using var game = GameSession.Launch(screen, "--character", "Cat", "--tool", "bucket", "--data-dir", DataDir);
            var shot = ColouringScreen.SettledPicture(game);
            var line = shot.Where(ColouringScreen.IsLine);
            game.StepDelayMs = 20;
            game.Tap(line[random.Next(line.Count)]);
            var clock = Stopwatch.StartNew();
            string when;
            if (i < Calibrations)
            {
                // Learn how long the tap takes to reach the disk, killing right after it did.
                while (!Saved() && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
                latencies.Add(clock.Elapsed.TotalMilliseconds);
                when = $"{clock.Elapsed.TotalMilliseconds:0} ms, as it saved";
            }
            else
            {
                // Anywhere from the tap to twice the usual time of the save: before, during and after it.
                double at = random.NextDouble() * 2 * latencies.Order().ElementAt(latencies.Count / 2);
                while (clock.Elapsed.TotalMilliseconds < at) Thread.SpinWait(100);
                when = $"{at:0} ms";
            }
            game.KillHard();
            bool saved = Saved();
            if (saved) RunsThatSaved++;
            Notes.Add($"kill {i + 1} at {when}: exit {game.ExitCode}, {(saved ? "saved" : "no save")}, {LayerFiles().Count} layer files, {TemporaryFiles().Count} temporary files");
        }
    }

    public List<string> LayerFiles() => Directory.Exists(Layers) ? Directory.GetFiles(Layers, "*.dat", SearchOption.AllDirectories).ToList() : [];

    public List<string> TemporaryFiles() => Directory.GetFiles(DataDir, "*.tmp", SearchOption.AllDirectories).ToList();

    private string Layers => Path.Combine(DataDir, GameFolders.Layers);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[Collection(ScreenCollection.Name)]
public class KillDuringSaveTests(VirtualScreen screen, KillLoop loop, ITestOutputHelper output) : IClassFixture<KillLoop>
{
    [ScreenFact]
    public void Every_layer_file_and_the_settings_are_readable_after_kills_around_saves()
    {
        loop.Run(screen);
        foreach (var note in loop.Notes) output.WriteLine(note);
        var files = loop.LayerFiles();
        // Kills fell both before and after the save: the loop really was around saves.
        Assert.True(loop.RunsThatSaved >= KillLoop.Kills / 4 && loop.RunsThatSaved < KillLoop.Kills,
            $"{loop.RunsThatSaved} of {KillLoop.Kills} runs saved:\n" + string.Join('\n', loop.Notes));
        foreach (var f in files)
            Assert.True(SaveData.FromBytes(File.ReadAllBytes(f), out var problem) is not null, $"{f} cannot be read: {problem}");
        var settings = Directory.GetFiles(loop.DataDir, "settings.json", SearchOption.AllDirectories);
        foreach (var s in settings) JsonDocument.Parse(File.ReadAllText(s)).Dispose();
    }

    [ScreenFact]
    public void The_next_start_leaves_no_temporary_file_of_an_interrupted_save()
    {
        loop.Run(screen);
        // What a kill in the middle of a write leaves (the temporary file beside its target), planted
        // too so the start's clean-up is tested whether or not a kill above fell inside a write.
        var layerDir = Path.Combine(loop.DataDir, GameFolders.Layers, "Cat");
        Directory.CreateDirectory(layerDir);
        File.WriteAllBytes(Path.Combine(layerDir, ".Cat_Head.dat.999999.tmp"), new byte[4096]);
        var configDir = Path.Combine(loop.DataDir, "config");
        Directory.CreateDirectory(configDir);
        File.WriteAllText(Path.Combine(configDir, ".settings.json.999999.tmp"), "{\"Compl");
        using (var game = GameSession.Launch(screen, "--character", "Cat", "--data-dir", loop.DataDir))
        {
            ColouringScreen.SettledPicture(game);
            Assert.Equal(0, game.Stop());
        }
        Assert.True(loop.TemporaryFiles().Count == 0,
            $"left after the next start: {string.Join(", ", loop.TemporaryFiles())}\n{string.Join('\n', loop.Notes)}");
    }
}
