using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// The desktop window and its frame loop: real frame time (at most 0.1 s a frame), mouse and first touch
/// point as the engine's pointer, resizes reported to the screen, F11 for fullscreen.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const float MaxFrameTime = 0.1f;

    private readonly RaylibHostOptions _options;
    private volatile bool _quit;
    private bool _wasDown;
    private bool _fullscreen;
    private int _windowedWidth, _windowedHeight;
    private int _targetFps;
    private bool _disposed;

    public RaylibPlatform Platform { get; }
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public long FramesRun { get; private set; }

    private RaylibHost(RaylibHostOptions options, RaylibPlatform platform)
    {
        _options = options;
        Platform = platform;
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
    }

    /// <summary>Opens the window and the sound device; create the engine with <see cref="Platform"/> after this.</summary>
    public static RaylibHost Open(RaylibHostOptions options)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (no usable display or OpenGL)");
        RL.SetWindowMinSize(320, 240);
        // Children press Escape by accident; only the window's close button quits.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        var host = new RaylibHost(options, new RaylibPlatform(RaylibAudioDevice.TryOpen(), options.ShaderDirectory, options.FontPath));
        if (options.Fullscreen) host.SetFullscreen(true);
        return host;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread.</summary>
    public void RequestQuit() => _quit = true;

    public void Run(Engine engine)
    {
        engine.Screen.Resize(Width, Height);
        engine.Screen.Fullscreen = _fullscreen;
        if (engine.Platform != Platform) throw new ArgumentException("The engine was made with another platform", nameof(engine));
        while (true)
        {
            bool closing = _quit || RL.WindowShouldClose();
            bool last = closing || (_options.MaxFrames is { } max && FramesRun + 1 >= max);
            // Closing with a screenshot asked for draws one more frame to capture it.
            if (closing && _options.ScreenshotAtExit is null) break;
            if (last && _options.ScreenshotAtExit is { } shot) Platform.CapturePath = shot;

            ApplyTargetFps(engine.TargetFrameRate);
            HandleKeys(engine);
            engine.Screen.Resize(Width, Height);
            FeedPointer(engine.Pointer);
            engine.Step(Math.Clamp(RL.GetFrameTime(), 0f, MaxFrameTime));
            FramesRun++;
            if (last) break;
        }
        if (_options.ScreenshotAtExit is { } path && !Platform.Captured)
            engine.Log.Error($"No frame was captured to {path}");
        engine.Log.Info($"Frames {FramesRun}, uploaded {Platform.UploadedBytesTotal} bytes, largest frame {Platform.LargestFrameUpload} bytes");
    }

    private void ApplyTargetFps(int fps)
    {
        fps = fps <= 0 ? 60 : fps;
        if (fps == _targetFps) return;
        _targetFps = fps;
        RL.SetTargetFPS(fps);
    }

    private void HandleKeys(Engine engine)
    {
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11)) engine.Screen.Fullscreen = !_fullscreen;
        if (engine.Screen.Fullscreen != _fullscreen) SetFullscreen(engine.Screen.Fullscreen);
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
            int m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        _fullscreen = on;
    }

    private void FeedPointer(Pointer pointer)
    {
        bool touch = RL.GetTouchPointCount() > 0;
        bool down = touch || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var raw = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var p = new Vector2(raw.X, Height - raw.Y);
        if (down && !_wasDown) pointer.ReportDown(p);
        else pointer.ReportMove(p);
        if (!down && _wasDown) pointer.ReportUp();
        _wasDown = down;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Platform.Dispose();
        RL.CloseWindow();
    }
}
