using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The desktop photo gallery: PNG files in the user's Pictures folder under "Pastelo". A save never
/// replaces a file: the first free name of "Cat.png", "Cat-2.png", "Cat-3.png"... is taken, each file
/// written beside it first and then moved into a name nobody holds.
/// </summary>
public static class GalleryFiles
{
    public const int MaxCounter = 9999;

    private const string CopySuffix = "(Clone)";

    /// <summary>
    /// The family's name for a character's pictures: its completion key without the live copy's
    /// "(Clone)", so "Cat(Clone)" saves as "Cat.png"; null when that is not one plain segment.
    /// </summary>
    public static string? BaseName(string? key)
    {
        if (key is not null && key.EndsWith(CopySuffix, StringComparison.Ordinal) && key.Length > CopySuffix.Length) key = key[..^CopySuffix.Length];
        return GameFolders.IsSafeSegment(key) ? key : null;
    }

    public static string NameFor(string baseName, int counter, string extension) =>
        counter <= 1 ? baseName + extension : $"{baseName}-{counter}{extension}";

    /// <summary>Writes the bytes under the first free name; the path written, or null (logged) when it could not be.</summary>
    public static string? SaveNew(string folder, string? key, ReadOnlySpan<byte> bytes, string extension, Log log)
    {
        var baseName = BaseName(key);
        if (baseName is null)
        {
            log.Warning($"Not saved to the gallery: '{key}' is not a plain file name");
            return null;
        }
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            var written = Path.Combine(folder, $".{baseName}.{Environment.ProcessId}.tmp");
            temp = written;
            using (var fs = new FileStream(written, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            for (int n = 1; n <= MaxCounter; n++)
            {
                var path = Path.Combine(folder, NameFor(baseName, n, extension));
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(written, path, overwrite: false);
                    temp = null;
                    return path;
                }
                // Taken between the check and the move: try the next name.
                catch (IOException) when (File.Exists(path)) { }
            }
            log.Error($"Not saved to the gallery: {folder} already holds {MaxCounter} pictures of {baseName}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Not saved to the gallery folder {folder}: {e.Message}");
            return null;
        }
        finally
        {
            if (temp is not null)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The path of a companion file (the printable page) beside a saved picture.</summary>
    public static string Beside(string picture, string extension) =>
        Path.Combine(Path.GetDirectoryName(picture)!, Path.GetFileNameWithoutExtension(picture) + extension);
}
