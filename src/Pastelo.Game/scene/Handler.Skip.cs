using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>The rewarded skip: the panel that offers the clip, the clip, and the automatic colouring it earns.</summary>
public partial class Handler
{
    /// <summary>The skip button: opens the panel; painting waits while it is open.</summary>
    public void ShowRewardPanel()
    {
        InitializeFirebase_CB.Send("Tap_Skip_Reward");
        isPanelActive = true;
        if (RewardPanel == null) return;
        RewardPanel.SetActive(true);
        if (RewardPanel.Transform.ChildCount > 0) RewardPanel.Transform.GetChild(0).DoScale(1f, 1f).SetEase(Ease.OutBounce);
    }

    /// <summary>The panel's watch button: plays the clip when one is loaded, else says there is none.</summary>
    public void ShowRewardedVideo()
    {
        var ads = IntitializeAdmob.instance;
        if (ads != null && ads.IsRewardedVideoAvaialable())
        {
            HideRewardPanelOnShow();
            ads.ShowRewardedVideo(GetReward);
        }
        else
        {
            if (ads != null) ads.ShowRewardedVideo(null);
            VideoNotAvailableAnimation();
            HideRewardPanel();
        }
    }

    /// <summary>The panel's close button, and the end of a refused watch.</summary>
    public void HideRewardPanel()
    {
        ClosePanel();
        InitializeFirebase_CB.Send("Reward_Not_Available");
    }

    private void HideRewardPanelOnShow() => ClosePanel();

    private void ClosePanel()
    {
        isPanelActive = false;
        if (RewardPanel == null) return;
        RewardPanel.SetActive(false);
        if (RewardPanel.Transform.ChildCount > 0)
        {
            var body = RewardPanel.Transform.GetChild(0);
            Engine.Tweens.KillTarget(body);
            body.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Reward callback: the canvases colour the picture by themselves from now on.</summary>
    public void RewardedGiven()
    {
        AutoFill = true;
        if (SkipButton != null) SkipButton.SetActive(false);
        Invoke(nameof(DelayAfterReward), 1f);
    }

    public void DelayAfterReward() => InitializeFirebase_CB.Send("Reward_Given");

    private void VideoNotAvailableAnimation()
    {
        var notice = videoNotAvailable;
        if (notice == null || notice.SceneObject.ActiveSelf) return;
        notice.SceneObject.SetActive(true);
        notice.Color = notice.Color.WithAlpha(0f);
        notice.DoFade(0.785f, 1f).OnComplete(() =>
            notice.DoFade(0f, 0.5f).OnComplete(() => { if (notice != null) notice.SceneObject.SetActive(false); }));
    }
}
