using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The engine the game is running in. The game's process-wide statics (the service instances, the
/// hand-over values between scenes) belong to this one engine; attaching a new engine (a test, a
/// restart) forgets them.
/// </summary>
public static class PasteloGame
{
    public static Engine Current { get; private set; } = null!;

    public static event Action? Reset;

    public static void Attach(Engine engine)
    {
        Current = engine;
        Reset?.Invoke();
    }
}
