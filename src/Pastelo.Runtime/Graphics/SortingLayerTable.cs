namespace Pastelo.Runtime.Graphics;

/// <summary>Sorting layers in drawing order, for one engine; later layers draw on top.</summary>
public sealed class SortingLayerTable
{
    private readonly List<string> _order = ["Default"];

    public IReadOnlyList<string> Order => _order;

    public void Define(params string[] namesInOrder)
    {
        foreach (var n in namesInOrder)
            if (!_order.Contains(n)) _order.Add(n);
    }

    /// <summary>Sets the whole drawing order; layers not named keep their place after these.</summary>
    public void SetOrder(params string[] namesInOrder)
    {
        var rest = _order.Where(n => !namesInOrder.Contains(n)).ToList();
        _order.Clear();
        _order.AddRange(namesInOrder.Distinct());
        _order.AddRange(rest);
    }

    /// <summary>Drawing rank of a layer; an unknown name draws with the default layer.</summary>
    public int Rank(string name)
    {
        int i = _order.IndexOf(name);
        return i < 0 ? 0 : i;
    }
}
