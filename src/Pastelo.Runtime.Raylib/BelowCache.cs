using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// A picture of everything the world draws below one renderer, for frames where that renderer alone keeps
/// changing (an outline blinking, a hint moving over the picture): such a frame copies the picture and draws
/// only the renderer and what lies over it, instead of every layer of the scene again. It holds while the
/// same renderer is the only change, with the same things below it, at the same screen size.
/// </summary>
internal sealed class BelowCache : IDisposable
{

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

    /// <summary>Copies the picture over the screen within the frame's scissor, replacing what was there.</summary>
    public void Draw(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        GpuDraw.Projection(0, width, 0, height);
        Rlgl.DisableColorBlend();
        GpuDraw.Quad(_target.Texture.Id, new(0, 0), new(width, 0), new(width, height), new(0, height), 0, 0, 1, 1, new Color32(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
        _valid = false;
    }
}
