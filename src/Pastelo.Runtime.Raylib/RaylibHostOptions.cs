namespace Pastelo.Runtime.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Pastelo";
    /// <summary>Quit after this many frames; run until closed when null.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>PNG file written from the last frame drawn.</summary>
    public string? ScreenshotAtExit { get; init; }
    /// <summary>The TTF font for UI text; raylib's built-in font when null or missing.</summary>
    public string? FontPath { get; init; }
    /// <summary>
    /// Folder of the game's fragment shaders, named after material shaders ("Pastelo/RadialFill" is
    /// RadialFill.fs): they are the game's content, not the backend's. None: every material draws plainly.
    /// </summary>
    public string? ShaderDirectory { get; init; }
}
