using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pastelo.Runtime.Platform;

/// <summary>
/// Integers, floats and strings by key; a missing key reads as 0 or empty. Kept in one JSON file that is
/// rewritten atomically (temporary file, flush, rename) at most once per frame, so a crash leaves either
/// the old or the new file, never a torn one.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long I, double F, string S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _failing;

    public string? FilePath { get; }

    /// <summary>Test seam: wraps the stream the file is written through.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    public SettingsStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath is null) return;
        AtomicFile.RemoveLeftovers(Path.GetDirectoryName(Path.GetFullPath(filePath))!, 0, log);
        Load(filePath);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Int) return (int)v.I;
        _log.Warning($"Setting '{key}' holds a {v.Kind.ToString().ToLowerInvariant()}, not an integer; using {defaultValue}");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Float) return (float)v.F;
        _log.Warning($"Setting '{key}' holds a {v.Kind.ToString().ToLowerInvariant()}, not a float; using {defaultValue}");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.String) return v.S;
        _log.Warning($"Setting '{key}' holds a {v.Kind.ToString().ToLowerInvariant()}, not a string; using \"{defaultValue}\"");
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, ""));
    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN; such a value could never be saved.
        if (!float.IsFinite(value))
        {
            _log.Warning($"Setting '{key}' cannot hold {value}; not changed");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, ""));
    }
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, Value v)
    {
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed; called by the engine after every frame.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null) return;
        try
        {
            Save();
            _dirty = false;
            if (_failing) _log.Info($"Settings written to {FilePath} again");
            _failing = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, a save must never stop the frame loop. Retried every frame; said once, not sixty times a second into the log.
            if (!_failing) _log.Error($"Settings could not be written to {FilePath}: {e.Message}");
            _failing = true;
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case Kind.Int: ints[k] = v.I; break;
                case Kind.Float: floats[k] = v.F; break;
                default: strings[k] = v.S; break;
            }
        }
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, Indented);
        AtomicFile.Write(FilePath!, bytes, WrapWriteStream);
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>No settings file is anywhere near this; a bigger one is not ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private void Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A link counts as a file here even when it leads nowhere: it is in the way all the same.
            if (!info.Exists && info.LinkTarget is null) return;
            var bytes = ReadBounded(path);
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject
                ?? throw new JsonException("not a JSON object");
            // Reading every property once finds duplicate keys before any value is used.
            foreach (var _ in root) { }
            ReadSection(root, "ints", Kind.Int);
            ReadSection(root, "floats", Kind.Float);
            ReadSection(root, "strings", Kind.String);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException
            or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var kept = SetAside(path);
            _log.Error($"Settings file {path} is unreadable ({e.Message}); starting from defaults, the old file is kept as {kept}");
        }
    }

    private static byte[] ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(fs.CanSeek ? fs.Length : MaxFileBytes, MaxFileBytes) + 1];
        int n = 0, got;
        while (n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n > MaxFileBytes) throw new IOException($"larger than {MaxFileBytes} bytes");
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Moves the unreadable file (or link) out of the way, so the next save writes a fresh one and the old one stays for a look.</summary>
    private static string SetAside(string path)
    {
        var kept = path + ".corrupt";
        try
        {
            File.Move(path, kept, overwrite: true);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not keep a copy)";
        }
    }

    private void ReadSection(JsonObject root, string name, Kind kind)
    {
        var found = root[name];
        if (found is null) return;
        if (found is not JsonObject section) throw new JsonException($"'{name}' is not an object");
        foreach (var (key, node) in section)
        {
            if (node is not JsonValue jv) { _log.Warning($"Setting '{key}' in '{name}' is not a plain value; ignored"); continue; }
            switch (kind)
            {
                case Kind.Int when jv.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue:
                    _values[key] = new Value(Kind.Int, l, 0, ""); break;
                case Kind.Float when jv.TryGetValue(out double d) && double.IsFinite(d):
                    _values[key] = new Value(Kind.Float, 0, d, ""); break;
                case Kind.String when jv.TryGetValue(out string? s):
                    _values[key] = new Value(Kind.String, 0, 0, s); break;
                default:
                    _log.Warning($"Setting '{key}' in '{name}' has a value of the wrong type; ignored"); break;
            }
        }
    }
}
