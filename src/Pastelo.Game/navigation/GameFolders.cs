using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Where the game keeps its own files under the private storage directory. The names that come from
/// content (a character's layer folder, a thumbnail's name) each live inside a folder of their own, so
/// no content name can reach the settings, the crash reports, another character's layers or anything
/// outside the data folder. Every path the game builds from a content name goes through here.
/// </summary>
public static class GameFolders
{
    /// <summary>Painted layers: one sub-folder per character, named by its content folder name.</summary>
    public const string Layers = "layers";
    /// <summary>Thumbnails of finished characters (the cards read them).</summary>
    public static readonly string Thumbnails = Path.Combine("Assets", "Outputs");
    public const string Analytics = "analytics";
    public const string Crash = "crash";
    public const string Logs = "logs";

    /// <summary>One path segment of letters, digits, '_', '-' and parentheses (a live copy's "(Clone)" key), so not empty, "." or "..", no separator.</summary>
    public static bool IsSafeSegment(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '(' or ')')) return false;
        return true;
    }

    /// <summary>The layer folder of a character, or null when its name is not one safe segment.</summary>
    public static string? LayerDirectory(string dataRoot, string? characterFolder) =>
        IsSafeSegment(characterFolder) ? Path.Combine(dataRoot, Layers, characterFolder!) : null;

    /// <summary>The thumbnail file of a character, or null when its key is not one safe segment.</summary>
    public static string? ThumbnailFile(string dataRoot, string? key) =>
        IsSafeSegment(key) ? Path.Combine(dataRoot, Thumbnails, key + ".png") : null;

    /// <summary>
    /// Deletes a character's layer folder. Refuses (and logs) a name that is not one safe segment or a
    /// folder that does not resolve to a strict child of the layers folder (a link pointing elsewhere).
    /// Returns whether the folder is gone.
    /// </summary>
    public static bool TryDeleteLayerDirectory(string dataRoot, string? characterFolder, Log log, EngineObject? context = null)
    {
        var dir = LayerDirectory(dataRoot, characterFolder);
        if (dir is null)
        {
            log.Warning($"Refusing to delete painted layers: '{characterFolder}' is not a plain folder name", context);
            return false;
        }
        try
        {
            if (!Directory.Exists(dir)) return true;
            var parent = Path.GetFullPath(Path.Combine(dataRoot, Layers));
            var info = new DirectoryInfo(dir);
            if (info.LinkTarget is not null || !IsStrictChild(parent, Path.GetFullPath(dir)))
            {
                log.Warning($"Refusing to delete painted layers: {dir} is not a folder inside {parent}", context);
                return false;
            }
            Directory.Delete(dir, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete the painted layers in {dir}: {e.Message}", context);
            return false;
        }
    }

    private static bool IsStrictChild(string parent, string child)
    {
        var prefix = Path.EndsInDirectorySeparator(parent) ? parent : parent + Path.DirectorySeparatorChar;
        return child.Length > prefix.Length && child.StartsWith(prefix, StringComparison.Ordinal);
    }
}
