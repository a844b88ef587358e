namespace Pastelo;

/// <summary>Whether there is a screen to open the window on.</summary>
public static class Display
{
    public const string VirtualScreenHint = "On a machine without a screen, use a virtual one: xvfb-run -a dotnet run --project src/Pastelo";

    public static string MissingMessage =>
        $"Pastelo needs a display, and none is set (DISPLAY and WAYLAND_DISPLAY are empty). {VirtualScreenHint}";

    /// <summary>Windows and macOS always have one; elsewhere an X or Wayland display must be named.</summary>
    public static bool Available() => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || Name.Length > 0;

    public static string Name =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x ? x
        : Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } w ? w
        : "";
}
