using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Shows the button that opens the stage once the outline is done, the final framing has arrived (touches
/// are back on) and while the stage is closed.
/// </summary>
public sealed class StageButtons : Component
{
    public SceneObject? playButton;

    protected override void Update()
    {
        var handler = Handler.MyHandler;
        if (playButton == null || handler == null) return;
        bool show = handler.OutlineCompleted && !handler.StageOpen && (handler.events == null || handler.events.ActiveSelf);
        if (playButton.ActiveSelf != show) playButton.SetActive(show);
    }
}
