namespace Wemble.Pastelo2;

/// <summary>The screen's shape as the screens compare it: width / height in single precision, two decimals, ties to even.</summary>
public static class ScreenAspect
{
    public static float Of(int width, int height) => MathF.Round((float)width / Math.Max(1, height), 2, MidpointRounding.ToEven);

    /// <summary>A minimised or zero-size window has no shape worth laying out for.</summary>
    public static bool IsUsable(int width, int height) => width > 1 && height > 1;
}
