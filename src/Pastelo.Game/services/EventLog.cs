using System.Text;
using System.Text.Json;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>One recorded event: when, which service took it, its name and what it carried.</summary>
public sealed record LoggedEvent(DateTimeOffset Time, string Service, string Name, JsonElement Data);

/// <summary>
/// The analytics services' stand-in: each event is one JSON object on its own line of
/// analytics/events.jsonl in the private storage folder, never sent anywhere. Lines are appended
/// whole and flushed, so a crash can at worst tear the last line, which reading skips. Past a size
/// limit the file is moved aside to events.1.jsonl (older ones shift up, the oldest is dropped).
/// A folder that cannot be written is said once in the log; the game goes on without the record.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";
    public const string NamedService = "named";
    public const string JsonService = "json";

    private readonly string _directory;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private bool _failing;

    public long MaxBytes { get; init; } = 512 * 1024;
    public int KeptFiles { get; init; } = 3;

    public EventLog(string dataRoot, Log log, TimeProvider? clock = null)
    {
        _directory = Path.Combine(dataRoot, GameFolders.Analytics);
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public string CurrentFile => Path.Combine(_directory, FileName);

    private string Older(int n) => Path.Combine(_directory, $"events.{n}.jsonl");

    /// <summary>A named event with string parameters (none when null).</summary>
    public void Named(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) =>
        Append(NamedService, name, w =>
        {
            w.WriteStartObject("params");
            if (parameters is not null)
                foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
        });

    /// <summary>A custom event: its type name and the JSON value built from it.</summary>
    public void Custom(string type, Action<Utf8JsonWriter> writeValue) =>
        Append(JsonService, type, w =>
        {
            w.WritePropertyName("event");
            writeValue(w);
        });

    private void Append(string service, string name, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock.GetUtcNow());
            w.WriteString("service", service);
            w.WriteString("name", name);
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(_directory);
            RotateIfFull(buffer.Length);
            using (var f = new FileStream(CurrentFile, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                // A line torn by an earlier crash would glue onto this one; start it on a line of its own.
                if (f.Length > 0 && LastByte(CurrentFile) != '\n') f.WriteByte((byte)'\n');
                buffer.Position = 0;
                buffer.CopyTo(f);
                f.Flush(flushToDisk: false);
            }
            if (_failing) _log.Info($"Event log {CurrentFile} is written again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log.Error($"Event log {CurrentFile} could not be written ({e.Message}); events are not recorded");
            _failing = true;
        }
    }

    private static int LastByte(string path)
    {
        using var r = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (r.Length == 0) return -1;
        r.Seek(-1, SeekOrigin.End);
        return r.ReadByte();
    }

    private void RotateIfFull(long adding)
    {
        var current = new FileInfo(CurrentFile);
        if (!current.Exists || current.Length + adding <= MaxBytes) return;
        var oldest = Older(KeptFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Older(n))) File.Move(Older(n), Older(n + 1));
        File.Move(CurrentFile, Older(1));
    }

    /// <summary>Every readable event, oldest first; broken or torn lines are skipped.</summary>
    public List<LoggedEvent> ReadAll()
    {
        var events = new List<LoggedEvent>();
        for (int n = KeptFiles; n >= 0; n--)
        {
            var path = n == 0 ? CurrentFile : Older(n);
            string[] lines;
            try
            {
                if (!File.Exists(path)) continue;
                lines = File.ReadAllLines(path, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Event log {path} could not be read: {e.Message}");
                continue;
            }
            foreach (var line in lines)
                if (Parse(line) is { } ev) events.Add(ev);
        }
        return events;
    }

    private static LoggedEvent? Parse(string line)
    {
        if (line.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 256 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("time", out var t) || !t.TryGetDateTimeOffset(out var time)) return null;
            if (!root.TryGetProperty("service", out var s) || s.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
            var data = root.TryGetProperty("params", out var p) ? p : root.TryGetProperty("event", out var e) ? e : default;
            return new LoggedEvent(time, s.GetString()!, n.GetString()!, data.Clone());
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
