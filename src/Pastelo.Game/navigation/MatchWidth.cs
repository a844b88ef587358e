using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// Makes its canvas scale by height on wide screens (aspect 1.9 and more) and by width otherwise,
/// again whenever the window changes shape.
/// </summary>
public sealed class MatchWidth : Component
{
    public static float MatchFor(float aspect) => aspect >= 1.9f ? 1f : 0f;

    protected override void OnEnable()
    {
        Apply(Engine.Screen.Width, Engine.Screen.Height);
        Engine.Screen.Resized += Apply;
    }

    protected override void OnDisable() => Engine.Screen.Resized -= Apply;

    private void Apply(int width, int height)
    {
        if (IsDestroyed || !ScreenAspect.IsUsable(width, height)) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = MatchFor(ScreenAspect.Of(width, height));
    }
}
