using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// The desktop window and its frame loop: real frame time (at most 0.1 s a frame), mouse and first touch
/// point as the engine's pointer (polled between frames too), resizes reported to the screen, F11 for
/// fullscreen and back. Frames the engine's scheduler finds unchanged are not drawn; the loop then only
/// sleeps and polls input until the next frame.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const double MaxFrameTime = 0.1;
    // Often enough to see both edges of the quickest click (xdotool's is 12 ms), rarely enough to cost nothing.
    private const double InputPollInterval = 0.004;

    private readonly RaylibHostOptions _options;
    private volatile bool _quit;
    private bool _wasDown;
    private bool _fullscreen;
    private int _windowedWidth, _windowedHeight;
    private Vector2 _windowedPlace;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _f11;
    private volatile bool _reportFrames;
    private volatile bool _redrawWhole;
    private readonly X11Clicks? _clicks = X11Clicks.TryOpen();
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
        SoftwareRendererThreads.Suggest(options.Width, options.Height, options.Fullscreen);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (no usable display or OpenGL)");
        RL.SetWindowMinSize(320, 240);
        // Children press Escape by accident; only the window's close button quits.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        var audio = RaylibAudioDevice.TryOpen(out var audioOutput);
        // One clear line instead of the sound libraries' noise; the noise itself goes to the log.
        if (audio is null) Console.Error.WriteLine(RaylibAudioDevice.NoDeviceMessage);
        var host = new RaylibHost(options, new RaylibPlatform(audio, options.ShaderDirectory, options.FontPath, audioOutput, options.Present, options.QuietFrameRate));
        if (options.Fullscreen) host.SetFullscreen(true);
        return host;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread.</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Asks the loop to log its frame counts at the next frame; safe from any thread.</summary>
    public void RequestFrameReport() => _reportFrames = true;

    /// <summary>Asks for the next frame to be drawn whole, whatever changed; safe from any thread.</summary>
    public void RequestWholeRedraw() => _redrawWhole = true;

    public void Run(Engine engine)
    {
        engine.Screen.Resize(Width, Height);
        engine.Screen.Fullscreen = _fullscreen;
        if (engine.Platform != Platform) throw new ArgumentException("The engine was made with another platform", nameof(engine));
        // raylib's own frame wait ends in a busy loop; the host waits for the next frame itself.
        RL.SetTargetFPS(0);
        // kill -USR1 logs the frame counts (the idle benchmark reads them).
        using var report = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create((PosixSignal)10, c => { c.Cancel = true; RequestFrameReport(); });
        // kill -USR2 draws the next frame whole: a window redrawn in part must then look the same.
        using var redraw = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create((PosixSignal)12, c => { c.Cancel = true; RequestWholeRedraw(); });
        var clock = Stopwatch.StartNew();
        double last = 0, next = 0;
        bool focused = RL.IsWindowFocused();
        while (true)
        {
            bool closing = _quit || RL.WindowShouldClose();
            bool final = closing || (_options.MaxFrames is { } max && FramesRun + 1 >= max);
            // Closing with a screenshot asked for draws one more frame to capture it.
            if (closing && _options.ScreenshotAtExit is null) break;
            if (final && _options.ScreenshotAtExit is { } shot) Platform.CapturePath = shot;

            HandleKeys(engine);
            engine.Screen.Resize(Width, Height);
            if (RL.IsWindowFocused() != focused)
            {
                // A window manager may have covered and uncovered the window: show the picture again.
                focused = !focused;
                engine.Frames.Invalidate();
            }
            if (_redrawWhole)
            {
                _redrawWhole = false;
                engine.Frames.Invalidate();
            }
            double now = clock.Elapsed.TotalSeconds;
            engine.Step((float)Math.Clamp(now - last, 0, MaxFrameTime));
            last = now;
            FramesRun++;
            // A drawn frame polled input at its end; an undrawn one polls here.
            if (!Platform.DrewLastFrame) RL.PollInputEvents();
            SampleInput(engine.Pointer);
            if (_reportFrames)
            {
                _reportFrames = false;
                engine.Log.Info($"Frames: run {FramesRun}, drawn {engine.Frames.FramesDrawn}, redrawn {Platform.FramesRendered}, in part {Platform.PartialFrames}, pixels redrawn {Platform.PixelsRedrawn}");
            }
            if (final) break;
            next = WaitForNextFrame(clock, next, engine.TargetFrameRate, engine.Pointer);
        }
        if (_options.ScreenshotAtExit is { } path && !Platform.Captured)
            engine.Log.Error($"No frame was captured to {path}");
        engine.Log.Info($"Frames {FramesRun}, drawn {engine.Frames.FramesDrawn}, uploaded {Platform.UploadedBytesTotal} bytes, largest frame {Platform.LargestFrameUpload} bytes");
    }

    /// <summary>
    /// Sleeps until the next frame is due, polling input every few milliseconds meanwhile, so a click whose
    /// press and release come within one frame still reaches the engine as both edges.
    /// </summary>
    private double WaitForNextFrame(Stopwatch clock, double next, int fps, Pointer pointer)
    {
        double period = 1.0 / (fps <= 0 ? 60 : fps);
        double now = clock.Elapsed.TotalSeconds;
        next += period;
        // Far behind (a long frame, a stop in a debugger): start counting again from now.
        if (next < now - period) next = now;
        while (true)
        {
            double left = next - clock.Elapsed.TotalSeconds;
            if (left <= 0) return next;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, InputPollInterval)));
            RL.PollInputEvents();
            SampleInput(pointer);
            if (_quit || RL.WindowShouldClose()) return next;
        }
    }

    private void HandleKeys(Engine engine)
    {
        if (_f11)
        {
            _f11 = false;
            engine.Screen.Fullscreen = !_fullscreen;
        }
        if (engine.Screen.Fullscreen != _fullscreen) SetFullscreen(engine.Screen.Fullscreen);
    }

    /// <summary>
    /// Full screen as a borderless window the size of the monitor: it leaves the video mode alone, and going
    /// back puts the window where it was, at the size it had.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
            _windowedPlace = RL.GetWindowPosition();
            RL.ToggleBorderlessWindowed();
        }
        else
        {
            if (RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            RL.SetWindowSize(Math.Max(1, _windowedWidth), Math.Max(1, _windowedHeight));
            RL.SetWindowPosition((int)_windowedPlace.X, (int)_windowedPlace.Y);
        }
        _fullscreen = on;
    }

    // Read after every poll: raylib keeps a key's press and a button's edges only until the next poll.
    private void SampleInput(Pointer pointer)
    {
        // The queue of pressed keys, not the key's state: a quick press and release within one poll leaves
        // the key up, but still queued.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            if (key == (int)Raylib_cs.KeyboardKey.F11) _f11 = true;
        // Drained at every poll, so the counts are those of this poll only.
        _clicks?.Poll();
        bool touch = RL.GetTouchPointCount() > 0;
        bool down = touch || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var raw = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var p = new Vector2(raw.X, Height - raw.Y);
        if (down && !_wasDown) pointer.ReportDown(p);
        else if (p != _lastPointer) pointer.ReportMove(p);
        if (!down && _wasDown) pointer.ReportUp();
        else if (!down && !_wasDown && QuickClickInWindow(out var at))
        {
            // Pressed and released between two polls: raylib saw neither edge.
            pointer.ReportDown(at);
            pointer.ReportUp();
        }
        _wasDown = down;
        _lastPointer = p;
    }

    private bool QuickClickInWindow(out Vector2 at)
    {
        at = default;
        if (_clicks is null) return false;
        if (_clicks.Presses == 0 || _clicks.Releases == 0 || !_clicks.PointerOnScreen(out int sx, out int sy)) return false;
        var place = RL.GetWindowPosition();
        float x = sx - place.X, y = sy - place.Y;
        // The raw events are the whole screen's: only a click with the cursor over this window counts.
        if (x < 0 || y < 0 || x >= Width || y >= Height || !RL.IsCursorOnScreen()) return false;
        at = new Vector2(x, Height - y);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _clicks?.Dispose();
        Platform.Dispose();
        RL.CloseWindow();
    }
}
