using System.Numerics;

using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.UI;

/// <summary>
/// A UI rectangle: anchors in the parent's rectangle, a pivot, an anchored position and a size delta,
/// all in canvas units (reference pixels). Screen placement is derived through the canvas scaler.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets anchors to stretch over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom-left corner.</summary>
    public RectF CanvasRect
    {
        get
        {
            // A root canvas covers the whole screen whatever its own rectangle says.
            if (SceneObject.GetComponent<Canvas>() is not null && FindParentCanvas() is null) return RootRect();
            var parentRect = Parent is RectTransform pr ? pr.CanvasRect : RootRect();
            float ax0 = parentRect.X + parentRect.Width * AnchorMin.X, ax1 = parentRect.X + parentRect.Width * AnchorMax.X;
            float ay0 = parentRect.Y + parentRect.Height * AnchorMin.Y, ay1 = parentRect.Y + parentRect.Height * AnchorMax.Y;
            var min = OffsetMin;
            var max = OffsetMax;
            var r = new RectF(ax0 + min.X, ay0 + min.Y, ax1 + max.X - (ax0 + min.X), ay1 + max.Y - (ay0 + min.Y));
            // Scale about the pivot, so tweened button scales show.
            var s = LocalScale;
            if (s.X != 1f || s.Y != 1f)
            {
                float px = r.X + r.Width * Pivot.X, py = r.Y + r.Height * Pivot.Y;
                r = new RectF(px + (r.X - px) * s.X, py + (r.Y - py) * s.Y, r.Width * s.X, r.Height * s.Y);
            }
            return r;
        }
    }

    private RectF RootRect()
    {
        var canvas = RootCanvas();
        if (canvas is null) return new RectF(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        float f = canvas.ScaleFactor;
        return new RectF(0, 0, Engine.Screen.Width / f, Engine.Screen.Height / f);
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    // Canvas units are the root canvas's: a nested canvas without a scaler of its own still scales with it.
    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>The canvas this rectangle is drawn on (itself or the nearest ancestor with one).</summary>
    public Canvas? FindCanvas()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float f = RootCanvas()?.ScaleFactor ?? 1f;
            return new RectF(r.X * f, r.Y * f, r.Width * f, r.Height * f);
        }
    }
}
