namespace Pastelo.Runtime.Animation;

public readonly record struct Keyframe(float Time, float Value);

public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>A named, keyframed animation of an object and its children.</summary>
public sealed class AnimationClip
{
    public required string Name { get; init; }
    public float Length { get; init; }
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; init; } = new();
    public List<AnimationEvent> Events { get; init; } = new();
}
