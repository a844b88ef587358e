using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

/// <summary>Opens a real scene of the game headless and presses its buttons with the pointer, where a player would.</summary>
public sealed class ServicesDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine E => Host.Engine;

    public ServicesDriver(string scene = ParentsScene.Name, Action<SettingsStore>? settings = null, string? dataDir = null, string? character = null, Action<GameServices>? services = null)
    {
        Host = new HeadlessHost(1792, 1008, dataDir);
        settings?.Invoke(E.Settings);
        GameScenes.RegisterAll(E, new GameStartOptions { Character = character });
        services?.Invoke(Singleton<GameServices>.instance);
        E.Scenes.LoadNow(scene);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();

    public GameServices Services => Singleton<GameServices>.instance;

    /// <summary>The active button with this name anywhere in the loaded scenes.</summary>
    public Button? Find(string name) =>
        E.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled);

    /// <summary>Presses and releases at the centre of the named button; fails when it is not on screen.</summary>
    public void Tap(string name)
    {
        var b = Find(name) ?? throw new InvalidOperationException($"no active button '{name}'");
        TapAt(Centre(b.SceneObject));
    }

    public static Vector2 Centre(SceneObject o)
    {
        var r = o.RectTransform!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void TapAt(Vector2 p)
    {
        Host.Down(p.X, p.Y);
        Host.Step();
        Host.Up();
        Host.Step();
    }

    public ParentsCorner OpenCorner()
    {
        Tap(ParentsScene.ParentsButton);
        return E.FindObjectOfType<ParentsCorner>()!;
    }

    /// <summary>Answers the gate on its buttons, digit by digit, and waits for the gate to decide.</summary>
    public void Answer(AdditionParentalPanel gate, int value)
    {
        foreach (char c in value.ToString(System.Globalization.CultureInfo.InvariantCulture)) Tap(ParentalGate.DigitName(c - '0'));
        Host.StepSeconds(1.2f);
    }

    public List<LoggedEvent> Events => Services.Events.ReadAll();
}
