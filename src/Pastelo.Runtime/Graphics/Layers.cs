using System.Collections.Concurrent;

namespace Pastelo.Runtime;

/// <summary>Object layers 0..31 by name; cameras and ray casts select them by bit mask.</summary>
public static class Layers
{
    private static readonly ConcurrentDictionary<string, int> ByName = new(new Dictionary<string, int>
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
    });

    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        ByName[name] = index;
    }

    /// <summary>The layer of a name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var i) ? i : -1;

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var i and >= 0) mask |= 1 << i;
        return mask;
    }
}

/// <summary>Sorting layers in drawing order; later layers draw on top.</summary>
public static class SortingLayers
{
    private static readonly List<string> Order = ["Default"];
    private static readonly object Gate = new();

    public static void Define(params string[] namesInOrder)
    {
        lock (Gate)
            foreach (var n in namesInOrder)
                if (!Order.Contains(n)) Order.Add(n);
    }

    /// <summary>Sets the whole drawing order; layers not named keep their place after these.</summary>
    public static void SetOrder(params string[] namesInOrder)
    {
        lock (Gate)
        {
            var rest = Order.Where(n => !namesInOrder.Contains(n)).ToList();
            Order.Clear();
            Order.AddRange(namesInOrder.Distinct());
            Order.AddRange(rest);
        }
    }

    /// <summary>Drawing rank of a layer; an unknown name draws with the default layer.</summary>
    public static int Rank(string name)
    {
        lock (Gate)
        {
            int i = Order.IndexOf(name);
            return i < 0 ? 0 : i;
        }
    }
}
