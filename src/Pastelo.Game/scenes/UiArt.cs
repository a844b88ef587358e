using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Button pictures drawn in code: rounded squares with a soft edge.</summary>
public static class UiArt
{
    public static Sprite RoundedSquare(string name, Color32 fill, int size = 140, int radius = 36)
    {
        var t = new Texture2D(size, size, name);
        var px = t.GetRawTextureData();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle, for a one-pixel anti-aliased edge.
                float dx = Math.Max(Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0);
                float dy = Math.Max(Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                int o = (y * size + x) * 4;
                px[o] = fill.R;
                px[o + 1] = fill.G;
                px[o + 2] = fill.B;
                px[o + 3] = (byte)MathF.Round(a * fill.A);
            }
        t.Apply();
        return Sprite.Create(t);
    }
}
