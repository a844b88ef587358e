/*
 * Checks the outline that a polygon collider derives from a sprite's opaque pixels, and the rays
 * tested against it. Picture paints a small shape from a rule on (x, y); the fitting tests hand it
 * straight to FitToSprite, while the ray test puts it on an object and lets the collider find its
 * path.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

/// <summary>The polygon collider fitted to a sprite's opaque pixels, and rays against it.</summary>
public sealed class PolygonColliderTests
{
    /// <summary>
    /// Paints only the pixels the rule accepts and leaves the others untouched. At 10 pixels per
    /// unit with a central pivot, a 20 x 20 picture spans -1..1 units, y upwards.
    /// </summary>
    private static Sprite Picture(int w, int h, Func<int, int, bool> solid)
    {
        var t = new Texture2D(w, h, "Shape");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (solid(x, y)) t.SetPixel(x, y, new Color32(0, 0, 0, 255));
        return Sprite.Create(t, 10f);
    }

    /// <summary>
    /// The left edge is at (5 - 10) / 10 = -0.5 and the right one, after pixel 14, at (15 - 10) /
    /// 10 = 0.5. The comparison is ordered, so the starting corner counts too.
    /// </summary>
    [Fact]
    public void A_square_of_opaque_pixels_gives_its_four_corners_counter_clockwise_in_local_units()
    {
        // Pixels 5..14 of a 20 x 20 picture, 10 pixels per unit, pivot in the middle.
        var loop = PolygonCollider2D.FitToSprite(Picture(20, 20, (x, y) => x is >= 5 and < 15 && y is >= 5 and < 15), 0.5f, 100);
        Assert.Equal([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], loop);
    }

    [Fact]
    public void Regions_touching_only_at_a_corner_are_apart_and_the_first_one_is_fitted()
    {
        // Two squares meeting at one corner: the lower-left one is found first and fitted alone.
        var loop = PolygonCollider2D.FitToSprite(Picture(20, 20, (x, y) => x < 10 && y < 10 || x >= 10 && y >= 10), 0.5f, 100);
        Assert.Equal(4, loop.Length);
        Assert.All(loop, p => Assert.True(p.X <= 0 && p.Y <= 0, $"{p}"));
    }

    /// <summary>
    /// The ring spans radii of 8 to 9.5 units, so a point from the inner edge would fall below 9.0
    /// and fail.
    /// </summary>
    [Fact]
    public void A_ring_keeps_its_outer_edge_and_stays_within_the_point_limit()
    {
        var loop = PolygonCollider2D.FitToSprite(Picture(200, 200, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(100));
            return d is >= 80 and <= 95;
        }), 1.5f, 40);
        Assert.InRange(loop.Length, 8, 40);
        Assert.All(loop, p => Assert.InRange(p.Length(), 9.0f, 9.7f));
    }

    /// <summary>
    /// With the object at x = 3 the outline covers x 2.5..3.5, so 3.7 misses although it is within
    /// the picture. The hit lies 10 units along the ray, hence none when the limit is 5.
    /// </summary>
    [Fact]
    public void Rays_hit_inside_the_outline_only_and_a_sprite_less_collider_has_no_path()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Shape");
        o.Transform.Position = new Vector3(3, 0, 0);
        o.AddComponent<SpriteRenderer>().Sprite = Picture(20, 20, (x, y) => x is >= 5 and < 15 && y is >= 5 and < 15);
        var c = o.AddComponent<PolygonCollider2D>();
        Assert.True(c.Raycast(new Ray(new Vector3(3.2f, 0.3f, -10), Vector3.UnitZ), 100, out var hit));
        Assert.Equal(10f, hit.Distance, 4);
        Assert.False(c.Raycast(new Ray(new Vector3(3.7f, 0, -10), Vector3.UnitZ), 100, out _));
        Assert.False(c.Raycast(new Ray(new Vector3(3.2f, 0.3f, -10), Vector3.UnitZ), 5, out _));

        var empty = host.Engine.CreateObject("Empty").AddComponent<PolygonCollider2D>();
        Assert.Equal(0, empty.pathCount);
        Assert.False(empty.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), 100, out _));
    }
}
