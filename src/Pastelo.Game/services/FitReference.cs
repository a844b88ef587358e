using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// Keeps the whole reference rectangle (1792 × 1008) on screen whatever the window's shape: a screen
/// narrower than the reference matches its width, a wider one its height. The grown-ups' panels are
/// laid out on the reference, so their close buttons stay reachable on a 4:3 window too.
/// </summary>
public sealed class FitReference : Component
{
    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        float screen = Engine.Screen.Width / (float)Engine.Screen.Height;
        float reference = scaler.ReferenceResolution.X / scaler.ReferenceResolution.Y;
        scaler.MatchWidthOrHeight = screen < reference ? 0f : 1f;
    }
}
