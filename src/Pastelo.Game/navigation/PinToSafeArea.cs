using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Keeps its element inside the screen's safe area: on its first frame, and whenever the area changes.</summary>
public sealed class PinToSafeArea : Component
{
    private RectF _applied;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!Engine.Screen.SafeArea.Equals(_applied)) Apply();
    }

    private void Apply()
    {
        _applied = Engine.Screen.SafeArea;
        var r = Transform as RectTransform;
        var canvas = r == null ? null : r.FindCanvas();
        if (r == null || !ScreenAspect.IsUsable(Engine.Screen.Width, Engine.Screen.Height)) return;
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        var box = r.ScreenRect;
        // The smallest move (in screen pixels) that brings the element inside the area, then in canvas units.
        float dx = Shift(box.X, box.XMax, _applied.X, _applied.XMax), dy = Shift(box.Y, box.YMax, _applied.Y, _applied.YMax);
        if (dx != 0 || dy != 0) r.AnchoredPosition += new Vector2(dx, dy) / scale;
    }

    private static float Shift(float min, float max, float areaMin, float areaMax)
    {
        if (max - min > areaMax - areaMin) return areaMin - min;
        if (min < areaMin) return areaMin - min;
        return max > areaMax ? areaMax - max : 0;
    }
}
