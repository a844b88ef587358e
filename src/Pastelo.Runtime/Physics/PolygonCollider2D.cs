using System.Numerics;

namespace Pastelo.Runtime.Physics;

/// <summary>
/// A flat polygon outline. Added to an object with a sprite, it fits its first path to the outer edge
/// of the sprite's opaque pixels (local units of the object, y up). Rays hit it where they cross the
/// object's plane inside the outline.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    private Vector2[][] _paths = [];

    /// <summary>Pixels of the fitted outline may stray this far (in pixels) from the traced edge.</summary>
    public float Tolerance { get; set; } = 1.5f;
    /// <summary>The fitted outline keeps at most this many points, coarsening when needed.</summary>
    public int MaxPoints { get; set; } = 400;

    public int pathCount => _paths.Length;

    public Vector2[] GetPath(int index) => _paths[index];

    public void SetPath(int index, Vector2[] points)
    {
        if (index >= _paths.Length) Array.Resize(ref _paths, index + 1);
        _paths[index] = points;
        for (int i = 0; i < _paths.Length; i++) _paths[i] ??= [];
    }

    protected internal override void Awake()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || sr.Sprite == null) return;
        var loop = FitToSprite(sr.Sprite, Tolerance, MaxPoints);
        _paths = loop.Length >= 3 ? [loop] : [];
    }

    /// <summary>The outer outline of the first opaque region of a sprite (alpha above 0), in sprite-local units.</summary>
    public static Vector2[] FitToSprite(Sprite sprite, float tolerance, int maxPoints)
    {
        var t = sprite.Texture;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        var px = t.GetRawTextureData();
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && px[((x0 + x) + (y0 + y) * t.Width) * 4 + 3] > 0;
        var corners = ContourTracer.Outer(w, h, Solid);
        if (corners.Count < 3) return [];
        var simple = ContourTracer.Simplify(corners, tolerance, maxPoints);
        float ppu = sprite.PixelsPerUnit;
        var ox = sprite.Pivot.X * w;
        var oy = sprite.Pivot.Y * h;
        var result = new Vector2[simple.Count];
        for (int i = 0; i < result.Length; i++) result[i] = new Vector2((simple[i].X - ox) / ppu, (simple[i].Y - oy) / ppu);
        return result;
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_paths.Length == 0) return false;
        var m = Transform.LocalToWorld;
        var origin = Vector3.Transform(Vector3.Zero, m);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var dir = Vector3.Normalize(ray.Direction);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-9f) return false;
        float dist = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (dist < 0 || dist > maxDistance) return false;
        var point = ray.Origin + dir * dist;
        var local = Transform.InverseTransformPoint(point);
        if (!Contains(_paths[0], new Vector2(local.X, local.Y))) return false;
        hit.Point = point;
        hit.Distance = dist;
        hit.Collider = this;
        return true;
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
