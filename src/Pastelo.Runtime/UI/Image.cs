using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>Shows a sprite (or a plain colour) in its rectangle; a filled image shows part of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Share shown when filled, left to right.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per canvas unit of reference).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        float k = 100f / Sprite.PixelsPerUnit;
        Rect.SizeDelta = new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
    }
}
