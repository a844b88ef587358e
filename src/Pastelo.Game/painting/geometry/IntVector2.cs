/*
 * Holds a pixel position compared by value, with sums and differences taken separately on x and y.
 */
namespace Wemble.Pastelo2;

/// <summary>An integer pixel position.</summary>
public readonly record struct IntVector2(int x, int y)
{
    public static IntVector2 operator +(IntVector2 a, IntVector2 b) => new(a.x + b.x, a.y + b.y);
    public static IntVector2 operator -(IntVector2 a, IntVector2 b) => new(a.x - b.x, a.y - b.y);
}
