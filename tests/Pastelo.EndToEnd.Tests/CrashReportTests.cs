/*
 * Makes the real game fail on purpose with --demo-crash and checks what is left behind: exit code
 * 1, one line of its own on the error output and one report file under the data directory.
 */
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

[Collection(ScreenCollection.Name)]
public class CrashReportTests(VirtualScreen screen)
{
    [ScreenFact]
    public void AnUnhandledErrorWritesAReportAndOneLineAndExitsWithOne()
    {
        var data = Directory.CreateTempSubdirectory("pastelo-crash-").FullName;
        try
        {
            var run = GameExecutable.Run(["--demo-crash", "--data-dir", data],
                new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            // Only lines starting with Pastelo are counted, so error output from other sources
            // does not fail the test.
            var ours = Assert.Single(run.ErrorLines, l => l.StartsWith("Pastelo", StringComparison.Ordinal));
            Assert.Contains("unexpected error", ours);
            Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("at ", StringComparison.Ordinal));
            // The data directory is new for this run, so a single file here must be this crash's
            // report.
            var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crash")));
            Assert.Contains(report, ours);
            var text = File.ReadAllText(report);
            Assert.Contains("InvalidOperationException: failing on purpose", text);
            Assert.Contains("Pastelo.Program", text);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
