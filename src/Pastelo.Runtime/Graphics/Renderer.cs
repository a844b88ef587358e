using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>Something drawn in the world, ordered by sorting layer, then sorting order, then depth.</summary>
public abstract class Renderer : Component
{
    private Material? _material;

    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { _material = value; OwnsMaterial = false; }
    }

    internal bool OwnsMaterial;

    /// <summary>This renderer's own material: a shared one is copied on first use, so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (_material is null) { _material = new Material(Shader.Unlit); OwnsMaterial = true; }
            else if (!OwnsMaterial) { _material = new Material(_material); OwnsMaterial = true; }
            return _material;
        }
        set { _material = value; OwnsMaterial = true; }
    }

    public abstract Bounds WorldBounds { get; }

    protected internal override void OnCopied(Component original)
    {
        // A copied renderer starts sharing; its first Material access makes it its own.
        OwnsMaterial = false;
    }
}
