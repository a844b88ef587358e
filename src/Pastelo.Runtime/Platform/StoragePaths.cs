namespace Pastelo.Runtime;

/// <summary>Where the game keeps its files: private data, settings and exported pictures.</summary>
public sealed class StoragePaths
{
    public string PersistentDataPath { get; }
    public string ConfigDirectory { get; }
    public string PicturesDirectory { get; }

    public StoragePaths(string dataDir, string configDir, string picturesDir)
    {
        PersistentDataPath = dataDir;
        ConfigDirectory = configDir;
        PicturesDirectory = picturesDir;
    }

    /// <summary>The XDG locations of the current user, or everything under one folder when one is given.</summary>
    public static StoragePaths ForUser(string? dataDirOverride)
    {
        if (dataDirOverride is not null)
        {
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
}
