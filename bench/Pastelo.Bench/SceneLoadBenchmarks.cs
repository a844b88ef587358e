using BenchmarkDotNet.Attributes;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// The frame in which a screen is built (headless, real content), against a frame with nothing to
/// build. A load must not hold a frame for more than 50 ms; the mean of each row is that frame's time.
/// The content's pictures are decoded once per run and kept, as in the game; the first, cold load of
/// each screen is in the warm-up.
/// </summary>
public class SceneLoadBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Splash", "MainSelection", "SubSelection", "GamePlay")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1792, 1008);
        GameScenes.RegisterAll(_host.Engine, new GameStartOptions { Character = Scene == GameScenes.GamePlay ? "Lion" : null });
        _host.Engine.Scenes.LoadNow(Scene);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutLoad() => _host.Step();

    [Benchmark]
    public void FrameThatLoads()
    {
        _host.Engine.Scenes.Load(Scene);
        _host.Step();
    }
}
