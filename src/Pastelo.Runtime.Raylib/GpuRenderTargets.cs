/*
 * Renders a camera's view on the GPU and leaves the pixels in a RenderTarget's CPU-side texture.
 * TryRender guards Draw, which finds a render texture of the target's size, sets blending and
 * projection, has Collect filter and sort the engine's renderers, draws them through GpuDraw and
 * ends with ReadBack. The size cache and the failure flag last from call to call, while the item
 * list is refilled for each. The raylib window must be open for drawing and still open when
 * Dispose frees the render textures.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Render targets drawn by the GPU: a raylib render texture per size, the camera's sprites and meshes
/// of the chosen layers in the window's drawing order, read back into the target's texture. Custom
/// shaders are not used here (the captured layers are plain pictures). Straight alpha is kept by
/// blending alpha separately and dividing the colour by it on read-back.
/// </summary>
internal sealed unsafe class GpuRenderTargets : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly GpuTextures _textures;
    /// <summary>
    /// Keyed by width and height: targets of equal size can share one, because Draw clears it first
    /// and copies it out before returning.
    /// </summary>
    private readonly Dictionary<(int, int), Raylib_cs.RenderTexture2D> _targets = new();
    private readonly List<Renderer> _items = new();
    /// <summary>
    /// Once set it stays set, so one failure turns later calls away before they touch the GPU.
    /// </summary>
    private bool _failed;

    public GpuRenderTargets(GpuTextures textures) => _textures = textures;

    /// <summary>
    /// False means nothing usable was drawn and the caller must render another way. A window that
    /// isn't ready doesn't count as a failure, so a later call may still succeed.
    /// </summary>
    public bool TryRender(Engine engine, Camera camera, int layerMask, RenderTarget target, Color32 clear)
    {
        if (_failed || !RL.IsWindowReady()) return false;
        try
        {
            Draw(engine, camera, layerMask, target, clear);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DllNotFoundException)
        {
            _failed = true;
            engine.Log.Error($"Render targets fall back to the CPU: {e.Message}");
            return false;
        }
    }

    private void Draw(Engine engine, Camera camera, int mask, RenderTarget target, Color32 clear)
    {
        int w = target.Width, h = target.Height;
        if (!_targets.TryGetValue((w, h), out var rt))
        {
            rt = RL.LoadRenderTexture(w, h);
            if (rt.Id == 0) throw new InvalidOperationException($"no {w} x {h} render texture");
            _targets[(w, h)] = rt;
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(rt);
        // A mirroring scale reverses a quad's winding, and culling would then drop it.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        // Alpha adds up as a + dst * (1 - a): half alpha over a clear background stays 0.5, where
        // the colour factors would give 0.25.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        var p = camera.Transform.Position;
        // Size 5 on a 200 x 100 target gives halfH 5 and halfW 10, a view 20 units wide.
        double halfH = camera.OrthographicSize, halfW = halfH * w / h;
        GpuDraw.Projection(p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH);
        Collect(engine, mask);
        foreach (var r in _items)
        {
            if (r is SpriteRenderer s) DrawSprite(s);
            else if (r is MeshRenderer m) DrawMesh(m);
        }
        // The last batch must go out while this target and blending are still set.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        RL.EndTextureMode();
        _items.Clear();
        ReadBack(rt, target.Texture);
    }

    private void Collect(Engine engine, int mask)
    {
        _items.Clear();
        var all = engine.Renderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && (mask & (1 << all[i].SceneObject.Layer)) != 0) _items.Add(all[i]);
        // Later items paint over earlier ones, so larger Z goes first; collection order settles
        // ties.
        var order = _items.Select((r, i) => (r, i)).OrderBy(x => engine.SortingLayers.Rank(x.r.SortingLayerName)).ThenBy(x => x.r.SortingOrder)
            .ThenByDescending(x => x.r.Transform.Position.Z).ThenBy(x => x.i).Select(x => x.r).ToList();
        // The query reads _items lazily; ToList has finished it before this clear.
        _items.Clear();
        _items.AddRange(order);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite == null || sprite.Texture == null) return;
        var material = r.SharedMaterial;
        var tint = material == null ? r.Color.ToColor32() : GpuDraw.Tint(r.Color, material.Color);
        if (tint.A == 0) return;
        var tex = sprite.Texture;
        var size = sprite.WorldSize;
        var m = r.Transform.LocalToWorld;
        // The pivot is a fraction of the size: pivot 0.5 and width 2 give x from -1 to 1.
        float x0 = -sprite.Pivot.X * size.X, x1 = (1 - sprite.Pivot.X) * size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = (1 - sprite.Pivot.Y) * size.Y;
        uint id = _textures.Prepare(tex);
        GpuDraw.Quad(id, Corner(x0, y0, m), Corner(x1, y0, m), Corner(x1, y1, m), Corner(x0, y1, m),
            sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.XMax / tex.Width, sprite.Rect.YMax / tex.Height, tint);
    }

    private void DrawMesh(MeshRenderer r)
    {
        var filter = r.GetComponent<MeshFilter>();
        var mesh = filter != null ? filter.Mesh : null;
        var material = r.SharedMaterial;
        if (mesh == null || material == null || material.MainTexture == null || mesh.Triangles.Length < 3) return;
        var tint = material.Color.ToColor32();
        if (tint.A == 0) return;
        GpuDraw.Mesh(_textures.Prepare(material.MainTexture), mesh, r.Transform.LocalToWorld, tint);
    }

    private static Vector2 Corner(float x, float y, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>GL keeps the bottom row first, as our textures do; colours come back multiplied by alpha.</summary>
    private static void ReadBack(Raylib_cs.RenderTexture2D rt, Texture2D into)
    {
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            int bytes = into.Width * into.Height * 4;
            // Checked before the copy, since the span below trusts the byte count worked out from
            // the destination.
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8 || image.Width != into.Width || image.Height != into.Height)
                throw new InvalidOperationException($"render texture read back as {image.Width} x {image.Height} {image.Format}");
            var px = into.GetRawTextureData();
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(px);
            for (int o = 0; o < bytes; o += 4)
            {
                int a = px[o + 3];
                // Zero can't be divided by, and 255 would change nothing.
                if (a is 0 or 255) continue;
                // Adding a / 2 rounds to nearest: 64 at alpha 128 gives 16384 / 128 = 128. Min
                // caps a colour stored above its alpha.
                px[o] = (byte)Math.Min(255, (px[o] * 255 + a / 2) / a);
                px[o + 1] = (byte)Math.Min(255, (px[o + 1] * 255 + a / 2) / a);
                px[o + 2] = (byte)Math.Min(255, (px[o + 2] * 255 + a / 2) / a);
            }
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
