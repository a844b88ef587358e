using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>When the mode screen opens, the strip slides once to its far end and back, to show there is more.</summary>
public sealed class MainSelectionHelper : Component
{
    public RectTransform? content;

    /// <summary>How far the strip travels each way, and the strip width to set (null: as authored).</summary>
    public static (float Travel, float? Width) PreviewFor(ResType type) =>
        type == ResType.iphonex ? (1080f, null) : (1175f, 2350f);

    protected override void OnEnable()
    {
        if (content == null) return;
        var rc = ResCheck.instance;
        var (x, width) = PreviewFor(rc != null ? rc.resType : ResType.iphone6);
        if (width is { } w) content.SizeDelta = content.SizeDelta with { X = w };
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
        var strip = content;
        strip.DoAnchorPosX(-x, 1f).SetEase(Ease.InOutQuad)
            .OnComplete(() => strip.DoAnchorPosX(x, 1f).SetEase(Ease.InOutQuad));
    }
}
