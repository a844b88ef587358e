using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Mesh builders of the painting engine.</summary>
public class MeshUtil : Component
{
    /// <summary>The z of every vertex these builders make.</summary>
    public const float Z_POSITION = 0f;

    /// <summary>A rectangle centred on the origin, six vertices (two separate triangles).</summary>
    public static Mesh createPlaneMesh(float width, float height)
    {
        float x0 = -width / 2f, y0 = -height / 2f, z = Z_POSITION;
        var mesh = new Mesh
        {
            Name = "PlaneMesh",
            Vertices =
            [
                new(x0, y0, z),
                new(x0, y0 + height, z),
                new(x0 + width, y0, z),
                new(x0 + width, y0, z),
                new(x0 + width, y0 + height, z),
                new(x0, y0 + height, z),
            ],
            Uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 3, 5, 4],
        };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    public static Mesh createPlaneMesh(Vector2 size) => createPlaneMesh(size.X, size.Y);

    public static Mesh createPlaneMesh(IntVector2 size) => createPlaneMesh(size.x, size.y);
}
