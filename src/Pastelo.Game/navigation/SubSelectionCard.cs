using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The card screen's fixed heights: Home, the title and the scrolling area, set on the first frame.</summary>
public sealed class SubSelectionCard : Component
{
    public SceneObject? AdPanel;
    public RectTransform? Home;
    public RectTransform? GameText;
    public RectTransform? ScrollRect;

    protected override void Start()
    {
        if (AdPanel != null) AdPanel.SetActive(false);
        Place(Home, -20);
        Place(GameText, -120);
        Place(ScrollRect, -35);
    }

    private static void Place(RectTransform? r, float y)
    {
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { Y = y };
    }
}
