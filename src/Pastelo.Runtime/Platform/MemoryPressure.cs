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
        _read = read ?? LastCollection();
    }

    /// <summary>
    /// The load the GC saw at its last collection. Reading it allocates, so it is read again only after
    /// another collection: until then it is the same figure, and an idle game that allocates nothing is
    /// never collected.
    /// </summary>
    private static Func<(long Load, long HighThreshold)> LastCollection()
    {
        (int Young, int Old) seen = (-1, -1);
        (long, long) last = default;
        return () =>
        {
            var now = (GC.CollectionCount(0), GC.CollectionCount(2));
            if (now != seen)
            {
                seen = now;
                var info = GC.GetGCMemoryInfo();
                last = (info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
            }
            return last;
        };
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
