namespace Wemble.Pastelo2;

/// <summary>The audio service's numbered effects, by name (the numbers index its effect sources).</summary>
public static class SoundEffects
{
    public const int Click = 0;
    public const int Completion = 1;
    public const int BrushLoop = 2;
    public const int Loading = 3;
    public const int Mute = 4;
}
