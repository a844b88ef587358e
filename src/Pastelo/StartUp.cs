using Pastelo.Runtime;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo;

/// <summary>What the executable checks before it opens the window: the content, the data folder, the log.</summary>
public static class StartUp
{
    /// <summary>
    /// Finds and reads the content library once (later readings of it are cached), so that missing or
    /// damaged content is told plainly, before any window, instead of ending as an unexpected error.
    /// Returns the content folder, or null after telling the user.
    /// </summary>
    public static string? OpenContent()
    {
        try
        {
            var root = ContentRoot.Find();
            GameAssets.Open(root, new Log());
            return root;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"Pastelo cannot find its pictures and sounds: {e.Message}. Reinstall the game, or set {ContentRoot.EnvironmentVariable} to its content folder.");
            return null;
        }
        catch (ContentException e)
        {
            ContentDamaged(e.Message);
            return null;
        }
    }

    public static void ContentDamaged(string problem) =>
        Console.Error.WriteLine($"Pastelo cannot start: its content is damaged ({problem}). Reinstall the game, or set {ContentRoot.EnvironmentVariable} to a good content folder.");

    /// <summary>
    /// The folders to keep files in. When the chosen data folder cannot be used, says so on stderr
    /// (which folder, why, that nothing will be kept) and plays in a temporary folder instead; the
    /// same line is returned for the log.
    /// </summary>
    public static StoragePaths UsableStorage(string? dataDir, out string? problem)
    {
        var storage = StoragePaths.ForUser(dataDir);
        problem = storage.Problem();
        if (problem is null) return storage;
        problem = $"Pastelo cannot keep its files in {problem}. Playing anyway, but pictures and settings will not be kept after this run.";
        Console.Error.WriteLine(problem);
        return StoragePaths.Temporary();
    }

    /// <summary>The log: the chosen file with --log, else a rotated one in the data folder's logs/.</summary>
    public static TextWriter? OpenLog(string? logFile, StoragePaths storage)
    {
        if (logFile is null) return LogFiles.OpenRotated(Path.Combine(storage.PersistentDataPath, GameFolders.Logs));
        try
        {
            var full = Path.GetFullPath(logFile);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            return new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pastelo cannot write its log to {logFile} ({e.Message}); playing without a log.");
            return null;
        }
    }
}
