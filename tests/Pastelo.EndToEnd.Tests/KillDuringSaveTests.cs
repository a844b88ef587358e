using System.Text.Json;
using Pastelo.EndToEnd.Tests.Harness;
using Wemble.Pastelo2;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// The game killed with SIGKILL again and again around its saves (a bucket tap completes a picture
/// and saves its layer a moment later), all runs sharing one data folder.
/// </summary>
public sealed class KillLoop : IDisposable
{
    public const int Kills = 24;
    public string DataDir { get; } = Directory.CreateTempSubdirectory("pastelo-kill-").FullName;
    public List<string> Notes { get; } = [];
    private bool _done;

    /// <summary>Runs the loop once for the tests that look at what it left.</summary>
    public void Run(VirtualScreen screen)
    {
        if (_done) return;
        _done = true;
        var random = new Random(20261223);
        for (int i = 0; i < Kills; i++)
        {
            using var game = GameSession.Launch(screen, "--character", "Cat", "--tool", "bucket", "--data-dir", DataDir);
            var shot = ColouringScreen.SettledPicture(game);
            var line = shot.Where(ColouringScreen.IsLine);
            game.StepDelayMs = 20;
            game.Tap(line[random.Next(line.Count)]);
            // The reveal takes about a second before the save: kill before, during and after it.
            Thread.Sleep(random.Next(0, 2500));
            game.KillHard();
            Notes.Add($"kill {i + 1}: exit {game.ExitCode}, {LayerFiles().Count} layer files, {TemporaryFiles().Count} temporary files");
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
public class KillDuringSaveTests(VirtualScreen screen, KillLoop loop) : IClassFixture<KillLoop>
{
    [ScreenFact]
    public void Every_layer_file_and_the_settings_are_readable_after_kills_around_saves()
    {
        loop.Run(screen);
        var files = loop.LayerFiles();
        Assert.True(files.Count > 0, "no layer was ever saved:\n" + string.Join('\n', loop.Notes));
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
