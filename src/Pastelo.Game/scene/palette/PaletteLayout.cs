using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// Where the palette sits and what it holds, in reference units (1792 × 1008, the canvas matches the
/// height): a tool column at the right edge and, beside it, the sliding panel of option grids.
/// </summary>
public static class PaletteLayout
{
    public const string MultiColorTag = "MultiColorBtn";

    /// <summary>Width at the right edge of the screen that the palette may cover.</summary>
    public const float ReservedWidth = 340f;
    /// <summary>Height at the top that the scene's round buttons (close, restart, undo) may cover.</summary>
    public const float TopBarHeight = 190f;

    public const float PaletteWidth = 330f, PaletteHeight = 882f, PaletteY = 441f;
    public const float ColumnWidth = 130f, PanelWidth = 200f, PanelHeight = 800f;
    public const float ToolSize = 96f, ToolStep = 112f, ToolTopY = 283f;
    public const float OptionSize = 88f, OptionStep = 100f, OptionCentreY = -27f;

    public static readonly string[] ToolNames = ["Pencil", "Brush", "Pattern", "Bucket", "Sticker", "Eraser"];

    // Rainbow order; no black or cyan, which look like the outline or the plain rainbow bucket.
    public static readonly string[] PencilColours = ["Multi", "Red", "Orange", "Yellow", "Green", "Blue", "Purple", "Brown"];
    public static readonly string[] BucketColours = ["Rainbow", "Red", "Orange", "Yellow", "Green", "Blue", "Purple", "Pink"];

    /// <summary>Resting anchored X of the options of each grid; grid 0 rests where its options slide back to.</summary>
    public static readonly float[] RestX = [-34, 104, 70, 74, -55];
    public static readonly float[] SelectedX = [-74, 60, 50, 53, -74];

    /// <summary>Anchored Y of a tool in the column; the eraser's own place, −277, is where the controller puts it back.</summary>
    public static float ToolY(int index) => ToolTopY - index * ToolStep;

    public static float OptionY(int index, int count) => OptionCentreY + (count - 1) * OptionStep / 2f - index * OptionStep;

    public static void SetAnchoredX(Transform t, float x)
    {
        var r = t as RectTransform;
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { X = x };
    }

    /// <summary>The anchored Y that puts the centre of rect at the height of target's centre.</summary>
    public static float AnchoredYAt(RectTransform rect, RectTransform target)
    {
        var a = rect.CanvasRect;
        var b = target.CanvasRect;
        return rect.AnchoredPosition.Y + (b.Y + b.Height / 2f) - (a.Y + a.Height / 2f);
    }

    /// <summary>The button an option or tool carries on its first child.</summary>
    public static Button? ButtonOf(SceneObject o) =>
        o.Transform.ChildCount == 0 ? null : o.Transform.GetChild(0).SceneObject.GetComponent<Button>();

    /// <summary>The canvases that take paint now.</summary>
    public static List<HuevoraManager> Canvases()
    {
        var list = new List<HuevoraManager>();
        var h = Handler.MyHandler;
        if (h == null) return list;
        foreach (var c in h.Inner)
            if (c != null) list.Add(c);
        return list;
    }

    public static HuevoraManager? FirstCanvas(Component asker, PaletteWarnings warnings)
    {
        var h = Handler.MyHandler;
        var first = h == null || h.Inner.Count == 0 ? null : h.Inner[0];
        if (first == null) warnings.Once(asker, "inner", "No painting canvas to hand the palette's choice to");
        return first == null ? null : first;
    }

    /// <summary>A rectangle anchored at a point of its parent.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = (RectTransform)o.Transform;
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }
}
