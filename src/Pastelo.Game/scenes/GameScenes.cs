using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>What the executable (or a test) asks the game to open.</summary>
public sealed class GameStartOptions
{
    /// <summary>Scene to open first; the colouring scene until the start-up flow exists.</summary>
    public string? Scene { get; init; }
    /// <summary>Character to colour, by its name in the content library.</summary>
    public string? Character { get; init; }
    /// <summary>Tool the canvases start with, by name (see <see cref="StartTool"/>); for developers and tests.</summary>
    public string? Tool { get; init; }
    /// <summary>Folder of the content library; found next to the program when null.</summary>
    public string? ContentRoot { get; init; }
}

/// <summary>Registers every scene builder in build order.</summary>
public static class GameScenes
{
    public const string GamePlay = "GamePlay";

    public static void RegisterAll(Engine engine, GameStartOptions options)
    {
        PasteloGame.Attach(engine);
        // The start-up screen classifies the screen once; until it exists, do it here.
        splash.isTablet = splash.ClassifyTablet(engine.Screen.Width, engine.Screen.Height);
        var assets = GameAssets.Open(options.ContentRoot, engine.Log);
        GameServices.Attach(engine, assets);
        GamePlayScene.DefineLayers(engine);
        engine.Scenes.Register(GamePlay, e => GamePlayScene.Build(e, assets, options));
        engine.Scenes.Register(ParentsScene.Name, ParentsScene.Build);
    }

    public static string FirstScene(GameStartOptions options) => options.Scene ?? GamePlay;
}
