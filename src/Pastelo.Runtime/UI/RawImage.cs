namespace Pastelo.Runtime.UI;

/// <summary>Shows a texture as it is.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
}
