using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Lifts its element to a fixed height on its first frame.</summary>
public sealed class SkipUp : Component
{
    protected override void Start()
    {
        var r = Transform as RectTransform;
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { Y = 33.5f };
    }
}
