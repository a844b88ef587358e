using System.Runtime.CompilerServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The engine the game is running in, and the game's state that belongs to it. The hand-over values
/// the game's components share across scenes (the statics with their historic names, such as
/// <see cref="Handler.MyHandler"/>) all forward to the <see cref="GameState"/> of this engine, so a
/// new engine (a restart, each test) starts from a clean state and two engines never see each other's.
/// The current engine flows with the code that attached it (one per test, one for the window).
/// </summary>
public static class PasteloGame
{
    private static readonly AsyncLocal<Engine?> s_current = new();
    private static readonly ConditionalWeakTable<Engine, GameState> s_states = new();

    public static Engine Current => s_current.Value!;

    /// <summary>The state of the current engine.</summary>
    public static GameState State =>
        s_current.Value is { } engine ? s_states.GetValue(engine, _ => new GameState())
            : throw new InvalidOperationException("No engine is attached to the game (PasteloGame.Attach)");

    /// <summary>Makes an engine the current one, with a fresh game state.</summary>
    public static void Attach(Engine engine)
    {
        s_current.Value = engine;
        s_states.AddOrUpdate(engine, new GameState());
    }
}
