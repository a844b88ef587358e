namespace Pastelo.Runtime.UI;

/// <summary>A line or paragraph of text in the bundled font.</summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public Text() => RaycastTarget = false;
}
