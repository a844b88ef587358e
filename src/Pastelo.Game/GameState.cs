using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Every value the game hands from one scene to the next, in one place. Components reach it through
/// their historic static names (<see cref="Handler.MyHandler"/>, <see cref="Loading.cameFrom"/>...);
/// nothing else in the game keeps cross-scene state.
/// </summary>
public sealed class GameState
{
    /// <summary>The colouring scene's controller while it is alive.</summary>
    public Handler? Handler;
    /// <summary>The canvases colour the current picture by themselves (after a rewarded clip).</summary>
    public bool AutoFill;
    /// <summary>A panel covers the colouring scene: the canvases ignore touches.</summary>
    public bool PanelActive;
    /// <summary>The open tool grid, 0 … 5.</summary>
    public int ToolIndex;
    /// <summary>The scene the loading screen was entered from.</summary>
    public string CameFrom = "";
    /// <summary>The screen class decided by the start-up screen.</summary>
    public bool IsTablet;
    /// <summary>The mode screen mascot's next return line.</summary>
    public int MascotReturnLine = 2;
    /// <summary>No card panel has been shown yet: panels open silently.</summary>
    public bool FirstSelectionPanel = true;
    /// <summary>The picture frames that re-check whether they show a picture.</summary>
    public Action? TextureChecks;
    /// <summary>Listeners of the screen's safe area.</summary>
    public Action<RectF>? SafeAreaChanged;

    /// <summary>The painted layers being written.</summary>
    public readonly LayerWrites LayerWrites = new();

    private readonly Dictionary<Type, Component> _instances = new();

    /// <summary>The live published instance of a service type, or null.</summary>
    public T? Instance<T>() where T : Component =>
        _instances.TryGetValue(typeof(T), out var c) && c != null ? (T)c : null;

    public void Publish<T>(T? instance) where T : Component
    {
        if (instance == null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = instance;
    }
}
