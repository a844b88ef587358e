using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>
/// The real game in a real window on the virtual screen: started with arguments, its log and private
/// storage in a fresh temporary folder, driven with xdotool and photographed with import.
/// Points are window pixels, x right and y down.
/// </summary>
public sealed partial class GameSession : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new(), _stderr = new();
    private readonly string _display;
    private int _shots;

    public string WorkDir { get; }
    public string DataDir => Path.Combine(WorkDir, "data");
    public string LogFile => Path.Combine(WorkDir, "game.log");
    public PixelBox Window { get; private set; }
    public int? ExitCode { get; private set; }

    /// <summary>Milliseconds between pointer steps: two frames at 60 per second, so each step is seen.</summary>
    public int StepDelayMs { get; set; } = 35;

    private GameSession(VirtualScreen screen, IEnumerable<string> args, string? program = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (screen.Failure is { } failure) throw new InvalidOperationException("No virtual screen: " + failure);
        _display = screen.Display;
        WorkDir = Directory.CreateTempSubdirectory("pastelo-e2e-").FullName;
        var all = new List<string> { "--log", LogFile, "--data-dir", DataDir };
        all.AddRange(args);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display, ["WAYLAND_DISPLAY"] = null };
        if (environment is not null) foreach (var (k, v) in environment) env[k] = v;
        _process = Process.Start(GameExecutable.StartInfo(all, env, program))!;
        _process.StandardInput.Close();
        _process.OutputDataReceived += (_, e) => { lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game and waits until its window has drawn its first frame.</summary>
    public static GameSession Launch(VirtualScreen screen, params string[] args) => Launch(screen, null, args);

    /// <summary>The same with extra environment variables for the game (a sound server's, for instance).</summary>
    public static GameSession Launch(VirtualScreen screen, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Started(new GameSession(screen, args, environment: environment));

    private static GameSession Started(GameSession s)
    {
        try
        {
            s.WaitForWindow(TimeSpan.FromSeconds(90));
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    public string Log => File.Exists(LogFile) ? ReadShared(LogFile) : "";
    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    public void WaitForWindow(TimeSpan timeout)
    {
        WaitFor(() => Log.Contains("Window ready", StringComparison.Ordinal), timeout, "the window's first frame");
        var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Pastelo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", id);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        Window = new PixelBox(Value("X"), Value("Y"), Value("X") + Value("WIDTH"), Value("Y") + Value("HEIGHT"));
        // A few more frames, so that the first picture is settled on screen.
        Thread.Sleep(200);
    }

    /// <summary>Waits until the condition holds, failing with what the game said when it does not in time.</summary>
    public void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"The game ended (code {_process.ExitCode}) while waiting for {what}.\n{StandardError}\n{Log}");
            if (sw.Elapsed > timeout)
                throw new TimeoutException($"No {what} after {timeout.TotalSeconds} s.\n{StandardError}\n{Log}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Presses at the first point, moves through the others one step at a time, and releases.</summary>
    public void Drag(IReadOnlyList<(int X, int Y)> points)
    {
        if (points.Count == 0) return;
        MoveTo(points[0]);
        Xdotool("mousedown", "1");
        Thread.Sleep(StepDelayMs);
        for (int i = 1; i < points.Count; i++)
        {
            MoveTo(points[i]);
            Thread.Sleep(StepDelayMs);
        }
        Thread.Sleep(StepDelayMs);
        Xdotool("mouseup", "1");
        Thread.Sleep(StepDelayMs * 2);
    }

    /// <summary>The straight path from a to b in a number of equal steps, both ends included.</summary>
    public static List<(int X, int Y)> Line((int X, int Y) a, (int X, int Y) b, int steps)
    {
        var list = new List<(int, int)>();
        for (int i = 0; i <= steps; i++)
            list.Add(((int)MathF.Round(a.X + (b.X - a.X) * i / (float)steps), (int)MathF.Round(a.Y + (b.Y - a.Y) * i / (float)steps)));
        return list;
    }

    /// <summary>Press and release at a point, held long enough for the game to see both.</summary>
    public void Tap((int X, int Y) p) => Drag([p, p]);

    private void MoveTo((int X, int Y) p) =>
        Xdotool("mousemove", (Window.X0 + p.X).ToString(), (Window.Y0 + p.Y).ToString());

    /// <summary>A picture of the game's window, a few frames after the last input.</summary>
    public Screenshot Screenshot(int settleMs = 250)
    {
        Thread.Sleep(settleMs);
        var file = Path.Combine(WorkDir, $"screen-{++_shots}.png");
        var args = new[] { "-display", _display, "-window", "root", "-crop", $"{Window.Width}x{Window.Height}+{Window.X0}+{Window.Y0}", "+repage", file };
        Run("import", args);
        return Harness.Screenshot.Load(file);
    }

    /// <summary>The window's frame counts, as the game logs them when asked: (frames redrawn, of them in part).</summary>
    public (long Redrawn, long InPart) FrameCounts()
    {
        int before = FrameLines().Count;
        Signals.ReportFrames(_process.Id);
        WaitFor(() => FrameLines().Count > before, TimeSpan.FromSeconds(5), "the frame counts in the log");
        var m = FrameLines()[^1];
        return (long.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value));
    }

    /// <summary>Asks the game to draw its next frame whole.</summary>
    public void RedrawWhole() => Signals.RedrawWhole(_process.Id);

    private List<Match> FrameLines() => FrameLine().Matches(Log).ToList();

    [GeneratedRegex(@"Frames: run \d+, drawn \d+, redrawn (\d+), in part (\d+)")]
    private static partial Regex FrameLine();

    /// <summary>Asks the game to quit (as a desktop logout would) and returns its exit code.</summary>
    public int Stop(int timeoutMs = 15000)
    {
        if (ExitCode is { } done) return done;
        if (!_process.HasExited) Signals.Terminate(_process.Id);
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.WaitForExit();
        ExitCode = _process.ExitCode;
        return ExitCode.Value;
    }

    /// <summary>Upload lines of the game's log for one texture: (x, y, width, height, frame).</summary>
    public List<(int X, int Y, int W, int H, long Frame)> Uploads(string texture)
    {
        var list = new List<(int, int, int, int, long)>();
        foreach (var line in Log.Split('\n'))
        {
            var m = UploadLine().Match(line);
            if (!m.Success || m.Groups[1].Value != texture) continue;
            list.Add((int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value),
                int.Parse(m.Groups[5].Value), long.Parse(m.Groups[6].Value)));
        }
        return list;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Upload '([^']*)' \d+x\d+ rect (\d+),(\d+) (\d+)x(\d+) frame (\d+)")]
    private static partial System.Text.RegularExpressions.Regex UploadLine();

    private string Xdotool(params string[] args) => Run("xdotool", args);

    private string Run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} hung");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public void Dispose()
    {
        try { Stop(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        // Keep the folder (pictures, log) when asked, to look at a failure.
        if (Environment.GetEnvironmentVariable("PASTELO_E2E_KEEP") is not { Length: > 0 })
            try { Directory.Delete(WorkDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
