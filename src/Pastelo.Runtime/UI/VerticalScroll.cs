namespace Pastelo.Runtime.UI;

/// <summary>
/// Lets a tall content rectangle be dragged up and down inside its viewport (this object's rectangle).
/// The content is anchored at the viewport's top; its anchored y runs from 0 (top shown) to the
/// content's height minus the viewport's.
/// </summary>
public sealed class VerticalScroll : Component
{
    private readonly PointerDrag _drag = new() { Horizontal = false };

    public RectTransform? Content { get; set; }
    public CanvasGroup? Blocker { get => _drag.Blocker; set => _drag.Blocker = value; }

    public float MaxOffset => Content == null ? 0 : MathF.Max(0, Content.SizeDelta.Y - ((RectTransform)Transform).CanvasRect.Height);

    protected internal override void Update()
    {
        if (Content == null) return;
        var view = (RectTransform)Transform;
        _drag.Track(Engine, view.ScreenRect, view.FindCanvas()?.ScaleFactor ?? 1f);
        float y = Content.AnchoredPosition.Y;
        // Dragging up (positive delta, y up) scrolls the content up, showing lower rows.
        if (_drag.Dragging) y += _drag.Delta;
        if (!Engine.Tweens.IsTweening(Content)) y = Math.Clamp(y, 0, MaxOffset);
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
    }
}
