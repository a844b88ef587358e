using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// A picture of everything the world draws below one renderer, for frames where that renderer alone keeps
/// changing (an outline blinking, a hint moving over the picture): such a frame copies the picture and draws
/// only the renderer and what lies over it, instead of every layer of the scene again. It holds while the
/// same renderer is the only change, with the same things below it, at the same screen size.
/// </summary>
internal sealed partial class BelowCache : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;


    private Raylib_cs.RenderTexture2D _target;
    private object? _for;
    private int _below;
    private bool _valid;

    public long Made { get; private set; }

    public bool Holds(Renderer changed, int below, int width, int height) =>
        _valid && ReferenceEquals(_for, changed) && _below == below && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Anything else changed: the picture no longer shows what lies below.</summary>
    public void Invalidate()
    {
        _valid = false;
        _for = null;
    }

    /// <summary>Starts drawing the picture; the caller draws what lies below, then calls <see cref="End"/>.</summary>
    public void Begin(Renderer changed, int below, int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(width, height);
        }
        RL.BeginTextureMode(_target);
        Rlgl.DisableBackfaceCulling();
        _for = changed;
        _below = below;
    }

    public void End()
    {
        RL.EndTextureMode();
        _valid = _target.Id != 0;
        Made++;
    }

    /// <summary>
    /// Copies the picture's rectangle over the same rectangle of the screen, replacing what was there: a blit
    /// of equal sizes, texel for pixel, no blending and none of the batch's state.
    /// </summary>
    public void Draw(RectInt area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        // Corners, not sizes, whatever raylib's parameter names say.
        rlBlitFramebuffer(area.X, area.Y, area.XMax, area.YMax, area.X, area.Y, area.XMax, area.YMax, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
    }

    // Raylib-cs binds this one without its arguments; raylib's own takes the two rectangles and the buffers.
    [System.Runtime.InteropServices.LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
        _valid = false;
    }
}
