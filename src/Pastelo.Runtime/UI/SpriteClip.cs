namespace Pastelo.Runtime.UI;

/// <summary>One pose of a clip layer: position in canvas units from the player's centre (y up), scale, z angle, alpha.</summary>
public readonly record struct SpriteClipKey(float Time, float X, float Y, float Scale, float Rotation, float Alpha);

/// <summary>A sprite moved through its keys, eased linearly between them.</summary>
public sealed record SpriteClipLayer(string Name, Sprite? Sprite, IReadOnlyList<SpriteClipKey> Keys);

/// <summary>A short sprite animation on a plain background, with a length of its own.</summary>
public sealed record SpriteClip(string Name, float Length, Color Background, IReadOnlyList<SpriteClipLayer> Layers)
{
    /// <summary>The layer's pose at a time: held before the first key and after the last.</summary>
    public static SpriteClipKey Sample(IReadOnlyList<SpriteClipKey> keys, float time)
    {
        if (keys.Count == 0) return new SpriteClipKey(time, 0, 0, 1, 0, 1);
        if (time <= keys[0].Time) return keys[0];
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float k = span <= 0 ? 1f : (time - a.Time) / span;
            return new SpriteClipKey(time, Lerp(a.X, b.X, k), Lerp(a.Y, b.Y, k), Lerp(a.Scale, b.Scale, k), Lerp(a.Rotation, b.Rotation, k), Lerp(a.Alpha, b.Alpha, k));
        }
        return keys[^1];
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;
}
