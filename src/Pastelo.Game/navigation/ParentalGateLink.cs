using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Everything that leads a child out of the game (a web page, the store) goes through the parental
/// gate first. The gate itself is a screen of its own; until it is part of the game nothing opens.
/// </summary>
public static class ParentalGateLink
{
    /// <summary>Asks for the gate; <paramref name="onPassed"/> runs only once a grown-up passed it.</summary>
    public static void Open(Engine engine, string purpose, Action onPassed)
    {
        _ = onPassed;
        engine.Log.Warning($"not built yet: parental gate (asked for: {purpose})");
    }

    /// <summary>Opens an address from the settings in the browser, only when it is an absolute https address.</summary>
    public static bool OpenHttps(Engine engine, string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            engine.Log.Warning($"Not opening '{address}': only https addresses are opened");
            return false;
        }
        engine.OpenUrl(uri.AbsoluteUri);
        return true;
    }
}
