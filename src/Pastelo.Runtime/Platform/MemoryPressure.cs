namespace Pastelo.Runtime.Platform;

public enum MemoryLevel { Normal, High, Critical }

/// <summary>
/// The operating system's memory-pressure notice on a desktop: the GC's memory load against its own
/// high-load threshold. Read it now and then (it is cheap, not free); the level source can be replaced in tests.
/// </summary>
public sealed class MemoryPressure
{
    private readonly Func<(long Load, long HighThreshold)> _read;
    private MemoryLevel _last = MemoryLevel.Normal;

    public MemoryPressure(Func<(long Load, long HighThreshold)>? read = null)
    {
        _read = read ?? (static () =>
        {
            var info = GC.GetGCMemoryInfo();
            return (info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
        });
    }

    /// <summary>Raised once each time the level rises to critical.</summary>
    public event Action? BecameCritical;

    public MemoryLevel Level
    {
        get
        {
            var (load, high) = _read();
            if (high <= 0) return MemoryLevel.Normal;
            if (load >= high) return MemoryLevel.Critical;
            return load >= high * 9 / 10 ? MemoryLevel.High : MemoryLevel.Normal;
        }
    }

    /// <summary>Reads the level and raises the notice on the way up to critical.</summary>
    public MemoryLevel Check()
    {
        var level = Level;
        if (level == MemoryLevel.Critical && _last != MemoryLevel.Critical) BecameCritical?.Invoke();
        _last = level;
        return level;
    }
}
