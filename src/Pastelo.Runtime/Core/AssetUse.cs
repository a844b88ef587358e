using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Core;

/// <summary>
/// The textures, sprites, meshes and sound clips that live objects (in scenes or templates) refer to:
/// renderers and their materials, mesh filters, UI images, sound sources and animation states.
/// </summary>
public sealed class AssetUse
{
    private readonly HashSet<object> _used = new(ReferenceEqualityComparer.Instance);

    public bool IsUsed(object asset) => _used.Contains(asset);

    public int Count => _used.Count;

    internal static AssetUse Of(Registry registry)
    {
        var use = new AssetUse();
        foreach (var c in registry.All)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case SpriteRenderer s: use.AddSprite(s.Sprite); break;
                case MeshFilter f: use.Add(f.Mesh); break;
                case Image i: use.AddSprite(i.Sprite); break;
                case RawImage r: use.Add(r.Texture); break;
                case AudioSource a: use.Add(a.Clip); break;
                case Animator an:
                    foreach (var clip in an.States.Values)
                        foreach (var track in clip.Tracks)
                            foreach (var sprite in track.Sprites) use.AddSprite(sprite);
                    break;
            }
            if (c is Renderer renderer && renderer.SharedMaterial is { } m) m.AddTexturesTo(use._used);
        }
        return use;
    }

    private void Add(object? asset)
    {
        if (asset is not null) _used.Add(asset);
    }

    private void AddSprite(Sprite? sprite)
    {
        if (sprite is null) return;
        _used.Add(sprite);
        _used.Add(sprite.Texture);
    }
}
