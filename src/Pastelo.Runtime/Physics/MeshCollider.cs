/*
 * Tests a ray against a mesh's triangles in world space and keeps the nearest hit. Raycast takes
 * the indices three at a time and passes each transformed triangle to Intersect, whose t, u and v
 * give the distance, point and texture coordinate. Awake takes the mesh from a MeshFilter on the
 * object unless one is already set.
 */
using System.Numerics;

namespace Pastelo.Runtime.Physics;

/// <summary>Ray casts against a mesh in world space; a hit carries the interpolated texture coordinate.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    protected internal override void Awake()
    {
        SharedMesh ??= GetComponent<MeshFilter>()?.Mesh;
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.Triangles.Length < 3) return false;
        var m = Transform.LocalToWorld;
        // Unit length makes t a world distance, so it can be compared with maxDistance.
        var dir = Vector3.Normalize(ray.Direction);
        float best = maxDistance;
        bool found = false;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(verts[tris[i]], m);
            var b = Vector3.Transform(verts[tris[i + 1]], m);
            var c = Vector3.Transform(verts[tris[i + 2]], m);
            // Only a larger t is rejected, so on a tie the later triangle replaces the earlier.
            if (!Intersect(ray.Origin, dir, a, b, c, out float t, out float u, out float v) || t > best) continue;
            best = t;
            found = true;
            hit.Distance = t;
            hit.Point = ray.Origin + dir * t;
            hit.Barycentric = new Vector3(1 - u - v, u, v);
            hit.TriangleIndex = i / 3;
            hit.Collider = this;
            if (mesh.Uv.Length == verts.Length)
                hit.TextureCoord = mesh.Uv[tris[i]] * (1 - u - v) + mesh.Uv[tris[i + 1]] * u + mesh.Uv[tris[i + 2]] * v;
        }
        return found;
    }

    // Möller–Trumbore, both faces.
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray is parallel to the triangle, or the triangle has no area, and the
        // division below would be meaningless.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
