using System.Diagnostics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>The window backend: draws each frame (world cameras, then UI), uploads textures, plays sound.</summary>
public sealed class RaylibPlatform : IPlatform, IDesktopShell, IRenderTargetBackend, IDisposable
{
    private readonly RaylibAudioDevice? _audio;
    private readonly string? _shaderDirectory;
    private readonly string? _fontPath;
    private readonly GpuTextures _textures = new();
    private ShaderPrograms? _shaders;
    private TextDrawer? _text;
    private WorldPass? _world;
    private UiPass? _ui;
    private Engine? _logTarget;
    private Engine? _attached;
    private GpuRenderTargets? _renderTargets;

    private readonly string _audioOutput;

    internal RaylibPlatform(RaylibAudioDevice? audio, string? shaderDirectory, string? fontPath, string audioOutput = "")
    {
        _audioOutput = audioOutput;
        _audio = audio;
        _shaderDirectory = shaderDirectory;
        _fontPath = fontPath;
    }

    public IAudioDevice? AudioDevice => _audio;

    public long SystemMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public long FramesRendered { get; private set; }
    public long UploadedBytesLastFrame => _textures.UploadedBytesLastFrame;
    public long UploadedBytesTotal => _textures.UploadedBytesTotal;
    public int UploadsLastFrame => _textures.UploadsLastFrame;
    public long LargestFrameUpload { get; private set; }

    /// <summary>When set, the next frame is also written to this PNG file, exactly as drawn.</summary>
    public string? CapturePath { get; set; }
    public bool Captured { get; private set; }

    /// <summary>Whether the last frame was drawn (and so presented, and input polled by raylib).</summary>
    public bool DrewLastFrame { get; private set; }

    public void Render(Engine engine)
    {
        EnsurePasses(engine);
        if (CapturePath is not null) engine.Frames.Invalidate();
        DrewLastFrame = engine.Frames.ShouldDraw();
        // Nothing on screen changed: the window keeps showing the last frame.
        if (!DrewLastFrame) return;
        FramesRendered++;
        _textures.BeginFrame(FramesRendered);
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();

        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The game's meshes come in either winding.
        Rlgl.DisableBackfaceCulling();
        _world!.Draw(engine);
        _ui!.Draw(engine, width, height);
        if (CapturePath is { } path) Capture(engine, path);
        RL.EndDrawing();

        LargestFrameUpload = Math.Max(LargestFrameUpload, _textures.UploadedBytesLastFrame);
        if (FramesRendered == 1)
            engine.Log.Info($"Window ready: {width} x {height}, font {_text!.FontName}, sound {(_audio is null ? "off" : "on")}");
    }

    private void EnsurePasses(Engine engine)
    {
        if (_world is null)
        {
            _shaders = new ShaderPrograms(_shaderDirectory, engine.Log);
            _text = new TextDrawer(_fontPath, engine.Log);
            _world = new WorldPass(_textures, _shaders);
            _ui = new UiPass(_textures, _text);
        }
        if (_attached != engine)
        {
            _attached = engine;
            // The sound device's warnings (and what its libraries printed while opening) reach the game's log.
            if (_audio is not null) _audio.Log = engine.Log;
            else engine.Log.Warning(RaylibAudioDevice.NoDeviceMessage);
            if (_audioOutput.Length > 0) engine.Log.Info($"Sound device start-up said:\n{_audioOutput}");
        }
        if (engine.Log.Enabled && _logTarget != engine)
        {
            _logTarget = engine;
            // Only with the log on: it formats a line per upload.
            _textures.Uploaded = (t, r) => engine.Log.Info($"Upload '{t.Name}' {t.Width}x{t.Height} rect {r.X},{r.Y} {r.Width}x{r.Height} frame {FramesRendered}");
        }
    }

    private void Capture(Engine engine, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (RL.ExportImage(image, path)) Captured = true;
            else engine.Log.Error($"Could not write the screenshot {path}");
        }
        finally
        {
            RL.UnloadImage(image);
            CapturePath = null;
        }
    }

    public int ReleaseUnused(AssetUse use) => _textures.ReleaseUnused(use) + (_audio?.ReleaseUnused(use) ?? 0);

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _logTarget?.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public void OpenFolder(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { Path.GetFullPath(path) }, UseShellExecute = false });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _logTarget?.Log.Warning($"Could not open the folder {path}: {e.Message}");
        }
    }

    public bool TryRender(Engine engine, Camera camera, int layerMask, RenderTarget target, Color32 clear) =>
        (_renderTargets ??= new GpuRenderTargets(_textures)).TryRender(engine, camera, layerMask, target, clear);

    public void Dispose()
    {
        _renderTargets?.Dispose();
        _text?.Dispose();
        _shaders?.Dispose();
        _textures.Dispose();
        _audio?.Dispose();
    }
}
