/*
 * Turns a tap on a mode button into a stored mode index and a delayed move to the SubSelection
 * scene. SelectMode and MiniGames both go through Choose, which writes SelectedMode and
 * Loading.cameFrom, starts the voice and animation, schedules MoveToScene and switches the events
 * object off for the wait. The card screen's cardhandler later reads both values to decide what to
 * show. The parental gate methods stand apart from that path.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The mode screen's controller: a tap on a mode stores it, plays a voice and the button's "selected"
/// animation, and 1.9 s later opens the character cards of that mode.
/// </summary>
public sealed class MainSelection : Component
{
    public static MainSelection? instance => PasteloGame.State.Instance<MainSelection>();

    public SceneObject? panel;
    public SceneObject? events;
    public CharacterVoice? characterVoice;
    public SceneObject? AdPanel;
    public RectTransform? Selection;
    public RectTransform? adultButton;
    /// <summary>The parent of the mode buttons: the stored index counts only these.</summary>
    public Transform? modeButtons;

    protected override void OnEnable()
    {
        if (AdPanel != null) AdPanel.SetActive(false);
        if (Selection != null) Selection.AnchoredPosition = Selection.AnchoredPosition with { Y = -15 };
        if (adultButton != null) adultButton.AnchoredPosition = adultButton.AnchoredPosition with { Y = -90 };
        PasteloGame.State.Publish(this);
        Engine.Log.Info("Mode screen shown");
    }

    public void SelectMode(SceneObject modeIndx) => Choose(modeIndx);

    public void MiniGames(SceneObject modeIndx) => Choose(modeIndx);

    private void Choose(SceneObject modeIndx)
    {
        if (modeIndx == null) return;
        Loading.cameFrom = "MainSelection";
        ScreenSounds.CharacterVoice();
        // The stored index starts at 0, while the analytics report below gets the same mode
        // counted from 1.
        int mode = ModeIndex(modeIndx);
        Engine.Settings.SetInt("SelectedMode", mode);
        var report = modeIndx.GetComponent<AppMatricaEventCall>();
        if (report != null) report.Mode(mode + 1);
        // The animator sits on the button's first child. Without one, the analytics events and
        // StopTalking are skipped as well, but the scene change still goes ahead.
        var animator = modeIndx.Transform.ChildCount > 0 ? modeIndx.Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
        if (animator != null)
        {
            animator.Play("selected");
            Analytics($"{Engine.Scenes.Active?.Name}_Completed");
            Analytics($"{modeIndx.Name}_Selected_From_MainMenu");
            if (characterVoice != null) characterVoice.StopTalking();
        }
        Invoke(nameof(MoveToScene), 1.9f);
        if (events != null) events.SetActive(false);
    }

    /// <summary>Position among the mode buttons only (other children of the strip do not count).</summary>
    private int ModeIndex(SceneObject button)
    {
        // Counts the buttons that stand before this one: with children button A, a label and
        // button B, B gives 1 because the label is skipped. A missing parent or a button not found
        // gives 0, the first mode.
        var parent = modeButtons != null ? modeButtons : button.Transform.Parent;
        if (parent == null) return 0;
        int index = 0;
        foreach (var child in parent.Children)
        {
            if (child.SceneObject == button) return index;
            if (child.SceneObject.GetComponent<Pastelo.Runtime.UI.Button>() != null) index++;
        }
        return 0;
    }

    public void MoveToScene()
    {
        Analytics("SubSelection_IsLoading");
        // Choose left events switched off; passing it here lets TryLoad turn it on again if the
        // scene can't be loaded.
        ScreenLoads.TryLoad(Engine, "SubSelection", events);
    }

    public void OpnParentalGate()
    {
        ScreenSounds.Effect(SoundEffects.Click);
        if (panel != null) panel.SetActive(true);
        else ParentalGateLink.Open(Engine);
    }

    public void CloseParentalGate()
    {
        if (panel != null) panel.SetActive(false);
        ScreenSounds.Effect(SoundEffects.Click);
    }

    public void ParentalGateExit() => Analytics("pc_exit");

    private static void Analytics(string name) => InitializeFirebase_CB.Send(name);
}
