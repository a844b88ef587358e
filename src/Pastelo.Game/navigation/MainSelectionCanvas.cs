using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The music and sound-effect switches of the mode screen. The stored values are the state; each
/// switch has the "on" knob as child 0 (rests at x = 38) and the "off" knob as child 1 (x = −38).
/// </summary>
public sealed class MainSelectionCanvas : Component
{
    public static MainSelectionCanvas? instance => PasteloGame.State.Instance<MainSelectionCanvas>();

    public SceneObject? backGround;
    public SceneObject? GameSound;

    protected override void OnEnable()
    {
        PasteloGame.State.Publish(this);
        SetSoundButtons();
    }

    public void SetBackGroundSound()
    {
        var sm = SoundManager.instance;
        if (Toggle(backGround, "BackGround"))
        {
            if (sm != null) sm.UnMuteMusic();
        }
        else if (sm != null) sm.MuteMusic();
    }

    public void SetGameSound()
    {
        var sm = SoundManager.instance;
        if (Toggle(GameSound, "GameSound"))
        {
            if (sm != null) sm.UnMuteAllSounds();
        }
        else if (sm != null) sm.MuteAllSounds();
    }

    /// <summary>Flips the stored value and slides the knob; true when it is now on.</summary>
    private bool Toggle(SceneObject? button, string key)
    {
        bool on = Engine.Settings.GetInt(key) == 0;
        Engine.Settings.SetInt(key, on ? 1 : 0);
        if (button != null && button.Transform.ChildCount >= 2)
        {
            var show = button.Transform.GetChild(on ? 0 : 1).SceneObject;
            var hide = button.Transform.GetChild(on ? 1 : 0).SceneObject;
            hide.SetActive(false);
            show.SetActive(true);
            var r = show.RectTransform;
            if (r != null)
            {
                Engine.Tweens.KillTarget(r);
                r.AnchoredPosition = r.AnchoredPosition with { X = on ? -38 : 38 };
                r.DoAnchorPosX(on ? 38 : -38, 0.25f);
            }
        }
        return on;
    }

    public void SetSoundButtons()
    {
        Draw(backGround, Engine.Settings.GetInt("BackGround") != 0);
        Draw(GameSound, Engine.Settings.GetInt("GameSound") != 0);
    }

    private static void Draw(SceneObject? button, bool on)
    {
        if (button == null || button.Transform.ChildCount < 2) return;
        var show = button.Transform.GetChild(on ? 0 : 1).SceneObject;
        button.Transform.GetChild(on ? 1 : 0).SceneObject.SetActive(false);
        show.SetActive(true);
        var r = show.RectTransform;
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { X = on ? 38 : -38 };
    }
}
