using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The things every part of the canvas asks for: the selected character, the picture on show, the renderer.</summary>
public partial class HuevoraManager
{
    /// <summary>The character being coloured, chosen on the card screen (or by --character).</summary>
    private static SelectedCharacter Selection => Singleton<ServiceManager>.instance.selectedCharacter;

    /// <summary>The picture this canvas is colouring now (the outline picture, or the inner part's white one); its name names the layer files.</summary>
    private Texture2D? PictureOnShow => IsOutline
        ? (ShapeIndex >= 0 && ShapeIndex < images.Length ? images[ShapeIndex] : null)
        : White_image;

    /// <summary>The renderer showing the canvas: the one wired in the scene, else the object's own.</summary>
    private Renderer? CanvasRenderer => myRenderer != null ? myRenderer : GetComponent<Renderer>();

    /// <summary>The canvas renderer as the mesh renderer of its quad.</summary>
    private MeshRenderer? QuadRenderer => myRenderer.Live() is MeshRenderer quad && quad != null ? quad : GetComponent<MeshRenderer>();
}
