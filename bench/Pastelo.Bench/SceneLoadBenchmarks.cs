using BenchmarkDotNet.Attributes;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// The frame in which a screen is built (headless, real content), against a frame with nothing to
/// build. A load must not hold a frame for more than 50 ms: each row's mean is that frame's time.
/// Pictures are decoded once per run and kept, as in the game, so these are the warm figures; the first
/// load of each screen falls in the warm-up.
/// </summary>
public class SceneLoadBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1792, 1008);
        GameScenes.RegisterAll(_host.Engine, new GameStartOptions { Character = "Lion" });
        _host.Engine.Scenes.LoadNow(MainSelectionScene.Name);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void LoadAndStep(string scene)
    {
        _host.Engine.Scenes.Load(scene);
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutLoad() => _host.Step();

    [Benchmark]
    public void FrameLoadingStartUpScreen() => LoadAndStep(StartScreenScene.Name);

    [Benchmark]
    public void FrameLoadingModes() => LoadAndStep(MainSelectionScene.Name);

    [Benchmark]
    public void FrameLoadingCards() => LoadAndStep(SubSelectionScene.Name);

    [Benchmark]
    public void FrameLoadingColouring() => LoadAndStep(GameScenes.GamePlay);
}
