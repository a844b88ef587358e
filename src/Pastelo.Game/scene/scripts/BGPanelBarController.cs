using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Puts its first child (the bar) at its fixed height each time it is shown.</summary>
public sealed class BGPanelBarController : Component
{
    protected override void OnEnable()
    {
        var bar = Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
        if (bar == null) return;
        bar.AnchoredPosition = bar.AnchoredPosition with { Y = -208.7117f };
    }
}
