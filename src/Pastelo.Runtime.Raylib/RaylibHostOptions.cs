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
    /// <summary>
    /// How frames reach the window: "auto" redraws and shows only the changed rectangle on a software
    /// renderer and swaps whole frames on a GPU; "on" redraws partly wherever the window allows it; "off"
    /// always swaps whole frames. The environment variable PASTELO_PRESENT sets it when the game starts.
    /// </summary>
    public string Present { get; init; } = "auto";
    /// <summary>
    /// Frames a second, at most, for what only animations change once nobody has touched the window for a
    /// while, when frames are redrawn in part (a software renderer); 0 draws them all. PASTELO_QUIET_FPS sets it.
    /// </summary>
    public int QuietFrameRate { get; init; } = 10;
}
