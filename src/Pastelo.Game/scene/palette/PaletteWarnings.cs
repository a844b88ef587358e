using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Says each kind of bad input once, so a child tapping away does not flood the log.</summary>
public sealed class PaletteWarnings
{
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public void Once(Component owner, string key, string message)
    {
        if (_said.Add(key)) owner.Engine.Log.Warning(message, owner);
    }
}
