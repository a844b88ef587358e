using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Draws the world once per active camera, in camera depth order: the renderers its culling mask
/// sees, by sorting layer, sorting order, then farthest first.
/// </summary>
internal sealed class WorldPass
{
    private struct Item
    {
        public Renderer? Renderer;
        public ParticleBurst? Burst;
        public int Rank;
        public int Order;
        public float Z;
        public int Index;
    }

    private sealed class DrawOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Rank.CompareTo(b.Rank);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    private static readonly DrawOrder Order = new();

    private readonly GpuTextures _textures;
    private readonly ShaderPrograms _shaders;
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleBurst> _bursts = new();
    private Item[] _items = new Item[64];
    private int _count;

    public WorldPass(GpuTextures textures, ShaderPrograms shaders)
    {
        _textures = textures;
        _shaders = shaders;
    }

    public int CamerasDrawn { get; private set; }
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// Draws the world. <paramref name="area"/> is the scissored rectangle of a partial frame (null: the whole
    /// screen); then, with one camera and one changed renderer, what lies below that renderer comes from
    /// <paramref name="below"/>, drawn once while the renderer alone keeps changing.
    /// </summary>
    public void Draw(Engine engine, RectInt? area = null, BelowCache? below = null)
    {
        CollectCameras(engine);
        engine.FindObjectsOfType(_bursts);
        CamerasDrawn = 0;
        ItemsDrawn = 0;
        if (area is { } a && below is not null && _cameras.Count == 1 && engine.Frames.SoleChange is Renderer changed
            && DrawOverBelow(engine, _cameras[0], changed, a, below))
        {
            CamerasDrawn = 1;
            Rlgl.DrawRenderBatchActive();
            return;
        }
        below?.Invalidate();
        foreach (var cam in _cameras)
        {
            int count = Prepare(engine, cam);
            for (int i = 0; i < count; i++) DrawItem(in _items[i]);
            Finish(count);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Clears for the camera, sets its projection and sorts what it sees; returns how many items.</summary>
    private int Prepare(Engine engine, Camera cam)
    {
        if (cam.ClearBackground)
        {
            Rlgl.DrawRenderBatchActive();
            var bg = cam.BackgroundColor.ToColor32();
            RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, (byte)255));
        }
        Projection(cam);
        Collect(engine, cam.CullingMask);
        Array.Sort(_items, 0, _count, Order);
        return _count;
    }

    private void Finish(int count)
    {
        ItemsDrawn += count;
        Array.Clear(_items, 0, count);
        CamerasDrawn++;
    }

    private static void Projection(Camera cam)
    {
        var p = cam.Transform.Position;
        double halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        GpuDraw.Projection(p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH);
    }

