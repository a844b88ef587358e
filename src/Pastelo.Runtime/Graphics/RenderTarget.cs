using System.Numerics;

namespace Pastelo.Runtime;

/// <summary>
/// A texture a camera draws into instead of the screen. <see cref="Render"/> draws the sprites and
/// meshes of the chosen layers on the CPU, the same bytes on every host, so a capture can be read back
/// and checked without a window. The camera's view keeps its orthographic size (half the height);
/// its width follows the target's aspect, not the screen's.
/// </summary>
public sealed class RenderTarget : EngineObject
{
    private readonly List<Renderer> _drawList = new();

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
        var px = Texture.GetRawTextureData();
        for (int o = 0; o < px.Length; o += 4)
        {
            px[o] = clear.R; px[o + 1] = clear.G; px[o + 2] = clear.B; px[o + 3] = clear.A;
        }
        int mask = layerMask ?? camera.CullingMask;
        _drawList.Clear();
        var all = engine.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled && (mask & (1 << r.SceneObject.Layer)) != 0) _drawList.Add(r);
        }
        var sorted = _drawList
            .Select((r, i) => (r, i, rank: SortingLayers.Rank(r.SortingLayerName), z: r.Transform.Position.Z))
            .OrderBy(x => x.rank).ThenBy(x => x.r.SortingOrder).ThenByDescending(x => x.z).ThenBy(x => x.i)
            .Select(x => x.r);

        var view = ViewToPixels(camera);
        foreach (var r in sorted)
        {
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
        if (sprite is null || sprite.Texture.IsDestroyed) return;
        var tint = r.SharedMaterial is { } mat ? Multiply(r.Color, mat.Color) : r.Color;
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
        var tex = material?.MainTexture;
        if (mesh is null || material is null || tex is null || tex.IsDestroyed || mesh.Uv.Length < mesh.Vertices.Length) return;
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

    /// <summary>Fills the pixels whose centres lie in the triangle, sampling the texture at each.</summary>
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
        // Tint as 0..256 fixed point.
        int tr = (int)(Math.Clamp(tint.R, 0, 1) * 256), tg = (int)(Math.Clamp(tint.G, 0, 1) * 256);
        int tbl = (int)(Math.Clamp(tint.B, 0, 1) * 256), tal = (int)(Math.Clamp(tint.A, 0, 1) * 256);
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                float w0 = Edge(b, c, p) * inv, w1 = Edge(c, a, p) * inv, w2 = Edge(a, b, p) * inv;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float u = ta.X * w0 + tb.X * w1 + tc.X * w2;
                float v = ta.Y * w0 + tb.Y * w1 + tc.Y * w2;
                Sample(src, tw, th, u, v, point, out int sr, out int sg, out int sb, out int sa);
                sr = sr * tr >> 8; sg = sg * tg >> 8; sb = sb * tbl >> 8; sa = sa * tal >> 8;
                if (sa == 0) continue;
                Blend(dst, (y * Width + x) * 4, sr, sg, sb, sa);
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Texture pixel coordinates (0..width) to a sample; clamped at the edges.</summary>
    private static void Sample(byte[] src, int w, int h, float u, float v, bool point, out int r, out int g, out int b, out int a)
    {
        if (point)
        {
            int o = (Math.Clamp((int)v, 0, h - 1) * w + Math.Clamp((int)u, 0, w - 1)) * 4;
            r = src[o]; g = src[o + 1]; b = src[o + 2]; a = src[o + 3];
            return;
        }
        float fxs = u - 0.5f, fys = v - 0.5f;
        int x0 = (int)MathF.Floor(fxs), y0 = (int)MathF.Floor(fys);
        int fx = (int)((fxs - x0) * 256), fy = (int)((fys - y0) * 256);
        int c0 = Math.Clamp(x0, 0, w - 1), c1 = Math.Clamp(x0 + 1, 0, w - 1);
        int r0 = Math.Clamp(y0, 0, h - 1) * w, r1 = Math.Clamp(y0 + 1, 0, h - 1) * w;
        int oa = (r0 + c0) * 4, ob = (r0 + c1) * 4, oc = (r1 + c0) * 4, od = (r1 + c1) * 4;
        // Colours weighted by alpha, so transparent texels do not darken the edge.
        int wa = (256 - fx) * (256 - fy), wb = fx * (256 - fy), wc = (256 - fx) * fy, wd = fx * fy;
        long aa = (long)src[oa + 3] * wa + (long)src[ob + 3] * wb + (long)src[oc + 3] * wc + (long)src[od + 3] * wd;
        a = (int)((aa + 32768) >> 16);
        if (aa == 0) { r = g = b = 0; return; }
        long Ch(int k) => (long)src[oa + k] * src[oa + 3] * wa + (long)src[ob + k] * src[ob + 3] * wb
            + (long)src[oc + k] * src[oc + 3] * wc + (long)src[od + k] * src[od + 3] * wd;
        r = (int)((Ch(0) + aa / 2) / aa);
        g = (int)((Ch(1) + aa / 2) / aa);
        b = (int)((Ch(2) + aa / 2) / aa);
    }

    /// <summary>Straight-alpha "over".</summary>
    private static void Blend(byte[] dst, int o, int r, int g, int b, int a)
    {
        if (a >= 255)
        {
            dst[o] = (byte)r; dst[o + 1] = (byte)g; dst[o + 2] = (byte)b; dst[o + 3] = 255;
            return;
        }
        int da = dst[o + 3];
        int keep = da * (255 - a) / 255;
        int outA = a + keep;
        if (outA == 0) return;
        dst[o] = (byte)((r * a + dst[o] * keep + outA / 2) / outA);
        dst[o + 1] = (byte)((g * a + dst[o + 1] * keep + outA / 2) / outA);
        dst[o + 2] = (byte)((b * a + dst[o + 2] * keep + outA / 2) / outA);
        dst[o + 3] = (byte)outA;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The target's pixels as a PNG.</summary>
    public byte[] EncodeToPNG() => Texture.EncodeToPNG();
}
