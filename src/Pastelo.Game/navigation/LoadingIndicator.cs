using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>A progress ring that fills over 4 s each time it is shown.</summary>
public sealed class LoadingIndicator : Component
{
    public Image? loadingIndicatorUI;

    protected override void OnEnable()
    {
        if (loadingIndicatorUI == null) return;
        Engine.Tweens.KillTarget(loadingIndicatorUI);
        loadingIndicatorUI.FillAmount = 0f;
        loadingIndicatorUI.DoFillAmount(1f, 4f).SetEase(Ease.InOutSine);
    }
}
