/*
 * Turns a triangle index list into outline edges: GetEdges feeds FindBoundary, whose result
 * SortEdges chains end to start. Edges are matched by vertex index and direction, so neighbouring
 * triangles must share indices and winding for their common edge to cancel. The two list steps
 * work on copies and leave their input unchanged.
 */
namespace Wemble.Pastelo2;

/// <summary>Edges of a triangle list: all of them, the outline ones, and the outline in walking order.</summary>
public static class EdgeHelpers
{
    public struct Edge
    {
        public int v1;
        public int v2;
        /// <summary>
        /// Position in the index list of the triangle's first corner, so the second triangle has 3,
        /// not 1.
        /// </summary>
        public int triangleIndex;

        public Edge(int aV1, int aV2, int aIndex)
        {
            v1 = aV1;
            v2 = aV2;
            triangleIndex = aIndex;
        }
    }

    public static List<Edge> GetEdges(int[] aIndices)
    {
        var result = new List<Edge>(aIndices.Length);
        for (int i = 0; i + 2 < aIndices.Length; i += 3)
        {
            int a = aIndices[i], b = aIndices[i + 1], c = aIndices[i + 2];
            result.Add(new Edge(a, b, i));
            result.Add(new Edge(b, c, i));
            result.Add(new Edge(c, a, i));
        }
        return result;
    }

    /// <summary>The edges used by one triangle only: a shared edge runs both ways and both go.</summary>
    public static List<Edge> FindBoundary(List<Edge> aEdges)
    {
        var result = new List<Edge>(aEdges);
        for (int i = result.Count - 1; i > 0; i--)
        {
            for (int j = i - 1; j >= 0; j--)
            {
                if (result[i].v1 == result[j].v2 && result[i].v2 == result[j].v1)
                {
                    // The higher index goes first so that j still points at its partner; the extra
                    // i-- then accounts for the second removal.
                    result.RemoveAt(i);
                    result.RemoveAt(j);
                    i--;
                    break;
                }
            }
        }
        return result;
    }

    public static List<Edge> SortEdges(List<Edge> aEdges)
    {
        var result = new List<Edge>(aEdges);
        for (int i = 0; i < result.Count - 2; i++)
        {
            var e = result[i];
            for (int j = i + 1; j < result.Count; j++)
            {
                // When no later edge starts at e.v2, the next one stays put and begins another
                // chain.
                if (result[j].v1 != e.v2) continue;
                if (j != i + 1) (result[j], result[i + 1]) = (result[i + 1], result[j]);
                break;
            }
        }
        return result;
    }
}
