namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>The programs the window tests drive: Xvfb, xdotool and ImageMagick's import.</summary>
public static class DesktopTools
{
    public static readonly string[] Required = ["Xvfb", "xdotool", "import"];

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static IReadOnlyList<string> Missing() => Required.Where(t => Which(t) is null).ToArray();

    /// <summary>Why window tests cannot run here; null when they can, and always null in CI (they must run there).</summary>
    public static string? SkipReason()
    {
        if (InCi) return null;
        var missing = Missing();
        return missing.Count == 0 ? null
            : $"needs {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick libgl1-mesa-dri)";
    }

    public static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs the virtual screen tools; skipped with the reason when they are missing outside CI.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (DesktopTools.SkipReason() is { } reason) Skip = reason;
    }
}
