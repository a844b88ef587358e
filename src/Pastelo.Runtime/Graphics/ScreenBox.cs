namespace Pastelo.Runtime.Graphics;

/// <summary>An axis-aligned box in screen pixels (origin bottom-left) that grows to take in points; empty at first.</summary>
internal struct ScreenBox
{
    public float MinX, MinY, MaxX, MaxY;

    public static ScreenBox Empty => new() { MinX = float.PositiveInfinity, MinY = float.PositiveInfinity, MaxX = float.NegativeInfinity, MaxY = float.NegativeInfinity };

    public readonly bool IsEmpty => !(MinX <= MaxX && MinY <= MaxY);

    public void Include(float x, float y)
    {
        if (x < MinX) MinX = x;
        if (x > MaxX) MaxX = x;
        if (y < MinY) MinY = y;
        if (y > MaxY) MaxY = y;
    }

    public void Include(in ScreenBox b)
    {
        if (b.IsEmpty) return;
        Include(b.MinX, b.MinY);
        Include(b.MaxX, b.MaxY);
    }

    public void Inflate(float dx, float dy)
    {
        if (IsEmpty) return;
        MinX -= dx; MaxX += dx;
        MinY -= dy; MaxY += dy;
    }

    /// <summary>The whole pixels the box touches, widened by a margin for filtering and rounding, within the screen.</summary>
    public readonly RectInt ToPixels(int width, int height, int margin)
    {
        if (IsEmpty || float.IsNaN(MinX) || float.IsNaN(MinY)) return default;
        // Clamped as doubles first: a far-off item must not overflow the int conversion.
        int x0 = (int)Math.Clamp(Math.Floor((double)MinX) - margin, 0, width);
        int y0 = (int)Math.Clamp(Math.Floor((double)MinY) - margin, 0, height);
        int x1 = (int)Math.Clamp(Math.Ceiling((double)MaxX) + margin, 0, width);
        int y1 = (int)Math.Clamp(Math.Ceiling((double)MaxY) + margin, 0, height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
