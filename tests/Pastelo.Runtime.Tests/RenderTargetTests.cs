/*
 * Checks what a camera's view looks like once drawn into a texture on the CPU, by reading single
 * pixels back. Square and Cam build the scene, then Render draws the objects the camera's mask
 * admits into the target's texture. Target sizes are chosen so that a whole number of pixels falls
 * on a unit, which lets the expected pixels be worked out by hand.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

/// <summary>A camera's view of chosen layers drawn into a texture on the CPU.</summary>
public sealed class RenderTargetTests
{
    /// <summary>
    /// Makes a sprite of one flat colour. At the default scale 100 pixels make one unit, so px: 50
    /// gives a square half a unit wide.
    /// </summary>
    private static SpriteRenderer Square(Engine e, string name, Color32 colour, Vector3 at, int layer = 0, int order = 0, int px = 100)
    {
        var t = new Texture2D(px, px, name) { FilterMode = FilterMode.Point };
        t.Fill(colour);
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(t);
        sr.SortingOrder = order;
        return sr;
    }

    private static Camera Cam(Engine e, float size, Vector3 at)
    {
        var o = e.CreateObject("Cam");
        o.Transform.Position = at;
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        // The camera is disabled, yet Render still draws through it because it is passed in
        // directly.
        c.Enabled = false;
        return c;
    }

    /// <summary>
    /// Four units over 40 pixels are 10 pixels per unit, so the left edge is at (0.5 + 2) * 10 =
    /// 25. The host's screen is 16:9; taking its aspect instead would stretch the view to about 7.1
    /// units across and move the square.
    /// </summary>
    [Fact]
    public void A_sprite_lands_where_the_camera_sees_it_with_the_targets_own_aspect()
    {
        using var host = new HeadlessHost(1280, 720);
        var e = host.Engine;
        // 1 x 1 unit at (1, 0); the camera shows 4 x 4 units around the origin on a square target.
        Square(e, "red", new Color32(255, 0, 0, 255), new Vector3(1, 0, 0));
        var rt = new RenderTarget(40, 40);
        rt.Render(e, Cam(e, 2, new Vector3(0, 0, -10)));
        var t = rt.Texture;
        // x from 0.5 to 1.5 units: pixels 25..34; y from -0.5 to 0.5: pixels 15..24.
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                bool inside = x is >= 25 and <= 34 && y is >= 15 and <= 24;
                Assert.Equal(inside ? new Color32(255, 0, 0, 255) : default, t.GetPixel32(x, y));
            }
    }

    /// <summary>
    /// The view is 2 x 2 units on 20 pixels. The blue square covers pixels 5..14 and the green one,
    /// half as wide, about 8..12, so (10, 10) shows both, (6, 6) blue alone and (1, 1) neither. The
    /// red square has the highest order, so a mask that failed would show as red in the middle.
    /// </summary>
    [Fact]
    public void Layers_outside_the_mask_are_left_out_and_sorting_order_decides_what_is_on_top()
    {
        using var host = new HeadlessHost(1280, 720);
        var e = host.Engine;
        Square(e, "below", new Color32(0, 0, 255, 255), Vector3.Zero, layer: 9, order: 1);
        Square(e, "above", new Color32(0, 255, 0, 128), Vector3.Zero, layer: 9, order: 2, px: 50);
        Square(e, "other layer", new Color32(255, 0, 0, 255), Vector3.Zero, layer: 3, order: 5);
        var cam = Cam(e, 1, new Vector3(0, 0, -10));
        cam.CullingMask = 1 << 9;
        var rt = new RenderTarget(20, 20);
        rt.Render(e, cam);
        // Half-transparent green over opaque blue, straight alpha.
        var mid = rt.Texture.GetPixel32(10, 10);
        Assert.Equal(255, mid.A);
        // Green's share is 128 / 255, about 0.502, giving G near 128 and B near 127; the ranges
        // leave room for rounding.
        Assert.InRange(mid.G, 126, 130);
        Assert.InRange(mid.B, 125, 129);
        Assert.Equal(0, mid.R);
        Assert.Equal(new Color32(0, 0, 255, 255), rt.Texture.GetPixel32(6, 6));
        Assert.Equal(default, rt.Texture.GetPixel32(1, 1));
        // An empty view stays the clear colour.
        cam.CullingMask = 1 << 4;
        // No object is on layer 4. Drawing into the same target again must also replace the
        // earlier picture, so all 400 pixels are read.
        rt.Render(e, cam, clear: new Color32(1, 2, 3, 4));
        Assert.All(Enumerable.Range(0, 400), i => Assert.Equal(new Color32(1, 2, 3, 4), rt.Texture.GetPixel32(i % 20, i / 20)));
    }

    /// <summary>
    /// The quad fills the view exactly, so u follows the pixel: column 2 samples at 2.5 / 10 =
    /// 0.25, the red texel, and column 7 at 0.75, the green one. An uncovered pixel would keep the
    /// clear colour's alpha of 0.
    /// </summary>
    [Fact]
    public void A_mesh_draws_its_materials_main_texture_through_its_uvs()
    {
        using var host = new HeadlessHost(1280, 720);
        var e = host.Engine;
        var tex = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        var o = e.CreateObject("quad");
        o.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        o.AddComponent<MeshRenderer>().Material = new Material(Shader.Unlit) { MainTexture = tex };
        var rt = new RenderTarget(10, 10);
        rt.Render(e, Cam(e, 1, new Vector3(0, 0, -10)));
        Assert.Equal(new Color32(255, 0, 0, 255), rt.Texture.GetPixel32(2, 5));
        Assert.Equal(new Color32(0, 255, 0, 255), rt.Texture.GetPixel32(7, 5));
        // Both triangles together cover the quad: no seam on the diagonal.
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(255, rt.Texture.GetPixel32(i % 10, i / 10).A));
    }

    /// <summary>
    /// A size of 1.5 shows 3 units in height and 3 * 20 / 12 = 5 in width, so target pixel centres
    /// map straight to texture coordinates. The outermost column samples at u = 0.025, outside the
    /// first texel's centre at 0.1, which is where edge handling matters. One step of difference
    /// per channel is allowed for rounding.
    /// </summary>
    [Fact]
    public void Bilinear_sprites_sample_like_the_texture_itself_inside_and_at_the_edges()
    {
        using var host = new HeadlessHost(1280, 720);
        var e = host.Engine;
        // An opaque 5 x 3 picture of distinct colours, drawn 4 times larger (20 x 12 target pixels).
        var t = new Texture2D(5, 3) { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 60), (byte)(y * 120), (byte)(255 - x * 50), 255));
        var o = e.CreateObject("pic");
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t, 1f);
        var rt = new RenderTarget(20, 12);
        // The sprite is 5 x 3 units at 1 pixel per unit; the camera shows exactly it.
        rt.Render(e, Cam(e, 1.5f, new Vector3(0, 0, -10)));
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 20; x++)
            {
                var expected = t.Sample((x + 0.5f) / 20f, (y + 0.5f) / 12f).ToColor32();
                var got = rt.Texture.GetPixel32(x, y);
                Assert.True(Math.Abs(expected.R - got.R) <= 1 && Math.Abs(expected.G - got.G) <= 1 && Math.Abs(expected.B - got.B) <= 1 && got.A == 255,
                    $"pixel ({x}, {y}): {got} where the texture samples {expected}");
            }
    }
}
