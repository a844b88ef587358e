/*
 * Fits its rectangle to the safe area by anchors, on waking, on each enabling and on each
 * SafeAreaDetection event while enabled.
 */
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Keeps its rectangle's anchors on the screen's safe area.</summary>
public sealed class SafeAreaPanel : Component
{
    protected override void Awake() => RefreshPanel();

    protected override void OnEnable()
    {
        SafeAreaDetection.OnSafeAreaChanged += OnChanged;
        RefreshPanel();
    }

    protected override void OnDisable() => SafeAreaDetection.OnSafeAreaChanged -= OnChanged;

    private void OnChanged(RectF _) => RefreshPanel();

    public void RefreshPanel()
    {
        var r = Transform as RectTransform;
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        if (r == null || !ScreenAspect.IsUsable(w, h)) return;
        var a = Engine.Screen.SafeArea;
        // Anchors are fractions of the screen: an area from x = 100 with width 1800 on a
        // 2000-pixel screen gives 0.05 and 0.95.
        r.AnchorMin = new Vector2(a.X / w, a.Y / h);
        r.AnchorMax = new Vector2((a.X + a.Width) / w, (a.Y + a.Height) / h);
    }
}
