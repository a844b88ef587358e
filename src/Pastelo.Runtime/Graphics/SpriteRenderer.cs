/*
 * Pairs a sprite with a tint and works out its world box from the transform on every read, so
 * moving the object or swapping the sprite leaves nothing stale.
 */
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>Draws a sprite at the object's transform, tinted by a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public override Bounds WorldBounds
    {
        get
        {
            // With no sprite the box is a zero-size point at the object's position.
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var size = Sprite.WorldSize;
            var pivot = Sprite.Pivot;
            var m = Transform.LocalToWorld;
            // Corners are offsets from the pivot: a 2 x 1 sprite with pivot (0.5, 0.5) runs from
            // (-1, -0.5) to (1, 0.5).
            var a = Vector3.Transform(new Vector3(-pivot.X * size.X, -pivot.Y * size.Y, 0), m);
            var b = Vector3.Transform(new Vector3((1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y, 0), m);
            var c = Vector3.Transform(new Vector3(-pivot.X * size.X, (1 - pivot.Y) * size.Y, 0), m);
            var d = Vector3.Transform(new Vector3((1 - pivot.X) * size.X, -pivot.Y * size.Y, 0), m);
            // Under rotation any corner can be the outermost, so one diagonal alone would give too
            // small a box.
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return new Bounds((min + max) / 2, (max - min) / 2);
        }
    }
}
