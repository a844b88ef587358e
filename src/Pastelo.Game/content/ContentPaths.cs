namespace Wemble.Pastelo2.Content;

/// <summary>
/// Whether a path really stays inside the content folder: every symbolic link on the way (a folder
/// or the file itself) is followed, so a link that leads out of the content counts as outside.
/// </summary>
public sealed class ContentPaths
{
    const int MaxLinks = 40;
    readonly string realRoot;

    public ContentPaths(string root)
    {
        realRoot = Resolve(Path.GetFullPath(root)) ?? Path.GetFullPath(root);
    }

    /// <summary>True when the absolute path, links followed, is a strict child of the content root.</summary>
    public bool IsInside(string fullPath)
    {
        var real = Resolve(fullPath);
        if (real is null) return false;
        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.Length > prefix.Length && real.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The path with every link on it followed; null when a link loops or cannot be read.</summary>
    static string? Resolve(string fullPath)
    {
        try
        {
            var pending = new Stack<string>(Segments(fullPath).Reverse());
            var current = Path.GetPathRoot(fullPath) ?? "/";
            int links = 0;
            while (pending.Count > 0)
            {
                var segment = pending.Pop();
                if (segment == ".") continue;
                if (segment == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                var next = Path.Combine(current, segment);
                var info = new FileInfo(next);
                if (info.LinkTarget is not { } target)
                {
                    current = next;
                    continue;
                }
                if (++links > MaxLinks) return null;
                // Follow the link one step (relative to the folder it sits in) and walk its whole target again.
                var absolute = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                foreach (var s in Segments(absolute).Reverse()) pending.Push(s);
                current = Path.GetPathRoot(absolute) ?? "/";
            }
            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static IEnumerable<string> Segments(string path)
    {
        var rootPart = Path.GetPathRoot(path) ?? "";
        return path[rootPart.Length..].Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
    }
}
