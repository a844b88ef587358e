using System.Globalization;
using System.Text.Json;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The texts and painting lines of every language. The stored "Language" names the chosen one by its
/// code; empty or unknown means the first (English). A text missing in a language falls back to
/// the first language, then to its key, so a screen never shows an empty label.
/// </summary>
public sealed class GameTexts
{
    public const string LanguageSetting = "Language";

    private readonly List<(LanguageInfo Info, Dictionary<string, string> Texts, string[] Numbers)> _languages = new();

    public static readonly GameTexts Empty = new();

    public ServicesContent? Content { get; private set; }

    public IReadOnlyList<LanguageInfo> Languages => _languages.Select(l => l.Info).ToList();

    public static GameTexts Load(GameAssets assets, Log log)
    {
        var t = new GameTexts { Content = ServicesContent.Load(assets.Library.Root, log) };
        if (t.Content is null) return t;
        foreach (var lang in t.Content.Languages)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(assets.Library.FullPath(lang.TextsFile)));
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var p in doc.RootElement.GetProperty("texts").EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
                var numbers = doc.RootElement.TryGetProperty("numbers", out var n) && n.ValueKind == JsonValueKind.Array
                    ? n.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : [];
                t._languages.Add((lang, texts, numbers));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                log.Error($"Texts of language '{lang.Code}' ({lang.TextsFile}) could not be read: {e.Message}");
            }
        }
        return t;
    }

    /// <summary>The index of the chosen language: the stored code when it names one, else 0.</summary>
    public int CurrentIndex(SettingsStore settings)
    {
        var code = settings.GetString(LanguageSetting);
        int i = _languages.FindIndex(l => l.Info.Code == code);
        return i < 0 ? 0 : i;
    }

    public LanguageInfo? Current(SettingsStore settings) => _languages.Count == 0 ? null : _languages[CurrentIndex(settings)].Info;

    public string Get(SettingsStore settings, string key)
    {
        if (_languages.Count == 0) return key;
        if (_languages[CurrentIndex(settings)].Texts.TryGetValue(key, out var s)) return s;
        return _languages[0].Texts.TryGetValue(key, out var d) ? d : key;
    }

    public string Format(SettingsStore settings, string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(settings, key), args);

    /// <summary>A digit as a word of the chosen language ("seven"), or the digit itself when the language has no words.</summary>
    public string NumberWord(SettingsStore settings, int digit)
    {
        if (_languages.Count > 0 && _languages[CurrentIndex(settings)].Numbers is { } n && digit >= 0 && digit < n.Length && n[digit].Length > 0) return n[digit];
        return digit.ToString(CultureInfo.InvariantCulture);
    }
}
