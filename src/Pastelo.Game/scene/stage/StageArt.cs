using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The stage's pictures, made by the content builder under "shared/stage/". A missing picture is
/// logged and replaced by a plain shape, so every button still works.
/// </summary>
public static class StageArt
{
    public const string Folder = "shared/stage/";

    public static Sprite Backdrop(GameAssets assets)
    {
        var t = assets.Texture(Folder + "backdrop.png");
        if (t != null) return Sprite.Create(t);
        var plain = new Texture2D(8, 8, "backdrop");
        plain.Fill(new Color32(190, 225, 250, 255));
        plain.Apply();
        return Sprite.Create(plain);
    }

    /// <summary>The button's picture, named after the button; a rounded square of its colour (and false) when there is none.</summary>
    public static (Sprite Sprite, bool Drawn) Button(GameAssets assets, string name, Color colour)
    {
        var t = assets.Texture(Folder + name + ".png");
        return t != null ? (Sprite.Create(t), true) : (UiArt.RoundedSquare(name, colour.ToColor32()), false);
    }
}
