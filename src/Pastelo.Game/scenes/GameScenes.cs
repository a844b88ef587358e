using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>What the executable (or a test) asks the game to open.</summary>
public sealed class GameStartOptions
{
    /// <summary>Scene to open first; the bootstrap (then the start-up screen) when null, the colouring scene with a character.</summary>
    public string? Scene { get; init; }
    /// <summary>Character to colour, by its name in the content library.</summary>
    public string? Character { get; init; }
    /// <summary>Tool the canvases start with, by name (see <see cref="StartTool"/>); for developers and tests.</summary>
    public string? Tool { get; init; }
    /// <summary>False: the colouring scene alone, without the screens that lead to it (tests of the colouring scene on its own).</summary>
    public bool SelectionScreens { get; init; } = true;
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
        // Runs that skip the start-up screen (--character, --scene) still need a screen class; the start-up screen sets its own.
        splash.isTablet = splash.ClassifyTablet(engine.Screen.Width, engine.Screen.Height);
        var assets = GameAssets.Open(options.ContentRoot, engine.Log);
        GameServices.Attach(engine, assets);
        GamePlayScene.DefineLayers(engine);
        // Build order: the bootstrap opens index 1, the start-up screen; the others are loaded by name.
        if (options.SelectionScreens)
        {
            engine.Scenes.Register(BootstrapScene.Name, BootstrapScene.Build);
            engine.Scenes.Register(StartScreenScene.Name, e => StartScreenScene.Build(e, assets));
            engine.Scenes.Register(MainSelectionScene.Name, e => MainSelectionScene.Build(e, assets));
            engine.Scenes.Register(SubSelectionScene.Name, e => SubSelectionScene.Build(e, assets));
        }
        engine.Scenes.Register(GamePlay, e => GamePlayScene.Build(e, assets, options));
        engine.Scenes.Register(ParentsScene.Name, ParentsScene.Build);
    }

    /// <summary>With a character the cards are skipped: the colouring scene opens at once.</summary>
    public static string FirstScene(GameStartOptions options) => options.Scene ?? (options.Character is not null ? GamePlay : BootstrapScene.Name);
}
