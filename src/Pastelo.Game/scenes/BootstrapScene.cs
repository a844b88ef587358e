using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Build index 0: nothing but the component that opens the start-up screen.</summary>
public static class BootstrapScene
{
    public const string Name = "Bootstrap";

    public static void Build(Engine engine)
    {
        ScreenUi.Camera(engine, new Color(1f, 0.96f, 0.84f));
        engine.CreateObject("Splash").AddComponent<Splash>();
    }
}
