using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace huevora;

/// <summary>
/// The colouring scene's canvas rule: a 4:3 tablet matches height (and follows the scene's two calls
/// later); other shapes match height from aspect 1.9 on. Listed elements move clear of a notch once.
/// The rule runs again when the window changes shape.
/// </summary>
public sealed class CanvasMatchwidth : Component
{
    public bool IsGameplayScene;
    public CanvasScaler? canvas;
    public bool IsTablet;
    public bool IsChanged;
    public List<SceneObject> positionsToChangeForSafeArea = new();

    protected override void OnEnable()
    {
        Apply(Engine.Screen.Width, Engine.Screen.Height);
        if (!IsChanged)
            foreach (var o in positionsToChangeForSafeArea)
            {
                if (o == null || o.RectTransform == null) continue;
                IsChanged = true;
                var r = o.RectTransform;
                r.AnchoredPosition = r.AnchoredPosition with { X = r.AnchoredPosition.X + Engine.Screen.SafeArea.X / 3f };
            }
        Engine.Screen.Resized += Apply;
    }

    protected override void OnDisable() => Engine.Screen.Resized -= Apply;

    private void Apply(int width, int height)
    {
        if (IsDestroyed || !Wemble.Pastelo2.ScreenAspect.IsUsable(width, height)) return;
        canvas = GetComponent<CanvasScaler>();
        float r = Wemble.Pastelo2.ScreenAspect.Of(width, height);
        IsTablet = false;
        if (IsGameplayScene && r == 1.33f)
        {
            if (canvas != null)
            {
                canvas.MatchWidthOrHeight = 1f;
                IsTablet = true;
            }
            return;
        }
        if (canvas != null) canvas.MatchWidthOrHeight = Wemble.Pastelo2.MatchWidth.MatchFor(r);
    }

    public void setCanvasMatchWidth0() { if (IsTablet && canvas != null) canvas.MatchWidthOrHeight = 0f; }

    public void setCanvasMatchWidth1() { if (IsTablet && canvas != null) canvas.MatchWidthOrHeight = 1f; }
}