    /// <summary>
    /// The picture below the changed renderer (made again when missing or when what lies below is another
    /// set), then the renderer and what lies over it. False when the renderer is not drawn by the camera.
    /// </summary>
    private bool DrawOverBelow(Engine engine, Camera cam, Renderer changed, RectInt area, BelowCache below)
    {
        Collect(engine, cam.CullingMask);
        Array.Sort(_items, 0, _count, Order);
        int count = _count, at = -1;
        var h = new HashCode();
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_items[i].Renderer, changed)) { at = i; break; }
            object? under = _items[i].Renderer is { } r ? r : _items[i].Burst;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(under));
        }
        h.Add(at);
        if (at <= 0)
        {
            Array.Clear(_items, 0, count);
            return false;
        }
        int width = engine.Screen.Width, height = engine.Screen.Height;
        if (!below.Holds(changed, h.ToHashCode(), width, height))
        {
            // Made whole, outside the frame's scissor.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            below.Begin(changed, h.ToHashCode(), width, height);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            if (cam.ClearBackground)
            {
                var bg = cam.BackgroundColor.ToColor32();
                RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, (byte)255));
            }
            Projection(cam);
            for (int i = 0; i < at; i++) DrawItem(in _items[i]);
            Rlgl.DrawRenderBatchActive();
            below.End();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        }
        below.Draw(width, height);
        Projection(cam);
        for (int i = at; i < count; i++) DrawItem(in _items[i]);
        ItemsDrawn = count - at + 1;
        Array.Clear(_items, 0, count);
        return true;
    }

    private void CollectCameras(Engine engine)
    {
        _cameras.Clear();
        var all = engine.Cameras;
        // A camera that sees no layer and clears nothing draws nothing (a ruler for placing things).
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && (all[i].CullingMask != 0 || all[i].ClearBackground)) _cameras.Add(all[i]);
        // Few cameras: an insertion sort keeps equal depths in creation order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    private void Collect(Engine engine, int mask)
    {
        _count = 0;
        var renderers = engine.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            Add(new Item { Renderer = r, Rank = engine.SortingLayers.Rank(r.SortingLayerName), Order = r.SortingOrder, Z = r.Transform.Position.Z, Index = _count });
        }
        foreach (var b in _bursts)
        {
            if (!b.IsActiveAndEnabled || b.Particles.Count == 0 || (mask & (1 << b.SceneObject.Layer)) == 0) continue;
            Add(new Item { Burst = b, Rank = engine.SortingLayers.Rank(b.SortingLayerName), Order = b.SortingOrder, Z = b.Transform.Position.Z, Index = _count });
        }
    }

    private void Add(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    private void DrawItem(in Item item)
    {
        switch (item.Renderer)
        {
            case SpriteRenderer s: DrawSprite(s); break;
            case MeshRenderer m: DrawMesh(m); break;
            case null when item.Burst is { } b: DrawBurst(b); break;
        }
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite is null || sprite.Texture.IsDestroyed) return;
        var material = r.SharedMaterial;
        var program = material is null ? null : _shaders.Find(material.Shader.Name);
        // A blank layer drawn plainly shows nothing: skip its fill.
        if (program is null && sprite.Texture.IsFullyTransparent) return;
        var tint = material is null ? r.Color.ToColor32() : GpuDraw.Tint(r.Color, material.Color);
        if (tint.A == 0) return;
        // Drawn plainly, only the part round the picture's content can show anything: a layer the size of the
        // whole picture with a small painted part costs only the part.
        if (!sprite.Quad(program is null, out var min, out var max, out var uv0, out var uv1)) return;
        var m = r.Transform.LocalToWorld;
        uint id = _textures.Prepare(sprite.Texture);
        Begin(program, material);
        GpuDraw.Quad(id, Corner(min.X, min.Y, m), Corner(max.X, min.Y, m), Corner(max.X, max.Y, m), Corner(min.X, max.Y, m), uv0.X, uv0.Y, uv1.X, uv1.Y, tint);
        End(program);
    }

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.GetComponent<MeshFilter>()?.Mesh;
        var material = r.SharedMaterial;
        if (mesh is null || material is null || mesh.Triangles.Length < 3) return;
        var tint = material.Color.ToColor32();
        if (tint.A == 0) return;
        // A mesh without a picture shows nothing (the reveal overlay between fills).
        if (material.MainTexture is null) return;
        var program = _shaders.Find(material.Shader.Name);
        if (program is null && material.MainTexture.IsFullyTransparent) return;
        uint id = _textures.Prepare(material.MainTexture);
        Begin(program, material);
        GpuDraw.Mesh(id, mesh, r.Transform.LocalToWorld, tint);
        End(program);
    }

    private static void DrawBurst(ParticleBurst b)
    {
        float radius = b.Size / 2f;
        var particles = b.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var c = p.Color.ToColor32();
            if (c.A > 0) GpuDraw.Disc(new Vector2(p.Position.X, p.Position.Y), radius, c);
        }
    }

    private void Begin(ShaderPrograms.Program? program, Material? material)
    {
        if (program is null || material is null) return;
        // Uniforms apply to everything still batched: draw it first.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(program.Shader);
        ShaderPrograms.Bind(program, material, _textures);
    }

    private static void End(ShaderPrograms.Program? program)
    {
        if (program is null) return;
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    private static Vector2 Corner(float x, float y, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(w.X, w.Y);
    }
}
