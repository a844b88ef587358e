using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>A rectangle of a texture with a pivot, drawn at a number of pixels per world unit.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D Texture { get; }
    public RectF Rect { get; }
    /// <summary>Normalised pivot inside the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    private Sprite(Texture2D texture, RectF rect, Vector2 pivot, float ppu, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = ppu;
        Name = name;
    }

    public static Sprite Create(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit, texture.Name);

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// The quad that draws the sprite, in its own units around the pivot, with its texture coordinates;
    /// with <paramref name="cropToContent"/> only the part round the texture's <see cref="Texture2D.ContentBounds"/>
    /// (one texel wider, for filtering), where a plain drawing can show anything. False when that part is empty.
    /// </summary>
    public bool Quad(bool cropToContent, out Vector2 min, out Vector2 max, out Vector2 uvMin, out Vector2 uvMax)
    {
        var size = WorldSize;
        var tex = Texture;
        float tx0 = Rect.X, tx1 = Rect.XMax, ty0 = Rect.Y, ty1 = Rect.YMax;
        if (cropToContent)
        {
            var c = tex.ContentBounds;
            if (c.IsEmpty)
            {
                min = max = uvMin = uvMax = default;
                return false;
            }
            tx0 = MathF.Max(tx0, c.X - 1); tx1 = MathF.Min(tx1, c.XMax + 1);
            ty0 = MathF.Max(ty0, c.Y - 1); ty1 = MathF.Min(ty1, c.YMax + 1);
        }
        float left = -Pivot.X * size.X, bottom = -Pivot.Y * size.Y;
        float sx = Rect.Width > 0 ? size.X / Rect.Width : 0, sy = Rect.Height > 0 ? size.Y / Rect.Height : 0;
        min = new Vector2(left + (tx0 - Rect.X) * sx, bottom + (ty0 - Rect.Y) * sy);
        max = new Vector2(left + (tx1 - Rect.X) * sx, bottom + (ty1 - Rect.Y) * sy);
        uvMin = new Vector2(tx0 / tex.Width, ty0 / tex.Height);
        uvMax = new Vector2(tx1 / tex.Width, ty1 / tex.Height);
        return tx0 < tx1 && ty0 < ty1;
    }
}
