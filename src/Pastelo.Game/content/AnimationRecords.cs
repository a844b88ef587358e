namespace Wemble.Pastelo2.Content;

public enum FigureProperty { Position, Rotation, Scale, Alpha }

/// <summary>A key: position/scale use X and Y; rotation (degrees) and alpha use X only.</summary>
public readonly record struct FigureKey(float Time, float X, float Y);

/// <summary>Target "" is the figure's root; other targets name a part. Position keys are offsets from the rest position.</summary>
public sealed record FigureTrack(string Target, FigureProperty Property, IReadOnlyList<FigureKey> Keys);

public sealed record FigureClip(string Name, float Length, bool Loop, IReadOnlyList<FigureTrack> Tracks);

/// <summary>A sprite of an animated figure, named like the picture it shows.</summary>
public sealed record AnimatedPart(string Name, string File, Vec2 Position, int SortingOrder);

/// <summary>The animated copy of a character: parts, the clips idle/happy/happy2 and one sound for each.</summary>
public sealed record AnimatedFigure(IReadOnlyList<AnimatedPart> Parts, IReadOnlyList<FigureClip> Clips, IReadOnlyList<string> Sounds)
{
    public FigureClip? Clip(string name) => Clips.FirstOrDefault(c => c.Name == name);
}
