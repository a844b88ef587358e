using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The bootstrap scene's component: opens the start-up screen (build index 1) asynchronously. Log output
/// stays as the command line set it: a player who asked for a log file keeps it.
/// </summary>
public sealed class Splash : Component
{
    public Pastelo.Runtime.Core.SceneLoad? selectionScene;

    protected override void Start()
    {
        // The log is off unless the command line asked for a file; that choice is kept, not overridden here.
        selectionScene = Engine.Scenes.LoadAsync(1);
    }
}
