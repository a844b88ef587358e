/*
 * Builds JSON manifests as UTF-8 bytes: Write runs the caller's body against an indented writer,
 * and the Num and Vec extensions round the numbers that the body emits.
 */
using System.Text;
using System.Text.Json;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>Writes manifests the same way every time: fixed indentation, numbers rounded to 3 decimals.</summary>
public static class Json
{
    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before the newline is added, because disposal flushes its
        // buffer into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            body(w);
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    public static void Num(this Utf8JsonWriter w, string name, double v) => w.WriteNumber(name, Math.Round(v, 3));

    public static void Num(this Utf8JsonWriter w, double v) => w.WriteNumberValue(Math.Round(v, 3));

    public static void Vec(this Utf8JsonWriter w, string name, params double[] v)
    {
        w.WriteStartArray(name);
        foreach (var x in v) w.Num(x);
        w.WriteEndArray();
    }

    public static string Text(byte[] b) => Encoding.UTF8.GetString(b);
}
