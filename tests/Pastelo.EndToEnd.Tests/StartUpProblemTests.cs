/*
 * Starts the real game executable on a virtual screen with a folder or content it cannot use, then
 * judges the finished run by its exit code, its error output and the files it left. Tests go
 * through Run, which sets the display and the content folder in the child's environment, and hand
 * the result to OurLines and NoStackTrace. Exit code 0 means the game played on, 64 a usage error
 * and 3 unusable content. Paths the tests create lie under one temporary folder, which Dispose
 * deletes.
 */
using System.Text.Json.Nodes;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// What the game says at start about folders it cannot use and content it cannot read: one plain line
/// naming the folder or file and what follows, never a stack trace or a crash report.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class StartUpProblemTests(VirtualScreen screen) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("pastelo-startup-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private GameExecutable.Result Run(IEnumerable<string> args, string? content = null) =>
        GameExecutable.Run(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = screen.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["PASTELO_CONTENT"] = content,
        });

    /// <summary>
    /// Tests demand a single line from this filter, so a repeated message fails, while error output
    /// that does not begin with "Pastelo" is ignored.
    /// </summary>
    private static string[] OurLines(GameExecutable.Result run) =>
        run.ErrorLines.Where(l => l.StartsWith("Pastelo", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Stack frames are looked for at the start of a line, so a message with "at " in its middle
    /// passes; the two phrases are looked for anywhere.
    /// </summary>
    private static void NoStackTrace(GameExecutable.Result run)
    {
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain("unexpected error", run.StandardError);
        Assert.DoesNotContain("Unhandled exception", run.StandardError);
    }

    /// <summary>
    /// The relative rows resolve against the work folder, where the test writes "file" first; the
    /// rooted one lies in /proc, where no ordinary folder can be created.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "is a file" },
        { "file/below", "lies under" },
        { "/proc/pastelo-cannot-be-here", "cannot be written" },
    };

    [ScreenTheory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_told_and_the_game_plays_without_keeping_anything(string folder, string why)
    {
        var file = Path.Combine(_work, "file");
        File.WriteAllText(file, "not a folder");
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(_work, folder);
        // The log lies outside the data folder, so it can be read although that folder is
        // unusable.
        var log = Path.Combine(_work, "game.log");

        var run = Run(["--data-dir", dataDir, "--frames", "30", "--character", "Lion", "--log", log]);

        Assert.Equal(0, run.ExitCode);
        NoStackTrace(run);
        var line = Assert.Single(OurLines(run));
        Assert.Contains(dataDir, line);
        Assert.Contains(why, line);
        Assert.Contains("will not be kept", line);
        Assert.Contains(line, File.ReadAllText(log));
        // The file standing in the folder's place must come through with its text unchanged.
        Assert.Equal("not a folder", File.ReadAllText(file));
        var logText = File.ReadAllText(log);
        Assert.Contains("Window ready", logText);
        // It played in a folder of its own, gone with the run.
        var kept = System.Text.RegularExpressions.Regex.Match(logText, "files kept in (\\S+)").Groups[1].Value;
        // Without a match the group is empty and this check fails, so a missing log line cannot
        // slip past the next check, which an empty path would pass.
        Assert.StartsWith(Path.GetTempPath(), kept);
        Assert.False(Directory.Exists(kept), $"{kept} is still there after the run");
    }

    [ScreenFact]
    public void An_empty_data_folder_is_a_usage_error()
    {
        var run = Run(["--data-dir", "", "--frames", "1"]);
        Assert.Equal(64, run.ExitCode);
        // This counts the whole error output, not just the game's own lines, so nothing else may
        // be printed.
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--data-dir needs a folder", line);
    }

    [ScreenFact]
    public void A_normal_run_logs_to_the_data_folder_and_keeps_the_runs_before()
    {
        var data = Path.Combine(_work, "data");
        // The runs follow one another on the same folder: three runs must leave three logs, the
        // current one and two numbered ones.
        for (int i = 0; i < 3; i++) Assert.Equal(0, Run(["--data-dir", data, "--frames", "2"]).ExitCode);

        var logs = Path.Combine(data, "logs");
        // Ordinal order puts digits before letters, so "pastelo.1.log" comes ahead of
        // "pastelo.log".
        Assert.Equal(["pastelo.1.log", "pastelo.2.log", "pastelo.log"], Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(logs), f => Assert.Contains("Window ready", File.ReadAllText(f)));
    }

    /// <summary>A copy of the top manifest and the shared assets, with one thing broken.</summary>
    private string BrokenContent(Action<JsonNode> breakIt)
    {
        // File.Copy refuses to overwrite, so this helper can run only once per test instance.
        var root = Path.Combine(_work, "content");
        var source = Path.Combine(GameExecutable.RepositoryRoot, "content");
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, f);
            if (rel.StartsWith("contact-sheets", StringComparison.Ordinal)) continue;
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, rel))!);
            File.Copy(f, Path.Combine(root, rel));
        }
        var assets = Path.Combine(root, "shared", "assets.json");
        var json = JsonNode.Parse(File.ReadAllText(assets))!;
        breakIt(json);
        File.WriteAllText(assets, json.ToJsonString());
        return root;
    }

    [ScreenFact]
    public void Damaged_content_is_told_plainly_without_a_crash_report()
    {
        var content = BrokenContent(j => j["brushes"] = new JsonArray("shared/brushes/none.png"));
        var data = Path.Combine(_work, "data");
        var run = Run(["--data-dir", data, "--frames", "1"], content);

        Assert.Equal(3, run.ExitCode);
        NoStackTrace(run);
        var line = Assert.Single(OurLines(run));
        Assert.Contains("content is damaged", line);
        // The message must name both the manifest and the key that was replaced.
        Assert.Contains("shared/assets.json: brushes", line);
        Assert.False(Directory.Exists(Path.Combine(data, "crash")), "a crash report was written for damaged content");
    }

    [ScreenFact]
    public void Missing_content_is_told_plainly()
    {
        // Nothing creates "nowhere", so the content folder does not exist; the message must also
        // name the variable that pointed there.
        var run = Run(["--frames", "1"], Path.Combine(_work, "nowhere"));
        Assert.Equal(3, run.ExitCode);
        NoStackTrace(run);
        var line = Assert.Single(OurLines(run));
        Assert.Contains("cannot find its pictures and sounds", line);
        Assert.Contains("PASTELO_CONTENT", line);
    }
}
