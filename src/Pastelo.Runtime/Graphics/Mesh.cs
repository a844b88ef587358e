/*
 * Keeps triangle geometry as plain arrays, with a box and normals derived from them on request.
 * Assigning an array changes neither Bounds nor Version, so after an edit the caller runs the
 * Recalculate methods or MarkChanged, each of which raises Version.
 */
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>Triangles with positions, texture coordinates, normals and tangents.</summary>
public sealed class Mesh : EngineObject
{
    public Vector3[] Vertices { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the geometry changes, so hosts rebuild their copy.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        Vertices = [];
        Uv = [];
        Triangles = [];
        Normals = [];
        Tangents = [];
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; Version++; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Centre and half size: x from 0 to 4 gives centre 2 and extent 2.
        Bounds = new Bounds((min + max) / 2, (max - min) / 2);
        Version++;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Left unnormalised on purpose of the sum: its length grows with the triangle's area,
            // so larger faces weigh more in a shared vertex's normal.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        // A vertex without a usable face has a zero sum, which Normalize would turn into NaN; it
        // gets −Z instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? -Vector3.UnitZ : Vector3.Normalize(n[i]);
        Normals = n;
        Version++;
    }

    public void MarkChanged() => Version++;
}
