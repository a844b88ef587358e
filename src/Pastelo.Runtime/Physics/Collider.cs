namespace Pastelo.Runtime.Physics;

/// <summary>A shape that touches and rays can hit.</summary>
public abstract class Collider : Component
{
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}
