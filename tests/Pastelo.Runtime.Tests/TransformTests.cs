/*
 * Checks how a transform combines position, Z turn and scale down the object tree, and what moving
 * an object within that tree does to its placement, sibling order and active state. The tests
 * build a HeadlessHost, create objects through its engine and read values back right after writing
 * them, with no frame in between. The activation test is the exception: it steps one frame first
 * so that start-up entries can be cleared from its journal.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance because turning a point goes through float trigonometry, which rarely
    /// gives whole numbers back.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_by_its_parents_position_turn_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(1, 2, 0);
        parent.LocalAngleZ = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = host.Engine.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // The local offset is scaled, turned, then moved: (1,0,0) becomes (2,0,0), then (0,2,0),
        // then (1,4,0) once the parent's (1,2,0) is added.
        Near(new Vector3(1, 4, 0), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        // Writing the world position runs the same steps backwards: the offset from the parent is
        // (-2,0,0), unturned (0,2,0), and halved (0,1,0).
        child.Position = new Vector3(-1, 2, 0);
        Near(new Vector3(0, 1, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_unless_asked_not_to()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var parent = e.CreateObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalAngleZ = 30f;
        var a = e.CreateObject("A").Transform;
        var b = e.CreateObject("B").Transform;
        a.Position = b.Position = new Vector3(1, 1, 0);

        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 1, 0), a.Position);
        // A quaternion and its negative are the same rotation, so the dot product may be 1 or -1
        // and the sign is dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(a.Rotation, Quaternion.Identity)), 4);
        Assert.Equal(-30f, a.LocalAngleZ, 3);
        Assert.Equal(0f, b.LocalAngleZ, 3);
        // With worldPositionStays false the local values are kept as they were, so b moves in the
        // world.
        Near(new Vector3(1, 1, 0), b.LocalPosition);
        Assert.Equal([a, b], parent.Children);
        Assert.Equal(1, b.SiblingIndex);
        b.SetSiblingIndex(0);
        Assert.Equal([b, a], parent.Children);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(-90f)]
    [InlineData(179f)]
    public void The_z_angle_reads_back_what_was_set(float degrees)
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("T").Transform;
        t.LocalAngleZ = degrees;
        Assert.Equal(degrees, t.LocalAngleZ, 3);
    }

    [Fact]
    public void An_object_cannot_be_its_own_parent()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("T").Transform;
        Assert.Throws<InvalidOperationException>(() => t.SetParent(t));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_it_and_out_again_reactivates_it()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var hidden = host.Engine.CreateObject("Hidden");
        hidden.SetActive(false);
        var probe = Fixtures.ProbedObject(host.Engine, "Moved", j, "m");
        host.Step();
        j.Clear();

        // The probe was never switched off itself; its state in the hierarchy follows from the
        // inactive parent alone.
        probe.Transform.SetParent(hidden.Transform);
        Assert.False(probe.SceneObject.ActiveInHierarchy);
        probe.Transform.SetParent(null);
        Assert.True(probe.SceneObject.ActiveInHierarchy);
        Assert.Equal(["disable:m", "enable:m"], j.Lines);
    }

    [Fact]
    public void Children_are_found_by_name_among_the_direct_children_only()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var root = e.CreateObject("Root").Transform;
        var head = e.CreateObject("Head", root).Transform;
        // Eye is a grandchild of Root, so a search that went deeper would find it.
        e.CreateObject("Eye", head);
        Assert.Same(head, root.Find("Head"));
        Assert.Null(root.Find("Eye"));
        Assert.NotNull(head.Find("Eye"));
    }
}
