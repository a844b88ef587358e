using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// A character's blank outline as one picture, for printing and colouring by hand: the dark line of
/// every outline picture at its place, black on white, without the guide band.
/// </summary>
public static class ColouringPage
{
    public const int Padding = 40;

    /// <summary>The outline picture (RGBA, row 0 at the bottom), or null when none of its pictures can be read.</summary>
    public static Texture2D? Compose(GameAssets assets, CharacterInfo info)
    {
        var pictures = info.Outlines.Select(o => (Info: o, Texture: assets.Texture(o.File))).Where(p => p.Texture != null).ToList();
        if (pictures.Count == 0) return null;
        // Positions are picture centres in world units, 100 px each, y up.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (o, t) in pictures)
        {
            float cx = o.Position.X * 100, cy = o.Position.Y * 100;
            minX = MathF.Min(minX, cx - t!.Width / 2f); maxX = MathF.Max(maxX, cx + t.Width / 2f);
            minY = MathF.Min(minY, cy - t.Height / 2f); maxY = MathF.Max(maxY, cy + t.Height / 2f);
        }
        int w = (int)MathF.Ceiling(maxX - minX) + 2 * Padding, h = (int)MathF.Ceiling(maxY - minY) + 2 * Padding;
        var page = new Texture2D(w, h, info.Name + "_ColouringPage");
        page.Fill(new Color32(255, 255, 255, 255));
        var dst = page.GetRawTextureData();
        foreach (var (o, t) in pictures)
        {
            int ox = (int)MathF.Round(o.Position.X * 100 - t!.Width / 2f - minX) + Padding;
            int oy = (int)MathF.Round(o.Position.Y * 100 - t.Height / 2f - minY) + Padding;
            var src = t.GetRawTextureData();
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    int s = (y * t.Width + x) * 4;
                    if (!IsLine(src, s)) continue;
                    int dx = ox + x, dy = oy + y;
                    if ((uint)dx >= (uint)w || (uint)dy >= (uint)h) continue;
                    int d = (dy * w + dx) * 4;
                    dst[d] = dst[d + 1] = dst[d + 2] = 0;
                }
        }
        page.Apply();
        return page;
    }

    /// <summary>The line a child traces: opaque and dark in every channel; the translucent band is left out.</summary>
    public static bool IsLine(byte[] px, int o) => px[o + 3] == 255 && px[o] <= 50 && px[o + 1] <= 50 && px[o + 2] <= 50;

    /// <summary>Writes "&lt;name&gt;-outline.pdf" (first free counter) in the folder; the path, or null (logged).</summary>
    public static string? Save(GameAssets assets, CharacterInfo info, string folder, PaperSize paper, Log log)
    {
        var picture = Compose(assets, info);
        if (picture == null)
        {
            log.Error($"No colouring page for {info.Name}: none of its outline pictures can be read");
            return null;
        }
        return Write(picture.GetRawTextureData(), picture.Width, picture.Height, info.Name, folder, paper, FontFile(assets), log);
    }

    /// <summary>A composed outline picture as "&lt;name&gt;-outline.pdf" (first free counter); the path, or null (logged).</summary>
    public static string? Write(ReadOnlySpan<byte> rgba, int width, int height, string name, string folder, PaperSize paper, string? font, Log log)
    {
        var pdf = PicturePdf.Page(rgba, width, height, name, paper, font);
        return GalleryFiles.SaveNew(folder, name + "-outline", pdf, ".pdf", log);
    }

    internal static string? FontFile(GameAssets assets) =>
        assets.Library.FullPath(assets.Library.Assets.Font.File);
}
