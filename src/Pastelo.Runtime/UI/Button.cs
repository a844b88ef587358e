/*
 * Counts each accepted click, then runs the listeners in list order.
 */
namespace Pastelo.Runtime.UI;

/// <summary>Calls its listeners when pressed and released inside its rectangle.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public List<Action> OnClick { get; } = new();
    public int ClickCount { get; private set; }

    public void Click()
    {
        if (!Interactable) return;
        ClickCount++;
        // Loops over a copy, so a listener may change OnClick; an added one first runs on the next
        // click.
        foreach (var a in OnClick.ToArray())
        {
            // A throwing listener is reported and the rest still run.
            try { a(); }
            catch (Exception e) { Engine.ReportException(e, this); }
        }
    }
}
