using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The grow-in of a card panel: each time the panel is shown its cards start from nothing and grow to
/// full size one after another (0.1 s apart, 0.25 s each), the panel scrolled back to its top. The
/// panel's sound plays on every showing but the first of the selected panel.
/// </summary>
public sealed class SelectionAnimation : Component
{
    public const float GrowTime = 0.25f, Stagger = 0.1f;

    public SceneObject?[] ListOfSelection = [];
    public int NumberOfSelection;
    public bool DoAnimate = true;
    public int panelNumber = 9;
    public SceneObject? selectionsParent;

    public static bool isFirstTime { get => PasteloGame.State.FirstSelectionPanel; set => PasteloGame.State.FirstSelectionPanel = value; }

    protected override void OnEnable()
    {
        if (!isFirstTime && Transform.Parent != null)
        {
            var sound = Transform.Parent.SceneObject.GetComponent<AudioSource>();
            if (sound != null) sound.Play();
        }
        if (panelNumber == Singleton<ServiceManager>.instance.SelectedPanel) isFirstTime = false;
        if (selectionsParent != null)
        {
            int n = Math.Min(NumberOfSelection, selectionsParent.Transform.ChildCount);
            ListOfSelection = new SceneObject?[n];
            for (int i = 0; i < n; i++) ListOfSelection[i] = selectionsParent.Transform.GetChild(i).SceneObject;
        }
        AnimateSelection();
    }

    public void AnimateSelection()
    {
        if (selectionsParent != null && selectionsParent.RectTransform != null)
        {
            var r = selectionsParent.RectTransform;
            r.AnchoredPosition = r.AnchoredPosition with { Y = 0 };
        }
        foreach (var card in ListOfSelection)
            if (card != null) card.Transform.LocalScale = new Vector3(0, 0, 1);
        DoAnimate = true;
    }

    // The grow-in starts on the step after the panel was shown, once the layout has placed the cards.
    protected override void Update()
    {
        if (!DoAnimate) return;
        DoAnimate = false;
        for (int i = 0; i < ListOfSelection.Length; i++)
        {
            var card = ListOfSelection[i];
            if (card == null) continue;
            Engine.Tweens.KillTarget(card.Transform);
            card.Transform.DoScale(new Vector3(1, 1, 1), GrowTime).SetDelay(i * Stagger);
        }
    }

    protected override void OnDisable()
    {
        DoAnimate = false;
        foreach (var card in ListOfSelection)
            if (card != null) card.Transform.LocalScale = new Vector3(0, 0, 1);
    }
}
