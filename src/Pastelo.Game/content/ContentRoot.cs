/*
 * Finds the content folder by testing for the top manifest in it, so a folder that merely has the
 * right name does not count. A set override is final: if it lacks the manifest, the search fails
 * and does not fall back.
 */
namespace Wemble.Pastelo2.Content;

/// <summary>Where the content library lives: $PASTELO_CONTENT, else the nearest content/ folder above the program.</summary>
public static class ContentRoot
{
    public const string TopManifest = "pastelo.json";
    public const string EnvironmentVariable = "PASTELO_CONTENT";

    public static string Find() => Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);

    public static string Find(string? overridePath, string startDirectory)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            var full = Path.GetFullPath(overridePath);
            if (!File.Exists(Path.Combine(full, TopManifest)))
                throw new DirectoryNotFoundException($"{EnvironmentVariable}={overridePath} has no {TopManifest}");
            return full;
        }
        // Climbs from the start directory itself up to the drive root, where Parent is null.
        for (var d = new DirectoryInfo(startDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(candidate, TopManifest))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content/{TopManifest} in {startDirectory} or above it; set {EnvironmentVariable}");
    }
}
