using System.Numerics;

namespace Pastelo.Runtime.UI;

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
