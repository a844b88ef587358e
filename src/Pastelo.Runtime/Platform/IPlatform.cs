namespace Pastelo.Runtime.Platform;

/// <summary>What a host (window or headless) gives the engine.</summary>
public interface IPlatform
{
    IAudioDevice? AudioDevice { get; }
    /// <summary>System memory in megabytes, as a phone would report it.</summary>
    long SystemMemoryMB { get; }
    /// <summary>Draws the frame: world cameras, then UI canvases.</summary>
    void Render(Engine engine);
    void OpenUrl(string url);
    /// <summary>Frees the platform's copies of textures and clips nobody uses; returns how many. None by default.</summary>
    int ReleaseUnused(AssetUse use) => 0;
    /// <summary>
    /// Whether a material with this shader is drawn as its picture times its colour, showing nothing where
    /// the picture is transparent (no program of its own). Hosts that cannot tell yet answer false.
    /// </summary>
    bool DrawsPlainly(Shader shader) => true;
}
