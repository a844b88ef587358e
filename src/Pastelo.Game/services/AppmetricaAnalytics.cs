using System.Text.Json;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public enum AnalyticsType { Extras = 0, GameData = 1 }

/// <summary>
/// The second analytics service: custom events of a type name and a nested JSON object built from a
/// list of strings, recorded in the local event log. There are no ads, so no revenue records.
/// </summary>
public static class AppmetricaAnalytics
{
    public static void ReportCustomEvent(AnalyticsType type, IReadOnlyList<string> data)
    {
        var engine = PasteloGame.Current;
        engine.Log.Info("Matrica : " + type + GetJsonFromParams(data));
        if (data.Count == 0) return;
        Singleton<GameServices>.instance.Events.Custom(type.ToString(), w => WriteNested(w, data));
    }

    /// <summary>A, B, C gives {"A":{"B":"C"}}; one element gives just the quoted string; the writer escapes.</summary>
    public static string GetJsonFromParams(IReadOnlyList<string> data)
    {
        if (data.Count == 0) return "";
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = Math.Max(64, data.Count + 1) }))
            WriteNested(w, data);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteNested(Utf8JsonWriter w, IReadOnlyList<string> data)
    {
        for (int i = 0; i < data.Count - 1; i++)
        {
            w.WriteStartObject();
            w.WritePropertyName(data[i]);
        }
        w.WriteStringValue(data[^1]);
        for (int i = 0; i < data.Count - 1; i++) w.WriteEndObject();
    }
}
