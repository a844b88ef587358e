using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>
/// Lays out the active children of its rectangle in rows of <see cref="Columns"/> cells, from the top,
/// each row centred; the rectangle's height follows the number of rows so a scroller knows how far it goes.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(300, 300);
    public Vector2 Spacing { get; set; } = new(40, 40);
    public int Columns { get; set; } = 3;
    public float PaddingTop { get; set; }

    /// <summary>Height of all rows with their spacing and the top padding.</summary>
    public float ContentHeight { get; private set; }

    protected internal override void OnEnable() => Arrange();
    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var rect = (RectTransform)Transform;
        int cols = Math.Max(1, Columns);
        int index = 0;
        foreach (var child in rect.Children)
        {
            var r = child as RectTransform;
            if (r == null || !r.SceneObject.ActiveSelf) continue;
            int row = index / cols, col = index % cols;
            index++;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = CellSize;
            float x = (col - (cols - 1) / 2f) * (CellSize.X + Spacing.X);
            float y = -PaddingTop - CellSize.Y / 2f - row * (CellSize.Y + Spacing.Y);
            r.AnchoredPosition = new Vector2(x, y);
        }
        int rows = (index + cols - 1) / cols;
        ContentHeight = rows == 0 ? 0 : PaddingTop + rows * CellSize.Y + (rows - 1) * Spacing.Y;
        rect.SizeDelta = rect.SizeDelta with { Y = ContentHeight };
    }
}
