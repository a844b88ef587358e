/*
 * Builds the skip button, the reward panel and the "no clip" notice under the scene's UI, and
 * hands them to the Handler. The three start inactive, so nothing shows until other code activates
 * them. The buttons do no work of their own: their clicks go straight to the Handler's methods.
 * When the art is missing, ServicesUi draws plain shapes and the controls still work.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The colouring scene's skip: a button (hidden until the remote configuration offers it), the panel
/// that offers the clip, and the notice shown when no clip is available.
/// </summary>
public static class SkipPanel
{
    public const string SkipButtonName = "SkipBtn";
    public const string PanelName = "RewardPanel";
    public const string WatchName = "WatchBtn";
    public const string CloseName = "RewardPanelClose";
    public const string NoticeName = "VideoNotAvailable";

    public static void Build(Engine engine, Handler handler, SceneObject ui)
    {
        var art = ServicesUi.Art;
        var skip = ServicesUi.Button(engine, SkipButtonName, ui.Transform, art?.Skip, "", Vector2.Zero, new Vector2(150, 150), handler.ShowRewardPanel);
        var sr = skip.SceneObject.RectTransform!;
        // Anchor and pivot both sit at the top right, so the offset below puts the button's own
        // corner 200 left of and 36 below the screen corner at any width.
        sr.AnchorMin = sr.AnchorMax = sr.Pivot = new Vector2(1, 1);
        sr.AnchoredPosition = new Vector2(-200, -36);
        skip.SceneObject.SetActive(false);

        var panel = engine.CreateObject(PanelName, ui.Transform, rect: true);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.15f, 0.5f);
        var body = ServicesUi.Picture(engine, "RewardPanelBody", panel.Transform, art?.Panel, Vector2.Zero, new Vector2(820, 560));
        // Starts at scale zero, so activating the panel alone shows just the dimmed background;
        // the body must also be scaled up to be seen.
        body.Transform.LocalScale = Vector3.Zero;
        ServicesUi.Label(engine, "RewardTitle", body.Transform, "skip.title", new Vector2(0, 150), new Vector2(720, 90), 60);
        ServicesUi.Picture(engine, "RewardIcon", body.Transform, art?.Skip, new Vector2(0, 20), new Vector2(150, 150));
        ServicesUi.Button(engine, WatchName, body.Transform, art?.Button, "skip.watch", new Vector2(0, -170), new Vector2(440, 120), handler.ShowRewardedVideo, 40);
        ServicesUi.Button(engine, CloseName, body.Transform, art?.Close, "", new Vector2(350, 220), new Vector2(110, 110), handler.HideRewardPanel);
        panel.SetActive(false);

        var notice = ServicesUi.Picture(engine, NoticeName, ui.Transform, art?.Button, new Vector2(0, 0), new Vector2(560, 120));
        // Lets touches through to whatever lies under the notice picture.
        notice.RaycastTarget = false;
        var label = ServicesUi.Label(engine, NoticeName + "Label", notice.Transform, "skip.none", Vector2.Zero, new Vector2(540, 110), 40);
        label.Color = Color.White;
        notice.SceneObject.SetActive(false);

        // The Handler receives the panel but not its body, so code that scales the body has to
        // find it under the panel.
        handler.SkipButton = skip.SceneObject;
        handler.RewardPanel = panel;
        handler.videoNotAvailable = notice;
    }
}
