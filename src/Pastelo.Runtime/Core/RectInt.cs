/*
 * Joins and clips pixel areas whose XMax and YMax lie one past the last pixel.
 */
namespace Pastelo.Runtime.Core;

/// <summary>A rectangle of whole pixels; empty when width or height is 0.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public RectInt Union(RectInt other)
    {
        // An empty side must not stretch the result: (0,0,0,0) joined with (50,50,10,10) stays
        // (50,50,10,10).
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(XMax, other.XMax), y1 = Math.Max(YMax, other.YMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    public RectInt ClampTo(int width, int height)
    {
        // Both edges are clamped, not the size: X -5 and Width 20 in a width of 10 give 0 to 10.
        int x0 = Math.Clamp(X, 0, width), y0 = Math.Clamp(Y, 0, height);
        int x1 = Math.Clamp(XMax, 0, width), y1 = Math.Clamp(YMax, 0, height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
