/*
 * Checks the command line at two levels. The theories call CommandLine.Parse directly, which
 * yields either options or an error message, with null for the other. The facts start the game as
 * a separate process without a display and check its exit code and output: 0 for help, 2 for a
 * missing display, 64 for a bad option.
 */
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each expected text starts with a size because 1280x720 applies when none is given. The rows
    /// also cover an upper-case X in the size and a negative seed, which must be read as a value
    /// although it starts with a dash.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        { ["--size", "800x600"], "size 800 600" },
        { ["--size", "1920X1080", "--fullscreen"], "size 1920 1080 fullscreen" },
        { ["--seed", "-42", "--frames", "3", "--time-scale", "0.25"], "size 1280 720 seed -42 frames 3 speed 0.25" },
        { ["--scene", "GamePlay", "--character", "Lion", "--tool", "bucket"], "size 1280 720 scene GamePlay character Lion tool bucket" },
        { ["--log", "run.log", "--data-dir", "/tmp/p", "--screenshot-at-exit", "end.png"], "size 1280 720 log run.log data /tmp/p shot end.png" },
        { [], "size 1280 720" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void ParsesEveryOption(string[] args, string expected)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.NotNull(o);
        // The options are written back in a fixed order, whatever their order in args, and those
        // left unset are omitted. A time scale of 1 counts as unset, and the invariant culture
        // keeps 0.25 written with a point on every machine.
        var parts = new List<string> { $"size {o.Width} {o.Height}" };
        if (o.Fullscreen) parts.Add("fullscreen");
        if (o.Seed is { } seed) parts.Add($"seed {seed}");
        if (o.Frames is { } frames) parts.Add($"frames {frames}");
        if (o.TimeScale != 1f) parts.Add($"speed {o.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (o.Scene is { } scene) parts.Add($"scene {scene}");
        if (o.Character is { } character) parts.Add($"character {character}");
        if (o.Tool is { } tool) parts.Add($"tool {tool}");
        if (o.LogFile is { } log) parts.Add($"log {log}");
        if (o.DataDir is { } data) parts.Add($"data {data}");
        if (o.ScreenshotAtExit is { } shot) parts.Add($"shot {shot}");
        Assert.Equal(expected, string.Join(' ', parts));
    }

    /// <summary>
    /// The messages are matched as prefixes, so their endings may change freely. In the --log row
    /// the next option must not be swallowed as the file name, and 10x10 is refused although it has
    /// the right form.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "800" }, "--size needs WxH")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WxH")]
    [InlineData(new[] { "--size" }, "--size needs WxH")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--seed", "soon" }, "--seed needs")]
    [InlineData(new[] { "--time-scale", "0" }, "--time-scale needs")]
    [InlineData(new[] { "--log", "--fullscreen" }, "--log needs a file")]
    [InlineData(new[] { "--colour", "red" }, "unknown option '--colour'")]
    public void RejectsBadArgumentsByName(string[] args, string message)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void HelpListsEveryOptionAndKeepsTheTestOptionsHidden()
    {
        // A game run in this environment ends with 2, so exit code 0 shows that help is answered
        // without needing a display.
        var run = GameExecutable.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--help", "--size WxH", "--scene NAME", "--character NAME", "--tool NAME", "--seed N", "--time-scale F", "--log FILE", "--data-dir DIR", "--fullscreen", "--frames N", "--screenshot-at-exit FILE" })
            Assert.Contains(option, run.StandardOutput);
        // As a substring check this also covers longer names such as --demo-crash, which
        // CrashReportTests uses.
        Assert.DoesNotContain("--demo", run.StandardOutput);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndExitsWithTwo()
    {
        var run = GameExecutable.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("display", line);
        Assert.Contains("xvfb-run -a dotnet run --project src/Pastelo", line);
        Assert.Equal("", run.StandardOutput.Trim());
    }

    [Fact]
    public void ABadOptionIsOneLineNamingItAndNoWindow()
    {
        // With no display either, 64 instead of 2 proves that the arguments are judged before a
        // window is tried.
        var run = GameExecutable.Run(["--size", "huge"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(64, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--size", line);
        Assert.Contains("--help", line);
    }
}
