using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The one place the gallery asks whether an adult is there.</summary>
internal static class ParentalGate
{
    /// <summary>Until the gate exists the pages are written without it, and the log says so.</summary>
    public static bool Pass(Log log, string what)
    {
        log.Warning($"not built yet: parental gate (writing {what} without it)");
        return true;
    }
}
