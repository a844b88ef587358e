using System.Globalization;

namespace Pastelo;

/// <summary>Writes what an unhandled exception left behind to a file under the private storage's crash/ folder.</summary>
public static class CrashReport
{
    /// <summary>The file written, or null when even that failed.</summary>
    public static string? Write(string dataDir, Exception error, IReadOnlyList<string> args)
    {
        try
        {
            var dir = Path.Combine(dataDir, "crash");
            Directory.CreateDirectory(dir);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, $"crash-{stamp}-{Environment.ProcessId}.txt");
            var text = string.Join('\n',
                $"time: {DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)}",
                $"version: {typeof(CrashReport).Assembly.GetName().Version}",
                $"os: {Environment.OSVersion}",
                $"runtime: {Environment.Version}",
                $"arguments: {string.Join(' ', args)}",
                "",
                error.ToString(),
                "");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
