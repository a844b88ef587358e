using System.Numerics;

namespace Pastelo.Runtime;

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

/// <summary>Draws a sprite at the object's transform, tinted by a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var size = Sprite.WorldSize;
            var pivot = Sprite.Pivot;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(-pivot.X * size.X, -pivot.Y * size.Y, 0), m);
            var b = Vector3.Transform(new Vector3((1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y, 0), m);
            var c = Vector3.Transform(new Vector3(-pivot.X * size.X, (1 - pivot.Y) * size.Y, 0), m);
            var d = Vector3.Transform(new Vector3((1 - pivot.X) * size.X, -pivot.Y * size.Y, 0), m);
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return new Bounds((min + max) / 2, (max - min) / 2);
        }
    }
}

/// <summary>Holds the mesh a mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's mesh filter with its material's main texture and colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.Vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) / 2, (max - min) / 2);
        }
    }
}
