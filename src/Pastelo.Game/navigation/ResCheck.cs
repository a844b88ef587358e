using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Layout classes of screen shapes.</summary>
public enum ResType { iphone6 = 0, iphonex = 1, tab = 2 }

/// <summary>
/// Classifies the screen into a layout class for the screens that consult it. A desktop window changes
/// shape, so the class is worked out again on every resize (a zero-size window keeps the last class).
/// </summary>
public sealed class ResCheck : Component
{
    public static ResCheck? instance => PasteloGame.State.Instance<ResCheck>();

    public float aspect;
    public ResType resType = ResType.iphone6;

    /// <summary>Raised after a resize changed the class.</summary>
    public event Action<ResCheck>? Changed;

    public static ResType Classify(float aspect)
    {
        if (aspect < 1.45f || aspect == 1.6f) return ResType.tab;
        if (aspect == 1.78f) return ResType.iphone6;
        if (aspect >= 2.0f) return ResType.iphonex;
        return ResType.iphone6;
    }

    protected override void Awake()
    {
        Reclassify(Engine.Screen.Width, Engine.Screen.Height);
        PasteloGame.State.Publish(this);
        Engine.Screen.Resized += OnResized;
    }

    protected override void OnDestroy() => Engine.Screen.Resized -= OnResized;

    private void OnResized(int width, int height)
    {
        if (IsDestroyed || !ScreenAspect.IsUsable(width, height)) return;
        var before = resType;
        Reclassify(width, height);
        if (resType == before) return;
        Engine.Log.Info($"Screen class: {resType} (aspect {aspect:0.00}, {width} x {height})");
        Changed?.Invoke(this);
    }

    private void Reclassify(int width, int height)
    {
        if (!ScreenAspect.IsUsable(width, height)) return;
        aspect = ScreenAspect.Of(width, height);
        resType = Classify(aspect);
    }
}
