using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

/// <summary>The real scene chain on the real content, headless, driven by taps on named objects.</summary>
public sealed class ScreensDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine E => Host.Engine;
    public string DataDir { get; }
    private readonly bool _ownsDir;

    /// <param name="dataDir">Kept between two drivers to play a second start of the game.</param>
    public ScreensDriver(int width = 1792, int height = 1008, string? dataDir = null)
    {
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("pastelo-screens-").FullName;
        Host = new HeadlessHost(width, height, DataDir);
        GameScenes.RegisterAll(E, new GameStartOptions());
    }

    public string Scene => E.Scenes.Active?.Name ?? "";

    /// <summary>Starts the game as the executable does: the bootstrap scene, then one frame.</summary>
    public void Launch()
    {
        E.Scenes.LoadNow(GameScenes.FirstScene(new GameStartOptions()));
        Host.Step(2);
    }

    public void Open(string scene)
    {
        E.Scenes.LoadNow(scene);
        Host.Step();
    }

    public SceneObject Obj(string name) => E.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' in {Scene}");

    public T The<T>() where T : Component => E.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    public Vector2 Centre(SceneObject o)
    {
        var r = o.RectTransform!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Tap(string name) => TapAt(Centre(Obj(name)));

    public void TapAt(Vector2 p)
    {
        Host.Down(p.X, p.Y);
        Host.Step();
        Host.Up();
        Host.Step();
    }

    public bool WaitForScene(string name, float seconds = 10f) => Host.StepUntil(() => Scene == name, (int)(seconds * 60) + 2);

    /// <summary>Accepts the notice (first run) and skips to the modes screen.</summary>
    public void ToModes()
    {
        Launch();
        if (Scene == "Splash" && E.Find(StartScreenScene.Names.Notice) is not null) Tap(StartScreenScene.Names.Accept);
        if (!WaitForScene(MainSelectionScene.Name)) throw new InvalidOperationException("the intro never ended");
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
