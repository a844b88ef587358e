/*
 * Locates the built game from the test's own output folder and prepares or runs its process.
 * StartInfo builds the command that Run uses here and that GameSession uses for windowed play. Run
 * suits games that end by themselves: it collects both output streams and the exit code, and kills
 * the game on timeout.
 */
using System.Diagnostics;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>Finds the built game next to this test build (same configuration) and runs it to completion.</summary>
public static class GameExecutable
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public string[] ErrorLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Found once, when the type is first used; a failed search then surfaces as a type
    /// initialization error around the one from FindRoot.
    /// </summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public static string Dll
    {
        get
        {
            // The separators make this match a whole folder name; any path without a Release
            // folder counts as Debug.
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var path = Path.Combine(RepositoryRoot, "src", "Pastelo", "bin", config, "net10.0", "Pastelo.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"The game is not built: {path}");
            return path;
        }
    }

    /// <summary>The built game through dotnet, or with <paramref name="program"/> that executable, run from its own folder.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? program = null)
    {
        // Prefers the dotnet host named by the environment; an empty value counts as unset and
        // falls back to the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(program ?? dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = program is null ? RepositoryRoot : Path.GetDirectoryName(Path.GetFullPath(program))!,
        };
        // Must come before the game's arguments, as dotnet takes it as the program to run. With
        // another executable Dll is not read, so no local build is needed.
        if (program is null) psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                // A null value removes an inherited variable, as GameSession does with
                // WAYLAND_DISPLAY.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    /// <summary>Runs the game with these arguments and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 60, string? program = null)
    {
        using var p = Process.Start(StartInfo(args, environment, program))!;
        // A game that reads its input gets end of file instead of waiting for the test.
        p.StandardInput.Close();
        // Both streams are drained while the game runs; otherwise a full pipe could stall it until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Pastelo {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file;
        // Parent is null above the drive's root, which ends the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pastelo.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Pastelo.sln not found above " + AppContext.BaseDirectory);
    }
}
