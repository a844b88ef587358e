namespace Pastelo.Runtime.Graphics;

/// <summary>Object layers 0..31 by name, for one engine; cameras and ray casts select them by bit mask.</summary>
public sealed class LayerTable
{
    private readonly Dictionary<string, int> _byName = new(Layers.BuiltIn, StringComparer.Ordinal);

    public void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        _byName[name] = index;
    }

    /// <summary>The layer of a name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var i and >= 0) mask |= 1 << i;
        return mask;
    }
}
