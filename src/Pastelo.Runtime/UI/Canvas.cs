using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>A screen-space UI root. Its scale factor turns canvas units into screen pixels.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    public float ScaleFactor => GetComponent<CanvasScaler>()?.ComputeScale(Engine.Screen.Width, Engine.Screen.Height) ?? 1f;
}
