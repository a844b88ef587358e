using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The camera that shows the whole character at the end of the walk on this window: centred in the part
/// of the screen the palette and the top buttons leave free, as large as fits with a little room around it.
/// </summary>
public static class FinalFramingFit
{
    /// <summary>Share of the free area the character may fill.</summary>
    public const float Margin = 0.9f;
    private const float ReferenceHeight = 1008f;

    public static bool TryFit(Camera_Pos cp, int screenWidth, int screenHeight, out float size, out Vector2 centre)
    {
        size = 0;
        centre = default;
        if (screenWidth <= 0 || screenHeight <= 0 || !TryBounds(cp, out var min, out var max)) return false;
        float w = max.X - min.X, h = max.Y - min.Y;
        if (w <= 0 || h <= 0) return false;
        // In canvas units: the canvas matches the screen's height, so it is always 1008 tall.
        float uiWidth = ReferenceHeight * screenWidth / screenHeight;
        float freeW = uiWidth - PaletteLayout.ReservedWidth, freeH = ReferenceHeight - PaletteLayout.TopBarHeight;
        if (freeW <= 0) return false;
        float unitsPerWorld = Margin * MathF.Min(freeW / w, freeH / h);
        size = ReferenceHeight / 2f / unitsPerWorld;
        // The free area's centre lies left of and below the screen's; shift the camera so the character sits there.
        float dx = (freeW / 2f - uiWidth / 2f) / unitsPerWorld, dy = (freeH / 2f - ReferenceHeight / 2f) / unitsPerWorld;
        centre = new Vector2((min.X + max.X) / 2f - dx, (min.Y + max.Y) / 2f - dy);
        return true;
    }

    /// <summary>World bounds of the character's outline and inner-part pictures.</summary>
    public static bool TryBounds(Camera_Pos cp, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var list in new[] { cp.objects, cp.Inner_part })
            foreach (var r in list)
            {
                if (r == null || r.Sprite == null) continue;
                var b = r.WorldBounds;
                min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
                max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
                any = true;
            }
        return any;
    }
}
