/*
 * Checks which leftover temporary files are deleted, by planting files in a private folder and
 * then either starting an engine on it or calling AtomicFile.RemoveLeftovers directly. A leftover
 * is recognised by its whole name: a leading dot, the target's name, a process id and .tmp. The id
 * decides whether the writer may still be at work.
 */
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests never share this folder and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pastelo-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // No process has this id (ids stop far below it), like a game killed in the middle of a save.
    private const int GonePid = 2_000_000_000;

    private string Put(string relative, string content = "half a save")
    {
        var file = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        return file;
    }

    [Fact]
    public void The_temporary_files_of_interrupted_saves_are_removed_when_the_engine_starts_and_nothing_else_is()
    {
        var settingsTemp = Put($"config/.settings.json.{GonePid}.tmp");
        var layerTemp = Put($"layers/Lion/.Lion_Head.dat.{GonePid}.tmp");
        var thumbTemp = Put($"Assets/Outputs/.Lion.png.{GonePid}.tmp");
        var galleryTemp = Put($"pictures/.Pastelo_Lion_1.png.{GonePid}.tmp");
        // Each of the next four breaks one condition: a live process id, a finished file, no
        // process id, or no leading dot.
        var thisProcess = Put($"layers/Lion/.Lion_Body.dat.{Environment.ProcessId}.tmp");
        var layer = Put("layers/Lion/Lion_Head.dat", "a whole layer");
        var notOurs = Put("layers/Lion/.notes.tmp");
        var otherName = Put($"layers/Lion/Lion_Head.dat.{GonePid}.tmp");

        // Constructing the host is enough to trigger the cleaning; no frame is stepped.
        using (var host = new HeadlessHost(dataDir: _dir)) { }

        Assert.All(new[] { settingsTemp, layerTemp, thumbTemp, galleryTemp }, f => Assert.False(File.Exists(f), f));
        Assert.All(new[] { layer, notOurs, otherName, thisProcess }, f => Assert.True(File.Exists(f), f));
        Assert.Equal("a whole layer", File.ReadAllText(layer));
    }

    [Fact]
    public void A_temporary_file_of_a_running_process_is_left_alone()
    {
        // Process 1 runs as long as the machine does.
        var busy = Put(".settings.json.1.tmp");

        Assert.Equal(0, AtomicFile.RemoveLeftovers(_dir, 0));
        Assert.True(File.Exists(busy));
    }

    [Fact]
    public void Cleaning_does_not_follow_a_link_out_of_the_folder()
    {
        var outside = Path.Combine(_dir, "outside");
        var victim = Put($"outside/.precious.{GonePid}.tmp");
        Directory.CreateDirectory(Path.Combine(_dir, "data", "layers"));
        // The link sits where a real layer folder would be, so a search that followed it would
        // reach the victim and return 1.
        Directory.CreateSymbolicLink(Path.Combine(_dir, "data", "layers", "Lion"), outside);

        Assert.Equal(0, AtomicFile.RemoveLeftovers(Path.Combine(_dir, "data"), 3));
        Assert.True(File.Exists(victim));
    }
}
