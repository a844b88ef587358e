namespace Wemble.Pastelo2;

/// <summary>A pixel position of the fills, kept in 16 bits per axis (canvases stay within 4096).</summary>
public readonly record struct Point(short x, short y)
{
    public Point(int aX, int aY) : this((short)aX, (short)aY) { }
}
