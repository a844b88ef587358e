/*
 * Finds the nearest hit among the registered colliders, passing the best distance so far to each
 * one as its limit.
 */
namespace Pastelo.Runtime.Physics;

/// <summary>Ray casts against every enabled collider on an active object of the loaded scenes.</summary>
public sealed class Physics
{
    private readonly Engine _engine;

    internal Physics(Engine engine) => _engine = engine;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var c in _engine.Registry.Colliders)
        {
            // Layer 3 tests mask value 1 << 3 = 8; the default -1 has every bit set, so no layer
            // is excluded.
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }
}
