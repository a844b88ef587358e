using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Watches the screen's safe area and tells its listeners when it changed (a resize, a rotation).</summary>
public sealed class SafeAreaDetection : Component
{
    private RectF _kept;

    /// <summary>Raised with the new safe area, in screen pixels.</summary>
    public static event Action<RectF>? OnSafeAreaChanged
    {
        add => PasteloGame.State.SafeAreaChanged += value;
        remove => PasteloGame.State.SafeAreaChanged -= value;
    }

    protected override void Awake() => _kept = Engine.Screen.SafeArea;

    protected override void Start() => Check();

    // A desktop window changes its area whenever it is resized, so the check runs every frame.
    protected override void Update() => Check();

    private void Check()
    {
        var now = Engine.Screen.SafeArea;
        if (now.Equals(_kept)) return;
        _kept = now;
        PasteloGame.State.SafeAreaChanged?.Invoke(now);
    }
}
