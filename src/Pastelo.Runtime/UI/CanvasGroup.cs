namespace Pastelo.Runtime.UI;

/// <summary>Fades a UI subtree and can switch its input off.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
