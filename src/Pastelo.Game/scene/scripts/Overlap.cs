/*
 * Fits the first child's rectangle to its owner's once, in Start, and leaves the layout alone
 * unless both carry an Image and the child's has a sprite.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Lays its first child's picture exactly over its own picture on its first frame.</summary>
public sealed class Overlap : Component
{
    protected override void Start()
    {
        var own = Transform as RectTransform;
        if (Transform.ChildCount == 0 || own == null) return;
        var child = Transform.GetChild(0).SceneObject.GetComponent<Image>();
        if (child == null || child.Sprite == null || GetComponent<Image>() == null) return;
        var r = child.Rect;
        // With anchors and pivot all at the owner's pivot, a zero offset makes both pivots
        // coincide.
        r.AnchorMin = r.AnchorMax = r.Pivot = own.Pivot;
        r.AnchoredPosition = System.Numerics.Vector2.Zero;
        r.SizeDelta = own.CanvasRect.Width > 0 ? new System.Numerics.Vector2(own.CanvasRect.Width, own.CanvasRect.Height) : own.SizeDelta;
    }
}
