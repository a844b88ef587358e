using System.Numerics;

namespace Pastelo.Runtime.Physics;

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
