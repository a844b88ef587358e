namespace Pastelo.Runtime.Graphics;

/// <summary>
/// A host that can draw a render target on its GPU and read it back. Its pixels need not match the
/// CPU drawing byte for byte; a host that cannot (no window yet, a driver failure) answers false and
/// the CPU draws instead.
/// </summary>
public interface IRenderTargetBackend
{
    /// <summary>Draws what the camera sees of the layers in the mask into the target's texture (row 0 at the bottom).</summary>
    bool TryRender(Engine engine, Camera camera, int layerMask, RenderTarget target, Color32 clear);
}
