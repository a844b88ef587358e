namespace Pastelo.Runtime.Platform;

/// <summary>Where the game keeps its files: private data, settings and exported pictures.</summary>
public sealed class StoragePaths
{
    public string PersistentDataPath { get; }
    public string ConfigDirectory { get; }
    public string PicturesDirectory { get; }
    /// <summary>True for a run whose files are thrown away at its end (see <see cref="Temporary"/>).</summary>
    public bool IsTemporary { get; private init; }

    public StoragePaths(string dataDir, string configDir, string picturesDir)
    {
        PersistentDataPath = dataDir;
        ConfigDirectory = configDir;
        PicturesDirectory = picturesDir;
    }

    /// <summary>
    /// The XDG locations of the current user, or everything under one folder when one is given.
    /// The folder must be a non-empty path (the command line refuses an empty one).
    /// </summary>
    public static StoragePaths ForUser(string? dataDirOverride)
    {
        if (dataDirOverride is not null)
        {
            if (dataDirOverride.Length == 0) throw new ArgumentException("the data folder must not be empty", nameof(dataDirOverride));
            var root = Path.GetFullPath(dataDirOverride);
            return new StoragePaths(root, Path.Combine(root, "config"), Path.Combine(root, "pictures"));
        }
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v ? v : Path.Combine(home, fallback);
        return new StoragePaths(
            Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "pastelo"),
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "pastelo"),
            Path.Combine(Xdg("XDG_PICTURES_DIR", "Pictures"), "Pastelo"));
    }

    /// <summary>A fresh folder for one run, for when the real one cannot be used: nothing in it is kept.</summary>
    public static StoragePaths Temporary()
    {
        var root = Directory.CreateTempSubdirectory("pastelo-run-").FullName;
        return new StoragePaths(root, Path.Combine(root, "config"), Path.Combine(root, "pictures")) { IsTemporary = true };
    }

    /// <summary>
    /// Why the game could not keep its files (data and settings) here, naming the folder and the
    /// reason; null when it can. Creates the folders and writes and removes a small probe file.
    /// </summary>
    public string? Problem()
    {
        foreach (var dir in new[] { PersistentDataPath, ConfigDirectory })
            if (WhyUnusable(dir) is { } why) return $"{dir}: it {why}";
        return null;
    }

    /// <summary>Why a folder cannot hold the game's files ("is a file", "lies under the file X", "cannot be written: ..."); null when it can.</summary>
    public static string? WhyUnusable(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "is a file, not a folder";
            for (var up = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"lies under {up}, which is a file";
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".probe-{Environment.ProcessId}.tmp");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }

    /// <summary>Removes a temporary run's folder; does nothing for a real one.</summary>
    public void DiscardIfTemporary()
    {
        if (!IsTemporary) return;
        try { Directory.Delete(PersistentDataPath, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
