/*
 * Publishes the game in its constructor and gives tests the path of a runnable copy. The publish
 * output and the intermediate build go into one temporary folder, the output is copied to Folder,
 * and both are then deleted. A publish that fails or takes too long throws, so a constructed
 * instance has a complete copy until Dispose removes the temporary folder.
 */
using System.Diagnostics;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>
/// The game as it ships: published self-contained for linux-x64 from the source tree (built apart from
/// the tree's own build output), then copied to a folder of its own far from the sources, and the
/// published folder removed, so nothing can be found through the tree.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("pastelo-published-").FullName;

    public string Folder => Path.Combine(_work, "copy", "Pastelo");
    public string Program => Path.Combine(Folder, "Pastelo");

    public PublishedBuild()
    {
        var published = Path.Combine(_work, "published");
        // The dotnet command line sets this variable to its own path for its children, so the same
        // SDK publishes; unset or empty falls back to the dotnet found on PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _work,
        };
        foreach (var a in new[] { "publish", Path.Combine(GameExecutable.RepositoryRoot, "src", "Pastelo"), "-c", "Release", "-r", "linux-x64",
                     "-o", published, "--artifacts-path", Path.Combine(_work, "build"), "-nologo" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Both pipes are read while the process runs; if one filled up, publish would block on
            // writing and the wait below would run into its timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(600_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("dotnet publish took more than 10 minutes");
            }
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed ({p.ExitCode}):\n{output.Result}\n{error.Result}");
        }
        CopyTree(published, Folder);
        Directory.Delete(published, recursive: true);
        Directory.Delete(Path.Combine(_work, "build"), recursive: true);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create missing parents.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            // The program must keep its execute bit to be started from the copy.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the tests that used
        // it.
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
