/*
 * Checks ray casts against quad colliders and the mapping between screen pixels and world units,
 * which together turn a pointer position into a texture coordinate. Most tests place quads with
 * Fixtures.QuadObject, cast a ray with Down, and compare the hit with values worked out by hand.
 * The camera tests do the same for ScreenToWorldPoint and its inverse, and the last one joins both
 * halves. Quads are centred on their position and texture coordinates run from 0 to 1 across them,
 * with v growing upwards.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class PhysicsTests
{
    /// <summary>
    /// Looks along +z from z = -10, not along -y. A surface at z = 0 is therefore hit at distance
    /// 10, and one at z = 0.5 at 10.5.
    /// </summary>
    private static Ray Down(float x, float y) => new(new Vector3(x, y, -10), Vector3.UnitZ);

    [Theory]
    // A 2 x 2 quad (uv 0..1 over local -1..1) at (3, 1), turned 90 degrees about z, stretched 2x along its own x.
    // World offset (0.5, 0.2) is local (0.2 / 2, -0.5) before the turn: uv ((0.1 + 1) / 2, (-0.5 + 1) / 2).
    [InlineData(90f, 2f, 3.5f, 1.2f, 0.55f, 0.25f)]
    [InlineData(90f, 1f, 3.5f, 1.2f, 0.6f, 0.25f)]
    [InlineData(0f, 1f, 3.5f, 1.2f, 0.75f, 0.6f)]
    [InlineData(180f, 1f, 3.5f, 1.2f, 0.25f, 0.4f)]
    [InlineData(-90f, 1f, 3f, 1.9f, 0.05f, 0.5f)]  // world offset (0, 0.9) is local (-0.9, 0)
    public void A_ray_on_a_turned_and_stretched_quad_returns_the_texture_coordinate_under_it(
        float degrees, float stretchX, float x, float y, float u, float v)
    {
        using var host = new HeadlessHost();
        var quad = Fixtures.QuadObject(host.Engine, "Canvas", 2, 2, new Vector3(3, 1, 0));
        quad.Transform.LocalAngleZ = degrees;
        // The stretch applies before the turn. At 90 degrees the quad's own x points along world
        // y, so it covers x 2..4 and y -1..3. At 180 degrees without stretch, the world offset
        // (0.5, 0.2) becomes local (-0.5, -0.2), giving uv (0.25, 0.4).
        quad.Transform.LocalScale = new Vector3(stretchX, 1, 1);

        Assert.True(host.Engine.Physics.Raycast(Down(x, y), out var hit));
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        // Turning about z and scaling in x leave the quad in the plane z = 0, so the distance is
        // the same for all cases.
        Assert.Equal(10f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0), hit.Point) < 1e-4f);
        Assert.Same(quad.GetComponent<MeshCollider>(), hit.Collider);
        Assert.Same(quad.Transform, hit.Transform);
    }

    [Fact]
    public void A_quad_under_a_moved_and_scaled_parent_is_hit_where_it_is_drawn()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Character");
        parent.Transform.Position = new Vector3(-4, 2, 0);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var quad = Fixtures.QuadObject(host.Engine, "Part", 4, 4, default);
        // The local scale stays 1, so the parent's 0.5 halves the quad from 4 to 2 units. The
        // local offset of 2 shrinks to 1 as well, which puts the centre at -4 + 1 = -3.
        quad.Transform.SetParent(parent.Transform, worldPositionStays: false);
        quad.Transform.LocalPosition = new Vector3(2, 0, 0);
        // Drawn over x -4..-2 (centre -3) and y 1..3.

        Assert.True(host.Engine.Physics.Raycast(Down(-2.5f, 1.5f), out var hit));
        // The ray is (0.5, -0.5) from the centre of a quad with half size 1: (0.5 + 1) / 2 = 0.75
        // and (-0.5 + 1) / 2 = 0.25.
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 4);
        Assert.False(host.Engine.Physics.Raycast(Down(-1.9f, 1.5f), out _));
    }

    /// <summary>
    /// The quad spans -1..1, and the edge cases lie 0.001 to either side; a ray exactly on the
    /// outer edge is left open. Points on the inner diagonal must hit, with no gap between the
    /// triangles.
    /// </summary>
    [Theory]
    [InlineData(-1.001f, 0f, false)]
    [InlineData(-0.999f, 0f, true)]
    [InlineData(0.999f, 0.999f, true)]
    [InlineData(1.001f, 0.999f, false)]
    [InlineData(0f, 0f, true)]      // on the diagonal shared by the two triangles
    [InlineData(0.5f, 0.5f, true)]
    public void The_edges_of_a_quad_are_where_its_vertices_are(float x, float y, bool hits)
    {
        using var host = new HeadlessHost();
        Fixtures.QuadObject(host.Engine, "Canvas", 2, 2, default);
        Assert.Equal(hits, host.Engine.Physics.Raycast(Down(x, y), out _));
    }

    [Fact]
    public void The_nearest_collider_along_the_ray_wins()
    {
        using var host = new HeadlessHost();
        // Created first and farther away, at distance 12, so returning the first collider found
        // would fail. The third quad lies 10 units behind the ray's origin and must not count,
        // although its signed distance is the smallest.
        Fixtures.QuadObject(host.Engine, "Back", 4, 4, new Vector3(0, 0, 2));
        var front = Fixtures.QuadObject(host.Engine, "Front", 4, 4, new Vector3(0, 0, 0.5f));
        Fixtures.QuadObject(host.Engine, "Behind the camera", 4, 4, new Vector3(0, 0, -20));

        Assert.True(host.Engine.Physics.Raycast(Down(0, 0), out var hit));
        Assert.Equal("Front", hit.Collider!.Name);
        Assert.Equal(10.5f, hit.Distance, 4);
        Assert.Same(front.Transform, hit.Transform);
    }

    [Fact]
    public void Layer_masks_maximum_distance_and_inactive_or_disabled_colliders_are_honoured()
    {
        using var host = new HeadlessHost();
        var quad = Fixtures.QuadObject(host.Engine, "Canvas", 2, 2, default);
        quad.Layer = 8;
        var ray = Down(0, 0);
        var physics = host.Engine.Physics;

        // A mask has one bit per layer: 1 << 8 admits layer 8 alone, and its complement admits all
        // layers but that one.
        Assert.True(physics.Raycast(ray, out _, layerMask: 1 << 8));
        Assert.False(physics.Raycast(ray, out _, layerMask: ~(1 << 8)));
        // The quad is 10 units away, so the two limits fall just short of it and just past it.
        Assert.False(physics.Raycast(ray, out _, maxDistance: 9.9f));
        Assert.True(physics.Raycast(ray, out _, maxDistance: 10.1f));

        quad.GetComponent<MeshCollider>()!.Enabled = false;
        Assert.False(physics.Raycast(ray, out _));
        // Each switch is put back before the next is tried, so every miss has a single cause.
        quad.GetComponent<MeshCollider>()!.Enabled = true;
        quad.SetActive(false);
        Assert.False(physics.Raycast(ray, out _));
        quad.SetActive(true);
        host.Engine.Destroy(quad);
        Assert.False(physics.Raycast(ray, out _));
    }

    [Fact]
    public void A_mesh_collider_takes_the_mesh_of_its_filter_and_follows_edits_to_that_mesh()
    {
        using var host = new HeadlessHost();
        var quad = Fixtures.QuadObject(host.Engine, "Canvas", 2, 2, default);
        var mesh = quad.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(mesh, quad.GetComponent<MeshCollider>()!.SharedMesh);

        // Replaces only the positions, so the quad now spans -3..3 with its old texture
        // coordinates. The ray at 2.5 lies outside the former 2 x 2 shape and would miss if the
        // collider kept a stale copy.
        mesh.Vertices = Fixtures.Quad(6, 6).Vertices;
        Assert.True(host.Engine.Physics.Raycast(Down(2.5f, 2.5f), out var hit));
        Assert.Equal(2.5f / 6 + 0.5f, hit.TextureCoord.X, 5);
        Assert.Equal(2.5f / 6 + 0.5f, hit.TextureCoord.Y, 5);
    }

    /// <summary>
    /// The view is 10 units high, so half its width is 5 * 1280 / 720 = 8.888889, and screen y
    /// counts upwards from the bottom. For (960, 180): x is halfway from the centre to the right
    /// edge, 4.444444, and y halfway to the bottom, -2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -8.888889f, -5f)]
    [InlineData(1280f, 720f, 8.888889f, 5f)]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(960f, 180f, 4.444444f, -2.5f)]
    public void Screen_points_map_to_the_world_the_camera_shows(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost(1280, 720);
        var cam = Fixtures.MainCamera(host.Engine);
        // The z passed in is the distance in front of the camera; 10 lands on the world plane z =
        // 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);

        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void The_reference_camera_shows_100_pixels_per_unit_on_a_1008_pixel_high_screen()
    {
        using var host = new HeadlessHost(1792, 1008);
        var cam = Fixtures.MainCamera(host.Engine, 5.04f);
        cam.Transform.Position = new Vector3(2, -1, -10);
        // The camera's size is half the visible height: 2 * 5.04 / 1008 = 0.01 units per pixel.
        Assert.Equal(0.01f, cam.UnitsPerPixel, 6);
        // Offsets are taken from the screen centre (896, 504): 150 pixels right is 1.5 units,
        // added to the camera's x of 2, and 50 pixels down is -0.5, added to its y of -1.
        var p = cam.ScreenToWorldPoint(new Vector3(896 + 150, 504 - 50, 0));
        Assert.Equal(3.5f, p.X, 4);
        Assert.Equal(-1.5f, p.Y, 4);
    }

    [Fact]
    public void A_screen_ray_from_the_camera_hits_the_pixel_of_the_canvas_under_the_pointer()
    {
        using var host = new HeadlessHost(1000, 500);
        var cam = Fixtures.MainCamera(host.Engine, 2.5f); // 100 pixels per unit
        // A 4 x 2 unit canvas shows as 400 x 200 pixels around the screen centre.
        Fixtures.QuadObject(host.Engine, "Canvas", 4, 2, default);
        // 100 pixels right and 50 down are 1 and -0.5 units from the canvas centre, so u = (1 + 2)
        // / 4 = 0.75 and v = (-0.5 + 1) / 2 = 0.25.
        var ray = cam.ScreenPointToRay(new Vector2(500 + 100, 250 - 50));

        // Rays of this camera are parallel, so an off-centre pixel shifts the origin and leaves
        // the direction exactly +z.
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.True(host.Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 4);
    }
}
