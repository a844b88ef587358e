/*
 * Compares the meshes the game builds for painting with the sprites they must cover. Most tests
 * start the fixture, wait until the first picture is paintable and read world bounds, screen spans
 * or camera values; the plane mesh is checked directly from MeshUtil. Expected sizes follow from
 * the fixture's 200 by 120 picture at 100 pixels to a unit.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The canvas quad: it covers exactly its picture's sprite on the character, on any screen.</summary>
public sealed class QuadTests
{
    /// <summary>
    /// Compares centre and size to three decimals and leaves Z out, since a quad may lie at another
    /// depth than its sprite.
    /// </summary>
    private static void AssertSameRect(Bounds expected, Bounds actual)
    {
        Assert.Equal(expected.Center.X, actual.Center.X, 3);
        Assert.Equal(expected.Center.Y, actual.Center.Y, 3);
        Assert.Equal(expected.Size.X, actual.Size.X, 3);
        Assert.Equal(expected.Size.Y, actual.Size.Y, 3);
    }

    /// <summary>
    /// The first two screens have the same shape at different sizes, while the third is narrower,
    /// about 1.27 to 1 instead of 1.78 to 1, so both scale and shape vary.
    /// </summary>
    [Theory]
    [InlineData(1792, 1008)]
    [InlineData(3584, 2016)]
    [InlineData(1280, 1008)]
    public void The_first_quad_lies_exactly_over_its_sprite(int width, int height)
    {
        using var fx = new QuadLayersSequenceFixture(width, height);
        fx.WaitUntilPaintable();

        var quad = fx.Outline.GetComponent<MeshRenderer>()!;
        var sprite = fx.Character.objects[0]!;
        AssertSameRect(sprite.WorldBounds, quad.WorldBounds);
        Assert.Equal(QuadLayersSequenceFixture.PictureWidth / 100f, quad.WorldBounds.Size.X, 3);
        Assert.True(quad.Enabled);

        // Its collider is the quad itself: a ray at the sprite's centre hits the canvas there.
        var c = sprite.WorldBounds.Center;
        // The ray starts in front of the picture and runs along +Z, restricted to the canvas's
        // painting layer so that other colliders do not answer. A hit at the centre must give
        // texture coordinates of one half.
        Assert.True(fx.E.Physics.Raycast(new Ray(new Vector3(c.X, c.Y, -10), Vector3.UnitZ), out var hit, 100, fx.Outline.PaintingLayer));
        Assert.Same(fx.Outline.GetComponent<MeshCollider>(), hit.Collider);
        Assert.Equal(0.5f, hit.TextureCoord.X, 2);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 2);
    }

    [Fact]
    public void The_corner_points_scale_with_the_screen_height()
    {
        using var small = new QuadLayersSequenceFixture(1792, 1008);
        using var large = new QuadLayersSequenceFixture(3584, 2016);
        small.WaitUntilPaintable();
        large.WaitUntilPaintable();

        // The reference area is laid out at native size: its offsets are the picture's half size.
        var offsetMax = small.Outline.referenceArea!.OffsetMax;
        Assert.Equal(new Vector2(100, 60), offsetMax);
        Assert.Equal(offsetMax, large.Outline.referenceArea!.OffsetMax);

        // Bottom-left to top-right of the quad, in the reference camera's screen pixels.
        float Span(QuadLayersSequenceFixture fx, int axis)
        {
            var v = fx.Outline.GetComponent<MeshFilter>()!.Mesh!.Vertices;
            // Vertices 0 and 2 are opposite corners, so their difference holds both width and
            // height. Dividing world units by the reference camera's units per pixel turns it into
            // screen pixels.
            var d = v[2] - v[0];
            return (axis == 0 ? d.X : d.Y) / fx.RefCam.UnitsPerPixel;
        }
        var offsets = offsetMax - small.Outline.referenceArea.OffsetMin;
        Assert.Equal(offsets.X, Span(small, 0), 2);
        Assert.Equal(offsets.Y, Span(small, 1), 2);
        // The large screen is twice as high, 2016 against 1008, so the 200 by 120 area spans 400
        // by 240 pixels there while the offsets stay the same.
        Assert.Equal(2 * offsets.X, Span(large, 0), 2);
        Assert.Equal(2 * offsets.Y, Span(large, 1), 2);
    }

    [Fact]
    public void On_a_phone_screen_the_first_picture_is_framed_exactly_by_its_framing()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();

        var framing = fx.Character.PositionAndScale[0];
        Assert.Equal(0f, fx.Outline.tabSize);
        // The game has lowered the character's own framing by 0.62, from y = 1 to y = 0.38, and
        // the camera and the canvas's target must both match that changed value.
        Assert.Equal(QuadLayersSequenceFixture.AuthoredFramings[0] + new Vector3(0, -0.62f, 0), framing.pos);
        Assert.Equal(framing.pos, fx.MainCam.Transform.Position);
        Assert.Equal(framing.camSize, fx.MainCam.OrthographicSize);
        Assert.Equal(framing.pos, fx.Outline.targetCamPosition);
        Assert.Equal(framing.camSize, fx.Outline.targetCamSize);
        Assert.Equal(fx.Character.GetCurrentPosition(0), fx.Outline.currentAttachmentPos);
    }

    [Fact]
    public void The_reveal_overlay_is_a_plane_of_the_quad_size_over_the_picture()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();

        var overlay = fx.Outline.MatObj!;
        var mesh = overlay.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(fx.Outline.floodFillMesh, mesh);
        Assert.Equal(new Vector3(2f, 1.2f, 0), mesh.Bounds.Size, new Vector3Comparer(1e-4f));
        var a = fx.Character.GetCurrentPosition(0);
        // The camera looks along +Z from z = -10, so -0.3 puts the overlay between it and the
        // picture at z = 0.
        Assert.Equal(new Vector3(a.X, a.Y, -0.3f), overlay.Transform.Position);
    }

    [Fact]
    public void An_inner_canvas_lies_over_its_part_and_is_complete_as_soon_as_it_is_built()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        // Set by hand, which spares tracing all the outline pictures before the inner parts can be
        // built.
        fx.Handler.OutlineCompleted = true;

        fx.Handler.GenerateInner();
        // The first entry is skipped, so inner[i] is Handler.Inner[i + 1] and pairs with
        // Inner_part[i], ZPosition[i] and Self_Index i.
        var inner = fx.Handler.Inner.Skip(1).Select(c => c!).ToArray();
        Assert.All(inner, c => Assert.False(c.isComplete));
        // The result is not looked at here; a canvas still incomplete after 10 frames fails in the
        // loop below.
        fx.Host.StepUntil(() => inner.All(c => c.isComplete), 10);

        for (int i = 0; i < inner.Length; i++)
        {
            Assert.True(inner[i].isComplete);
            Assert.Equal(i, inner[i].Self_Index);
            var quad = inner[i].GetComponent<MeshRenderer>()!;
            AssertSameRect(fx.Character.Inner_part[i]!.WorldBounds, quad.WorldBounds);
            Assert.True(quad.Enabled);
            Assert.Equal(fx.Character.Inner_part[i]!.SortingOrder, quad.SortingOrder);
            Assert.Equal(fx.Character.ZPosition[i], quad.WorldBounds.Center.Z, 4);
        }
    }

    [Fact]
    public void A_plane_mesh_is_a_centred_rectangle_of_six_vertices()
    {
        var mesh = MeshUtil.createPlaneMesh(2, 1);

        Assert.Equal(
            [new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(1, -0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0), new(-1, 0.5f, 0)],
            mesh.Vertices);
        Assert.Equal([new(0, 0), new(0, 1), new(1, 0), new(1, 0), new(1, 1), new(0, 1)], mesh.Uv);
        // The two triangles share no vertices, so two corners appear twice: 2 equals 3 and 1
        // equals 5. The second triangle runs 3, 5, 4 to keep the same winding as 0, 1, 2; in the
        // order 3, 4, 5 it would face the other way.
        Assert.Equal([0, 1, 2, 3, 5, 4], mesh.Triangles);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1, 0.5f, 0)), mesh.Bounds);
        Assert.Equal(6, mesh.Normals.Length);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// hash of their coordinates could not promise; a constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
