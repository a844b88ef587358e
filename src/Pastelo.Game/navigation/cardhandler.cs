/*
 * Shows one mode's card at a time and slides to another when the mode changes. OnEnable collects
 * the card grids, jumps the view to the stored SelectedMode and calls ChangePanel to lay
 * everything out. Later, GoTo records a request in change and moves the view, whose PageChanged
 * event leads back to ChangePanel; that picks Next, Previous or a full layout by comparing change
 * with Shown. Next and Previous end in Slide, which animates the cards, stores the new mode and
 * updates Shown.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The character cards screen's mode panel: one large card per mode, one shown at a time. The snapping
/// view gives the page to move to (drag, fling, the arrows, a mode button); cards slide in and out.
/// </summary>
public sealed class cardhandler : Component
{
    /// <summary>
    /// The x position where hidden cards wait, left of the middle; its negative, 2400, is the
    /// matching place on the right.
    /// </summary>
    public const float Parked = -2400f;

    public static cardhandler? instance => PasteloGame.State.Instance<cardhandler>();

    public Button? MNext;
    public Button? MPre;
    public RectTransform?[] Cards = [];
    public RectTransform?[] btns = [];
    /// <summary>
    /// False while a card is sliding out, so that ChangePanel doesn't park and hide cards in
    /// mid-move.
    /// </summary>
    public bool resetPanels = true;
    public List<SceneObject> contents = new();
    public SceneObject? eventSystem;
    public RectTransform? topSelection;
    public string currentScene = "";
    /// <summary>
    /// The mode asked for by a button, or -1 when there is no request.
    /// </summary>
    public int change = -1;
    public SceneObject? AdPanel;
    public SceneObject? adHome;
    public SnapScrollView? view;

    /// <summary>The mode card at rest in the middle.</summary>
    public int Shown { get; private set; }

    private int Count => Cards.Length;
    /// <summary>
    /// The inner Max keeps the upper bound at 0 when there are no cards, since Math.Clamp throws if
    /// the maximum is below the minimum. With three cards, 7 becomes 2.
    /// </summary>
    private int ClampMode(int i) => Math.Clamp(i, 0, Math.Max(0, Count - 1));

    protected override void OnEnable()
    {
        PasteloGame.State.Publish(this);
        if (topSelection != null) topSelection.AnchoredPosition = topSelection.AnchoredPosition with { Y = -123.0176f };
        if (AdPanel != null) AdPanel.SetActive(false);
        if (adHome != null) adHome.SetActive(false);
        contents.Clear();
        foreach (var card in Cards)
        {
            // Cards without a grid add nothing, so contents lines up with Cards only as long as
            // every earlier card has one.
            var grid = card == null ? null : card.SceneObject.GetComponentInChildren<GridLayout>(includeInactive: true);
            if (grid != null) contents.Add(grid.SceneObject);
        }
        int mode = ClampMode(Engine.Settings.GetInt("SelectedMode"));
        if (view != null)
        {
            view.PageCount = Count;
            // Unsubscribed during the jump so that it can't start ChangePanel before Shown is set;
            // removing first also keeps a single subscription when the panel is enabled again.
            view.PageChanged -= OnPageChanged;
            view.GoToPage(mode, instant: true);
            view.PageChanged += OnPageChanged;
        }
        Shown = mode;
        ChangePanel();
        // The saved scroll height is put back only on return from GamePlay. ChangePanel just above
        // rewrites cameFrom only when it is "MainSelection", so the test still holds here.
        var back = Loading.cameFrom == "GamePlay" && mode < contents.Count ? contents[mode].RectTransform : null;
        if (back != null) back.AnchoredPosition = back.AnchoredPosition with { Y = Engine.Settings.GetFloat("pos") };
    }

    protected override void Start()
    {
        var grid = Shown < contents.Count ? contents[Shown].RectTransform : null;
        Engine.Log.Info($"Character cards shown: mode {Shown}, grid at {(grid != null ? grid.AnchoredPosition.Y : 0):0.##}");
    }

    protected override void OnDisable()
    {
        if (view != null) view.PageChanged -= OnPageChanged;
    }

    private void OnPageChanged(SnapScrollView _) => ChangePanel();

    private int Target => view != null ? ClampMode(view.TargetPage) : Shown;

    public void ChangePanel()
    {
        currentScene = Engine.Scenes.Active?.Name ?? "";
        if (Loading.cameFrom == "MainSelection") Loading.cameFrom = "SubSelection";
        // With Shown at 1, a request for 3 goes to Next and one for 0 to Previous. With -1, as
        // after a drag, or a request equal to Shown, the code falls through to the full layout.
        int c = change, p = Shown;
        if (p < c && c != -1) { Next(); return; }
        if (c != -1 && c < p) { Previous(); return; }
        if (resetPanels)
            for (int i = 0; i < Count; i++)
            {
                var card = Cards[i];
                if (card != null)
                {
                    card.AnchoredPosition = card.AnchoredPosition with { X = Parked };
                    card.SceneObject.SetActive(false);
                }
                ScaleButton(i, 1f);
            }
        int t = Target;
        var shown = Card(t);
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            shown.DoAnchorPosX(0, 0.5f);
        }
        Engine.Settings.SetInt("SelectedMode", t);
        Shown = t;
        change = -1;
        ScaleButton(t, 1.3f);
    }

    public void Next()
    {
        int p = Shown, t = Target;
        resetPanels = false;
        if (MPre != null) MPre.Interactable = false;
        OnChange();
        ScreenSounds.Effect(SoundEffects.Click);
        // Input stays off until Slide turns it on again, when the new card arrives or at once if
        // there is none.
        if (eventSystem != null) eventSystem.SetActive(false);
        // Going from mode 1 to 3, card 3 starts at x = 2400 and moves to 0 while card 1 leaves for
        // -2400; card 2 isn't touched.
        Slide(p, t, from: -Parked, to: Parked, restore: MPre);
    }

    public void Previous()
    {
        if (eventSystem != null) eventSystem.SetActive(false);
        resetPanels = false;
        if (MNext != null) MNext.Interactable = false;
        OnChange();
        ScreenSounds.Effect(SoundEffects.Click);
        int t = Target, p = Shown;
        Slide(p, t, from: Parked, to: -Parked, restore: MNext);
    }

    /// <summary>Card p leaves towards <paramref name="to"/> while card t comes in from <paramref name="from"/>.</summary>
    private void Slide(int p, int t, float from, float to, Button? restore)
    {
        var leaving = Card(p);
        var coming = Card(t);
        if (coming != null)
        {
            // A tween still running on this card would compete with the new one for its x
            // position.
            Engine.Tweens.KillTarget(coming);
            coming.AnchoredPosition = coming.AnchoredPosition with { X = from };
            coming.SceneObject.SetActive(true);
            coming.DoAnchorPosX(0, 0.5f).OnComplete(() => { if (eventSystem != null) eventSystem.SetActive(true); });
        }
        else if (eventSystem != null) eventSystem.SetActive(true);
        void Done()
        {
            resetPanels = true;
            if (restore != null) restore.Interactable = true;
        }
        // When the target is the card already shown, it must not be sent away and hidden, so only
        // the flag and the arrow are restored.
        if (leaving != null && p != t)
            leaving.DoAnchorPosX(to, 0.5f).OnComplete(() => { leaving.SceneObject.SetActive(false); Done(); });
        else Done();
        // Set at once, not when the animation ends, so a request made during the slide is compared
        // with the new mode.
        Shown = t;
        ReportMode(t);
        Engine.Settings.SetInt("SelectedMode", t);
        ScaleButton(t, 1.3f);
    }

    private void ReportMode(int t)
    {
        var card = Card(t);
        string name = card != null ? card.Name : "";
        // ModeNum counts from 1 and SelectedMode from 0: mode 0 is stored here as 1 and reported
        // with the prefix "Mode_1_".
        Engine.Settings.SetInt("ModeNum", t + 1);
        Engine.Settings.SetString("Mode", name);
        AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, ["Mode_" + (t + 1) + "_" + name]);
    }

    public void OnChange()
    {
        for (int i = 0; i < btns.Length; i++) ScaleButton(i, 1f);
    }

    /// <summary>A mode button asks for its mode.</summary>
    public void ChangeTheInt(int i)
    {
        ScreenSounds.Effect(SoundEffects.Click);
        change = ClampMode(i);
    }

    /// <summary>A mode button or an arrow: ask for the mode, then move the view there.</summary>
    public void GoTo(int i)
    {
        ChangeTheInt(i);
        // No slide is needed for the mode already at rest; the request left in change equals
        // Shown, so ChangePanel won't take it for a move.
        if (change == Shown) return;
        if (view != null) view.GoToPage(change);
        else ChangePanel();
    }

    public void Home()
    {
        Loading.cameFrom = "SubSelection";
        ScreenLoads.TryLoad(Engine, "MainSelection", eventSystem);
    }

    /// <summary>
    /// Gives null for an index out of range as well as for an empty slot, so callers need only one
    /// check.
    /// </summary>
    private RectTransform? Card(int i) => i >= 0 && i < Count ? Cards[i] : null;

    private void ScaleButton(int i, float s)
    {
        // ChangePanel calls this once per card, and there may be fewer buttons than cards.
        if (i < 0 || i >= btns.Length) return;
        var b = btns[i];
        if (b != null) b.LocalScale = new Vector3(s, s, 0);
    }
}
