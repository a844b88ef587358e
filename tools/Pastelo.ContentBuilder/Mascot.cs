/*
 * Describes the mascot's clips as keyframe tracks, each with a part, a property and rows that
 * begin with a time. Clips returns three fixed clips and then as many return clips as the caller
 * asks for.
 */
namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>The mascot's clips: one state per spoken line (welcome, tap, return1…) plus idle.</summary>
public static class Mascot
{
    public const string Body = "Pip_Body", Face = "Pip_Face", ArmL = "Pip_ArmL", ArmR = "Pip_ArmR", Hat = "Pip_Hat";

    public static IReadOnlyList<Clip> Clips(int returnLines)
    {
        // Each track ends on the values it started with, so one clip can follow another without a
        // jump in pose.
        var clips = new List<Clip>
        {
            new("idle", 2.0, true,
            [
                new("", "position", [[0, 0, 0], [1.0, 0, 0.06], [2.0, 0, 0]]),
                new(Face, "scale", [[0, 1, 1], [1.6, 1, 1], [1.7, 1, 0.1], [1.8, 1, 1], [2.0, 1, 1]]),
            ]),
            new("welcome", 2.0, false,
            [
                new(ArmR, "rotation", [[0, 0], [0.25, 35], [0.5, -10], [0.75, 35], [1.0, -10], [1.25, 35], [1.6, 0], [2.0, 0]]),
                new("", "position", [[0, 0, 0], [0.5, 0, 0.1], [1.0, 0, 0], [2.0, 0, 0]]),
            ]),
            new("tap", 0.8, false,
            [
                new("", "position", [[0, 0, 0], [0.3, 0, 0.5], [0.6, 0, 0], [0.8, 0, 0]]),
                new("", "scale", [[0, 1, 1], [0.1, 1.1, 0.9], [0.3, 0.95, 1.05], [0.6, 1.1, 0.9], [0.8, 1, 1]]),
            ]),
        };
        // These tracks end at 1.2, the number given to each return clip below, so a new variant
        // should keep to it.
        Track[][] returns =
        [
            [new(ArmL, "rotation", [[0, 0], [0.3, -35], [0.6, 0], [0.9, -35], [1.2, 0]]), new(ArmR, "rotation", [[0, 0], [0.3, 35], [0.6, 0], [0.9, 35], [1.2, 0]])],
            [new(Hat, "rotation", [[0, 0], [0.3, -20], [0.6, 20], [0.9, -20], [1.2, 0]]), new("", "rotation", [[0, 0], [0.4, 6], [0.8, -6], [1.2, 0]])],
            [new("", "position", [[0, 0, 0], [0.3, 0, 0.4], [0.6, 0, 0], [0.9, 0, 0.4], [1.2, 0, 0]])],
        ];
        // Lines beyond the variants reuse them in turn: return4 has i = 3, and 3 % 3 = 0 picks the
        // first again.
        for (int i = 0; i < returnLines; i++) clips.Add(new($"return{i + 1}", 1.2, false, returns[i % returns.Length]));
        return clips;
    }
}
