using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>The palette's pictures from the content; a missing one becomes a plain coloured shape.</summary>
public sealed class PaletteSprites(GameAssets assets, Log log)
{
    public const string Folder = "shared/palette";

    public static string File(string name) => $"{Folder}/{name}.png";

    public Sprite Get(string name, Color32 fallback)
    {
        var t = assets.Texture(File(name));
        if (t != null) return Sprite.Create(t);
        log.Warning($"Palette picture {File(name)} is missing: its button shows a plain shape");
        return UiArt.RoundedSquare(name, fallback, 96, 28);
    }

    /// <summary>A world sprite (100 pixels per unit) with its pivot where given, or null when missing.</summary>
    public Sprite? World(string name, System.Numerics.Vector2 pivot)
    {
        var t = assets.Texture(File(name));
        if (t == null)
        {
            log.Warning($"Palette picture {File(name)} is missing: the hint hand is a plain dot");
            var dot = UiArt.RoundedSquare(name, new Color32(255, 210, 170, 255), 64, 32);
            return dot;
        }
        return Sprite.Create(t, new RectF(0, 0, t.Width, t.Height), pivot);
    }
}
