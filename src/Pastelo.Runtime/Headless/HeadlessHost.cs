using System.Numerics;

namespace Pastelo.Runtime.Headless;

/// <summary>
/// Runs the engine frame by frame at a fixed step with an injected pointer, for tests. Pointer
/// positions are screen pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine Engine { get; }
    public HeadlessPlatform Platform { get; }
    public float FixedStep { get; set; } = 1f / 60f;
    private readonly string? _ownedDir;

    /// <param name="dataDir">Private storage folder; a fresh temporary one when null (deleted on dispose).</param>
    public HeadlessHost(int width = 1280, int height = 720, string? dataDir = null, int seed = 1234, long memoryMB = 4096)
    {
        if (dataDir is null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "pastelo-test-" + Guid.NewGuid().ToString("N"));
            _ownedDir = dataDir;
        }
        Platform = new HeadlessPlatform { SystemMemoryMB = memoryMB };
        Engine = new Engine(Platform, new EngineOptions
        {
            Seed = seed,
            Storage = StoragePaths.ForUser(dataDir),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Engine.Log.Capture();
    }

    public void Down(float x, float y) => Engine.Pointer.ReportDown(new Vector2(x, y));
    public void Move(float x, float y) => Engine.Pointer.ReportMove(new Vector2(x, y));
    public void Up() => Engine.Pointer.ReportUp();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FixedStep);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedStep - 1e-4f));

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FixedStep);
        }
        return condition();
    }

    /// <summary>Presses, drags through the points one frame each, and releases.</summary>
    public void Drag(params Vector2[] points)
    {
        if (points.Length == 0) return;
        Down(points[0].X, points[0].Y);
        Step();
        for (int i = 1; i < points.Length; i++)
        {
            Move(points[i].X, points[i].Y);
            Step();
        }
        Up();
        Step();
    }

    public void Dispose()
    {
        Engine.Settings.Flush();
        if (_ownedDir is not null)
        {
            try { Directory.Delete(_ownedDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
