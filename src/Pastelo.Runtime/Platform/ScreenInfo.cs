namespace Pastelo.Runtime.Platform;

/// <summary>Screen size as the game sees it; the host reports resizes.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public float Dpi { get; set; } = 96f;
    public int SleepTimeout { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Area free of notches and rounded corners; the whole screen on a desktop.</summary>
    public RectF SafeArea => new(0, 0, Width, Height);

    public event Action<int, int>? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
