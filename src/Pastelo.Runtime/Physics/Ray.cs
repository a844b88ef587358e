using System.Numerics;

namespace Pastelo.Runtime;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}

/// <summary>Where a ray met a collider, with the texture coordinate of the hit point.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public float Distance;
    public Vector2 TextureCoord;
    public Vector3 Barycentric;
    public int TriangleIndex;
    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;
}
