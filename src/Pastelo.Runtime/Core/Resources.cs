namespace Pastelo.Runtime.Core;

/// <summary>
/// Assets and templates by path. Templates are object hierarchies outside every scene; instantiating
/// one makes a deep copy in the active scene.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _lazy = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _items[path] = asset;

    /// <summary>Registers an asset made on first load (pictures are decoded only when used).</summary>
    public void RegisterLazy(string path, Func<object?> load) => _lazy[path] = load;

    public bool Contains(string path) => _items.ContainsKey(path) || _lazy.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (_items.TryGetValue(path, out var v)) return v as T;
        if (_lazy.TryGetValue(path, out var make) && make() is { } made)
        {
            _items[path] = made;
            return made as T;
        }
        return null;
    }

    public IEnumerable<string> Paths => _items.Keys.Concat(_lazy.Keys).Distinct();

    /// <summary>
    /// Forgets the loaded copies of lazy assets that no live object uses (they are made again on the next
    /// load); a copy still in use stays, so a later load gets the same object, not a second copy.
    /// </summary>
    public int UnloadUnused(AssetUse use)
    {
        int released = 0;
        foreach (var key in _lazy.Keys)
        {
            if (!_items.TryGetValue(key, out var v) || v is SceneObject || use.IsUsed(v)) continue;
            _items.Remove(key);
            released++;
        }
        return released;
    }
}
