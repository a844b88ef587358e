/*
 * Reads the services manifest into one record that the grown-ups' screens take their picture
 * names, mascot moves and languages from. Load is all or nothing: a missing property or a wrong
 * type throws, and its catch turns that into a log line and null. ReadClip converts one mascot
 * animation and reports bad data by throwing into the same catch. Picture and text files are kept
 * as names here and are not checked for existence.
 */
using System.Text.Json;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>One language of the game as the content lists it.</summary>
public sealed record LanguageInfo(string Code, string Name, string TextsFile, IReadOnlyList<string> PaintingVoices, string? RateVoice);

/// <summary>The pictures of the grown-ups' screens, the clip, the rating mascot's moves and the languages (shared/services/services.json).</summary>
public sealed record ServicesContent(
    string Panel, string Button, string DangerButton, IReadOnlyList<string> Digits, string Close,
    string StarEmpty, string StarFull, string SwitchOn, string SwitchOff, string Knob, string Check, string Heart,
    string Skip, string Clip, IReadOnlyList<FigureClip> MascotClips, IReadOnlyList<LanguageInfo> Languages)
{
    public const string ManifestFile = "shared/services/services.json";

    /// <summary>The manifest, or null with a log line when it is missing or broken (the screens then go without their art).</summary>
    public static ServicesContent? Load(string root, Log log)
    {
        var path = Path.Combine(root, ManifestFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            // A missing property or a non-string value throws inside GetProperty or GetString;
            // only a JSON null reaches the FormatException.
            string S(string name) => r.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is not a string");
            // ToList runs the query at once, while the document is still open and inside the try;
            // a lazy query would fail later, outside the catch.
            var digits = r.GetProperty("digits").EnumerateArray().Select(d => d.GetString()!).ToList();
            var clips = r.GetProperty("mascotClips").EnumerateArray().Select(ReadClip).ToList();
            // "rateVoice" may be absent or null; the rating prompt then leaves its voice clip
            // unchanged.
            var languages = r.GetProperty("languages").EnumerateArray().Select(l => new LanguageInfo(
                l.GetProperty("code").GetString()!, l.GetProperty("name").GetString()!, l.GetProperty("texts").GetString()!,
                l.GetProperty("painting").EnumerateArray().Select(p => p.GetString()!).ToList(),
                l.TryGetProperty("rateVoice", out var rate) ? rate.GetString() : null)).ToList();
            // Arguments are positional and mostly strings, so the compiler won't notice two
            // swapped names; keep the order of the record's parameters.
            return new ServicesContent(S("panel"), S("button"), S("dangerButton"), digits, S("close"), S("starEmpty"), S("starFull"),
                S("switchOn"), S("switchOff"), S("knob"), S("check"), S("heart"), S("skip"), S("clip"), clips, languages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.Error($"{ManifestFile} is missing or broken ({e.Message}); the grown-ups' screens go without their pictures");
            return null;
        }
    }

    private static FigureClip ReadClip(JsonElement c)
    {
        var tracks = c.GetProperty("tracks").EnumerateArray().Select(t =>
        {
            // An unknown or null property name rejects the whole manifest, not just this track, so
            // a new kind of animation needs a case here first.
            var property = t.GetProperty("property").GetString() switch
            {
                "position" => FigureProperty.Position,
                "rotation" => FigureProperty.Rotation,
                "scale" => FigureProperty.Scale,
                "alpha" => FigureProperty.Alpha,
                var other => throw new FormatException($"unknown animated property '{other}'"),
            };
            var keys = t.GetProperty("keys").EnumerateArray().Select(k =>
            {
                var v = k.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                // A key is an array of one to three numbers, with missing ones read as 0: [0.5, 3]
                // becomes (0.5, 3, 0). Numbers after the third are ignored.
                return new FigureKey(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0);
            }).ToList();
            return new FigureTrack(t.GetProperty("target").GetString()!, property, keys);
        }).ToList();
        return new FigureClip(c.GetProperty("name").GetString()!, c.GetProperty("length").GetSingle(), c.GetProperty("loop").GetBoolean(), tracks);
    }
}
