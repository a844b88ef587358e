namespace Pastelo.Runtime.Graphics;

/// <summary>
/// "Draw a texture scaled into a render target and read it back", done on the CPU so the window and
/// headless runs give the same bytes. Bilinear, sampling at pixel centres, edges clamped.
/// </summary>
public static class TextureScaler
{
    public static Texture2D ScaleBilinear(Texture2D source, int width, int height, string? name = null)
    {
        var target = new Texture2D(width, height, name ?? source.Name) { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        ScaleBilinear(source.GetRawTextureData(), source.Width, source.Height, target.GetRawTextureData(), width, height);
        return target;
    }

    public static void ScaleBilinear(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            float sy = (y + 0.5f) * sh / dh - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float fy = sy - y0;
            int r0 = Math.Clamp(y0, 0, sh - 1), r1 = Math.Clamp(y0 + 1, 0, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                float sx = (x + 0.5f) * sw / dw - 0.5f;
                int x0 = (int)MathF.Floor(sx);
                float fx = sx - x0;
                int c0 = Math.Clamp(x0, 0, sw - 1), c1 = Math.Clamp(x0 + 1, 0, sw - 1);
                int a = (r0 * sw + c0) * 4, b = (r0 * sw + c1) * 4, c = (r1 * sw + c0) * 4, d = (r1 * sw + c1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * fx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * fx;
                    dst[o + k] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0f, 255f);
                }
            }
        }
    }
}
