using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The one place the gallery asks whether an adult is there (before writing a printable page).</summary>
internal static class GalleryGate
{
    /// <summary>Runs <paramref name="passed"/> once an adult has passed the gate; until the gate exists, at once.</summary>
    public static void Ask(Engine engine, string what, Action passed)
    {
        engine.Log.Warning($"not built yet: parental gate (writing {what} without it)");
        passed();
    }
}
