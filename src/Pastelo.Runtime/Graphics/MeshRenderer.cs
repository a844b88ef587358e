/*
 * Computes the world box of a mesh by transforming every vertex on each read, so the cost grows
 * with the vertex count and nothing is cached.
 */
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>Draws the mesh of the object's mesh filter with its material's main texture and colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            // Without this exit the untouched min and max would yield a box with negative infinite
            // extents.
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
