/*
 * Tests LogFiles.OpenRotated on real files: the order of rotation, the size cap and the null
 * result when the folder cannot be created. xUnit makes a new instance for each test, so each
 * starts with an empty folder.
 */
namespace Pastelo.EndToEnd.Tests;

public sealed class LogFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pastelo-logs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Run(string text, long cap = LogFiles.MaxChars)
    {
        // Opening rotates the older logs; disposing closes the file before the next run moves it.
        using var w = LogFiles.OpenRotated(_dir, cap)!;
        w.WriteLine(text);
    }

    [Fact]
    public void Each_run_moves_the_older_logs_back_and_only_the_last_five_are_kept()
    {
        for (int run = 1; run <= 7; run++) Run($"run {run}");

        Assert.Equal(["pastelo.1.log", "pastelo.2.log", "pastelo.3.log", "pastelo.4.log", "pastelo.log"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("run 7", File.ReadAllText(Path.Combine(_dir, LogFiles.Current)).Trim());
        // After seven runs the current log holds run 7, Older(1) run 6 and Older(4) run 3; runs 1
        // and 2 are gone.
        for (int n = 1; n <= 4; n++) Assert.Equal($"run {7 - n}", File.ReadAllText(Path.Combine(_dir, LogFiles.Older(n))).Trim());
    }

    [Fact]
    public void A_run_writes_up_to_its_cap_and_says_where_it_stopped()
    {
        using (var w = LogFiles.OpenRotated(_dir, 100)!)
            for (int i = 0; i < 50; i++) w.WriteLine($"line {i}");
        var lines = File.ReadAllLines(Path.Combine(_dir, LogFiles.Current)).Where(l => l.Length > 0).ToArray();
        Assert.Equal("line 0", lines[0]);
        Assert.Contains("reached 100 characters", lines[^1]);
        // Uncapped there would be 50 lines; 100 characters hold about 13 of these.
        Assert.True(lines.Length < 20, $"{lines.Length} lines written past a cap of 100 characters");
    }

    [Fact]
    public void A_logs_folder_that_cannot_be_made_gives_no_log_and_no_error()
    {
        // A plain file in the parent's place makes creating the folder fail whatever the user's
        // permissions.
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        Assert.Null(LogFiles.OpenRotated(Path.Combine(file, "logs")));
    }
}
