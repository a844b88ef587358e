using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// A texture a camera draws into instead of the screen. <see cref="Render"/> draws the sprites and
/// meshes of the chosen layers on the host's GPU when it has one (the window), otherwise on the CPU,
/// the same bytes on every host, so a capture can be read back and checked without a window. The camera's view keeps its orthographic size (half the height);
/// its width follows the target's aspect, not the screen's.
/// </summary>
public sealed class RenderTarget : EngineObject
{
    private readonly List<Renderer> _drawList = new();
    // Which renderer last drew each pixel: a pixel on the edge two triangles share is drawn once.
    private int[] _stamp = [];
    private int _stampId;

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    public RenderTarget(int width, int height, string name = "RenderTarget")
    {
        Texture = new Texture2D(width, height, name) { FilterMode = FilterMode.Bilinear };
        Name = name;
    }

    /// <summary>
    /// Clears to <paramref name="clear"/> and draws what <paramref name="camera"/> sees of the layers in
    /// <paramref name="layerMask"/> (its culling mask when null): active renderers, by sorting layer,
    /// sorting order, then farthest first, as the window draws them.
    /// </summary>
    public void Render(Engine engine, Camera camera, int? layerMask = null, Color32 clear = default)
    {
        if (UseHostGpu && engine.Platform is IRenderTargetBackend gpu && gpu.TryRender(engine, camera, layerMask ?? camera.CullingMask, this, clear))
        {
            Texture.Apply();
            return;
        }
        RenderOnCpu(engine, camera, layerMask, clear);
    }

    /// <summary>Whether a host with a GPU draws the target (true), or the CPU always does.</summary>
    public bool UseHostGpu { get; set; } = true;

