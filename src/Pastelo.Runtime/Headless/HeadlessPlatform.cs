using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Headless;

/// <summary>
/// A host without a window or a sound card. "Drawing" takes each visible texture's changed rectangle
/// as the window would upload it, so tests can check what reaches the screen; like the window, it draws
/// only the frames the engine's <see cref="FrameScheduler"/> asks for.
/// </summary>
public sealed class HeadlessPlatform : IPlatform, IDesktopShell
{
    public IAudioDevice? AudioDevice => null;
    public long SystemMemoryMB { get; set; } = 4096;
    public int FramesRendered { get; private set; }
    public long UploadedBytesLastFrame { get; private set; }
    public long UploadedBytesTotal { get; private set; }
    public List<(Texture2D Texture, RectInt Rect)> UploadsLastFrame { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    public List<string> OpenedFolders { get; } = new();
    private readonly List<Graphic> _graphics = new();

    /// <summary>Called once a frame; only frames the scheduler lets through "draw" (take their uploads).</summary>
    public void Render(Engine engine)
    {
        FramesRendered++;
        UploadsLastFrame.Clear();
        UploadedBytesLastFrame = 0;
        if (!engine.Frames.ShouldDraw()) return;
        var renderers = engine.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var tex = r switch
            {
                SpriteRenderer s => s.Sprite?.Texture,
                _ => r.SharedMaterial?.MainTexture,
            };
            Upload(tex);
        }
        UiDrawList.Collect(engine, _graphics);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            Upload(g switch { Image im => im.Sprite?.Texture, RawImage ri => ri.Texture, _ => null });
        }
        _graphics.Clear();
    }

    private void Upload(Texture2D? tex)
    {
        if (tex is null || tex.IsDestroyed) return;
        var d = tex.TakeDirty();
        if (d.IsEmpty) return;
        UploadsLastFrame.Add((tex, d));
        long bytes = (long)d.Width * d.Height * 4;
        UploadedBytesLastFrame += bytes;
        UploadedBytesTotal += bytes;
    }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void OpenFolder(string path) => OpenedFolders.Add(path);
}
