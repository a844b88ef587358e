using System.Text.Json;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>
/// The three intro clips, one per screen shape. A clip is a short keyframe animation of sprites on a
/// coloured background: each layer's keys are [t, x, y, scale, rotation, alpha], with x and y in
/// reference pixels from the screen centre (y up), eased linearly between keys.
/// </summary>
public static class Intro
{
    public sealed record Layout(string Key, string Name, int Width, int Height, double Length);

    public static readonly Layout[] Layouts =
    [
        new("phone", "phone", 1792, 1008, 4.0),       // 16:9
        new("widePhone", "widephone", 2240, 1008, 4.6), // about 2.2
        new("tablet", "tablet", 1344, 1008, 3.4),     // 4:3
    ];

    // The clips differ in length, so whoever waits for the intro's end must ask the clip that plays.

    public static byte[] Clip(Layout l, IReadOnlyList<string> stickers) => Json.Write(w =>
    {
        double Length = l.Length;
        double halfW = l.Width / 2.0, halfH = l.Height / 2.0;
        w.WriteStartObject();
        w.WriteNumber("format", 1);
        w.WriteString("name", l.Name);
        w.WriteNumber("width", l.Width);
        w.WriteNumber("height", l.Height);
        w.Num("length", Length);
        w.WriteString("background", "#FFF4D6");
        w.WriteStartArray("layers");
        Layer(w, "logo", "shared/intro/logo.png",
            [[0, 0, halfH * 0.45, 0.2, 0, 0], [0.6, 0, halfH * 0.45, 1.15, 0, 1], [0.9, 0, halfH * 0.45, 1.0, 0, 1], [Length, 0, halfH * 0.45, 1.0, 0, 1]]);
        Layer(w, "mascot", "shared/intro/mascot.png",
            [[0, 0, -halfH - 300, 0.9, 0, 1], [0.8, 0, -halfH - 300, 0.9, 0, 1], [1.4, 0, -halfH * 0.25, 0.9, 0, 1], [1.6, 0, -halfH * 0.2, 0.95, 0, 1], [2.6, 0, -halfH * 0.25, 0.9, -6, 1], [3.2, 0, -halfH * 0.25, 0.9, 6, 1], [Length, 0, -halfH * 0.25, 0.9, 0, 1]]);
        // Stickers pop in around the mascot, spread to the width of the layout.
        double[][] spots = [[-0.7, 0.1], [0.7, 0.1], [-0.55, -0.6], [0.55, -0.6]];
        for (int i = 0; i < spots.Length && i < stickers.Count; i++)
        {
            double x = spots[i][0] * halfW, y = spots[i][1] * halfH, t0 = 1.8 + i * 0.25;
            Layer(w, $"sticker{i}", stickers[i], [[0, x, y, 0, 0, 0], [t0, x, y, 0, 0, 0], [t0 + 0.25, x, y, 0.9, 15, 1], [t0 + 0.4, x, y, 0.75, 0, 1], [Length, x, y, 0.75, 0, 1]]);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    internal static void Layer(Utf8JsonWriter w, string name, string file, double[][] keys)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("file", file);
        w.WriteStartArray("keys");
        foreach (var k in keys)
        {
            w.WriteStartArray();
            foreach (var v in k) w.Num(v);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
