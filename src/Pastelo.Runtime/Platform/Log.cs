namespace Pastelo.Runtime.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, string? Context);

/// <summary>
/// The run's one log. It has a single switch: off, nothing is written anywhere. Tests can keep the
/// lines in memory to check what a player or tester would read.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private TextWriter? _writer;
    private List<LogLine>? _captured;

    public bool Enabled { get; set; }

    public void WriteTo(TextWriter writer) => _writer = writer;

    /// <summary>Keeps every line in memory, whether or not the switch is on.</summary>
    public void Capture() => _captured ??= new List<LogLine>();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _captured is null ? Array.Empty<LogLine>() : _captured.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    private void Write(LogLevel level, string message, EngineObject? context)
    {
        var ctx = context is null ? null : context.Name;
        lock (_gate)
        {
            _captured?.Add(new LogLine(level, message, ctx));
            if (!Enabled || _writer is null) return;
            _writer.WriteLine(ctx is null ? $"[{level}] {message}" : $"[{level}] {message} ({ctx})");
            _writer.Flush();
        }
    }
}
