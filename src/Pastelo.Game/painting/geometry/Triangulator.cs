/*
 * Cuts a polygon's outline into triangles by removing one corner at a time. Triangulate builds a
 * ring of indices into m_points, put in counter-clockwise order by the sign of Area, and asks Snip
 * whether each corner can be cut off. Snip refuses a corner that bends inwards or whose triangle
 * holds another remaining point, as InsideTriangle decides. A square gives two triangles, so six
 * indices.
 */
using System.Numerics;

namespace Wemble.Pastelo2;

/// <summary>Ear-clipping triangulation of a simple polygon given in order.</summary>
public sealed class Triangulator
{
    public List<Vector2> m_points;

    public Triangulator(Vector2[] points) => m_points = new List<Vector2>(points);

    /// <summary>Triangle indices, three per triangle; fewer than three points give none.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = m_points.Count;
        if (n < 3) return [];
        var V = new int[n];
        bool ccw = Area() > 0;
        for (int i = 0; i < n; i++) V[i] = ccw ? i : n - 1 - i;

        int nv = n, count = 2 * nv;
        // Starting at the last slot makes the first corner tried slot 0: with four points, u = 3,
        // v = 0, w = 1.
        for (int v = nv - 1; nv > 2;)
        {
            // Every corner tried twice without an ear: the polygon is not simple.
            if (count-- <= 0) return indices.ToArray();
            int u = v;
            if (nv <= u) u = 0;
            v = u + 1;
            if (nv <= v) v = 0;
            int w = v + 1;
            if (nv <= w) w = 0;
            if (!Snip(u, v, w, nv, V)) continue;
            indices.Add(V[u]);
            indices.Add(V[v]);
            indices.Add(V[w]);
            // Closes the gap over the cut corner, so its two neighbours become adjacent.
            for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
            nv--;
            count = 2 * nv;
        }
        // Turns each triangle from counter-clockwise to clockwise: 3,0,1,1,2,3 becomes
        // 3,2,1,1,0,3.
        indices.Reverse();
        return indices.ToArray();
    }

    /// <summary>Signed area, positive for a counter-clockwise polygon.</summary>
    public float Area()
    {
        int n = m_points.Count;
        float a = 0;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pv = m_points[p];
            var qv = m_points[q];
            a += pv.X * qv.Y - qv.X * pv.Y;
        }
        return a * 0.5f;
    }

    public bool Snip(int u, int v, int w, int n, int[] V)
    {
        var A = m_points[V[u]];
        var B = m_points[V[v]];
        var C = m_points[V[w]];
        // Twice the signed area of ABC; zero or less means a straight or inward corner.
        if ((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, m_points[V[p]])) return false;
        }
        return true;
    }

    /// <summary>Points on an edge count as inside.</summary>
    public static bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        return Cross(C - B, P - B) >= 0 && Cross(A - C, P - C) >= 0 && Cross(B - A, P - A) >= 0;
    }
}