    /// <summary>The CPU drawing: the same bytes on every host.</summary>
    public void RenderOnCpu(Engine engine, Camera camera, int? layerMask = null, Color32 clear = default)
    {
        var px = Texture.GetRawTextureData();
        uint word = clear.R | (uint)clear.G << 8 | (uint)clear.B << 16 | (uint)clear.A << 24;
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(px.AsSpan()).Fill(BitConverter.IsLittleEndian ? word : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(word));
        int mask = layerMask ?? camera.CullingMask;
        _drawList.Clear();
        var all = engine.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled && (mask & (1 << r.SceneObject.Layer)) != 0) _drawList.Add(r);
        }
        var sorted = _drawList
            .Select((r, i) => (r, i, rank: engine.SortingLayers.Rank(r.SortingLayerName), z: r.Transform.Position.Z))
            .OrderBy(x => x.rank).ThenBy(x => x.r.SortingOrder).ThenByDescending(x => x.z).ThenBy(x => x.i)
            .Select(x => x.r);

        var view = ViewToPixels(camera);
        if (_stamp.Length != Width * Height) { _stamp = new int[Width * Height]; _stampId = 0; }
        foreach (var r in sorted)
        {
            if (++_stampId == int.MaxValue) { Array.Clear(_stamp); _stampId = 1; }
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, view); break;
                case MeshRenderer m: DrawMesh(m, view); break;
            }
        }
        _drawList.Clear();
        Texture.Apply();
    }

    /// <summary>World (x, y) to target pixel coordinates (row 0 at the bottom, pixel centres at +0.5).</summary>
    private Matrix3x2 ViewToPixels(Camera camera)
    {
        var p = camera.Transform.Position;
        float halfH = camera.OrthographicSize, halfW = halfH * Width / Height;
        if (halfH <= 0) return new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        float sx = Width / (2 * halfW), sy = Height / (2 * halfH);
        return new Matrix3x2(sx, 0, 0, sy, (halfW - p.X) * sx, (halfH - p.Y) * sy);
    }

    private void DrawSprite(SpriteRenderer r, Matrix3x2 view)
    {
        var sprite = r.Sprite;
        if (sprite == null || sprite.Texture == null) return;
        var mat = r.SharedMaterial;
        var tint = mat != null ? Multiply(r.Color, mat.Color) : r.Color;
        if (tint.A <= 0) return;
        var size = sprite.WorldSize;
        var m = r.Transform.LocalToWorld;
        // Sprite-local (x, y) in world units, origin at the pivot, to target pixels.
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * view;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        var tex = sprite.Texture;
        // Quad corners with their texture pixel coordinates; drawn as two triangles.
        var rect = sprite.Rect;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), local);
        var a = P(x0, y0); var b = P(x0 + size.X, y0); var c = P(x0 + size.X, y0 + size.Y); var d = P(x0, y0 + size.Y);
        var ta = new Vector2(rect.X, rect.Y); var tb = new Vector2(rect.XMax, rect.Y);
        var tc = new Vector2(rect.XMax, rect.YMax); var td = new Vector2(rect.X, rect.YMax);
        FillTriangle(a, b, c, ta, tb, tc, tex, tint);
        FillTriangle(a, c, d, ta, tc, td, tex, tint);
    }

    private void DrawMesh(MeshRenderer r, Matrix3x2 view)
    {
        var filter = r.GetComponent<MeshFilter>();
        var mesh = filter != null ? filter.Mesh : null;
        var material = r.SharedMaterial;
        var tex = material != null ? material.MainTexture : null;
        if (mesh == null || material == null || tex == null || mesh.Uv.Length < mesh.Vertices.Length) return;
        var tint = material.Color;
        if (tint.A <= 0) return;
        var m = r.Transform.LocalToWorld;
        var tri = mesh.Triangles;
        var scale = new Vector2(tex.Width, tex.Height);
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector2 W(int k)
            {
                var w = Vector3.Transform(mesh.Vertices[k], m);
                return Vector2.Transform(new Vector2(w.X, w.Y), view);
            }
            int ia = tri[i], ib = tri[i + 1], ic = tri[i + 2];
            FillTriangle(W(ia), W(ib), W(ic), mesh.Uv[ia] * scale, mesh.Uv[ib] * scale, mesh.Uv[ic] * scale, tex, tint);
        }
    }

    /// <summary>
    /// Fills the pixels whose centres lie in the triangle, sampling the texture at each. Barycentric
    /// weights and texture coordinates are affine in the pixel position, so they step by constants.
    /// </summary>
    private void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, Texture2D tex, Color tint)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f || float.IsNaN(area)) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;
        var dst = Texture.GetRawTextureData();
        var src = tex.GetRawTextureData();
        int tw = tex.Width, th = tex.Height;
        bool point = tex.FilterMode == FilterMode.Point;
        float inv = 1f / area;
        // Weight of vertex a is Edge(b, c, p) / area, and so on; each is affine in p.
        float w0dx = -(c.Y - b.Y) * inv, w0dy = (c.X - b.X) * inv;
        float w1dx = -(a.Y - c.Y) * inv, w1dy = (a.X - c.X) * inv;
        float w2dx = -(b.Y - a.Y) * inv, w2dy = (b.X - a.X) * inv;
        float udx = ta.X * w0dx + tb.X * w1dx + tc.X * w2dx, vdx = ta.Y * w0dx + tb.Y * w1dx + tc.Y * w2dx;
        float tr = Math.Clamp(tint.R, 0, 1), tg = Math.Clamp(tint.G, 0, 1), tbl = Math.Clamp(tint.B, 0, 1), tal = Math.Clamp(tint.A, 0, 1);
        bool plainTint = tr >= 1 && tg >= 1 && tbl >= 1 && tal >= 1;
        for (int y = minY; y <= maxY; y++)
        {
            var p = new Vector2(minX + 0.5f, y + 0.5f);
            float w0 = Edge(b, c, p) * inv, w1 = Edge(c, a, p) * inv, w2 = Edge(a, b, p) * inv;
            // The run of this row inside the triangle: where every weight is at least 0.
            float lo = 0, hi = maxX - minX;
            if (!Clip(w0, w0dx, ref lo, ref hi) || !Clip(w1, w1dx, ref lo, ref hi) || !Clip(w2, w2dx, ref lo, ref hi)) continue;
            int start = minX + (int)MathF.Ceiling(lo), end = minX + (int)MathF.Floor(hi);
            float k0 = start - minX;
            w0 += w0dx * k0; w1 += w1dx * k0; w2 += w2dx * k0;
            float u = ta.X * w0 + tb.X * w1 + tc.X * w2, v = ta.Y * w0 + tb.Y * w1 + tc.Y * w2;
            int row = y * Width;
            for (int x = start; x <= end; x++, w0 += w0dx, w1 += w1dx, w2 += w2dx, u += udx, v += vdx)
            {
                // Rounding at the ends of the run.
                if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f || _stamp[row + x] == _stampId) continue;
                _stamp[row + x] = _stampId;
                if (!Sample(src, tw, th, u, v, point, out float sr, out float sg, out float sb, out float sa)) continue;
                if (!plainTint) { sr *= tr; sg *= tg; sb *= tbl; sa *= tal; }
                Blend(dst, (row + x) * 4, sr, sg, sb, sa);
            }
        }
    }

    /// <summary>Narrows [lo, hi] (steps along the row) to where w + dw * step stays at least 0; false when empty.</summary>
    private static bool Clip(float w, float dw, ref float lo, ref float hi)
    {
        if (dw == 0) return w >= 0;
        float at = -w / dw;
        if (dw > 0) lo = MathF.Max(lo, at);
        else hi = MathF.Min(hi, at);
        return lo <= hi;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Texture pixel coordinates (0..width) to a sample, channels 0..255, colour weighted by alpha so
    /// transparent texels do not darken an edge; false where the sample is fully transparent.
    /// </summary>
    private static bool Sample(byte[] src, int w, int h, float u, float v, bool point, out float r, out float g, out float b, out float a)
    {
        if (point)
        {
            int o = (Math.Clamp((int)v, 0, h - 1) * w + Math.Clamp((int)u, 0, w - 1)) * 4;
            r = src[o]; g = src[o + 1]; b = src[o + 2]; a = src[o + 3];
            return a > 0;
        }
        float fxs = u - 0.5f, fys = v - 0.5f;
        int x0 = (int)MathF.Floor(fxs), y0 = (int)MathF.Floor(fys);
        float fx = fxs - x0, fy = fys - y0;
        int oa, ob, oc, od;
        if ((uint)x0 < (uint)(w - 1) && (uint)y0 < (uint)(h - 1))
        {
            // Inside: the four texels are neighbours in memory, no clamping.
            oa = (y0 * w + x0) * 4; ob = oa + 4; oc = oa + w * 4; od = oc + 4;
        }
        else
        {
            int c0 = Math.Clamp(x0, 0, w - 1), c1 = Math.Clamp(x0 + 1, 0, w - 1);
            int r0 = Math.Clamp(y0, 0, h - 1) * w, r1 = Math.Clamp(y0 + 1, 0, h - 1) * w;
            oa = (r0 + c0) * 4; ob = (r0 + c1) * 4; oc = (r1 + c0) * 4; od = (r1 + c1) * 4;
        }
        int aa = src[oa + 3], ab = src[ob + 3], ac = src[oc + 3], ad = src[od + 3];
        if ((aa | ab | ac | ad) == 0) { r = g = b = a = 0; return false; }
        float wa = (1 - fx) * (1 - fy) * aa, wb = fx * (1 - fy) * ab, wc = (1 - fx) * fy * ac, wd = fx * fy * ad;
        float sum = wa + wb + wc + wd;
        a = sum;
        if (sum <= 0) { r = g = b = 0; return false; }
        float k = 1f / sum;
        r = (src[oa] * wa + src[ob] * wb + src[oc] * wc + src[od] * wd) * k;
        g = (src[oa + 1] * wa + src[ob + 1] * wb + src[oc + 1] * wc + src[od + 1] * wd) * k;
        b = (src[oa + 2] * wa + src[ob + 2] * wb + src[oc + 2] * wc + src[od + 2] * wd) * k;
        return true;
    }

    /// <summary>Straight-alpha "over", channels 0..255.</summary>
    private static void Blend(byte[] dst, int o, float r, float g, float b, float a)
    {
        if (a >= 254.5f)
        {
            dst[o] = (byte)(r + 0.5f); dst[o + 1] = (byte)(g + 0.5f); dst[o + 2] = (byte)(b + 0.5f); dst[o + 3] = 255;
            return;
        }
        if (a < 0.5f) return;
        float sa = a / 255f;
        float keep = dst[o + 3] / 255f * (1 - sa);
        float outA = sa + keep;
        float k = 1f / outA;
        dst[o] = (byte)((r * sa + dst[o] * keep) * k + 0.5f);
        dst[o + 1] = (byte)((g * sa + dst[o + 1] * keep) * k + 0.5f);
        dst[o + 2] = (byte)((b * sa + dst[o + 2] * keep) * k + 0.5f);
        dst[o + 3] = (byte)(outA * 255f + 0.5f);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The target's pixels as a PNG.</summary>
    public byte[] EncodeToPNG() => Texture.EncodeToPNG();
}
