/*
 * Stores a box as centre and half-size; corners and full size are derived.
 */
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;
}
