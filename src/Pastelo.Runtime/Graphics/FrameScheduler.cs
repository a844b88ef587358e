using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// Decides whether a frame needs drawing. The engine runs every frame, but a window whose picture did not
/// change since the last drawn frame keeps showing it: redrawing an unchanged scene is what makes an idle
/// window busy. The picture is summed up as a hash of everything the hosts draw from (cameras, renderers
/// with their transforms, materials and texture contents, UI graphics with their screen rectangles),
/// so a change made anywhere (a tween, a routine, an animation, an upload) is seen without every setter
/// having to report it. Input, resizes and scene loads always draw.
/// </summary>
public sealed class FrameScheduler
{
    private readonly Engine _engine;
    private readonly List<Graphic> _graphics = new();
    private readonly List<ParticleBurst> _bursts = new();
    private ulong _lastDrawn;
    private bool _drawnOnce;
    private bool _forced;
    private bool _decided;
    private bool _decision;

    internal FrameScheduler(Engine engine) => _engine = engine;

    /// <summary>Frames drawn so far (frames the scheduler let through).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames the engine ran without drawing, because nothing visible changed.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>When false every frame is drawn, as before the scheduler existed.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Makes the next frame draw (the window was uncovered, a screenshot is due...).</summary>
    public void Invalidate() => _forced = true;

    /// <summary>
    /// Whether this frame draws; asked by the platform once per frame, after the frame's hooks ran. Asking
    /// again in the same frame gives the same answer.
    /// </summary>
    public bool ShouldDraw()
    {
        if (_decided) return _decision;
        _decided = true;
        var p = _engine.Pointer;
        bool input = p.Began || p.Ended || p.Held;
        ulong now = Enabled ? Signature() : 0;
        _decision = !Enabled || !_drawnOnce || _forced || input || now != _lastDrawn;
        if (_decision)
        {
            _lastDrawn = now;
            _drawnOnce = true;
            _forced = false;
            FramesDrawn++;
        }
        else FramesSkipped++;
        return _decision;
    }

    internal void BeginFrame() => _decided = false;

    /// <summary>A hash of what the frame would show.</summary>
    internal ulong Signature()
    {
        var h = new FrameHash();
        h.Add(_engine.Screen.Width);
        h.Add(_engine.Screen.Height);

        var cameras = _engine.Registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            h.Add(c);
            h.Add(c.Transform.Position);
            h.Add(c.OrthographicSize);
            h.Add(c.Depth);
            h.Add(c.CullingMask);
            h.Add(c.ClearBackground ? 1 : 0);
            h.Add(c.BackgroundColor);
        }

        var renderers = _engine.Registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            h.Add(r);
            h.Add(r.SceneObject.Layer);
            h.Add(r.SortingLayerName.GetHashCode());
            h.Add(r.SortingOrder);
            h.Add(r.Transform.LocalToWorld);
            if (r is SpriteRenderer s)
            {
                h.Add(s.Color);
                AddSprite(ref h, s.Sprite);
            }
            else if (r.GetComponent<MeshFilter>() is { } filter && filter.Mesh is { } mesh)
                AddMesh(ref h, mesh);
            if (r.SharedMaterial is { } m) m.AddTo(ref h);
        }

        _engine.FindObjectsOfType(_bursts);
        for (int i = 0; i < _bursts.Count; i++)
        {
            // Particles move every frame they live.
            var b = _bursts[i];
            if (b.Particles.Count > 0) { h.Add(_engine.Time.FrameCount); h.Add(b); }
        }

        UiDrawList.Collect(_engine, _graphics);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            h.Add(g);
            var rt = g.Rect;
            var r = rt.ScreenRect;
            h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height);
            h.Add(rt.LocalAngleZ);
            h.Add(g.Color);
            h.Add(g.EffectiveAlpha);
            switch (g)
            {
                case Image image:
                    AddSprite(ref h, image.Sprite);
                    h.Add((int)image.Type);
                    h.Add(image.FillAmount);
                    h.Add(image.PreserveAspect ? 1 : 0);
                    break;
                case RawImage raw:
                    AddTexture(ref h, raw.Texture);
                    break;
                case Text text:
                    h.Add(text.Content.GetHashCode());
                    h.Add(text.FontSize);
                    h.Add((int)text.Align);
                    break;
            }
        }
        _graphics.Clear();
        _bursts.Clear();
        return h.Value;
    }

    private static void AddSprite(ref FrameHash h, Sprite? sprite)
    {
        if (sprite is null) { h.Add(0); return; }
        h.Add(sprite);
        AddTexture(ref h, sprite.Texture);
    }

    internal static void AddTexture(ref FrameHash h, Texture2D? t)
    {
        if (t is null || t.IsDestroyed) { h.Add(0); return; }
        h.Add(t);
        h.Add(t.Generation);
        h.Add(t.ContentVersion);
        h.Add((int)t.FilterMode);
        h.Add((int)t.WrapMode);
    }

    // Meshes here are small (quads, planes, outlines): their vertices are hashed, so edits in place count.
    private const int MeshVerticesHashed = 1024;

    private static void AddMesh(ref FrameHash h, Mesh mesh)
    {
        h.Add(mesh);
        h.Add(mesh.Version);
        h.Add(mesh.Vertices);
        h.Add(mesh.Triangles);
        h.Add(mesh.Uv);
        var v = mesh.Vertices;
        int n = Math.Min(v.Length, MeshVerticesHashed);
        for (int i = 0; i < n; i++) h.Add(v[i]);
    }
}
