using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>A screen-space UI root. Its scale factor turns canvas units into screen pixels.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    public float ScaleFactor => GetComponent<CanvasScaler>()?.ComputeScale(Engine.Screen.Width, Engine.Screen.Height) ?? 1f;
}

/// <summary>Scales a canvas from a reference resolution, matching the screen's width, height or a blend.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1792, 1008);
    /// <summary>0 matches width, 1 matches height, in between blends in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
    }
}

/// <summary>Fades a UI subtree and can switch its input off.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>The UI input dispatcher: while no active one exists, no button reacts.</summary>
public sealed class InputDispatcher : Component
{
}
