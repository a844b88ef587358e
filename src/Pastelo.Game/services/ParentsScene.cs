using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// A developer scene with the grown-ups' button and the rating prompt's button, to open the parents'
/// corner and the prompt on their own (the mode screen opens the corner in the game).
/// </summary>
public static class ParentsScene
{
    public const string Name = "Parents";
    public const string ParentsButton = "ParentsBtn";
    public const string RateButton = "RateBtn";

    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 5.04f;
        c.BackgroundColor = new Color(0.85f, 0.93f, 1f);
        engine.CreateObject("EventSystem").AddComponent<InputDispatcher>();

        var ui = engine.CreateObject("ParentsSceneCanvas", rect: true);
        ui.Layer = Layers.NameToLayer("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        var art = ServicesUi.Art;
        ServicesUi.Button(engine, ParentsButton, ui.Transform, art?.Button, "parents.title", new Vector2(-300, 0), new Vector2(440, 140), () => ParentsCorner.Open(engine), 40);
        ServicesUi.Button(engine, RateButton, ui.Transform, art?.Button, "rate.title", new Vector2(300, 0), new Vector2(440, 140), () => RatingPrompt.Open(engine), 36);
    }
}
