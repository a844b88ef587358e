using System.Collections.Frozen;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// The built-in object layers every engine starts with. A game's own layers are defined on its engine
/// (<see cref="Engine.Layers"/>), so two engines in one process never see each other's names.
/// </summary>
public static class Layers
{
    internal static readonly FrozenDictionary<string, int> BuiltIn = new Dictionary<string, int>
    {
        ["Default"] = 0,
        ["TransparentFX"] = 1,
        ["Ignore Raycast"] = 2,
        ["Water"] = 4,
        ["UI"] = 5,
    }.ToFrozenDictionary();

    /// <summary>The built-in layer of a name, or −1.</summary>
    public static int NameToLayer(string name) => BuiltIn.TryGetValue(name, out var i) ? i : -1;

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var i and >= 0) mask |= 1 << i;
        return mask;
    }
}
