using System.Numerics;

namespace Pastelo.Runtime.Physics;

/// <summary>Outer outlines of pixel regions, walked along the pixels' edges, and their simplification.</summary>
public static class ContourTracer
{
    // Directions counter-clockwise from +x, y up: right, up, left, down.
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dy = [0, 1, 0, -1];

    /// <summary>
    /// The pixel corners around the region of the first solid pixel (lowest row, then leftmost), counter-clockwise
    /// with the region on the left. Pixels touching only at a corner count as apart, so the loop stays simple.
    /// </summary>
    public static List<Vector2> Outer(int w, int h, Func<int, int, bool> solid)
    {
        var loop = new List<Vector2>();
        int sx = -1, sy = -1;
        for (int y = 0; y < h && sx < 0; y++)
            for (int x = 0; x < w; x++)
                if (solid(x, y)) { sx = x; sy = y; break; }
        if (sx < 0) return loop;
        // Start at the bottom-left corner of that pixel going right: the pixel is on the left (above the edge).
        int cx = sx, cy = sy, d = 0;
        long guard = 4L * (w + 1) * (h + 1) + 8;
        do
        {
            loop.Add(new Vector2(cx, cy));
            cx += Dx[d];
            cy += Dy[d];
            // Pixels ahead of the corner, left and right of the direction of travel.
            var (lx, ly, rx, ry) = Ahead(cx, cy, d);
            bool left = solid(lx, ly), right = solid(rx, ry);
            if (!left) d = (d + 1) & 3;
            else if (right) d = (d + 3) & 3;
        } while ((cx != sx || cy != sy || d != 0) && --guard > 0);
        return RemoveCollinear(loop);
    }

    // The pixel whose bottom-left corner is (x, y) is pixel (x, y).
    private static (int, int, int, int) Ahead(int x, int y, int d) => d switch
    {
        0 => (x, y, x, y - 1),
        1 => (x - 1, y, x, y),
        2 => (x - 1, y - 1, x - 1, y),
        _ => (x, y - 1, x - 1, y - 1),
    };

    private static List<Vector2> RemoveCollinear(List<Vector2> loop)
    {
        var result = new List<Vector2>(loop.Count / 2);
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = loop[(i + n - 1) % n];
            var cur = loop[i];
            var next = loop[(i + 1) % n];
            var a = cur - prev;
            var b = next - cur;
            if (a.X * b.Y - a.Y * b.X != 0) result.Add(cur);
        }
        return result;
    }

    /// <summary>Douglas–Peucker on a closed loop, coarsening the tolerance until at most maxPoints remain.</summary>
    public static List<Vector2> Simplify(List<Vector2> loop, float tolerance, int maxPoints)
    {
        if (loop.Count <= 3) return loop;
        // Split the loop at its two farthest-apart points and simplify both halves.
        int far = 0;
        float best = -1;
        for (int i = 1; i < loop.Count; i++)
        {
            float d = Vector2.DistanceSquared(loop[0], loop[i]);
            if (d > best) { best = d; far = i; }
        }
        float tol = Math.Max(tolerance, 0.01f);
        while (true)
        {
            var keep = new bool[loop.Count];
            keep[0] = keep[far] = true;
            Mark(loop, 0, far, tol, keep);
            Mark(loop, far, loop.Count, tol, keep);
            var result = new List<Vector2>();
            for (int i = 0; i < loop.Count; i++) if (keep[i]) result.Add(loop[i]);
            if (result.Count <= maxPoints || result.Count <= 3) return result;
            tol *= 1.5f;
        }
    }

    private static void Mark(List<Vector2> loop, int from, int to, float tol, bool[] keep)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2) continue;
            var pa = loop[a];
            var pb = loop[b % loop.Count];
            int index = -1;
            float max = tol;
            for (int i = a + 1; i < b; i++)
            {
                float d = Distance(loop[i], pa, pb);
                if (d > max) { max = d; index = i; }
            }
            if (index < 0) continue;
            keep[index] = true;
            stack.Push((a, index));
            stack.Push((index, b));
        }
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-6f) return Vector2.Distance(p, a);
        return MathF.Abs(ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X)) / len;
    }
}
