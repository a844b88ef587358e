using System.Text.Json;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>A keyframed track: target "" is the root; position and scale keys are (t, x, y), rotation and alpha (t, v).
/// Position keys are offsets from the target's rest position; rotation is in degrees about the part's centre.</summary>
public sealed record Track(string Target, string Property, double[][] Keys);

public sealed record Clip(string Name, double Length, bool Loop, IReadOnlyList<Track> Tracks)
{
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        w.Num("length", Length);
        w.WriteBoolean("loop", Loop);
        w.WriteStartArray("tracks");
        foreach (var t in Tracks)
        {
            w.WriteStartObject();
            w.WriteString("target", t.Target);
            w.WriteString("property", t.Property);
            w.WriteStartArray("keys");
            foreach (var k in t.Keys)
            {
                w.WriteStartArray();
                foreach (var v in k) w.Num(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

/// <summary>The animated copy's three moods, the same bouncy style for every character.</summary>
public static class Animations
{
    public static IReadOnlyList<Clip> ForCharacter(IReadOnlyList<string> wiggle)
    {
        var idle = new List<Track>
        {
            new("", "position", [[0, 0, 0], [1.2, 0, 0.08], [2.4, 0, 0]]),
            new("", "scale", [[0, 1, 1], [1.2, 1.02, 0.98], [2.4, 1, 1]]),
        };
        idle.AddRange(wiggle.Select(p => new Track(p, "rotation", [[0, 0], [0.6, 6], [1.2, 0], [1.8, -6], [2.4, 0]])));

        var happy = new List<Track>
        {
            new("", "position", [[0, 0, 0], [0.35, 0, 0.6], [0.7, 0, 0], [1.0, 0, 0]]),
            new("", "scale", [[0, 1, 1], [0.15, 0.95, 1.05], [0.7, 1.06, 0.94], [1.0, 1, 1]]),
        };
        happy.AddRange(wiggle.Select(p => new Track(p, "rotation", [[0, 0], [0.35, 12], [0.7, -8], [1.0, 0]])));

        var happy2 = new List<Track>
        {
            new("", "rotation", [[0, 0], [0.4, 8], [0.8, -8], [1.2, 8], [1.6, 0]]),
            new("", "scale", [[0, 1, 1], [0.8, 1.08, 1.08], [1.6, 1, 1]]),
        };
        happy2.AddRange(wiggle.Select(p => new Track(p, "rotation", [[0, 0], [0.2, 15], [0.6, -15], [1.0, 15], [1.4, -15], [1.6, 0]])));

        return [new("idle", 2.4, true, idle), new("happy", 1.0, true, happy), new("happy2", 1.6, true, happy2)];
    }
}
