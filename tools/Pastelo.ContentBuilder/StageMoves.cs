namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// The stage's moods made livelier per character: on top of the shared bounce and wiggle, a blink
/// (the face, or the eye, squashes shut for a moment) or a twinkle (lights, windows, stars, dots fade
/// and come back), and a bounce whose height and lean differ a little from character to character.
/// </summary>
public static class StageMoves
{
    static readonly string[] BlinkParts = ["_Face", "_Eye"];
    static readonly string[] TwinkleParts = ["_Lights", "_Window", "_Windows", "_InBulb", "_Dots", "_Star", "_Bubbles"];

    public static IReadOnlyList<Clip> ForCharacter(CharacterModel m)
    {
        var baseClips = Animations.ForCharacter(m.Source.Animation.Wiggle);
        var parts = m.Outlines.Concat(m.Inner).Select(p => p.Name).ToList();
        var blink = parts.Where(p => BlinkParts.Any(s => p.EndsWith(s, StringComparison.Ordinal))).ToList();
        var twinkle = parts.Where(p => TwinkleParts.Any(s => p.Contains(s, StringComparison.Ordinal))).ToList();
        // A stable per-character variation (not string.GetHashCode: that changes between runs).
        int seed = m.Source.Name.Aggregate(17, (h, c) => h * 31 + c) & 0x7fff;
        double lift = 0.1 + seed % 5 * 0.03, lean = seed % 2 == 0 ? 4 : -4;
        return baseClips.Select(c => c with { Tracks = c.Tracks.Concat(Extra(c, blink, twinkle, lift, lean)).ToList() }).ToList();
    }

    static IEnumerable<Track> Extra(Clip c, List<string> blink, List<string> twinkle, double lift, double lean)
    {
        double L = c.Length;
        // Shut around two thirds of the clip, open again quickly.
        double t0 = Math.Round(L * 0.62, 3), t1 = Math.Round(L * 0.62 + 0.08, 3), t2 = Math.Round(L * 0.62 + 0.18, 3);
        foreach (var p in blink)
            yield return new Track(p, "scale", [[0, 1, 1], [t0, 1, 1], [t1, 1, 0.15], [t2, 1, 1], [L, 1, 1]]);
        foreach (var (p, i) in twinkle.Select((p, i) => (p, i)))
        {
            double a = Math.Round(L * (0.2 + 0.15 * (i % 3)), 3), b = Math.Round(a + L * 0.15, 3), d = Math.Round(a + L * 0.3, 3);
            yield return new Track(p, "alpha", [[0, 1], [a, 1], [b, 0.35], [d, 1], [L, 1]]);
        }
        if (c.Name == "happy2")
        {
            // The lean of the second happy mood goes one way or the other, with a hop on top.
            yield return new Track("", "position", [[0, 0, 0], [Math.Round(L * 0.25, 3), 0, lift * 3], [Math.Round(L * 0.5, 3), 0, 0], [Math.Round(L * 0.75, 3), 0, lift * 3], [L, 0, 0]]);
        }
        if (c.Name == "idle" && blink.Count == 0 && twinkle.Count == 0)
            yield return new Track("", "rotation", [[0, 0], [Math.Round(L * 0.5, 3), lean * 0.5], [L, 0]]);
    }
}
