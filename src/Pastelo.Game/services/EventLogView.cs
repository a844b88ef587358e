/*
 * Turns the stored events into one flat list of text lines and shows a window of it in the rows.
 * Enabling the component runs Reload, which reads the log again, rebuilds the lines and returns to
 * the newest page; Older and Newer only move the window over that list. Day headings are lines
 * like the events, so they take up rows too.
 */
using System.Globalization;
using System.Text.Json;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The event log as a parent reads it: newest first, under "Today" and the earlier days, each line
/// the time and what happened in plain words of the chosen language.
/// </summary>
public sealed class EventLogView : Component
{
    public Text[] Rows = [];
    public TimeProvider Clock = TimeProvider.System;
    private List<string> _lines = new();
    /// <summary>
    /// Index in _lines of the line shown in the top row; paging moves it by Rows.Length, so ten
    /// rows give 0, 10, 20.
    /// </summary>
    private int _first;

    public IReadOnlyList<string> Lines => _lines;

    protected override void OnEnable() => Reload();

    public void Reload()
    {
        var services = Singleton<GameServices>.instance;
        _lines = ReadableLines(services.Events.ReadAll(), services.Texts, Engine.Settings, Clock);
        _first = 0;
        Show();
    }

    public void Older() { if (_first + Rows.Length < _lines.Count) { _first += Rows.Length; Show(); } }
    public void Newer() { if (_first > 0) { _first = Math.Max(0, _first - Rows.Length); Show(); } }

    private void Show()
    {
        // Rows past the end are blanked, or a short last page would keep text from the page
        // before.
        for (int i = 0; i < Rows.Length; i++)
            if (Rows[i] != null) Rows[i].Content = _first + i < _lines.Count ? _lines[_first + i] : "";
    }

    public static List<string> ReadableLines(IEnumerable<LoggedEvent> events, GameTexts texts, SettingsStore settings, TimeProvider clock)
    {
        var zone = clock.LocalTimeZone;
        var today = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), zone).Date;
        var lines = new List<string>();
        DateTime? day = null;
        foreach (var e in events.OrderByDescending(e => e.Time))
        {
            var local = TimeZoneInfo.ConvertTime(e.Time, zone);
            // day starts as null, so the first event gets a heading; later ones get one only when
            // the local date changes, which relies on the sorted order.
            if (day != local.Date)
            {
                day = local.Date;
                lines.Add(local.Date == today ? texts.Get(settings, "events.today")
                    : texts.Get(settings, "events.older") + " " + local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            }
            lines.Add(local.ToString("HH:mm", CultureInfo.InvariantCulture) + "  " + Describe(e, texts, settings));
        }
        if (lines.Count == 0) lines.Add(texts.Get(settings, "events.empty"));
        return lines;
    }

    public static string Describe(LoggedEvent e, GameTexts texts, SettingsStore settings)
    {
        var key = "event." + e.Name;
        var words = texts.Get(settings, key);
        // Get hands back the key itself when it finds no text, so the event's own name is used:
        // level_done reads as "level done".
        if (words == key) words = e.Name.Replace('_', ' ');
        var details = new List<string>();
        Flatten(e.Data, details);
        // Known words read better in the chosen language ("5 stars"); a word that says nothing is left out.
        details = details.Select(w =>
        {
            // Plain turned underscores into spaces; they are put back here, so "5 stars" looks up
            // word.5_stars.
            var k = "word." + w.Replace(' ', '_');
            var t = texts.Get(settings, k);
            return t == k ? w : t;
        }).Where(w => w.Length > 0).ToList();
        return details.Count == 0 ? words : words + ": " + string.Join(" › ", details);
    }

    /// <summary>
    /// Goes depth first, each property name before its value: {"A":{"B":"C"}} adds A, B, C.
    /// </summary>
    private static void Flatten(JsonElement value, List<string> into)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                {
                    into.Add(Plain(p.Name));
                    Flatten(p.Value, into);
                }
                break;
            case JsonValueKind.String:
                into.Add(Plain(value.GetString()!));
                break;
            case JsonValueKind.Undefined or JsonValueKind.Null:
                break;
            default:
                into.Add(value.ToString());
                break;
        }
    }

    private static string Plain(string s) => s.Replace('_', ' ');
}
