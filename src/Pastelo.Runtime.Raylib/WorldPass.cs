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

    public void Draw(Engine engine)
    {
        CollectCameras(engine);
        engine.FindObjectsOfType(_bursts);
        CamerasDrawn = 0;
        ItemsDrawn = 0;
        foreach (var cam in _cameras)
        {
            if (cam.ClearBackground)
            {
                Rlgl.DrawRenderBatchActive();
                var bg = cam.BackgroundColor.ToColor32();
                RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, (byte)255));
            }
            var p = cam.Transform.Position;
            double halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
            GpuDraw.Projection(p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH);
            Collect(engine, cam.CullingMask);
            Array.Sort(_items, 0, _count, Order);
            for (int i = 0; i < _count; i++) DrawItem(in _items[i]);
            ItemsDrawn += _count;
            Array.Clear(_items, 0, _count);
            CamerasDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void CollectCameras(Engine engine)
    {
        _cameras.Clear();
        var all = engine.Cameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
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
        var tex = sprite.Texture;
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        var m = r.Transform.LocalToWorld;
        float x0 = -pivot.X * size.X, x1 = (1 - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1 - pivot.Y) * size.Y;
        float u0 = sprite.Rect.X / tex.Width, u1 = sprite.Rect.XMax / tex.Width;
        float v0 = sprite.Rect.Y / tex.Height, v1 = sprite.Rect.YMax / tex.Height;
        uint id = _textures.Prepare(tex);
        Begin(program, material);
        GpuDraw.Quad(id, Corner(x0, y0, m), Corner(x1, y0, m), Corner(x1, y1, m), Corner(x0, y1, m), u0, v0, u1, v1, tint);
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
