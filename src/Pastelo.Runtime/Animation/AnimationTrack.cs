namespace Pastelo.Runtime.Animation;

/// <summary>Keyframes of one property of one object, named by its path below the animated root ("" is the root).</summary>
public sealed class AnimationTrack
{
    public required string Path { get; init; }
    public required AnimatedProperty Property { get; init; }
    public Keyframe[] Keys { get; init; } = [];
    /// <summary>For sprite tracks: the sprite shown from each key's time on.</summary>
    public Sprite?[] Sprites { get; init; } = [];

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float f = span <= 0 ? 1 : (t - k[i - 1].Time) / span;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
        }
        return k[^1].Value;
    }

    public int KeyIndexAt(float t)
    {
        int idx = 0;
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Time <= t) idx = i;
        return idx;
    }
}
