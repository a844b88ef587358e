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
    private readonly string _presentMode;
    private readonly int _quietFrameRate;
    private SubBufferPresenter? _presenter;
    private readonly BelowCache _below = new();
    private (int, int) _presentedSize;
    private int _framesAtSize;

    internal RaylibPlatform(RaylibAudioDevice? audio, string? shaderDirectory, string? fontPath, string audioOutput = "", string present = "auto", int quietFrameRate = 0)
    {
        _quietFrameRate = quietFrameRate;
        _audioOutput = audioOutput;
        _presentMode = present;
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

    /// <summary>Whether the last frame was drawn (and so presented, and input polled).</summary>
    public bool DrewLastFrame { get; private set; }

    /// <summary>Pixels redrawn by the drawn frames so far (a whole frame counts the whole window).</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Frames redrawn only in part (their changed rectangle).</summary>
    public long PartialFrames { get; private set; }

    public void Render(Engine engine)
    {
        EnsurePasses(engine);
        if (CapturePath is not null) engine.Frames.Invalidate();
        DrewLastFrame = engine.Frames.ShouldDraw();
        // Nothing on screen changed: the window keeps showing the last frame.
        if (!DrewLastFrame) return;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var whole = new RectInt(0, 0, width, height);
        bool copy = _presenter is not null && SizeSettled(width, height);
        // The back buffer keeps the last picture only when frames are shown by copying, never by swapping.
        var area = copy && !engine.Frames.WholeScreen ? engine.Frames.Damage.ClampTo(width, height) : whole;
        if (area.IsEmpty)
        {
            // Drawn for input only, and nothing it did shows.
            DrewLastFrame = false;
            return;
        }
        FramesRendered++;
        _textures.BeginFrame(FramesRendered);
        PixelsRedrawn += (long)area.Width * area.Height;
        bool partial = area != whole;
        if (partial) PartialFrames++;

        RL.BeginDrawing();
        if (partial)
        {
            // Clears and draws touch only the changed rectangle; everything else stays as last drawn.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        }
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The game's meshes come in either winding.
        Rlgl.DisableBackfaceCulling();
        _world!.Draw(engine, partial ? area : null, _presenter is null ? null : _below);
        _ui!.Draw(engine, width, height);
        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.DisableScissorTest();
        if (CapturePath is { } path) Capture(engine, path);
        if (copy)
        {
            // Raylib's EndDrawing would swap; showing by copy keeps the back buffer for the next frame.
            Rlgl.DrawRenderBatchActive();
            _presenter!.Present(area);
            RL.PollInputEvents();
        }
        else
        {
            RL.EndDrawing();
            // Until the size settles the frames are swapped, and so the next one is drawn whole.
            if (_presenter is not null) engine.Frames.Invalidate();
        }
        _framesAtSize++;

        LargestFrameUpload = Math.Max(LargestFrameUpload, _textures.UploadedBytesLastFrame);
        // After a scene load (drawn whole): compile the programs of every material now, not in the frame of
        // the first touch that shows one (the fill's reveal).
        if (engine.Frames.WholeScreen) CompileShaders(engine);
        if (FramesRendered == 1)
            engine.Log.Info($"Window ready: {width} x {height}, font {_text!.FontName}, sound {(_audio is null ? "off" : "on")}");
    }

    /// <summary>
    /// Whether the window has kept its size for the last two frames shown. The software renderer sizes its
    /// back buffer to the window only when buffers are swapped, so after a change of size (the first
    /// frames, a resize, full screen) frames are swapped until it has caught up; copying a rectangle the
    /// back buffer does not have yet would be an X error that ends the program.
    /// </summary>
    private bool SizeSettled(int width, int height)
    {
        if ((width, height) != _presentedSize)
        {
            _presentedSize = (width, height);
            _framesAtSize = 0;
        }
        return _framesAtSize >= 2;
    }

    private void CompileShaders(Engine engine)
    {
        var renderers = engine.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].SharedMaterial;
            if (m != null) _shaders!.Find(m.Shader.Name);
        }
    }

    private void EnsurePasses(Engine engine)
    {
        if (_world is null)
        {
            _shaders = new ShaderPrograms(_shaderDirectory, engine.Log);
            _text = new TextDrawer(_fontPath, engine.Log);
            _world = new WorldPass(_textures, _shaders);
            _ui = new UiPass(_textures, _text);
            _presenter = SubBufferPresenter.TryCreate(_presentMode, out string why);
            // Frames only animations change, once nobody has touched for a while, on a software renderer.
            if (_presenter is not null && _quietFrameRate > 0) engine.Frames.QuietFrameInterval = 1.0 / _quietFrameRate;
            engine.Log.Info(_presenter is not null
                ? $"Frames shown by copying the changed rectangle ({_presenter.Renderer})"
                : $"Frames shown by swapping whole frames: {why}");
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

    // Until the shaders are loaded nobody can tell: count on a program, the safe side.
    public bool DrawsPlainly(Shader shader) => _shaders is not null && _shaders.Find(shader.Name) is null;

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
        _below.Dispose();
        _text?.Dispose();
        _shaders?.Dispose();
        _textures.Dispose();
        _audio?.Dispose();
    }
}
